using Roomrise.Autoplay;
using Roomrise.Content;
using Roomrise.Flow;
using Roomrise.Game.Tests.Support;
using Roomrise.Level;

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

    /// <summary>Makes the level drawn in <paramref name="sketch"/> the next one the game builds.</summary>
    public void SetNextLevel(string sketch, string name)
    {
        var content = LevelContent.Load(SceneFixture.ContentRoot);
        var (floor, elements) = LevelSketch.Parse(sketch, name).Paint(content.ColorTable, $"{name}.floor.png", $"{name}.elements.png");
        Game.Scene.Container.Resolve<LevelService>().SetDesignerLevel(new LevelTemplate(name, floor, elements, content.ColorTable));
    }

    public void Dispose() => Game.Dispose();
}
