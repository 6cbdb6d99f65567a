/*
 * Plays the first-time hints through the whole game scene and checks when they appear, what they
 * say and when they are finished for good. The nested Game class starts a scene over a
 * RecordingStore and gives the tests the hints, the input and the player. Tests change input,
 * positions, health or the wallet, run frames so that the hints can react, then read the hint and
 * its stored key. Opening a second Game over the same store stands for a restart, since only what
 * was saved carries over.
 */
using System.Numerics;
using Roomrise.Actors;
using Roomrise.Engine.Input;
using Roomrise.Flow;
using Roomrise.Game.Tests.Support;
using Roomrise.Hq;
using Roomrise.Progress;
using Roomrise.Ui;
using Hint = Roomrise.Ui.FirstTimeHints.Hint;

namespace Roomrise.Game.Tests.Ui;

public sealed class FirstTimeHintsTests
{
    /// <summary>
    /// One run of the program. Disposing it ends the scene but leaves the caller's store usable,
    /// which is what lets a later Game continue from the same save.
    /// </summary>
    private sealed class Game(RecordingStore? store = null) : IDisposable
    {
        public SceneFixture Fixture { get; } = Start(store);
        public FirstTimeHints Hints => Fixture.Scene.Root.GetComponentInChildren<FirstTimeHints>(includeInactive: true)!;
        public InputState Input => InputState.Of(Fixture.World);

        /// <summary>
        /// Two seconds of frames pass after entering, so that the level and its player exist before
        /// a test looks them up.
        /// </summary>
        public void EnterPortal()
        {
            Fixture.Scene.Container.Resolve<PlayerHQService>().EnterPortal(0);
            Fixture.Host.RunSeconds(2f);
        }

        /// <summary>
        /// Looked up on each use, because the player belongs to the current level; it fails while
        /// no level is entered.
        /// </summary>
        public PlayerService Player => Fixture.Scene.Container.Resolve<LevelService>().CurrentLevel!.GameObject.GetComponentInChildren<PlayerService>()!;

        /// <summary>
        /// Empty when no hint is up, whatever the text widget still holds.
        /// </summary>
        public string Shown => Hints.Shown == Hint.None ? "" : Hints.Text.Value;

        public void Dispose() => Fixture.Dispose();

        private static SceneFixture Start(RecordingStore? store)
        {
            var fixture = new SceneFixture(store);
            // The scene gets two frames to start, so tests never read the hints of a scene that
            // has not run.
            fixture.Host.RunFrames(2);
            return fixture;
        }
    }

    [Fact]
    public void The_tutorial_level_says_how_to_move_for_the_device_used_last_then_that_attacks_are_automatic_and_each_goes_for_good()
    {
        var store = new RecordingStore();
        using (var game = new Game(store))
        {
            // A new player's headquarters only has the arrow to the portal.
            Assert.Equal(Hint.None, game.Hints.Shown);
            game.EnterPortal();
            Assert.Equal(Hint.Move, game.Hints.Shown);
            Assert.Equal("Press and drag to walk", game.Shown);

            // Pressed but not held: enough to make the keyboard the device used last.
            game.Input.SetKey(Key.Left, isDown: false, pressed: true);
            game.Fixture.Host.RunFrames(1);
            Assert.Equal("Walk with W A S D", game.Shown);
            // A slight tilt of 0.2 must not count as using the gamepad, so the keyboard wording
            // stays.
            game.Input.GamepadLeftStick = new Vector2(0f, 0.2f);
            game.Fixture.Host.RunFrames(1);
            Assert.Equal("Walk with W A S D", game.Shown);
            // The stick is centred first, so the button press alone causes the switch to the
            // gamepad wording.
            game.Input.GamepadLeftStick = Vector2.Zero;
            game.Input.SetGamepadButton(GamepadButton.South, isDown: false, pressed: true);
            game.Fixture.Host.RunFrames(1);
            Assert.Equal("Walk with the left stick", game.Shown);

            // Walked a step: the move hint is done, and the attack hint takes its place until an enemy is hurt.
            var player = game.Player.Transform;
            // Just past the required distance; the position is set directly, so no walking input
            // is involved.
            player.Position += new Vector3(FirstTimeHints.MoveDistance + 0.1f, 0f, 0f);
            game.Fixture.Host.RunFrames(1);
            Assert.Equal(Hint.Attack, game.Hints.Shown);
            Assert.Equal(1, store.GetInt(FirstTimeHints.MoveKey));
            Assert.Equal(0, store.GetInt(FirstTimeHints.AttackKey));

            // Inactive objects are included because the enemies of a room not yet shown are
            // switched off.
            var enemy = game.Fixture.Scene.Container.Resolve<LevelService>().CurrentLevel!.GameObject.GetComponentsInChildren<EnemyService>(includeInactive: true)[0];
            // Its room shown, as if risen, the enemy takes a first hit.
            for (var t = enemy.Transform; t is not null; t = t.Parent) t.GameObject.SetActive(true);
            game.Fixture.Host.RunFrames(2);
            enemy.EnemyHealth.GetDamage(1f);
            // The hint needs a moment after the hit before it is gone.
            game.Fixture.Host.RunSeconds(0.3f);
            Assert.Equal(Hint.None, game.Hints.Shown);
            Assert.Equal(1, store.GetInt(FirstTimeHints.AttackKey));
            Assert.False(game.Hints.GetComponentInChildren<Engine.Ui.Text>(includeInactive: true)!.IsActiveAndEnabled);
        }

        // After a restart, still in the tutorial level (nothing won yet), neither comes back.
        using var again = new Game(store);
        // The same store brings back both finished keys, so entering the same level shows nothing.
        again.EnterPortal();
        Assert.Equal(Hint.None, again.Hints.Shown);
    }

    [Fact]
    public void The_headquarters_says_that_a_pad_is_paid_by_standing_on_it_until_one_is_paid_and_the_tutorial_flag_keeps_its_form()
    {
        var store = new RecordingStore();
        using (var game = new Game(store))
        {
            var storage = game.Fixture.Scene.Storage;
            // With the tutorial marked as done, the pad hint becomes possible; money is then the
            // remaining condition.
            storage.WasTutorial.Value = true;
            game.Fixture.Host.RunFrames(1);
            // Nothing to pay with yet.
            Assert.Equal(Hint.None, game.Hints.Shown);

            var wallet = game.Fixture.Scene.Container.Resolve<Wallet>();
            wallet.AddCurrency(Wallet.Currency.Dollar, 40);
            game.Fixture.Host.RunFrames(1);
            Assert.Equal(Hint.Pad, game.Hints.Shown);
            Assert.Equal("Stand on a pad to pay for what it sells", game.Shown);

            // The result screen covers it; a level shows none.
            game.Fixture.Scene.Canvas.Result.Show(isComplete: true, levelReward: 0, null);
            game.Fixture.Host.RunFrames(1);
            Assert.Equal(Hint.None, game.Hints.Shown);
            // The screen is closed before paying, so the missing hint below is owed to the payment
            // and not to the cover.
            game.Fixture.Scene.Canvas.Result.HideResultScreen();

            // Any withdrawal of dollars finishes the hint, no pad is needed here. With 35 of the
            // 40 dollars left, an empty wallet cannot be why it disappears.
            wallet.WithdrawMoney(Wallet.Currency.Dollar, 5);
            game.Fixture.Host.RunFrames(1);
            Assert.Equal(Hint.None, game.Hints.Shown);
            Assert.Equal(1, store.GetInt(FirstTimeHints.PadKey));
        }

        using var again = new Game(store);
        // The stored pad key keeps the hint away in the new run.
        again.Fixture.Host.RunFrames(1);
        Assert.Equal(Hint.None, again.Hints.Shown);
        // The tutorial flag is stored as before, its own key and value.
        Assert.Equal(1, store.GetInt("WASTUTORIAL"));
    }
}
