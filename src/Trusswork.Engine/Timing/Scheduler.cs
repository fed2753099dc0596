/*
 * Holds the registered behaviours, timed calls and routines of a runtime and moves each group on
 * when the matching Run method is called. Every pass works from a copy or a drained list, so
 * callbacks may register, cancel or start things while it runs. Due times compare with scaled
 * clock time, so a time scale of 0 holds timed calls back. Routines move between two lists
 * according to what they last yielded, and the frame count keeps one from stepping twice in a
 * frame outside the end-of-frame pass.
 */
namespace Trusswork.Engine;

/// <summary>Runs behaviours' per-frame callbacks, timed calls and routines for one runtime.</summary>
public sealed class Scheduler
{
    private readonly struct TimedCall(Behaviour owner, Action method, float due, float repeat, long order)
    {
        public readonly Behaviour Owner = owner;
        public readonly Action Method = method;
        public readonly float Due = due;
        public readonly float Repeat = repeat;
        /// <summary>
        /// Rises with each call added, to break ties between equal due times.
        /// </summary>
        public readonly long Order = order;
    }

    private readonly GameClock clock;
    private readonly Log log;
    private readonly List<Behaviour> behaviours = [];
    private readonly List<Behaviour> pendingStart = [];
    private readonly List<TimedCall> timedCalls = [];
    private readonly List<Routine> routines = [];
    private readonly List<Routine> endOfFrame = [];
    private readonly List<TimedCall> dueCalls = [];
    private long order;
    /// <summary>
    /// Shared by the three behaviour passes, so one pass must not run inside another.
    /// </summary>
    private Behaviour[] iterBuffer = [];
    private Routine[] routineBuffer = [];

    internal Scheduler(GameClock clock, Log log)
    {
        this.clock = clock;
        this.log = log;
    }

    public int BehaviourCount => behaviours.Count;
    public int TimedCallCount => timedCalls.Count;

    /// <summary>
    /// The registered flag makes a repeated call harmless, and a behaviour that has already started
    /// is not queued for Start again.
    /// </summary>
    internal void RegisterBehaviour(Behaviour b)
    {
        if (b.registered)
            return;
        b.registered = true;
        behaviours.Add(b);
        if (!b.started)
            pendingStart.Add(b);
    }

    internal void UnregisterBehaviour(Behaviour b)
    {
        if (!b.registered)
            return;
        b.registered = false;
        behaviours.Remove(b);
        pendingStart.Remove(b);
    }

    internal void AddTimedCall(Behaviour owner, Action method, float delay, float repeat)
    {
        if (owner.IsDestroyed)
            return;
        // A negative delay counts as zero, making the call due at the current scaled time.
        timedCalls.Add(new TimedCall(owner, method, clock.Time + Math.Max(0f, delay), repeat, order++));
    }

    // Loops, not predicates: a lambda over owner and method would allocate on every call, and objects
    // going inactive cancel their calls all the time.
    internal void CancelTimedCalls(Behaviour owner, Action? method)
    {
        // Compacts in place and keeps the order: with four calls and a match at index 1, the other
        // three move to slots 0 to 2 and the last slot is cut.
        var kept = 0;
        for (var i = 0; i < timedCalls.Count; i++)
        {
            var c = timedCalls[i];
            if (!IsCallOf(c, owner, method))
                timedCalls[kept++] = c;
        }
        timedCalls.RemoveRange(kept, timedCalls.Count - kept);
    }

    internal bool HasTimedCall(Behaviour owner, Action? method)
    {
        foreach (var c in timedCalls)
        {
            if (IsCallOf(c, owner, method))
                return true;
        }
        return false;
    }

    /// <summary>
    /// A null method matches all of the owner's calls. Equals compares target and method, so a
    /// newly made delegate for the same method still matches.
    /// </summary>
    private static bool IsCallOf(in TimedCall c, Behaviour owner, Action? method) =>
        c.Owner == owner && (method == null || c.Method.Equals(method));

    internal void AddRoutine(Routine r)
    {
        // A routine runs its first step at once, as a direct call would.
        if (r.Advance(clock))
        {
            if (r.WaitingEndOfFrame)
                endOfFrame.Add(r);
            else
                routines.Add(r);
        }
        else
        {
            r.Owner.RoutineFinished(r);
        }
    }

    internal void RunStarts()
    {
        // Start may enable further behaviours; they start in the same pass.
        while (pendingStart.Count > 0)
        {
            var b = pendingStart[0];
            pendingStart.RemoveAt(0);
            if (b.started || !b.IsActiveAndEnabled)
                continue;
            // Set before Start runs, so registering again from inside Start cannot queue a second
            // one.
            b.started = true;
            b.Start();
        }
    }

    internal void RunUpdate()
    {
        // Starts come before the snapshot, so a behaviour started here gets its first Update in
        // this same pass.
        RunStarts();
        var list = Snapshot();
        for (var i = 0; i < list.Length; i++)
        {
            var b = list[i];
            // The buffer can be longer than the list, leaving null slots at its tail; the flags
            // skip behaviours unregistered during this pass or not started yet.
            if (b != null && b.registered && b.started)
                b.Update();
        }
        Array.Clear(iterBuffer);
    }

    internal void RunLateUpdate()
    {
        var list = Snapshot();
        for (var i = 0; i < list.Length; i++)
        {
            var b = list[i];
            if (b != null && b.registered && b.started)
                b.LateUpdate();
        }
        Array.Clear(iterBuffer);
    }

    internal void RunFixedUpdate()
    {
        var list = Snapshot();
        for (var i = 0; i < list.Length; i++)
        {
            var b = list[i];
            if (b != null && b.registered && b.started)
                b.FixedUpdate();
        }
        Array.Clear(iterBuffer);
    }

    private Behaviour[] Snapshot()
    {
        // Grows by at least doubling: 9 behaviours with 8 slots give 16.
        if (iterBuffer.Length < behaviours.Count)
            iterBuffer = new Behaviour[Math.Max(behaviours.Count, iterBuffer.Length * 2)];
        behaviours.CopyTo(iterBuffer);
        return iterBuffer;
    }

    internal void RunTimedCalls()
    {
        if (timedCalls.Count == 0)
            return;
        dueCalls.Clear();
        // Runs backwards so that RemoveAt does not shift entries still to be checked.
        for (var i = timedCalls.Count - 1; i >= 0; i--)
        {
            if (timedCalls[i].Due <= clock.Time + 1e-6f)
            {
                dueCalls.Add(timedCalls[i]);
                timedCalls.RemoveAt(i);
            }
        }
        if (dueCalls.Count == 0)
            return;
        // List.Sort is not stable, so Order makes calls due together run in the order they were
        // added.
        dueCalls.Sort((a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        foreach (var call in dueCalls)
        {
            if (call.Owner.IsDestroyed)
                continue;
            // Queued again before the call, so the method can cancel its own repeat. The next time
            // counts from Due, not from the clock: due at 1.0, repeating every 0.5 and run at 2.2,
            // it is next due at 1.5 and runs again in the following pass.
            if (call.Repeat > 0)
                timedCalls.Add(new TimedCall(call.Owner, call.Method, call.Due + call.Repeat, call.Repeat, order++));
            try
            {
                call.Method();
            }
            catch (Exception e)
            {
                log.Error($"Timed call {call.Method.Method.Name} on '{call.Owner.SceneObject.Name}' failed: {e}");
            }
        }
        dueCalls.Clear();
    }

    internal void RunRoutines() => Advance(routines, endOfFramePhase: false);

    internal void RunEndOfFrame() => Advance(endOfFrame, endOfFramePhase: true);

    private void Advance(List<Routine> list, bool endOfFramePhase)
    {
        if (list.Count == 0)
            return;
        if (routineBuffer.Length < list.Count)
            routineBuffer = new Routine[Math.Max(list.Count, routineBuffer.Length * 2)];
        var n = list.Count;
        list.CopyTo(routineBuffer);
        // Emptied first, then refilled with the routines that go on; one added meanwhile waits for
        // a later pass.
        list.Clear();
        for (var i = 0; i < n; i++)
        {
            var r = routineBuffer[i];
            routineBuffer[i] = null!;
            // Stop only sets the flag; the stopped routine leaves the list here.
            if (r.IsDone)
                continue;
            // A routine started during this frame's update already took its first step.
            if (!endOfFramePhase && (r.LastAdvancedFrame == clock.FrameCount || r.IsWaiting(clock)))
            {
                list.Add(r);
                continue;
            }
            bool alive;
            try
            {
                alive = r.Advance(clock);
            }
            catch (Exception e)
            {
                log.Error($"Routine on '{r.Owner.SceneObject.Name}' failed: {e}");
                alive = false;
            }
            // A routine stopped during its own step can still yield and report itself alive, so
            // IsDone is checked too.
            if (!alive || r.IsDone)
            {
                r.Owner.RoutineFinished(r);
                continue;
            }
            if (r.WaitingEndOfFrame)
                endOfFrame.Add(r);
            else
                routines.Add(r);
        }
    }
}
