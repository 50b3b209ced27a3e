/*
 * Turns the text of input.json into an InputBindings object and back. Load and Parse both start
 * from a fresh default set and pass the JSON root through ApplyReadable to Apply, which overlays
 * each section by way of ReadAxis, ReadButton and the small value readers. Those readers throw
 * BindingsException at the first problem; Load turns it into a log line and defaults, Parse into a
 * FormatException. Write builds the text by hand for Save and for the first default file, so its
 * setting names and value forms must stay in step with what the readers accept. The class holds no
 * changing state between calls.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Dravimo.Engine;

/// <summary>
/// The player's input bindings file, input.json in the data directory. Entries in the file replace the default
/// entry of the same name; names the file leaves out keep their defaults. A file that cannot be read or that holds
/// anything not understood is reported in one error line and the defaults are used; loading never writes over an
/// existing file, so it is left as it is for the player to mend, and only <see cref="Save"/> (the player's own
/// rebinding) replaces it. Only a regular file up to a size cap is read.
/// </summary>
public static class BindingsFile
{
    public const string FileName = "input.json";

    /// <summary>
    /// Lets a hand-edited file hold comments and a comma after the last item. Write produces
    /// neither, and Save regenerates the whole text, so comments a player added are gone after a
    /// save.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Reads the bindings in <paramref name="directory"/>; writes the defaults there first when asked and no file exists.</summary>
    public static InputBindings Load(string directory, Logger log, bool writeDefaultsWhenMissing)
    {
        var path = Path.Combine(directory, FileName);
        // The three cases below all return; with any other state control falls out of the switch
        // and text is parsed as the file's content.
        switch (StoredFile.TryReadText(path, out var text, out var problem))
        {
            case StoredFileState.Missing:
                if (writeDefaultsWhenMissing)
                    TryWriteDefaults(path, log);
                return InputBindings.CreateDefault();
            case StoredFileState.Damaged:
                log.Error($"Input bindings '{path}' cannot be used ({problem}); using the default bindings.");
                return InputBindings.CreateDefault();
            case StoredFileState.ReadError:
                log.Error($"Input bindings '{path}' could not be read ({problem}); using the default bindings.");
                return InputBindings.CreateDefault();
        }
        // Apply changes this object entry by entry, so after an exception it may hold half of the
        // file. That is why the catch blocks fall through to a new default set at the end instead
        // of returning this one.
        var bindings = InputBindings.CreateDefault();
        try
        {
            using var doc = JsonDocument.Parse(text, ReadOptions);
            ApplyReadable(doc.RootElement, bindings);
            return bindings;
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $" at line {line + 1}" : "";
            log.Error($"Input bindings '{path}' are not valid JSON{where}; using the default bindings.");
        }
        catch (BindingsException e)
        {
            log.Error($"Input bindings '{path}': {e.Message}; using the default bindings.");
        }
        return InputBindings.CreateDefault();
    }

    /// <summary>Parses bindings text over the defaults; throws <see cref="FormatException"/> with the first problem.</summary>
    public static InputBindings Parse(string json)
    {
        var bindings = InputBindings.CreateDefault();
        try
        {
            using var doc = JsonDocument.Parse(json, ReadOptions);
            ApplyReadable(doc.RootElement, bindings);
        }
        catch (JsonException e)
        {
            // BindingsException is private, so callers could not catch it by type; both kinds of
            // fault leave here as FormatException with the cause kept inside.
            throw new FormatException("not valid JSON: " + e.Message, e);
        }
        catch (BindingsException e)
        {
            throw new FormatException(e.Message, e);
        }
        return bindings;
    }

    /// <summary>
    /// A failure here is only a warning, because Load returns the built-in defaults whether or not
    /// the file could be written. Unlike Save, it does not create the directory itself.
    /// </summary>
    private static void TryWriteDefaults(string path, Logger log)
    {
        try
        {
            StoredFile.WriteTemporary(path + ".tmp", Encoding.UTF8.GetBytes(Write(InputBindings.CreateDefault())));
            StoredFile.Replace(path + ".tmp", path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Could not write the default input bindings to '{path}': {e.Message}");
        }
    }

    /// <summary>
    /// Writes <paramref name="bindings"/> as <see cref="FileName"/> in <paramref name="directory"/> atomically (a
    /// temporary file, then a rename over the old one), so a crash mid-write leaves the old file or the new one.
    /// Returns false, with the reason in <paramref name="problem"/>, when it cannot be written.
    /// </summary>
    public static bool Save(string directory, InputBindings bindings, out string problem)
    {
        var path = Path.Combine(directory, FileName);
        try
        {
            // Does nothing when the directory exists. It stands inside the try so that a failure
            // to create it also comes back as false with a reason.
            Directory.CreateDirectory(directory);
            // Write runs to its end before WriteTemporary is called, so the text is complete
            // before the disk is touched. The temporary file lies beside the target, which keeps
            // the final replacement within one directory.
            StoredFile.WriteTemporary(path + ".tmp", Encoding.UTF8.GetBytes(Write(bindings)));
            StoredFile.Replace(path + ".tmp", path);
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Marks a fault in the file's content, as opposed to broken JSON syntax. Messages carry no
    /// closing full stop, since Load appends "; using the default bindings." to them.
    /// </summary>
    private sealed class BindingsException(string message) : Exception(message);

    /// <summary>Applies the file; a text with half a surrogate pair escaped ("\ud800") parses but cannot be read, and is a fault of the file.</summary>
    private static void ApplyReadable(JsonElement root, InputBindings b)
    {
        try
        {
            // JsonElement throws InvalidOperationException when it has to decode such a text, be
            // it a name or a value. BindingsException derives directly from Exception, so the more
            // exact messages thrown inside Apply pass this catch unchanged.
            Apply(root, b);
        }
        catch (InvalidOperationException e)
        {
            throw new BindingsException("the file holds a text that is not valid Unicode (" + e.Message + ")");
        }
    }

    private static void Apply(JsonElement root, InputBindings b)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw new BindingsException("the file must hold one JSON object");
        // Properties are applied in file order, so when a name occurs twice the later one is laid
        // over the result of the earlier.
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "version":
                    // The version may be left out, as this check runs only when the property is
                    // present. It must be a plain integer: 1 passes, "1" and 1.0 do not.
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var version) || version != 1)
                        throw new BindingsException("\"version\" must be 1");
                    break;
                case "axes":
                    // Each entry starts from a clone of the axis already held under that name, so
                    // one that sets only "sensitivity" keeps its default keys. A name not yet held
                    // starts from an empty AxisBinding and is added. The dictionary is assigned
                    // only after ReadAxis has accepted the whole entry.
                    foreach (var a in Entries(p.Value, "axes"))
                        b.Axes[a.Name] = ReadAxis(a.Value, "axes." + a.Name, b.Axes.TryGetValue(a.Name, out var d) ? d.Clone() : new AxisBinding());
                    break;
                case "buttons":
                    foreach (var a in Entries(p.Value, "buttons"))
                        b.Buttons[a.Name] = ReadButton(a.Value, "buttons." + a.Name, b.Buttons.TryGetValue(a.Name, out var d) ? d.Clone() : new ButtonBinding());
                    break;
                case "gamepadMappings":
                    // Mappings have no names to merge by, so the file's list replaces the whole
                    // default list; an empty list leaves none.
                    b.GamepadMappings.Clear();
                    foreach (var line in Strings(p.Value, "gamepadMappings"))
                    {
                        if (!IsMappingLine(line))
                            throw new BindingsException($"gamepadMappings: \"{Shorten(line)}\" is not a controller mapping (GUID,name,button:binding,...)");
                        b.GamepadMappings.Add(line);
                    }
                    break;
                // An unknown name refuses the whole file, so a misspelled setting is reported and
                // not silently ignored.
                default:
                    throw new BindingsException($"unknown setting \"{p.Name}\" (expected version, axes, buttons, gamepadMappings)");
            }
        }
    }

    private static JsonElement.ObjectEnumerator Entries(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw new BindingsException($"\"{where}\" must be an object of named entries");
        // Checks every name before handing out a new enumerator, so a blank name is reported
        // before any entry of the section is applied.
        foreach (var p in e.EnumerateObject())
        {
            if (string.IsNullOrWhiteSpace(p.Name))
                throw new BindingsException($"an entry of \"{where}\" has no name");
        }
        return e.EnumerateObject();
    }

    /// <summary>
    /// Changes and returns the object passed in, so the caller must hand over one it owns. Lists
    /// are replaced, not extended: "positive": ["W"] drops the other positive keys, and [] leaves
    /// none. The dotted path, such as "axes.Horizontal.snap", tells the player which setting is
    /// wrong.
    /// </summary>
    private static AxisBinding ReadAxis(JsonElement e, string where, AxisBinding a)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw new BindingsException($"\"{where}\" must be an object");
        foreach (var p in e.EnumerateObject())
        {
            var at = where + "." + p.Name;
            switch (p.Name)
            {
                case "positive": a.Positive = Keys(p.Value, at); break;
                case "negative": a.Negative = Keys(p.Value, at); break;
                case "positiveSolo": a.SoloPositive = Keys(p.Value, at); break;
                case "negativeSolo": a.SoloNegative = Keys(p.Value, at); break;
                case "gamepad": a.Gamepad = Slot(p.Value, at); break;
                case "gamepadAxes": a.GamepadAxes = PadAxes(p.Value, at); break;
                // BindingEditor clamps sensitivity to 0.5..10 and the dead zone to 0..0.9, inside
                // the limits here, so values it sets load again. Widening its ranges means
                // checking these as well.
                case "sensitivity": a.Sensitivity = Number(p.Value, at, 0f, 1000f); break;
                case "gravity": a.Gravity = Number(p.Value, at, 0f, 1000f); break;
                case "deadZone": a.DeadZone = Number(p.Value, at, 0f, 0.95f); break;
                case "snap": a.Snap = Bool(p.Value, at); break;
                case "player": a.Player = Player(p.Value, at); break;
                default: throw new BindingsException($"unknown setting \"{at}\"");
            }
        }
        return a;
    }

    private static ButtonBinding ReadButton(JsonElement e, string where, ButtonBinding b)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw new BindingsException($"\"{where}\" must be an object");
        foreach (var p in e.EnumerateObject())
        {
            var at = where + "." + p.Name;
            switch (p.Name)
            {
                case "keys": b.Keys = Keys(p.Value, at); break;
                case "gamepad": b.Gamepad = Slot(p.Value, at); break;
                case "gamepadButtons": b.GamepadButtons = PadButtons(p.Value, at); break;
                case "player": b.Player = Player(p.Value, at); break;
                default: throw new BindingsException($"unknown setting \"{at}\"");
            }
        }
        return b;
    }

    /// <summary>
    /// An empty list is valid and gives an empty result. Anything but a string in the list, null
    /// included, is refused, so GetString cannot return null below.
    /// </summary>
    private static List<string> Strings(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Array)
            throw new BindingsException($"\"{where}\" must be a list of names");
        var list = new List<string>();
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String)
                throw new BindingsException($"\"{where}\" must hold names in quotes");
            list.Add(item.GetString()!);
        }
        return list;
    }

    /// <summary>
    /// Names are case-sensitive and must match a KeyCode member other than None and Count.
    /// Enum.TryParse also accepts numbers such as "32", hence the test of the first character; an
    /// empty string fails the parse before s[0] is reached. ToArray makes a bad name throw here and
    /// not later, when the result is first used.
    /// </summary>
    private static KeyCode[] Keys(JsonElement e, string where)
        => Strings(e, where).Select(s => Enum.TryParse<KeyCode>(s, false, out var k) && k is not (KeyCode.None or KeyCode.Count) && Enum.IsDefined(k) && !char.IsDigit(s[0])
            ? k
            : throw new BindingsException($"{where}: \"{Shorten(s)}\" is not a key name (examples: W, LeftArrow, Space, Keypad0, RightShift)")).ToArray();

    private static GamepadButton[] PadButtons(JsonElement e, string where)
        => Strings(e, where).Select(s => Enum.TryParse<GamepadButton>(s, false, out var k) && k != GamepadButton.Count && Enum.IsDefined(k) && !char.IsDigit(s[0])
            ? k
            : throw new BindingsException($"{where}: \"{Shorten(s)}\" is not a gamepad button (A, B, X, Y, LeftBumper, RightBumper, Back, Start, DPadUp, ...)")).ToArray();

    private static GamepadAxisSource[] PadAxes(JsonElement e, string where)
        => Strings(e, where).Select(s =>
        {
            // "-LeftY" becomes the axis LeftY with scale -1, and "LeftY" has scale 1. A lone "-"
            // leaves an empty name, which fails the parse.
            var scale = 1f;
            var name = s;
            if (name.StartsWith('-'))
            {
                scale = -1f;
                name = name[1..];
            }
            return Enum.TryParse<GamepadAxis>(name, false, out var ax) && ax != GamepadAxis.Count && Enum.IsDefined(ax) && name.Length > 0 && !char.IsDigit(name[0])
                ? new GamepadAxisSource(ax, scale)
                : throw new BindingsException($"{where}: \"{Shorten(s)}\" is not a gamepad axis (LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger, DPadX, DPadY; a leading - flips it)");
        }).ToArray();

    private static int Slot(JsonElement e, string where)
    {
        // The kind is tested first because TryGetInt32 throws InvalidOperationException on a value
        // that is not a number, and ApplyReadable would report that as invalid Unicode.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var v) || v is < 0 or > InputState.MaxGamepads)
            throw new BindingsException($"{where} must be a gamepad number from 1 to {InputState.MaxGamepads}, or 0 for none");
        return v;
    }

    private static int Player(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var v) || v is < 1 or > 2)
            throw new BindingsException($"{where} must be 1 or 2");
        return v;
    }

    private static float Number(JsonElement e, string where, float min, float max)
    {
        // Limits are tested on the double, before narrowing to float. JSON has no literal for NaN,
        // so the two comparisons are enough.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var v) || v < min || v > max)
            throw new BindingsException($"{where} must be a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        return (float)v;
    }

    private static bool Bool(JsonElement e, string where)
        => e.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new BindingsException($"{where} must be true or false"),
        };

    /// <summary>An SDL controller-database line: a 32-digit hex GUID, a name, then "key:value" fields.</summary>
    internal static bool IsMappingLine(string line)
    {
        var parts = line.Split(',');
        if (parts.Length < 3 || parts[0].Length != 32 || !parts[0].All(Uri.IsHexDigit) || parts[1].Length == 0)
            return false;
        for (var i = 2; i < parts.Length; i++)
        {
            // A closing comma, as in "...,a:b0,", leaves one empty last part, which is allowed; an
            // empty part elsewhere has no colon and fails below.
            if (parts[i].Length == 0 && i == parts.Length - 1)
                continue;
            // Needs at least one character on each side of the first colon: "a:b0" passes, ":b0"
            // and "a:" do not.
            var colon = parts[i].IndexOf(':');
            if (colon <= 0 || colon == parts[i].Length - 1)
                return false;
        }
        return line.IndexOfAny(['\n', '\r', '\0']) < 0;
    }

    /// <summary>
    /// Keeps a long value from flooding the error line: 40 characters stay whole, 41 are cut to 40
    /// and an ellipsis.
    /// </summary>
    private static string Shorten(string s) => s.Length > 40 ? s[..40] + "…" : s;

    /// <summary>The bindings as the player-editable JSON text.</summary>
    public static string Write(InputBindings b)
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"version\": 1,\n  \"axes\": {\n");
        var i = 0;
        foreach (var (name, a) in b.Axes)
        {
            sb.Append("    ").Append(Quote(name)).Append(": { ");
            sb.Append("\"positive\": ").Append(List(a.Positive)).Append(", \"negative\": ").Append(List(a.Negative));
            if (a.SoloPositive.Length > 0 || a.SoloNegative.Length > 0)
                sb.Append(", \"positiveSolo\": ").Append(List(a.SoloPositive)).Append(", \"negativeSolo\": ").Append(List(a.SoloNegative));
            sb.Append(", \"gamepad\": ").Append(a.Gamepad);
            sb.Append(", \"gamepadAxes\": ").Append(List(a.GamepadAxes.Select(static s => (s.Scale < 0 ? "-" : "") + s.Axis)));
            // The invariant culture keeps the decimal point; under a culture with decimal commas
            // 0.5 would come out as 0,5 and break the JSON.
            sb.Append(", \"sensitivity\": ").Append(a.Sensitivity.ToString(CultureInfo.InvariantCulture));
            sb.Append(", \"gravity\": ").Append(a.Gravity.ToString(CultureInfo.InvariantCulture));
            sb.Append(", \"deadZone\": ").Append(a.DeadZone.ToString(CultureInfo.InvariantCulture));
            sb.Append(", \"snap\": ").Append(a.Snap ? "true" : "false");
            sb.Append(", \"player\": ").Append(a.Player);
            // The count before the comma test leaves the last entry without one: of two axes, the
            // first sees 1 < 2 and gets a comma, the second sees 2 < 2 and does not.
            sb.Append(" }").Append(++i < b.Axes.Count ? ",\n" : "\n");
        }
        sb.Append("  },\n  \"buttons\": {\n");
        i = 0;
        foreach (var (name, btn) in b.Buttons)
        {
            sb.Append("    ").Append(Quote(name)).Append(": { \"keys\": ").Append(List(btn.Keys));
            sb.Append(", \"gamepad\": ").Append(btn.Gamepad).Append(", \"gamepadButtons\": ").Append(List(btn.GamepadButtons));
            sb.Append(", \"player\": ").Append(btn.Player).Append(" }").Append(++i < b.Buttons.Count ? ",\n" : "\n");
        }
        sb.Append("  },\n  \"gamepadMappings\": ").Append(List(b.GamepadMappings)).Append("\n}\n");
        return sb.ToString();
    }

    /// <summary>
    /// Encode escapes quotes, backslashes and control characters but adds no surrounding quotes, so
    /// they are put on here.
    /// </summary>
    private static string Quote(string s) => "\"" + JsonEncodedText.Encode(s).ToString() + "\"";

    /// <summary>
    /// Enum values are written by member name, the form Keys, PadButtons and PadAxes parse.
    /// Renaming a member therefore makes files that hold the old name fail to load.
    /// </summary>
    private static string List<T>(IEnumerable<T> items) => "[" + string.Join(", ", items.Select(static x => Quote(x!.ToString()!))) + "]";
}
