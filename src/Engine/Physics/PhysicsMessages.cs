namespace Roomrise.Engine.Physics;

// Physics messages: a component that implements one of these on a collider's object (or on the object of the
// collider's body) hears about that collider. They arrive after the fixed step that found them, only while the
// component runs, and never for an object that is gone or queued for destruction. A start is sent only while both
// colliders are still there; stays and the end go only to a side that heard the start, and an end also comes when
// the other collider leaves the physics world. Ended pairs are sent before new ones.

/// <summary>A trigger pair began to overlap (one side is a trigger, at least one side has a body).</summary>
public interface ITriggerEnterHandler
{
    void OnTriggerEnter(Collider other);
}

/// <summary>A trigger pair stopped overlapping, or the other collider left the physics world.</summary>
public interface ITriggerExitHandler
{
    void OnTriggerExit(Collider other);
}

/// <summary>Two solid colliders began to touch (at least one side is a dynamic body).</summary>
public interface ICollisionEnterHandler
{
    void OnCollisionEnter(Collision collision);
}

/// <summary>Two solid colliders still touch, one call per fixed step after the first.</summary>
public interface ICollisionStayHandler
{
    void OnCollisionStay(Collision collision);
}

/// <summary>Two solid colliders stopped touching, or the other one left the physics world; the contact is the last one seen.</summary>
public interface ICollisionExitHandler
{
    void OnCollisionExit(Collision collision);
}
