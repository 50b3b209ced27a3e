namespace Dravimo.Game.UI;

/// <summary>
/// How a highway chase camera frames its car from the road's centre line: how far behind and how high above the
/// car it rides, how steeply it looks down, and its field of view at rest and at speed. Chosen per view so the
/// player's car stays wholly in the picture in every lane and on both shoulders, up against either rail.
/// </summary>
public readonly record struct HighwayFraming(float Distance, float Height, float Pitch, float MinimumFov, float MaximumFov)
{
    /// <summary>A whole 16:9 screen.</summary>
    public static readonly HighwayFraming FullScreen = new(Distance: 14f, Height: 8f, Pitch: 12f, MinimumFov: 62f, MaximumFov: 72f);

    /// <summary>Half a 16:9 screen, side by side: a narrow view, so the camera rides further back and looks wider.</summary>
    public static readonly HighwayFraming HalfScreen = new(Distance: 20f, Height: 8f, Pitch: 10f, MinimumFov: 75f, MaximumFov: 82f);
}
