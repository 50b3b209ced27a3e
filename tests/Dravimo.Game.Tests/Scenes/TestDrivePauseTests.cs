using Dravimo.Engine;
using Dravimo.Engine.UI;
using Dravimo.Game.Scenes;
using Dravimo.Game.UI;
using Dravimo.Vehicles;

namespace Dravimo.Game.Tests.Scenes;

public sealed class TestDrivePauseTests
{
    [Fact]
    public void TheSandboxPausesWithTheMatchPanelAndItsKeysStayInThePanel()
    {
        using var host = EngineHost.StartHeadless(GameSetup.Configure(new HostOptions()));
        host.LoadScene(SceneCatalogue.TestDrive);
        host.Step(2);
        var garage = Object.FindObjectOfType<SandboxGarage>()!;
        var screen = Object.FindObjectOfType<ZRK_UIHandlerGameplay>()!;
        Assert.Null(Object.FindObjectOfType<PausePanel>());   // no developer sound test in the player's way
        Assert.Null(screen.PlayerHandler);   // the sandbox's cars are nobody's player 1 or 2 (their sound stays 3D)
        var pace = Time.timeScale;
        var volume = AudioListener.volume;

        host.Input.Tap(KeyCode.Escape);
        host.Step(2);
        Assert.True(screen.optionsMenuOn);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal("Resume", EventSystem.current.currentSelectedGameObject?.name);

        // Tab and the arrows move the panel's focus: the vehicle stays, no hidden slider moves the volume.
        var vehicle = garage.CurrentIndex;
        foreach (var key in new[] { KeyCode.Tab, KeyCode.LeftArrow, KeyCode.Tab, KeyCode.LeftArrow, KeyCode.RightArrow })
        {
            host.Input.Tap(key);
            host.Step(2);
        }
        Assert.Equal(vehicle, garage.CurrentIndex);
        Assert.Equal(volume, AudioListener.volume);
        Assert.True(EventSystem.current.currentSelectedGameObject!.transform.IsChildOf(screen.optionsMenu!.transform));

        // Closing gives back the sandbox's own pace, and Tab swaps the vehicle again.
        host.Input.Tap(KeyCode.Escape);
        host.Step(2);
        Assert.False(screen.optionsMenuOn);
        Assert.Equal(pace, Time.timeScale);
        host.Input.Tap(KeyCode.Tab);
        host.Step(2);
        Assert.NotEqual(vehicle, garage.CurrentIndex);
    }
}
