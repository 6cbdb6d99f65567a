using Roomrise.Engine.Devices;

namespace Roomrise.Fx;

/// <summary>The feedback gameplay asks for on its events; each one is a haptic pulse of a fixed kind.</summary>
public sealed class FXService(VFXPlayService vfxPlayService, HapticService haptic)
{
    // Kept for effects that go with the pulses; the operations below need only the haptics.
    private readonly VFXPlayService _vfxPlayService = vfxPlayService;
    private readonly HapticService _haptic = haptic;

    /// <summary>Every item the player takes.</summary>
    public void PlayTakeItemFX() => _haptic.Haptic(HapticKind.LightImpact);

    /// <summary>Every payment step of a buy zone.</summary>
    public void PlaySendCurrencyFX() => _haptic.Haptic(HapticKind.LightImpact);

    /// <summary>Every blow the player deals.</summary>
    public void PlayAttackFX() => _haptic.Haptic(HapticKind.HeavyImpact);

    /// <summary>Every change of the player's health, damage and healing alike, and the end of it.</summary>
    public void PlayGetDamageFX() => _haptic.Haptic(HapticKind.Warning);

    /// <summary>Death feedback; no event of the game plays it yet.</summary>
    public void PlayDeadFX() => _haptic.Haptic(HapticKind.Failure);
}
