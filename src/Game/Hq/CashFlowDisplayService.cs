using Roomrise.Engine.Scene;

namespace Roomrise.Hq;

/// <summary>Dollar and crystal icons flying between the player and the pads being paid.</summary>
public sealed class CashFlowDisplayService : Component;
