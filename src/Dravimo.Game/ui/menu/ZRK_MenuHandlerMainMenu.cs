using Dravimo.Engine;
using Dravimo.Engine.UI;
using Dravimo.Game.Match;

namespace Dravimo.Game.UI;

/// <summary>
/// The main menu: its panels, the sound, full-screen and graphics switches, the showroom with one copy of every
/// vehicle of the list, both players' garage panels (price, buy, select), the game type and the start of a game
/// scene. Everything it decides reaches the game scenes through the stored keys.
/// </summary>
public sealed partial class ZRK_MenuHandlerMainMenu : Behaviour
{
    /// <summary>The game types the garage checks vehicles against (the menu's own numbering, stored as "ModeIndex").</summary>
    public enum GameType
    {
        freeRoamMode = 0,
        highwayMode = 1,
        arenaMode = 2,
        freeRoamMode2Players = 3,
        arenaMode2Players = 4,
    }

    /// <summary>The frame rate the menu asks for while it is open: a menu has no use for more than the display shows.</summary>
    public const int MenuFrameRate = 60;

    /// <summary>The scene every game starts in.</summary>
    public const string TownScene = "Zido_DiruRero";

    private static readonly SingleInstance<ZRK_MenuHandlerMainMenu> _Instance = new();

    private GameType _gameType = GameType.freeRoamMode;

    public Text? coinsText;
    public Text? priceText;
    public Text? priceText2;

    public GameObject? backgroundMenu;
    public GameObject? entranceMenu;
    public GameObject? optionsMenu;
    public GameObject? graphicsMenu;
    public GameObject? gameTypeMenu;
    public GameObject? arenaTypeMenu;
    public GameObject? freerideTypeMenu;
    public GameObject? selectVehicleMenu;
    public GameObject? selectVehicleMenu2ndPlayer;
    public GameObject? showroom;
    public GameObject? freeRideStagesMenu;
    public GameObject? freeRideStagesMenu2Players;
    public GameObject? parkingStagesMenu;
    public GameObject? getCoinsMenu;
    public GameObject? loadingMenu;

    public GameObject? selectButton;
    public GameObject? cantSelectThisVehicle;
    public GameObject? buyThisVehicle;
    public GameObject? selectButton2;
    public GameObject? cantSelectThisVehicle2;
    public GameObject? buyThisVehicle2;

    public bool optionsMenuOn;
    public bool graphicsMenuOn;
    public bool showroomMenuOn;
    public bool soundsOn;

    public Image? soundSprite;
    public Sprite? soundsONSprite;
    public Sprite? soundsOFFSprite;
    public Image? fullScreenSprite;
    public Sprite? fullScreenONSprite;
    public Sprite? fullScreenOFFSprite;

    public GameObject? showroomCamera;
    public GameObject? animationCamera;
    public GameObject? animationFade;

    public Transform? spawnTransform;

    internal int vehicleIndex;

    public GameObject? playerCar;
    public GameObject? playerCar2;

    private readonly List<GameObject> spawnedPlayerVehicles = [];
    private int shownCoins;
    private int frameRateBefore = -1;
    private string? shownCoinsText;

    public static ZRK_MenuHandlerMainMenu? Instance => _Instance.Find();

    /// <summary>The stored coin balance, 0 when there is none.</summary>
    public int playerCoins => PlayerPrefs.GetInt(StoredKeys.PlayerCoins, 0);

    /// <summary>The game type the garage checks vehicles against.</summary>
    public GameType gameType => _gameType;

    /// <summary>The showroom copies, in the order of the vehicle list.</summary>
    public IReadOnlyList<GameObject> SpawnedPlayerVehicles => spawnedPlayerVehicles;

    /// <summary>The vehicle the showroom shows (an index into the vehicle list).</summary>
    public int VehicleIndex => vehicleIndex;

    protected override void Awake()
    {
        frameRateBefore = Application.targetFrameRate;
        Application.targetFrameRate = MenuFrameRate;
    }

    // The game scenes run at the pace they had before the menu opened.
    protected override void OnDestroy() => Application.targetFrameRate = frameRateBefore;

    protected override void Start()
    {
        Time.timeScale = ZRK_Properties.Instance?.timeScale ?? 1f;
        AudioListener.pause = false;
        showroomCamera?.SetActive(false);
        vehicleIndex = PlayerPrefs.GetInt(StoredKeys.SelectedVehicleIndex, 0);
        if (ZRK_Properties.Instance is { _1MMoneyForTesting: true })
            PlayerPrefs.SetInt(StoredKeys.PlayerCoins, 1000000);
        if (!PlayerPrefs.HasKey(StoredKeys.PlayerCoins))
            PlayerPrefs.SetInt(StoredKeys.PlayerCoins, 0);
        ApplyStoredSound();
        SetSprite(fullScreenSprite, Screen.fullScreen ? fullScreenONSprite : fullScreenOFFSprite);
        BuildShowroom();
        // A list that has shrunk since the choice was stored: start at its first vehicle rather than past its end.
        if (vehicleIndex < 0 || vehicleIndex >= spawnedPlayerVehicles.Count)
            vehicleIndex = 0;
    }

    protected override void Update()
    {
        if (coinsText is null)
            return;
        var coins = PlayerPrefs.GetInt(StoredKeys.PlayerCoins, 0);
        // Formats only when the balance changed; the label is rewritten only when it reads something else.
        if (coins != shownCoins || shownCoinsText is null)
        {
            shownCoins = coins;
            shownCoinsText = NumberText.Of(coins);
        }
        if (coinsText.text != shownCoinsText)
            coinsText.text = shownCoinsText;
    }

    private void ApplyStoredSound()
    {
        if (!PlayerPrefs.HasKey(StoredKeys.PlayerVolume))
        {
            PlayerPrefs.SetInt(StoredKeys.PlayerVolume, 0);
            soundsOn = true;
            return;
        }
        var muted = PlayerPrefs.GetInt(StoredKeys.PlayerVolume, 0) != 0;
        AudioListener.volume = muted ? 0f : 1f;
        SetSprite(soundSprite, muted ? soundsOFFSprite : soundsONSprite);
        soundsOn = !muted;
    }

    private void BuildShowroom()
    {
        var list = ZRK_PlayerVehicles.Instance?.vehicles ?? [];
        var position = spawnTransform?.position ?? default;
        var rotation = spawnTransform?.rotation ?? System.Numerics.Quaternion.Identity;
        foreach (var entry in list)
        {
            // A record without a template keeps its place, so list index and showroom index stay the same.
            var copy = entry.vehicle is null ? new GameObject("Missing Vehicle") : Instantiate(entry.vehicle, position, rotation);
            copy.SendMessage("DisableController", null, SendMessageOptions.DontRequireReceiver);
            copy.SetActive(false);
            spawnedPlayerVehicles.Add(copy);
        }
    }

    /// <summary>Hides every panel, then shows <paramref name="menu"/> (the stage list for free roam, the garage for the arena).</summary>
    public void EnableMenu(GameObject? menu)
    {
        GameObject?[] panels =
        [
            entranceMenu, optionsMenu, graphicsMenu, gameTypeMenu, arenaTypeMenu, freerideTypeMenu, selectVehicleMenu,
            selectVehicleMenu2ndPlayer, freeRideStagesMenu, freeRideStagesMenu2Players, parkingStagesMenu, getCoinsMenu, loadingMenu,
        ];
        foreach (var panel in panels)
            panel?.SetActive(false);
        if (menu is not null && menu == freerideTypeMenu)
            menu = freeRideStagesMenu;
        if (menu is not null && menu == arenaTypeMenu)
        {
            ShowroomMenu();
            SelectScene("Arena");
            SelectMode((int)GameType.arenaMode);
            menu = selectVehicleMenu;
        }
        menu?.SetActive(true);
    }

    public void OptionsMenu()
    {
        if (optionsMenuOn)
        {
            optionsMenu?.SetActive(false);
            optionsMenuOn = false;
            return;
        }
        optionsMenu?.SetActive(true);
        optionsMenuOn = true;
        graphicsMenu?.SetActive(false);
        graphicsMenuOn = false;
    }

    public void GraphicsMenu()
    {
        if (graphicsMenuOn)
        {
            graphicsMenu?.SetActive(false);
            graphicsMenuOn = false;
            return;
        }
        graphicsMenu?.SetActive(true);
        graphicsMenuOn = true;
        optionsMenu?.SetActive(false);
        optionsMenuOn = false;
    }

    public void ShowroomMenu()
    {
        if (showroomMenuOn)
        {
            showroom?.SetActive(false);
            showroomMenuOn = false;
            showroomCamera?.SetActive(false);
            animationCamera?.SetActive(true);
            animationFade?.SetActive(true);
            return;
        }
        showroom?.SetActive(true);
        showroomMenuOn = true;
        showroomCamera?.SetActive(true);
        animationCamera?.SetActive(false);
        animationFade?.SetActive(false);
        SpawnCar();
    }

    public void EnableSound()
    {
        if (PlayerPrefs.GetInt(StoredKeys.PlayerVolume, 0) != 0)
        {
            PlayerPrefs.SetInt(StoredKeys.PlayerVolume, 0);
            AudioListener.volume = 1f;
            SetSprite(soundSprite, soundsONSprite);
            soundsOn = true;
        }
        else
        {
            PlayerPrefs.SetInt(StoredKeys.PlayerVolume, 1);
            AudioListener.volume = 0f;
            SetSprite(soundSprite, soundsOFFSprite);
            soundsOn = false;
        }
    }

    /// <summary>Flips full screen; the icon shows the requested state at once (the switch itself happens at the end of the frame).</summary>
    public void EnableFullScreen()
    {
        Screen.fullScreen = !Screen.fullScreen;
        SetSprite(fullScreenSprite, Screen.fullScreen ? fullScreenOFFSprite : fullScreenONSprite);
    }

    public void EnableBackground() => backgroundMenu?.SetActive(true);

    public void DisableBackground() => backgroundMenu?.SetActive(false);

    public void LowGraphics() => QualitySettings.SetQualityLevel(0);

    public void MedGraphics() => QualitySettings.SetQualityLevel(1);

    public void HighGraphics() => QualitySettings.SetQualityLevel(2);

    public void Exit() => Application.Quit();

    private static void SetSprite(Image? image, Sprite? sprite)
    {
        if (image is not null && image.sprite != sprite)
            image.sprite = sprite;
    }
}
