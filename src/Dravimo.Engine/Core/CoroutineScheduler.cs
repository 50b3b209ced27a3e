/*
 * Steps enumerator-based coroutines and fires delayed or repeating method calls, both timed by the
 * host's game clock. Starting a coroutine runs it at once through Advance, which records on the
 * Coroutine what it waits for; TickFrame and TickStage test that wait and call Advance again.
 * Delayed calls sit in a separate list that TickInvokes works through. Stopping, finishing and
 * cancelling only set flags, because game code can call back in here during a pass, and flagged
 * entries are removed once the pass is over. Passes over either list fix their count up front, so
 * entries added meanwhile wait for a later pass.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Dravimo.Engine;

/// <summary>Coroutines and Invoke timers of one host, resumed by the frame loop at fixed points.</summary>
internal sealed class CoroutineScheduler(EngineHost host)
{
    /// <summary>
    /// Both caches are shared by all schedulers and keep failed lookups as null, so a wrong name is
    /// searched for once per type but still logged at each call.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> RoutineMethods = new();
    private static readonly ConcurrentDictionary<(Type, string), InvokeTarget?> InvokeMethods = new();

    private readonly List<Coroutine> running = new(128);
    private readonly List<InvokeTimer> invokes = new(128);
    /// <summary>
    /// Set when a listed coroutine becomes done, so Compact can skip its scan otherwise.
    /// </summary>
    private bool anyDone;

    /// <summary>An Invoke timer, held by value: starting one (a pooled car's first start) allocates nothing.</summary>
    private struct InvokeTimer
    {
        public Behaviour Owner;
        public string Name;
        public InvokeTarget Target;
        public double Due;
        /// <summary>
        /// Above 0 the timer repeats at this interval in seconds; a negative value means it fires
        /// once.
        /// </summary>
        public float Period;
        public bool Cancelled;
    }

    /// <summary>
    /// A method Invoke can call, found once per type and name. <see cref="Call"/> takes the owner as its argument
    /// when the method returns nothing (the usual case): a call without reflection and without a delegate bound to
    /// each owner, so it allocates nothing.
    /// </summary>
    private sealed class InvokeTarget(MethodInfo method, Action<Behaviour>? call)
    {
        public readonly MethodInfo Method = method;
        public readonly Action<Behaviour>? Call = call;
    }

    private static InvokeTarget? FindInvokeTarget(Type type, string name)
        => FindMethod(type, name, null) is { } method ? new InvokeTarget(method, OpenCall.Of(method)) : null;

    public int RunningCount => running.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine) => Start(owner, routine, null);

    private Coroutine Start(Behaviour owner, IEnumerator routine, string? methodName)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner, routine, methodName);
        // A refused start returns a coroutine that is already done and never listed, so another
        // coroutine yielding it carries on without waiting.
        if (!owner.IsAlive() || !owner.gameObject.activeInHierarchy)
        {
            host.Logger.Error($"Coroutine couldn't be started because the game object '{owner.name}' is inactive!");
            co.done = true;
            return co;
        }
        // Listed before its first step, so that code run by this step can already find and stop
        // it.
        running.Add(co);
        Advance(co);
        return co;
    }

    public Coroutine? Start(Behaviour owner, string methodName, object? value)
    {
        var method = RoutineMethods.GetOrAdd((owner.GetType(), methodName), static key => FindMethod(key.Item1, key.Item2, typeof(IEnumerator)));
        if (method is null)
        {
            host.Logger.Error($"Coroutine '{methodName}' couldn't be started: {owner.GetType().Name} has no such method returning IEnumerator.");
            return null;
        }
        // A method with one parameter receives the value even when it is null; for one without
        // parameters the value is ignored.
        var args = method.GetParameters().Length == 1 ? new[] { value } : null;
        return Start(owner, (IEnumerator)method.Invoke(owner, args)!, methodName);
    }

    public void Stop(Coroutine? co)
    {
        if (co is null)
            return;
        // The stack is left alone: a coroutine may stop itself inside MoveNext, and Advance still
        // pops or pushes on that stack when the call returns.
        co.done = true;
        anyDone = true;
    }

    public void Stop(Behaviour owner, IEnumerator routine)
    {
        foreach (var co in running)
        {
            // Matches the enumerator given to Start, not one nested inside it.
            if (co.owner == owner && co.root == routine)
                Stop(co);
        }
    }

    public void Stop(Behaviour owner, string methodName)
    {
        foreach (var co in running)
        {
            // Only coroutines started by name carry a methodName; those started from an enumerator
            // hold null here.
            if (co.owner == owner && co.methodName == methodName)
                Stop(co);
        }
    }

    public void StopAll(Behaviour owner)
    {
        for (var i = 0; i < running.Count; i++)
        {
            var co = running[i];
            if (co.owner == owner && !co.done)
            {
                co.done = true;
                anyDone = true;
            }
        }
    }

    /// <summary>Runs a coroutine until it yields something that makes it wait, or ends.</summary>
    private void Advance(Coroutine co)
    {
        while (!co.done)
        {
            // The top of the stack is the innermost enumerator; the ones below are paused until it
            // ends.
            var top = co.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // An exception in a nested enumerator ends the whole coroutine: the outer ones are
                // not resumed and get no chance to catch it.
                host.ReportException(e, co.owner, "coroutine " + (co.methodName ?? top.GetType().Name));
                Finish(co);
                return;
            }
            if (!moved)
            {
                // When a nested enumerator ends, the loop goes straight on with its parent, in the
                // same call and without losing a frame.
                co.stack.Pop();
                if (co.stack.Count == 0)
                {
                    Finish(co);
                    return;
                }
                continue;
            }
            co.yieldFrame = host.Time.frameCount;
            co.waitOn = null;
            switch (top.Current)
            {
                case null:
                    co.wait = WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    co.wait = WaitKind.Seconds;
                    // With a time of 10 and a wait of 0.5, this is due from 10.5. A wait of 0
                    // still lasts until the next frame, because TickFrame also compares
                    // yieldFrame.
                    co.until = host.Time.time + w.Seconds;
                    return;
                case WaitForFixedUpdate:
                    co.wait = WaitKind.FixedUpdate;
                    return;
                case WaitForEndOfFrame:
                    co.wait = WaitKind.EndOfFrame;
                    return;
                case Coroutine other:
                    // Waiting on something already finished costs no frame; the enumerator is
                    // stepped again at once.
                    if (other.done)
                        continue;
                    co.wait = WaitKind.Coroutine;
                    co.waitOn = other;
                    return;
                case AsyncOperation op:
                    if (op.isDone)
                        continue;
                    co.wait = WaitKind.Operation;
                    co.waitOn = op;
                    return;
                case Task t:
                    if (t.IsCompleted)
                        continue;
                    co.wait = WaitKind.Task;
                    co.waitOn = t;
                    return;
                case IEnumerator nested:
                    co.stack.Push(nested);
                    continue;
                default:
                    // Yielding any other value, such as a number, waits one frame just like null.
                    co.wait = WaitKind.NextFrame;
                    return;
            }
        }
    }

    private void Finish(Coroutine co)
    {
        co.done = true;
        co.stack.Clear();
        anyDone = true;
    }

    /// <summary>Frame stage 6: resumes coroutines whose per-frame wait is over.</summary>
    public void TickFrame()
    {
        var frame = host.Time.frameCount;
        var now = host.Time.time;
        var n = running.Count;
        for (var i = 0; i < n; i++)
        {
            var co = running[i];
            if (co.done)
                continue;
            // Finishing it, rather than skipping it, also releases coroutines that wait on this
            // one. TickStage merely skips such entries and leaves them to this check.
            if (!co.owner.IsAlive())
            {
                Finish(co);
                continue;
            }
            // A yield in frame 10 resumes in frame 11 at the earliest. Waits on a coroutine,
            // operation or task have no frame check, so a waiter listed after the coroutine it
            // awaits can resume in the same pass. Fixed-step and end-of-frame waits fall to false,
            // as TickStage handles them.
            var due = co.wait switch
            {
                WaitKind.NextFrame => frame > co.yieldFrame,
                WaitKind.Seconds => now >= co.until && frame > co.yieldFrame,
                WaitKind.Coroutine => ((Coroutine)co.waitOn!).done,
                WaitKind.Operation => ((AsyncOperation)co.waitOn!).isDone,
                WaitKind.Task => ((Task)co.waitOn!).IsCompleted,
                _ => false,
            };
            if (due)
                Advance(co);
        }
        Compact();
    }

    /// <summary>Resumes coroutines waiting for <paramref name="kind"/> (after a fixed step, or at the end of the frame).</summary>
    public void TickStage(WaitKind kind)
    {
        var n = running.Count;
        for (var i = 0; i < n; i++)
        {
            var co = running[i];
            if (!co.done && co.wait == kind && co.owner.IsAlive())
                Advance(co);
        }
        Compact();
    }

    private void Compact()
    {
        // Call this only after a loop over the list, since removal shifts the indexes. The order
        // of the remaining coroutines, and so their order of resumption, is kept.
        if (!anyDone)
            return;
        anyDone = false;
        running.RemoveAll(static c => c.done);
    }

    public void Invoke(Behaviour owner, string methodName, float delay, float period)
    {
        var target = InvokeMethods.GetOrAdd((owner.GetType(), methodName), static key => FindInvokeTarget(key.Item1, key.Item2));
        if (target is null)
        {
            host.Logger.Error($"Trying to Invoke method: {owner.GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        // Behaviour.Invoke passes -1 to mean a single call, so negative periods pass without an
        // error.
        if (period == 0f || float.IsNaN(period))
        {
            host.Logger.Error($"InvokeRepeating of {owner.GetType().Name}.{methodName} needs a repeat rate above 0; it runs once.");
            period = -1f;
        }
        // A negative delay counts as 0, and even then the method runs in a TickInvokes pass, never
        // inside this call.
        invokes.Add(new InvokeTimer { Owner = owner, Name = methodName, Target = target, Due = host.Time.time + Math.Max(0f, delay), Period = period });
    }

    public void CancelInvoke(Behaviour owner, string? methodName)
    {
        // The timers are structs, so the flag must be set through a reference into the list; a
        // foreach variable would be a copy.
        var all = CollectionsMarshal.AsSpan(invokes);
        for (var i = 0; i < all.Length; i++)
        {
            ref var t = ref all[i];
            if (t.Owner == owner && (methodName is null || t.Name == methodName))
                t.Cancelled = true;
        }
    }

    public bool IsInvoking(Behaviour owner, string? methodName)
    {
        foreach (var t in invokes)
        {
            // A one-shot timer still counts while its own method runs, because it is flagged only
            // after the call returns.
            if (!t.Cancelled && t.Owner == owner && (methodName is null || t.Name == methodName))
                return true;
        }
        return false;
    }

    /// <summary>Frame stage 6: fires due Invoke timers (never while the time scale is 0).</summary>
    public void TickInvokes()
    {
        if (invokes.Count == 0)
            return;
        var removeAny = false;
        if (host.Time.timeScale > 0f)
        {
            var now = host.Time.time;
            var n = invokes.Count;
            for (var i = 0; i < n; i++)
            {
                // Counts the catch-up calls of one timer. Due at 1.0 with a period of 0.25 and a
                // clock at 1.6, it fires three times and is next due at 1.75. After 64 calls the
                // rest stay due for the next pass.
                var fired = 0;
                // Read afresh after each call: the call may cancel this timer or start others (which can move the list).
                while (invokes[i] is { Cancelled: false } t && t.Owner.IsAlive() && now >= t.Due && fired < 64)
                {
                    fired++;
                    if (t.Target.Call is { } call)
                    {
                        try { call(t.Owner); }
                        catch (Exception e) { host.ReportException(e, t.Owner, "Invoke " + t.Name); }
                    }
                    else
                    {
                        // Reflection wraps what the method throws, so the inner exception is the
                        // one reported.
                        try { t.Target.Method.Invoke(t.Owner, null); }
                        catch (TargetInvocationException e) { host.ReportException(e.InnerException ?? e, t.Owner, "Invoke " + t.Name); }
                    }
                    // The loop's t is a copy, so the change goes through a new reference. Adding
                    // the period to the old due time, not to the current time, keeps late frames
                    // from delaying the later calls.
                    ref var after = ref CollectionsMarshal.AsSpan(invokes)[i];
                    if (after.Period > 0f)
                        after.Due += after.Period;
                    else
                        after.Cancelled = true;
                }
            }
        }
        // Runs even at time scale 0, so cancelled timers and those of dead owners are still
        // cleared while the game is paused.
        foreach (var t in invokes)
            removeAny |= t.Cancelled || !t.Owner.IsAlive();
        if (removeAny)
            invokes.RemoveAll(static t => t.Cancelled || !t.Owner.IsAlive());
    }

    private static MethodInfo? FindMethod(Type type, string name, Type? returnType)
    {
        // Goes from the most derived class upwards one level at a time, which also finds private
        // methods of base classes and prefers the derived one. Methods declared by Behaviour
        // itself are not considered.
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Without a return type only parameterless methods match, whatever they return;
                // with one, a single parameter is allowed too.
                if (m.Name != name || m.GetParameters().Length > (returnType is null ? 0 : 1))
                    continue;
                if (returnType is not null && !returnType.IsAssignableFrom(m.ReturnType))
                    continue;
                return m;
            }
        }
        return null;
    }

    /// <summary>Moves the game clock's origin <paramref name="seconds"/> later: timed waits and invokes keep the time they had left.</summary>
    public void ShiftClock(double seconds)
    {
        foreach (var co in running)
        {
            // Going from a clock of 1000.5 to 0.5, a wait until 1002.5 becomes 2.5 and keeps its 2
            // seconds. Only deadlines move here, so the clock must be shifted by the same amount.
            // Other waits don't use the time.
            if (co.wait == WaitKind.Seconds)
                co.until -= seconds;
        }
        foreach (ref var invoke in CollectionsMarshal.AsSpan(invokes))
            invoke.Due -= seconds;
    }
}
