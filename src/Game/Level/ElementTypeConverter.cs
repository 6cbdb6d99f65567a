using Roomrise.Engine.Injection;
using Roomrise.Engine.Scene;

namespace Roomrise.Level;

/// <summary>The scene's table from element type to the template that builds it.</summary>
public sealed class ElementTypeConverter(IReadOnlyList<ElementTypeConverter.ElementData> elementsData) : Component
{
    private IReadOnlyList<ElementData> _elementsData = elementsData;

    public ElementTypeConverter() : this([]) { }

    public IReadOnlyList<ElementData> ElementsData => _elementsData;

    /// <summary>Sets the authored table; records are searched in this order.</summary>
    public void Assign(IReadOnlyList<ElementData> elementsData) => _elementsData = elementsData;

    /// <summary>The template of the first record that lists <paramref name="type"/>, or null when none does.</summary>
    public ITemplate<Element>? GetElementTemplate(Element.Type type)
    {
        // PERF: by index, as the lists are interfaces and a level asks once for every element pixel it checks and builds.
        for (var i = 0; i < _elementsData.Count; i++)
        {
            var data = _elementsData[i];
            for (var j = 0; j < data.Types.Count; j++)
            {
                if (data.Types[j] == type) return data.ElementTemplate;
            }
        }
        return null;
    }

    /// <summary>One template and the types it serves.</summary>
    public sealed record ElementData(IReadOnlyList<Element.Type> Types, ITemplate<Element> ElementTemplate);
}
