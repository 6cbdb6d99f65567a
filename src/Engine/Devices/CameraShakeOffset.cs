using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Devices;

/// <summary>Sits on the camera under its rig and offsets it by the running shake, so the shake never moves the rig itself.</summary>
public sealed class CameraShakeOffset : Component
{
    public CameraShake? Shake { get; set; }

    protected override void LateUpdate()
    {
        if (Shake is not null) Transform.LocalPosition = Shake.OffsetAt(World.Clock.UnscaledTimeAsDouble);
    }
}
