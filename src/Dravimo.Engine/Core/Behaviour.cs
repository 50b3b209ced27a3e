using System.Collections;

namespace Dravimo.Engine;

/// <summary>
/// A component with a lifecycle. Override only the callbacks you use; the engine calls them on the
/// main thread in the frame order of the host (input, starts, fixed steps, update, coroutines,
/// animations, late update, render, end of frame).
/// </summary>
public abstract class Behaviour : Component
{
    [SerializeField] private bool enabledFlag = true;

    internal bool awoken;
    internal bool enabledState;     // OnEnable ran and OnDisable has not yet
    internal bool started;
    internal bool startQueued;
    internal BehaviourTypeInfo typeInfo = null!;

    /// <summary>Whether the behaviour runs. Disabling calls OnDisable but keeps its coroutines running.</summary>
    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value)
                return;
            enabledFlag = value;
            if (!destroyed && awoken)
                owner.host.Lifecycle.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enabledState;

    /// <summary>Whether Awake has run (explicit lifecycle state).</summary>
    public bool IsAwake => awoken;

    /// <summary>Whether Start has run.</summary>
    public bool IsStarted => started;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    /// <summary>Starts a coroutine; it runs at once up to its first yield.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => owner.host.Coroutines.Start(this, routine);

    /// <summary>Starts a coroutine from a method of this behaviour that returns IEnumerator (no parameter, or one taking <paramref name="value"/>).</summary>
    public Coroutine? StartCoroutine(string methodName, object? value = null) => owner.host.Coroutines.Start(this, methodName, value);

    public void StopCoroutine(Coroutine? routine) => owner.host.Coroutines.Stop(routine);

    public void StopCoroutine(IEnumerator routine) => owner.host.Coroutines.Stop(this, routine);

    /// <summary>Stops every coroutine started by the method of this name on this behaviour.</summary>
    public void StopCoroutine(string methodName) => owner.host.Coroutines.Stop(this, methodName);

    public void StopAllCoroutines() => owner.host.Coroutines.StopAll(this);

    /// <summary>Calls the named method of this behaviour after <paramref name="time"/> seconds of game time.</summary>
    public void Invoke(string methodName, float time) => owner.host.Coroutines.Invoke(this, methodName, time, -1f);

    /// <summary>Calls the named method after <paramref name="time"/> seconds and then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float time, float repeatRate) => owner.host.Coroutines.Invoke(this, methodName, time, repeatRate);

    public void CancelInvoke() => owner.host.Coroutines.CancelInvoke(this, null);

    public void CancelInvoke(string methodName) => owner.host.Coroutines.CancelInvoke(this, methodName);

    public bool IsInvoking(string methodName) => owner.host.Coroutines.IsInvoking(this, methodName);

    public bool IsInvoking() => owner.host.Coroutines.IsInvoking(this, null);
}

/// <summary>Which callbacks a behaviour type overrides, resolved once per type.</summary>
internal sealed class BehaviourTypeInfo
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, BehaviourTypeInfo> Cache = new();

    public readonly bool HasUpdate;
    public readonly bool HasFixedUpdate;
    public readonly bool HasLateUpdate;

    private BehaviourTypeInfo(Type t)
    {
        HasUpdate = Overrides(t, nameof(Behaviour.Update));
        HasFixedUpdate = Overrides(t, nameof(Behaviour.FixedUpdate));
        HasLateUpdate = Overrides(t, nameof(Behaviour.LateUpdate));
    }

    public static BehaviourTypeInfo Of(Type t) => Cache.GetOrAdd(t, static x => new BehaviourTypeInfo(x));

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
