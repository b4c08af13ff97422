/*
 * Keeps the world's routines in one flat list and drives their enumerators. Start appends a
 * routine and steps it at once; RunDue then visits the list once per frame and steps those whose
 * wait is over. Stopping only marks a routine, and RunDue later turns its slot into a null hole,
 * so slots keep their positions during a pass.
 */
using System.Collections;

namespace Pavo.Engine;

/// <summary>
/// Steps the world's routines once per frame, after Update. A routine runs up to its first
/// wait when started; every later step happens on a later frame, so even a wait of zero
/// seconds resumes on the next frame at the earliest.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    // Room for more routines than a level runs at once, so that starting one grows no list.
    private readonly List<Routine?> _routines = new(64);
    /// <summary>
    /// Null slots in _routines. A stopped routine still counts in Count until RunDue clears its
    /// slot.
    /// </summary>
    private int _holes;

    internal RoutineScheduler(World world) => _world = world;

    public int Count => _routines.Count - _holes;

    internal Routine Start(Behaviour owner, IEnumerator body, Routine? again = null)
    {
        Routine routine;
        // A routine still listed can't be reused, or it would hold two slots and be stepped
        // through both.
        if (again is not null && !again.IsRunning && !again._listed && ReferenceEquals(again.Owner, owner))
        {
            again.Restart(body);
            routine = again;
        }
        else
            routine = new Routine(owner, body);
        var go = owner._gameObject;
        if (go is null || !go._live || owner._destroyed)
        {
            _world.Log.Warning($"Routine not started: the object '{owner.Name}' is inactive or destroyed.");
            routine.IsRunning = false;
            return routine;
        }
        // Counted and listed before the first step, because a body that ends within that step
        // calls Stop, which lowers the count again.
        owner._routineCount++;
        routine._listed = true;
        _routines.Add(routine);
        Step(routine);
        return routine;
    }

    internal void StopAll(Behaviour owner)
    {
        if (owner._routineCount == 0)
            return;
        // Stop leaves the list itself unchanged, so this loop may call it while enumerating.
        foreach (var r in _routines)
        {
            if (r is not null && r.Owner == owner)
                r.Stop();
        }
    }

    internal void StopAllOn(GameObject go)
    {
        foreach (var c in go._components)
        {
            if (c is Behaviour { _routineCount: > 0 } b)
                StopAll(b);
        }
    }

    internal void RunDue()
    {
        var time = _world.Time;
        int frame = time.FrameCount;
        // Routines started during the pass land beyond this count; they have already had their
        // first step.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r is null)
                continue;
            // A routine that yielded in frame 10 is first considered in frame 11, and its
            // condition isn't called before then.
            if (r.IsRunning && r._yieldFrame < frame && IsReady(r, time))
                Step(r);
            if (!r.IsRunning)
            {
                _routines[i] = null;
                r._listed = false;
                _holes++;
            }
        }
        // Compacts only when holes are many and the majority: 65 holes in 120 slots qualify, 65 in
        // 200 don't.
        if (_holes > 64 && _holes > _routines.Count / 2)
        {
            _routines.RemoveAll(r => r is null);
            _holes = 0;
        }
    }

    private static bool IsReady(Routine r, GameTime time) => r._wait switch
    {
        null => true,
        WaitForSeconds => time.TimeAsDouble >= r._resumeAt,
        WaitForSecondsUnscaled => time.UnscaledTimeAsDouble >= r._resumeAt,
        WaitUntil until => until.Condition(),
        WaitWhile w => !w.Condition(),
        Routine other => !other.IsRunning,
        _ => true,
    };

    private void Step(Routine r)
    {
        var time = _world.Time;
        while (r.IsRunning)
        {
            var top = r._top!;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                _world.Log.Exception(e);
                r.Stop();
                return;
            }
            // The body may have stopped its own routine during MoveNext, which clears _top.
            if (!r.IsRunning)
                return;
            if (!moved)
            {
                if (!r.Pop())
                {
                    r.Stop();
                    return;
                }
                // The outer enumerator continues in the same frame its nested one ends.
                continue;
            }
            var current = top.Current;
            if (current is IEnumerator nested)
            {
                r.Push(nested);
                continue;
            }
            r._wait = current;
            r._yieldFrame = time.FrameCount;
            // The deadline counts from the yield: 0.5 seconds yielded at 2.0 is due at 2.5.
            r._resumeAt = current switch
            {
                WaitForSeconds s => time.TimeAsDouble + s.Seconds,
                WaitForSecondsUnscaled u => time.UnscaledTimeAsDouble + u.Seconds,
                _ => 0,
            };
            return;
        }
    }
}
