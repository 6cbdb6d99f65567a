using Roomrise.Engine.Diagnostics;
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

    public void RefreshRoomTables()
    {
        foreach (var table in _marketTables) table.Refresh();
    }

    public void RefreshPortalUnlockers()
    {
        RecoverOpenedPortals();
        foreach (var unlocker in _portalUnlockers) unlocker.Refresh();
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
