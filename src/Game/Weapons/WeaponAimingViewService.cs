using Roomrise.Engine.Scene;

namespace Roomrise.Weapons;

/// <summary>The range circle around the player and the marker on its target.</summary>
public sealed class WeaponAimingViewService : Component;
