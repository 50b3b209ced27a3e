/*
 * Checks what happens when a gamepad is unplugged during a match: losing a pad that a player
 * drives with pauses the game and names that player, while losing any other pad only shows a
 * notice. The tests connect and disconnect pads on the host's input, step two frames so the match
 * can react, then read the options menu, the time scale and the notice text. Slots count from 0 in
 * code and from 1 in the messages.
 */
using Dravimo.Engine;
using Dravimo.Game.UI;
using static Dravimo.Game.Match.ZRK_GameplayHandler;

namespace Dravimo.Game.Tests.Match;

public sealed class GamepadLossTests
{
    private static ScreenNotice Notice => Object.FindObjectOfType<ScreenNotice>()!;

    /// <summary>
    /// With no devices assigned, slot 0 belongs to player 1 and, in multiplayer, slot 1 to player
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(Mode.SinglePlayer, 0, 1)]
    [InlineData(Mode.Multiplayer, 0, 1)]
    [InlineData(Mode.Multiplayer, 1, 2)]
    public void APlayersGamepadPulledOutMidMatchPausesTheMatchAndSaysWhy(Mode mode, int slot, int player)
    {
        using var w = new MatchWorld(mode: mode);
        w.Host.Input.ConnectGamepad(slot, "Test Pad");
        w.Host.Step(2);
        Assert.Equal($"Gamepad {slot + 1} connected for player {player}", Notice.Shown);
        w.StepGame(0.5f);
        Assert.False(w.Screen.optionsMenuOn);
        Assert.NotEqual(0f, Time.timeScale);

        w.Host.Input.DisconnectGamepad(slot);
        w.Host.Step(2);
        Assert.True(w.Screen.optionsMenuOn);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal($"Player {player}'s gamepad was disconnected: paused", Notice.Shown);

        // The car stands still while paused, and the message goes after a few real seconds.
        var before = w.Player1.transform.position;
        w.Drive(w.Player1, 20f);
        // Counts real seconds, since game time stands still at a time scale of 0 and the notice
        // must still run out.
        w.Host.StepSeconds(ScreenNotice.ShowSeconds + 0.5);
        Assert.Equal(before, w.Player1.transform.position);
        Assert.Equal("", Notice.Shown);
        Assert.True(w.Screen.optionsMenuOn);
    }

    [Fact]
    public void WithChosenDevicesThePadsOwnerIsPausedAndAPadNobodyHasOnlySaysSo()
    {
        // Player 1 on the keyboard's left half, player 2 on the first gamepad; the second pad is a spare.
        using var w = new MatchWorld(mode: Mode.Multiplayer);
        // Here slot 0 belongs to player 2, so the message must follow the assignment and not the
        // slot number. The spare pad is pulled first, while the match is still running.
        w.Host.Input.AssignDevices(new DeviceAssignment(InputDevice.KeyboardLeft, InputDevice.Gamepad(0)));
        w.Host.Input.ConnectGamepad(0);
        w.Host.Input.ConnectGamepad(1);
        w.Host.Step(2);
        w.Host.Input.DisconnectGamepad(1);
        w.Host.Step(2);
        Assert.False(w.Screen.optionsMenuOn);
        Assert.Equal("Gamepad 2 disconnected", Notice.Shown);

        w.Host.Input.DisconnectGamepad(0);
        w.Host.Step(2);
        Assert.True(w.Screen.optionsMenuOn);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal("Player 2's gamepad was disconnected: paused", Notice.Shown);
    }

    [Fact]
    public void ASecondPadLeavingASoloMatchOnlySaysSo()
    {
        using var w = new MatchWorld();
        // Slot 1 has no player in a solo match, so its loss is nobody's.
        w.Host.Input.ConnectGamepad(1);
        w.Host.Step(2);
        w.Host.Input.DisconnectGamepad(1);
        w.Host.Step(2);
        Assert.False(w.Screen.optionsMenuOn);
        Assert.Equal("Gamepad 2 disconnected", Notice.Shown);
    }

    [Fact]
    public void APadLostWhilePausedOrAfterTheEndLeavesTheScreenAsItIs()
    {
        using var w = new MatchWorld();
        w.Host.Input.ConnectGamepad(0);
        w.Host.Step(2);
        // OptionsMenu toggles the pause, so a pad loss that called it again would resume the game.
        // The second call further down uses the same toggle to return to driving.
        w.Screen.OptionsMenu();
        w.Host.Input.DisconnectGamepad(0);
        w.Host.Step(2);
        Assert.True(w.Screen.optionsMenuOn);   // still paused, not toggled back to driving

        w.Screen.OptionsMenu();
        w.Host.Input.ConnectGamepad(0);
        w.Host.Step(2);
        // Once the run is over there is nothing to pause, so even player 1's own pad gets just the
        // plain notice.
        w.Screen.ShowGameOverScreen();
        w.Host.Input.DisconnectGamepad(0);
        w.Host.Step(2);
        Assert.False(w.Screen.optionsMenuOn);
        Assert.Equal("Gamepad 1 disconnected", Notice.Shown);
    }
}
