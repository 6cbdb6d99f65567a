/*
 * Builds the plain services through a real container, from a recording store, a recording haptic
 * device and two scene components. One call on each of three services then has to reach the device
 * or the store, which shows that their dependencies were wired.
 */
using Roomrise.Actors;
using Roomrise.Engine.Devices;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Storage;
using Roomrise.Flow;
using Roomrise.Framework;
using Roomrise.Fx;
using Roomrise.Game.Tests.Support;
using Roomrise.Progress;

namespace Roomrise.Game.Tests.Fx;

public sealed class ContainerConstructionTests
{
    [Fact]
    public void The_plain_services_are_made_by_the_container_from_the_scene_and_the_devices()
    {
        using var world = new World();
        var store = new RecordingStore();
        var storage = new GameObject(world, "storage").AddComponent<GameStorage>();
        var vfx = new GameObject(world, "vfx").AddComponent<VFXPlayService>();
        var device = new RecordingHapticDevice();
        using var container = new ContainerBuilder()
            .BindInstance<IKeyValueStore>(store)
            .BindInstance(storage)
            .BindInstance(vfx)
            .BindInstance<IHapticDevice>(device)
            .BindSingle<Wallet>()
            .BindSingle<OpenItemsRepository>()
            .BindSingle<FightService>()
            .BindSingle<HapticService>()
            .BindSingle<FXService>()
            .Build();
        // Nothing here calls Construct on the storage, so its store has to come from the
        // container; loading therefore waits until after Build.
        storage.Load();

        container.Resolve<FXService>().PlayAttackFX();
        container.Resolve<Wallet>().AddCurrency(Wallet.Currency.Dollar, 5);
        container.Resolve<OpenItemsRepository>().SaveCurrentMeleeWeapon(Roomrise.Level.Element.Type.ItemKnife01);

        // The store holds no haptic setting, so the pulse relies on the default being on.
        Assert.Equal([HapticKind.HeavyImpact], device.Played);
        Assert.Equal(5, store.GetInt("MONEYAMOUNT"));
        // The weapon is saved as a number inside JSON. Only the beginning is compared, so fields
        // after it may change freely.
        Assert.StartsWith("{\"MeleeWeaponType\":38", store.GetString("OPENEDITEMS"));
    }
}
