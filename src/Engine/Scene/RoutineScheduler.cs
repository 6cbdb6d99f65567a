/*
 * Runs each routine's first pass inside Start and its later passes from Tick, which asks the
 * routine whether its wait is over. Ended routines stay in the list until the end of a Tick, so
 * indexes hold while it walks; _hasFinished tells it that a sweep is due.
 */
using System.Collections;
using Roomrise.Engine.Time;

namespace Roomrise.Engine.Scene;

/// <summary>Resumes the world's frame routines once per frame, in the order they were started.</summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> _routines = [];
    private readonly GameClock _clock;
    private readonly Diagnostics.FailureReporter _failures;
    private bool _hasFinished;

    internal RoutineScheduler(GameClock clock, Diagnostics.FailureReporter failures)
    {
        _clock = clock;
        _failures = failures;
    }

    /// <summary>
    /// Includes routines that have ended but have not been swept yet.
    /// </summary>
    public int Count => _routines.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(this, owner, body) { StartedFrame = _clock.FrameCount };
        if (!owner.GameObject.ActiveInHierarchy || !owner.IsAlive)
        {
            // A routine cannot run on an inactive object; it ends before its first pass.
            routine.Stop();
            return routine;
        }
        // Listed and tracked before the first pass, so a body that deactivates its own object is
        // found and stopped.
        _routines.Add(routine);
        owner.GameObject.TrackRoutine(routine);
        Run(routine);
        return routine;
    }

    internal void StopAllOf(GameObject gameObject)
    {
        if (gameObject.StopRoutines(owner: null)) _hasFinished = true;
    }

    internal void StopAllOf(Component component)
    {
        if (component.GameObjectOrNull?.StopRoutines(component) == true) _hasFinished = true;
    }

    internal void MarkFinished() => _hasFinished = true;

    /// <summary>Resumes every routine whose wait is over; routines started during this frame wait for the next.</summary>
    internal void Tick()
    {
        var frame = _clock.FrameCount;
        // Taken before the loop, so routines appended by a resumed body are not visited. The frame
        // check covers those started earlier in the frame: one started in frame 10 is first
        // resumed in frame 11.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = _routines[i];
            if (!routine.IsRunning || routine.StartedFrame == frame) continue;
            // Disabling just the component does not end its routines; destroying it or
            // deactivating its object does.
            if (!routine.Owner.IsAlive || !routine.Owner.GameObject.ActiveInHierarchy)
            {
                routine.Stop();
                continue;
            }
            if (routine.IsReady(_clock.TimeAsDouble, _clock.UnscaledTimeAsDouble)) Run(routine);
        }
        if (_hasFinished)
        {
            _routines.RemoveAll(static r => !r.IsRunning);
            _hasFinished = false;
        }
    }

    private void Run(Routine routine)
    {
        try
        {
            routine.Step(_clock.TimeAsDouble, _clock.UnscaledTimeAsDouble);
        }
        catch (Exception e) when (_failures.Handle(e, "routine of " + routine.Owner))
        {
            routine.Stop();
        }
        // Step returns early, without marking, when the body stopped its own routine, so the end
        // is noted here too.
        if (!routine.IsRunning) _hasFinished = true;
    }
}
