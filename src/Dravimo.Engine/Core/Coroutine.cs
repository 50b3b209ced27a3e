using System.Collections;

namespace Dravimo.Engine;

/// <summary>A running coroutine. Yield it from another coroutine to wait until it ends.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Behaviour owner;
    internal readonly IEnumerator root;
    internal readonly string? methodName;
    internal readonly Stack<IEnumerator> stack = new(2);
    internal WaitKind wait;
    internal double until;
    internal int yieldFrame;
    internal object? waitOn;
    internal bool done;

    internal Coroutine(Behaviour owner, IEnumerator root, string? methodName)
    {
        this.owner = owner;
        this.root = root;
        this.methodName = methodName;
        stack.Push(root);
    }

    /// <summary>True once the coroutine finished or was stopped.</summary>
    public bool IsDone => done;
}

internal enum WaitKind
{
    None,
    NextFrame,
    Seconds,
    FixedUpdate,
    EndOfFrame,
    Coroutine,
    Operation,
    Task,
}
