using System.Numerics;
using Dravimo.Engine;
using Dravimo.Engine.UI;

namespace Dravimo.Game.UI;

/// <summary>
/// The controls screen of the options: every action of both players with its key (and gamepad button), rebinding
/// by choosing a row and pressing the new key or button, a warning naming the other actions that already use it,
/// and "Back to defaults". Each change is in force at once and written to the data directory's input.json.
/// Escape while a row waits for a key leaves the binding as it was; Escape (or the pad's B) otherwise goes back.
/// </summary>
public sealed class ControlsScreen : Behaviour
{
    private static readonly SingleInstance<ControlsScreen> _Instance = new();

    public Text? status;
    public GameObject? returnTo;
    public Selectable? returnFocus;
    private readonly List<(BindableAction action, Button button, Text label)> rows = [];
    private BindingEditor? editor;
    private BindableAction? listening;
    private int listenFrom;
    private int doneAt = -1;
    private GameObject? reselect;

    /// <summary>The open controls screen, if any (the pause keys leave it alone while it is open).</summary>
    /// <remarks>Every frame asks: the screen registers itself when it is shown, so asking never searches the scene.</remarks>
    public static ControlsScreen? Open => _Instance.Live is { isActiveAndEnabled: true } s ? s : null;

    /// <summary>The action waiting for its new key, if any.</summary>
    public BindableAction? Listening => listening;

    /// <summary>Builds the hidden screen on <paramref name="parent"/>; <paramref name="returnTo"/> shows again when it closes.</summary>
    public static ControlsScreen Build(Transform parent, GameObject returnTo)
    {
        var panel = UiFactory.CreatePanel(parent, "Controls Panel", UiPalette.Panel, new Vector2(940f, 600f));
        var screen = panel.gameObject.AddComponent<ControlsScreen>();
        screen.returnTo = returnTo;
        var title = UiFactory.CreateText(panel.transform, "Title", "Controls", 36, UiPalette.Text, TextAnchor.MiddleCenter, new Vector2(600f, 50f));
        title.rectTransform.anchoredPosition = new Vector2(0f, 260f);
        var editor = new BindingEditor(InputBindings.CreateDefault());
        var columns = new[] { 0, 0 };
        foreach (var action in editor.Actions)
        {
            var column = action.Player == 2 ? 1 : 0;
            if (column == 0 && columns[0] == 0 || column == 1 && columns[1] == 0)
            {
                var head = UiFactory.CreateText(panel.transform, "Player " + action.Player, "PLAYER " + action.Player, 18, UiPalette.TextDim, TextAnchor.MiddleCenter, new Vector2(420f, 30f));
                head.rectTransform.anchoredPosition = new Vector2(column == 0 ? -225f : 225f, 215f);
            }
            var y = 175f - columns[column]++ * 50f;
            var button = UiFactory.CreateButton(panel.transform, action.Id, action.Label, null, new Vector2(420f, 44f), null, UiPalette.ControlAlt);
            ((RectTransform)button.transform).anchoredPosition = new Vector2(column == 0 ? -225f : 225f, y);
            var label = button.transform.Find("Label")!.GetComponent<Text>()!;
            label.fontSize = 18;
            var captured = action;
            button.onClick.AddListener(() => screen.Listen(captured));
            screen.rows.Add((action, button, label));
        }
        screen.status = UiFactory.CreateText(panel.transform, "Status", "", 18, UiPalette.Accent, TextAnchor.MiddleCenter, new Vector2(880f, 44f));
        screen.status.rectTransform.anchoredPosition = new Vector2(0f, -205f);
        var defaults = UiFactory.CreateButton(panel.transform, "Defaults", "Back to defaults", Icons.Restart, new Vector2(260f, 52f), screen.BackToDefaults, UiPalette.ControlAlt);
        ((RectTransform)defaults.transform).anchoredPosition = new Vector2(-140f, -260f);
        var back = UiFactory.CreateButton(panel.transform, "Back", "Back", Icons.Play, new Vector2(260f, 52f), screen.Back);
        ((RectTransform)back.transform).anchoredPosition = new Vector2(140f, -260f);
        panel.gameObject.SetActive(false);
        return screen;
    }

    /// <summary>Shows the screen in place of <see cref="returnTo"/>, with the bindings in force.</summary>
    public void Show(Selectable? focusOnReturn = null)
    {
        returnFocus = focusOnReturn;
        returnTo?.SetActive(false);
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
        gameObject.SetActive(false);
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
    }
}
