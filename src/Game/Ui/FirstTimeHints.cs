using System.Numerics;
using R3;
using Roomrise.Actors;
using Roomrise.Engine.Input;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Storage;
using Roomrise.Engine.Ui;
using Roomrise.Framework;
using Roomrise.Progress;

namespace Roomrise.Ui;

/// <summary>
/// One short line at the top of the screen for a new player: in the tutorial level how to move (for the device used
/// last), then that attacks are automatic; in the headquarters that a pad is paid by standing on it. Each hint goes
/// for good once the player has done it, kept in the save under its own key (<see cref="MoveKey"/>,
/// <see cref="AttackKey"/>, <see cref="PadKey"/>: 1 once done).
/// </summary>
public sealed class FirstTimeHints : Component
{
    public const string MoveKey = "HINT.MOVE";
    public const string AttackKey = "HINT.ATTACK";
    public const string PadKey = "HINT.PAD";

    /// <summary>How far the hero must walk from where it appeared for the move hint to count as done.</summary>
    public const float MoveDistance = 1.5f;

    // PERF: enemies are looked over a few times a second, into one reused list.
    private const float EnemyCheckSeconds = 0.25f;

    private readonly List<EnemyService> _enemies = [];
    private readonly CompositeDisposable _subscriptions = new();
    private GameObject _card = null!;
    private Text _text = null!;
    private UiConfig.HintTexts _texts = null!;
    private IKeyValueStore _store = null!;
    private GameStorage _storage = null!;
    private IPlayedLevel _levels = null!;
    private ResultScreenUI _result = null!;
    private bool _moveDone;
    private bool _attackDone;
    private bool _padDone;
    private bool _padPaid;
    private int _lastMoney;
    private Component? _watchedLevel;
    private Transform? _player;
    private Vector3 _playerStart;
    private float _nextEnemyCheck;
    private InputDevice _shownDevice;

    public enum Hint
    {
        None,
        Move,
        Attack,
        Pad,
    }

    /// <summary>The hint on screen now.</summary>
    public Hint Shown { get; private set; }

    public Text Text => _text;

    public void Construct(IKeyValueStore store, GameStorage storage, IPlayedLevel levels, Wallet wallet, ResultScreenUI result)
    {
        _store = store;
        _storage = storage;
        _levels = levels;
        _result = result;
        _moveDone = store.GetInt(MoveKey) == 1;
        _attackDone = store.GetInt(AttackKey) == 1;
        _padDone = store.GetInt(PadKey) == 1;
        // Nothing is spent in a level: dollars going down in the headquarters are a pad being paid.
        _lastMoney = wallet.Money.Value;
        wallet.Money.AsObservable().Subscribe(this, static (money, hints) => hints.OnMoney(money)).AddTo(_subscriptions);
    }

    /// <summary>Sets the widget references and the wordings, as the HUD's layout does.</summary>
    public void Assign(GameObject card, Text text, UiConfig.HintTexts texts)
    {
        _card = card;
        _text = text;
        _texts = texts;
    }

    protected override void Update()
    {
        var hint = Decide();
        var device = InputState.Of(World).LastUsedDevice;
        if (hint == Shown && (hint != Hint.Move || device == _shownDevice)) return;
        Shown = hint;
        _shownDevice = device;
        _card.SetActive(hint != Hint.None);
        _text.Value = hint switch
        {
            Hint.Move => MoveText(device),
            Hint.Attack => _texts.Attack,
            Hint.Pad => _texts.Pad,
            _ => "",
        };
    }

    protected override void OnDestroy() => _subscriptions.Dispose();

    private Hint Decide()
    {
        if (_padPaid) Done(ref _padDone, PadKey);
        if (_result.IsShown) return Hint.None;
        var level = _levels.CurrentLevel;
        if (level is null || !level.IsAlive) return !_padDone && _storage.WasTutorial.Value && _lastMoney > 0 ? Hint.Pad : Hint.None;
        // Stage 0 is the tutorial level.
        if (_storage.CurrentStage.Value != 0 || (_moveDone && _attackDone)) return Hint.None;
        if (!ReferenceEquals(level, _watchedLevel))
        {
            _watchedLevel = level;
            _player = null;
        }
        if (_player is null || !_player.GameObject.IsAlive)
        {
            _player = level.GameObject.GetComponentInChildren<PlayerService>()?.Transform;
            if (_player is null) return Hint.None;
            _playerStart = _player.Position;
        }
        if (!_moveDone)
        {
            if (Vector3.DistanceSquared(_player.Position, _playerStart) < MoveDistance * MoveDistance) return Hint.Move;
            Done(ref _moveDone, MoveKey);
        }
        if (World.Clock.Time >= _nextEnemyCheck)
        {
            _nextEnemyCheck = World.Clock.Time + EnemyCheckSeconds;
            if (AnEnemyIsHurt(level)) Done(ref _attackDone, AttackKey);
        }
        return _attackDone ? Hint.None : Hint.Attack;
    }

    private bool AnEnemyIsHurt(Component level)
    {
        _enemies.Clear();
        level.GameObject.GetComponentsInChildren(_enemies);
        foreach (var enemy in _enemies)
        {
            if (enemy.EnemyHealth.Currenthealth < enemy.EnemyHealth.MaxHealth) return true;
        }
        return false;
    }

    private void OnMoney(int money)
    {
        var spent = money < _lastMoney;
        _lastMoney = money;
        // Noted now, stored in the next frame: the payment's own save holds only the payment.
        if (spent && _levels.CurrentLevel is null) _padPaid = true;
    }

    private void Done(ref bool flag, string key)
    {
        if (flag) return;
        flag = true;
        _store.SetInt(key, 1);
    }

    private string MoveText(InputDevice device) => device switch
    {
        InputDevice.Keyboard => string.Format(System.Globalization.CultureInfo.InvariantCulture, _texts.MoveByKeys, DirectionKeys()),
        InputDevice.Gamepad => _texts.MoveByGamepad,
        _ => _texts.MoveByPointer,
    };

    // The first key of each direction, as the pause panel names them: "W A S D".
    private string DirectionKeys()
    {
        var bindings = InputState.Of(World).Bindings;
        ReadOnlySpan<InputAction> directions = [InputAction.MoveUp, InputAction.MoveLeft, InputAction.MoveDown, InputAction.MoveRight];
        var names = new string[directions.Length];
        for (var i = 0; i < directions.Length; i++)
        {
            var keys = bindings.KeysOf(directions[i]);
            names[i] = keys.Count > 0 ? KeyNames.Name(keys[0]) : "?";
        }
        return string.Join(' ', names);
    }

    /// <summary>Builds the hint's card at the top centre of <paramref name="hud"/>, below the counters and the room progress; it starts hidden.</summary>
    public static FirstTimeHints Build(RectTransform hud, UiConfig.HintTexts texts)
    {
        var size = new Vector2(520f, 56f);
        // The card hides itself, not its holder: the hints keep watching while none shows.
        var holder = hud.CreateChild("FirstTimeHints");
        holder.Place(new Vector2(0.5f, 0f), new Vector2(0f, 230f), size);
        // A landscape canvas is short: just under the row of counters and room progress, clear of the hero's bar in
        // the middle even at the largest interface size.
        ShapePlacement.Add(holder, Placement.At(new Vector2(0.5f, 0f), new Vector2(0f, HudLayout.BelowTopRowInLandscape), size));
        var card = UiFactory.Card(holder, "Card", Vector2.Zero, size, UiFactory.Plate);
        card.Sprite = Sprite.Rounded(1f);
        var text = UiFactory.OutlinedLabel(card.RectTransform, "Text", "", 26f, Vector2.Zero, size - new Vector2(24f, 0f));
        card.GameObject.SetActive(false);
        var hints = holder.GameObject.AddComponent<FirstTimeHints>();
        hints.Assign(card.GameObject, text, texts);
        return hints;
    }
}
