/*
 * Starts the configured game headless, loads the main menu and uses only simulated key taps to
 * move from the selected Town entry to the two-player one and open it. Frames are stepped after
 * each tap, before the selection or the active scene is read.
 */
using Dravimo.Engine;
using Dravimo.Engine.UI;
using Dravimo.Game.Scenes;

namespace Dravimo.Game.Tests.Scenes;

public sealed class LauncherTests
{
    [Fact]
    public void TheLauncherOpensFocusedSoTheKeyboardAloneStartsAScene()
    {
        using var host = EngineHost.StartHeadless(GameSetup.Configure(new HostOptions()));
        host.LoadScene(SceneCatalogue.MainMenu);
        host.Step(2);
        Assert.Equal("Town", EventSystem.current.currentSelectedGameObject?.name);
        host.Input.Tap(KeyCode.DownArrow);
        host.Step(2);
        Assert.Equal("Town, two players", EventSystem.current.currentSelectedGameObject?.name);
        host.Input.Tap(KeyCode.Return);
        host.Step(3);
        Assert.Equal(SceneCatalogue.Town2P, SceneManager.GetActiveScene().name);
    }
}
