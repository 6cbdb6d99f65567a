using System.Numerics;
using Roomrise.Actors;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Ui;
using Roomrise.Level;

namespace Roomrise.Ui;

/// <summary>
/// The bars of the heads-up display: one health bar over every fighter, a pool of progress bars over processed objects,
/// and the level's room progress bar.
/// </summary>
public sealed class GameBarsUIService : Component, IHealthBarService, IRoomProgressBar
{
    private readonly Dictionary<Health, HealthBar> _healthBars = [];
    private readonly List<ProgressBar> _progressBars = [];
    private VariantHealthBar[] _healthBarVariations = [];
    private ITemplate<ProgressBar> _progressBarTemplate = null!;
    private RoomProgressBarUI _roomProgressBar = null!;
    private readonly WorldBarSpacing _spacing = new();
    private readonly List<WorldAnchor> _labels = [];
    private HealthBar? _playerBar;

    public IReadOnlyDictionary<Health, HealthBar> HealthBars => _healthBars;
    public IReadOnlyList<ProgressBar> ProgressBars => _progressBars;
    public RoomProgressBarUI RoomProgressBar => _roomProgressBar;

    /// <summary>The hero's health bar while the hero has one.</summary>
    public HealthBar? PlayerBar => _playerBar;

    /// <summary>Sets the scene references, as a designer would in the editor.</summary>
    public void Assign(VariantHealthBar[] healthBarVariations, ITemplate<ProgressBar> progressBarTemplate, RoomProgressBarUI roomProgressBar)
    {
        _healthBarVariations = healthBarVariations;
        _progressBarTemplate = progressBarTemplate;
        _roomProgressBar = roomProgressBar;
    }

    /// <summary>Removes every health bar and hides the room progress bar: a level starts or ends.</summary>
    public void Refresh()
    {
        foreach (var bar in _healthBars.Values) bar.GameObject.Destroy();
        _healthBars.Clear();
        _playerBar = null;
        HideRoomProgressBar();
    }

    public void AddHealthBar(HealthBarVariations.Variant variation, Health health)
    {
        if (_healthBars.ContainsKey(health)) return;
        var bar = World.Instantiate(TemplateOf(variation), Transform, Vector3.Zero, Quaternion.Identity);
        bar.SetHealth(health);
        _healthBars.Add(health, bar);
        if (variation == HealthBarVariations.Variant.Player) _playerBar = bar;
    }

    public void RemoveHealthBar(Health health)
    {
        if (!_healthBars.Remove(health, out var bar)) return;
        if (bar == _playerBar) _playerBar = null;
        bar.GameObject.Destroy();
    }

    /// <summary>The first free bar of the pool, in creation order; a new one when all are in use.</summary>
    public ProgressBar GetFreeProgressBar()
    {
        foreach (var bar in _progressBars)
        {
            if (bar.IsFree) return bar;
        }
        var created = World.Instantiate(_progressBarTemplate, Transform, Vector3.Zero, Quaternion.Identity);
        // Out of sight until an object shows it.
        created.GameObject.SetActive(false);
        _progressBars.Add(created);
        return created;
    }

    /// <summary>
    /// A label in the world (a pad's price) that makes way for the hero's bar and the process bars. Labels stand side by
    /// side under a row of tables and do not push each other: seen from afar they would otherwise stack into a tower.
    /// </summary>
    public void KeepOffBars(WorldAnchor label) => _labels.Add(label);

    // The hero's bar first, then what is being processed, then labels and the other fighters' bars.
    protected override void LateUpdate()
    {
        _spacing.Begin();
        if (_playerBar is { IsAlive: true } player) _spacing.Place(player.Anchor);
        foreach (var bar in _progressBars)
        {
            if (!bar.IsFree) _spacing.Place(bar.Anchor);
        }
        foreach (var label in _labels)
        {
            if (label.IsAlive) _spacing.Place(label, blocksLaterOnes: false);
        }
        foreach (var bar in _healthBars.Values)
        {
            if (bar != _playerBar) _spacing.Place(bar.Anchor);
        }
    }

    public void InitRoomProgressBar(int roomsNumber) => _roomProgressBar.Init(roomsNumber);

    public void IncreaseRoomProgress() => _roomProgressBar.IncreasePercentValue();

    public void HideRoomProgressBar() => _roomProgressBar.Hide();

    private ITemplate<HealthBar> TemplateOf(HealthBarVariations.Variant variation)
    {
        foreach (var row in _healthBarVariations)
        {
            if (row.Type == variation) return row.HealthBar;
        }
        throw new InvalidOperationException($"The heads-up display has no health bar for {variation} fighters.");
    }
}
