namespace Dravimo.Engine;

/// <summary>One thing a player does that a key or gamepad button can be bound to (half an axis, or a button).</summary>
/// <param name="Id">"Horizontal+" and "Horizontal-" for the halves of an axis, the button's name for a button.</param>
/// <param name="Label">What the controls screen calls it ("Steer right").</param>
/// <param name="Player">1 or 2.</param>
/// <param name="IsAxis">Whether it is half of an axis.</param>
public readonly record struct BindableAction(string Id, string Label, int Player, bool IsAxis)
{
    /// <summary>The axis or button name in the bindings.</summary>
    public string Binding => IsAxis ? Id[..^1] : Id;

    public bool Positive => !IsAxis || Id[^1] == '+';
}

/// <summary>
/// Edits a copy of the bindings for the controls screen: the actions of both players with their keys and gamepad
/// buttons, rebinding one to a new key or button (saying which other actions already use it), the gamepad dead zone
/// and steering sensitivity, and back to defaults. Nothing is in force until <see cref="Apply"/>.
/// </summary>
public sealed class BindingEditor
{
    private static readonly (string id, string label)[] Known =
    [
        ("Vertical+", "Accelerate"), ("Vertical-", "Brake / reverse"), ("Horizontal-", "Steer left"), ("Horizontal+", "Steer right"),
        ("Handbrake", "Handbrake"), ("Boost", "Nitrous"), ("Weapon", "Weapon"),
        ("Vertical2+", "Accelerate"), ("Vertical2-", "Brake / reverse"), ("Horizontal2-", "Steer left"), ("Horizontal2+", "Steer right"),
        ("Handbrake2", "Handbrake"), ("Boost2", "Nitrous"),
        ("Pause", "Pause"),
    ];

    public BindingEditor(InputBindings current) => Bindings = Copy(current);

    /// <summary>The bindings being edited.</summary>
    public InputBindings Bindings { get; private set; }

    /// <summary>The actions the screen lists, player 1's first, of those the bindings hold.</summary>
    public IReadOnlyList<BindableAction> Actions => [.. Known.Select(k => Make(k.id, k.label)).Where(a => a.IsAxis ? Bindings.Axes.ContainsKey(a.Binding) : Bindings.Buttons.ContainsKey(a.Binding))];

    /// <summary>The keys of <paramref name="action"/>.</summary>
    public KeyCode[] KeysOf(BindableAction action)
    {
        if (!action.IsAxis)
            return Bindings.Buttons[action.Binding].Keys;
        var axis = Bindings.Axes[action.Binding];
        return action.Positive ? axis.Positive : axis.Negative;
    }

    /// <summary>The gamepad buttons of a button action (an axis half reads the sticks and triggers).</summary>
    public GamepadButton[] PadButtonsOf(BindableAction action) => action.IsAxis ? [] : Bindings.Buttons[action.Binding].GamepadButtons;

    /// <summary>The other actions of the list that <paramref name="key"/> already drives, by label and player ("Handbrake (player 1)").</summary>
    public IReadOnlyList<string> UsersOf(KeyCode key, BindableAction except)
        => [.. Actions.Where(a => a != except && KeysOf(a).Contains(key)).Select(Describe)];

    /// <summary>The other button actions of the same gamepad that <paramref name="button"/> already drives.</summary>
    public IReadOnlyList<string> UsersOf(GamepadButton button, BindableAction except)
    {
        var pad = except.IsAxis ? 0 : Bindings.Buttons[except.Binding].Gamepad;
        return [.. Actions.Where(a => a != except && !a.IsAxis && Bindings.Buttons[a.Binding].Gamepad == pad && PadButtonsOf(a).Contains(button)).Select(Describe)];
    }

    /// <summary>"Steer left (player 2)".</summary>
    public static string Describe(BindableAction a) => $"{a.Label} (player {a.Player})";

    /// <summary>Binds <paramref name="action"/> to <paramref name="key"/> alone; returns the other actions that use it too.</summary>
    public IReadOnlyList<string> Rebind(BindableAction action, KeyCode key)
    {
        var users = UsersOf(key, action);
        if (action.IsAxis)
        {
            var axis = Bindings.Axes[action.Binding];
            if (action.Positive)
                axis.Positive = [key];
            else
                axis.Negative = [key];
        }
        else
        {
            Bindings.Buttons[action.Binding].Keys = [key];
        }
        return users;
    }

    /// <summary>Binds a button action to <paramref name="button"/> of its gamepad alone; returns the other actions that use it too.</summary>
    public IReadOnlyList<string> Rebind(BindableAction action, GamepadButton button)
    {
        if (action.IsAxis)
            throw new ArgumentException("An axis reads the sticks and triggers, not a button.", nameof(action));
        var users = UsersOf(button, action);
        Bindings.Buttons[action.Binding].GamepadButtons = [button];
        return users;
    }

    /// <summary>The analog dead zone of player <paramref name="player"/>'s gamepad axes (0..0.9).</summary>
    public float DeadZone(int player) => PlayerAxes(player).Select(a => a.DeadZone).DefaultIfEmpty(0f).First();

    public void SetDeadZone(int player, float value)
    {
        foreach (var a in PlayerAxes(player))
            a.DeadZone = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 0.9f);
    }

    /// <summary>How fast the steering keys turn the wheel, units per second (0.5..10).</summary>
    public float SteeringSensitivity(int player) => SteeringAxis(player)?.Sensitivity ?? 0f;

    public void SetSteeringSensitivity(int player, float value)
    {
        if (SteeringAxis(player) is { } a)
            a.Sensitivity = Math.Clamp(float.IsFinite(value) ? value : 3f, 0.5f, 10f);
    }

    public void ResetToDefaults() => Bindings = InputBindings.CreateDefault();

    /// <summary>Puts the edited bindings in force on <paramref name="input"/> (a copy, so later edits wait for the next apply).</summary>
    public void Apply(InputState input) => input.ApplyBindings(Copy(Bindings));

    private IEnumerable<AxisBinding> PlayerAxes(int player) => Bindings.Axes.Values.Where(a => a.Player == player && a.GamepadAxes.Length > 0);

    private AxisBinding? SteeringAxis(int player) => Bindings.Axes.GetValueOrDefault(player == 2 ? "Horizontal2" : "Horizontal");

    private BindableAction Make(string id, string label)
    {
        var isAxis = id[^1] is '+' or '-';
        var name = isAxis ? id[..^1] : id;
        var player = isAxis ? Bindings.Axes.GetValueOrDefault(name)?.Player ?? 1 : Bindings.Buttons.GetValueOrDefault(name)?.Player ?? 1;
        return new BindableAction(id, label, player, isAxis);
    }

    private static InputBindings Copy(InputBindings source)
    {
        var copy = new InputBindings();
        foreach (var (name, axis) in source.Axes)
            copy.Axes[name] = axis.Clone();
        foreach (var (name, button) in source.Buttons)
            copy.Buttons[name] = button.Clone();
        copy.GamepadMappings.AddRange(source.GamepadMappings);
        return copy;
    }
}
