/*
 * Checks that a match's coins reach the player's stored total once, whichever way the match ends,
 * and that the counters stop at the largest int. End triggers one of several endings on a running
 * MatchWorld; the tests then compare the stored values in PlayerPrefs and in prefs.json. Starting
 * values are written after the first frame, except for the play counts, which the match raises in
 * that frame.
 */
using Dravimo.Engine;
using Dravimo.Game.Match;
using static Dravimo.Game.Match.ZRK_GameplayHandler;

namespace Dravimo.Game.Tests.Match;

public sealed class CoinCreditTests
{
    /// <summary>
    /// Each name selects a branch in End; a name without a case of its own falls through to the
    /// direct GameOver call.
    /// </summary>
    public static TheoryData<string> MatchEnds => ["player over", "flip", "battery", "game over call"];

    private static void End(MatchWorld w, string how)
    {
        switch (how)
        {
            case "player over":
                w.Player1.CallOnPlayerOver();
                break;
            case "flip":
                w.Match.CarFlipCallGameOver(w.Player1.gameObject);
                break;
            case "battery":
                ZRK_PlayerHandler.RaisePlayerOver(w.Player1, GameOverState.OutOfBattery);
                break;
            default:
                w.Match.GameOver(GameOverState.Win);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(MatchEnds))]
    public void AnEndedMatchIsCreditedAndSavedAtOnceAndOnlyOnce(string how)
    {
        var dir = Path.Combine(Path.GetTempPath(), "dravimo-credit-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var w = new MatchWorld(dataDirectory: dir))
            {
                w.Host.Step();
                // 40 stored coins plus 260 from this match make 300, while the best score takes
                // the match's 260 alone.
                PlayerPrefs.SetInt(StoredKeys.PlayerCoins, 40);
                w.Match.collectedTotalCoins = 260;
                End(w, how);
                Assert.Equal(300, PlayerPrefs.GetInt(StoredKeys.PlayerCoins));
                Assert.Equal(260, PlayerPrefs.GetInt(StoredKeys.BestScoreHighway));
                // Frozen at the score board, the autosave still puts it on disk: a kill now loses nothing.
                w.Host.StepSeconds(3);
                Assert.Equal(0f, Time.timeScale);
                Assert.Contains("\"PlayerCoins\": 300", File.ReadAllText(Path.Combine(dir, "prefs.json")));
                // Leaving the ended match must not pay again; a second credit would give 560.
                w.Host.LoadScene("Garage", _ => { });
                Assert.Equal(300, PlayerPrefs.GetInt(StoredKeys.PlayerCoins));
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void CoinsAndPlayCountsStopAtTheTopInsteadOfTurningNegative()
    {
        using var w = new MatchWorld();
        // Set before the first step because the match counts itself as played there. One count is
        // already at the top and must stay; the other is one below and must land exactly on it.
        PlayerPrefs.SetInt(StoredKeys.TotalPlays, int.MaxValue);
        PlayerPrefs.SetInt(StoredKeys.TotalHighwayPlays, int.MaxValue - 1);
        w.Host.Step();
        Assert.Equal(int.MaxValue, PlayerPrefs.GetInt(StoredKeys.TotalPlays));
        Assert.Equal(int.MaxValue, PlayerPrefs.GetInt(StoredKeys.TotalHighwayPlays));

        PlayerPrefs.SetInt(StoredKeys.PlayerCoins, 2_147_483_000);
        // Only 50 below the top, so the near miss award would overflow an unguarded sum; the
        // stored coins, 647 below it, meet the same limit when the match ends.
        w.Match.collectedTotalCoins = int.MaxValue - 50;
        ZRK_PlayerHandler.RaiseNearMissTaken(30, w.Player1.transform);
        Assert.Equal(int.MaxValue, w.Match.collectedTotalCoins);
        w.Player1.CallOnPlayerOver();
        Assert.Equal(int.MaxValue, PlayerPrefs.GetInt(StoredKeys.PlayerCoins));
        Assert.Equal(int.MaxValue, PlayerPrefs.GetInt(StoredKeys.BestScoreHighway));
    }
}
