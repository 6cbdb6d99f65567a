using Roomrise.Engine.Scene;

namespace Roomrise.Level;

public sealed class NavMeshBakeService : Component;
