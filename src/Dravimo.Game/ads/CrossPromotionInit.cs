using Dravimo.Engine;

namespace Dravimo.Game.Ads;

/// <summary>
/// The cross-promotion picture of a scene. This first version holds the three values the remote configuration
/// fills: the switch, the picture's address and the link a tap opens. Until a fetch succeeds it stays
/// disabled and without addresses. Showing the picture comes with the ad work.
/// </summary>
public sealed class CrossPromotionInit : Behaviour
{
    /// <summary>The picture is shown only when true.</summary>
    public bool IsCrossPromotionEnabled { get; set; }

    /// <summary>Address of the picture to download; null until the remote values arrive.</summary>
    public string? ImageURL { get; set; }

    /// <summary>The link opened when the picture is tapped; null until the remote values arrive.</summary>
    public string? _CrossPromotionURL { get; set; }
}
