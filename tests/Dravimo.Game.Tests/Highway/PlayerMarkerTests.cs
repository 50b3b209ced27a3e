/*
 * Checks that on the split screen each player's car carries an arrow in its own colour, distinct
 * from the other player's and from the traffic paints, and that a test drive shows no arrow. Both
 * tests boot the configured game and step two frames before they read the markers. Colours are
 * compared by their straight-line distance in RGB.
 */
using Dravimo.Engine;
using Dravimo.Game.Content;
using Dravimo.Game.Highway;
using Dravimo.Game.Match;
using Dravimo.Game.Scenes;
using Dravimo.Vehicles;

namespace Dravimo.Game.Tests.Highway;

public sealed class PlayerMarkerTests
{
    [Fact]
    public void OnTheSplitScreenEachPlayersSameCarCarriesItsOwnColourThatNoTrafficCarHas()
    {
        using var host = EngineHost.StartHeadless(GameSetup.Configure(new HostOptions()));
        host.LoadScene(SceneCatalogue.Highway2P);
        host.Step(2);
        var match = ZRK_GameplayHandler.Instance!;
        // Both players drive the first vehicle of the list: the same model, the same paint.
        Assert.Equal(match.PlayerHandler!.name, match.PlayerHandler2!.name);
        var one = match.PlayerHandler.GetComponent<PlayerMarker>()!;
        var two = match.PlayerHandler2.GetComponent<PlayerMarker>()!;
        Assert.NotNull(one.Arrow);
        Assert.NotNull(two.Arrow);
        Assert.True(one.Arrow!.activeInHierarchy && two.Arrow!.activeInHierarchy);
        Assert.Equal(PlayerMarker.Player1, one.Colour);
        Assert.Equal(PlayerMarker.Player2, two.Colour);
        // Colour is only what the marker reports; the material shows that the arrow is really
        // drawn in it.
        Assert.Equal(PlayerMarker.Player2, two.Arrow.GetComponent<MeshRenderer>()!.sharedMaterial!.color);

        // Far from each other and from every traffic paint.
        Assert.True(Distance(one.Colour, two.Colour) > 0.5f);
        foreach (var paint in HighwayContent.Palette.Paints)
        {
            Assert.True(Distance(one.Colour, paint.color) > 0.35f, $"player 1's colour is close to {paint.name}");
            Assert.True(Distance(two.Colour, paint.color) > 0.35f, $"player 2's colour is close to {paint.name}");
        }
        // Passing true includes inactive objects, so pooled cars that are switched off are
        // searched too.
        Assert.All(ZRK_TrafficPooling.Instance!.Cars, c => Assert.Null(c.GetComponentInChildren<PlayerMarker>(true)));
    }

    [Fact]
    public void OutsideAMatchTheVehicleShowsNoMarker()
    {
        using var host = EngineHost.StartHeadless(GameSetup.Configure(new HostOptions()));
        host.LoadScene(SceneCatalogue.TestDrive);
        host.Step(2);
        var markers = Object.FindObjectsOfType<PlayerMarker>();
        // The vehicle still has its marker component here and only the arrow is missing; with no
        // markers at all the next assertion would pass without testing anything.
        Assert.NotEmpty(markers);
        Assert.All(markers, m => Assert.Null(m.Arrow));
    }

    /// <summary>
    /// Alpha is ignored. Pure red against pure green gives √2, about 1.41, and black against white
    /// √3, about 1.73, the largest value for channels from 0 to 1.
    /// </summary>
    private static float Distance(Color a, Color b)
    {
        var (dr, dg, db) = (a.r - b.r, a.g - b.g, a.b - b.b);
        return MathF.Sqrt(dr * dr + dg * dg + db * db);
    }
}
