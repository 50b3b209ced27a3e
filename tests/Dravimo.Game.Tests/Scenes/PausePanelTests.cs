/*
 * Builds the demo pause panel in a small scene and checks it from the outside, through simulated
 * keys and clicks and through the list of draw commands. The interaction test is one ordered
 * sequence: Escape opens the panel, the sound, volume and full-screen controls are used while it
 * is open, and Restart comes last because it closes it. Results are read from engine-wide state
 * such as Time, AudioListener and Screen, after enough steps for the input to be handled.
 */
using System.Numerics;
using Dravimo.Engine;
using Dravimo.Engine.UI;
using Dravimo.Game.Content;
using Dravimo.Game.UI;

namespace Dravimo.Game.Tests.Scenes;

public sealed class PausePanelTests
{
    private static EngineHost Boot(Action<Scene> build)
    {
        var host = EngineHost.StartHeadless();
        host.LoadScene("Pause Panel Test", build);
        return host;
    }

    [Fact]
    public void EscapePausesTheGameAndTheSoundTestStillPlays()
    {
        PausePanel? pause = null;
        AudioSource? engine = null;
        var restarts = 0;
        using var host = Boot(_ =>
        {
            new GameObject("ears").AddComponent<AudioListener>();
            engine = new GameObject("engine").AddComponent<AudioSource>();
            engine.clip = SoundLibrary.Get(SoundNames.EngineLoop);
            engine.loop = true;
            pause = UiDemo.BuildPausePanel(new PausePanelOptions { onRestart = () => restarts++ });
        });
        // A pace other than 1 shows at the end that closing restores the earlier value instead of
        // simply setting 1.
        Time.timeScale = 0.8f;
        host.Step();
        Assert.False(pause!.isOpen);

        host.Input.Tap(KeyCode.Escape);
        host.Step();
        Assert.True(pause.isOpen);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(AudioListener.pause);
        // The pause itself is checked after one step; the focus on Resume is read after one more.
        host.Step();
        Assert.Equal("Resume", EventSystem.current.currentSelectedGameObject?.name);

        // The sound-test buttons play through a source that ignores the pause (second row, first button: "Wolf").
        var engineAt = engine!.time;
        // Click positions are built from the panel's centre (640, 360) and its half size, 300 by
        // 280. X is counted from the left or right edge, and y is subtracted from the top edge
        // because it grows upwards. Here that gives (441, 176).
        host.Input.Click(new Vector2(640 - 300 + 40 + 61, 360 + 280 - 464));
        host.Step(2);
        Assert.True(pause.soundTest!.isPlaying);
        // Half a second of steps shows that the test sound keeps playing, while the engine loop
        // must stay at the position noted in engineAt.
        host.StepSeconds(0.5);
        Assert.True(pause.soundTest.isPlaying);
        Assert.Equal(engineAt, engine.time);   // frozen by the pause

        // The volume slider sets the master volume, the mute button silences it.
        host.Input.Click(new Vector2(640 - 300 + 170 + 0.25f * 290, 360 + 280 - 230));
        host.Step(2);
        // The click lands a quarter of the way along a track 290 wide that starts 170 from the
        // left edge; comparing to two decimals allows for small rounding.
        Assert.Equal(0.25f, AudioListener.volume, 2);
        host.Input.Click(new Vector2(640 + 300 - 40 - 28, 360 + 280 - 230));
        host.Step(2);
        Assert.Equal(0f, AudioListener.volume);
        Assert.Same(Icons.SoundOff, pause.muteIcon!.sprite);

        // The full-screen toggle switches at the end of the frame and the icon follows.
        host.Input.Click(new Vector2(640 - 300 + 40 + 20, 360 + 280 - 300));
        host.Step(3);
        Assert.True(Screen.fullScreen);
        Assert.Same(Icons.FullScreenOn, pause.fullScreenIcon!.sprite);

        // Restart closes the panel (restoring time and sound) and calls back.
        host.Input.Click(new Vector2(640, 360 + 280 - 170));
        host.Step(2);
        Assert.Equal(1, restarts);
        Assert.False(pause.isOpen);
        Assert.Equal(0.8f, Time.timeScale);
        Assert.False(AudioListener.pause);
    }

    [Fact]
    public void PanelDrawsIconsTextAndControls()
    {
        using var host = Boot(_ => UiDemo.BuildPausePanel(new PausePanelOptions { openAtStart = true }));
        host.Step();
        var list = host.UiSystem.BuildDrawList();
        var sprites = list.Commands.Where(c => c.Sprite is not null).Select(c => c.Sprite!.name).ToHashSet();
        // The first argument is the required subset, so the panel may draw further sprites without
        // failing the test.
        Assert.Superset(new HashSet<string> { "Pause", "Play", "Restart", "Home", "SoundOn", "Coin", "Stars", "RoundedPanel", "Circle" }, sprites);
        // A text command points at a range of a longer string, so the drawn part has to be cut out
        // by start and length.
        var texts = list.Commands.Where(c => c.Kind == UiDrawKind.Text).Select(c => c.Text!.Substring(c.TextStart, c.TextLength)).ToList();
        Assert.Contains("Paused", texts);
        // The sentence may be split over several commands by line wrapping, so the pieces are
        // joined with spaces before the search.
        Assert.Contains("No sound device: sounds play silently (timing still runs).", string.Join(" ", texts));
        Assert.Equal(0f, Time.timeScale);
    }
}
