using System.Numerics;
using Roomrise.Actors;
using Roomrise.Flow;
using Roomrise.Framework;
using Roomrise.Game.Tests.Support;
using Roomrise.Hq;
using Roomrise.Progress;

namespace Roomrise.Game.Tests.Hq;

/// <summary>
/// The whole game in its headquarters over a store that can outlive it (a restart is a new scene over the same store),
/// with the player moved about by hand the way a stick would walk it. It plays on the tests' own prices and rewards
/// (<see cref="RuleContent"/>).
/// </summary>
internal sealed class HqScene : IDisposable
{
    /// <summary>Where nothing of the room reacts to the player: the walkway west of the spawn point.</summary>
    public static readonly Vector3 Aside = HeadquartersRoomBuilder.Origin + new Vector3(-1.8f, 0f, 0f);

    public HqScene(RecordingStore? store = null, int money = 0, int crystals = 0)
    {
        Store = store ?? new RecordingStore();
        if (money != 0) Store.SetInt("MONEYAMOUNT", money);
        if (crystals != 0) Store.SetInt("CRYSTALLAMOUNT", crystals);
        Game = new SceneFixture(Store, content: RuleContent.Root);
        // The player takes control on its first frame.
        Game.Host.RunFrames(2);
    }

    public SceneFixture Game { get; }
    public RecordingStore Store { get; }
    public GameStorage Storage => Game.Scene.Storage;
    public PlayerHQService HQ => Game.Scene.Container.Resolve<PlayerHQService>();
    public MainRoom Room => HQ.MainRoom;
    public PlayerService Player => HQ.PlayerService ?? throw new InvalidOperationException("No player in the headquarters now.");
    public OpenItemsRepository OpenItems => Game.Scene.Container.Resolve<OpenItemsRepository>();
    public TutorialService Tutorial => Game.Scene.Container.Resolve<TutorialService>();
    public MarketTable Table(int index) => Room.MarketTables[index];
    public PortalUnlocker Unlocker(int portalID) => Room.PortalUnlockers.Single(u => u.PortalID == portalID);

    public int Money => Storage.MoneyAmount.Value;
    public int Crystals => Storage.CrystallAmount.Value;

    /// <summary>Puts the player at <paramref name="position"/> and lets <paramref name="seconds"/> of play pass.</summary>
    public void StandAt(Vector3 position, float seconds = 0.1f)
    {
        Player.Transform.Position = position;
        Run(seconds);
    }

    public void StandOn(BuyZone zone, float seconds) => StandAt(zone.Transform.Position with { Y = 0f }, seconds);

    public void Run(float seconds) => Game.Host.RunFrames(Math.Max(1, (int)MathF.Round(seconds * 60f)));

    /// <summary>
    /// Leaves for the level of <paramref name="portal"/>, does <paramref name="inLevel"/> there once it is built, ends it
    /// won or lost, closes the result and comes back.
    /// </summary>
    public void PlayLevel(int portal, bool won, Action? inLevel = null)
    {
        HQ.EnterPortal(portal);
        var levels = Game.Scene.Container.Resolve<LevelService>();
        Assert.True(Game.Host.RunUntil(() => levels.CurrentLevel?.MapGenerator.IsGenerated == true, 120), "the level was not built");
        inLevel?.Invoke();
        Game.Scene.Container.Resolve<LevelendService>().FinishGame(won);
        var result = Game.Scene.Canvas.Result;
        // A won level is left with Next (which pays the reward), a lost one with Restart.
        var button = won ? result.NextButton.Button : result.RestartButton.Button;
        Assert.True(Game.Host.RunUntil(() => button.IsActiveAndEnabled && button.IsInteractable, 600), "the result screen offers no way back");
        button.Click();
        Game.Host.RunFrames(2);
        Assert.Equal(MainStateMachine.State.PlayerHQ, Game.Scene.MainStateMachine.CurrentState);
    }

    public void Dispose() => Game.Dispose();
}
