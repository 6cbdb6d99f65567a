using System.Globalization;
using Roomrise.Engine.Storage;

namespace Roomrise.Settings;

/// <summary>A number within bounds (volumes 0..1, the interface scale), stored as a float.</summary>
public sealed class RangeSetting(IKeyValueStore store, string key, float defaultValue, float minimum, float maximum)
    : Setting<float>(store, key, defaultValue)
{
    public float Minimum { get; } = minimum;
    public float Maximum { get; } = maximum;

    protected override bool TryRead(IKeyValueStore store, string key, out float value, out string? problem)
    {
        // NaN is never stored (stores refuse it), so reading it back means the key holds something else.
        value = store.GetFloat(key, float.NaN);
        problem = float.IsNaN(value) ? "the stored value is not a number" : null;
        return problem is null;
    }

    protected override void Write(IKeyValueStore store, string key, float value) => store.SetFloat(key, value);

    protected override string? Problem(float value) =>
        value >= Minimum && value <= Maximum ? null : $"{Describe(value)} is outside {Describe(Minimum)}..{Describe(Maximum)}";

    protected override string Describe(float value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>On or off, stored as 1 or 0.</summary>
public sealed class SwitchSetting(IKeyValueStore store, string key, bool defaultValue) : Setting<bool>(store, key, defaultValue)
{
    protected override bool TryRead(IKeyValueStore store, string key, out bool value, out string? problem)
    {
        var stored = store.GetInt(key, int.MinValue);
        value = stored == 1;
        problem = stored switch
        {
            0 or 1 => null,
            int.MinValue => "the stored value is not a whole number",
            _ => $"{stored} is neither 0 (off) nor 1 (on)",
        };
        return problem is null;
    }

    protected override void Write(IKeyValueStore store, string key, bool value) => store.SetInt(key, value ? 1 : 0);

    protected override string Describe(bool value) => value ? "on" : "off";
}

/// <summary>The frame cap, stored as frames per second (0 for uncapped).</summary>
public sealed class FrameCapSetting(IKeyValueStore store, string key, FrameCap defaultValue) : Setting<FrameCap>(store, key, defaultValue)
{
    protected override bool TryRead(IKeyValueStore store, string key, out FrameCap value, out string? problem)
    {
        var stored = store.GetInt(key, int.MinValue);
        value = (FrameCap)stored;
        problem = Enum.IsDefined(value) ? null : stored == int.MinValue
            ? "the stored value is not a whole number"
            : $"{stored} is not a frame cap (60, 120, or 0 for uncapped)";
        return problem is null;
    }

    protected override void Write(IKeyValueStore store, string key, FrameCap value) => store.SetInt(key, (int)value);

    protected override string? Problem(FrameCap value) => Enum.IsDefined(value) ? null : $"{(int)value} is not a frame cap";
}

/// <summary>
/// Where the window was and how large, stored as "x,y,width,height"; none until the window host saves one. The host
/// saves it once the player has finished moving or resizing (or at exit), not on every frame of a drag.
/// </summary>
public sealed class WindowPlacementSetting(IKeyValueStore store, string key) : Setting<WindowPlacement?>(store, key, null)
{
    protected override bool TryRead(IKeyValueStore store, string key, out WindowPlacement? value, out string? problem)
    {
        var stored = store.GetString(key, "");
        value = WindowPlacement.TryParse(stored, out var placement) ? placement : null;
        problem = value is null ? $"'{stored}' is not a window placement (x,y,width,height)" : null;
        return value is not null;
    }

    protected override void Write(IKeyValueStore store, string key, WindowPlacement? value)
    {
        if (value is { } placement) store.SetString(key, placement.ToString());
        else store.DeleteKey(key);
    }

    protected override string? Problem(WindowPlacement? value) => value?.Problem;
}
