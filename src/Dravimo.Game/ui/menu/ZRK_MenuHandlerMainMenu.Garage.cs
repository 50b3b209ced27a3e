using System.Collections;
using System.Globalization;
using Dravimo.Engine;
using Dravimo.Game.Match;
using Dravimo.Vehicles;

namespace Dravimo.Game.UI;

public sealed partial class ZRK_MenuHandlerMainMenu
{
    /// <summary>Next vehicle in the showroom, round to the first after the last.</summary>
    public void positiveCarIndex()
    {
        vehicleIndex = vehicleIndex >= spawnedPlayerVehicles.Count - 1 ? 0 : vehicleIndex + 1;
        SpawnCar();
    }

    /// <summary>Previous vehicle in the showroom, round to the last before the first.</summary>
    public void negativeCarIndex()
    {
        vehicleIndex = vehicleIndex <= 0 ? spawnedPlayerVehicles.Count - 1 : vehicleIndex - 1;
        SpawnCar();
    }

    /// <summary>Shows the current vehicle and the garage buttons that fit it: buy, select, or cannot be chosen here.</summary>
    public void SpawnCar()
    {
        if (spawnedPlayerVehicles.Count == 0)
            return;
        vehicleIndex = Math.Clamp(vehicleIndex, 0, spawnedPlayerVehicles.Count - 1);
        foreach (var copy in spawnedPlayerVehicles)
            copy.SetActive(false);
        spawnedPlayerVehicles[vehicleIndex].SetActive(true);

        buyThisVehicle?.SetActive(false);
        buyThisVehicle2?.SetActive(false);
        selectButton?.SetActive(false);
        selectButton2?.SetActive(false);
        cantSelectThisVehicle?.SetActive(false);
        cantSelectThisVehicle2?.SetActive(false);

        var v = CurrentVehicle;
        if (v is null)
            return;
        if (!IsAvailable(v))
        {
            buyThisVehicle?.SetActive(true);
            buyThisVehicle2?.SetActive(true);
            var price = PriceText(v.price);
            if (priceText is not null)
                priceText.text = price;
            if (priceText2 is not null)
                priceText2.text = priceText?.text ?? price;
            return;
        }
        var selectable = IsSelectable(v, _gameType);
        selectButton?.SetActive(selectable);
        selectButton2?.SetActive(selectable);
        cantSelectThisVehicle?.SetActive(!selectable);
        cantSelectThisVehicle2?.SetActive(!selectable);
    }

    /// <summary>
    /// Buys the shown vehicle with coins: the price is compared as it is and deducted cut to a whole number. Short of
    /// coins, the error pop-up says how many are missing and nothing changes. A vehicle the player can already use
    /// is not bought again (its buy button is hidden, but a second press in the same frame must not pay twice).
    /// </summary>
    public void BuyVehicle()
    {
        var v = CurrentVehicle;
        if (v is null || IsAvailable(v))
            return;
        var coins = playerCoins;
        if (v.price > coins)
        {
            ZRK_Error.Instance?.ShowError(
                "You need to earn " + (v.price - coins).ToString(CultureInfo.InvariantCulture) + " tokens too for buying this vehicle!",
                ZRK_Error.ErrorType.NotEnoughCoins);
            return;
        }
        PlayerPrefs.SetInt(OwnedKey(v), 1);
        PlayerPrefs.SetInt(StoredKeys.PlayerCoins, coins - (int)v.price);
        SpawnCar();
        if (v.vehicle?.GetComponentInChildren<HelicopterController>(true) is not null)
            Achievements.Unlock(Achievements.GetToTheChopper);
        if (v.vehicle?.GetComponentInChildren<TankController>(true) is not null)
            Achievements.Unlock(Achievements.Landship);
    }

    /// <summary>Player 1 drives the shown vehicle in the next match.</summary>
    public void SelectCar()
    {
        PlayerPrefs.SetInt(StoredKeys.SelectedVehicleIndex, vehicleIndex);
        playerCar = CurrentVehicle?.vehicle;
    }

    /// <summary>Player 2 drives the shown vehicle in the next two-player match.</summary>
    public void SelectCar2()
    {
        PlayerPrefs.SetInt(StoredKeys.SelectedVehicleIndex2, vehicleIndex);
        playerCar2 = CurrentVehicle?.vehicle;
    }

    /// <summary>Stores the game type; a number that is no game type is stored but leaves the garage's check as it was.</summary>
    public void SelectMode(int mode)
    {
        PlayerPrefs.SetInt(StoredKeys.ModeIndex, mode);
        if (mode is >= 0 and <= 4)
            _gameType = (GameType)mode;
    }

    /// <summary>Records the game scene; every game starts in the town, whatever name a button passes.</summary>
    public void SelectScene(string sceneName)
    {
        _ = sceneName;
        PlayerPrefs.SetString(StoredKeys.SceneIndex, TownScene);
    }

    /// <summary>Starts the town.</summary>
    public void StartScene() => StartStage(TownScene);

    /// <summary>
    /// Loads the game scene <paramref name="sceneName"/> behind the loading panel; a split-screen scene goes through
    /// the join panel first, where the players choose their devices. A scene this build does not have is not
    /// loaded: the error pop-up says so and the menu stays as it was.
    /// </summary>
    public void StartStage(string sceneName)
    {
        if (EngineHost.Current?.SceneList.IndexOf(sceneName) is not >= 0)
        {
            Log.Warning($"Main menu: the scene '{sceneName}' is not in this build; the menu stays open.");
            ZRK_Error.Instance?.ShowError(StageMissingText, ZRK_Error.ErrorType.NotEnoughCoins);
            return;
        }
        if (SplitScreenJoin.Instance is { } join && join.NeedsJoining(sceneName))
        {
            join.Open(sceneName);
            return;
        }
        LoadStage(sceneName);
    }

    /// <summary>Loads <paramref name="sceneName"/> behind the loading panel, as it is (the join panel's start).</summary>
    public void LoadStage(string sceneName)
    {
        EnableMenu(loadingMenu);
        StartCoroutine(LoadAfterAFrame(sceneName));
    }

    /// <summary>What the pop-up says when a stage's scene is missing from the build.</summary>
    public const string StageMissingText = "This stage is not ready yet. Pick another one!";

    // One frame with the loading panel on screen before the load takes the frame.
    private static IEnumerator LoadAfterAFrame(string sceneName)
    {
        yield return null;
        SceneManager.LoadScene(sceneName);
    }

    /// <summary>The vehicle list entry shown in the showroom, or null for an empty list.</summary>
    public ZRK_PlayerVehicles.Vehicles? CurrentVehicle
    {
        get
        {
            var list = ZRK_PlayerVehicles.Instance?.vehicles;
            return list is null || vehicleIndex < 0 || vehicleIndex >= list.Length ? null : list[vehicleIndex];
        }
    }

    /// <summary>Bought, or usable without buying.</summary>
    public static bool IsAvailable(ZRK_PlayerVehicles.Vehicles v) => v.unlocked || PlayerPrefs.HasKey(OwnedKey(v));

    /// <summary>Whether an available vehicle may be chosen for <paramref name="type"/>; the helicopter cannot fly on a split screen.</summary>
    public static bool IsSelectable(ZRK_PlayerVehicles.Vehicles v, GameType type) => type switch
    {
        GameType.arenaMode => v.selectableForArena,
        GameType.highwayMode => v.selectableForHighway,
        GameType.freeRoamMode2Players or GameType.arenaMode2Players => v.vehicle?.GetComponentInChildren<HelicopterController>(true) is null,
        _ => true,
    };

    /// <summary>The stored key that says <paramref name="v"/> was bought: its template's name followed by "Owned".</summary>
    public static string OwnedKey(ZRK_PlayerVehicles.Vehicles v) => (v.vehicle?.name ?? v.template ?? "") + StoredKeys.OwnedSuffix;

    /// <summary>A price as the garage shows it: 1500 as "1500", 99.5 as "99.5".</summary>
    public static string PriceText(float price) => price.ToString(CultureInfo.InvariantCulture);
}
