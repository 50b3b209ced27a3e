using System.Collections;
using Dravimo.Engine;
using Dravimo.Game.Ads;
using Dravimo.Game.Services;
using Dravimo.Game.UI;
using Dravimo.Vehicles;

namespace Dravimo.Game.Match;

public sealed partial class ZRK_GameplayHandler
{
    /// <summary>Game seconds between a match end and the freeze.</summary>
    public const float GameOverDelay = 1.85f;

    private bool ended;

    /// <summary>The state the last match end was started with, or null while the match runs.</summary>
    public GameOverState? EndState => ended ? gameOverState : null;

    /// <summary>Points for a near miss in a combo of <paramref name="combo"/>: trunc(clamp(n / 1.5, 1, 20) × 100).</summary>
    public static int NearMissPoints(int combo) => (int)(Mathf.Clamp(combo / 1.5f, 1f, 20f) * 100f);

    /// <summary>Near-miss sounds that can overlap (one lasts 0.8 s) without a new sound object in the middle of a run.</summary>
    public const int NearMissSoundsAtOnce = 3;

    /// <summary>Makes the near-miss sound objects while the match starts, so that the first near misses create none.</summary>
    private void PrepareNearMissSounds()
    {
        if (_gameType == GameType.HighwayMode && ZRK_Properties.Instance?.nearMissAudioClip is { } clip)
            AudioSourceFactory.Prepare(gameObject, clip.name, NearMissSoundsAtOnce);
    }

    private void ZRK_PlayerHandler_OnNearMissTaken(int nearMisses, Transform player)
    {
        var points = NearMissPoints(nearMisses);
        collectedTotalCoins = StoredKeys.SaturatingAdd(collectedTotalCoins, points);
        var isPlayer1 = playerHandler.IsAlive() && playerHandler.transform == player;
        var cameraRig = isPlayer1 ? vehicleCamera : vehicleCamera2;
        var viewport = ZRK_Viewport.Instance;
        if (viewport.IsAlive())
            viewport.ShowPoints(points, player, cameraRig.IsAlive() ? cameraRig._cam : null);
        var clip = ZRK_Properties.Instance?.nearMissAudioClip;
        if (clip is not null)
            AudioSourceFactory.Create(gameObject, clip.name, 0f, 0f, 0.25f, clip, false, true, true);
    }

    private void ZRK_PlayerHandler_OnPlayerOver(ZRK_PlayerHandler player, GameOverState gameOverType)
    {
        player.disabled = true;
        player.gameObject.SendMessage("DisableController", SendMessageOptions.DontRequireReceiver);
        player.gameObject.SendMessage("DisableEngine", SendMessageOptions.DontRequireReceiver);
        var bothOut = playerHandler.IsAlive() && playerHandler.disabled && playerHandler2.IsAlive() && playerHandler2.disabled;
        if (mode == Mode.SinglePlayer || _gameType == GameType.ArenaMode || bothOut)
        {
            gameStarted = false;
            StartCoroutine(DelayedGameOver(gameOverType));
        }
    }

    /// <summary>
    /// Called by the vehicle controller when its car <paramref name="vehicle"/> has lain on its side for 3 s: that
    /// car stops and the match ends. A car already out (a wreck that rolled over after its crash) ends nothing more.
    /// </summary>
    public void CarFlipCallGameOver(GameObject vehicle)
    {
        var monitor = vehicle.IsAlive() ? vehicle.GetComponent<ZRK_PlayerHandler>() : null;
        if (monitor is not null && monitor.disabled)
            return;
        gameStarted = false;
        if (monitor is not null)
        {
            monitor.disabled = true;
            monitor.gameObject.SendMessage("DisableController", SendMessageOptions.DontRequireReceiver);
            monitor.gameObject.SendMessage("DisableEngine", SendMessageOptions.DontRequireReceiver);
        }
        StartCoroutine(DelayedGameOver(GameOverState.GameOver));
        if (mode == Mode.Multiplayer)
            StartCoroutine(ShowFlipResult(monitor));
    }

    /// <summary>
    /// A flip raises no player-over, so on a split screen nothing would swap in the game-over board and the game
    /// would freeze with the in-match screen up and no result; show who is out and the board as a crash does.
    /// </summary>
    private IEnumerator ShowFlipResult(ZRK_PlayerHandler? flipped)
    {
        yield return new WaitForSeconds(GameOverDelay);
        var screen = ZRK_UIHandlerGameplay.Instance;
        if (screen is null)
            yield break;
        screen.gameoverPlayer1?.SetActive(flipped is not null && flipped == playerHandler);
        screen.gameoverPlayer2?.SetActive(flipped is not null && flipped == playerHandler2);
        screen.ShowGameOverScreen();
    }

    /// <summary>The highway leaves a vehicle that is out where it lies.</summary>
    bool IVehicleMatch.IsOut(GameObject vehicle) => vehicle.IsAlive() && vehicle.GetComponent<ZRK_PlayerHandler>() is { disabled: true };

    /// <summary>Ends the match with <paramref name="state"/> (for scene bindings).</summary>
    public void GameOver(GameOverState state)
    {
        gameStarted = false;
        StartCoroutine(DelayedGameOver(state));
    }

    private IEnumerator DelayedGameOver(GameOverState state)
    {
        gameOverState = state;
        ended = true;
        CreditCoins();
        var screen = ZRK_UIHandlerGameplay.Instance;
        if (mode == Mode.SinglePlayer)
        {
            switch (state)
            {
                case GameOverState.Win:
                    screen?.ShowScoreBoard("You Win", collectedTotalCoins);
                    break;
                case GameOverState.GameOver:
                    MyOWNgameoverUI?.SetActive(true);
                    CountMatchEnd();
                    break;
                case GameOverState.OutOfBattery:
                    CountMatchEnd();
                    screen?.ShowScoreBoard("Patient died!", collectedTotalCoins);
                    break;
            }
        }
        else
        {
            if (_gameType == GameType.ArenaMode)
                screen?.ShowScoreBoard(playerHandler.IsAlive() && playerHandler.disabled ? "Player 2 Win" : "Player 1 Win", collectedTotalCoins);
            switch (state)
            {
                case GameOverState.Win:
                    screen?.ShowScoreBoard("You Win", collectedTotalCoins);
                    break;
                case GameOverState.GameOver:
                    screen?.ShowScoreBoard("Game Over", collectedTotalCoins);
                    break;
                case GameOverState.OutOfBattery:
                    screen?.ShowScoreBoard("Out Of Battery", collectedTotalCoins);
                    if (playerHandler.IsAlive())
                        playerHandler.gameObject.SendMessage("DisableEngine", SendMessageOptions.DontRequireReceiver);
                    break;
            }
        }
        yield return new WaitForSeconds(GameOverDelay);
        Time.timeScale = 0f;
        AudioListener.pause = true;
    }

    /// <summary>A single-player game over or empty battery counts for the rate prompt and the ad scheduler.</summary>
    private static void CountMatchEnd()
    {
        Rate.RateCounter++;
        TestAdShow.AdCounter++;
        if (TestAdShow.AdCounter >= TestAdShow.AdCountToShow && TestAdShow.instance.IsAlive())
            TestAdShow.instance.ShowInsterstitial();
    }

    /// <summary>Puts player 1 back at its spawn point, standing still.</summary>
    public void ResetVehicle() => ResetAt(playerHandler, spawnPoint);

    public void ResetVehicle2() => ResetAt(playerHandler2, spawnPoint2);

    private static void ResetAt(ZRK_PlayerHandler? player, Transform? at)
    {
        if (!player.IsAlive() || !at.IsAlive())
            return;
        player.transform.SetPositionAndRotation(at.position, at.rotation);
        var body = player.GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.velocity = System.Numerics.Vector3.Zero;
            body.angularVelocity = System.Numerics.Vector3.Zero;
        }
    }

    protected override void OnDisable()
    {
        ZRK_PlayerHandler.OnPlayerSpawned -= ZRK_PlayerHandler_OnPlayerSpawned;
        ZRK_PlayerHandler.OnPlayerOver -= ZRK_PlayerHandler_OnPlayerOver;
        ZRK_PlayerHandler.OnCoinsTaken -= ZRK_PlayerHandler_OnCoinsTaken;
        ZRK_PlayerHandler.OnNearMissTaken -= ZRK_PlayerHandler_OnNearMissTaken;
        CreditCoins();
    }
}
