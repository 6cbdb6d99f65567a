using Roomrise.Autoplay;
using Roomrise.Flow;
using Roomrise.Game.Tests.Support;

namespace Roomrise.Game.Tests.Journeys;

/// <summary>The whole game scene with the bot at the controls, run headless at 60 frames per second.</summary>
public sealed class BotGame : IDisposable
{
    public BotGame(RecordingStore? store = null, int seed = 1, string? content = null)
    {
        Game = new SceneFixture(store, seed, content);
        Bot = AutoplayBot.Attach(Game.Scene, seed);
    }

    public SceneFixture Game { get; }
    public AutoplayBot Bot { get; }
    public MainStateMachine Loop => Game.Scene.MainStateMachine;
    public Roomrise.Framework.GameStorage Storage => Game.Scene.Storage;

    /// <summary>Plays until the loop reaches <paramref name="state"/>; false when it did not within the game seconds given.</summary>
    public bool PlayUntil(MainStateMachine.State state, float seconds) => PlayUntil(() => Loop.CurrentState == state, seconds);

    public bool PlayUntil(Func<bool> condition, float seconds) => Game.Host.RunUntil(condition, (int)(seconds * 60f));

    public void Dispose() => Game.Dispose();
}
