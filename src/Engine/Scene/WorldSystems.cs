using Roomrise.Engine.Time;

namespace Roomrise.Engine.Scene;

/// <summary>A piece of the engine that the world's loop drives (physics, tweens, widget layout).</summary>
public interface IWorldSystem;

/// <summary>Runs after the components' <c>FixedUpdate</c> in each fixed step (the physics step and its callbacks).</summary>
public interface IFixedStepSystem : IWorldSystem
{
    void FixedStep(float deltaTime);
}

/// <summary>Runs in the update phase after components, per-frame subscriptions, timers and routines (tweens).</summary>
public interface IUpdateSystem : IWorldSystem
{
    void Update(GameClock clock);
}

/// <summary>Runs after the components' <c>LateUpdate</c> (placing world-anchored widgets).</summary>
public interface ILateUpdateSystem : IWorldSystem
{
    void LateUpdate(GameClock clock);
}
