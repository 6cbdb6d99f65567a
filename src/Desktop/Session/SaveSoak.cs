using System.Text.Json;
using Roomrise.Engine.Scene;
using Roomrise.Flow;
using Roomrise.Framework;
using Roomrise.Hq;
using Roomrise.Level;

namespace Roomrise.Desktop.Session;

/// <summary>
/// A test aid (<c>--save-soak</c>): every frame plays one step of a fixed sequence of progress writes through the
/// game's own storage properties, wallet and owned-items repository, as a long session of play would. Each step is
/// numbered by the stage it finishes, so a run started again on the same save carries on where the last one stopped.
/// A crash test kills the game at random moments during these writes and checks the save after each restart.
/// </summary>
public sealed class SaveSoak : Component
{
    private static readonly Element.Type[] Weapons =
    [
        Element.Type.ItemKnife01, Element.Type.ItemPistol01, Element.Type.ItemAxe, Element.Type.ItemRifle01,
        Element.Type.ItemKatana, Element.Type.ItemShotgun01, Element.Type.ItemCrossbow, Element.Type.ItemHarpoon,
    ];

    private static readonly int[] ZoneIds = [38, 42, 53, 61, 64];
    private const int PortalCount = 6;

    private GameStorage _storage = null!;
    private Wallet _wallet = null!;
    private OpenItemsRepository _items = null!;

    public static SaveSoak Attach(GameSession session)
    {
        var soak = new GameObject(session.World, "SaveSoak").AddComponent<SaveSoak>();
        var container = session.Scene.Container;
        soak._storage = container.Resolve<GameStorage>();
        soak._wallet = container.Resolve<Wallet>();
        soak._items = container.Resolve<OpenItemsRepository>();
        return soak;
    }

    protected override void Update() => PlayStep(_storage.CurrentStage.Value + 1);

    /// <summary>The writes of step <paramref name="step"/>, ending with the stage (and every other step a win).</summary>
    private void PlayStep(int step)
    {
        if (!_storage.WasTutorial.Value) _storage.WasTutorial.Value = true;
        _wallet.AddCurrency(Wallet.Currency.Dollar, 5 + step % 11);
        if (step % 3 == 0) _wallet.AddCurrency(Wallet.Currency.Crystall, 1);
        if (step % 5 == 0 && _wallet.HasEnough(Wallet.Currency.Dollar, 20)) _wallet.WithdrawMoney(Wallet.Currency.Dollar, 20);
        if (step % 4 == 0) BuyOrUpgrade(Weapons[step / 4 % Weapons.Length]);
        if (step % 6 == 0) _storage.BuyZonePrices.Value = BuyZoneText(step);
        if (step % 10 == 0) _storage.OpenedPortals.Value = PortalText(step);
        _storage.CurrentStage.Value += 1;
        if (step % 2 == 0) _storage.CurrentWinNumber.Value += 1;
    }

    private void BuyOrUpgrade(Element.Type weapon)
    {
        if (_items.HasItem(weapon)) _items.SaveItemLevelToContainer(weapon);
        else _items.SaveItemToContainer(_items.CreateItemData(weapon, 0, true));
        if (weapon is Element.Type.ItemPistol01 or Element.Type.ItemRifle01 or Element.Type.ItemShotgun01 or Element.Type.ItemCrossbow or Element.Type.ItemHarpoon)
            _items.SaveCurrentRangeWeapon(weapon);
        else
            _items.SaveCurrentMeleeWeapon(weapon);
    }

    // The buy zones' format: ids in the order first paid into, each with its remaining price.
    private static string BuyZoneText(int step)
    {
        var zones = Math.Min(ZoneIds.Length, 1 + step / 6 % 7);
        var prices = Enumerable.Range(0, zones).Select(i => Math.Max(0, 900 - (step * 7 + i * 130) % 1000)).ToArray();
        return JsonSerializer.Serialize(new { D = new { keyData = ZoneIds[..zones], valueData = prices } });
    }

    // The bought portals' format: ids from 1, each followed by a comma.
    private static string PortalText(int step) =>
        string.Concat(Enumerable.Range(1, Math.Min(PortalCount, step / 10)).Select(id => $"{id},"));
}
