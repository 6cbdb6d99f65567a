using Roomrise.Engine.Scene;

namespace Roomrise.Ui;

/// <summary>The dollar and crystal counters at the top of the screen.</summary>
public sealed class GameStatUI : Component;
