/*
 * Runs a small state machine per object: parameters pick the state, and the state's clip is
 * sampled onto the object. Public calls that touch parameters or states go through Bind first,
 * which loads the controller's defaults when the controller has changed. Each Tick then advances
 * time, looks for a transition if none is under way, moves a running blend forward and hands the
 * result to ClipSampler. A non-null next means a blend is running, and no transition is considered
 * until it ends. Times are kept unwrapped and are only folded into the clip when sampled.
 */
namespace Dravimo.Engine;

public enum AnimatorUpdateMode
{
    Normal,
    /// <summary>Runs on real time, so it plays while the game is paused.</summary>
    UnscaledTime,
}

/// <summary>What an animator is playing.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length)
{
    public bool IsName(string name) => Name == name;

    public float normalizedTime => NormalizedTime;

    public float length => Length;
}

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on its object, moving between them as its bool, trigger,
/// float and int parameters change. Ticked by the animation system in frame stage 7. Main thread only.
/// </summary>
public sealed class Animator : Behaviour
{
    public AnimatorController? runtimeAnimatorController;

    public float speed = 1f;

    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    /// <summary>
    /// Holds parameters of each type as floats, with bools and triggers as 0 or 1, so conditions
    /// compare one kind of number.
    /// </summary>
    private readonly Dictionary<string, float> values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorControllerParameterType> types = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    private readonly Dictionary<AnimationClip, Transform?[]> targets = [];
    private AnimatorController? boundController;
    private AnimatorState? current;
    private float currentTime;
    private AnimatorState? next;
    private float nextTime;
    private float blendElapsed;
    private float blendDuration;

    public void SetBool(string name, bool value) => Set(name, value ? 1f : 0f, AnimatorControllerParameterType.Bool);

    public bool GetBool(string name) => Get(name) > 0.5f;

    public void SetTrigger(string name) => Set(name, 1f, AnimatorControllerParameterType.Trigger);

    public void ResetTrigger(string name) => Set(name, 0f, AnimatorControllerParameterType.Trigger);

    public void SetFloat(string name, float value) => Set(name, value, AnimatorControllerParameterType.Float);

    public float GetFloat(string name) => Get(name);

    public void SetInteger(string name, int value) => Set(name, value, AnimatorControllerParameterType.Int);

    /// <summary>
    /// The cast drops the fraction, so a Float parameter at 2.9 reads as 2.
    /// </summary>
    public int GetInteger(string name) => (int)Get(name);

    /// <summary>Whether two states are blending.</summary>
    public bool IsInTransition(int layerIndex) => next is not null;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        Bind();
        if (current is null)
            return new AnimatorStateInfo("", 0f, 0f);
        var len = current.motion?.length ?? 0f;
        // Not wrapped: a looping 2 s clip at 5 s reports 2.5, that is, two full plays and a half.
        return new AnimatorStateInfo(current.name, len > 0 ? currentTime / len : 0f, len);
    }

    /// <summary>Jumps to the state named <paramref name="stateName"/> at <paramref name="normalizedTime"/>.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        Bind();
        var s = runtimeAnimatorController?.FindState(stateName);
        if (s is null)
        {
            Report($"Animator on '{name}' has no state named '{stateName}'.");
            return;
        }
        // Parameters and pending triggers stay as they are; only a running blend is dropped.
        current = s;
        currentTime = normalizedTime * (s.motion?.length ?? 0f);
        next = null;
    }

    /// <summary>
    /// Only the ticking starts and stops here; state, time and parameters are kept, so an animator
    /// enabled again carries on where it was.
    /// </summary>
    protected internal override void OnEnable() => gameObject.host.AnimationSystem.Register(this);

    protected internal override void OnDisable() => gameObject.host.AnimationSystem.Unregister(this);

    /// <summary>
    /// Compares by reference, so parameters added to a controller that is already bound are not
    /// picked up. Set calls it before writing, because a later first bind would wipe the value.
    /// </summary>
    private void Bind()
    {
        var c = runtimeAnimatorController;
        if (c == boundController)
            return;
        boundController = c;
        values.Clear();
        types.Clear();
        targets.Clear();
        current = c?.defaultState;
        currentTime = 0f;
        next = null;
        if (c is null)
            return;
        foreach (var p in c.parameters)
        {
            values[p.Name] = p.DefaultValue;
            types[p.Name] = p.Type;
        }
    }

    private void Set(string name, float value, AnimatorControllerParameterType type)
    {
        Bind();
        if (!types.TryGetValue(name, out var t))
        {
            Report($"Animator on '{this.name}' has no parameter '{name}'.");
            return;
        }
        // Int and Float parameters accept each other's setters; Bool and Trigger must match
        // exactly.
        if (t != type && !(t is AnimatorControllerParameterType.Int or AnimatorControllerParameterType.Float && type is AnimatorControllerParameterType.Int or AnimatorControllerParameterType.Float))
        {
            Report($"Animator parameter '{name}' on '{this.name}' is a {t}, not a {type}.");
            return;
        }
        values[name] = value;
    }

    private float Get(string name)
    {
        Bind();
        if (values.TryGetValue(name, out var v))
            return v;
        Report($"Animator on '{this.name}' has no parameter '{name}'.");
        return 0f;
    }

    /// <summary>
    /// Logs each distinct message once per animator, so a bad name used in every frame does not
    /// flood the log.
    /// </summary>
    private void Report(string line)
    {
        if (reportedMissing.Add(line))
            gameObject.host.Logger.Warning(line);
    }

    internal void Tick(float scaledDelta, float unscaledDelta)
    {
        Bind();
        if (current is null)
            return;
        // The animator's speed scales clips and blends, a state's speed only its own clip. With
        // speed 2, state speed 0.5 and a 0.1 s frame, the clip moves 0.1 s and a blend 0.2 s.
        var dt = (updateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDelta : scaledDelta) * speed;
        currentTime += dt * current.speed;
        if (next is null)
            TryTransition();
        if (next is not null)
        {
            nextTime += dt * next.speed;
            blendElapsed += dt;
            // The incoming state keeps the time it gathered while blending, so its clip does not
            // jump. A 0.25 s blend at 0.1 s steps ends on the third tick, with 0.3 s already
            // played at state speed 1.
            if (blendElapsed >= blendDuration)
            {
                current = next;
                currentTime = nextTime;
                next = null;
            }
        }
        Apply();
    }

    /// <summary>
    /// Takes the first transition that passes, any-state ones before the state's own, so list order
    /// is priority. Skipping the current state as destination stops a condition that stays true
    /// from restarting it in each frame.
    /// </summary>
    private void TryTransition()
    {
        var c = runtimeAnimatorController!;
        for (var i = 0; i < c.anyStateTransitions.Count; i++)
        {
            var t = c.anyStateTransitions[i];
            if (t.destination != current && Passes(t))
            {
                Begin(t);
                return;
            }
        }
        var own = current!.transitions;
        for (var i = 0; i < own.Count; i++)
        {
            if (Passes(own[i]))
            {
                Begin(own[i]);
                return;
            }
        }
    }

    /// <summary>
    /// The exit time is checked against unwrapped time, so once reached it stays reached through
    /// later loops. A state without a clip, or with an empty one, counts as fully played (1). A
    /// transition with neither conditions nor exit time does not fire.
    /// </summary>
    private bool Passes(AnimatorTransition t)
    {
        if (t.hasExitTime)
        {
            var len = current!.motion?.length ?? 0f;
            var n = len > 0 ? currentTime / len : 1f;
            if (n < t.exitTime)
                return false;
        }
        for (var i = 0; i < t.conditions.Count; i++)
        {
            var cond = t.conditions[i];
            // An unknown parameter reads as 0, so IfNot passes for it and If does not.
            values.TryGetValue(cond.Parameter, out var v);
            var ok = cond.Mode switch
            {
                AnimatorConditionMode.If => v > 0.5f,
                AnimatorConditionMode.IfNot => v <= 0.5f,
                AnimatorConditionMode.Greater => v > cond.Threshold,
                AnimatorConditionMode.Less => v < cond.Threshold,
                AnimatorConditionMode.Equals => v == cond.Threshold,
                _ => v != cond.Threshold,
            };
            if (!ok)
                return false;
        }
        return t.conditions.Count > 0 || t.hasExitTime;
    }

    private void Begin(AnimatorTransition t)
    {
        // Triggers are used up by the transition that reads them.
        for (var i = 0; i < t.conditions.Count; i++)
        {
            var p = t.conditions[i].Parameter;
            if (types.TryGetValue(p, out var type) && type == AnimatorControllerParameterType.Trigger)
                values[p] = 0f;
        }
        next = t.destination;
        nextTime = 0f;
        blendElapsed = 0f;
        blendDuration = t.duration;
        // Without a duration the switch is immediate: next is null again, so Tick skips the blend
        // step and samples the new state at time 0.
        if (blendDuration <= 0f)
        {
            current = next;
            currentTime = 0f;
            next = null;
        }
    }

    /// <summary>
    /// Mixes only when both states have clips. If just the current one has, it plays alone until
    /// the blend ends; if just the incoming one has, nothing is applied until then.
    /// </summary>
    private void Apply()
    {
        var clipA = current!.motion;
        if (next is { motion: { } clipB } && clipA is not null)
        {
            var w = blendDuration > 0 ? Math.Clamp(blendElapsed / blendDuration, 0f, 1f) : 1f;
            ClipSampler.Apply(clipB, Targets(clipB), Wrapped(clipB, nextTime), clipA, Targets(clipA), Wrapped(clipA, currentTime), w);
        }
        else if (clipA is not null)
        {
            ClipSampler.Apply(clipA, Targets(clipA), Wrapped(clipA, currentTime));
        }
    }

    /// <summary>
    /// Once and Default hold the last frame here, since a state stays current until a transition or
    /// Play leaves it.
    /// </summary>
    private static float Wrapped(AnimationClip clip, float time)
        => AnimationClip.WrapTime(time, clip.length, clip.wrapMode == WrapMode.Default ? WrapMode.ClampForever : clip.wrapMode == WrapMode.Once ? WrapMode.ClampForever : clip.wrapMode, out _);

    /// <summary>
    /// Resolved on first use and kept until the controller changes, so children renamed or added
    /// later are not looked up again.
    /// </summary>
    private Transform?[] Targets(AnimationClip clip)
    {
        if (!targets.TryGetValue(clip, out var t))
            targets[clip] = t = ClipSampler.Resolve(transform, clip);
        return t;
    }
}
