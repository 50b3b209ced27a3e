using System.Numerics;
using System.Text.Json;

namespace Dravimo.Engine;

/// <summary>
/// Records a run's input as a replay (see <see cref="ReplayFile"/>) while passing the devices through: it wraps the
/// host's input backend, and at each poll writes, only where it changed, what the game saw in the frame before
/// (keys and mouse buttons, the pointer: the input state latches them for a frame), the frame's length when it
/// differs from the last, and after the devices' poll what this frame reads of the wheel and every gamepad's
/// sticks, triggers and buttons; and the named axes a driver bot sets (<see cref="ScriptedInput"/>).
/// <see cref="Finish"/> writes the last frame and the "end" line. Lines go straight to the stream, so a recording
/// cut short keeps what came before. Main thread only; allocates only on the frames that write lines.
/// </summary>
public sealed class InputRecorder : IInputBackend, IScriptedInputObserver, IDisposable
{
    private const int KeyCount = (int)KeyCode.Count;
    private const int PadAxes = (int)GamepadAxis.DPadX;
    private const int PadButtons = (int)GamepadButton.Count;
    private static readonly string[] KeyNames = Enum.GetNames<KeyCode>();
    private static readonly string[] AxisNames = Enum.GetNames<GamepadAxis>();
    private static readonly string[] ButtonNames = Enum.GetNames<GamepadButton>();

    private readonly IInputBackend inner;
    private readonly Stream output;
    private readonly Utf8JsonWriter json;
    private readonly bool[] keys = new bool[KeyCount];
    private readonly bool[] padConnected = new bool[InputState.MaxGamepads];
    private readonly float[,] padAxes = new float[InputState.MaxGamepads, PadAxes];
    private readonly bool[,] padButtons = new bool[InputState.MaxGamepads, PadButtons];
    private readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    private InputState? state;
    private Vector2 mouse;
    private float scroll;
    private float frameSeconds = EngineHost.HeadlessFrameSeconds;
    private long polls;
    private bool finished;

    /// <summary>Starts a recording of <paramref name="scene"/> with <paramref name="seed"/> into <paramref name="output"/> (owned from now on).</summary>
    public InputRecorder(IInputBackend inner, Stream output, string scene, int seed)
    {
        this.inner = inner;
        this.output = output;
        json = new Utf8JsonWriter(output);
        json.WriteStartObject();
        json.WriteString("format", ReplayFile.Format);
        json.WriteNumber("version", ReplayFile.Version);
        json.WriteString("scene", scene);
        json.WriteNumber("seed", seed);
        EndLine();
    }

    /// <summary>The first write that failed (the recording stopped there), or null.</summary>
    public string? Error { get; private set; }

    public void Poll(InputState state, float unscaledDeltaTime)
    {
        this.state = state;
        if (polls > 0)
            Capture(state, polls - 1);
        if (BitConverter.SingleToInt32Bits(unscaledDeltaTime) != BitConverter.SingleToInt32Bits(frameSeconds))
        {
            frameSeconds = unscaledDeltaTime;
            Begin(polls);
            json.WriteNumber("dt", unscaledDeltaTime);
            EndLine();
        }
        inner.Poll(state, unscaledDeltaTime);
        // Gamepads and the wheel are not latched by the frame: what is there after the poll is what this frame reads.
        CaptureUnlatched(state, polls);
        polls++;
    }

    public void AxisScripted(string axis, float value)
    {
        if (finished || (axes.TryGetValue(axis, out var was) && BitConverter.SingleToInt32Bits(was) == BitConverter.SingleToInt32Bits(value)))
            return;
        axes[axis] = value;
        Begin(Math.Max(0, polls - 1));
        json.WriteString("axis", axis);
        json.WriteNumber("value", value);
        EndLine();
    }

    /// <summary>Writes the last frame's input and the "end" line, and closes the file; later calls do nothing.</summary>
    public void Finish()
    {
        if (finished)
            return;
        if (state is not null && polls > 0)
            Capture(state, polls - 1);
        Begin(polls);
        json.WriteBoolean("end", true);
        EndLine();
        finished = true;
        try
        {
            json.Dispose();
            output.Dispose();
        }
        catch (IOException e)
        {
            Error ??= e.Message;
        }
    }

    public void Dispose() => Finish();

    private void Capture(InputState s, long frame)
    {
        for (var k = 1; k < KeyCount; k++)
        {
            // Gamepad buttons are written per pad below; their key codes only mirror them.
            if (k >= (int)KeyCode.JoystickButton0)
                break;
            var down = s.GetKey((KeyCode)k);
            if (down == keys[k])
                continue;
            keys[k] = down;
            Begin(frame);
            json.WriteString("key", KeyNames[k]);
            json.WriteBoolean("down", down);
            EndLine();
        }
        var m = s.MousePosition;
        if (m != mouse)
        {
            mouse = m;
            Begin(frame);
            json.WriteStartArray("mouse");
            json.WriteNumberValue(m.X);
            json.WriteNumberValue(m.Y);
            json.WriteEndArray();
            EndLine();
        }
    }

    private void CaptureUnlatched(InputState s, long frame)
    {
        if (BitConverter.SingleToInt32Bits(s.MouseScroll) != BitConverter.SingleToInt32Bits(scroll))
        {
            scroll = s.MouseScroll;
            Begin(frame);
            json.WriteNumber("scroll", scroll);
            EndLine();
        }
        for (var p = 0; p < InputState.MaxGamepads; p++)
            CapturePad(s.GetGamepad(p), frame);
    }

    private void CapturePad(GamepadState pad, long frame)
    {
        var p = pad.Index;
        if (pad.IsConnected != padConnected[p])
        {
            padConnected[p] = pad.IsConnected;
            Begin(frame);
            json.WriteNumber("pad", p);
            json.WriteBoolean("connected", pad.IsConnected);
            EndLine();
            if (!pad.IsConnected)
            {
                // Unplugging clears the pad; so does the replay.
                for (var a = 0; a < PadAxes; a++)
                    padAxes[p, a] = 0f;
                for (var b = 0; b < PadButtons; b++)
                    padButtons[p, b] = false;
            }
        }
        if (!pad.IsConnected)
            return;
        for (var a = 0; a < PadAxes; a++)
        {
            var v = pad.Axis((GamepadAxis)a);
            if (BitConverter.SingleToInt32Bits(v) == BitConverter.SingleToInt32Bits(padAxes[p, a]))
                continue;
            padAxes[p, a] = v;
            Begin(frame);
            json.WriteNumber("pad", p);
            json.WriteString("axis", AxisNames[a]);
            json.WriteNumber("value", v);
            EndLine();
        }
        for (var b = 0; b < PadButtons; b++)
        {
            var down = pad.Button((GamepadButton)b);
            if (down == padButtons[p, b])
                continue;
            padButtons[p, b] = down;
            Begin(frame);
            json.WriteNumber("pad", p);
            json.WriteString("button", ButtonNames[b]);
            json.WriteBoolean("down", down);
            EndLine();
        }
    }

    private void Begin(long frame)
    {
        json.WriteStartObject();
        json.WriteNumber("frame", frame);
    }

    private void EndLine()
    {
        json.WriteEndObject();
        if (Error is not null)
        {
            json.Reset(Stream.Null);
            return;
        }
        try
        {
            json.Flush();
            output.WriteByte((byte)'\n');
            json.Reset(output);
        }
        catch (IOException e)
        {
            Error = e.Message;
            json.Reset(Stream.Null);
        }
    }
}
