/*
 * Builds match statistics from two sources: player events, which count player-outs and payouts as
 * they happen, and a check of the match controller at the end of each frame, which detects start
 * and end. While a match is current its figures are copied every frame, so Report still has them
 * after the scene and its objects are gone. They stand until the next match starts.
 */
using System.Text.Json.Nodes;
using Dravimo.Engine;

namespace Dravimo.Game.Match;

/// <summary>
/// Follows the matches of a run for reports: how many were played and, for the last or current one, whether
/// it started and ended, how it ended, its points, near misses, best combo, overspeed payouts and player-outs.
/// </summary>
public sealed class MatchRecorder : EngineSystem
{
    private ZRK_GameplayHandler? current;
    private ZRK_GameplayHandler? last;

    public MatchRecorder()
    {
        ZRK_PlayerHandler.OnPlayerOver += (_, state) =>
        {
            PlayerOvers++;
            // The first player out sets the state and later ones leave it. On a split screen it
            // can therefore be filled while Ended is still false.
            GameOverState ??= state.ToString();
        };
        ZRK_PlayerHandler.OnCoinsTaken += (coins, _) =>
        {
            if (coins > 0)
                OverspeedPayouts++;
        };
    }

    public int MatchesPlayed { get; private set; }
    public bool Started { get; private set; }
    public bool Ended { get; private set; }
    public string? GameOverState { get; private set; }
    public int PlayerOvers { get; private set; }
    public int OverspeedPayouts { get; private set; }

    public int CollectedTotalCoins => (current ?? last)?.collectedTotalCoins ?? lastCoins;
    public int NearMisses => Player?.NearMisses ?? lastNearMisses;
    public int MaxCombo => Player?.MaxCombo ?? lastMaxCombo;

    /// <summary>
    /// Copies that the public figures fall back on once the controller or the vehicle can no longer
    /// be read.
    /// </summary>
    private int lastCoins;
    private int lastNearMisses;
    private int lastMaxCombo;

    private ZRK_PlayerHandler? Player => (current ?? last) is { } m && m.PlayerHandler.IsAlive() ? m.PlayerHandler : null;

    public override void EndOfFrame()
    {
        if (current is not null && !current.IsAlive())
        {
            // Takes the final coin total from the destroyed controller before the reference is
            // dropped.
            Remember();
            last = null;
            current = null;
        }
        var match = ZRK_GameplayHandler.Instance;
        if (match is null)
            return;
        // A controller is counted once, on the first frame end that finds it started; waiting for
        // gameStarted leaves out a match that could not spawn its vehicles.
        if (match != current && match.gameStarted)
        {
            current = match;
            MatchesPlayed++;
            Started = true;
            Ended = false;
            GameOverState = null;
            PlayerOvers = 0;
            OverspeedPayouts = 0;
            // Cleared so that a new match without a living vehicle does not report the previous
            // one's figures.
            lastCoins = lastNearMisses = lastMaxCombo = 0;
        }
        if (current == match && Started && !match.gameStarted && !Ended)
        {
            Ended = true;
            // Covers ends that raise no player-over: a flipped car, for example, gives "GameOver"
            // through EndState. A state already set by a player-over is kept.
            GameOverState ??= match.EndState?.ToString();
        }
        if (current is not null)
            Remember();
    }

    private void Remember()
    {
        if (current is null)
            return;
        lastCoins = current.collectedTotalCoins;
        // When the vehicle is gone, the last near misses and combo seen are kept.
        if (current.PlayerHandler.IsAlive())
        {
            lastNearMisses = current.PlayerHandler.NearMisses;
            lastMaxCombo = current.PlayerHandler.MaxCombo;
        }
    }

    /// <summary>The "match" section of a run report.</summary>
    public JsonNode Report() => new JsonObject
    {
        ["started"] = Started,
        ["ended"] = Ended,
        ["gameOverState"] = GameOverState,
        ["collectedTotalCoins"] = CollectedTotalCoins,
        ["nearMisses"] = NearMisses,
        ["maxCombo"] = MaxCombo,
        ["overspeedPayouts"] = OverspeedPayouts,
        ["playerOvers"] = PlayerOvers,
        ["matchesPlayed"] = MatchesPlayed,
    };
}
