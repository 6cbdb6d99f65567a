namespace Roomrise.Level;

/// <summary>
/// Wires an element the map generator has just created into its room and into the services that must know it. It
/// branches on the element's own type (the template's), not on the type the element image asked for.
/// </summary>
public sealed class ElementDistributor(ILevelendService levelendService, IEnteredPortal enteredPortal)
{
    private readonly ILevelendService _levelendService = levelendService;
    private readonly IEnteredPortal _enteredPortal = enteredPortal;

    public void DistributeElement(Element element, Squad parentSquad, Element.Type initializeType)
    {
        var room = parentSquad.ParentRoom;
        if (element.type != Element.Type.Sill) room.AddActiveElement(element);

        switch (element.type)
        {
            case Element.Type.Sill:
                parentSquad.PlaceSill(element);
                break;
            case Element.Type.Player:
                room.HasPlayer = true;
                _levelendService.SubscribeToLevelPortalTrigger(element);
                break;
            case Element.Type.LevelPortal:
                var portal = element.GetComponent<LevelPortal>() ?? throw new InvalidOperationException($"The portal template of {element.GameObject.Name} has no {nameof(LevelPortal)}.");
                portal.Init(_enteredPortal.LevelPortalIndex);
                portal.SubscribeToLevelendOpenLogic();
                room.SetLevelPortal(portal);
                break;
            case Element.Type.Chest01:
            case Element.Type.ItemPlaceholder01:
                // Chests and item spots read their configuration by the requested type, so it is written before they set up.
                element.type = initializeType;
                element.GetComponent<IElementSetup>()?.Init();
                break;
        }
    }
}
