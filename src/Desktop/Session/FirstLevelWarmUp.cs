using Roomrise.Autoplay;
using Roomrise.Engine.Devices;
using Roomrise.Engine.Hosting;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Storage;
using Roomrise.Level;
using Roomrise.Progress;

namespace Roomrise.Desktop.Session;

/// <summary>
/// Plays the start of a game once, out of sight, before the real one opens: a scene of its own on an empty save in a
/// temporary folder (deleted after), with no sound, no analytics and no window, where the built-in bot plays the
/// tutorial level and goes back to the headquarters to buy. What the first level runs for the first time (its
/// enemies, the player, their weapons and bullets, the heads-up display, the first contacts, the saves written on
/// entry, on the result, on a payment and for a first owned item) has then run once, so the real game does not stall
/// a drawn frame compiling or preparing it. Nothing of the throwaway scene is kept.
/// </summary>
public static class FirstLevelWarmUp
{
    /// <summary>A bound on the frames played back in the headquarters, waiting for the first payment into a buy zone.</summary>
    public const int FramesInHeadquarters = 2400;

    /// <summary>A bound on each leg of the warm-up, in frames, should the bot never get there.</summary>
    public const int MaxFrames = 3000;

    /// <summary>
    /// Runs the warm-up; a failure in it is ignored (false), as it is only a speed-up: whatever went wrong goes wrong
    /// again, and is reported, when the real game starts.
    /// </summary>
    public static bool TryRun(string contentRoot)
    {
        try
        {
            return Run(contentRoot);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Reported by the real start.
            return false;
        }
    }

    /// <summary>Plays the warm-up; true when the bot got through the first level and back to the headquarters.</summary>
    public static bool Run(string contentRoot)
    {
        // A save file of its own, in a folder of its own, so that the saves it writes run the real store's code.
        var folder = Directory.CreateTempSubdirectory("roomrise-warm-up-");
        try
        {
            using var store = SqliteKeyValueStore.Open(Path.Combine(folder.FullName, "warm-up.db"));
            var world = new World(seed: 0);
            world.Failures.Rethrow = false;
            try
            {
                using var scene = GameScene.Create(world, new GameSceneSettings(store, new DiscardedAnalytics(), new CameraShakeHapticDevice(world, null), new SilentSoundPlayer(), contentRoot));
                AutoplayBot.Attach(scene, seed: 0);
                var host = new HeadlessHost(world);
                var levels = scene.Container.Resolve<Flow.LevelService>();
                var states = scene.MainStateMachine;
                // Into the first level, through it, and back to the headquarters until a first payment.
                if (!host.RunUntil(() => levels.CurrentLevel is { MapGenerator.IsGenerated: true }, MaxFrames)) return false;
                if (!host.RunUntil(() => states.CurrentState == Flow.MainStateMachine.State.PlayerHQ, MaxFrames)) return false;
                var prices = scene.Storage.BuyZonePrices.Value;
                host.RunUntil(() => scene.Storage.BuyZonePrices.Value != prices, FramesInHeadquarters);
                OwnFirstItem(scene.Container.Resolve<OpenItemsRepository>());
                return true;
            }
            finally
            {
                // Before the store closes, as a session ends.
                world.Dispose();
            }
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    // The bot pays into a buy zone but leaves before the item is bought: the first bought item's entry (and its first
    // raise) is written here, so the owned items' text with an item in it is not first prepared in a drawn frame.
    private static void OwnFirstItem(OpenItemsRepository ownedItems)
    {
        ownedItems.SaveItemToContainer(ownedItems.CreateItemData(Element.Type.ItemKnife01, 0, isOpen: true));
        ownedItems.SaveItemLevelToContainer(Element.Type.ItemKnife01);
    }

    private sealed class DiscardedAnalytics : IAnalyticsSink
    {
        public void ProgressionEvent(ProgressionStatus status, string label, int score) { }
        public void ProgressionEvent(ProgressionStatus status, string label, string secondLabel, int score) { }
        public void DesignEvent(string eventName, float value) { }
    }
}
