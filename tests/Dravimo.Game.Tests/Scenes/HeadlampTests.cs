using Dravimo.Engine;
using Dravimo.Game.Content;
using Dravimo.Vehicles;

namespace Dravimo.Game.Tests.Scenes;

public sealed class HeadlampTests
{
    /// <summary>
    /// The world is lit in linear light (colour squared, times the light, then back): where a beam pushes any
    /// channel of a surface past full, that channel clips and the colour shifts (green grass turns lime). No
    /// vehicle's beam, at its brightest, does that to the grass or the road.
    /// </summary>
    [Fact]
    public void NoHeadlampBeamWashesOutTheColourOfGrassOrRoad()
    {
        using var host = EngineHost.StartHeadless(GameSetup.Configure(new HostOptions()));
        var props = new PropPalette();
        var highway = HighwayContent.Palette;
        Material[] surfaces = [props.Grass, props.Asphalt, props.Pavement, highway.Grass, highway.Asphalt];
        var beams = 0;
        foreach (var name in VehicleNames.PlayerVehicles)
        {
            foreach (var light in host.Content.Get(name).GetComponentsInChildren<Light>(true))
            {
                if (light.type != LightType.Spot)
                    continue;
                beams++;
                foreach (var surface in surfaces)
                {
                    var c = surface.color;
                    var l = light.color * light.intensity;
                    // The nearest lit ground takes the beam about undimmed, with the sky's light on top.
                    var (r, g, b) = (c.r * c.r * (l.r + 0.3f), c.g * c.g * (l.g + 0.3f), c.b * c.b * (l.b + 0.3f));
                    Assert.True(r < 1f && g < 1f && b < 1f, $"{name}'s {light.name} washes out {surface.name}: ({r:F2}, {g:F2}, {b:F2})");
                }
            }
        }
        Assert.True(beams >= 2 * 8, $"only {beams} headlamp beams found");
    }
}
