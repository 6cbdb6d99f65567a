using System.Numerics;
using Roomrise.Engine.Diagnostics;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Storage;
using Roomrise.Framework;

namespace Roomrise.Hq;

/// <summary>
/// The headquarters room: the row of market tables, whose order is the order in which they unlock, and the portal
/// unlockers. It sets them all up once and refreshes them when the player's purchases change what they show.
/// </summary>
public sealed class MainRoom : Component
{
    private LockedStorage _lockedStorage = null!;
    private MarketTable[] _marketTables = [];
    private PortalUnlocker[] _portalUnlockers = [];
    private bool _wasInit;
    private GameStorage _gameStorage = null!;
    private IKeyValueStore _store = null!;

    public LockedStorage LockedStorage => _lockedStorage;
    public IReadOnlyList<MarketTable> MarketTables => _marketTables;
    public IReadOnlyList<PortalUnlocker> PortalUnlockers => _portalUnlockers;

    /// <summary>Sets the authored references, as a designer would in the editor.</summary>
    public void Assign(LockedStorage lockedStorage, MarketTable[] marketTables, PortalUnlocker[] portalUnlockers)
    {
        _lockedStorage = lockedStorage;
        _marketTables = marketTables;
        _portalUnlockers = portalUnlockers;
    }

    public void Construct(GameStorage gameStorage, IKeyValueStore store)
    {
        _gameStorage = gameStorage;
        _store = store;
    }

    /// <summary>Sets up every table and every unlocker; only the first call acts.</summary>
    public void Init()
    {
        if (_wasInit) return;
        _wasInit = true;
        var lockedItems = _lockedStorage.LockedItems;
        if (lockedItems.Count != _marketTables.Length)
        {
            Logger.LogWarning("Main Room: storage.LockedItems.Length != tables.Length");
        }
        else
        {
            for (var i = 0; i < _marketTables.Length; i++) _marketTables[i].Init(i, lockedItems[i].Type, _lockedStorage, this);
        }
        foreach (var unlocker in _portalUnlockers) unlocker.Init(this);
    }

    /// <summary>The take pads follow the carried weapons, which a level can change (a weapon picked up there).</summary>
    public void RefreshTakeZones()
    {
        foreach (var table in _marketTables) table.RefreshTakeZone();
    }

    /// <summary>Raised after the tables or the portals were refreshed: what the hall shows may have changed.</summary>
    public event Action? ShownChanged;

    /// <summary>
    /// The world boxes of everything the hall holds for the player: each table with its item and pads, each portal
    /// with its frame and threshold (what shows now: a table or portal not yet offered is hidden). Empty when nothing shows.
    /// </summary>
    public IReadOnlyList<Bounds> ContentPieces()
    {
        var pieces = new List<Bounds>();
        void Hold(GameObject holder)
        {
            foreach (var renderer in holder.GetComponentsInChildren<MeshRenderer>())
            {
                var bounds = renderer.WorldBounds;
                pieces.Add(new Bounds(bounds.Min, bounds.Max));
            }
        }
        foreach (var table in _marketTables) Hold(table.GameObject);
        foreach (var unlocker in _portalUnlockers) Hold(unlocker.GameObject);
        return pieces;
    }

    public void RefreshRoomTables()
    {
        foreach (var table in _marketTables) table.Refresh();
        ShownChanged?.Invoke();
    }

    public void RefreshPortalUnlockers()
    {
        RecoverOpenedPortals();
        foreach (var unlocker in _portalUnlockers) unlocker.Refresh();
        ShownChanged?.Invoke();
    }

    /// <summary>The player leaves for a level: no portal's price or buy button stays on the screen.</summary>
    public void HidePortalOffers()
    {
        foreach (var unlocker in _portalUnlockers) unlocker.HideOffer();
    }

    // A bought-portals list that cannot be read is kept aside once, and the portals start as in a new game.
    private void RecoverOpenedPortals()
    {
        var text = _gameStorage.OpenedPortals.Value;
        if (OpenedPortalsText.TryParse(text, out _, out var problem))
        {
            if (OpenedPortalsText.TryTidy(text, out var tidy, out var broken))
                StoredTextRecovery.KeepRepaired(_gameStorage.OpenedPortals, _store, "Bought portals", broken, tidy);
            return;
        }
        StoredTextRecovery.KeepUnreadable(_gameStorage.OpenedPortals, _store, "Bought portals", problem);
    }
}
