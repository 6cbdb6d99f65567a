using Roomrise.Engine.Scene;

namespace Roomrise.Weapons;

/// <summary>
/// The level's keeper of bullets: the parent new bullets are spawned under, and the list of bullets destroyed with the
/// level when it is cleaned up.
/// </summary>
public interface IBulletsPool
{
    Transform BulletsPoolTransform { get; }
    void AddNewBullet(Component bullet);
}
