using Roomrise.Engine.Scene;

namespace Roomrise.Flow;

/// <summary>Guides a new player to the first portal.</summary>
public sealed class TutorialService : Component;
