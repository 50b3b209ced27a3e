using Dravimo.Engine;

namespace Dravimo.Game.Match;

public sealed partial class ZRK_GameplayHandler
{
    private int creditedCoins;

    /// <summary>
    /// Adds the points not yet credited to the stored coin balance and, on the highway, raises the stored best.
    /// Runs when the match ends (so an ended match is saved at once, whatever ends the run after it) and when the
    /// controller is disabled (leaving the scene, quitting); each point is credited once, and the balance stops
    /// at the top of the integer range instead of wrapping round.
    /// </summary>
    private void CreditCoins()
    {
        StoredKeys.Increment(StoredKeys.PlayerCoins, collectedTotalCoins - creditedCoins);
        creditedCoins = collectedTotalCoins;
        if (_gameType == GameType.HighwayMode && PlayerPrefs.GetInt(StoredKeys.BestScoreHighway, 0) < collectedTotalCoins)
            PlayerPrefs.SetInt(StoredKeys.BestScoreHighway, collectedTotalCoins);
    }
}
