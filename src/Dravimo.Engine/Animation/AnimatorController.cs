namespace Dravimo.Engine;

public enum AnimatorControllerParameterType
{
    Float,
    Int,
    Bool,
    /// <summary>A bool that a transition using it resets.</summary>
    Trigger,
}

/// <summary>A named parameter of a controller with its starting value.</summary>
public sealed record AnimatorParameter(string Name, AnimatorControllerParameterType Type, float DefaultValue = 0f);

/// <summary>A state: a clip played at a speed.</summary>
public sealed class AnimatorState(string name, AnimationClip? motion)
{
    public string name { get; } = name;

    public AnimationClip? motion { get; set; } = motion;

    public float speed { get; set; } = 1f;

    internal readonly List<AnimatorTransition> transitions = [];

    /// <summary>Adds a transition from this state to <paramref name="destination"/>.</summary>
    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination);
        transitions.Add(t);
        return t;
    }
}

public enum AnimatorConditionMode
{
    /// <summary>Bool or trigger is set.</summary>
    If,
    /// <summary>Bool is not set.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

public sealed record AnimatorCondition(AnimatorConditionMode Mode, string Parameter, float Threshold);

/// <summary>A move to another state when all conditions hold (and, with an exit time, once that share of the clip has played).</summary>
public sealed class AnimatorTransition(AnimatorState destination)
{
    public AnimatorState destination { get; } = destination;

    public List<AnimatorCondition> conditions { get; } = [];

    public bool hasExitTime { get; set; }

    /// <summary>Normalised time of the source state at which the transition may happen.</summary>
    public float exitTime { get; set; } = 1f;

    /// <summary>Seconds over which the two states blend.</summary>
    public float duration { get; set; }

    public AnimatorTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }
}

/// <summary>
/// A small state machine of clips driven by parameters: states, transitions with conditions, and transitions from
/// any state. Shared data: several animators may use one controller.
/// </summary>
public sealed class AnimatorController(string name = "Controller")
{
    public string name { get; } = name;

    public List<AnimatorParameter> parameters { get; } = [];

    public List<AnimatorState> states { get; } = [];

    internal readonly List<AnimatorTransition> anyStateTransitions = [];

    /// <summary>The state an animator starts in (the first added, unless set).</summary>
    public AnimatorState? defaultState { get; set; }

    public AnimatorController AddParameter(string parameterName, AnimatorControllerParameterType type, float defaultValue = 0f)
    {
        parameters.RemoveAll(p => p.Name == parameterName);
        parameters.Add(new AnimatorParameter(parameterName, type, defaultValue));
        return this;
    }

    public AnimatorState AddState(string stateName, AnimationClip? motion)
    {
        if (states.Any(s => s.name == stateName))
            throw new ArgumentException($"Controller '{name}' already has a state named '{stateName}'.");
        var s = new AnimatorState(stateName, motion);
        states.Add(s);
        defaultState ??= s;
        return s;
    }

    /// <summary>A transition taken from whichever state is playing (except the destination itself).</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination);
        anyStateTransitions.Add(t);
        return t;
    }

    public AnimatorState? FindState(string stateName) => states.FirstOrDefault(s => s.name == stateName);
}
