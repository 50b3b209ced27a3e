/*
 * Plays short headless runs to their end and checks the summary board that follows: the itemised
 * figures, the coin count-up, the table of best runs and the naming of a new best. The
 * single-player tests go through DriveAndCrash, which gives a known drive and score, and then read
 * the RunSummaryPanel on the game-over canvas. The table is kept in best.json under a temporary
 * directory, so two worlds opened in turn on that directory share it and the order of their runs
 * matters. The last test needs no world and checks only how the figures are listed and worded.
 */
using System.Numerics;
using Dravimo.Engine;
using Dravimo.Engine.UI;
using Dravimo.Game.UI;
using static Dravimo.Game.Match.ZRK_GameplayHandler;

namespace Dravimo.Game.Tests.Match;

public sealed class RunSummaryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case gets its own
    /// directory and no best table leaks from one to another.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "dravimo-summary-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The directory can be missing, as in the cases that never open a world, and
        // Directory.Delete would throw on it.
        if (Directory.Exists(dir))
            Directory.Delete(dir, true);
    }

    private static RunSummaryPanel Panel(MatchWorld w) => w.Screen.gameoverCanvas!.GetComponent<RunSummaryPanel>()!;

    /// <summary>Drives 3 s at 20 m/s (over the threshold), 1 s at 5 m/s (the payout), ends the run with <paramref name="points"/> and waits for the board.</summary>
    private static RunSummaryPanel DriveAndCrash(MatchWorld w, int points)
    {
        w.Host.Step();
        w.Drive(w.Player1, 20f);
        w.StepGame(3f);
        w.Drive(w.Player1, 5f);
        w.StepGame(1f);
        // Set after the drive and just before the end, so it replaces whatever the drive had put
        // there and the board shows exactly this number.
        w.Match.collectedTotalCoins = points;
        w.Player1.CallOnPlayerOver();
        w.Host.StepSeconds(2 * GameOverDelay + 0.5);
        Assert.True(w.Screen.gameoverCanvas!.activeSelf);
        return Panel(w);
    }

    [Fact]
    public void TheHighwaySummaryItemisesTheRunAndTheCoinTotalCountsUpWithClicks()
    {
        using var w = new MatchWorld(dataDirectory: dir);
        var panel = DriveAndCrash(w, 1500);
        var run = panel.Shown!;
        Assert.Equal(1500, run.Points);
        Assert.Equal(72f, run.TopSpeedKmh, 0.5f);
        // 3 s at 20 m/s and 1 s at 5 m/s make 60 + 5 = 65 m; 20 m/s is also the 72 km/h above.
        Assert.Equal(65f, run.DistanceMetres, 1.5f);
        Assert.Equal(3f, run.OverspeedSeconds, 0.1f);
        Assert.Equal(1, run.Payouts);
        // Single() throws unless exactly one payout was taken, so this backs up the count of
        // payouts as well as the amount.
        Assert.Equal(w.CoinsTaken.Single(), run.PayoutCoins);
        Assert.Equal("Highway / " + MatchWorld.CarTemplate, run.TableKey);

        // The count has run its course on real time while the game is frozen.
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(1500, panel.Counted);
        Assert.Equal(NumberText.Of(1500), w.Screen.scoreText!.text);
        Assert.InRange(panel.Clicks, 5, 40);

        // Place counts from zero: 0 is the top row, and -1 stands for a run that is not on the
        // table.
        Assert.Equal(0, panel.Place);
        Assert.Equal("Points", panel.summaryLabels[0].text);
        Assert.Equal(NumberText.Of(1500), panel.summaryValues[0].text);
        Assert.True(panel.tableHighlights[0].enabled);
        Assert.False(panel.tableHighlights[1].enabled);
        // The score is already on disk here, although no name has been entered yet.
        Assert.Contains("\"points\": 1500", File.ReadAllText(Path.Combine(dir, "best.json")));
    }

    private static void Tap(MatchWorld w, params KeyCode[] keys)
    {
        foreach (var key in keys)
        {
            w.Host.Input.Tap(key);
            w.Host.Step(2);
        }
    }

    private static void Pad(MatchWorld w, params GamepadButton[] buttons)
    {
        // One frame down and one frame up for each button, so that the same button twice in a row,
        // such as two DPadUp, counts as two presses and not as one long hold.
        foreach (var button in buttons)
        {
            w.Host.Input.SetGamepadButton(0, button, true);
            w.Host.Step();
            w.Host.Input.SetGamepadButton(0, button, false);
            w.Host.Step();
        }
    }

    [Fact]
    public void ANewBestIsNamedWithTheKeyboardWhileTheBoardAndPauseKeysWait()
    {
        using var w = new MatchWorld(dataDirectory: dir);
        var panel = DriveAndCrash(w, 1500);
        var entry = panel.nameEntry!;
        Assert.Same(entry, BestNameEntry.Editing);
        Assert.All(entry.waiting, b => Assert.False(b.interactable));
        Assert.Null(EventSystem.current.currentSelectedGameObject);

        // P goes in as a letter and Backspace takes it out again, which leaves Z, E, D, a space
        // and 7. The options menu has to stay shut through all of it.
        Tap(w, KeyCode.Z, KeyCode.E, KeyCode.D, KeyCode.P, KeyCode.Backspace, KeyCode.Space, KeyCode.Alpha7);
        Assert.Equal("ZED 7", entry.Name);
        Assert.False(w.Screen.optionsMenuOn);
        Tap(w, KeyCode.Return);

        Assert.Null(BestNameEntry.Editing);
        Assert.Equal("1.  ZED 7", panel.tableRows[0].text);
        Assert.Equal("ZED 7", BestTables.Store.Entries(panel.Shown!.TableKey)[0].Name);
        Assert.Contains("\"name\": \"ZED 7\"", File.ReadAllText(Path.Combine(dir, "best.json")));
        Assert.All(entry.waiting, b => Assert.True(b.interactable));
        Assert.Equal("Restart", EventSystem.current.currentSelectedGameObject?.name);
        // The keys are the pause keys again, and the pause panel opens over the board, not hidden behind it.
        Tap(w, KeyCode.Escape);
        Assert.True(w.Screen.optionsMenuOn);
        Assert.Equal("Resume", EventSystem.current.currentSelectedGameObject?.name);
        // Corners 0 and 2 are diagonally opposite, so their average is the middle of the Resume
        // button, where the ray is cast.
        var corners = new Vector3[4];
        ((RectTransform)EventSystem.current.currentSelectedGameObject!.transform).GetWorldCorners(corners);
        var hit = w.Host.UiSystem.Raycast(new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f));
        Assert.True(hit is not null && hit.transform.IsChildOf(w.Screen.optionsMenu!.transform), $"the pointer meets {hit?.name} over the Resume button");
        // Closed again, the board's button has the focus back.
        Tap(w, KeyCode.Escape);
        Assert.False(w.Screen.optionsMenuOn);
        Assert.Equal("Restart", EventSystem.current.currentSelectedGameObject?.name);
    }

    [Fact]
    public void ANewBestIsNamedWithTheGamepadAndAnEmptyNameKeepsTheDefault()
    {
        using (var w = new MatchWorld(dataDirectory: dir))
        {
            w.Host.Input.ConnectGamepad(0);
            var panel = DriveAndCrash(w, 1500);
            // Two ups leave B in the first position and two downs leave 9 in the second. The last
            // right and left go to a third position and back, which must add nothing to the name.
            Pad(w, GamepadButton.DPadUp, GamepadButton.DPadUp, GamepadButton.DPadRight, GamepadButton.DPadDown, GamepadButton.DPadDown,
                GamepadButton.DPadRight, GamepadButton.DPadLeft);
            Assert.Equal("B9", panel.nameEntry!.Name);
            Pad(w, GamepadButton.A);
            Assert.Equal("B9", BestTables.Store.Entries(panel.Shown!.TableKey)[0].Name);
        }
        // The same directory is opened again, so B9 with 1500 is still on the table and the run of
        // 900 goes in below it. Return without any typing accepts the default name.
        using (var w = new MatchWorld(dataDirectory: dir))
        {
            var panel = DriveAndCrash(w, 900);
            Tap(w, KeyCode.Return);
            Assert.Equal(["B9", RunSummaryPanel.DefaultName], BestTables.Store.Entries(panel.Shown!.TableKey).Select(e => e.Name));
        }
    }

    [Fact]
    public void ALaterWorseRunGoesBelowAndIsTheOneHighlighted()
    {
        // This using covers only the one statement, so the first world is disposed before the
        // second one opens the same directory.
        using (var first = new MatchWorld(dataDirectory: dir))
            DriveAndCrash(first, 1500);
        using var w = new MatchWorld(dataDirectory: dir);
        var panel = DriveAndCrash(w, 700);
        Assert.Equal(1, panel.Place);
        Assert.Equal([NumberText.Of(1500), NumberText.Of(700), ""], panel.tableScores.Take(3).Select(t => t.text));
        Assert.Equal([false, true, false], panel.tableHighlights.Take(3).Select(h => h.enabled));
        Assert.Equal(UiPalette.Accent, panel.tableRows[1].color);
    }

    [Fact]
    public void ASplitScreenRunIsSummedUpButPutsNothingOnTheTable()
    {
        using var w = new MatchWorld(Mode.Multiplayer, dataDirectory: dir);
        w.Host.Step();
        w.Drive(w.Player1, 20f);
        w.StepGame(1f);
        w.Match.collectedTotalCoins = 900;
        w.Player1.CallOnPlayerOver();
        // Both players are ended before the wait for the board.
        w.Player2.CallOnPlayerOver();
        w.Host.StepSeconds(2 * GameOverDelay + 0.5);
        var panel = Panel(w);
        Assert.True(w.Screen.gameoverCanvas!.activeSelf);
        Assert.Equal(72f, panel.Shown!.TopSpeedKmh, 0.5f);
        // 900 points on an empty table would have taken the top place, so -1 and the missing file
        // come from the split-screen mode and not from a low score.
        Assert.Equal(-1, panel.Place);
        Assert.False(File.Exists(Path.Combine(dir, "best.json")));
        Assert.Equal("No runs yet", panel.tableRows[0].text);
    }

    public static TheoryData<GameType, string[]> LinesByMode => new()
    {
        { GameType.HighwayMode, ["Points", "Near misses", "Best combo", "Top speed", "Distance", "Overspeed time", "Overspeed payouts", "Batteries picked up"] },
        { GameType.FreeRoamMode, ["Points", "Top speed", "Distance", "Overspeed time", "Overspeed payouts", "Patients delivered", "Batteries picked up", "Battery used"] },
        { GameType.ArenaMode, ["Points", "Top speed", "Distance", "Overspeed time", "Overspeed payouts", "Opponents knocked out"] },
    };

    [Theory]
    [MemberData(nameof(LinesByMode))]
    public void EachModeListsItsOwnFigures(GameType type, string[] labels)
    {
        // The same combo, delivery and knock-out figures go in for each mode, so a mode without
        // those lines leaves them out because of what it is, not because they are zero.
        var run = new RunSummary(type, "Sedan", 2400, 14, 3, 131.6f, 2345f, 75.25f, 4, 260, 2, 3, 5,
            BatteriesPickedUp: type == GameType.ArenaMode ? 0 : 2, BatteryUsed: type == GameType.FreeRoamMode ? 149.6f : 0f);
        var lines = run.Lines();
        Assert.Equal(labels, lines.Select(l => l.Label));
        // ToDictionary throws on a repeated label, so each line also has to be listed only once.
        var values = lines.ToDictionary(l => l.Label, l => l.Value);
        Assert.Equal("132 km/h", values["Top speed"]);
        Assert.Equal("2.35 km", values["Distance"]);
        // 75.25 s lies exactly between two tenths and is rounded up: one minute and 15.3 s.
        Assert.Equal("1:15.3", values["Overspeed time"]);
        Assert.Equal("4 (260 unbanked)", values["Overspeed payouts"]);
        if (type == GameType.HighwayMode)
            Assert.Equal("x3", values["Best combo"]);
        if (type == GameType.FreeRoamMode)
        {
            Assert.Equal("2", values["Patients delivered"]);
            Assert.Equal("150%", values["Battery used"]);
        }
        if (type == GameType.ArenaMode)
            Assert.Equal("3/5", values["Opponents knocked out"]);
    }
}
