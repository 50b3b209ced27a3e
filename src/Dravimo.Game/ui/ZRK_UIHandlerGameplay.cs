using System.Collections;
using Dravimo.Engine;
using Dravimo.Engine.UI;
using Dravimo.Game.Ads;
using Dravimo.Game.Match;
using Dravimo.Vehicles;

namespace Dravimo.Game.UI;

/// <summary>
/// The in-match screen: read-outs 25 times a second of game time, the options (pause) menu, sound,
/// full screen, graphics level, weapon and reset buttons, restart and main menu, and the game-over swap.
/// </summary>
public sealed class ZRK_UIHandlerGameplay : Behaviour
{
    public const float ReadoutPeriod = 0.04f;

    private static readonly SingleInstance<ZRK_UIHandlerGameplay> _Instance = new();

    private ZRK_PlayerHandler? playerHandler;
    private ZRK_PlayerHandler? playerHandler2;
    private CarController? playerCar;
    private CarController? playerCar2;
    public Slider? totalEnergyBar;
    public Slider? totalEnergyBar2;
    public Slider? nosBar;
    public GameObject? gameplayCanvas;
    public GameObject? gameoverCanvas;
    public GameObject? gameoverPlayer1;
    public GameObject? gameoverPlayer2;
    public GameObject? optionsMenu;
    public GameObject? tiltInfo;
    public Text? totalPointsLabel;
    public Text? overSpeedBarText;
    public Text? enemiesLeftLabel;
    public Sprite? fullScreenONSprite;
    public Sprite? fullScreenOFFSprite;
    public Sprite? soundsONSprite;
    public Sprite? soundsOFFSprite;
    public Image? soundSprite;
    public Image? fullScreenSprite;
    public bool optionsMenuOn;
    public bool soundsOn;
    public Animator? overSpeedBarAnimator;
    public Text? titleText;
    public Text? scoreText;

    /// <summary>
    /// Whether this screen belongs to a match. A pause-only screen in a scene without one (the sandbox) ignores the
    /// player events, and closing its options panel gives back the pace the panel found instead of the match's.
    /// </summary>
    public bool inMatch = true;

    private float timeScaleBeforeOptions = 1f;

    public static ZRK_UIHandlerGameplay? Instance => _Instance.Find();

    public ZRK_PlayerHandler? PlayerHandler => playerHandler;

    public ZRK_PlayerHandler? PlayerHandler2 => playerHandler2;

    protected override void OnEnable()
    {
        ZRK_PlayerHandler.OnPlayerSpawned += GameplayHandler_OnPlayerSpawned;
        ZRK_PlayerHandler.OnPlayerOver += GameplayHandler_OnPlayerDied;
        StopAllCoroutines();
        StartCoroutine(nameof(LateDisplay));
    }

    protected override void OnDisable()
    {
        ZRK_PlayerHandler.OnPlayerSpawned -= GameplayHandler_OnPlayerSpawned;
        ZRK_PlayerHandler.OnPlayerOver -= GameplayHandler_OnPlayerDied;
    }

    protected override void Start()
    {
        if (PlayerPrefs.HasKey(StoredKeys.PlayerVolume) && PlayerPrefs.GetInt(StoredKeys.PlayerVolume) != 0)
        {
            AudioListener.volume = 0f;
            SetSprite(soundSprite, soundsOFFSprite);
            soundsOn = false;
        }
        else
        {
            AudioListener.volume = 1f;
            SetSprite(soundSprite, soundsONSprite);
            soundsOn = true;
        }
        seenFullScreen = Screen.fullScreen;
        SetSprite(fullScreenSprite, seenFullScreen ? fullScreenONSprite : fullScreenOFFSprite);
        AudioListener.pause = false;
    }

    // The control that had the focus when the pause panel opened (a game-over board's button), or null.
    private GameObject? focusBeforeOptions;

    // The full-screen state last shown; the window's own keys (F11, Alt+Enter) switch it without the button.
    private bool seenFullScreen;

    protected override void Update()
    {
        // The controls screen takes every key while it is open (a new binding may be Escape's neighbour or P).
        if (ControlsScreen.HasKeys)
            return;
        // Escape and P, and the pad's Start; the pad's B backs out of the open panel as Escape does.
        // Keys typed into a new best's name are not pause keys.
        var typing = BestNameEntry.Editing is not null;
        if (!typing && (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.P) || Input.GetButtonDown("Pause") || (optionsMenuOn && Input.GetButtonDown("Cancel"))))
            OptionsMenu();
        var fullScreen = Screen.fullScreen;
        if (fullScreen != seenFullScreen)
        {
            seenFullScreen = fullScreen;
            SetSprite(fullScreenSprite, fullScreen ? fullScreenONSprite : fullScreenOFFSprite);
        }
    }

    private IEnumerator LateDisplay()
    {
        var wait = new WaitForSeconds(ReadoutPeriod);
        while (true)
        {
            yield return wait;
            if (playerHandler.IsAlive())
                RefreshReadouts(playerHandler);
        }
    }

    private void RefreshReadouts(ZRK_PlayerHandler p1)
    {
        if (totalEnergyBar is not null)
            totalEnergyBar.value = p1.totalEnergy / 100f;
        if (totalEnergyBar2 is not null && playerHandler2.IsAlive())
            totalEnergyBar2.value = playerHandler2.totalEnergy / 100f;
        if (nosBar is not null)
            nosBar.value = playerCar.IsAlive() ? playerCar.nitrous / 100f : 0f;
        var match = ZRK_GameplayHandler.Instance;
        if (totalPointsLabel is not null && match.IsAlive())
            SetText(totalPointsLabel, match.collectedTotalCoins, ref shownPoints);
        if (enemiesLeftLabel is not null && FindArena() is { } arena && (arena.DiedAICars, arena.AICarCount) != shownEnemies)
        {
            shownEnemies = (arena.DiedAICars, arena.AICarCount);
            enemiesLeftLabel.text = NumberText.Of(arena.DiedAICars) + "/" + NumberText.Of(arena.AICarCount);
        }
        var threshold = ZRK_Properties.Instance?.minimumSpeedForOverSpeed ?? 60f;
        if (p1.speed >= threshold)
        {
            overSpeedBarAnimator?.SetBool("BarEnabled", true);
            if (overSpeedBarText is not null)
                SetText(overSpeedBarText, p1.overSpeedCoins, ref shownOverspeed);
        }
        else
        {
            overSpeedBarAnimator?.SetBool("BarEnabled", false);
        }
    }

    private IArenaStatus? arenaCache;

    private IArenaStatus? FindArena()
    {
        if (arenaCache is Object o && o.IsAlive())
            return arenaCache;
        arenaCache = FindObjectOfType<IArenaStatus>();
        return arenaCache;
    }

    private int shownPoints = int.MinValue;
    private int shownOverspeed = int.MinValue;
    private (int died, int count) shownEnemies = (int.MinValue, int.MinValue);

    // Read-outs are refreshed 25 times a second; a label is only rewritten when its number changed.
    internal static void SetText(Text label, int value, ref int shown)
    {
        if (value == shown)
            return;
        shown = value;
        label.text = NumberText.Of(value);
    }

    private static void SetSprite(Image? image, Sprite? sprite)
    {
        if (image is not null)
            image.sprite = sprite;
    }

    /// <summary>Opens or closes the options panel; open means paused (time scale 0, listener paused).</summary>
    public void OptionsMenu()
    {
        if (optionsMenuOn)
        {
            EnableMenu(null);
            Time.timeScale = inMatch ? ZRK_Properties.Instance?.timeScale ?? 1f : timeScaleBeforeOptions;
            optionsMenu?.SetActive(false);
            optionsMenuOn = false;
            AudioListener.pause = false;
            // Back on the game-over board, the focus returns to the button it was on.
            if (focusBeforeOptions is { activeInHierarchy: true } before && EventSystem.current is { } events)
                events.SetSelectedGameObject(before);
            focusBeforeOptions = null;
        }
        else
        {
            focusBeforeOptions = EventSystem.current?.currentSelectedGameObject;
            EnableMenu(optionsMenu);
            timeScaleBeforeOptions = Time.timeScale;
            Time.timeScale = 0f;
            optionsMenuOn = true;
            AudioListener.pause = true;
        }
    }

    /// <summary>
    /// A player's gamepad went away mid-match: the pause panel opens, unless it is open already or the match is over.
    /// Returns whether the match is now paused for it.
    /// </summary>
    public bool PauseForLostGamepad()
    {
        if (!inMatch || gameoverCanvas is { activeSelf: true })
            return false;
        if (!optionsMenuOn)
            OptionsMenu();
        return true;
    }

    public void EnableMenu(GameObject? activeMenu)
    {
        optionsMenu?.SetActive(false);
        activeMenu?.SetActive(true);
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

    /// <summary>Toggles full screen. The flag changes at the end of the frame, so the icon follows the requested state.</summary>
    public void EnableFullScreen()
    {
        var wanted = !Screen.fullScreen;
        Screen.fullScreen = wanted;
        SetSprite(fullScreenSprite, wanted ? fullScreenONSprite : fullScreenOFFSprite);
    }

    public void WeaponAct(bool state)
    {
        if (!playerHandler.IsAlive())
            return;
        playerHandler.GetComponent<ISpecialWeapon>()?.Act(state);
    }

    public void ResetCar() => ZRK_GameplayHandler.Instance?.ResetVehicle();

    public void ResetCar2() => ZRK_GameplayHandler.Instance?.ResetVehicle2();

    public void LowGraphics() => QualitySettings.SetQualityLevel(0);

    public void MedGraphics() => QualitySettings.SetQualityLevel(1);

    public void HighGraphics() => QualitySettings.SetQualityLevel(2);

    public void RestartScene()
    {
        TestAdShow.instance?.ShowInsterstitial();
        SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
    }

    public void MainMenu() => SceneManager.LoadScene(0);

    /// <summary>The score the board was last given (the game-over screen counts up to it).</summary>
    public int ShownScore { get; private set; }

    /// <summary>Whether the board has been given a score this match.</summary>
    public bool ScoreShown { get; private set; }

    public void ShowScoreBoard(string text, int score)
    {
        ShownScore = score;
        ScoreShown = true;
        if (titleText is not null)
            titleText.text = text;
        if (scoreText is not null)
            scoreText.text = NumberText.Of(score);
    }

    private void GameplayHandler_OnPlayerSpawned(ZRK_PlayerHandler player)
    {
        if (!inMatch)
            return;
        if (playerHandler is null)
        {
            playerHandler = player;
            playerCar = player.GetComponent<CarController>();
            if (player.GetComponent<HelicopterController>() is not null)
                tiltInfo?.SetActive(true);
            return;
        }
        playerHandler2 = player;
        playerCar2 = player.GetComponent<CarController>();
        _ = playerCar2;
        if (player.GetComponent<HelicopterController>() is not null)
        {
            tiltInfo?.SetActive(true);
            GameObject.Find("platform02")?.SetActive(false);
        }
        foreach (var source in player.GetComponentsInChildren<AudioSource>())
            source.spatialBlend = 0f;
    }

    private void GameplayHandler_OnPlayerDied(ZRK_PlayerHandler player, ZRK_GameplayHandler.GameOverState state)
    {
        if (inMatch)
            StartCoroutine(LateGameplayHandler_OnPlayerDied(player, state));
    }

    /// <summary>The delayed screen swap; it looks at which players are out, not at the one that raised the event.</summary>
    private IEnumerator LateGameplayHandler_OnPlayerDied(ZRK_PlayerHandler _, ZRK_GameplayHandler.GameOverState __)
    {
        yield return new WaitForSeconds(ZRK_GameplayHandler.GameOverDelay);
        var match = ZRK_GameplayHandler.Instance;
        if (!match.IsAlive() || match.mode == ZRK_GameplayHandler.Mode.SinglePlayer)
        {
            ShowGameOverScreen();
            yield break;
        }
        var p1Out = playerHandler.IsAlive() && playerHandler.disabled;
        var p2Out = playerHandler2.IsAlive() && playerHandler2.disabled;
        if (match._gameType == ZRK_GameplayHandler.GameType.ArenaMode)
        {
            if (!p1Out && !p2Out)
                yield break;
            gameoverPlayer1?.SetActive(p1Out);
            gameoverPlayer2?.SetActive(p2Out);
            ShowGameOverScreen();
            yield break;
        }
        if (p1Out && p2Out)
        {
            gameoverPlayer1?.SetActive(false);
            gameoverPlayer2?.SetActive(false);
            ShowGameOverScreen();
            yield break;
        }
        if (p1Out)
            gameoverPlayer1?.SetActive(true);
        if (p2Out)
            gameoverPlayer2?.SetActive(true);
    }

    /// <summary>Swaps the in-match screen for the game-over screen (also the arena's win, which no player-over announces).</summary>
    public void ShowGameOverScreen()
    {
        gameplayCanvas?.SetActive(false);
        gameoverCanvas?.SetActive(true);
    }
}
