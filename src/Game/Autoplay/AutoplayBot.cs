using System.Numerics;
using Roomrise.Engine.Input;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Time;
using Roomrise.Engine.Ui;

namespace Roomrise.Autoplay;

/// <summary>
/// The built-in player of <c>--autoplay</c>. At the end of every frame it looks at the screen (<see cref="VisibleWorld"/>),
/// decides what a player would do there and pushes the gamepad's left stick accordingly; a button it means to press
/// is pressed at the start of the next frame, where a real press would land. It has no other way into the game.
/// With the same seed and frame duration it plays the same game.
/// </summary>
public sealed class AutoplayBot : ILateUpdateSystem, IDisposable
{
    /// <summary>Seconds a button must have been on the screen before the bot presses it, as a person reads first.</summary>
    public const float ReadButtonSeconds = 0.6f;

    private readonly GameScene _scene;
    private readonly World _world;
    private readonly InputState _input;
    private readonly VisibleWorld _view = new();
    private readonly LevelTactics _level;
    private readonly HeadquartersTactics _headquarters;
    private Vector2 _stick;
    private Button? _pending;
    private Button? _reading;
    private float _readingSeconds;
    private Place _lastPlace;

    private AutoplayBot(GameScene scene, int? seed)
    {
        _scene = scene;
        _world = scene.World;
        _input = InputState.Of(_world);
        var random = new GameRandom(seed ?? 0);
        _level = new LevelTactics(random);
        _headquarters = new HeadquartersTactics(random);
        _world.InputPhase += PressPendingButton;
    }

    /// <summary>Lets the bot play <paramref name="scene"/> from the next frame on.</summary>
    public static AutoplayBot Attach(GameScene scene, int? seed) => scene.World.AddSystem(new AutoplayBot(scene, seed));

    public VisibleWorld View => _view;
    public LevelTactics Level => _level;
    public HeadquartersTactics Headquarters => _headquarters;

    /// <summary>Levels the bot saw end, and how many of them it won.</summary>
    public int LevelsFinished { get; private set; }
    public int LevelsWon { get; private set; }

    /// <summary>Raised as the bot presses a button, just before the press (a recording notes it).</summary>
    public event Action<Button>? Pressing;

    public void LateUpdate(GameClock clock)
    {
        var deltaTime = clock.DeltaTime;
        if (deltaTime <= 0f)
        {
            // Paused: hands off.
            Hold(Vector2.Zero);
            return;
        }
        _view.Look(_scene);
        var intent = _view.Place switch
        {
            Place.Level => _level.Decide(_view, deltaTime),
            Place.Headquarters => _headquarters.Decide(_view, deltaTime),
            Place.ResultScreen => ResultTactics.Decide(_view),
            _ => BotIntent.Idle,
        };
        NotePlaceChange();
        Hold(intent.Stick);
        Read(intent.Press, clock.UnscaledDeltaTime);
    }

    /// <summary>
    /// Puts the bot's stick into the input again, for a host whose device layer rewrote it since the last frame (the
    /// window reads the real gamepad before every frame).
    /// </summary>
    public void FeedInput() => _input.GamepadLeftStick = _stick;

    public void Dispose() => _world.InputPhase -= PressPendingButton;

    private void Hold(Vector2 stick)
    {
        _stick = stick;
        _input.GamepadLeftStick = stick;
    }

    private void Read(Button? button, float realSeconds)
    {
        if (button is null || !ReferenceEquals(button, _reading))
        {
            _reading = button;
            _readingSeconds = 0f;
            return;
        }
        _readingSeconds += realSeconds;
        if (_readingSeconds < ReadButtonSeconds) return;
        _pending = button;
        _reading = null;
        if (KindOf(button) is ButtonKind.Next or ButtonKind.Restart) CountResult(KindOf(button) == ButtonKind.Next);
    }

    private ButtonKind? KindOf(Button button)
    {
        for (var i = 0; i < _view.Buttons.Count; i++)
        {
            var seen = _view.Buttons[i];
            if (ReferenceEquals(seen.Button, button)) return seen.Kind;
        }
        return null;
    }

    private void CountResult(bool won)
    {
        LevelsFinished++;
        if (won) LevelsWon++;
        _headquarters.Remember(won);
    }

    private void NotePlaceChange()
    {
        var place = _view.Place;
        if (place == _lastPlace) return;
        if (place != Place.Headquarters) _headquarters.EndVisit();
        _lastPlace = place;
    }

    private void PressPendingButton()
    {
        var button = _pending;
        _pending = null;
        if (button is null) return;
        Pressing?.Invoke(button);
        button.Click();
    }
}
