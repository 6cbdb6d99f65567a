using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Roomrise.Actors;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Ui;
using Roomrise.Flow;
using Roomrise.Hq;
using Roomrise.Items;
using Roomrise.Level;
using Roomrise.Ui;

namespace Roomrise.Autoplay;

/// <summary>
/// What a player sees on the screen at the end of a frame, and nothing more; the bot decides from this alone.
/// <para>
/// The rule: the scene is entered only through the places where things are shown (the level's parent, the parent of
/// dropped items, the headquarters hall, the canvas). From there it takes active objects in rooms that have risen out
/// of the floor (and in the hall), and from each only what its look tells: where it stands, what kind of thing it is
/// (an enemy still standing, a chest, a money pack...), an open or closed portal, an opened lid, a burning fuse, the
/// number on a price tag; the floor squares and walls of risen rooms; the health bar over the character, the money
/// counters and the buttons on the canvas. No game service is asked for its state.
/// </para>
/// </summary>
public sealed class VisibleWorld
{
    // PERF: looked at every frame; the lists are kept and refilled, the rooms of a level are listed once.
    private readonly List<Thing> _things = [];
    private readonly List<SeenButton> _buttons = [];
    private readonly List<(Cell Cell, int Walls)> _newFloor = [];
    private readonly List<Room> _rooms = [];
    private readonly HashSet<Room> _roomsRead = [];
    private readonly List<Thing> _doorways = [];
    private readonly List<RoomSill> _sillBuffer = [];
    private readonly List<Button> _buttonBuffer = [];
    private readonly List<HealthBar> _barBuffer = [];
    private readonly List<BuyZone> _pads = [];
    private readonly List<PortalUnlocker> _unlockers = [];
    private readonly List<TakeZone> _takePads = [];
    private Transform? _hall;
    private float _standsSeen = -1f;
    private readonly List<(Cell Cell, int Walls)> _hallFloor = [];
    private GameObject? _body;
    private readonly ConditionalWeakTable<GameObject, object> _ids = [];
    private Component? _level;
    private int _nextId;

    public Place Place { get; private set; }

    /// <summary>The result screen is up and has finished its show (its button's label has faded in).</summary>
    public bool ResultSettled { get; private set; }

    /// <summary>The player's own character is on the screen.</summary>
    public bool SeesSelf { get; private set; }

    public Vector3 Self { get; private set; }

    /// <summary>The fill of the health bar over the character (0..1); −1 while none shows.</summary>
    public float Health { get; private set; } = -1f;

    /// <summary>The radius of the range circle drawn round the character (the reach of the weapon in hand); −1 while none shows.</summary>
    public float AttackRange { get; private set; } = -1f;

    /// <summary>The ammunition count on the gun's weapon button; −1 while none shows.</summary>
    public int GunAmmo { get; private set; } = -1;

    /// <summary>Dollars on the counter; −1 while no counter shows.</summary>
    public int Dollars { get; private set; } = -1;

    /// <summary>Crystals on the counter; −1 while no counter shows.</summary>
    public int Crystals { get; private set; } = -1;

    public IReadOnlyList<Thing> Things => _things;
    public IReadOnlyList<SeenButton> Buttons => _buttons;

    /// <summary>Floor squares (with the sides where walls stand) that came into view this frame.</summary>
    public IReadOnlyList<(Cell Cell, int Walls)> NewFloor => _newFloor;

    /// <summary>The headquarters' floor squares, with the stands of bought tables left out; listed anew when a stand shows.</summary>
    public IReadOnlyList<(Cell Cell, int Walls)> HallFloor => _hallFloor;

    /// <summary>Counts the listings of <see cref="HallFloor"/>: a new number means the map of the hall is stale.</summary>
    public int HallFloorVersion { get; private set; }

    /// <summary>Counts the levels that came into view; when it moves on, what was remembered of the map is stale.</summary>
    public int LevelCount { get; private set; }

    /// <summary>Looks at the screen of <paramref name="scene"/> as it is now.</summary>
    public void Look(GameScene scene)
    {
        _things.Clear();
        _buttons.Clear();
        _newFloor.Clear();
        SeesSelf = false;

        _body = null;

        var canvas = scene.Canvas;
        var levels = scene.Container.Resolve<LevelService>();
        LookAtLevel(levels.Transform);
        if (_level is not null) LookAtDroppedItems(levels.ItemsPoolTransform);
        else LookAtHall(scene.Container.Resolve<PlayerHQService>());
        LookAtCanvas(canvas);
        LookAtRangeCircle(scene.Container.Resolve<Weapons.WeaponAimingViewService>().WeaponRangeViewer);
        ResultSettled = canvas.Result.HasFinishedShow;
        Place = canvas.Result.IsShown ? Place.ResultScreen
            : _level is not null ? (SeesSelf ? Place.Level : Place.Nowhere)
            : SeesSelf ? Place.Headquarters : Place.Nowhere;
    }

    private void LookAtRangeCircle(Weapons.WeaponRangeViewer? circle) =>
        AttackRange = SeesSelf && circle is not null && circle.IsAlive && circle.GameObject.ActiveInHierarchy && circle.Radius > 0f ? circle.Radius : -1f;

    private void SeeSelf(GameObject body)
    {
        SeesSelf = true;
        Self = body.Transform.Position;
        _body = body;
    }

    // The hall's floor as squares, each stand of a bought table standing on the squares it covers; listed again
    // only when the stands change, so the map in the bot's head goes round the tables.
    private void LookAtStands(MainRoom room)
    {
        var tables = room.MarketTables;
        // A stand grows into place when it shows: its floor is taken again until it stands full size.
        var covered = 0f;
        for (var i = 0; i < tables.Count; i++)
        {
            if (StandBlock(tables[i]) is { } box) covered += box.Size.X * box.Size.Z;
        }
        if (covered == _standsSeen) return;
        _standsSeen = covered;
        _hallFloor.Clear();
        HallFloorVersion++;

        var origin = HeadquartersRoomBuilder.Origin;
        var (minX, maxX) = ((int)MathF.Floor(origin.X - HeadquartersRoomBuilder.HalfWidth), (int)MathF.Ceiling(origin.X + HeadquartersRoomBuilder.HalfWidth) - 1);
        var (minZ, maxZ) = ((int)MathF.Floor(origin.Z + HeadquartersRoomBuilder.NearZ), (int)MathF.Ceiling(origin.Z + HeadquartersRoomBuilder.FarZ) - 1);
        for (var x = minX; x <= maxX; x++)
        {
            for (var z = minZ; z <= maxZ; z++)
            {
                var cell = new Cell(x, z);
                if (UnderAStand(tables, cell)) continue;
                var walls = 0;
                for (var side = 0; side < 4; side++)
                {
                    var next = cell.Neighbour(side);
                    if (next.X < minX || next.X > maxX || next.Z < minZ || next.Z > maxZ || UnderAStand(tables, next)) walls |= 1 << side;
                }
                _hallFloor.Add((cell, walls));
            }
        }
    }

    // Where the stand of a bought table blocks the way; none before it shows (or on the frame it appears, before the
    // physics has placed its box).
    private static Bounds? StandBlock(MarketTable table)
    {
        var stand = table.TableView.GameObject;
        if (!stand.ActiveInHierarchy || stand.GetComponent<BoxCollider>() is not { } blocker) return null;
        var box = blocker.Bounds;
        return box.Size.X > 0f ? box : null;
    }

    private static bool UnderAStand(IReadOnlyList<MarketTable> tables, Cell cell)
    {
        for (var i = 0; i < tables.Count; i++)
        {
            if (StandBlock(tables[i]) is not { } box) continue;
            // A square is the stand's when the stand covers its middle: one only brushed stays walkable, and the body
            // slides along the stand's face there.
            var middle = cell.Centre;
            if (middle.X > box.Min.X && middle.X < box.Max.X && middle.Z > box.Min.Z && middle.Z < box.Max.Z) return true;
        }
        return false;
    }

    private void LookAtHall(PlayerHQService headquarters)
    {
        if (headquarters.MainRoom is not { } room || !room.IsAlive || !room.GameObject.ActiveInHierarchy) return;
        if (_hall != room.Transform)
        {
            // The hall and what stands in it last the whole game: listed once.
            _hall = room.Transform;
            _pads.Clear();
            _unlockers.Clear();
            _takePads.Clear();
            room.GameObject.GetComponentsInChildren(_pads, includeInactive: true);
            room.GameObject.GetComponentsInChildren(_takePads, includeInactive: true);
            room.GameObject.GetComponentsInChildren(_unlockers, includeInactive: true);
            _standsSeen = -1f;
        }
        LookAtStands(room);
        var spawn = headquarters.SpawnPoint;
        for (var i = 0; i < spawn.ChildCount; i++)
        {
            var child = spawn.GetChild(i).GameObject;
            if (child.ActiveInHierarchy && child.GetComponent<PlayerService>() is not null) SeeSelf(child);
        }
        foreach (var pad in _pads)
        {
            if (!pad.GameObject.ActiveInHierarchy || !pad.PricePanel.ActiveInHierarchy) continue;
            if (!int.TryParse(pad.BuyZoneView.PriceText.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var price)) continue;
            _things.Add(new Thing(ThingKind.BuyPad, IdOf(pad.GameObject), pad.Transform.Position) { Price = price, Currency = Currency.Dollar });
        }
        for (var rank = 0; rank < _takePads.Count; rank++)
        {
            // The weapon on the table tells a blade from a gun, and how strong it is (the tables come in unlock order).
            var pad = _takePads[rank];
            if (pad.GameObject.ActiveInHierarchy) _things.Add(new Thing(ThingKind.TakePad, IdOf(pad.GameObject), pad.Transform.Position) { IsMelee = IsBlade(pad.ItemType), Rank = rank });
        }
        foreach (var unlocker in _unlockers)
        {
            if (!unlocker.GameObject.ActiveInHierarchy) continue;
            var portal = unlocker.LevelPortal;
            _things.Add(new Thing(ThingKind.Portal, IdOf(portal.GameObject), portal.Transform.Position) { IsOpen = portal.IsOpen, Family = portal.PortalIndex });
            var panel = unlocker.PortalPanel;
            if (panel is null || !panel.GameObject.ActiveInHierarchy) continue;
            if (!int.TryParse(panel.PriceText.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var price)) continue;
            _things.Add(new Thing(ThingKind.PortalForSale, IdOf(unlocker.GameObject), unlocker.Transform.Position) { Price = price, Currency = Currency.Crystal, Family = portal.PortalIndex });
        }
    }

    private void LookAtLevel(Transform levelParent)
    {
        var level = FindShownLevel(levelParent);
        if (level != _level)
        {
            _level = level;
            _rooms.Clear();
            _roomsRead.Clear();
            _doorways.Clear();
            if (level is not null) LevelCount++;
            level?.GameObject.GetComponentsInChildren(_rooms, includeInactive: true);
        }
        if (level is null) return;
        // Rooms appear when the level's build is done, a moment after the level object.
        if (_rooms.Count == 0) level.GameObject.GetComponentsInChildren(_rooms, includeInactive: true);
        foreach (var room in _rooms)
        {
            if (!room.IsAlive || !room.GameObject.ActiveInHierarchy) continue;
            if (_roomsRead.Add(room)) ReadFloor(room);
            LookAtElements(room.ActiveElements);
        }
        _things.AddRange(_doorways);
    }

    private static Flow.Level? FindShownLevel(Transform levelParent)
    {
        for (var i = 0; i < levelParent.ChildCount; i++)
        {
            var child = levelParent.GetChild(i).GameObject;
            if (child.IsAlive && !child.IsDestroyQueued && child.ActiveInHierarchy && child.GetComponent<Flow.Level>() is { } level) return level;
        }
        return null;
    }

    private void ReadFloor(Room room)
    {
        var squares = room.StaticElements;
        for (var i = 0; i < squares.ChildCount; i++)
        {
            var squad = squares.GetChild(i).GameObject.GetComponent<Squad>();
            if (squad is null) continue;
            var walls = 0;
            for (var side = 0; side < 4; side++)
            {
                if (IsVisibleWall(squad.SquadWalls[side])) walls |= 1 << side;
            }
            _newFloor.Add((Cell.Of(squad.Transform.Position + Constants.Variables.SQUAD_OFFSET), walls));
        }
        // Doorways stand in the walls, with the floor and walls they open: seen once with the room.
        _sillBuffer.Clear();
        squares.GameObject.GetComponentsInChildren(_sillBuffer, includeInactive: true);
        foreach (var sill in _sillBuffer)
        {
            var go = sill.GameObject;
            // A doorway stands square in its wall; turned a quarter, the wall runs along z and the way through along x.
            _doorways.Add(new Thing(ThingKind.Doorway, IdOf(go), go.Transform.Position) { AcrossX = MathF.Abs(go.Transform.Forward.X) > 0.7f });
        }
    }

    // A doorway leaves its wall standing but hides it: what shows is the gap.
    private static bool IsVisibleWall(GameObject? wall) =>
        wall is not null && wall.ActiveInHierarchy && wall.GetComponent<MeshRenderer>() is { Enabled: true };

    private void LookAtElements(Transform elements)
    {
        for (var i = 0; i < elements.ChildCount; i++)
        {
            var child = elements.GetChild(i).GameObject;
            if (!child.ActiveInHierarchy) continue;
            var element = child.GetComponent<Element>();
            if (element is null) continue;
            if (element.type == Element.Type.Player)
            {
                SeeSelf(child);
                continue;
            }
            LookAtElement(element);
        }
    }

    private void LookAtDroppedItems(Transform items)
    {
        for (var i = 0; i < items.ChildCount; i++)
        {
            var child = items.GetChild(i).GameObject;
            // Only what lies on the floor: a flying item is out of reach until it lands.
            if (!child.ActiveInHierarchy || child.Layer != Constants.Layers.Item) continue;
            if (child.GetComponent<Element>() is { } element) LookAtElement(element);
        }
    }

    private void LookAtElement(Element element)
    {
        var kind = KindOf(element.type);
        if (kind is not { } k) return;
        var go = element.GameObject;
        var thing = new Thing(k, IdOf(go), go.Transform.Position);
        switch (k)
        {
            // A fallen enemy lies dark on the floor, off the fighters' layer.
            case ThingKind.Enemy when go.Layer != Constants.Layers.Enemy:
                return;
            // Items in the room lie still; one that flies has left the floor.
            case ThingKind.Money or ThingKind.HealthPack or ThingKind.Ammo or ThingKind.Weapon when go.Layer != Constants.Layers.Item:
                return;
            case ThingKind.Portal when go.GetComponent<LevelPortal>() is { } portal:
                thing = thing with { IsOpen = portal.IsOpen, Family = portal.PortalIndex };
                break;
            case ThingKind.Chest when go.GetComponent<Chest>() is { } chest:
                thing = thing with { IsOpen = chest.ChestAnimator.IsOpen };
                break;
            case ThingKind.Bomb when go.GetComponent<Bomb>() is { } bomb:
                thing = thing with { IsLit = bomb.IsLit && !bomb.HasExploded, IsSpent = bomb.HasExploded };
                break;
            // Doorways are seen with their walls.
            case ThingKind.Doorway:
                return;
        }
        _things.Add(thing);
    }

    private static bool IsBlade(Element.Type item) => item is >= Element.Type.ItemFists and <= Element.Type.ItemWakizashi;

    /// <summary>What an element looks like to a player, by its kind; null for what shows nothing to act on.</summary>
    public static ThingKind? KindOf(Element.Type type) => type switch
    {
        Element.Type.Sill => ThingKind.Doorway,
        Element.Type.LevelPortal => ThingKind.Portal,
        Element.Type.Chest01 or Element.Type.Chest02 or Element.Type.Chest03 or Element.Type.Chest04 or Element.Type.Chest05 => ThingKind.Chest,
        >= Element.Type.EnemyBase and <= Element.Type.EnemyQuadRocketLauncher => ThingKind.Enemy,
        _ when Element.IsBoss(type) => ThingKind.Enemy,
        Element.Type.ItemDollarPack01 => ThingKind.Money,
        Element.Type.Health01 or Element.Type.Health02 => ThingKind.HealthPack,
        Element.Type.ItemFullAmmo => ThingKind.Ammo,
        Element.Type.ItemFists or (>= Element.Type.ItemKnife01 and <= Element.Type.ItemQuadRocketLauncher) => ThingKind.Weapon,
        Element.Type.Bomb01 => ThingKind.Bomb,
        _ => null,
    };

    private void LookAtCanvas(MainCanvas canvas)
    {
        Dollars = ReadCounter(canvas.GameStat.DollarText);
        Crystals = ReadCounter(canvas.GameStat.CrystalText);
        GunAmmo = canvas.WeaponSwitchingService.RangeWeapon is { } gun ? ReadCounter(gun.AmmoText) : -1;
        Health = -1f;
        if (_body is not null)
        {
            _barBuffer.Clear();
            CollectShown(canvas.Transform, _barBuffer);
            foreach (var bar in _barBuffer)
            {
                // The bar that floats over the character.
                if (bar.Health is not { } health) continue;
                if (health.GameObject == _body) Health = bar.ForegroundImage.FillAmount;
                else SeeHealthBar(health.GameObject, bar.ForegroundImage.FillAmount);
            }
        }

        _buttonBuffer.Clear();
        CollectShown(canvas.Transform, _buttonBuffer);
        var system = CanvasSystem.Of(canvas.World);
        foreach (var button in _buttonBuffer)
        {
            if (!button.IsInteractable) continue;
            // Only a button on top at its own middle can be pressed: nothing covers it and it lies on the screen.
            if (!ReferenceEquals(system.HitTest(button.RectTransform.CanvasRect.Center), button)) continue;
            if (ButtonKindOf(button) is { } kind) _buttons.Add(new SeenButton(kind, button));
        }
    }

    /// <summary>The components of type <typeparamref name="T"/> on active objects of the tree, depth first.</summary>
    // PERF: walked every frame over the canvas; index loops, so the walk itself allocates nothing.
    private static void CollectShown<T>(Transform transform, List<T> into) where T : class
    {
        var go = transform.GameObject;
        if (!go.ActiveInHierarchy) return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && components[i].IsAlive) into.Add(match);
        }
        for (var i = 0; i < transform.ChildCount; i++) CollectShown(transform.GetChild(i), into);
    }

    private static int ReadCounter(Text counter) =>
        counter.IsActiveAndEnabled && int.TryParse(counter.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : -1;

    // What a button is for, by the panel it belongs to (its place and wording on the screen).
    private static ButtonKind? ButtonKindOf(Button button) =>
        button.GetComponentInParent<ResultScreenNextButtonUI>() is not null ? ButtonKind.Next
        : button.GetComponentInParent<ResultScreenRestartButtonUI>() is not null ? ButtonKind.Restart
        : button.GetComponentInParent<BuyButtonUI>() is not null ? ButtonKind.BuyPortal
        : button.GetComponentInParent<WeaponButtonUI>() is { } weapon && !weapon.AmmoPanel.ActiveInHierarchy ? ButtonKind.MeleeWeapon
        : null;

    /// <summary>Notes the fill of the health bar over an enemy.</summary>
    private void SeeHealthBar(GameObject body, float fill)
    {
        if (!_ids.TryGetValue(body, out var boxed)) return;
        var id = (int)boxed;
        for (var i = 0; i < _things.Count; i++)
        {
            if (_things[i].Id != id || _things[i].Kind != ThingKind.Enemy) continue;
            _things[i] = _things[i] with { HealthFill = fill };
            return;
        }
    }

    private int IdOf(GameObject go)
    {
        if (_ids.TryGetValue(go, out var boxed)) return (int)boxed;
        var id = ++_nextId;
        _ids.Add(go, id);
        return id;
    }
}
