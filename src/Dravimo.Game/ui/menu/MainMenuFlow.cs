using System.Globalization;
using Dravimo.Engine;
using Dravimo.Game.Match;
using GameType = Dravimo.Game.UI.ZRK_MenuHandlerMainMenu.GameType;

namespace Dravimo.Game.UI;

/// <summary>
/// The menu's way through its panels: first screen, options, game types, garage, stage lists, and back again.
/// The buttons of the main menu scene call it; what they change is done by the menu controller.
/// </summary>
public sealed class MainMenuFlow : Behaviour
{
    public ZRK_MenuHandlerMainMenu? menu;
    public ZRK_LevelHandler? levels;

    /// <summary>What unlocking each game mode costs, by mode number (0 and 1 are always owned).</summary>
    public int[] modePrices = [0, 0, 300, 200, 400];

    /// <summary>The scene each stage button starts, by stage name (set by the scene).</summary>
    public string town2PlayersScene = "Zido_DiruRero (Town 2P)";
    public string arenaScene = "";
    public string arena2PlayersScene = "";

    private ZRK_MenuHandlerMainMenu Menu => menu ?? throw new InvalidOperationException("The menu flow has no menu controller.");

    /// <summary>Whether the shown game type lets player 2 pick a vehicle too.</summary>
    public static bool HasSecondPlayer(GameType type) => type is GameType.freeRoamMode2Players or GameType.arenaMode2Players or GameType.highwayMode;

    // The entrance shows the chosen vehicle on the turntable.
    protected override void Start() => menu?.SpawnCar();

    public void OpenGameTypes()
    {
        CloseGarageView();
        Menu.EnableBackground();
        Menu.EnableMenu(Menu.gameTypeMenu);
    }

    public void BackToEntrance()
    {
        CloseGarageView();
        if (Menu.optionsMenuOn)
            Menu.OptionsMenu();
        if (Menu.graphicsMenuOn)
            Menu.GraphicsMenu();
        Menu.EnableBackground();
        Menu.EnableMenu(Menu.entranceMenu);
    }

    public void OpenOptions()
    {
        Menu.EnableMenu(null);
        if (!Menu.optionsMenuOn)
            Menu.OptionsMenu();
    }

    public void OpenGraphics()
    {
        if (!Menu.graphicsMenuOn)
            Menu.GraphicsMenu();
    }

    public void BackToOptions()
    {
        if (!Menu.optionsMenuOn)
            Menu.OptionsMenu();
    }

    /// <summary>Opens the garage for game type <paramref name="type"/> (the arena goes through its own panel).</summary>
    public void OpenGarage(int type)
    {
        if ((GameType)type == GameType.arenaMode)
        {
            // The arena's panel opens the showroom itself.
            CloseGarageView();
            Menu.DisableBackground();
            Menu.EnableMenu(Menu.arenaTypeMenu);
            return;
        }
        Menu.SelectMode(type);
        Menu.SelectScene(ZRK_MenuHandlerMainMenu.TownScene);
        Menu.DisableBackground();
        Menu.EnableMenu(Menu.selectVehicleMenu);
        if (HasSecondPlayer(Menu.gameType))
            Menu.selectVehicleMenu2ndPlayer?.SetActive(true);
        if (!Menu.showroomMenuOn)
            Menu.ShowroomMenu();
        else
            Menu.SpawnCar();
    }

    /// <summary>From the garage on to the stages of the chosen game type; the arenas start at once.</summary>
    public void Drive()
    {
        switch (Menu.gameType)
        {
            case GameType.freeRoamMode:
                Menu.EnableMenu(Menu.freeRideStagesMenu);
                break;
            case GameType.highwayMode:
                Menu.EnableMenu(Menu.parkingStagesMenu);
                break;
            case GameType.freeRoamMode2Players:
                Menu.EnableMenu(Menu.freeRideStagesMenu2Players);
                break;
            case GameType.arenaMode:
                Menu.StartStage(arenaScene);
                break;
            case GameType.arenaMode2Players:
                Menu.StartStage(arena2PlayersScene);
                break;
        }
    }

    /// <summary>From a stage list back to the garage of its game type.</summary>
    public void BackToGarage() => OpenGarage((int)Menu.gameType);

    /// <summary>Unlocks game mode <paramref name="mode"/> for its price in coins, or says how many are missing.</summary>
    public void UnlockMode(int mode)
    {
        if (levels is null || ZRK_LevelHandler.IsOwned(mode))
            return;
        var price = mode >= 0 && mode < modePrices.Length ? modePrices[mode] : 0;
        var coins = Menu.playerCoins;
        if (price > coins)
        {
            ZRK_Error.Instance?.ShowError(
                "You need to earn " + (price - coins).ToString(CultureInfo.InvariantCulture) + " tokens too for unlocking this mode!",
                ZRK_Error.ErrorType.NotEnoughCoins);
            return;
        }
        PlayerPrefs.SetInt(StoredKeys.PlayerCoins, coins - price);
        levels.Purchase(mode);
        // The price the focus was on is gone: the mode it unlocked takes the focus.
        if (mode < levels.modes.Length)
            levels.modes[mode]?.GetComponent<Engine.UI.Selectable>()?.Select();
    }

    /// <summary>The garage's "how to earn coins" page.</summary>
    public void OpenGetCoins() => Menu.EnableMenu(Menu.getCoinsMenu);

    private void CloseGarageView()
    {
        if (Menu.showroomMenuOn)
            Menu.ShowroomMenu();
    }
}
