namespace Roomrise.Level;

/// <summary>
/// "Room 0", "Room 1", …: the names of a level's rooms in order of creation, made once for the whole game rather than
/// for every room of every build.
/// </summary>
internal static class RoomNames
{
    private static readonly List<string> Names = [];
    private static readonly Lock Gate = new();

    public static string Of(int index)
    {
        lock (Gate)
        {
            while (Names.Count <= index) Names.Add($"Room {Names.Count}");
            return Names[index];
        }
    }
}
