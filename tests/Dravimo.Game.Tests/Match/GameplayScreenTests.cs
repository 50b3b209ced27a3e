/*
 * Exercises the in-match screen: pausing, read-outs, the sound and full-screen switches, the
 * points popup and the info panels. A MatchWorld supplies the scene, input is tapped or screen
 * methods are called, and the host is stepped before most results are read. StepGame advances game
 * time, while Host.StepSeconds is used where the match is paused and game time stands still. Popup
 * positions are recomputed here from the camera's viewport point and compared with where the popup
 * was placed.
 */
using System.Numerics;
using Dravimo.Engine;
using Dravimo.Game.Match;
using Dravimo.Game.UI;
using static Dravimo.Game.Match.ZRK_GameplayHandler;

namespace Dravimo.Game.Tests.Match;

public sealed class GameplayScreenTests
{
    [Fact]
    public void PauseTwiceRestoresTheSettingsTimeScaleAndUnpausesTheSound()
    {
        using var w = new MatchWorld();
        w.Host.Step();
        w.Host.Input.Tap(KeyCode.P);
        w.Host.Step();
        Assert.True(w.Screen.optionsMenuOn);
        Assert.True(w.Screen.optionsMenu!.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(AudioListener.pause);
        w.Host.Step();
        // Escape closes the menu that P opened, so both keys work the same toggle. The expected
        // pace is the world's own TimeScale, which resuming has to bring back.
        w.Host.Input.Tap(KeyCode.Escape);
        w.Host.Step();
        Assert.False(w.Screen.optionsMenuOn);
        Assert.Equal(MatchWorld.TimeScale, Time.timeScale);
        Assert.False(AudioListener.pause);
    }

    [Fact]
    public void ReadOutsFollowThePlayerAndStandStillWhilePaused()
    {
        using var w = new MatchWorld(type: GameType.FreeRoamMode);
        w.Host.Step();
        w.Player1.totalEnergy = 40f;
        w.Match.collectedTotalCoins = 1234;
        w.StepGame(0.05f);
        // The bar takes a fraction of 100: an energy of 40 shows as 0.4, compared to three
        // decimals.
        Assert.Equal(0.4f, w.Screen.totalEnergyBar!.value, 3);
        Assert.Equal("1234", w.Screen.totalPointsLabel!.text);
        Assert.Equal(0f, w.Screen.nosBar!.value);
        w.Screen.OptionsMenu();
        w.Match.collectedTotalCoins = 99;
        // Real seconds are stepped because the time scale is 0. The label must keep 1234 although
        // the total behind it is now 99.
        w.Host.StepSeconds(0.5);
        Assert.Equal("1234", w.Screen.totalPointsLabel.text);
    }

    /// <summary>
    /// The stored number works as a mute flag: with no value the sound is on, and both 1 and 3
    /// silence it. EnableSound then flips the state, so a sounding start stores 1 and drops the
    /// volume to 0, and a muted start stores 0 and returns it to 1.
    /// </summary>
    [Theory]
    [InlineData(null, 1f)]
    [InlineData(1, 0f)]
    [InlineData(3, 0f)]
    public void TheStoredSoundChoiceSetsTheListenerAtStart(int? stored, float volume)
    {
        var dir = Path.Combine(Path.GetTempPath(), "dravimo-sound-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // The file has to exist before MatchWorld is built on this directory, since the choice is
        // applied at the start. For null no file is written, which covers a player with no stored
        // choice.
        if (stored is { } s)
            File.WriteAllText(Path.Combine(dir, "prefs.json"), $"{{\"PlayerVolume\": {s}}}");
        try
        {
            // Declared inside the try block, so the world is disposed before the finally block
            // deletes its directory.
            using var w = new MatchWorld(dataDirectory: dir);
            w.Host.Step();
            Assert.Equal(volume, AudioListener.volume);
            Assert.Same(volume > 0 ? w.Screen.soundsONSprite : w.Screen.soundsOFFSprite, w.Screen.soundSprite!.sprite);
            w.Screen.EnableSound();
            Assert.Equal(volume > 0 ? 1 : 0, PlayerPrefs.GetInt(StoredKeys.PlayerVolume));
            Assert.Equal(volume > 0 ? 0f : 1f, AudioListener.volume);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void ThePointsPopupSitsWhereThePlayersCameraSeesTheCar()
    {
        using var w = new MatchWorld();
        w.Host.Step();
        var cam = w.Camera._cam!;
        w.Host.Step(2);
        var popup = UI.ZRK_Viewport.Instance!;
        popup.ShowPoints(133, w.Player1.transform, cam);
        var v = cam.WorldToViewportPoint(w.Player1.transform.position);
        var rect = ((RectTransform)w.Screen.gameplayCanvas!.transform).rect;
        // Viewport coordinates run from 0 to 1 from a corner, while the popup's local position is
        // measured from the canvas centre, hence the 0.5. On a canvas 800 wide, v.X = 0.75 gives x
        // = 200.
        Assert.Equal(new Vector3((v.X - 0.5f) * rect.width, (v.Y - 0.5f) * rect.height, 0f), popup.transform.localPosition);
        Assert.Equal("133", popup.ShownText);
    }

    /// <summary>
    /// On the split screen each camera draws into its own half of the window: a near miss pops its points up
    /// over the car in that player's half, where the window shows the car.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void OnTheSplitScreenNearMissPointsPopUpOverTheCarInThatPlayersHalf(int player)
    {
        // Assigned by the extra callback while the world is being built, so it is set by the time
        // the tuple below reads it.
        ZRK_VehicleCamera rig2 = null!;
        using var w = new MatchWorld(Mode.Multiplayer, extra: _ =>
        {
            var rig = new GameObject("Chase Camera 2");
            var view = new GameObject("Camera 2");
            view.transform.SetParent(rig.transform);
            view.AddComponent<Engine.Camera>().rect = new Rect(0.5f, 0f, 0.5f, 1f);
            rig2 = rig.AddComponent<ZRK_VehicleCamera>();
            // The handler gets its second camera before the first step, and the view's rect covers
            // the right half of the window.
            Object.FindObjectOfType<ZRK_GameplayHandler>()!.vehicleCamera2 = rig2;
        });
        w.Camera._cam!.rect = new Rect(0f, 0f, 0.5f, 1f);
        w.Host.Step(30);
        var (car, cam) = player == 1 ? (w.Player1, w.Camera._cam) : (w.Player2, rig2._cam!);
        // A combo of 2 is worth 133 points. The event carries the car's transform but no camera,
        // so the game has to find the right half from the car.
        ZRK_PlayerHandler.RaiseNearMissTaken(2, car.transform);

        var popup = UI.ZRK_Viewport.Instance!;
        Assert.Equal("133", popup.ShownText);
        var v = cam.WorldToViewportPoint(car.transform.position);
        var canvas = ((RectTransform)w.Screen.gameplayCanvas!.transform).rect;
        // The viewport point is relative to the camera's own rect, so it is first mapped to the
        // whole window. For the right-hand camera, v.X = 0.5 becomes 0.5 + 0.5 * 0.5 = 0.75, a
        // quarter of the canvas width right of centre. Using v.X alone would put the popup on the
        // dividing line.
        var x = (cam.rect.x + v.X * cam.rect.width - 0.5f) * canvas.width;
        var y = (cam.rect.y + v.Y * cam.rect.height - 0.5f) * canvas.height;
        var at = popup.transform.localPosition;
        Assert.Equal(x, at.X, 1f);
        Assert.Equal(y, at.Y, 1f);
        // Over the car in its own half (the cameras frame their cars near the middle of each half).
        Assert.InRange(player == 1 ? -at.X : at.X, 0.1f * canvas.width, 0.4f * canvas.width);
    }

    [Fact]
    public void TheFullScreenIconFollowsTheRequestedState()
    {
        using var w = new MatchWorld();
        w.Host.Step();
        w.Screen.EnableFullScreen();
        // The icon is checked before the next step and the window state after it: the icon shows
        // the request at once, without waiting for the window.
        Assert.Same(w.Screen.fullScreenONSprite, w.Screen.fullScreenSprite!.sprite);
        w.Host.Step();
        Assert.True(Screen.fullScreen);
    }

    /// <summary>F11 and Alt+Enter switch the window outside the options panel; its icon follows either way.</summary>
    [Fact]
    public void TheFullScreenIconFollowsTheWindowKeys()
    {
        using var w = new MatchWorld();
        w.Host.Step();
        Assert.Same(w.Screen.fullScreenOFFSprite, w.Screen.fullScreenSprite!.sprite);
        foreach (var on in new[] { true, false })
        {
            Screen.fullScreen = on;
            w.Host.Step(2);
            Assert.Equal(on, Screen.fullScreen);
            Assert.Same(on ? w.Screen.fullScreenONSprite : w.Screen.fullScreenOFFSprite, w.Screen.fullScreenSprite.sprite);
        }
    }

    /// <summary>Both panels leave 3 s of game time after they were shown; a newer message is not cut short by an older timer.</summary>
    [Theory]
    [InlineData(UI.HR_InfoDisplayer.InfoType.Rewarded)]
    [InlineData(UI.HR_InfoDisplayer.InfoType.NotEnoughMoney)]
    public void AnInfoPanelLeavesThreeSecondsAfterItsNewestMessage(UI.HR_InfoDisplayer.InfoType type)
    {
        using var w = new MatchWorld();
        w.Host.Step();
        var info = UI.HR_InfoDisplayer.Instance!;
        // The two kinds of message use different panels: Rewarded shows content2 and
        // NotEnoughMoney content1.
        var panel = type == UI.HR_InfoDisplayer.InfoType.Rewarded ? info.content2! : info.content1!;
        info.ShowInfo("Achievement Unlocked!", "Near Miss!", type);
        w.StepGame(2.9f);
        Assert.True(panel.activeSelf);
        w.StepGame(0.2f);
        Assert.False(panel.activeSelf);

        info.ShowInfo("Achievement Unlocked!", "Overspeed!", type);
        w.StepGame(2f);
        // The second message comes 2 s after the first. At 3.5 s the first one's timer would have
        // run out at 3 s, yet the panel must still be up; at 5.1 s the newer timer, due at 5 s,
        // has closed it.
        info.ShowInfo("Achievement Unlocked!", "Near Miss!", type);
        w.StepGame(1.5f);
        Assert.True(panel.activeSelf);
        w.StepGame(1.6f);
        Assert.False(panel.activeSelf);
    }
}
