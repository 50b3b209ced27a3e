namespace Dravimo.Engine;

/// <summary>One gamepad axis feeding a virtual axis, scaled (−1 flips it).</summary>
public readonly record struct GamepadAxisSource(GamepadAxis Axis, float Scale);

/// <summary>
/// A named virtual axis in −1..1 made of keys and gamepad axes. Keys move the smoothed value towards their
/// target at <see cref="Sensitivity"/> units per second and back to 0 at <see cref="Gravity"/>; analog gamepad
/// axes are not smoothed. Keys listed as solo keys count only while no second player drives.
/// </summary>
public sealed class AxisBinding
{
    public KeyCode[] Positive { get; set; } = [];

    public KeyCode[] Negative { get; set; } = [];

    /// <summary>Extra positive keys that count only while no second player drives (player 1 on the arrows).</summary>
    public KeyCode[] SoloPositive { get; set; } = [];

    public KeyCode[] SoloNegative { get; set; } = [];

    /// <summary>Gamepad slot (1 = first gamepad, 2 = second, 0 = none).</summary>
    public int Gamepad { get; set; }

    public GamepadAxisSource[] GamepadAxes { get; set; } = [];

    /// <summary>Units per second the smoothed value moves towards a held key's target.</summary>
    public float Sensitivity { get; set; } = 3f;

    /// <summary>Units per second the smoothed value falls back to 0 when no key is held.</summary>
    public float Gravity { get; set; } = 3f;

    /// <summary>Analog values with a smaller magnitude read as 0.</summary>
    public float DeadZone { get; set; } = 0.19f;

    /// <summary>When the keys reverse direction, the smoothed value jumps to 0 first.</summary>
    public bool Snap { get; set; } = true;

    /// <summary>Which player the axis belongs to (1 or 2); reading a player-2 binding marks the second player as driving.</summary>
    public int Player { get; set; } = 1;

    public AxisBinding Clone() => (AxisBinding)MemberwiseClone();
}

/// <summary>A named virtual button: held while any of its keys or gamepad buttons is held.</summary>
public sealed class ButtonBinding
{
    public KeyCode[] Keys { get; set; } = [];

    /// <summary>Gamepad slot (1 = first gamepad, 2 = second, 0 = none).</summary>
    public int Gamepad { get; set; }

    public GamepadButton[] GamepadButtons { get; set; } = [];

    /// <summary>Which player the button belongs to (1 or 2).</summary>
    public int Player { get; set; } = 1;

    public ButtonBinding Clone() => (ButtonBinding)MemberwiseClone();
}

/// <summary>
/// The full set of virtual axes and buttons, and extra gamepad mappings (SDL controller-database lines) for the
/// device backend. Built from the defaults, then from the player's bindings file when there is one.
/// </summary>
public sealed class InputBindings
{
    public Dictionary<string, AxisBinding> Axes { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, ButtonBinding> Buttons { get; } = new(StringComparer.Ordinal);

    /// <summary>SDL-style controller mapping lines ("GUID,name,a:b0,...") the backend hands to the device layer.</summary>
    public List<string> GamepadMappings { get; } = [];

    /// <summary>The mappings as one newline-separated string, as device layers take them.</summary>
    public string GamepadMappingsText => string.Join('\n', GamepadMappings);

    /// <summary>
    /// The driving actions in pairs: the same action of player 1 and of player 2 (null where only player 1 has it).
    /// A device assignment routes these; the menu buttons (Submit, Cancel, Pause) are nobody's.
    /// </summary>
    public static readonly (string Player1, string? Player2)[] DrivingActions =
    [
        ("Horizontal", "Horizontal2"), ("Vertical", "Vertical2"), ("Handbrake", "Handbrake2"), ("Boost", "Boost2"), ("Weapon", null),
    ];

    /// <summary>
    /// Whether <paramref name="name"/> is a driving action; if so, <paramref name="same"/> is the name of that action
    /// for player <paramref name="player"/> (null when that player has no such action).
    /// </summary>
    public static bool IsDrivingAction(string name, int player, out string? same)
    {
        foreach (var (one, two) in DrivingActions)
        {
            if (name == one || name == two)
            {
                same = player == 2 ? two : one;
                return true;
            }
        }
        same = null;
        return false;
    }

    /// <summary>
    /// The player (1 or 2) whose driving bindings read gamepad slot <paramref name="slot"/> (0-based), or 0 when no
    /// binding reads it. Menu-only buttons (Submit, Cancel, Pause) do not make a pad anyone's.
    /// </summary>
    public int PlayerOfGamepad(int slot)
    {
        foreach (var axis in Axes.Values)
        {
            if (axis.Gamepad == slot + 1 && axis.GamepadAxes.Length > 0)
                return axis.Player;
        }
        return 0;
    }

    /// <summary>
    /// Player 1 drives on WASD (and the arrows while no second player drives) and the first gamepad; player 2 on the
    /// arrows, keypad 0 and right Shift and the second gamepad. Menus use Submit and Cancel.
    /// </summary>
    public static InputBindings CreateDefault()
    {
        var b = new InputBindings();
        GamepadAxisSource[] steer = [new(GamepadAxis.LeftX, 1f), new(GamepadAxis.DPadX, 1f)];
        GamepadAxisSource[] drive = [new(GamepadAxis.RightTrigger, 1f), new(GamepadAxis.LeftTrigger, -1f), new(GamepadAxis.LeftY, 1f), new(GamepadAxis.DPadY, 1f)];
        b.Axes["Horizontal"] = new AxisBinding
        {
            Positive = [KeyCode.D], Negative = [KeyCode.A],
            SoloPositive = [KeyCode.RightArrow], SoloNegative = [KeyCode.LeftArrow],
            Gamepad = 1, GamepadAxes = steer,
        };
        b.Axes["Vertical"] = new AxisBinding
        {
            Positive = [KeyCode.W], Negative = [KeyCode.S],
            SoloPositive = [KeyCode.UpArrow], SoloNegative = [KeyCode.DownArrow],
            Gamepad = 1, GamepadAxes = drive,
        };
        b.Axes["Horizontal2"] = new AxisBinding
        {
            Positive = [KeyCode.RightArrow], Negative = [KeyCode.LeftArrow], Gamepad = 2, GamepadAxes = steer, Player = 2,
        };
        b.Axes["Vertical2"] = new AxisBinding
        {
            Positive = [KeyCode.UpArrow], Negative = [KeyCode.DownArrow], Gamepad = 2, GamepadAxes = drive, Player = 2,
        };
        b.Buttons["Handbrake"] = new ButtonBinding { Keys = [KeyCode.Space], Gamepad = 1, GamepadButtons = [GamepadButton.A] };
        b.Buttons["Boost"] = new ButtonBinding { Keys = [KeyCode.LeftShift], Gamepad = 1, GamepadButtons = [GamepadButton.X, GamepadButton.RightBumper] };
        b.Buttons["Handbrake2"] = new ButtonBinding { Keys = [KeyCode.Keypad0], Gamepad = 2, GamepadButtons = [GamepadButton.A], Player = 2 };
        b.Buttons["Boost2"] = new ButtonBinding { Keys = [KeyCode.RightShift], Gamepad = 2, GamepadButtons = [GamepadButton.X, GamepadButton.RightBumper], Player = 2 };
        b.Buttons["Weapon"] = new ButtonBinding { Keys = [KeyCode.F, KeyCode.LeftControl], Gamepad = 1, GamepadButtons = [GamepadButton.Y, GamepadButton.LeftBumper] };
        b.Buttons["Submit"] = new ButtonBinding { Keys = [KeyCode.Return, KeyCode.KeypadEnter, KeyCode.Space], Gamepad = 1, GamepadButtons = [GamepadButton.A] };
        b.Buttons["Cancel"] = new ButtonBinding { Keys = [KeyCode.Escape], Gamepad = 1, GamepadButtons = [GamepadButton.B] };
        b.Buttons["Pause"] = new ButtonBinding { Keys = [KeyCode.Escape, KeyCode.P], Gamepad = 1, GamepadButtons = [GamepadButton.Start] };
        return b;
    }
}
