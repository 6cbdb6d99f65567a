namespace Roomrise.Items;

/// <summary>Items the player walks into.</summary>
public sealed class PickUpItemService;
