/*
 * Holds the look of each effect kind and the places where built-in effects sit, and checks both.
 * Load goes through Problems, which reads the file and runs Check on it, and then throws if
 * anything was found; a caller that wants the list instead calls Problems directly.
 * CreateTemplates relies on the one-look-per-kind rule that Check enforces, so it belongs after a
 * clean check.
 */
using Roomrise.Framework;
using Roomrise.Fx;

namespace Roomrise.Content;

/// <summary>The effects file: one look per effect kind.</summary>
public sealed record EffectsFile
{
    public const string FileName = "effects.json";

    /// <summary>
    /// Rows may stand in any order, since CreateTemplates sorts them by kind. Index and kind value
    /// agree only if each kind has exactly one row and the enumeration runs 0, 1, 2 and on without
    /// gaps.
    /// </summary>
    public required IReadOnlyList<EffectLook> Effects { get; init; }

    /// <summary>Where the effects built into items, chests, bombs and guns sit on them.</summary>
    public required EffectMounts Mounts { get; init; }

    /// <summary>The template of each kind at the index of its value, as the effect player wants them.</summary>
    public IReadOnlyList<EffectTemplate> CreateTemplates() =>
        [.. Effects.OrderBy(e => (int)e.Kind).Select(e => new EffectTemplate(e))];

    /// <summary>Loads and checks the shipped effects; every problem is reported at once.</summary>
    public static EffectsFile Load(string contentRoot)
    {
        var problems = Problems(contentRoot, out var file);
        ContentChecks.ThrowIfAny(problems);
        // Relies on TryLoad having added a problem whenever it gives no file, so that the line
        // above has already thrown.
        return file!;
    }

    /// <summary>
    /// The file comes back non-null even when Check finds faults in it, so callers must look at the
    /// list before trusting the values; it is null only when loading failed.
    /// </summary>
    public static IReadOnlyList<ConfigException> Problems(string contentRoot, out EffectsFile? file)
    {
        var path = Path.Combine(contentRoot, "config", FileName);
        var problems = new List<ConfigException>();
        file = ContentChecks.TryLoad<EffectsFile>(path, problems);
        if (file is not null) ContentChecks.Add(problems, path, file.Check());
        return problems;
    }

    public IEnumerable<ConfigProblem> Check()
    {
        var seen = new HashSet<VFXPlayService.EffectType>();
        for (var i = 0; i < Effects.Count; i++)
        {
            var effect = Effects[i];
            var at = $"Effects[{i}]";
            // An undefined kind is never added to seen. A repeated kind is reported at its later
            // row, and the first row still counts as that kind's look.
            if (!Enum.IsDefined(effect.Kind)) yield return new($"{at}.Kind", $"{(int)effect.Kind} is not an effect kind");
            else if (!seen.Add(effect.Kind)) yield return new($"{at}.Kind", $"{effect.Kind} has a look already");
            // Written as a negated comparison so that NaN is rejected too; "Duration <= 0" would
            // let it through.
            if (!(effect.Duration > 0f)) yield return new($"{at}.Duration", "must be more than 0 seconds");
            if (effect.Count < 1) yield return new($"{at}.Count", "must be at least 1");
            if (!(effect.Size > 0f)) yield return new($"{at}.Size", "must be more than 0");
            if (effect.Speed < 0f) yield return new($"{at}.Speed", "must not be negative");
        }
        // Runs after the rows because seen must be complete. A missing kind has no row to point
        // at, so the problem names the whole list.
        foreach (var kind in Enum.GetValues<VFXPlayService.EffectType>())
        {
            if (!seen.Contains(kind)) yield return new("Effects", $"has no look for {kind}");
        }
        foreach (var (name, mount) in MountsByName())
        {
            var offset = mount.Offset;
            // Further off than this an effect reads as belonging to something else.
            if (!(offset.Length() <= MaximumMountDistance)) yield return new($"Mounts.{name}.Offset", $"{offset} is more than {MaximumMountDistance} units from its thing");
            // One test covers three angles: a NaN or infinity in any of them leaves the sum
            // non-finite, even when opposite infinities meet.
            if (!float.IsFinite(mount.Rotation.X + mount.Rotation.Y + mount.Rotation.Z)) yield return new($"Mounts.{name}.Rotation", "must be three finite angles in degrees");
        }
    }

    /// <summary>
    /// An offset of exactly this length passes. For example (1.5, 1.5, 0) is about 2.12 long and is
    /// rejected, as is an offset containing NaN.
    /// </summary>
    private const float MaximumMountDistance = 2f;

    /// <summary>
    /// Pairs each mount with its property name, which Check puts into the field path. A mount added
    /// to EffectMounts is checked only once it is also yielded here.
    /// </summary>
    private IEnumerable<(string Name, EffectMount Mount)> MountsByName()
    {
        yield return (nameof(EffectMounts.ItemShine), Mounts.ItemShine);
        yield return (nameof(EffectMounts.ItemShopGlow), Mounts.ItemShopGlow);
        yield return (nameof(EffectMounts.ChestBurst), Mounts.ChestBurst);
        yield return (nameof(EffectMounts.BombFuseSparks), Mounts.BombFuseSparks);
        yield return (nameof(EffectMounts.BombBlast), Mounts.BombBlast);
        yield return (nameof(EffectMounts.MuzzleFlash), Mounts.MuzzleFlash);
    }
}
