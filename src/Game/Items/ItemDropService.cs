using Roomrise.Engine.Scene;

namespace Roomrise.Items;

/// <summary>Throws items out of chests and dead enemies.</summary>
public sealed class ItemDropService : Component;
