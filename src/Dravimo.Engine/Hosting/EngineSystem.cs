namespace Dravimo.Engine;

/// <summary>
/// An engine service with hooks into the frame (physics, animation, audio, UI events). Systems are
/// owned by one host and called on the main thread in the order they were added.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>The host that owns this system.</summary>
    public EngineHost Host { get; internal set; } = null!;

    /// <summary>After the behaviours' FixedUpdate: advance the simulation by <paramref name="dt"/> seconds and raise its callbacks.</summary>
    public virtual void FixedStep(float dt) { }

    /// <summary>Frame stage 7: advance animations by the frame's scaled delta.</summary>
    public virtual void Animate(float dt) { }

    /// <summary>After LateUpdate, before rendering.</summary>
    public virtual void BeforeRender(float interpolation) { }

    /// <summary>End of frame, after deferred destroys.</summary>
    public virtual void EndOfFrame() { }

    public virtual void SceneUnloading() { }

    public virtual void SceneLoading() { }

    public virtual void SceneLoaded() { }

    public virtual void Shutdown() { }
}
