namespace Roomrise.Engine.Scene;

/// <summary>
/// A component told that its object is about to be destroyed, once the object's tree has been deactivated (every
/// <c>OnDisable</c> has run) but before any of it is destroyed: the moment to take out parts meant to outlive it (a level
/// hands its floor squares back for the next level to reuse). Parts taken out stay inactive where they are moved until
/// activated again. Only the components of the object whose destruction was asked for are told, not its descendants'.
/// </summary>
public interface IDestroyingHandler
{
    void OnDestroying();
}
