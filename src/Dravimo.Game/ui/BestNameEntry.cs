using Dravimo.Engine;
using Dravimo.Engine.UI;

namespace Dravimo.Game.UI;

/// <summary>
/// Names a new run on the best table. The keyboard types letters, digits and spaces, Backspace deletes and Enter keeps
/// the name; on a gamepad the d-pad's up and down turn the last letter, right adds one, left deletes and
/// A keeps it. While the name is entered the score board's buttons wait, so typing never presses or moves to them.
/// </summary>
public sealed class BestNameEntry : Behaviour
{
    private const string Letters = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789 ";

    /// <summary>The name entry taking keys now, if any (the gameplay screen leaves its pause keys alone meanwhile).</summary>
    public static BestNameEntry? Editing
    {
        get => editing.IsAlive() ? editing : null;
        private set => editing = value;
    }

    private static BestNameEntry? editing;

    public Text? row;
    public Text? hint;
    public Selectable[] waiting = [];

    /// <summary>Called with the name once it is kept.</summary>
    public Action<string>? kept;

    private string table = "";
    private int place = -1;
    private readonly bool[] padBefore = new bool[5];
    private float blink;
    private bool handBack;

    /// <summary>The name as typed so far.</summary>
    public string Name { get; private set; } = "";

    /// <summary>Starts entering the name of the run at <paramref name="runPlace"/> (0 = best).</summary>
    public void Begin(string runTable, int runPlace)
    {
        table = runTable;
        place = runPlace;
        Name = "";
        blink = 0f;
        Editing = this;
        foreach (var s in waiting)
            s.interactable = false;
        EventSystem.current.SetSelectedGameObject(null);
        if (hint is not null)
        {
            hint.text = place == 0 ? "New best! Type your name, Enter keeps it (pad: d-pad, A)" : "On the table! Type your name, Enter keeps it (pad: d-pad, A)";
            hint.enabled = true;
        }
        Show();
    }

    protected override void OnDisable()
    {
        if (Editing == this)
            Editing = null;
    }

    protected override void Update()
    {
        if (handBack)
        {
            // The key that kept the name would press the focused button too: the board waits for its release.
            if (Input.GetButton("Submit") || Input.GetKey(KeyCode.Return) || Input.GetKey(KeyCode.KeypadEnter) || PadHeld(GamepadButton.A))
                return;
            handBack = false;
            foreach (var s in waiting)
                s.interactable = true;
            if (waiting.Length > 0)
                EventSystem.current.SetSelectedGameObject(waiting[0].gameObject);
            return;
        }
        if (Editing != this)
            return;
        blink += Time.unscaledDeltaTime;
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || PadDown(0, GamepadButton.A))
        {
            Keep();
            return;
        }
        if ((Input.GetKeyDown(KeyCode.Backspace) || PadDown(3, GamepadButton.DPadLeft)) && Name.Length > 0)
            Name = Name[..^1];
        for (var k = KeyCode.A; k <= KeyCode.Z; k++)
        {
            if (Input.GetKeyDown(k))
                Add((char)('A' + (k - KeyCode.A)));
        }
        for (var k = KeyCode.Alpha0; k <= KeyCode.Alpha9; k++)
        {
            if (Input.GetKeyDown(k))
                Add((char)('0' + (k - KeyCode.Alpha0)));
        }
        if (Input.GetKeyDown(KeyCode.Space) && Name.Length > 0)
            Add(' ');
        if (PadDown(4, GamepadButton.DPadRight) || (Name.Length == 0 && (PadDown(1, GamepadButton.DPadUp) || PadDown(2, GamepadButton.DPadDown))))
            Add('A');
        else if (PadDown(1, GamepadButton.DPadUp))
            Turn(1);
        else if (PadDown(2, GamepadButton.DPadDown))
            Turn(-1);
        Show();
    }

    private void Add(char c)
    {
        if (Name.Length < BestTableStore.MaxNameLength)
            Name += c;
    }

    private void Turn(int step)
    {
        var at = Letters.IndexOf(Name[^1], StringComparison.Ordinal);
        var next = Letters[((at < 0 ? 0 : at) + step + Letters.Length) % Letters.Length];
        Name = Name[..^1] + next;
    }

    private static bool PadHeld(GamepadButton button)
    {
        var held = false;
        for (var i = 0; i < 4; i++)
        {
            var pad = Input.GetGamepad(i);
            held |= pad.IsConnected && pad.Button(button);
        }
        return held;
    }

    private bool PadDown(int slot, GamepadButton button)
    {
        var held = PadHeld(button);
        var down = held && !padBefore[slot];
        padBefore[slot] = held;
        return down;
    }

    private void Show()
    {
        if (row is null)
            return;
        var caret = Editing == this && (int)(blink * 2f) % 2 == 0 ? "_" : " ";
        row.text = BestRowText(place, Name) + caret;
    }

    internal static string BestRowText(int place, string name) => NumberText.Of(place + 1) + ".  " + name;

    /// <summary>Keeps the name typed (the one the run went in under when nothing was typed); the board gets its buttons back once the key is let go.</summary>
    public void Keep()
    {
        if (Editing != this)
            return;
        Editing = null;
        var name = BestTableStore.CleanName(Name.Length > 0 ? Name : RunSummaryPanel.DefaultName);
        BestTables.Store.Rename(table, place, name);
        if (row is not null)
            row.text = BestRowText(place, name);
        if (hint is not null)
            hint.enabled = false;
        handBack = true;
        kept?.Invoke(name);
    }
}
