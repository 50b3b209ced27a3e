namespace Dravimo.Engine;

/// <summary>The window the game draws into. The headless host uses a fixed-size stand-in.</summary>
public interface IWindow
{
    /// <summary>Drawable width in pixels.</summary>
    int Width { get; }

    /// <summary>Drawable height in pixels.</summary>
    int Height { get; }

    bool IsFullScreen { get; }

    /// <summary>Applies a full-screen change (the host calls this at the end of a frame).</summary>
    void SetFullScreen(bool fullScreen);

    /// <summary>True once the player asked to close the window.</summary>
    bool CloseRequested { get; }
}

/// <summary>Draws the scene's cameras and the UI for one frame.</summary>
public interface IRenderBackend
{
    /// <param name="host">The host whose scene is drawn.</param>
    /// <param name="interpolation">0..1: how far render time lies between the last two physics steps.</param>
    void Render(EngineHost host, float interpolation);
}

/// <summary>Reads devices into the host's input state at the start of each frame.</summary>
public interface IInputBackend
{
    void Poll(InputState state, float unscaledDeltaTime);
}

/// <summary>
/// Plays sound. The engine keeps every source's time itself; a backend only pulls mixed stereo from the mixer.
/// Without a device the null backend plays nothing and sources still keep time.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Whether a sound device is open.</summary>
    bool IsAvailable { get; }

    /// <summary>End of each frame, main thread: render as many blocks from <paramref name="mixer"/> as the device wants.</summary>
    void Update(AudioMixer mixer);

    /// <summary>The host is shutting down: close the device.</summary>
    void Shutdown();
}

/// <summary>A window that is not there: 1280 × 720 unless told otherwise, never closes.</summary>
public sealed class HeadlessWindow(int width = 1280, int height = 720) : IWindow
{
    public int Width { get; set; } = width;

    public int Height { get; set; } = height;

    public bool IsFullScreen { get; private set; }

    public void SetFullScreen(bool fullScreen) => IsFullScreen = fullScreen;

    public bool CloseRequested => false;
}

/// <summary>Draws nothing.</summary>
public sealed class NullRenderBackend : IRenderBackend
{
    public void Render(EngineHost host, float interpolation) { }
}

/// <summary>Reads no device: input comes only from scripts.</summary>
public sealed class ScriptedInputBackend : IInputBackend
{
    public void Poll(InputState state, float unscaledDeltaTime) { }
}

/// <summary>No sound device: sources still keep time.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public bool IsAvailable => false;

    public void Update(AudioMixer mixer) { }

    public void Shutdown() { }
}
