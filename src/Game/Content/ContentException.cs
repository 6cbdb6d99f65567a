namespace Roomrise.Content;

/// <summary>One thing wrong with a content file: the file, the field (a JSON path such as <c>weapons[3].fireRate</c>) and what is wrong.</summary>
public sealed record ContentProblem(string File, string Field, string Message)
{
    public override string ToString() => Field.Length == 0 ? $"{File}: {Message}" : $"{File}: {Field}: {Message}";
}

/// <summary>Content that cannot be used; it lists every problem found, each naming its file and field.</summary>
public sealed class ContentException(IReadOnlyList<ContentProblem> problems)
    : Exception(string.Join(Environment.NewLine, problems))
{
    public IReadOnlyList<ContentProblem> Problems { get; } = problems;

    public ContentException(string file, string field, string message) : this([new ContentProblem(file, field, message)]) { }
}
