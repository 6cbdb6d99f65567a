using Roomrise.Engine.Injection;
using Roomrise.Engine.Scene;
using Roomrise.Framework;
using Roomrise.Level;
using Roomrise.Ui;
using Roomrise.Weapons;

namespace Roomrise.Flow;

/// <summary>
/// Chooses the next level (the tutorial first, then a random level of the entered portal's family that is never the one
/// drawn last), builds it, keeps the bullets and dropped items spawned into it so they go with it, and moves the stage
/// and win counters.
/// </summary>
public sealed class LevelService : Component, IDroppedItemsPool, ILevelBulletsPool, IEnteredPortal, IPlayedLevel
{
    private readonly List<Component> _levelBullets = [];
    private readonly List<GameObject> _levelItems = [];
    private IReadOnlyList<LevelsStorage> _levelStorages = [];
    private ITemplate<Level>? _tutorialLevelTemplate;
    private GameStorage _storage = null!;
    private Container _container = null!;
    private ITemplate<Level>? _designerLevel;
    private int _previousLevelIndex = -1;

    /// <summary>The portal the current level was entered from; it picks the family, enemy stats, looks and rewards.</summary>
    public int LevelPortalIndex { get; set; }

    /// <summary>Where bullets are spawned.</summary>
    public Transform BulletsPoolTransform { get; private set; } = null!;

    /// <summary>Where dropped items are spawned.</summary>
    public Transform ItemsPoolTransform { get; private set; } = null!;

    public Level? CurrentLevel { get; private set; }

    Component? IPlayedLevel.CurrentLevel => CurrentLevel;

    public IReadOnlyList<LevelsStorage> LevelStorages => _levelStorages;

    /// <summary>Sets the authored references: the families by portal index, the tutorial level and the two spawn parents.</summary>
    public void Assign(IReadOnlyList<LevelsStorage> levelStorages, ITemplate<Level>? tutorialLevelTemplate, Transform bulletsPoolTransform, Transform itemsPoolTransform)
    {
        _levelStorages = levelStorages;
        _tutorialLevelTemplate = tutorialLevelTemplate;
        BulletsPoolTransform = bulletsPoolTransform;
        ItemsPoolTransform = itemsPoolTransform;
    }

    public void Construct(GameStorage storage, Container container)
    {
        _storage = storage;
        _container = container;
    }

    /// <summary>
    /// Plays <paramref name="template"/> for every level from now on instead of drawing one (the level designer's
    /// <c>--level</c> option); null goes back to the tutorial and the families.
    /// </summary>
    public void SetDesignerLevel(ITemplate<Level>? template) => _designerLevel = template;

    /// <summary>Destroys the current level with every item and bullet registered with it; nothing without a level.</summary>
    public void Refresh()
    {
        if (CurrentLevel is null || !CurrentLevel.IsAlive)
        {
            CurrentLevel = null;
            return;
        }
        CurrentLevel.GameObject.Destroy();
        CurrentLevel = null;

        foreach (var item in _levelItems)
        {
            if (item.IsAlive) item.Destroy();
        }
        _levelItems.Clear();
        foreach (var bullet in _levelBullets)
        {
            if (bullet.IsAlive) bullet.GameObject.Destroy();
        }
        _levelBullets.Clear();
    }

    /// <summary>Chooses, instantiates and starts generating the next level.</summary>
    public void Build()
    {
        var template = GetLevel();
        CurrentLevel = _container.Instantiate(template, Transform);
        CurrentLevel.CreateMap();
    }

    public void ToNextStage() => _storage.CurrentStage.Value = _storage.CurrentStage.Value + 1;

    public void ToNextWinLevel() => _storage.CurrentWinNumber.Value = _storage.CurrentWinNumber.Value + 1;

    /// <summary>Registers a bullet spawned for this level, to be destroyed with it.</summary>
    public void AddNewBullet(Component bullet) => _levelBullets.Add(bullet);

    /// <summary>Registers a dropped item spawned into this level, to be destroyed with it unless picked up before.</summary>
    public void AddNewItem(Component item) => _levelItems.Add(item.GameObject);

    /// <summary>A weapon thrown out of the hand belongs to the level too.</summary>
    public void AddNewItem(IDroppedItem item) => _levelItems.Add(item.GameObject);

    private ITemplate<Level> GetLevel()
    {
        if (_designerLevel is not null) return _designerLevel;
        if (_storage.CurrentStage.Value == 0)
            return _tutorialLevelTemplate ?? throw new InvalidOperationException($"{nameof(LevelService)} has no tutorial level assigned.");

        if (LevelPortalIndex < 0 || LevelPortalIndex >= _levelStorages.Count)
            throw new InvalidOperationException($"No level family for portal {LevelPortalIndex}: {_levelStorages.Count} families are configured.");
        var family = _levelStorages[LevelPortalIndex];
        if (family.Count == 0) throw new InvalidOperationException($"The level family '{family.Name}' of portal {LevelPortalIndex} has no level.");
        if (family.Count < 2) return family.GetLevel(0);

        // The draw never repeats the index drawn last, whichever family that was.
        int index;
        do index = World.Random.Range(0, family.Count);
        while (index == _previousLevelIndex);
        _previousLevelIndex = index;
        return family.GetLevel(index);
    }
}
