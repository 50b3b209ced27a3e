using Dravimo.Engine;
using Dravimo.Engine.UI;
using Dravimo.Game.Match;
using Dravimo.Game.UI;
using static Dravimo.Game.Match.ZRK_GameplayHandler;

namespace Dravimo.Game.Tests.Match;

public sealed class InMatchScreenTests
{
    private static PlayerReadouts Readouts(int player)
        => Object.FindObjectsOfType<PlayerReadouts>().Single(r => r.playerIndex == player);

    private static GameObject? Focused => EventSystem.current.currentSelectedGameObject;

    [Fact]
    public void BothHalvesOfTheSplitScreenShowSpeedOverspeedAndScore()
    {
        using var w = new MatchWorld(mode: Mode.Multiplayer);
        w.Host.Step();
        var p1 = Readouts(0);
        var p2 = Readouts(1);
        w.Drive(w.Player1, 20f);   // 72 km/h, over the 36 km/h overspeed speed
        w.Drive(w.Player2, 5f);    // 18 km/h
        w.Match.collectedTotalCoins = 1234;
        w.StepGame(0.3f);
        Assert.Equal("72", p1.speedText!.text);
        Assert.Equal("18", p2.speedText!.text);
        Assert.Equal("1234", w.Screen.totalPointsLabel!.text);
        Assert.Equal("1234", p2.pointsLabel!.text);
        Assert.True(w.Screen.overSpeedBarAnimator!.GetBool("BarEnabled"));
        Assert.False(p2.overSpeedAnimator!.GetBool("BarEnabled"));
        Assert.Equal(0f, p2.nosBar!.value);   // the test car has no nitrous

        // Player 2 speeds up: their own bar comes down and counts their own overspeed run.
        w.Drive(w.Player2, 15f);
        w.StepGame(0.5f);
        Assert.Equal("54", p2.speedText.text);
        Assert.True(p2.overSpeedAnimator.GetBool("BarEnabled"));
        Assert.True(w.Player2.overSpeedCoins > 0);
        Assert.Equal(NumberText.Of(w.Player2.overSpeedCoins), p2.overSpeedText!.text);

        // The overspeed read-out says what it counts.
        var rule = w.Screen.overSpeedBarAnimator.transform.Find("Overspeed Rule")!.GetComponent<Text>()!;
        Assert.Equal("10/s over 36 km/h", rule.text);   // half a screen: the short form

        // Paused, the read-outs stand still with the rest.
        w.Screen.OptionsMenu();
        w.Drive(w.Player1, 30f);
        w.Host.StepSeconds(0.5);
        Assert.Equal("72", p1.speedText.text);
    }

    [Fact]
    public void TheEndOfARunShowsOneSetOfRestartAndMainMenuButtonsAtATime()
    {
        using var w = new MatchWorld();
        w.Host.Step();
        static List<Button> EndButtons() => [.. Object.FindObjectsOfType<Button>().Where(b => b.isActiveAndEnabled && b.name is "Restart" or "Main Menu")];

        w.Player1.CallOnPlayerOver();
        w.Host.Step();
        Assert.True(w.Banner.activeSelf);
        Assert.Equal(2, EndButtons().Count);
        Assert.All(EndButtons(), b => Assert.True(b.transform.IsChildOf(w.Banner.transform)));
        Assert.Null(Focused);   // the game still runs for a moment: a handbrake press must not restart it

        w.StepGame(2f);
        Assert.True(w.Screen.gameoverCanvas!.activeSelf);
        Assert.True(w.Banner.activeSelf);   // the title stays, its buttons go
        Assert.Equal(2, EndButtons().Count);
        Assert.All(EndButtons(), b => Assert.True(b.transform.IsChildOf(w.Screen.gameoverCanvas.transform)));
        Assert.Equal("Restart", Focused?.name);
        Assert.True(Focused!.transform.IsChildOf(w.Screen.gameoverCanvas.transform));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(999, 0)]
    [InlineData(1000, 1)]
    [InlineData(2999, 1)]
    [InlineData(3000, 2)]
    [InlineData(5999, 2)]
    [InlineData(6000, 3)]
    [InlineData(250000, 3)]
    public void StarsCountTheThresholdsARunReached(int points, int stars) => Assert.Equal(stars, ResultStars.Count(points));

    [Theory]
    [InlineData(GameType.HighwayMode, 0, 0, "Next star at 1000")]
    [InlineData(GameType.HighwayMode, 3500, 2, "Next star at 6000")]
    [InlineData(GameType.HighwayMode, 7000, 3, "New best!  Top rating")]
    [InlineData(GameType.FreeRoamMode, 3500, 0, null)]
    public void TheScoreBoardShowsTheStarsTheRunEarned(GameType type, int points, int gold, string? caption)
    {
        using var w = new MatchWorld(type: type);
        w.Host.Step();
        PlayerPrefs.SetInt(StoredKeys.BestScoreHighway, 5000);
        w.Match.collectedTotalCoins = points;
        w.Player1.CallOnPlayerOver();
        w.StepGame(2f);
        var rating = w.Screen.gameoverCanvas!.GetComponentInChildren<ScoreStars>()!;
        Assert.Equal(gold, rating.Shown);
        if (caption is null)
        {
            Assert.All(rating.stars, s => Assert.False(s.enabled));   // the town does not rate runs
            Assert.False(rating.caption!.enabled);
            return;
        }
        Assert.Equal(gold, rating.stars.Count(s => s.enabled && s.sprite == Icons.Star));
        Assert.Equal(3 - gold, rating.stars.Count(s => s.enabled && s.sprite == Icons.StarEmpty));
        Assert.Equal(caption, rating.caption!.text);
    }

    [Fact]
    public void ThePausePanelIsDrivenByArrowsEnterAndTheGamepadAndShowsItsSettings()
    {
        using var w = new MatchWorld();
        w.Host.Input.ConnectGamepad(0);
        w.Host.Step();
        QualitySettings.SetQualityLevel(2);
        w.Host.Input.Tap(KeyCode.Escape);
        w.Host.Step(2);
        Assert.True(w.Screen.optionsMenuOn);
        Assert.Equal("Resume", Focused?.name);
        Assert.Contains(w.Host.UiSystem.BuildDrawList().Commands, c => c.Sprite == Icons.FocusRing);

        // The graphics buttons show the current level.
        Image Dot(string button) => w.Screen.optionsMenu!.transform.Find("Options Panel")!.Find(button)!.Find("Icon")!.GetComponent<Image>()!;
        Assert.Equal([Icons.RadioOff, Icons.RadioOff, Icons.RadioOn], new[] { Dot("Low").sprite, Dot("Medium").sprite, Dot("High").sprite });

        // Down from Resume reaches Sound; Enter switches it and the button says so.
        w.Host.Input.Tap(KeyCode.DownArrow);
        w.Host.Step(2);
        Assert.Equal("Sound", Focused?.name);
        w.Host.Input.Tap(KeyCode.LeftArrow);   // nothing lies that way: the focus stays rather than jumping a row
        w.Host.Step(2);
        Assert.Equal("Sound", Focused?.name);
        w.Host.Input.Tap(KeyCode.Return);
        w.Host.Step(2);
        Assert.Equal(0f, AudioListener.volume);
        Assert.Equal("Sound: off", Focused!.transform.Find("Label")!.GetComponent<Text>()!.text);

        // Down again reaches the automatic graphics switch, the text size, then the graphics row; Enter on Low
        // switches the level and the dots follow.
        w.Host.Input.Tap(KeyCode.DownArrow);
        w.Host.Step(2);
        Assert.Equal("Auto Quality", Focused?.name);
        w.Host.Input.Tap(KeyCode.DownArrow);
        w.Host.Step(2);
        Assert.Equal("Text Size", Focused?.name);
        w.Host.Input.Tap(KeyCode.DownArrow);
        w.Host.Step(2);
        Assert.Equal("Low", Focused?.name);
        w.Host.Input.Tap(KeyCode.Return);
        w.Host.Step(2);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.Equal([Icons.RadioOn, Icons.RadioOff, Icons.RadioOff], new[] { Dot("Low").sprite, Dot("Medium").sprite, Dot("High").sprite });

        // Tab goes round the panel's own buttons only, never to the in-game buttons behind its shade.
        for (var i = 0; i < 12; i++)
        {
            w.Host.Input.Tap(KeyCode.Tab);
            w.Host.Step(2);
            Assert.True(Focused!.transform.IsChildOf(w.Screen.optionsMenu!.transform), $"Tab reached {Focused.name}");
        }

        // The gamepad's B backs out and the game goes on at the match's pace.
        w.Host.Input.SetGamepadButton(0, GamepadButton.B, true);
        w.Host.Step();
        w.Host.Input.SetGamepadButton(0, GamepadButton.B, false);
        w.Host.Step();
        Assert.False(w.Screen.optionsMenuOn);
        Assert.Equal(MatchWorld.TimeScale, Time.timeScale);
        Assert.Null(Focused);

        // Start opens it again.
        w.Host.Input.SetGamepadButton(0, GamepadButton.Start, true);
        w.Host.Step();
        w.Host.Input.SetGamepadButton(0, GamepadButton.Start, false);
        w.Host.Step();
        Assert.True(w.Screen.optionsMenuOn);
    }

    [Fact]
    public void DrivingKeysNeverFocusOrPressTheInGameButtons()
    {
        using var w = new MatchWorld();
        w.Host.Step();
        foreach (var key in new[] { KeyCode.W, KeyCode.A, KeyCode.UpArrow, KeyCode.LeftArrow, KeyCode.Tab, KeyCode.Space, KeyCode.Return })
        {
            w.Host.Input.Tap(key);
            w.Host.Step(2);
            Assert.Null(Focused);
        }
        Assert.False(w.Screen.optionsMenuOn);
    }
}
