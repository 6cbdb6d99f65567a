using System.Globalization;
using System.Text;
using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Replay;

/// <summary>
/// Names an object by where it sits in the world, "Canvas#2/Result#0/Next#1" (each object's name and its index among
/// its siblings), so a replay can find the same object again in a world built the same way.
/// </summary>
public static class ObjectPath
{
    public static string Of(GameObject gameObject)
    {
        var parts = new List<string>();
        for (var t = gameObject.Transform; t is not null; t = t.Parent)
            parts.Add(t.GameObject.Name + "#" + t.GetSiblingIndex().ToString(CultureInfo.InvariantCulture));
        parts.Reverse();
        return new StringBuilder().AppendJoin('/', parts).ToString();
    }

    /// <summary>The object at <paramref name="path"/>; null when the world holds no such object there.</summary>
    public static GameObject? Find(World world, string path)
    {
        IReadOnlyList<Transform> level = [.. world.Roots.Select(r => r.Transform)];
        GameObject? found = null;
        foreach (var part in path.Split('/'))
        {
            var hash = part.LastIndexOf('#');
            if (hash < 0 || !int.TryParse(part.AsSpan(hash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var index)) return null;
            if (index >= level.Count || level[index].GameObject.Name != part[..hash]) return null;
            found = level[index].GameObject;
            level = level[index].Children;
        }
        return found;
    }
}
