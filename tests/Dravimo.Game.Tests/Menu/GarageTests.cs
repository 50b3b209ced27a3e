/*
 * Exercises the garage menu through GarageWorld: browsing, buying, selecting, mode rules, menu
 * panels and the sound and full-screen switches. A test usually seeds stored preferences in the
 * callback that runs before the scene loads, calls menu methods directly, then compares the
 * preferences with what the panels show. PlayerPrefs is therefore both the input and the main
 * result, and its fallback values are mostly chosen so that a missing key cannot pass for the
 * expected one.
 */
using Dravimo.Engine;
using Dravimo.Game.Match;
using Dravimo.Game.UI;
using GameType = Dravimo.Game.UI.ZRK_MenuHandlerMainMenu.GameType;

namespace Dravimo.Game.Tests.Menu;

public sealed class GarageTests
{
    [Fact]
    public void AFreshStartCreatesTheBalanceAndSoundKeysAndBuildsOneHiddenCopyPerVehicle()
    {
        using var w = new GarageWorld();
        // The fallback of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, PlayerPrefs.GetInt(StoredKeys.PlayerCoins, -1));
        Assert.Equal(0, PlayerPrefs.GetInt(StoredKeys.PlayerVolume, -1));
        Assert.True(w.Menu.soundsOn);
        // One copy exists per list entry, and all stay inactive until the showroom opens and shows
        // one.
        Assert.Equal(ZRK_PlayerVehicles.Instance!.vehicles.Length, w.Menu.SpawnedPlayerVehicles.Count);
        Assert.All(w.Menu.SpawnedPlayerVehicles, copy => Assert.False(copy.activeSelf));
        Assert.Equal("0", w.Menu.coinsText!.text);
        // The menu asks for the display's pace, not the 600 frames per second that would only burn the machine.
        Assert.Equal(ZRK_MenuHandlerMainMenu.MenuFrameRate, Application.targetFrameRate);

        w.Menu.ShowroomMenu();
        Assert.True(w.Menu.SpawnedPlayerVehicles[0].activeSelf);
        Assert.True(w.Menu.showroomCamera!.activeSelf);
        Assert.False(w.Menu.animationCamera!.activeSelf);
    }

    /// <summary>
    /// One index lies above the six-entry list and one below it; both must fall back to 0, and
    /// selecting then overwrites the bad stored value.
    /// </summary>
    [Theory]
    [InlineData(42)]
    [InlineData(-3)]
    public void AStoredVehicleOutsideTheListShowsTheFirstVehicle(int stored)
    {
        using var w = new GarageWorld(() => PlayerPrefs.SetInt(StoredKeys.SelectedVehicleIndex, stored));
        w.Menu.ShowroomMenu();
        Assert.Equal(0, w.Menu.VehicleIndex);
        Assert.True(w.Menu.SpawnedPlayerVehicles[0].activeSelf);
        w.Menu.SelectCar();
        Assert.Equal(0, PlayerPrefs.GetInt(StoredKeys.SelectedVehicleIndex, -1));
    }

    [Fact]
    public void NextAndPreviousWrapRoundTheList()
    {
        using var w = new GarageWorld();
        var last = w.Menu.SpawnedPlayerVehicles.Count - 1;
        w.Menu.ShowroomMenu();
        // Stepping back from 0 lands on the last index, 5 in this list, and stepping forward from
        // there returns to 0. Only one copy may be visible at a time.
        w.Menu.negativeCarIndex();
        Assert.Equal(last, w.Menu.VehicleIndex);
        Assert.Single(w.Menu.SpawnedPlayerVehicles, c => c.activeSelf);
        Assert.True(w.Menu.SpawnedPlayerVehicles[last].activeSelf);
        w.Menu.positiveCarIndex();
        Assert.Equal(0, w.Menu.VehicleIndex);
    }

    /// <summary>
    /// The price is 1500. With 1200 the purchase is refused as 300 short, with 1500 the balance
    /// drops to exactly 0, and 2000 leaves 500.
    /// </summary>
    [Theory]
    [InlineData(1200, false, 1200, "You need to earn 300 tokens too for buying this vehicle!")]
    [InlineData(1500, true, 0, null)]
    [InlineData(2000, true, 500, null)]
    public void BuyingComparesTheBalanceWithThePriceAndPaysOnce(int coins, bool bought, int left, string? error)
    {
        using var w = new GarageWorld(() => PlayerPrefs.SetInt(StoredKeys.PlayerCoins, coins));
        w.Show(GarageWorld.Priced);
        // The tuple reads buy, select, cannot select, so an unowned vehicle offers only the buy
        // button.
        Assert.Equal((true, false, false), w.Buttons());
        Assert.Equal("1500", w.Menu.priceText!.text);
        Assert.Equal("1500", w.Menu.priceText2!.text);

        w.Menu.BuyVehicle();
        w.Menu.BuyVehicle();   // a second press before the buttons change must not pay again

        Assert.Equal(left, PlayerPrefs.GetInt(StoredKeys.PlayerCoins, -1));
        Assert.Equal(bought, PlayerPrefs.HasKey(GarageWorld.OwnedKey(GarageWorld.Priced)));
        Assert.Equal(error is not null, w.Error.IsOpen);
        if (error is not null)
            Assert.Equal(error, w.Error.infoText!.text);
        if (bought)
        {
            // The key is spelled out here instead of being built by OwnedKey, so a change to the
            // stored key format is caught.
            Assert.Equal(1, PlayerPrefs.GetInt("PickupOwned", 0));
            Assert.Equal((false, true, false), w.Buttons());
            Assert.Equal((false, true, false), w.Buttons(second: true));
        }
        // The coin label is read only after stepping, which gives the menu time to redraw it.
        w.Host.Step(2);
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), w.Menu.coinsText!.text);
    }

    /// <summary>
    /// The price is 99.5. 99 coins are 0.5 short, while 100 coins pay only the whole part, 99, and
    /// leave 1.
    /// </summary>
    [Theory]
    [InlineData(99, 99, "You need to earn 0.5 tokens too for buying this vehicle!")]
    [InlineData(100, 1, null)]
    public void AFractionalPriceShowsItsDecimalsAndIsPaidCutToAWholeNumber(int coins, int left, string? error)
    {
        using var w = new GarageWorld(() => PlayerPrefs.SetInt(StoredKeys.PlayerCoins, coins));
        w.Show(GarageWorld.Fractional);
        Assert.Equal("99.5", w.Menu.priceText!.text);
        w.Menu.BuyVehicle();
        Assert.Equal(left, PlayerPrefs.GetInt(StoredKeys.PlayerCoins, -1));
        Assert.Equal(error, w.Error.IsOpen ? w.Error.infoText!.text : null);
    }

    /// <summary>
    /// Clearing selectableForArena bars NoArena from arenaMode but not from arenaMode2Players. The
    /// helicopter is refused in both two-player types listed here, while the tank is refused only
    /// for the highway.
    /// </summary>
    [Theory]
    [InlineData(GarageWorld.Car, GameType.arenaMode, true)]
    [InlineData(GarageWorld.NoArena, GameType.arenaMode, false)]
    [InlineData(GarageWorld.NoArena, GameType.highwayMode, true)]
    [InlineData(GarageWorld.NoArena, GameType.arenaMode2Players, true)]
    [InlineData(GarageWorld.Chopper, GameType.freeRoamMode, true)]
    [InlineData(GarageWorld.Chopper, GameType.highwayMode, false)]
    [InlineData(GarageWorld.Chopper, GameType.freeRoamMode2Players, false)]
    [InlineData(GarageWorld.Chopper, GameType.arenaMode2Players, false)]
    [InlineData(GarageWorld.Tank, GameType.highwayMode, false)]
    [InlineData(GarageWorld.Tank, GameType.arenaMode2Players, true)]
    public void AnOwnedVehicleIsSelectableOrNotPerGameTypeOnBothPanels(int vehicle, GameType type, bool selectable)
    {
        // Marks the two priced vehicles as bought; Car and NoArena are already unlocked in the
        // list. Ownership is thus settled and only the game type decides which button shows.
        using var w = new GarageWorld(() =>
        {
            foreach (var name in new[] { "Helicopter", "Tank" })
                PlayerPrefs.SetInt(name + StoredKeys.OwnedSuffix, 1);
        });
        w.Show(vehicle, type);
        Assert.Equal((false, selectable, !selectable), w.Buttons());
        Assert.Equal((false, selectable, !selectable), w.Buttons(second: true));
    }

    [Fact]
    public void BuyingTheHelicopterAndTheTankEarnsTheirAchievementsOnce()
    {
        // Both vehicles cost 10, so the 100 coins end at 80 after the two purchases.
        using var w = new GarageWorld(() => PlayerPrefs.SetInt(StoredKeys.PlayerCoins, 100));
        w.Show(GarageWorld.Chopper);
        w.Menu.BuyVehicle();
        Assert.True(w.Info.content2!.activeSelf);
        Assert.Equal(Achievements.GetToTheChopper, w.Info.content1DescText!.text);
        Assert.Equal(1, PlayerPrefs.GetInt(Achievements.KeyOf(Achievements.GetToTheChopper), 0));

        w.Show(GarageWorld.Tank);
        w.Menu.BuyVehicle();
        Assert.Equal(Achievements.Landship, w.Info.content1DescText!.text);
        Assert.Equal(80, PlayerPrefs.GetInt(StoredKeys.PlayerCoins, 0));

        // Buying a car earns nothing.
        w.Info.content1DescText.text = "";
        w.Show(GarageWorld.Fractional);
        w.Menu.BuyVehicle();
        Assert.Equal("", w.Info.content1DescText.text);
    }

    [Fact]
    public void SelectingStoresEachPlayersVehicleAndTheGameTypeOnlyTakesKnownNumbers()
    {
        using var w = new GarageWorld();
        w.Show(GarageWorld.NoArena, GameType.highwayMode);
        // Player 2's choice goes to its own key and must leave player 1's key unwritten.
        w.Menu.SelectCar2();
        Assert.Equal(GarageWorld.NoArena, PlayerPrefs.GetInt(StoredKeys.SelectedVehicleIndex2, -1));
        Assert.Same(ZRK_PlayerVehicles.Instance!.vehicles[GarageWorld.NoArena].vehicle, w.Menu.playerCar2);
        Assert.False(PlayerPrefs.HasKey(StoredKeys.SelectedVehicleIndex));

        // An unknown number is still stored as the mode index, but the game type keeps its last
        // known value. The unknown scene name ends up stored as the town scene.
        w.Menu.SelectMode(7);
        Assert.Equal(7, PlayerPrefs.GetInt(StoredKeys.ModeIndex, 0));
        Assert.Equal(GameType.highwayMode, w.Menu.gameType);
        w.Menu.SelectScene("Anything");
        Assert.Equal(ZRK_MenuHandlerMainMenu.TownScene, PlayerPrefs.GetString(StoredKeys.SceneIndex));
    }

    [Fact]
    public void TheArenaTypePanelOpensTheGarageForTheArena()
    {
        using var w = new GarageWorld();
        // Asking for this panel leads straight on to the garage: the mode is set to the arena,
        // stored as 2, and the panel itself does not stay open.
        w.Menu.EnableMenu(w.Menu.arenaTypeMenu);
        Assert.Equal(GameType.arenaMode, w.Menu.gameType);
        Assert.Equal(2, PlayerPrefs.GetInt(StoredKeys.ModeIndex, -1));
        Assert.True(w.Menu.selectVehicleMenu!.activeSelf);
        Assert.False(w.Menu.arenaTypeMenu!.activeSelf);
        Assert.False(w.Menu.entranceMenu!.activeSelf);
        Assert.True(w.Menu.showroom!.activeSelf);

        // The free ride panel is passed over in the same way, this time for the stage list, and
        // the garage closes.
        w.Menu.EnableMenu(w.Menu.freerideTypeMenu);
        Assert.True(w.Menu.freeRideStagesMenu!.activeSelf);
        Assert.False(w.Menu.selectVehicleMenu.activeSelf);
    }

    [Fact]
    public void SoundOffStoresTheMuteFlagAndSilencesTheListenerAndTheNextStartKeepsIt()
    {
        using (var w = new GarageWorld())
        {
            // The stored flag means muted, so 1 is silence and 0 is sound. Each fallback is the
            // opposite of the expected value, so an unwritten key fails.
            w.Menu.EnableSound();
            Assert.Equal(1, PlayerPrefs.GetInt(StoredKeys.PlayerVolume, 0));
            Assert.Equal(0f, AudioListener.volume);
            Assert.Same(w.Menu.soundsOFFSprite, w.Menu.soundSprite!.sprite);
            Assert.False(w.Menu.soundsOn);
            w.Menu.EnableSound();
            Assert.Equal(0, PlayerPrefs.GetInt(StoredKeys.PlayerVolume, 1));
            Assert.Equal(1f, AudioListener.volume);
            Assert.True(w.Menu.soundsOn);
        }
        // The flag is set before the scene loads, so the silence and the icon must come from the
        // menu's own start.
        using var muted = new GarageWorld(() => PlayerPrefs.SetInt(StoredKeys.PlayerVolume, 1));
        Assert.Equal(0f, AudioListener.volume);
        Assert.Same(muted.Menu.soundsOFFSprite, muted.Menu.soundSprite!.sprite);
        Assert.False(muted.Menu.soundsOn);
    }

    [Fact]
    public void TheFullScreenIconShowsTheRequestedStateAtOnce()
    {
        using var w = new GarageWorld();
        // The icon is checked before any step and the real screen state only after one, because
        // the switch takes effect later than the request.
        Assert.Same(w.Menu.fullScreenOFFSprite, w.Menu.fullScreenSprite!.sprite);
        w.Menu.EnableFullScreen();
        Assert.Same(w.Menu.fullScreenONSprite, w.Menu.fullScreenSprite.sprite);
        w.Host.Step();
        Assert.True(Screen.fullScreen);
    }

    [Fact]
    public void TheTestingSwitchRefillsTheBalanceAtEveryStart()
    {
        using var w = new GarageWorld(() =>
        {
            // Can be set here because the callback runs once the host is up but before the menu
            // starts; the 5 coins must then be replaced by the full million.
            ZRK_Properties.Instance!._1MMoneyForTesting = true;
            PlayerPrefs.SetInt(StoredKeys.PlayerCoins, 5);
        });
        Assert.Equal(1000000, PlayerPrefs.GetInt(StoredKeys.PlayerCoins, 0));
    }
}
