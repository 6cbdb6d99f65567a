using Roomrise.Engine.Scene;

namespace Roomrise.Fx;

public sealed class VFXPlayService : Component;
