using System.Numerics;
using Dravimo.Engine;
using Dravimo.Game.Content;
using Dravimo.Game.Match;
using Dravimo.Game.Scenes;
using Xunit.Abstractions;

namespace Dravimo.Game.Tests.Highway;

/// <summary>
/// The highway chase camera stays on the centre line, so it must frame its car wherever the car can be: every
/// lane and both shoulders, up against either rail, turned as a lane change turns it. Projects the corners of
/// the car's drawn bounds through the real camera of each view, one player and two.
/// </summary>
public sealed class ChaseCameraFramingTests(ITestOutputHelper output)
{
    /// <summary>Share of the view kept clear round the car (the read-outs sit in the corners).</summary>
    private const float Margin = 0.02f;

    /// <summary>The player vehicles that may drive the highway, by their index in the vehicle list.</summary>
    public static TheoryData<string, int> Views()
    {
        var data = new TheoryData<string, int>();
        foreach (var scene in new[] { SceneCatalogue.Highway, SceneCatalogue.Highway2P })
        {
            for (var vehicle = 0; vehicle < 8; vehicle++)
                data.Add(scene, vehicle);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void ThePlayersCarStaysWhollyInItsViewFromRailToRail(string scene, int vehicle)
    {
        using var host = EngineHost.StartHeadless(GameSetup.Configure(new HostOptions()));
        PlayerPrefs.SetInt(StoredKeys.SelectedVehicleIndex, vehicle);
        PlayerPrefs.SetInt(StoredKeys.SelectedVehicleIndex2, vehicle);
        host.LoadScene(scene);
        host.Step(3);
        var match = ZRK_GameplayHandler.Instance!;
        var worst = 1f;
        foreach (var (player, camera) in new[] { (match.PlayerHandler, match.vehicleCamera), (match.PlayerHandler2, match.vehicleCamera2) })
        {
            if (player is null || camera is null)
                continue;
            var car = player.transform;
            var body = player.GetComponent<Rigidbody>()!;
            body.isKinematic = true;      // held where the test puts it
            var halfWidth = HalfWidth(car);
            var reach = HighwayContent.RailFace - halfWidth;
            foreach (var x in new[] { -reach, HighwayContent.LaneX[0], HighwayContent.LaneX[1], HighwayContent.LaneX[2], HighwayContent.LaneX[3], reach })
            {
                foreach (var yaw in new[] { -12f, 0f, 12f })
                {
                    car.SetPositionAndRotation(new Vector3(x, car.position.Y, car.position.Z), Quaternion.Euler(0f, yaw, 0f));
                    host.Step();
                    // The narrowest the view gets: the field of view at rest.
                    camera._cam!.fieldOfView = camera.minimumFOV;
                    Assert.Equal(0f, camera.transform.position.X);
                    var margin = ViewMargin(camera._cam, car);
                    worst = MathF.Min(worst, margin);
                    Assert.True(margin >= Margin, $"{car.name} at x = {x:F2}, turned {yaw}°, is {(margin < 0f ? "partly out of" : "at the edge of")} {camera.name}'s view (margin {margin:F3})");
                }
            }
        }
        output.WriteLine($"{scene}, vehicle {vehicle}: smallest margin {worst:F3} of the view");
    }

    /// <summary>The car's half width (its drawn bounds, unturned).</summary>
    private static float HalfWidth(Transform car)
    {
        car.rotation = Quaternion.Identity;
        return Bounds(car).extents.X;
    }

    private static Bounds Bounds(Transform car)
    {
        var renderers = car.GetComponentsInChildren<MeshRenderer>();
        var b = renderers[0].bounds;
        foreach (var r in renderers)
            b.Encapsulate(r.bounds);
        return b;
    }

    /// <summary>The smallest distance, as a share of the view, from a corner of the car's bounds to the view's edge (negative: outside).</summary>
    private static float ViewMargin(Camera cam, Transform car)
    {
        var b = Bounds(car);
        var margin = float.MaxValue;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? b.min.X : b.max.X, (i & 2) == 0 ? b.min.Y : b.max.Y, (i & 4) == 0 ? b.min.Z : b.max.Z);
            var v = cam.WorldToViewportPoint(corner);
            if (v.Z <= 0f)
                return -1f;
            margin = MathF.Min(margin, MathF.Min(MathF.Min(v.X, 1f - v.X), MathF.Min(v.Y, 1f - v.Y)));
        }
        return margin;
    }
}
