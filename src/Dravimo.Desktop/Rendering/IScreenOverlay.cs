using Dravimo.Engine;

namespace Dravimo.Desktop.Rendering;

/// <summary>
/// Something drawn in window pixels after every camera (the UI, debug text). Raylib's 2D state is active:
/// origin at the top left, no depth test. Called on the main thread inside the frame's drawing.
/// </summary>
public interface IScreenOverlay
{
    void Draw(EngineHost host, int width, int height);
}
