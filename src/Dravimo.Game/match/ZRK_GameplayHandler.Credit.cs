using Dravimo.Engine;

namespace Dravimo.Game.Match;

public sealed partial class ZRK_GameplayHandler
{
    private int creditedCoins;
    private int? bestBeforeCredit;

    /// <summary>The stored best highway score as it stood before this match raised it (the score board's "New best").</summary>
    public int HighwayBestBeforeMatch => bestBeforeCredit ?? PlayerPrefs.GetInt(StoredKeys.BestScoreHighway, 0);

    /// <summary>
    /// Adds the points not yet credited to the stored coin balance and, on the highway, raises the stored best.
    /// Runs when the match ends (so an ended match is saved at once, whatever ends the run after it) and when the
    /// controller is disabled (leaving the scene, quitting); each point is credited once, and the balance stops
    /// at the top of the integer range instead of wrapping round. A replay credits nothing.
    /// </summary>
    private void CreditCoins()
    {
        // A replayed run earned its coins when it was driven.
        if (Replays.KeptRuns.Replaying(EngineHost.Current))
            return;
        StoredKeys.Increment(StoredKeys.PlayerCoins, collectedTotalCoins - creditedCoins);
        creditedCoins = collectedTotalCoins;
        bestBeforeCredit ??= PlayerPrefs.GetInt(StoredKeys.BestScoreHighway, 0);
        if (_gameType == GameType.HighwayMode && PlayerPrefs.GetInt(StoredKeys.BestScoreHighway, 0) < collectedTotalCoins)
            PlayerPrefs.SetInt(StoredKeys.BestScoreHighway, collectedTotalCoins);
    }
}
