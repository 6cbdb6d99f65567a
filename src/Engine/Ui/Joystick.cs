using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Ui;

public sealed class Joystick : Component;
