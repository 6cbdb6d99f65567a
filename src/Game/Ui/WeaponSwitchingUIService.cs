using Roomrise.Engine.Scene;

namespace Roomrise.Ui;

/// <summary>The melee and ranged weapon buttons.</summary>
public sealed class WeaponSwitchingUIService : Component;
