namespace Roomrise.Engine.Scene;

internal static class SceneLists
{
    /// <summary>
    /// Removes an item that is in the list once, searching from the end, and keeps the order of the rest.
    /// PERF: the item leaving is most often among the last added (an object made under a parent joins the roots and
    /// leaves them at once; a level's newest objects are re-parented soon after they are made), so a long list of
    /// roots or siblings is seldom scanned from its start.
    /// </summary>
    public static void RemoveLastMatch<T>(this List<T> list, T item) where T : class
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list.RemoveAt(i);
            return;
        }
    }
}
