namespace Roomrise.Level;

/// <summary>Something wrong with level content: the file, the pixel when there is one, and why.</summary>
public sealed record LevelProblem(string File, int? X, int? Y, string Reason)
{
    public static LevelProblem InFile(string file, string reason) => new(file, null, null, reason);

    public static LevelProblem AtPixel(string file, int x, int y, string reason) => new(file, x, y, reason);

    public override string ToString() => X is { } x && Y is { } y ? $"{File} pixel ({x}, {y}): {Reason}" : $"{File}: {Reason}";
}

/// <summary>Level content that cannot be built; nothing of the level is built.</summary>
public sealed class LevelContentException(IReadOnlyList<LevelProblem> problems)
    : Exception("The level cannot be built:" + string.Concat(problems.Select(p => Environment.NewLine + "  " + p)))
{
    public IReadOnlyList<LevelProblem> Problems { get; } = problems;
}
