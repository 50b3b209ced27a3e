/*
 * Turns a recorded input script into a list of checked ReplayEvent values plus the scene, seed and
 * length of the run. Load checks the file's size and encoding and hands the text to Parse, which
 * reads the first non-blank line through ReadHeader and each later one through ReadEvent. The
 * small helpers below them throw the private LineFault without knowing the line; Parse catches it
 * and adds the number, so callers see ReplayFormatException. No ReplayFile exists until the last
 * line has passed, and playing the events is left to the caller.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Dravimo.Engine;

/// <summary>A replay file that cannot be played: <see cref="Exception.Message"/> is one line naming the line at fault.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);

/// <summary>
/// An input replay: the scene and seed it was recorded with, and the changes of input frame by frame. Stored as
/// JSON Lines: a header <c>{"format": "dravimo-replay", "version": 1, "scene": "...", "seed": N}</c>, then one
/// line per change (see <see cref="ReplayEventKind"/> and the README). Reading checks the whole file before any of
/// it is played, so a bad line refuses the replay instead of playing half of it. Immutable once read.
/// </summary>
public sealed class ReplayFile
{
    public const string Format = "dravimo-replay";

    /// <summary>The format version this game writes and plays.</summary>
    public const int Version = 1;

    /// <summary>Largest replay file read, bytes (an hour of window frames is well under this).</summary>
    public const long MaxBytes = 256L * 1024 * 1024;

    /// <summary>Frames a replay without an "end" line runs past its last line: one second of 1/60 s frames.</summary>
    public const int TailFrames = 60;

    /// <summary>
    /// Takes the events as given: order, ranges and a single end line are checked in Parse, not
    /// here. The list is kept by reference, so whoever passes one in must not change it afterwards.
    /// </summary>
    public ReplayFile(string scene, int seed, IReadOnlyList<ReplayEvent> events)
    {
        Scene = scene;
        Seed = seed;
        Events = events;
        // Starting at -1 makes an empty list come out right: -1 + 1 + 60 gives 60 frames.
        long last = -1;
        foreach (var e in events)
        {
            if (e.Kind == ReplayEventKind.End)
                EndFrame = e.Frame;
            last = Math.Max(last, e.Frame);
        }
        // The sum binds tighter than ??, so the tail is added only when there is no end line. With
        // a last change at frame 9 the run is 9 + 1 + 60 = 70 frames; with an end line at frame 9
        // it is 9 frames, 0 to 8.
        Length = EndFrame ?? last + 1 + TailFrames;
    }

    /// <summary>
    /// Never blank when it comes from Parse, because ReadHeader refuses a blank name.
    /// </summary>
    public string Scene { get; }

    public int Seed { get; }

    /// <summary>The changes in the order they apply (frames never go backwards).</summary>
    public IReadOnlyList<ReplayEvent> Events { get; }

    /// <summary>The frame the "end" line names, if there is one.</summary>
    public long? EndFrame { get; }

    /// <summary>Frames the replay runs: up to its "end" line, else <see cref="TailFrames"/> past its last line.</summary>
    public long Length { get; }

    /// <summary>Reads and checks a replay file; throws <see cref="ReplayFormatException"/> with one line on any fault.</summary>
    public static ReplayFile Load(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
                throw new ReplayFormatException(Directory.Exists(path) ? "is a directory, not a replay file" : "does not exist");
            if (info.Length > MaxBytes)
                throw new ReplayFormatException($"is {info.Length} bytes, more than the {MaxBytes} a replay may have");
            // Strict decoding makes bad bytes throw DecoderFallbackException during reading
            // instead of silently becoming replacement characters. That type is not an
            // IOException, which is why the filter below names it separately.
            using var reader = new StreamReader(path, new UTF8Encoding(false, throwOnInvalidBytes: true));
            return Parse(reader);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            // The ReplayFormatExceptions thrown above and by Parse do not match the filter, so
            // they pass through with their own wording.
            throw new ReplayFormatException("cannot be read: " + e.Message);
        }
    }

    /// <summary>Reads a replay from text; throws <see cref="ReplayFormatException"/> ("line N: ...") on the first fault.</summary>
    public static ReplayFile Parse(TextReader reader)
    {
        var lineNo = 0;
        // Null also means "header not read yet"; ReadHeader never returns a null scene, so exactly
        // one line is taken as the header.
        string? scene = null;
        var seed = 0;
        var events = new List<ReplayEvent>();
        long lastFrame = 0;
        var ended = false;
        while (reader.ReadLine() is { } line)
        {
            // Counted before blank lines are skipped, so the number in a message matches what a
            // text editor shows.
            lineNo++;
            if (string.IsNullOrWhiteSpace(line))
                continue;
            try
            {
                // Disposed at the end of each pass. Events may hold only values and strings taken
                // out of the document, never a JsonElement.
                using var doc = JsonDocument.Parse(line);
                var o = doc.RootElement;
                // Has to come before any property lookup, since TryGetProperty throws
                // InvalidOperationException on an element that is not an object.
                if (o.ValueKind != JsonValueKind.Object)
                    throw Fault("is not a JSON object");
                if (scene is null)
                {
                    (scene, seed) = ReadHeader(o);
                    continue;
                }
                if (ended)
                    throw Fault("comes after the \"end\" line; nothing may follow it");
                var e = ReadEvent(o);
                // Equal frames are allowed, so several changes can share a frame and keep their
                // file order: 5, 5, 8 passes, while 5, 8, 7 is refused.
                if (e.Frame < lastFrame)
                    throw Fault($"goes back to frame {e.Frame} after frame {lastFrame}; frames must not go backwards");
                lastFrame = e.Frame;
                ended = e.Kind == ReplayEventKind.End;
                // The end line is stored as an event too; the constructor finds EndFrame by
                // looking for it.
                events.Add(e);
            }
            catch (JsonException e)
            {
                throw new ReplayFormatException($"line {lineNo}: is not valid JSON ({FirstSentence(e.Message)})");
            }
            catch (LineFault e)
            {
                throw new ReplayFormatException($"line {lineNo}: {e.Message}");
            }
            catch (InvalidOperationException e)
            {
                // A text with half of a surrogate pair escaped ("\ud800") parses but cannot be read as a string.
                throw new ReplayFormatException($"line {lineNo}: holds a text that is not valid Unicode ({FirstSentence(e.Message)})");
            }
        }
        // Reached with no header only if the input had no lines or just blank ones.
        if (scene is null)
            throw new ReplayFormatException($"is empty; a replay starts with the line {{\"format\": \"{Format}\", \"version\": {Version}, \"scene\": \"...\", \"seed\": N}}");
        return new ReplayFile(scene, seed, events);
    }

    private static (string scene, int seed) ReadHeader(JsonElement o)
    {
        // Runs first, so an unknown or repeated property is reported ahead of a wrong format or
        // version.
        Only(o, "format", "version", "scene", "seed");
        if (!o.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != Format)
            throw Fault($"is not a replay header: the first line must have \"format\": \"{Format}\"");
        if (!o.TryGetProperty("version", out var version) || !version.TryGetInt32(out var v))
            throw Fault("needs a whole-number \"version\"");
        if (v != Version)
            throw Fault($"says version {v}; this game plays version {Version}");
        if (!o.TryGetProperty("scene", out var scene) || scene.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(scene.GetString()))
            throw Fault("needs the \"scene\" name the replay was recorded in");
        if (!o.TryGetProperty("seed", out var seed) || !seed.TryGetInt32(out var s))
            throw Fault($"needs a whole-number \"seed\" from {int.MinValue} to {int.MaxValue}");
        return (scene.GetString()!, s);
    }

    /// <summary>
    /// The first property found in the order key, pad, mouse, axis, scroll, dt, end decides the
    /// kind. Each branch then calls Only, so a line mixing two kinds, such as "key" with "mouse",
    /// is refused rather than half read.
    /// </summary>
    private static ReplayEvent ReadEvent(JsonElement o)
    {
        if (!o.TryGetProperty("frame", out var frameEl) || !frameEl.TryGetInt64(out var frame) || frame < 0)
            throw Fault("needs a \"frame\": a whole number from 0");
        var e = new ReplayEvent { Frame = frame };
        if (o.TryGetProperty("key", out var key))
        {
            Only(o, "frame", "key", "down");
            return e with { Kind = ReplayEventKind.Key, Key = KeyNamed(key), Down = Bool(o, "down") };
        }
        // Must be tested before the plain "axis" below: a gamepad line also carries "axis", and
        // there it names a GamepadAxis instead of a scripted axis.
        if (o.TryGetProperty("pad", out var padEl))
        {
            if (!padEl.TryGetInt32(out var pad) || pad < 0 || pad >= InputState.MaxGamepads)
                throw Fault($"has \"pad\" {padEl.GetRawText()}; gamepads are numbered 0 to {InputState.MaxGamepads - 1}");
            e = e with { Pad = pad };
            if (o.TryGetProperty("axis", out var axis))
            {
                Only(o, "frame", "pad", "axis", "value");
                // DPadX and the members after it are refused because InputState.SetGamepadAxis
                // ignores the D-pad axes; the D-pad is replayed through its buttons.
                var a = EnumNamed<GamepadAxis>(axis, "gamepad axis", GamepadAxis.DPadX);
                var value = Number(o, "value");
                // The same limits SetGamepadAxis clamps to, but here a value outside them is an
                // error, so -0.5 is refused for a trigger and accepted for a stick.
                var lo = a is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? 0f : -1f;
                if (value < lo || value > 1f)
                    throw Fault($"has \"value\" {Show(value)} for {a}; it reads {Show(lo)} to 1");
                return e with { Kind = ReplayEventKind.PadAxis, PadAxis = a, Value = value };
            }
            if (o.TryGetProperty("button", out var button))
            {
                Only(o, "frame", "pad", "button", "down");
                return e with { Kind = ReplayEventKind.PadButton, PadButton = EnumNamed<GamepadButton>(button, "gamepad button", GamepadButton.Count), Down = Bool(o, "down") };
            }
            if (o.TryGetProperty("connected", out _))
            {
                Only(o, "frame", "pad", "connected");
                return e with { Kind = ReplayEventKind.PadConnected, Down = Bool(o, "connected") };
            }
            throw Fault("has a \"pad\" but no \"axis\", \"button\" or \"connected\"");
        }
        if (o.TryGetProperty("mouse", out var mouse))
        {
            Only(o, "frame", "mouse");
            // The order matters: the length is asked only of an array, and the items are read only
            // once there are two. Positions may be negative or off screen, as only finiteness is
            // checked.
            if (mouse.ValueKind != JsonValueKind.Array || mouse.GetArrayLength() != 2
                || !TryFinite(mouse[0], out var x) || !TryFinite(mouse[1], out var y))
                throw Fault("needs \"mouse\": [x, y], two numbers of pixels from the bottom left");
            return e with { Kind = ReplayEventKind.Mouse, X = x, Y = y };
        }
        if (o.TryGetProperty("axis", out var named))
        {
            Only(o, "frame", "axis", "value");
            if (named.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(named.GetString()))
                throw Fault("needs an \"axis\" name such as \"Vertical\"");
            var value = Number(o, "value");
            if (value is < -1f or > 1f)
                throw Fault($"has \"value\" {Show(value)}; an axis reads -1 to 1");
            return e with { Kind = ReplayEventKind.Axis, Axis = named.GetString(), Value = value };
        }
        if (o.TryGetProperty("scroll", out _))
        {
            Only(o, "frame", "scroll");
            return e with { Kind = ReplayEventKind.Scroll, Value = Number(o, "scroll") };
        }
        if (o.TryGetProperty("dt", out _))
        {
            Only(o, "frame", "dt");
            var dt = Number(o, "dt");
            if (dt is <= 0f or > 1f)
                throw Fault($"has \"dt\" {Show(dt)}; a frame lasts more than 0 and at most 1 second");
            return e with { Kind = ReplayEventKind.FrameSeconds, Value = dt };
        }
        if (o.TryGetProperty("end", out var end))
        {
            Only(o, "frame", "end");
            if (end.ValueKind != JsonValueKind.True)
                throw Fault("has \"end\" that is not true");
            return e with { Kind = ReplayEventKind.End };
        }
        throw Fault("says nothing to do: it needs \"key\", \"pad\", \"mouse\", \"axis\", \"scroll\", \"dt\" or \"end\"");
    }

    /// <summary>Refuses properties other than <paramref name="allowed"/>, and any given twice.</summary>
    private static void Only(JsonElement o, params string[] allowed)
    {
        // Names are compared by exact case. Refusing repeats also means it never matters which of
        // two equal names TryGetProperty returned.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in o.EnumerateObject())
        {
            if (!seen.Add(p.Name))
                throw Fault($"has \"{Escape(p.Name)}\" twice");
            if (Array.IndexOf(allowed, p.Name) < 0)
                throw Fault($"has \"{Escape(p.Name)}\", which this kind of line does not take (it takes {string.Join(", ", allowed.Select(static a => '"' + a + '"'))})");
        }
    }

    private static KeyCode KeyNamed(JsonElement el) => EnumNamed<KeyCode>(el, "key", KeyCode.Count, KeyCode.None);

    /// <summary>An enum member by its exact name (no numbers, no lists); <paramref name="firstRefused"/>, later members and <paramref name="refused"/> are refused.</summary>
    private static T EnumNamed<T>(JsonElement el, string what, T firstRefused, T? refused = null) where T : struct, Enum
    {
        // Compares by numeric value, so the order of members in the enum decides what is allowed.
        // For KeyCode this drops None and Count, which keeps each accepted key a valid index into
        // InputState's key arrays.
        var allowed = Enum.GetValues<T>().Where(v => Comparer<T>.Default.Compare(v, firstRefused) < 0 && !(refused is { } r && v.Equals(r))).ToArray();
        if (el.ValueKind == JsonValueKind.String && el.GetString() is { } name)
        {
            foreach (var v in allowed)
            {
                // Comparing names instead of calling Enum.TryParse keeps out forms that would
                // accept, such as "5" or "W, A".
                if (v.ToString() == name)
                    return v;
            }
        }
        var list = typeof(T) == typeof(KeyCode) ? "the engine's key names such as \"Return\", \"W\", \"LeftArrow\", \"Mouse0\"" : string.Join(", ", allowed);
        throw Fault($"has {what} {Escape(el.GetRawText())}, which is not one of {list}");
    }

    private static bool Bool(JsonElement o, string name)
    {
        // There is no default: a missing property, 0, 1 or the text "true" is refused.
        if (!o.TryGetProperty(name, out var el) || el.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            throw Fault($"needs \"{name}\": true or false");
        return el.GetBoolean();
    }

    private static float Number(JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out var el) || !TryFinite(el, out var f))
            throw Fault($"needs \"{name}\": a number");
        return f;
    }

    private static bool TryFinite(JsonElement el, out float value)
    {
        // Gives the out parameter a value for when the kind test fails and TryGetSingle is
        // skipped; that test is needed because TryGetSingle throws on anything but a number.
        value = 0f;
        // A number too large for a float, such as 1e40, can be read as infinity, so the finite
        // test is what refuses it.
        return el.ValueKind == JsonValueKind.Number && el.TryGetSingle(out value) && float.IsFinite(value);
    }

    /// <summary>
    /// The invariant culture keeps 0.5 from being shown as "0,5" on some systems.
    /// </summary>
    private static string Show(float f) => f.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Only shortens: a text of 100 characters becomes its first 60 plus "...", with the characters
    /// themselves left as they are.
    /// </summary>
    private static string Escape(string s) => s.Length > 60 ? s[..60] + "..." : s;

    /// <summary>
    /// Cuts off the position that JSON errors append, which counts within the single parsed line
    /// and would clash with the file's line number. "Bad value. LineNumber: 0." becomes "Bad
    /// value"; without ". " only the final dot goes.
    /// </summary>
    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(". ", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd('.');
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw Fault(...)" and the
    /// compiler knows that the path ends there.
    /// </summary>
    private static LineFault Fault(string message) => new(message);

    /// <summary>
    /// Kept apart from ReplayFormatException so that Parse can tell a message that still lacks its
    /// line number from a finished one.
    /// </summary>
    private sealed class LineFault(string message) : Exception(message);
}
