/*
 * Checks which haptic pulse each FXService feedback gives and that the stored haptic switch
 * governs it. Create builds the service by hand on a loaded storage and a recording device. The
 * feedback methods are listed by name in Operations and called by reflection, so the same table
 * serves the tests with haptics on and off.
 */
using Roomrise.Engine.Devices;
using Roomrise.Engine.Scene;
using Roomrise.Framework;
using Roomrise.Fx;
using Roomrise.Game.Tests.Support;

namespace Roomrise.Game.Tests.Fx;

public sealed class FeedbackTests
{
    private static (FXService Fx, RecordingHapticDevice Device, GameStorage Storage, World World) Create(bool hapticOn)
    {
        var world = new World();
        var store = new RecordingStore();
        // Written before Load, which is what carries the switch into the storage; the caller
        // disposes the returned world.
        store.SetInt("HAPTIC", hapticOn ? 1 : 0);
        var storage = new GameObject(world, "storage").AddComponent<GameStorage>();
        storage.Construct(store);
        storage.Load();
        var device = new RecordingHapticDevice();
        var vfx = new GameObject(world, "vfx").AddComponent<VFXPlayService>();
        return (new FXService(vfx, new HapticService(storage, device)), device, storage, world);
    }

    public static TheoryData<string, HapticKind> Operations => new()
    {
        { nameof(FXService.PlayTakeItemFX), HapticKind.LightImpact },
        { nameof(FXService.PlaySendCurrencyFX), HapticKind.LightImpact },
        { nameof(FXService.PlayAttackFX), HapticKind.HeavyImpact },
        { nameof(FXService.PlayGetDamageFX), HapticKind.Warning },
        { nameof(FXService.PlayDeadFX), HapticKind.Failure },
    };

    /// <summary>
    /// Passing null as arguments suits only methods without parameters, and a lookup by name alone
    /// needs the name to be unique among the public methods.
    /// </summary>
    private static void Invoke(FXService fx, string operation) => typeof(FXService).GetMethod(operation)!.Invoke(fx, null);

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_feedback_plays_its_haptic_kind_once_while_haptics_are_on(string operation, HapticKind kind)
    {
        var (fx, device, _, world) = Create(hapticOn: true);
        using var _w = world;
        Invoke(fx, operation);
        // Comparing the whole list catches a second pulse as well as a wrong kind.
        Assert.Equal([kind], device.Played);
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void No_feedback_pulses_while_haptics_are_off(string operation, HapticKind _)
    {
        // The expected kind in the shared table has no meaning here and is discarded.
        var (fx, device, _, world) = Create(hapticOn: false);
        using var _w = world;
        Invoke(fx, operation);
        Assert.Empty(device.Played);
    }

    [Fact]
    public void Switching_haptics_takes_effect_at_the_next_event()
    {
        var (fx, device, storage, world) = Create(hapticOn: true);
        using var _w = world;
        fx.PlayAttackFX();
        storage.Haptic.Value = false;
        fx.PlayAttackFX();
        storage.Haptic.Value = true;
        fx.PlayTakeItemFX();
        // Three feedbacks were played but two pulses remain: the attack made while the switch was
        // off is dropped, not kept for later.
        Assert.Equal([HapticKind.HeavyImpact, HapticKind.LightImpact], device.Played);
    }
}
