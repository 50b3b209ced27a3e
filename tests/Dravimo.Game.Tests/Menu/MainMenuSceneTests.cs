/*
 * Boots a headless host on the main menu scene and walks through it press by press, checking which
 * panel is open, which control has the focus and what has been stored. A press acts on whatever
 * has the focus, so each step depends on the ones before it, and a change in the order of the
 * buttons makes later steps fail. Coins are put into PlayerPrefs before the scene loads, and
 * purchases, choices and options are read back from there. Two of the tests go on into a match
 * scene, and one of those comes back to the menu.
 */
using Dravimo.Engine;
using Dravimo.Engine.UI;
using Dravimo.Game.Match;
using Dravimo.Game.Scenes;
using Dravimo.Game.UI;

namespace Dravimo.Game.Tests.Menu;

/// <summary>The real main menu scene, driven by keys and by a gamepad as a player would.</summary>
public sealed class MainMenuSceneTests
{
    /// <summary>
    /// Starts the host, then runs prefs, then loads the menu, in that order, so the stored values
    /// are in place before the scene starts. The three frames at the end let the scene load and the
    /// first button take the focus.
    /// </summary>
    private static EngineHost Boot(Action? prefs = null, bool withoutTown = true)
    {
        var options = GameSetup.Configure(new HostOptions());
        if (withoutTown)
        {
            // The menu must cope with a build whose scene list has no town.
            options.Scenes = new SceneList(SceneCatalogue.Create().All.Where(s => !s.Name.StartsWith(ZRK_MenuHandlerMainMenu.TownScene + " (Town", StringComparison.Ordinal) && s.Name != ZRK_MenuHandlerMainMenu.TownScene));
        }
        var host = EngineHost.StartHeadless(options);
        prefs?.Invoke();
        host.LoadScene(SceneCatalogue.MainMenu);
        host.Step(3);
        return host;
    }

    /// <summary>
    /// Gives only the name, or null when nothing is selected. Both garage panels have a Next and a
    /// Select, so where the panel matters a test must check the parent as well.
    /// </summary>
    private static string? Focused => EventSystem.current.currentSelectedGameObject?.name;

    private static void Key(EngineHost host, KeyCode key) => PlayerPresses.Key(host, key);

    private static void Pad(EngineHost host, GamepadButton button, int slot = 0) => PlayerPresses.Pad(host, button, slot);

    /// <summary>Presses <paramref name="button"/> until the focus is on a control that <paramref name="reached"/> accepts, as a player would; a few presses at most.</summary>
    private static void PadUntil(EngineHost host, GamepadButton button, Func<GameObject, bool> reached)
    {
        // It presses first and looks afterwards, so a focus that is already on the wanted control
        // is moved off it before the first check. After six presses without a match the test fails
        // instead of looping on.
        for (var i = 0; i < 6; i++)
        {
            Pad(host, button);
            var go = EventSystem.current.currentSelectedGameObject;
            if (go is not null && reached(go))
                return;
        }
        Assert.Fail($"Pressing {button} never reached the control; the focus is on {Focused}.");
    }

    /// <summary>
    /// Looked up on each use, because loading the menu scene again after a match brings a new
    /// handler, and a reference kept from before would point at the old one.
    /// </summary>
    private static ZRK_MenuHandlerMainMenu Menu => ZRK_MenuHandlerMainMenu.Instance!;

    [Fact]
    public void TheKeyboardAloneBuysAVehicleChoosesItAndDrivesItOnTheHighway()
    {
        using var host = Boot(() => PlayerPrefs.SetInt(StoredKeys.PlayerCoins, 2000));
        Assert.Equal("Play", Focused);
        Key(host, KeyCode.Return);
        Assert.True(Menu.gameTypeMenu!.activeSelf);
        Assert.Equal("Free roam", Focused);
        Key(host, KeyCode.DownArrow);
        Assert.Equal("Highway", Focused);
        Key(host, KeyCode.Return);
        Assert.True(Menu.selectVehicleMenu!.activeSelf);
        Assert.True(Menu.selectVehicleMenu2ndPlayer!.activeSelf);   // the highway has a two-player stage
        Assert.True(Menu.showroomCamera!.activeSelf);
        Assert.Equal("Next", Focused);

        // The pickup (third in the list) costs 1500.
        Key(host, KeyCode.Return);
        Key(host, KeyCode.Return);
        // The index counts from zero, so two presses of Next from the first vehicle give 2.
        Assert.Equal(2, Menu.VehicleIndex);
        Assert.True(Menu.SpawnedPlayerVehicles[2].activeSelf);
        Key(host, KeyCode.DownArrow);
        Assert.Equal("Buy", Focused);
        Key(host, KeyCode.Return);
        // 2000 - 1500 = 500, in the store and on the label alike.
        Assert.Equal(500, PlayerPrefs.GetInt(StoredKeys.PlayerCoins, 0));
        Assert.Equal("500", Menu.coinsText!.text);
        Assert.Equal("Next", Focused);   // the buy button went; the focus stays in the panel
        Key(host, KeyCode.DownArrow);
        Assert.Equal("Select", Focused);
        Key(host, KeyCode.Return);
        // Select is a press of its own after the purchase, and it is what this test relies on to
        // store the vehicle for the match.
        Assert.Equal(2, PlayerPrefs.GetInt(StoredKeys.SelectedVehicleIndex, 0));
        Key(host, KeyCode.DownArrow);
        Assert.Equal("Drive", Focused);
        Key(host, KeyCode.Return);
        Assert.True(Menu.parkingStagesMenu!.activeSelf);
        Assert.Equal("Highway by day", Focused);
        Key(host, KeyCode.Return);
        host.Step(3);
        Assert.Equal(SceneCatalogue.Highway, SceneManager.GetActiveScene().name);
        Assert.Equal(-1, Application.targetFrameRate);   // the menu's 60 frames per second stay in the menu
        // The scene is active by now; these further frames give the match time to spawn the
        // player's vehicle. Its name is compared by its start only, which allows for a suffix on
        // the spawned object.
        host.Step(10);
        Assert.Contains(Object.FindObjectsOfType<ZRK_PlayerHandler>(), p => p.name.StartsWith("Pickup", StringComparison.Ordinal));

        // Back through the pause panel's main-menu button: the menu shows the balance the match left.
        PlayerPrefs.SetInt(StoredKeys.PlayerCoins, 640);
        ZRK_UIHandlerGameplay.Instance!.MainMenu();
        host.Step(4);
        Assert.Equal(SceneCatalogue.MainMenu, SceneManager.GetActiveScene().name);
        // The balance is read back instead of being taken as 640, since leaving the match may add
        // coins to it. The label has to agree with whatever is stored.
        var balance = PlayerPrefs.GetInt(StoredKeys.PlayerCoins, 0);
        Assert.True(balance >= 640);
        Assert.Equal(balance.ToString(System.Globalization.CultureInfo.InvariantCulture), Menu.coinsText!.text);
        // The menu was loaded anew, so the index 2 comes from the stored choice.
        Assert.Equal(2, Menu.VehicleIndex);
    }

    [Fact]
    public void AGamepadAloneReachesTheTwoPlayerArenaWithAVehicleForEachPlayer()
    {
        using var host = Boot(() => PlayerPrefs.SetInt(StoredKeys.PlayerCoins, 1000));
        host.Input.ConnectGamepad(0);
        Pad(host, GamepadButton.A);
        Assert.True(Menu.gameTypeMenu!.activeSelf);
        Pad(host, GamepadButton.B);   // B steps back as Escape does
        Assert.True(Menu.entranceMenu!.activeSelf);
        Assert.Equal("Play", Focused);
        Pad(host, GamepadButton.A);
        // Four steps down from the first mode lead to the fifth, which is index 4 in the ownership
        // check below.
        for (var i = 0; i < 4; i++)
            Pad(host, GamepadButton.DPadDown);
        // Locked: the mode button cannot be pressed; the focus goes to its price, which unlocks it for coins.
        var mode = Menu.gameTypeMenu!.transform.Find("Arena for two")!;
        Assert.False(mode.GetComponent<Button>()!.interactable);
        Assert.Equal(ZRK_LevelHandler.PriceLabelName, Focused);
        Assert.Same(mode, EventSystem.current.currentSelectedGameObject!.transform.parent);
        Pad(host, GamepadButton.A);
        // The unlock costs 400: 1000 - 400 = 600.
        Assert.Equal(600, PlayerPrefs.GetInt(StoredKeys.PlayerCoins, 0));
        Assert.True(ZRK_LevelHandler.IsOwned(4));
        Assert.Equal("Arena for two", Focused);
        Pad(host, GamepadButton.A);
        Assert.Equal(ZRK_MenuHandlerMainMenu.GameType.arenaMode2Players, Menu.gameType);
        Assert.True(Menu.selectVehicleMenu2ndPlayer!.activeSelf);
        Assert.Equal("Next", Focused);
        // The predicate asks for the parent panel too, because player 2's Select has the same name
        // and would otherwise be accepted.
        PadUntil(host, GamepadButton.DPadDown, go => go.name == "Select" && go.transform.IsChildOf(Menu.selectVehicleMenu!.transform));
        Pad(host, GamepadButton.A);
        // The fallback of -1 tells a stored choice of vehicle 0 from a key that was never written.
        Assert.Equal(0, PlayerPrefs.GetInt(StoredKeys.SelectedVehicleIndex, -1));
        // Right, over to player 2's panel and its next vehicle.
        var p2 = Menu.selectVehicleMenu2ndPlayer.transform;
        PadUntil(host, GamepadButton.DPadRight, go => go.name == "Next" && go.transform.IsChildOf(p2));
        Pad(host, GamepadButton.A);
        Assert.Equal(1, Menu.VehicleIndex);
        Pad(host, GamepadButton.DPadDown);
        Assert.Equal("Select", Focused);
        Pad(host, GamepadButton.A);
        // Player 2's choice goes to a key of its own, and player 1's stays at 0.
        Assert.Equal(0, PlayerPrefs.GetInt(StoredKeys.SelectedVehicleIndex, -1));
        Assert.Equal(1, PlayerPrefs.GetInt(StoredKeys.SelectedVehicleIndex2, -1));

        // Back left and down to the garage's drive button: the join panel comes up, and the press that opened it
        // is no join.
        PadUntil(host, GamepadButton.DPadLeft, go => go.transform.IsChildOf(Menu.selectVehicleMenu!.transform));
        PadUntil(host, GamepadButton.DPadDown, go => go.name == "Drive");
        Pad(host, GamepadButton.A);
        var join = SplitScreenJoin.Instance!;
        Assert.True(join.IsOpen);
        Assert.Null(join.DeviceOf(1));

        // B with nobody joined goes back to the garage; Drive again, then each pad joins with A.
        Pad(host, GamepadButton.B);
        Assert.False(join.IsOpen);
        Assert.True(Menu.selectVehicleMenu2ndPlayer.activeSelf);
        PadUntil(host, GamepadButton.DPadDown, go => go.name == "Drive");
        Pad(host, GamepadButton.A);
        Assert.True(join.IsOpen);
        Pad(host, GamepadButton.A);
        // Players count from 1 and pads from 0, so pad 0 is player 1 and pad 1, which joins
        // second, becomes player 2.
        Assert.Equal(InputDevice.Gamepad(0), join.DeviceOf(1));
        host.Input.ConnectGamepad(1);
        Pad(host, GamepadButton.Start, slot: 1);   // a pad that has not joined cannot start
        Assert.True(join.IsOpen);
        Pad(host, GamepadButton.A, slot: 1);
        Assert.Equal(InputDevice.Gamepad(1), join.DeviceOf(2));
        // The same button on the same pad was ignored above; now that the pad has joined, it
        // starts the match.
        Pad(host, GamepadButton.Start, slot: 1);
        host.Step(3);
        Assert.Equal(SceneCatalogue.Arena2P, SceneManager.GetActiveScene().name);
        // The devices are held by the host's input and not by the menu scene, so the assignment is
        // still there once the arena has loaded.
        Assert.Equal(new DeviceAssignment(InputDevice.Gamepad(0), InputDevice.Gamepad(1)), host.Input.Devices);
    }

    [Fact]
    public void EscapeStepsBackAndOnTheFirstScreenOpensTheExitPanelWhichASecondEscapeKeepsOpen()
    {
        using var host = Boot();
        Key(host, KeyCode.Return);
        Key(host, KeyCode.Return);
        Assert.True(Menu.selectVehicleMenu!.activeSelf);
        Key(host, KeyCode.Escape);
        Assert.True(Menu.gameTypeMenu!.activeSelf);
        // Stepping back out of the garage has to switch the showroom off as well as change the
        // panel.
        Assert.False(Menu.showroomMenuOn);
        Key(host, KeyCode.Escape);
        Assert.True(Menu.entranceMenu!.activeSelf);
        Assert.Equal("Play", Focused);

        var exit = Object.FindObjectOfType<NEWMainMenuHandler>()!.ExitUI!;
        Key(host, KeyCode.Escape);
        Assert.True(exit.activeSelf);
        // The focus starts on Stay, so the Return further down closes the panel and the menu
        // carries on.
        Assert.Equal("Stay", Focused);
        Key(host, KeyCode.DownArrow);   // the focus cannot leave the pop-up
        Assert.Equal("Stay", Focused);
        Key(host, KeyCode.Escape);
        Assert.True(exit.activeSelf);
        Key(host, KeyCode.Return);
        Assert.False(exit.activeSelf);
        Assert.Equal("Play", Focused);
    }

    [Fact]
    public void TheErrorPopUpClosesWithItsButtonOrEscapeAndAMissingTownKeepsTheMenuOpen()
    {
        using var host = Boot();
        Key(host, KeyCode.Return);   // game types
        Key(host, KeyCode.Return);   // free roam garage
        // Calls the flow directly instead of moving the focus down to the Drive button, since the
        // garage's navigation is covered by other tests.
        Menu.GetComponent<MainMenuFlow>()!.Drive();
        host.Step(2);
        Assert.Equal("Town", Focused);
        // Boot has left the town out of the scene list, so this choice cannot load and must end in
        // the pop-up with the menu scene still active.
        Key(host, KeyCode.Return);
        host.Step(3);
        var error = ZRK_Error.Instance!;
        Assert.True(error.IsOpen);
        Assert.Equal(ZRK_MenuHandlerMainMenu.StageMissingText, error.infoText!.text);
        Assert.Equal(SceneCatalogue.MainMenu, SceneManager.GetActiveScene().name);
        Assert.Equal("OK", Focused);
        Key(host, KeyCode.Escape);
        Assert.False(error.IsOpen);
        Assert.True(Menu.freeRideStagesMenu!.activeSelf);   // Escape closed only the pop-up

        // Short of coins in the garage: the pop-up says how many, and its button closes it.
        Key(host, KeyCode.Escape);
        Assert.True(Menu.selectVehicleMenu!.activeSelf);
        // Two steps reach index 2, the pickup at 1500. This test stores no coins, so the shortfall
        // in the message is the full price.
        Menu.positiveCarIndex();
        Menu.positiveCarIndex();
        Menu.BuyVehicle();
        host.Step(2);
        Assert.Equal("You need to earn 1500 tokens too for buying this vehicle!", error.infoText.text);
        Assert.Equal("OK", Focused);
        Key(host, KeyCode.Return);
        Assert.False(error.IsOpen);
        Assert.True(Menu.selectVehicleMenu.activeSelf);
    }

    [Fact]
    public void TheOptionsSwitchTheStoredKeysAndTheQuality()
    {
        using var host = Boot();
        Key(host, KeyCode.DownArrow);
        Assert.Equal("Options", Focused);
        Key(host, KeyCode.Return);
        Assert.True(Menu.optionsMenu!.activeSelf);
        Assert.Equal("Sound", Focused);
        Key(host, KeyCode.Return);
        // The stored flag runs opposite to the volume: 1 means that the sound is off. The fallback
        // in each of these reads differs from the expected value, so a key that was never written
        // fails the test.
        Assert.Equal(1, PlayerPrefs.GetInt(StoredKeys.PlayerVolume, 0));
        Assert.Equal(0f, AudioListener.volume);
        Assert.Equal("Sound: off", Menu.optionsMenu.transform.Find("Sound")!.Find("Label")!.GetComponent<Text>()!.text);

        var options = Menu.optionsMenu.transform;
        // These buttons are invoked directly, without the focus, so this part checks what they
        // store and not how they are reached.
        options.Find("Tilt")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(1, PlayerPrefs.GetInt(StoredKeys.ControllerType, 0));
        options.Find("Lens Flares")!.GetComponent<Button>()!.onClick.Invoke();
        // Unlike the sound flag, this one is 0 when the feature is off.
        Assert.Equal(0, PlayerPrefs.GetInt(StoredKeys.LensFlares, 1));
        options.Find("Graphics")!.GetComponent<Button>()!.onClick.Invoke();
        host.Step(2);
        Assert.True(Menu.graphicsMenu!.activeSelf);
        Assert.False(Menu.optionsMenu.activeSelf);
        Assert.Equal("Low", Focused);
        Key(host, KeyCode.Return);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        // Graphics is opened from the options, so Escape goes back one level at a time: first to
        // the options, then to the entrance menu.
        Key(host, KeyCode.Escape);
        Assert.True(Menu.optionsMenu.activeSelf);
        Key(host, KeyCode.Escape);
        Assert.True(Menu.entranceMenu!.activeSelf);
    }
}
