using Roomrise.Engine.Injection;
using Roomrise.Engine.Scene;
using Roomrise.Level;

namespace Roomrise.Items;

/// <summary>
/// The one template of both item-spot types (own type <see cref="Element.Type.ItemPlaceholder01"/>). A spot lives only
/// while the level is built, so it has no look: what shows is what it places.
/// </summary>
public sealed class ItemPlaceholderTemplate(ItemPlaceholderConfigStorage itemPlaceholderConfigStorage) : ITemplate<Element>
{
    public ItemPlaceholderConfigStorage ItemPlaceholderConfigStorage { get; } = itemPlaceholderConfigStorage;

    public Element Build(GameObject root)
    {
        root.Name = nameof(Element.Type.ItemPlaceholder01);
        var element = root.AddComponent(new Element { type = Element.Type.ItemPlaceholder01 });
        root.AddComponent(new ItemPlaceholder { ItemPlaceholderConfigStorage = ItemPlaceholderConfigStorage });
        return element;
    }
}
