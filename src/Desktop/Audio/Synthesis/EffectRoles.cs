namespace Roomrise.Desktop.Audio.Synthesis;

/// <summary>What an effect tells the player, which sets how loud it is.</summary>
public enum EffectRole
{
    /// <summary>Hits, shots, impacts, blasts: heard all through a fight, so they must cut through.</summary>
    Combat,

    /// <summary>Coins, health, payment ticks: frequent, small, under the fight.</summary>
    PickUp,

    /// <summary>Purchases, chests, portals, the level's end: rare moments that may stand out.</summary>
    Reward,
}

/// <summary>
/// The mix, in integrated loudness. Combat sits 2 LU under the rewards: a fight is heard as clearly as a jingle.
/// Pick-ups sit under both, and the music under everything by <see cref="MusicMargin"/>, so that it never masks
/// what the player needs to hear.
/// </summary>
public static class EffectRoles
{
    public const double RewardLoudness = -16;
    public const double CombatLoudness = -18;
    public const double PickUpLoudness = -20;

    /// <summary>How far the music loops sit under the combat sounds.</summary>
    public const double MusicMargin = 8;

    public const double MusicLoudness = CombatLoudness - MusicMargin;

    public static double TargetLoudness(EffectRole role) => role switch
    {
        EffectRole.Combat => CombatLoudness,
        EffectRole.PickUp => PickUpLoudness,
        EffectRole.Reward => RewardLoudness,
        _ => throw new ArgumentOutOfRangeException(nameof(role), role, null),
    };
}
