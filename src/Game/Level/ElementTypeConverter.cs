using Roomrise.Engine.Scene;

namespace Roomrise.Level;

public sealed class ElementTypeConverter : Component;
