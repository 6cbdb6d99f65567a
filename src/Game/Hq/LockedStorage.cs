using Roomrise.Framework;
using Roomrise.Level;

namespace Roomrise.Hq;

/// <summary>The weapon of every market table, in table order, which is also the order in which the tables unlock.</summary>
public sealed record LockedStorage : ICheckedConfig
{
    public const string FileName = "market-tables.json";

    public required IReadOnlyList<LockedItem> LockedItems { get; init; }

    public IEnumerable<ConfigProblem> Check()
    {
        var seen = new HashSet<Element.Type>();
        for (var i = 0; i < LockedItems.Count; i++)
        {
            var type = LockedItems[i].Type;
            var at = $"{nameof(LockedItems)}[{i}].{nameof(LockedItem.Type)}";
            // The fists are owned from the start and have no table; every table sells a weapon item.
            if (type is < Element.Type.ItemKnife01 or > Element.Type.ItemQuadRocketLauncher) yield return new(at, $"{type} is not a weapon item a table can sell");
            else if (!seen.Add(type)) yield return new(at, $"{type} is sold by an earlier table already");
        }
    }
}

/// <summary>One market table's weapon.</summary>
public sealed record LockedItem(Element.Type Type);
