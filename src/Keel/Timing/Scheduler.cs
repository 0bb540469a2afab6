/*
 * Runs coroutines and named delayed calls against the game clock. Starting a routine runs its body
 * at once up to the first yield; after that the per-frame pass resumes it whenever its frame, time
 * or awaited object allows. Stopping and cancelling only set flags, and the pass drops flagged
 * entries after its loops, so bodies and actions may start, stop or cancel work while the lists
 * are being walked by index. Exceptions thrown by either are logged and do not end the pass.
 */
using System.Collections;
using System.Reflection;
using Keel.Scenes;

namespace Keel.Timing;

/// <summary>
/// Timed routines and delayed calls by operation name, resumed once per frame after the frame updates,
/// in the order they were started. All waits count game time, so a time scale of 0 holds them.
/// </summary>
public sealed class Scheduler
{
    private readonly Runtime _runtime;
    private readonly List<Routine> _routines = new();
    private readonly List<DelayedCall> _calls = new();
    /// <summary>
    /// Shared by all schedulers, hence the lock in Resolve; a null value records a failed lookup so
    /// reflection is not repeated for it.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> Methods = new();
    private long _callSequence;

    internal Scheduler(Runtime runtime) => _runtime = runtime;

    /// <summary>
    /// Includes stopped routines until the next pass removes them.
    /// </summary>
    public int RoutineCount => _routines.Count;
    public int PendingCallCount => _calls.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        _routines.Add(routine);
        // Added before advancing, so a parent precedes any nested routine it starts here. If the
        // owner is destroyed or inactive, Advance ends the routine without running any of it.
        Advance(routine);
        return routine;
    }

    /// <summary>
    /// A routine that stops itself still runs on to its next yield. A nested child is a separate
    /// entry and keeps running.
    /// </summary>
    internal void Stop(Routine routine) => routine.IsRunning = false;

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.IsRunning = false;
    }

    /// <summary>Ends every routine of the object's behaviours (the object was deactivated or destroyed).</summary>
    internal void StopAll(SceneObject obj)
    {
        foreach (var r in _routines)
            if (r.Owner.Object == obj) r.IsRunning = false;
    }

    internal void Invoke(Behaviour owner, string methodName, float delay, float period)
    {
        if (owner.IsDestroyed) throw new DestroyedObjectException(owner.ToString());
        var action = Resolve(owner, methodName);
        if (action == null)
        {
            _runtime.Log.Warning($"Trying to invoke method {owner.GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        // A negative delay counts as zero. A period of zero or less makes the call fire once.
        _calls.Add(new DelayedCall(owner, methodName, action, _runtime.Time.GameTime + Math.Max(0f, delay),
            period, _callSequence++, _runtime.Time.FrameCount));
    }

    internal void CancelAll(Behaviour owner)
    {
        foreach (var c in _calls)
            if (c.Owner == owner) c.Cancelled = true;
    }

    internal void Cancel(Behaviour owner, string methodName)
    {
        foreach (var c in _calls)
            if (c.Owner == owner && c.MethodName == methodName) c.Cancelled = true;
    }

    internal bool IsInvoking(Behaviour owner, string? methodName)
    {
        // A one-shot call still counts as pending while its own action runs, because it is flagged
        // only afterwards.
        foreach (var c in _calls)
            if (!c.Cancelled && c.Owner == owner && (methodName == null || c.MethodName == methodName)) return true;
        return false;
    }

    /// <summary>The routine pass of a frame: due delayed calls, then due routines.</summary>
    internal void RunDue()
    {
        double now = _runtime.Time.GameTime;
        long frame = _runtime.Time.FrameCount;

        // The count is fixed here, so calls added by an action wait for the next pass.
        int callCount = _calls.Count;
        for (int i = 0; i < callCount; i++)
        {
            var call = _calls[i];
            // Only destruction blocks a call; unlike routines, calls also fire on inactive
            // objects.
            if (call.Cancelled || call.Owner.IsDestroyed || call.DueAt > now) continue;
            // A call scheduled with no delay fires in this pass; others need their time to have come.
            try { call.Action(); }
            catch (Exception e) { _runtime.Log.Error($"{call.Owner.GetType().Name}.{call.MethodName} on '{call.Owner.Object.Name}' failed: {e.GetType().Name}: {e.Message}"); }
            // Stepping from the due time rather than from now avoids drift. A late call fires once
            // per pass: due at 0.1 with period 0.1 and now 0.3, it moves to 0.2 and fires again
            // next pass.
            if (call.Period > 0f && !call.Cancelled) call.DueAt += call.Period;
            else call.Cancelled = true;
        }
        _calls.RemoveAll(static c => c.Cancelled || c.Owner.IsDestroyed);

        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning) continue;
            if (r.WaitingFor != null)
            {
                // Awaited objects are only polled here; the resume frame and time are not
                // consulted.
                if (!r.WaitingFor.IsDone) continue;
            }
            else if (r.ResumeFrame > frame || r.ResumeAt > now) continue;
            Advance(r);
        }
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    private void Advance(Routine r)
    {
        if (!r.IsRunning) return;
        if (r.Owner.IsDestroyed || !r.Owner.Object.ActiveInHierarchy)
        {
            r.IsRunning = false;
            return;
        }
        bool more;
        try { more = r.Body.MoveNext(); }
        catch (Exception e)
        {
            _runtime.Log.Error($"Routine of {r.Owner.GetType().Name} on '{r.Owner.Object.Name}' failed: {e.GetType().Name}: {e.Message}");
            more = false;
        }
        if (!more)
        {
            r.IsRunning = false;
            return;
        }
        r.WaitingFor = null;
        // With a plain yield only the frame number holds the routine, so it can resume next frame
        // even if game time stands still.
        r.ResumeFrame = _runtime.Time.FrameCount + 1;
        r.ResumeAt = 0;
        switch (r.Body.Current)
        {
            case Wait w when w.Duration > 0f:
                // At game time 2.0 a wait of 0.5 resumes in the first pass at 2.5 or later.
                r.ResumeAt = _runtime.Time.GameTime + w.Duration;
                break;
            case IAwaitable a:
                r.WaitingFor = a;
                break;
            case IEnumerator nested:
                // A nested routine runs as its own routine; this one waits for it to finish.
                var child = Start(r.Owner, nested);
                // The child sits later in the list, so a parent usually notices its end one pass
                // after it happens.
                r.WaitingFor = new RoutineAwaiter(child);
                break;
        }
    }

    private static Action? Resolve(Behaviour owner, string name)
    {
        var key = (owner.GetType(), name);
        MethodInfo? method;
        lock (Methods)
        {
            if (!Methods.TryGetValue(key, out method))
            {
                // Finds only parameterless instance methods, and not private ones declared in a
                // base class.
                method = owner.GetType().GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
                    binder: null, types: Type.EmptyTypes, modifiers: null);
                Methods[key] = method;
            }
        }
        return method == null ? null : (Action)Delegate.CreateDelegate(typeof(Action), owner, method);
    }

    private sealed class DelayedCall(Behaviour owner, string methodName, Action action, double dueAt, float period, long sequence, long frame)
    {
        public Behaviour Owner { get; } = owner;
        public string MethodName { get; } = methodName;
        public Action Action { get; } = action;
        public double DueAt = dueAt;
        public float Period { get; } = period;
        public long Sequence { get; } = sequence;
        public long Frame { get; } = frame;
        public bool Cancelled;
    }

    private sealed class RoutineAwaiter(Routine routine) : IAwaitable
    {
        /// <summary>
        /// Also true when the child was stopped or failed, so the parent then continues.
        /// </summary>
        public bool IsDone => !routine.IsRunning;
    }
}
