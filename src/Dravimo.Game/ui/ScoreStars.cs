using Dravimo.Engine;
using Dravimo.Engine.UI;
using Dravimo.Game.Match;

namespace Dravimo.Game.UI;

/// <summary>
/// The score board's stars, filled in when the board opens: gold for each star the run earned, grey for the rest,
/// with a caption; hidden altogether in game types that are not rated.
/// </summary>
public sealed class ScoreStars : Behaviour
{
    public Image[] stars = [];
    public Text? caption;

    /// <summary>Stars shown gold the last time the board opened.</summary>
    public int Shown { get; private set; }

    protected override void OnEnable()
    {
        var match = ZRK_GameplayHandler.Instance;
        var rated = match.IsAlive() && ResultStars.Rates(match._gameType);
        for (var i = 0; i < stars.Length; i++)
            stars[i].enabled = rated;
        if (caption is not null)
            caption.enabled = rated;
        if (!rated)
        {
            Shown = 0;
            return;
        }
        var points = match!.collectedTotalCoins;
        Shown = ResultStars.Count(points);
        for (var i = 0; i < stars.Length; i++)
            stars[i].sprite = i < Shown ? Icons.Star : Icons.StarEmpty;
        if (caption is not null)
            caption.text = ResultStars.Caption(points, match.HighwayBestBeforeMatch);
    }
}
