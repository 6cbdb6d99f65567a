using Roomrise.Engine.Scene;
using Roomrise.Engine.Time;
using Roomrise.Flow;
using Roomrise.Hq;
using Roomrise.Ui;

namespace Roomrise.Content;

/// <summary>
/// <c>--level … --watch</c> in a running game: a few times a second (by the wall clock, whatever the frame rate) it asks
/// the <see cref="LevelWatcher"/>; a good build replaces the designer's level and starts it again with the player at
/// the start; a build with problems leaves the last good one playing and lists them in the
/// <see cref="LevelProblemsPanel"/>.
/// </summary>
public sealed class DesignerLevelWatch : IUpdateSystem
{
    /// <summary>Wall-clock seconds between two looks at the files: a save shows within a second.</summary>
    public const double LookSeconds = 0.2;

    private readonly GameScene _scene;
    private readonly LevelWatcher _watcher;
    private readonly int _portal;
    private readonly TimeProvider _clock;
    private long _lastLook;

    private DesignerLevelWatch(GameScene scene, LevelWatcher watcher, int portal, TimeProvider clock)
    {
        _scene = scene;
        _watcher = watcher;
        _portal = portal;
        _clock = clock;
        _lastLook = clock.GetTimestamp();
        Panel = LevelProblemsPanel.Create(scene.Canvas.GetComponent<Engine.Ui.Canvas>()!.RectTransform);
    }

    /// <summary>Watches the pair for the scene, which should already be playing it (through portal <paramref name="portal"/>).</summary>
    public static DesignerLevelWatch Attach(GameScene scene, LevelWatcher watcher, int portal, TimeProvider? clock = null) =>
        scene.World.AddSystem(new DesignerLevelWatch(scene, watcher, portal, clock ?? TimeProvider.System));

    public LevelProblemsPanel Panel { get; }

    /// <summary>Raised with every rebuild, good or not (the headless game prints it).</summary>
    public event Action<LevelReload>? Reloaded;

    public void Update(GameClock clock)
    {
        if (_clock.GetElapsedTime(_lastLook).TotalSeconds < LookSeconds) return;
        _lastLook = _clock.GetTimestamp();
        LookNow();
    }

    /// <summary>Looks at the files at once and applies what changed.</summary>
    public LevelReload? LookNow()
    {
        var reload = _watcher.Look();
        if (reload is null) return null;
        if (reload.Template is { } template)
        {
            _scene.Container.Resolve<LevelService>().SetDesignerLevel(template);
            Panel.Hide();
            // In the headquarters the designer walks straight back in; on the result screen the next level is the new one.
            if (!_scene.MainStateMachine.RestartLevel() && _scene.MainStateMachine.CurrentState == MainStateMachine.State.PlayerHQ)
                _scene.Container.Resolve<PlayerHQService>().EnterPortal(_portal);
        }
        else
        {
            Panel.Show(reload.Problems);
        }
        Reloaded?.Invoke(reload);
        return reload;
    }
}
