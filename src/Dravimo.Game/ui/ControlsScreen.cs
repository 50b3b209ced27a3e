using System.Numerics;
using Dravimo.Engine;
using Dravimo.Engine.UI;

namespace Dravimo.Game.UI;

/// <summary>
/// The controls screen of the options: every action of both players with its key (and gamepad button), rebinding
/// by choosing a row and pressing the new key or button, a warning naming the other actions that already use it,
/// each player's stick dead zone and steering sensitivity on sliders (left and right change them), and "Back to
/// defaults". Each change is in force at once and written to the data directory's input.json.
/// Escape while a row waits for a key leaves the binding as it was; Escape (or the pad's B) otherwise goes back.
/// </summary>
public sealed class ControlsScreen : Behaviour
{
    private static readonly SingleInstance<ControlsScreen> _Instance = new();

    public Text? status;
    public GameObject? returnTo;

    /// <summary>A shade over the rest of the screen that shows and hides with the screen, if it has one of its own.</summary>
    public GameObject? cover;
    public Selectable? returnFocus;
    private readonly List<(BindableAction action, Button button, Text label)> rows = [];
    private readonly List<ControlsSlider> sliders = [];
    private BindingEditor? editor;
    private BindableAction? listening;
    private int listenFrom;
    private int doneAt = -1;
    private GameObject? reselect;
    private int closedAt = -1;

    /// <summary>The open controls screen, if any (the pause keys leave it alone while it is open).</summary>
    /// <remarks>Every frame asks: the screen registers itself when it is shown, so asking never searches the scene.</remarks>
    public static ControlsScreen? Open => _Instance.Live is { isActiveAndEnabled: true } s ? s : null;

    /// <summary>
    /// Whether the controls screen has this frame's keys: it is open, or it closed this frame (on the Escape or B
    /// that the panel below must not take as well).
    /// </summary>
    public static bool HasKeys => _Instance.Live is { } s && (s.isActiveAndEnabled || s.closedAt == Time.frameCount);

    /// <summary>The action waiting for its new key, if any.</summary>
    public BindableAction? Listening => listening;

    /// <summary>
    /// Builds the hidden screen on a canvas of its own over everything else, behind a shade that keeps the focus and
    /// the pointer off what lies below; <paramref name="returnTo"/> shows again when it closes.
    /// </summary>
    public static ControlsScreen BuildCovering(GameObject returnTo, int sortingOrder)
    {
        var canvas = UiFactory.CreateCanvas("Controls Canvas", sortingOrder);
        var shade = UiFactory.CreateImage(canvas.transform, "Controls Shade", null, new Color(0.03f, 0.04f, 0.06f, 0.7f));
        shade.rectTransform.Stretch();
        var screen = Build(shade.transform, returnTo);
        screen.cover = shade.gameObject;
        shade.gameObject.SetActive(false);
        return screen;
    }

    /// <summary>Builds the hidden screen on <paramref name="parent"/>; <paramref name="returnTo"/> shows again when it closes.</summary>
    public static ControlsScreen Build(Transform parent, GameObject returnTo)
    {
        const float RowStep = 46f, Top = 208f, ColumnX = 225f;
        var panel = UiFactory.CreatePanel(parent, "Controls Panel", UiPalette.Panel, new Vector2(940f, 664f));
        var screen = panel.gameObject.AddComponent<ControlsScreen>();
        screen.returnTo = returnTo;
        var title = UiFactory.CreateText(panel.transform, "Title", "Controls", 36, UiPalette.Text, TextAnchor.MiddleCenter, new Vector2(600f, 50f));
        title.rectTransform.anchoredPosition = new Vector2(0f, 292f);
        var editor = new BindingEditor(InputBindings.CreateDefault());
        var columns = new[] { 0, 0 };
        foreach (var action in editor.Actions)
        {
            var column = action.Player == 2 ? 1 : 0;
            if (columns[column] == 0)
            {
                var head = UiFactory.CreateText(panel.transform, "Player " + action.Player, "PLAYER " + action.Player, 18, UiPalette.TextDim, TextAnchor.MiddleCenter, new Vector2(420f, 30f));
                head.rectTransform.anchoredPosition = new Vector2(column == 0 ? -ColumnX : ColumnX, 250f);
            }
            var y = Top - columns[column]++ * RowStep;
            var button = UiFactory.CreateButton(panel.transform, action.Id, action.Label, null, new Vector2(420f, 42f), null, UiPalette.ControlAlt);
            ((RectTransform)button.transform).anchoredPosition = new Vector2(column == 0 ? -ColumnX : ColumnX, y);
            var label = button.transform.Find("Label")!.GetComponent<Text>()!;
            label.fontSize = 18;
            var captured = action;
            button.onClick.AddListener(() => screen.Listen(captured));
            screen.rows.Add((action, button, label));
        }
        // Under each player's keys, that player's stick dead zone and steering sensitivity (left and right change them).
        var below = Top - Math.Max(columns[0], columns[1]) * RowStep - 4f;
        for (var player = 1; player <= 2; player++)
        {
            var x = player == 1 ? -ColumnX : ColumnX;
            screen.AddSlider(panel.transform, player, ControlsSlider.Setting.DeadZone, new Vector2(x, below));
            screen.AddSlider(panel.transform, player, ControlsSlider.Setting.Sensitivity, new Vector2(x, below - RowStep));
        }
        screen.status = UiFactory.CreateText(panel.transform, "Status", "", 18, UiPalette.Accent, TextAnchor.MiddleCenter, new Vector2(880f, 40f));
        screen.status.rectTransform.anchoredPosition = new Vector2(0f, below - 2f * RowStep - 2f);
        var defaults = UiFactory.CreateButton(panel.transform, "Defaults", "Back to defaults", Icons.Restart, new Vector2(260f, 50f), screen.BackToDefaults, UiPalette.ControlAlt);
        ((RectTransform)defaults.transform).anchoredPosition = new Vector2(-140f, -296f);
        var back = UiFactory.CreateButton(panel.transform, "Back", "Back", Icons.Play, new Vector2(260f, 50f), screen.Back);
        ((RectTransform)back.transform).anchoredPosition = new Vector2(140f, -296f);
        panel.gameObject.SetActive(false);
        return screen;
    }

    private void AddSlider(Transform panel, int player, ControlsSlider.Setting setting, Vector2 at)
    {
        var row = ControlsSlider.Create(panel, player, setting, new Vector2(420f, 42f));
        ((RectTransform)row.transform).anchoredPosition = at;
        row.changed = Changed;
        sliders.Add(row);
    }

    // A slider moved: the edited bindings take the value, are put in force and saved like a rebinding.
    private void Changed(ControlsSlider row, float value)
    {
        if (editor is null)
            return;
        if (row.setting == ControlsSlider.Setting.DeadZone)
            editor.SetDeadZone(row.player, value);
        else
            editor.SetSteeringSensitivity(row.player, value);
        Commit(row.Describe(row.setting == ControlsSlider.Setting.DeadZone ? editor.DeadZone(row.player) : editor.SteeringSensitivity(row.player)) + ".");
    }

    /// <summary>The dead-zone and sensitivity sliders, player 1's first.</summary>
    public IReadOnlyList<ControlsSlider> Sliders => sliders;

    /// <summary>Shows the screen in place of <see cref="returnTo"/>, with the bindings in force.</summary>
    public void Show(Selectable? focusOnReturn = null)
    {
        returnFocus = focusOnReturn;
        _Instance.Set(this);
        returnTo?.SetActive(false);
        cover?.SetActive(true);
        gameObject.SetActive(true);
        if (EngineHost.Current is { } host)
            editor = new BindingEditor(host.Input.Bindings);
        listening = null;
        SetStatus("Choose an action, then press its new key or gamepad button.");
        Refresh();
        if (rows.Count > 0)
            EventSystem.current?.SetSelectedGameObject(rows[0].button.gameObject);
    }

    public void Back()
    {
        listening = null;
        closedAt = Time.frameCount;
        gameObject.SetActive(false);
        cover?.SetActive(false);
        returnTo?.SetActive(true);
        if (returnFocus is not null)
            EventSystem.current?.SetSelectedGameObject(returnFocus.gameObject);
    }

    /// <summary>The row of <paramref name="action"/> waits for a key or button from the next frame on.</summary>
    public void Listen(BindableAction action)
    {
        // The key that just finished a binding may be the one that presses a row too (Enter, Space).
        if (Time.frameCount <= doneAt)
            return;
        listening = action;
        // No focus while waiting, so that the arrows and Enter bind rather than move or press.
        reselect = EventSystem.current?.currentSelectedGameObject;
        EventSystem.current?.SetSelectedGameObject(null);
        listenFrom = Time.frameCount + 1;
        SetStatus($"Press the new key{(action.IsAxis ? "" : " or gamepad button")} for {BindingEditor.Describe(action)} (Escape keeps it).");
        Refresh();
    }

    public void BackToDefaults()
    {
        if (editor is null)
            return;
        editor.ResetToDefaults();
        Commit("Back to the default controls.");
    }

    protected override void OnEnable() => _Instance.Set(this);

    protected override void Update()
    {
        if (editor is null)
            return;
        if (reselect is not null && listening is null && Time.frameCount > doneAt)
        {
            EventSystem.current?.SetSelectedGameObject(reselect);
            reselect = null;
        }
        if (listening is not { } action)
        {
            if (Input.GetKeyDown(KeyCode.Escape) || Input.GetButtonDown("Cancel"))
                Back();
            return;
        }
        if (Time.frameCount < listenFrom)
            return;
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            listening = null;
            doneAt = Time.frameCount;
            SetStatus("Kept as it was.");
            Refresh();
            return;
        }
        for (var k = KeyCode.Backspace; k < KeyCode.Mouse0; k++)
        {
            if (k == KeyCode.Escape || !Input.GetKeyDown(k))
                continue;
            Done(editor.Rebind(action, k), k.ToString());
            return;
        }
        if (action.IsAxis)
            return;
        var pad = editor.Bindings.Buttons[action.Binding].Gamepad;
        if (pad is not (1 or 2))
            return;
        var first = pad == 2 ? KeyCode.Joystick2Button0 : KeyCode.JoystickButton0;
        for (var b = GamepadButton.A; b < GamepadButton.Count; b++)
        {
            if (!Input.GetKeyDown(first + (int)b))
                continue;
            Done(editor.Rebind(action, b), "pad " + b);
            return;
        }
    }

    private void Done(IReadOnlyList<string> alsoUsedBy, string what)
    {
        var action = listening!.Value;
        listening = null;
        doneAt = Time.frameCount;
        Commit(alsoUsedBy.Count == 0
            ? $"{BindingEditor.Describe(action)}: {what}."
            : $"{BindingEditor.Describe(action)}: {what}. Also used by {string.Join(", ", alsoUsedBy)}.");
    }

    private void Commit(string message)
    {
        if (editor is null || EngineHost.Current is not { } host)
            return;
        editor.Apply(host.Input);
        if (!BindingsFile.Save(host.DataDirectory, editor.Bindings, out var problem))
        {
            host.Logger.Warning($"Could not save the controls: {problem}");
            message += " Could not be saved: " + problem;
        }
        SetStatus(message);
        Refresh();
    }

    private void SetStatus(string text)
    {
        if (status is not null)
            status.text = text;
    }

    private void Refresh()
    {
        if (editor is null)
            return;
        foreach (var (action, _, label) in rows)
        {
            var keys = string.Join(" ", editor.KeysOf(action));
            var pad = editor.PadButtonsOf(action);
            var text = listening == action
                ? $"{action.Label}: press a key…"
                : $"{action.Label}: {(keys.Length > 0 ? keys : "none")}{(pad.Length > 0 ? "  ·  pad " + string.Join(" ", pad) : "")}";
            if (label.text != text)
                label.text = text;
        }
        foreach (var row in sliders)
            row.Show(row.setting == ControlsSlider.Setting.DeadZone ? editor.DeadZone(row.player) : editor.SteeringSensitivity(row.player));
    }
}
