using Dravimo.Engine;
using Raylib_cs;

namespace Dravimo.Desktop.Audio;

/// <summary>
/// Plays the engine's mix through Raylib: one 48 kHz stereo float stream, topped up at the end of every frame from
/// the engine's mixer (the engine keeps every source's timing itself). Without a sound device, <see cref="IsAvailable"/>
/// is false and nothing is played; the engine then logs its one "no audio device" line. It opens the device itself, on
/// any thread (the window's start-up makes it on the thread that boots the host, while the loading frame shows); after that
/// only the game thread uses it. While the device opens, the process's native error output goes into its one
/// warning line, so a line another thread prints then lands there too (still in the log).
/// </summary>
public sealed unsafe partial class RaylibAudioBackend : IAudioBackend
{
    public const int SampleRate = 48000;

    /// <summary>Frames per stream buffer (Raylib keeps two): about 43 ms each.</summary>
    public const int BufferFrames = 2048;

    private readonly float[] block = new float[BufferFrames * 2];
    private AudioStream stream;
    private bool open;

    public RaylibAudioBackend()
    {
        // On a machine without sound the sound library prints dozens of lines while it looks for a device: they
        // become one warning line of the game's log.
        var said = RaylibLog.Capture(Raylib.InitAudioDevice);
        if (said.Count > 0)
            RaylibLog.Warning("Sound library: " + Summary(said));
        if (!Raylib.IsAudioDeviceReady())
            return;
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            return;
        }
        Raylib.PlayAudioStream(stream);
        open = true;
    }

    public bool IsAvailable => open;

    /// <summary>What the sound library said, as one line: each distinct message once, without ALSA's source locations.</summary>
    internal static string Summary(IReadOnlyList<string> lines)
    {
        const int MaxShown = 4;
        var distinct = new List<string>();
        foreach (var line in lines)
        {
            var text = AlsaLocation().Replace(line, "ALSA: ");
            if (!distinct.Contains(text))
                distinct.Add(text);
        }
        var shown = string.Join("; ", distinct.Take(MaxShown));
        return distinct.Count > MaxShown ? $"{shown}; and {distinct.Count - MaxShown} more ({lines.Count} lines)" : shown;
    }

    [System.Text.RegularExpressions.GeneratedRegex(@"^ALSA lib [^:]*:\d+:\([^)]*\) ")]
    private static partial System.Text.RegularExpressions.Regex AlsaLocation();

    public void Update(AudioMixer mixer)
    {
        if (!open)
            return;
        mixer.SampleRate = SampleRate;
        // Top up every buffer the device has finished with; two at most, so a long frame cannot stall here.
        for (var i = 0; i < 2 && Raylib.IsAudioStreamProcessed(stream); i++)
        {
            mixer.Render(block);
            fixed (float* p = block)
                Raylib.UpdateAudioStream(stream, p, BufferFrames);
        }
    }

    public void Shutdown()
    {
        if (!open)
            return;
        open = false;
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
