using Dravimo.Engine;
using Dravimo.Engine.UI;

namespace Dravimo.Game.UI;

/// <summary>
/// The join panel in front of every two-player match the menu starts: each player presses a button on the device
/// they will drive with (the accelerator of either keyboard half, or A on a gamepad), one device each. A keyboard
/// half leaves with its brake key or Escape, a gamepad with B; Escape (or B on a gamepad nobody has) with nobody
/// joined goes back. Enter, a joined gamepad's Start or the Start button drive off once both have joined, and the
/// chosen devices are put in force for the match (and its restarts). The panel reads the devices itself, so its
/// buttons take no keyboard focus: they are there for the pointer.
/// </summary>
public sealed class SplitScreenJoin : Behaviour
{
    private static readonly SingleInstance<SplitScreenJoin> _Instance = new();
    private static readonly GamepadButton[] PadButtons = [GamepadButton.A, GamepadButton.B, GamepadButton.Start];

    public ZRK_MenuHandlerMainMenu? menu;
    public MainMenuFlow? flow;

    /// <summary>The scenes that go through the panel (the split-screen ones).</summary>
    public string[] twoPlayerScenes = [];

    public GameObject? panel;

    /// <summary>Per player: the device line and the hint under it.</summary>
    public Text?[] deviceTexts = new Text?[2];
    public Text?[] hintTexts = new Text?[2];
    public Image?[] deviceIcons = new Image?[2];
    public Text? status;
    public Text? padList;
    public Button? startButton;

    private readonly InputDevice?[] joined = new InputDevice?[2];
    private readonly bool[] padWasDown = new bool[InputState.MaxGamepads * 3];
    private readonly List<int> keyboardOrder = [];
    private string scene = "";
    private GameObject? cameFrom;
    private int openedFrame = -1;

    public static SplitScreenJoin? Instance => _Instance.Find();

    public bool IsOpen => panel is { activeSelf: true };

    /// <summary>The scene the panel will start.</summary>
    public string Scene => scene;

    /// <summary>The device player 1 or 2 has joined with, or null.</summary>
    public InputDevice? DeviceOf(int player) => joined[player - 1];

    /// <summary>What the panel last said.</summary>
    public string Status => status?.text ?? "";

    public bool NeedsJoining(string sceneName) => Array.IndexOf(twoPlayerScenes, sceneName) >= 0;

    // The menu starts every one-player game with the default devices; a split screen chooses them here again.
    protected override void Awake() => EngineHost.Current?.Input.AssignDevices(null);

    /// <summary>Opens the panel with nobody joined, to start <paramref name="sceneName"/> when both have.</summary>
    public void Open(string sceneName)
    {
        if (menu is null || panel is null)
            return;
        scene = sceneName;
        cameFrom = OpenPanel(menu);
        joined[0] = joined[1] = null;
        keyboardOrder.Clear();
        menu.EnableMenu(null);
        panel.SetActive(true);
        EventSystem.current?.SetSelectedGameObject(null);
        // The press that opened the panel (Enter, a pad's A) is not a join: wait for the next one.
        openedFrame = Time.frameCount;
        RememberPads();
        Say("Waiting for player 1 and player 2.");
        Refresh();
    }

    /// <summary>Back to the panel the start came from, nobody joined.</summary>
    public void Back()
    {
        if (!IsOpen || menu is null)
            return;
        panel!.SetActive(false);
        joined[0] = joined[1] = null;
        MenuBack.Instance?.SteppedBackThisFrame();
        if (cameFrom is not null && cameFrom == menu.selectVehicleMenu)
            flow?.BackToGarage();
        else if (cameFrom is not null)
            menu.EnableMenu(cameFrom);
        else
            flow?.OpenGameTypes();
    }

    /// <summary>Starts the match when both players have joined; otherwise says who is missing.</summary>
    public void TryStart()
    {
        if (!IsOpen || menu is null)
            return;
        if (joined[0] is not { } one || joined[1] is not { } two)
        {
            Say(joined[0] is null && joined[1] is null ? "Both players need to join first." : $"Player {(joined[0] is null ? 1 : 2)} has not joined yet.");
            return;
        }
        EngineHost.Current?.Input.AssignDevices(new DeviceAssignment(one, two));
        panel!.SetActive(false);
        menu.LoadStage(scene);
    }

    /// <summary>
    /// <paramref name="device"/> joins as the first player without one. A device that already drives a player is
    /// refused, as is any once both have joined.
    /// </summary>
    public bool Join(InputDevice device)
    {
        if (!IsOpen)
            return false;
        var owner = Array.IndexOf(joined, device);
        if (owner >= 0)
        {
            Say($"{Capital(device)} already drives player {owner + 1}.");
            return false;
        }
        var free = Array.IndexOf(joined, null);
        if (free < 0)
        {
            Say("Both players have joined: press Enter, Start or the Start button to drive.");
            return false;
        }
        joined[free] = device;
        if (!device.IsGamepad)
            keyboardOrder.Add(device.KeyboardHalf);
        Say(joined[1 - free] is null
            ? $"Player {free + 1} joined with {device}. Waiting for player {2 - free}."
            : $"Player {free + 1} joined with {device}. Press Enter, Start or the Start button to drive.");
        Refresh();
        return true;
    }

    /// <summary>The player with <paramref name="device"/> leaves; false when nobody has it.</summary>
    public bool Leave(InputDevice device, string? why = null)
    {
        var owner = Array.IndexOf(joined, device);
        if (owner < 0)
            return false;
        joined[owner] = null;
        keyboardOrder.Remove(device.KeyboardHalf);
        Say(why ?? $"Player {owner + 1} left.");
        Refresh();
        return true;
    }

    protected override void Update()
    {
        if (!IsOpen || EngineHost.Current is not { } host)
            return;
        if (Time.frameCount == openedFrame)
        {
            RememberPads();
            return;
        }
        var input = host.Input;
        ReadKeyboard(input);
        ReadGamepads(input);
        RefreshPadList(input);
    }

    // The arrows and W also move the menu's focus: while the panel is up nothing behind it may hold the focus, so
    // that Enter starts the match and never presses a button the panel covers.
    protected override void LateUpdate()
    {
        if (IsOpen && EventSystem.current is { currentSelectedGameObject: not null } events)
            events.SetSelectedGameObject(null);
    }

    private void ReadKeyboard(InputState input)
    {
        for (var half = 1; half <= 2; half++)
        {
            var device = half == 1 ? InputDevice.KeyboardLeft : InputDevice.KeyboardRight;
            var (accelerate, brake) = HalfKeys(input.Bindings, half);
            if (AnyDown(input, accelerate))
                Join(device);
            else if (AnyDown(input, brake))
                Leave(device);
        }
        if (input.GetKeyDown(KeyCode.Escape))
        {
            // The keyboard player who joined last leaves; with no keyboard player, Escape goes back.
            if (keyboardOrder.Count > 0)
                Leave(keyboardOrder[^1] == 1 ? InputDevice.KeyboardLeft : InputDevice.KeyboardRight);
            else
                Back();
            return;
        }
        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter))
            TryStart();
    }

    private void ReadGamepads(InputState input)
    {
        for (var slot = 0; slot < InputState.MaxGamepads && IsOpen; slot++)
        {
            var pad = input.GetGamepad(slot);
            var device = InputDevice.Gamepad(slot);
            if (!pad.IsConnected)
            {
                var owner = Array.IndexOf(joined, device);
                if (owner >= 0)
                    Leave(device, $"Gamepad {slot + 1} was pulled out: player {owner + 1} left.");
                continue;
            }
            if (Pressed(pad, 0))
                Join(device);
            if (Pressed(pad, 1) && !Leave(device))
            {
                if (joined[0] is null && joined[1] is null)
                    Back();
                else
                    Say($"Gamepad {slot + 1} has not joined: A joins, B leaves again.");
            }
            if (Pressed(pad, 2) && Array.IndexOf(joined, device) >= 0)
                TryStart();
        }
    }

    // Edges of A, B and Start on every pad slot, not only the first two the key codes carry.
    private bool Pressed(GamepadState pad, int which)
    {
        var at = pad.Index * 3 + which;
        var down = pad.Button(PadButtons[which]);
        var edge = down && !padWasDown[at];
        padWasDown[at] = down;
        return edge;
    }

    private void RememberPads()
    {
        if (EngineHost.Current is not { } host)
            return;
        for (var slot = 0; slot < InputState.MaxGamepads; slot++)
        {
            var pad = host.Input.GetGamepad(slot);
            for (var b = 0; b < PadButtons.Length; b++)
                padWasDown[slot * 3 + b] = pad.Button(PadButtons[b]);
        }
    }

    /// <summary>A keyboard half's accelerate and brake keys: those its own player's vertical axis is bound to.</summary>
    public static (KeyCode[] Accelerate, KeyCode[] Brake) HalfKeys(InputBindings bindings, int half)
        => bindings.Axes.GetValueOrDefault(half == 1 ? "Vertical" : "Vertical2") is { } axis ? (axis.Positive, axis.Negative) : ([], []);

    private static bool AnyDown(InputState input, KeyCode[] keys)
    {
        foreach (var k in keys)
        {
            if (input.GetKeyDown(k))
                return true;
        }
        return false;
    }

    private void Refresh()
    {
        var bindings = EngineHost.Current?.Input.Bindings;
        for (var p = 0; p < 2; p++)
        {
            var device = joined[p];
            if (deviceTexts[p] is { } text)
                text.text = device is { } d ? DeviceTitle(d) : "Not joined";
            if (hintTexts[p] is { } hint)
                hint.text = device is { } d2 ? LeaveHint(d2, bindings) : JoinHint(bindings);
            if (deviceIcons[p] is { } icon)
            {
                icon.sprite = device is null ? Icons.RadioOff : Icons.Check;
                icon.color = device is null ? UiPalette.TextDim : UiPalette.Good;
            }
        }
        if (startButton is not null)
            startButton.interactable = joined[0] is not null && joined[1] is not null;
        if (EngineHost.Current is { } host)
            RefreshPadList(host.Input);
    }

    private int shownPads = -1;

    // Rewritten only when a pad comes or goes.
    private void RefreshPadList(InputState input)
    {
        if (padList is null)
            return;
        var mask = 0;
        for (var slot = 0; slot < InputState.MaxGamepads; slot++)
        {
            if (input.GetGamepad(slot).IsConnected)
                mask |= 1 << slot;
        }
        if (mask == shownPads)
            return;
        shownPads = mask;
        var names = "";
        for (var slot = 0; slot < InputState.MaxGamepads; slot++)
        {
            if ((mask & (1 << slot)) != 0)
                names += (names.Length > 0 ? ", " : "") + (slot + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        padList.text = names.Length > 0 ? "Gamepads connected: " + names : "No gamepad connected: the two keyboard halves can drive.";
    }

    private static string DeviceTitle(InputDevice d) => d.Kind switch
    {
        InputDeviceKind.KeyboardLeft => "Keyboard, left half",
        InputDeviceKind.KeyboardRight => "Keyboard, right half",
        _ => $"Gamepad {d.Slot + 1}",
    };

    // Names the accelerators of the keyboard halves nobody has taken yet.
    private string JoinHint(InputBindings? b)
    {
        if (b is null)
            return "";
        var left = Array.IndexOf(joined, InputDevice.KeyboardLeft) < 0 ? KeyLabel(HalfKeys(b, 1).Accelerate) : "";
        var right = Array.IndexOf(joined, InputDevice.KeyboardRight) < 0 ? KeyLabel(HalfKeys(b, 2).Accelerate) : "";
        var keys = left.Length > 0 && right.Length > 0 ? $"{left} or {right}" : left + right;
        return keys.Length > 0 ? $"Press {keys} on the keyboard, or A on a gamepad" : "Press A on a gamepad";
    }

    private static string LeaveHint(InputDevice d, InputBindings? b)
    {
        if (d.IsGamepad)
            return $"{EngineHost.Current?.Input.GetGamepad(d.Slot).Name}\nB to leave";
        var half = d.KeyboardHalf;
        var drive = b is null ? "" : DriveKeys(b, half);
        var brake = b is null ? "" : KeyLabel(HalfKeys(b, half).Brake);
        return $"{drive}\n{brake} or Escape to leave";
    }

    // "W A S D" for the left half, "Up Left Down Right" for the right one: accelerate, left, brake, right.
    private static string DriveKeys(InputBindings b, int half)
    {
        var (up, down) = HalfKeys(b, half);
        var steer = b.Axes.GetValueOrDefault(half == 1 ? "Horizontal" : "Horizontal2");
        return string.Join(' ', new[] { KeyLabel(up), KeyLabel(steer?.Negative ?? []), KeyLabel(down), KeyLabel(steer?.Positive ?? []) }.Where(s => s.Length > 0));
    }

    /// <summary>The first of <paramref name="keys"/> as the panel names it ("W", "Up").</summary>
    public static string KeyLabel(KeyCode[] keys)
    {
        if (keys.Length == 0)
            return "";
        var k = keys[0];
        return k switch
        {
            KeyCode.UpArrow => "Up",
            KeyCode.DownArrow => "Down",
            KeyCode.LeftArrow => "Left",
            KeyCode.RightArrow => "Right",
            >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (k - KeyCode.Alpha0))).ToString(),
            _ => k.ToString(),
        };
    }

    private static string Capital(InputDevice d)
    {
        var s = d.ToString();
        return char.ToUpperInvariant(s[0]) + s[1..];
    }

    private void Say(string text)
    {
        if (status is not null)
            status.text = text;
    }

    // The stage list (or the garage, for the arena) the start came from.
    private static GameObject? OpenPanel(ZRK_MenuHandlerMainMenu m)
    {
        foreach (var p in new[] { m.freeRideStagesMenu2Players, m.parkingStagesMenu, m.freeRideStagesMenu, m.selectVehicleMenu })
        {
            if (p is { activeSelf: true })
                return p;
        }
        return null;
    }
}
