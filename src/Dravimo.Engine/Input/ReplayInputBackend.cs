using System.Numerics;

namespace Dravimo.Engine;

/// <summary>
/// Plays an input replay in place of the devices: at the start of frame F it applies the replay's changes for F to
/// the host's input, as a keyboard, gamepads and pointer would (held until changed), and names the length of each
/// frame so that a window recording runs the same frames headless. Frames count from the first frame this
/// backend polls. Main thread only.
/// </summary>
public sealed class ReplayInputBackend : IInputBackend
{
    private readonly ReplayFile replay;
    private readonly (long frame, float seconds)[] frameLengths;
    private int next;
    private long frame;
    private float scroll;

    public ReplayInputBackend(ReplayFile replay)
    {
        this.replay = replay;
        var lengths = new List<(long, float)>();
        foreach (var e in replay.Events)
        {
            if (e.Kind == ReplayEventKind.FrameSeconds)
                lengths.Add((e.Frame, e.Value));
        }
        frameLengths = lengths.ToArray();
    }

    public ReplayFile Replay => replay;

    /// <summary>Frames polled so far.</summary>
    public long FramesPlayed => frame;

    /// <summary>Whether every frame of the replay has been played.</summary>
    public bool Finished => frame >= replay.Length;

    /// <summary>The length of <paramref name="frameIndex"/> in real seconds: the last "dt" line at or before it, else 1/60 s.</summary>
    public float FrameSeconds(long frameIndex)
    {
        int lo = 0, hi = frameLengths.Length - 1, found = -1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            if (frameLengths[mid].frame <= frameIndex)
            {
                found = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return found < 0 ? EngineHost.HeadlessFrameSeconds : frameLengths[found].seconds;
    }

    public void Poll(InputState state, float unscaledDeltaTime)
    {
        var events = replay.Events;
        while (next < events.Count && events[next].Frame <= frame)
            Apply(state, events[next++]);
        state.MouseScroll = scroll;
        frame++;
    }

    private void Apply(InputState state, in ReplayEvent e)
    {
        switch (e.Kind)
        {
            case ReplayEventKind.Key:
                state.SetDeviceKey(e.Key, e.Down);
                break;
            case ReplayEventKind.PadConnected:
                state.SetGamepadConnected(e.Pad, e.Down, e.Down ? PadName(e.Pad) : "");
                break;
            case ReplayEventKind.PadAxis:
                Plug(state, e.Pad);
                state.SetGamepadAxis(e.Pad, e.PadAxis, e.Value);
                break;
            case ReplayEventKind.PadButton:
                Plug(state, e.Pad);
                state.SetGamepadButton(e.Pad, e.PadButton, e.Down);
                break;
            case ReplayEventKind.Mouse:
                state.DeviceMousePosition = new Vector2(e.X, e.Y);
                break;
            case ReplayEventKind.Scroll:
                scroll = e.Value;
                break;
            case ReplayEventKind.Axis:
                state.SetAxis(e.Axis!, e.Value);
                break;
        }
    }

    /// <summary>A hand-written replay may move a stick without plugging the gamepad in first: it is plugged in then.</summary>
    private static void Plug(InputState state, int pad)
    {
        if (!state.GetGamepad(pad).IsConnected)
            state.SetGamepadConnected(pad, true, PadName(pad));
    }

    private static string PadName(int pad) => $"Replay gamepad {pad + 1}";
}
