using Roomrise.Engine.Injection;

namespace Roomrise.Flow;

/// <summary>The levels of one portal family.</summary>
public sealed class LevelsStorage(string name, IReadOnlyList<ITemplate<Level>> levels)
{
    private readonly IReadOnlyList<ITemplate<Level>> _levels = levels;

    /// <summary>The family's name in content (its folder under content/levels).</summary>
    public string Name { get; } = name;

    public int Count => _levels.Count;

    /// <summary>The level at <paramref name="index"/>, wrapping around the family.</summary>
    public ITemplate<Level> GetLevel(int index) => _levels[index % Count];

    public IReadOnlyList<ITemplate<Level>> Levels => _levels;
}
