/*
 * Builds a headless garage scene in which the real menu controller is wired to plain panels, texts
 * and icons. The constructor configures the game, swaps in a six-vehicle list, starts the host,
 * runs the test's preparation, loads the scene and steps twice so that the menu is ready for use.
 * Tests then call Show to bring up a vehicle for a game type, and Buttons to read what that
 * player's panel offers. The index constants must stay in step with the order of the list.
 */
using Dravimo.Engine;
using Dravimo.Engine.UI;
using Dravimo.Game.Match;
using Dravimo.Game.UI;
using Dravimo.Vehicles;

namespace Dravimo.Game.Tests.Menu;

/// <summary>
/// A bare garage: the menu controller with plain panels and garage buttons, the error and info pop-ups, over the
/// game's real vehicle templates and a short vehicle list of our own.
/// </summary>
internal sealed class GarageWorld : IDisposable
{
    /// <summary>
    /// Positions in the list registered by the constructor; moving an entry there means changing
    /// its number here.
    /// </summary>
    public const int Car = 0;
    public const int Priced = 1;
    public const int Fractional = 2;
    public const int Chopper = 3;
    public const int Tank = 4;
    public const int NoArena = 5;

    public readonly EngineHost Host;
    /// <summary>
    /// Assigned while the scene loads; null! only quiets the nullable check until then.
    /// </summary>
    public ZRK_MenuHandlerMainMenu Menu = null!;
    public ZRK_Error Error = null!;
    public HR_InfoDisplayer Info = null!;

    /// <summary>
    /// beforeLoad suits stored preferences and settings that the menu reads at its start; extra
    /// suits objects that must be in the scene.
    /// </summary>
    public GarageWorld(Action? beforeLoad = null, Action<Scene>? extra = null)
    {
        var options = GameSetup.Configure(new HostOptions());
        // Added after the game's own configuration, so the real templates remain available while
        // the vehicle list is replaced by this one. The entries cover unlocked, priced,
        // fractionally priced and mode-restricted vehicles.
        options.SetupSteps.Add(static host => host.Resources.Register("ZRK_PlayerVehicles", () => new ZRK_PlayerVehicles
        {
            vehicles =
            [
                new() { template = VehicleNames.PlayerVehicles[0], unlocked = true },
                new() { template = VehicleNames.PlayerVehicles[2], price = 1500f },
                new() { template = VehicleNames.PlayerVehicles[3], price = 99.5f },
                new() { template = VehicleNames.Helicopter, price = 10f, selectableForHighway = false, selectableForArena = false },
                new() { template = VehicleNames.Tank, price = 10f, selectableForHighway = false },
                new() { template = VehicleNames.PlayerVehicles[4], unlocked = true, selectableForArena = false },
            ],
        }));
        Host = EngineHost.StartHeadless(options);
        // Needs a running host for preferences and resources, yet must come before the menu
        // exists, or its values would be read too late.
        beforeLoad?.Invoke();
        Host.LoadScene("Garage", scene =>
        {
            var cam = new GameObject("Camera") { tag = Tags.MainCamera };
            cam.AddComponent<Camera>();
            cam.AddComponent<AudioListener>();
            var canvas = UiFactory.CreateCanvas("Menu", 10);
            var errorRoot = new GameObject("Error");
            Error = errorRoot.AddComponent<ZRK_Error>();
            Error.content = Panel(canvas.transform, "Error Content");
            Error.infoText = UiFactory.CreateText(Error.content.transform, "Error Text", "", 20, UiPalette.Text);
            // Starts closed, so that an open pop-up in a test means the menu opened it.
            Error.content.SetActive(false);
            Info = new GameObject("Info").AddComponent<HR_InfoDisplayer>();
            Info.content1 = Panel(canvas.transform, "Info 1");
            Info.content2 = Panel(canvas.transform, "Info 2");
            Info.content1TitleText = UiFactory.CreateText(Info.content1.transform, "Title", "", 20, UiPalette.Text);
            Info.content1DescText = UiFactory.CreateText(Info.content1.transform, "Desc", "", 20, UiPalette.Text);
            Info.content2TitleText = UiFactory.CreateText(Info.content2.transform, "Title 2", "", 20, UiPalette.Text);
            Info.content1.SetActive(false);
            Info.content2.SetActive(false);

            // The references below are assigned within this same callback, before the host is
            // stepped, so the menu has them when it first runs.
            Menu = new GameObject("Menu").AddComponent<ZRK_MenuHandlerMainMenu>();
            Menu.coinsText = UiFactory.CreateText(canvas.transform, "Coins", "", 20, UiPalette.Text);
            Menu.priceText = UiFactory.CreateText(canvas.transform, "Price", "", 20, UiPalette.Text);
            Menu.priceText2 = UiFactory.CreateText(canvas.transform, "Price 2", "", 20, UiPalette.Text);
            // The entrance is the only menu panel that starts visible; the others start hidden, so
            // a visible one shows that the menu opened it.
            Menu.entranceMenu = Panel(canvas.transform, "Entrance");
            Menu.optionsMenu = Panel(canvas.transform, "Options", false);
            Menu.graphicsMenu = Panel(canvas.transform, "Graphics", false);
            Menu.gameTypeMenu = Panel(canvas.transform, "Game Types", false);
            Menu.arenaTypeMenu = Panel(canvas.transform, "Arena Types", false);
            Menu.freerideTypeMenu = Panel(canvas.transform, "Free Ride Types", false);
            Menu.selectVehicleMenu = Panel(canvas.transform, "Garage 1", false);
            Menu.selectVehicleMenu2ndPlayer = Panel(canvas.transform, "Garage 2", false);
            Menu.freeRideStagesMenu = Panel(canvas.transform, "Free Ride Stages", false);
            Menu.freeRideStagesMenu2Players = Panel(canvas.transform, "Free Ride Stages 2P", false);
            Menu.parkingStagesMenu = Panel(canvas.transform, "Highway Stages", false);
            Menu.getCoinsMenu = Panel(canvas.transform, "Get Coins", false);
            Menu.loadingMenu = Panel(canvas.transform, "Loading", false);
            Menu.showroom = new GameObject("Showroom");
            Menu.showroom.SetActive(false);
            Menu.showroomCamera = new GameObject("Showroom Camera");
            Menu.animationCamera = new GameObject("Animation Camera");
            Menu.animationFade = new GameObject("Fade");
            // All six garage buttons start hidden, so the states read by Buttons come from the
            // menu's own decision.
            Menu.selectButton = Panel(canvas.transform, "Select", false);
            Menu.selectButton2 = Panel(canvas.transform, "Select 2", false);
            Menu.cantSelectThisVehicle = Panel(canvas.transform, "Cant Select", false);
            Menu.cantSelectThisVehicle2 = Panel(canvas.transform, "Cant Select 2", false);
            Menu.buyThisVehicle = Panel(canvas.transform, "Buy", false);
            Menu.buyThisVehicle2 = Panel(canvas.transform, "Buy 2", false);
            // The icon starts as sound on; a test with the stored mute flag expects the menu to
            // replace it.
            Menu.soundSprite = UiFactory.CreateImage(canvas.transform, "Sound Icon", Icons.SoundOn, Color.white);
            Menu.soundsONSprite = Icons.SoundOn;
            Menu.soundsOFFSprite = Icons.SoundOff;
            Menu.fullScreenSprite = UiFactory.CreateImage(canvas.transform, "Full Screen Icon", Icons.FullScreenOff, Color.white);
            Menu.fullScreenONSprite = Icons.FullScreenOn;
            Menu.fullScreenOFFSprite = Icons.FullScreenOff;
            var floor = new GameObject("Floor");
            floor.AddComponent<BoxCollider>().size = new System.Numerics.Vector3(40f, 1f, 40f);
            // A box 1 unit high centred at -0.5 has its top at y = 0, level with the spawn point
            // at the origin.
            floor.transform.position = new System.Numerics.Vector3(0f, -0.5f, 0f);
            Menu.spawnTransform = new GameObject("Spawn").transform;
            // Runs last, so it can change anything wired above before the menu is stepped.
            extra?.Invoke(scene);
        });
        Host.Step(2);
    }

    /// <summary>Shows vehicle <paramref name="index"/> in the garage, for the game type <paramref name="type"/>.</summary>
    public void Show(int index, ZRK_MenuHandlerMainMenu.GameType type = ZRK_MenuHandlerMainMenu.GameType.freeRoamMode)
    {
        // The mode is set first because it decides whether the vehicle can be selected when the
        // showroom displays it.
        Menu.SelectMode((int)type);
        // Opened only if it is not already showing, so repeated calls carry on from the current
        // vehicle.
        if (!Menu.showroomMenuOn)
            Menu.ShowroomMenu();
        // Steps forward until the index matches, relying on the list wrapping round: from 4 to 2
        // it passes 5, 0 and 1. The index must be within the list, or the loop would not end.
        while (Menu.VehicleIndex != index)
            Menu.positiveCarIndex();
    }

    public static string OwnedKey(int index) => ZRK_MenuHandlerMainMenu.OwnedKey(ZRK_PlayerVehicles.Instance!.vehicles[index]);

    /// <summary>Which of player 1's and player 2's garage buttons show: buy, select, cannot select.</summary>
    public (bool buy, bool select, bool cant) Buttons(bool second = false) => second
        ? (Menu.buyThisVehicle2!.activeSelf, Menu.selectButton2!.activeSelf, Menu.cantSelectThisVehicle2!.activeSelf)
        : (Menu.buyThisVehicle!.activeSelf, Menu.selectButton!.activeSelf, Menu.cantSelectThisVehicle!.activeSelf);

    /// <summary>
    /// The object is created first and then switched on or off, so hidden panels are still complete
    /// objects the menu can activate.
    /// </summary>
    private static GameObject Panel(Transform parent, string name, bool active = true)
    {
        var go = UiFactory.CreateRect(parent, name).gameObject;
        go.SetActive(active);
        return go;
    }

    public void Dispose() => Host.Dispose();
}
