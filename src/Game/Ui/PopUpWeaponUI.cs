using System.Globalization;
using System.Numerics;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Tweening;
using Roomrise.Engine.Ui;
using Roomrise.Progress;
using Roomrise.Weapons;

namespace Roomrise.Ui;

/// <summary>
/// The card over a market table: the weapon's level and, per stat, its value and what the next upgrade adds. Pooled:
/// a hidden card is free for any table, and stat lines are only added when a weapon has more stats than any before.
/// </summary>
public sealed class PopUpWeaponUI : Component
{
    private const float HeaderHeight = 62f;
    private const float LineHeight = 40f;
    private const float Padding = 16f;

    private readonly List<PopUpStatUI> _popUpStats = [];
    private float _offsetY = 2.5f;
    private Text _levelText = null!;
    private ITemplate<PopUpStatUI> _statTemplate = null!;
    private RectTransform _statsPanelTransform = null!;
    private RectTransform _card = null!;
    private WorldAnchor _anchor = null!;
    private IWorldToViewport? _mainCamera;
    private Vector3 _targetPosition;
    private Sequence? _animSequence;
    private OpenItemsRepository _openItemsRepository = null!;

    public bool IsActive { get; private set; }

    public Text LevelText => _levelText;
    public IReadOnlyList<PopUpStatUI> PopUpStats => _popUpStats;
    public Vector3 TargetPosition => _targetPosition;

    public void Construct(OpenItemsRepository openItemsRepository) => _openItemsRepository = openItemsRepository;

    public void Assign(Text levelText, ITemplate<PopUpStatUI> statTemplate, RectTransform statsPanelTransform, RectTransform card, WorldAnchor anchor, float offsetY = 2.5f)
    {
        _levelText = levelText;
        _statTemplate = statTemplate;
        _statsPanelTransform = statsPanelTransform;
        _card = card;
        _anchor = anchor;
        _offsetY = offsetY;
    }

    protected override void Awake() => _mainCamera = CanvasSystem.Of(World).MainCamera;

    public void Init(Vector3 position, ItemLevelStatsConfig config)
    {
        var stats = config.ItemStats;
        while (_popUpStats.Count < stats.Count)
        {
            var line = World.Instantiate(_statTemplate, _statsPanelTransform.Transform, Vector3.Zero, Quaternion.Identity);
            line.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, _popUpStats.Count * LineHeight);
            _popUpStats.Add(line);
        }
        foreach (var line in _popUpStats) line.GameObject.SetActive(false);

        var data = _openItemsRepository.GetItemData(config.ItemType);
        _levelText.Value = "LEVEL " + (data.ItemLevel + 1).ToString(CultureInfo.InvariantCulture);
        for (var i = 0; i < stats.Count; i++) _popUpStats[i].InitStats(data.ItemLevel, stats[i]);
        var height = HeaderHeight + stats.Count * LineHeight + Padding;
        _card.SizeDelta = _card.SizeDelta with { Y = height };
        // The pop-up is kept inside the window by its own rectangle: it grows with the card, or a card with many stat
        // lines over a far table would stand past the top edge with its level tab cut off.
        _anchor.RectTransform.SizeDelta = _anchor.RectTransform.SizeDelta with { Y = height };

        IsActive = true;
        GameObject.SetActive(true);

        _targetPosition = position;
        _anchor.Camera = _mainCamera;
        _anchor.WorldPoint = position + _offsetY * Vector3.UnitY;
        _anchor.PlaceNow();
        // From the next placement on the card also leans one unit forward, so it stands clear of the table.
        _anchor.WorldPoint += Vector3.UnitZ;
        PlayShowAnimation();
    }

    public void Hide()
    {
        IsActive = false;
        Transform.KillTweens();
        Transform.LocalScale = Vector3.One;
        _animSequence?.Kill();
        _animSequence = World.Tweens.Sequence(Transform)
            .Append(Punch())
            .Append(Transform.ScaleTo(0f, 0.2f))
            // Re-opened while closing: it stays up.
            .AppendCallback(() => GameObject.SetActive(IsActive))
            .SetLink(GameObject, LinkBehaviour.KillOnDisable);
    }

    private void PlayShowAnimation()
    {
        Transform.KillTweens();
        Transform.LocalScale = Vector3.Zero;
        _animSequence?.Kill();
        _animSequence = World.Tweens.Sequence(Transform)
            .Append(Transform.ScaleTo(1f, 0.2f))
            .Append(Punch())
            .SetLink(GameObject, LinkBehaviour.KillOnDisable);
    }

    private PunchTween Punch() => Transform.PunchScale(new Vector3(0.15f, 0f, 0.3f), 0.25f, vibrato: 3, elasticity: 0.4f);
}

/// <summary>Builds the weapon pop-up: a dark card with the level on a golden tab and room for the stat lines.</summary>
public sealed class PopUpWeaponTemplate(float offsetY = 2.5f) : ITemplate<PopUpWeaponUI>
{
    private static readonly Vector2 CardSize = new(380f, 200f);

    public PopUpWeaponUI Build(GameObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        // The pivot at the bottom: the card stands on its anchor point.
        rect.Place(UiFactory.Centre, Vector2.Zero, CardSize);
        rect.Pivot = new Vector2(0.5f, 1f);
        var card = UiFactory.Card(rect, "Card", Vector2.Zero, CardSize, UiFactory.Plate with { A = 0.92f });
        card.RectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, CardSize);
        var tab = UiFactory.Card(card.RectTransform, "LevelTab", Vector2.Zero, new Vector2(180f, 44f), UiFactory.Accent);
        tab.Sprite = Sprite.Rounded(1f);
        tab.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(180f, 44f));
        var level = UiFactory.Label(tab.RectTransform, "Level", "", 28f, UiFactory.Ink, Vector2.Zero, new Vector2(180f, 44f));
        var stats = card.RectTransform.CreateChild("Stats");
        stats.Stretch(Vector2.Zero, Vector2.One, 20f, 62f, 20f, 0f);
        var popUp = root.AddComponent<PopUpWeaponUI>();
        var anchor = root.AddComponent<WorldAnchor>();
        // Read whole: slid back inside the window near its edges.
        anchor.KeepInsideCanvas = true;
        popUp.Assign(level, new PopUpStatTemplate(), stats, card.RectTransform, anchor, offsetY);
        return popUp;
    }
}
