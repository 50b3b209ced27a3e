/*
 * Checks that the automatic graphics setting lowers quality when a match runs too slowly, and that
 * the player can switch it off for good. Each test runs a MatchWorld for one frame, sets the
 * quality level, and replaces AutoQuality's frame clock with a fixed value so that the machine's
 * real speed does not matter. The outcome is read from the quality level, the on-screen notice and
 * the stored option.
 */
using Dravimo.Engine;
using Dravimo.Engine.UI;
using Dravimo.Game.UI;
using static Dravimo.Game.Match.ZRK_GameplayHandler;

namespace Dravimo.Game.Tests.Match;

public sealed class AutoGraphicsTests
{
    [Theory]
    [InlineData(Mode.SinglePlayer, 1f / 45f, true)]    // 45 per second is under a one-player match's 60
    [InlineData(Mode.Multiplayer, 1f / 45f, false)]    // and enough for a split screen's 30
    [InlineData(Mode.Multiplayer, 1f / 20f, true)]
    public void ASlowMatchStepsTheGraphicsDownAndSaysSo(Mode mode, float frameSeconds, bool steps)
    {
        using var w = new MatchWorld(mode: mode);
        w.Host.Step();
        // Level 2 leaves room for a step down to 1, the level the notice calls Medium.
        QualitySettings.SetQualityLevel(2);
        var auto = AutoQuality.Of(w.Host);
        auto.FrameSeconds = () => frameSeconds;
        // Enough frames for the settle, the sustain and two averaging windows in the fake frame time, short of a second step.
        w.Host.Step((int)((AutoQuality.SettleSeconds + AutoQuality.SustainSeconds + 2 * AutoQuality.WindowSeconds) / frameSeconds));
        Assert.Equal(steps ? 1 : 2, QualitySettings.GetQualityLevel());
        var notice = Object.FindObjectOfType<ScreenNotice>()!;
        Assert.Equal(steps ? "Graphics lowered to Medium to keep the game smooth" : "", notice.Shown);
    }

    /// <summary>
    /// Two matches share one data directory: the first turns the switch off and saves, the second
    /// must start with it off.
    /// </summary>
    [Fact]
    public void TheSwitchInThePausePanelTurnsItOffAndIsKept()
    {
        var data = Directory.CreateTempSubdirectory("dravimo-auto-").FullName;
        try
        {
            using (var w = new MatchWorld(dataDirectory: data))
            {
                w.Host.Step();
                w.Screen.OptionsMenu();
                w.Host.Step();
                var button = w.Screen.optionsMenu!.transform.Find("Options Panel")!.Find("Auto Quality")!;
                var label = button.Find("Label")!.GetComponent<Text>()!;
                Assert.Equal("Auto quality: on", label.text);
                button.GetComponent<Button>()!.onClick.Invoke();
                Assert.Equal("Auto quality: off", label.text);
                Assert.Equal(Icons.Close, button.GetComponent<OptionSwitch>()!.icon!.sprite);
                Assert.False(AutoQuality.Of(w.Host).Enabled);
                // Writes the choice to disk before this match is disposed, since the next one
                // reads it from there.
                PlayerPrefs.Save();
            }
            using (var w = new MatchWorld(dataDirectory: data))
            {
                w.Host.Step();
                QualitySettings.SetQualityLevel(2);
                // 20 frames a second is well under the 60 a one-player match wants, so the level
                // stays at 2 only because the switch is off.
                AutoQuality.Of(w.Host).FrameSeconds = () => 1f / 20f;
                w.Host.StepSeconds(10.0);
                Assert.False(ComfortOptions.AutoQuality);
                Assert.Equal(2, QualitySettings.GetQualityLevel());
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
