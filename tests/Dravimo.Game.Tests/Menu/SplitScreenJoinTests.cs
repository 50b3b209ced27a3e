using Dravimo.Engine;
using Dravimo.Game.Match;
using Dravimo.Game.Scenes;
using Dravimo.Game.UI;
using Dravimo.Vehicles;

namespace Dravimo.Game.Tests.Menu;

/// <summary>The join panel in front of the split-screen games, played with the keyboard as two players would.</summary>
public sealed class SplitScreenJoinTests
{
    private static EngineHost Boot()
    {
        var host = EngineHost.StartHeadless(GameSetup.Configure(new HostOptions()));
        host.LoadScene(SceneCatalogue.MainMenu);
        host.Step(3);
        return host;
    }

    private static ZRK_MenuHandlerMainMenu Menu => ZRK_MenuHandlerMainMenu.Instance!;

    private static SplitScreenJoin Join => SplitScreenJoin.Instance!;

    private static void Key(EngineHost host, KeyCode key)
    {
        host.Input.Tap(key);
        host.Step(2);
    }

    // As the stage list's "Highway, two players" button does.
    private static void OpenFromStageList(string scene)
    {
        Menu.EnableMenu(Menu.parkingStagesMenu);
        Menu.StartStage(scene);
    }

    [Fact]
    public void KeyboardHalvesJoinOnceEachLeaveAgainAndBackReturnsToTheStageList()
    {
        using var host = Boot();
        OpenFromStageList(SceneCatalogue.Highway2P);
        host.Step(2);
        Assert.True(Join.IsOpen);
        Assert.False(Menu.parkingStagesMenu!.activeSelf);
        Assert.Equal(SceneCatalogue.MainMenu, SceneManager.GetActiveScene().name);

        Key(host, KeyCode.W);
        Assert.Equal(InputDevice.KeyboardLeft, Join.DeviceOf(1));
        Assert.Null(Join.DeviceOf(2));

        // The left half is taken: pressing it again does not make it player 2's as well.
        Key(host, KeyCode.W);
        Assert.Null(Join.DeviceOf(2));
        Assert.Equal("The keyboard (left) already drives player 1.", Join.Status);

        // Start waits for both.
        Key(host, KeyCode.Return);
        Assert.True(Join.IsOpen);
        Assert.Equal("Player 2 has not joined yet.", Join.Status);
        Assert.False(Join.startButton!.interactable);

        Key(host, KeyCode.UpArrow);
        Assert.Equal(InputDevice.KeyboardRight, Join.DeviceOf(2));
        Assert.True(Join.startButton.interactable);

        // A gamepad once both have joined is refused.
        host.Input.ConnectGamepad(0);
        host.Input.SetGamepadButton(0, GamepadButton.A, true);
        host.Step(2);
        host.Input.SetGamepadButton(0, GamepadButton.A, false);
        Assert.Equal(InputDevice.KeyboardLeft, Join.DeviceOf(1));
        Assert.Equal(InputDevice.KeyboardRight, Join.DeviceOf(2));
        Assert.StartsWith("Both players have joined", Join.Status, StringComparison.Ordinal);

        // The left half leaves with its brake key, then Escape takes the right half out, and Escape again goes back.
        Key(host, KeyCode.S);
        Assert.Null(Join.DeviceOf(1));
        Assert.False(Join.startButton.interactable);
        Key(host, KeyCode.Escape);
        Assert.Null(Join.DeviceOf(2));
        Assert.True(Join.IsOpen);
        Key(host, KeyCode.Escape);
        Assert.False(Join.IsOpen);
        Assert.True(Menu.parkingStagesMenu.activeSelf);
        Assert.Equal(SceneCatalogue.MainMenu, SceneManager.GetActiveScene().name);
    }

    private static void Pad(EngineHost host, int slot, GamepadButton button)
    {
        host.Input.SetGamepadButton(slot, button, true);
        host.Step(2);
        host.Input.SetGamepadButton(slot, button, false);
        host.Step();
    }

    [Fact]
    public void APadPluggedInIsNobodysUntilItJoinsAndAPulledOutPadsPlayerLeaves()
    {
        using var host = Boot();
        OpenFromStageList(SceneCatalogue.Arena2P);
        host.Input.ConnectGamepad(2, "Third Pad");
        host.Step(2);
        var notice = Object.FindObjectOfType<ScreenNotice>()!;
        Assert.Equal("Gamepad 3 connected: press A to join", notice.Shown);
        Assert.Null(Join.DeviceOf(1));

        Pad(host, 2, GamepadButton.A);
        Assert.Equal(InputDevice.Gamepad(2), Join.DeviceOf(1));
        Assert.Equal("Player 1 joined with gamepad 3. Waiting for player 2.", Join.Status);
        Assert.Equal("Third Pad\nB to leave", Join.hintTexts[0]!.text);

        // B on a pad nobody has, with someone joined, neither leaves nor goes back.
        host.Input.ConnectGamepad(0);
        host.Step();
        Pad(host, 0, GamepadButton.B);
        Assert.True(Join.IsOpen);
        Assert.Equal(InputDevice.Gamepad(2), Join.DeviceOf(1));
        Assert.Equal("Gamepad 1 has not joined: A joins, B leaves again.", Join.Status);

        host.Input.DisconnectGamepad(2);
        host.Step(2);
        Assert.Null(Join.DeviceOf(1));
        Assert.Equal("Gamepad 3 was pulled out: player 1 left.", Join.Status);
        Assert.True(Join.IsOpen);
    }

    [Fact]
    public void TheChosenDevicesDriveTheirPlayersThroughARestartAndTheMenuPutsTheDefaultsBack()
    {
        using var host = Boot();
        OpenFromStageList(SceneCatalogue.Town2P);
        host.Step(2);
        // The right half joins first and so drives player 1; the first gamepad is player 2's.
        Key(host, KeyCode.UpArrow);
        host.Input.ConnectGamepad(0);
        host.Input.SetGamepadButton(0, GamepadButton.A, true);
        host.Step(2);
        host.Input.SetGamepadButton(0, GamepadButton.A, false);
        Key(host, KeyCode.Return);
        host.Step(5);
        Assert.Equal(SceneCatalogue.Town2P, SceneManager.GetActiveScene().name);
        var chosen = new DeviceAssignment(InputDevice.KeyboardRight, InputDevice.Gamepad(0));
        Assert.Equal(chosen, host.Input.Devices);

        AssertRouting(host);
        ZRK_UIHandlerGameplay.Instance!.RestartScene();
        host.Step(5);
        Assert.Equal(chosen, host.Input.Devices);
        AssertRouting(host);

        ZRK_UIHandlerGameplay.Instance!.MainMenu();
        host.Step(3);
        Assert.Null(host.Input.Devices);
    }

    // The arrows drive player 1's car, W and the pad's stick player 2's, and nothing reaches the other car.
    private static void AssertRouting(EngineHost host)
    {
        var match = ZRK_GameplayHandler.Instance!;
        var car1 = match.PlayerHandler!.GetComponent<CarController>()!;
        var car2 = match.PlayerHandler2!.GetComponent<CarController>()!;
        host.Step(10);

        host.Input.Press(KeyCode.UpArrow);
        host.Input.Press(KeyCode.W);   // the left half is nobody's now
        host.Step(30);
        Assert.True(car1.throttleInput > 0.9f, $"player 1's throttle {car1.throttleInput}");
        Assert.Equal(0f, car2.throttleInput);
        host.Input.Release(KeyCode.UpArrow);
        host.Input.Release(KeyCode.W);
        host.Input.Press(KeyCode.Keypad0);   // right half: player 1's handbrake, not player 2's
        host.Input.SetGamepadAxis(0, GamepadAxis.LeftX, -1f);
        host.Input.SetGamepadAxis(0, GamepadAxis.RightTrigger, 1f);
        host.Step(30);
        Assert.True(car2.throttleInput > 0.9f, $"player 2's throttle {car2.throttleInput}");
        Assert.True(car2.steerInput < -0.9f, $"player 2's steering {car2.steerInput}");
        Assert.Equal(0f, car1.throttleInput);
        Assert.Equal(0f, car1.steerInput);
        Assert.Equal(1f, DriverControls.Handbrake(0));
        Assert.Equal(0f, DriverControls.Handbrake(1));
        host.Input.Release(KeyCode.Keypad0);
        host.Input.SetGamepadAxis(0, GamepadAxis.LeftX, 0f);
        host.Input.SetGamepadAxis(0, GamepadAxis.RightTrigger, 0f);
        host.Step(2);
    }
}
