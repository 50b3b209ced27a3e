using System.Collections;

namespace Dravimo.Engine;

/// <summary>Base of the waits a coroutine can yield.</summary>
public abstract class YieldInstruction;

/// <summary>Waits for seconds of game time: stands still while the time scale is 0.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes after the next fixed step's physics and callbacks.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction;

/// <summary>Resumes at the end of the frame, after rendering.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction;

/// <summary>A wait checked once per frame; yields null while <see cref="keepWaiting"/> is true.</summary>
public abstract class CustomYieldInstruction : IEnumerator
{
    public abstract bool keepWaiting { get; }

    public object? Current => null;

    public bool MoveNext() => keepWaiting;

    public virtual void Reset() { }
}

/// <summary>Waits for seconds of real (unscaled) time.</summary>
public sealed class WaitForSecondsRealtime : CustomYieldInstruction
{
    private readonly float seconds;
    private double until = -1;

    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;

    public override bool keepWaiting
    {
        get
        {
            var now = Time.unscaledTime;
            if (until < 0)
                until = now + seconds;
            if (now >= until)
            {
                until = -1;
                return false;
            }
            return true;
        }
    }
}

/// <summary>Waits until the predicate is true (checked every frame).</summary>
public sealed class WaitUntil(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool keepWaiting => !predicate();
}

/// <summary>Waits while the predicate is true (checked every frame).</summary>
public sealed class WaitWhile(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool keepWaiting => predicate();
}

/// <summary>An operation that completes later (a download, a task); a coroutine can yield it.</summary>
public class AsyncOperation : YieldInstruction
{
    private volatile bool done;

    public bool isDone => done;

    public float progress { get; protected set; }

    /// <summary>Raised on the main thread when the operation completes.</summary>
    public event Action<AsyncOperation>? completed;

    /// <summary>Marks the operation done; safe from any thread (the event is posted to the main thread).</summary>
    protected internal void Complete()
    {
        if (done)
            return;
        progress = 1f;
        done = true;
        var handler = completed;
        if (handler is not null)
            MainThread.Post(() => handler(this));
    }
}

/// <summary>An <see cref="AsyncOperation"/> that completes with a task.</summary>
public sealed class TaskOperation : AsyncOperation
{
    public TaskOperation(Task task)
    {
        Task = task;
        task.ContinueWith(_ => Complete(), TaskScheduler.Default);
    }

    public Task Task { get; }
}
