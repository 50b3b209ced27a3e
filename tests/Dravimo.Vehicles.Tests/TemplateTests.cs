/*
 * Instantiates the registered vehicle templates and checks that they are put together as the game
 * expects and behave well when driven. Every test boots a host with the vehicle content
 * registered, takes a template by name and creates a copy in the scene. Some then only inspect
 * parts, tags and colliders, while others step the simulation and measure motion, lamps or
 * flashing. Lamp and motion checks need at least one step after an input or message before the
 * result can be read.
 */
using System.Numerics;
using Dravimo.Engine;
using Xunit.Abstractions;

namespace Dravimo.Vehicles.Tests;

/// <summary>The vehicle templates of the content catalogue, instantiated in a scene.</summary>
public sealed class TemplateTests(ITestOutputHelper output)
{
    /// <summary>
    /// Without a build callback the scene gets just a flat road. The content is registered on the
    /// host through the setup callback, so templates can be fetched by name once this returns.
    /// </summary>
    private static EngineHost Boot(Action<Scene>? build = null)
        => VehicleScene.Boot(build ?? (_ => VehicleScene.FlatRoad()), h => VehicleContent.Register(h.Content));

    /// <summary>
    /// Feeds the theory below, so each vehicle name runs and fails as a test of its own.
    /// </summary>
    public static TheoryData<string> PlayerVehicles => [.. VehicleNames.PlayerVehicles];

    [Theory]
    [MemberData(nameof(PlayerVehicles))]
    public void EveryPlayerVehicleSettlesOnItsWheelsAndDrivesOff(string name)
    {
        using var host = Boot();
        // Starts 0.3 m above the road, so the vehicle has to drop onto its wheels and come to rest
        // in the two seconds below.
        var v = Object.Instantiate(Content.Get(name), new Vector3(0f, 0.3f, 0f), Quaternion.Identity);
        Assert.True(v.CompareTag(Tags.Player));
        Assert.NotNull(v.GetComponent<Rigidbody>());
        Assert.NotNull(v.GetComponent<VehicleCameraConfig>());
        Assert.NotEmpty(v.GetComponentsInChildren<WheelCollider>());
        Assert.True(v.GetComponentsInChildren<MeshRenderer>().Length >= 2);
        host.StepSeconds(2);
        // The dot product is the cosine of the lean, so 0.99 allows about 8 degrees.
        Assert.True(Vector3.Dot(v.transform.up, Vector3.UnitY) > 0.99f, $"{name} should stand level");
        Assert.InRange(v.transform.position.Y, -0.15f, 0.3f);
        Assert.Equal(0, host.Logger.ErrorCount);

        host.Input.SetAxis("Vertical", 1f);
        // A helicopter is judged by height instead of distance, so it leaves the test before the
        // driving checks.
        if (v.GetComponent<HelicopterController>() is not null)
        {
            host.Input.Press(KeyCode.Space);
            host.StepSeconds(4);
            Assert.True(v.transform.position.Y > 5f, "the helicopter should climb");
            return;
        }
        host.StepSeconds(3);
        Assert.True(v.transform.position.Z > 10f, $"{name} should drive forward (at z {v.transform.position.Z:F1})");
        // With no steering given, a drift of more than a metre would mean the vehicle pulls to one
        // side.
        Assert.InRange(MathF.Abs(v.transform.position.X), 0f, 1f);
    }

    /// <summary>
    /// Measures each car in three phases: full throttle to near its top speed, braking down to 100
    /// km/h, then braking to a stop. Player vehicles without a CarController are skipped.
    /// </summary>
    [Fact]
    public void EveryCarMeetsTheHandlingTargets()
    {
        foreach (var name in VehicleNames.PlayerVehicles)
        {
            // A new host for each car keeps one car's run from touching the next; it is disposed
            // at the end of each pass, also on continue.
            using var host = Boot();
            var v = Object.Instantiate(Content.Get(name), new Vector3(0f, 0.3f, 0f), Quaternion.Identity);
            var car = v.GetComponent<CarController>();
            if (car is null)
                continue;
            // Makes the car take the inputs that Drive writes.
            car.inputSource = CarController.InputSource.External;
            host.StepSeconds(1);
            var t = 0f;
            float? t100 = null;
            // Speed creeps up slowly near the maximum, so 2.5 km/h below it counts as the top; the
            // 40 s limit ends the loop for a car that never gets there.
            while (t < 40f && car.speed < car.maxSpeed - 2.5f)
            {
                VehicleScene.Drive(host, car, throttle: 1f);
                // Drive steps one frame, counted here as 1/60 s, so t is time since the throttle
                // went down and leaves out the settling second.
                t += 1f / 60f;
                // Only the first frame at 100 km/h or more is kept. If none comes, t100 stays null
                // and the assertion below fails.
                if (t100 is null && car.speed >= 100f)
                    t100 = t;
            }
            var top = car.speed;
            // Braking down to 100 comes before z0 is taken, so the stopping distance does not
            // depend on how fast the car had been going.
            while (car.speed > 100f)
                VehicleScene.Drive(host, car, brake: 1f);
            var z0 = car.transform.position.Z;
            // Anything up to 0.3 km/h counts as standing.
            while (car.speed > 0.3f)
                VehicleScene.Drive(host, car, brake: 1f);
            var stop = car.transform.position.Z - z0;
            // Written before the assertions, so the figures of a car that misses a target are
            // still in the output.
            output.WriteLine($"{name,-11} 0-100 {t100:F2} s, top {top:F0} km/h, 100-0 {stop:F1} m");
            Assert.NotNull(t100);
            Assert.InRange(t100!.Value, 4f, 7f);
            Assert.InRange(top, 180f, 230f);
            // 100 km/h is 27.8 m/s, so stopping in 25 to 47 m means an average deceleration of
            // roughly 15 to 8 m/s².
            Assert.InRange(stop, 25f, 47f);
        }
    }

    [Fact]
    public void TheAmbulanceIsWhiteWithRedStripesALightBarAndAMedicBody()
    {
        using var host = Boot();
        var a = Object.Instantiate(Content.Get(VehicleNames.Ambulance));
        var body = a.transform.Find("Body Collider")!;
        Assert.True(body.CompareTag(AmbulanceModel.MedicTag));
        Assert.NotNull(body.GetComponent<BoxCollider>());
        var bar = a.GetComponentInChildren<LightBar>()!;
        Assert.Equal(VehicleNames.LightBarPart, bar.name);
        Assert.NotEmpty(bar.red);
        Assert.NotEmpty(bar.blue);
        var mesh = a.transform.Find("Model/Body")!.GetComponent<MeshRenderer>()!.mesh!;
        var white = AreaOf(mesh, AmbulanceModel.White);
        var red = AreaOf(mesh, AmbulanceModel.Red);
        // Compares painted area, not triangle counts, so the result does not hang on how finely
        // the mesh is divided. The red must also exceed 1 m², or a mesh without stripes would
        // pass.
        Assert.True(white > 5f * red && red > 1f, $"white {white:F1} m², red {red:F1} m²");
    }

    /// <summary>Surface of the triangles painted <paramref name="colour"/>, m².</summary>
    private static float AreaOf(Mesh mesh, Color colour)
    {
        var p = mesh.Positions;
        var c = mesh.Colors;
        var idx = mesh.Indices;
        var area = 0f;
        // Three indices in a row make one triangle.
        for (var i = 0; i < idx.Length; i += 3)
        {
            // The first corner's colour stands for the whole triangle, and it must match exactly.
            if (c[idx[i]] != colour)
                continue;
            // The cross product of two edges is as long as their parallelogram is large, and the
            // triangle is half of it: edges of 2 m and 3 m at a right angle give 6, so 3 m².
            area += Vector3.Cross(p[idx[i + 1]] - p[idx[i]], p[idx[i + 2]] - p[idx[i]]).Length() * 0.5f;
        }
        return area;
    }

    [Fact]
    public void WeaponPartsSitOnTheCarsBodyWhereTheGameLooksForThem()
    {
        using var host = Boot();
        foreach (var (name, part) in new[] { (VehicleNames.RamCar, VehicleNames.RamPart), (VehicleNames.PloughCar, VehicleNames.PloughPart), (VehicleNames.CannonCar, VehicleNames.CannonPart) })
        {
            var v = Object.Instantiate(Content.Get(name));
            var p = v.transform.Find(part);
            Assert.NotNull(p);
            var collider = p.GetComponentInChildren<Collider>();
            Assert.NotNull(collider);
            // The part's collider must belong to the car's own rigidbody; with a body of its own
            // the weapon would move separately and its hits would not act on the car.
            Assert.Same(v.GetComponent<Rigidbody>(), collider.attachedRigidbody);
        }
        var ram = Object.Instantiate(Content.Get(VehicleNames.RamCar)).transform.Find(VehicleNames.RamPart)!;
        Assert.Equal(6f, ram.localEulerAngles.X, 2);
        var cannon = Object.Instantiate(Content.Get(VehicleNames.CannonCar)).transform.Find(VehicleNames.CannonPart)!;
        Assert.NotNull(cannon.Find(VehicleNames.MuzzlePart));
        var hose = Object.Instantiate(Content.Get(VehicleNames.FireTruck)).transform.Find(VehicleNames.HosePart)!;
        var jets = hose.GetComponentsInChildren<ParticleSystem>();
        Assert.Equal(2, jets.Length);
        // The jets must start switched off, or a newly created fire truck would spray at once.
        Assert.All(jets, j => Assert.False(j.emission.enabled));
        // The shell is inspected as a template and not instantiated.
        var shell = Content.Get(VehicleNames.CannonShell);
        Assert.NotNull(shell.GetComponent<Rigidbody>());
        Assert.NotNull(shell.GetComponent<SphereCollider>());
    }

    [Fact]
    public void OpponentsAreComputerDrivenAndTaggedApart()
    {
        using var host = Boot();
        foreach (var name in VehicleNames.Opponents)
        {
            var o = Object.Instantiate(Content.Get(name));
            Assert.True(o.CompareTag("Opponent"));
            // Both the flag on the controller and the CarAI component are required, since either
            // could be present without the other.
            Assert.True(o.GetComponent<CarController>()!.aiDriven);
            Assert.NotNull(o.GetComponent<CarAI>());
        }
    }

    [Fact]
    public void CarLampsLightUpWithTheirSwitches()
    {
        using var host = Boot();
        var car = Object.Instantiate(Content.Get(VehicleNames.Sedan), new Vector3(0f, 0.3f, 0f), Quaternion.Identity).GetComponent<CarController>()!;
        host.StepSeconds(0.5);
        // Looks the lamp up by name on each call; Single throws when the name is missing or used
        // twice, so a renamed lamp fails here.
        VehicleLamp Lamp(string n) => car.Lamps.Single(l => l.name == n);
        Assert.False(Lamp("Headlamp Left").lit);
        Assert.False(Lamp("Headlamp Left").lamp!.enabled);
        // The message is sent by method name, and the lamps show its effect after the next step.
        car.SendMessage("EnableLights");
        host.Step();
        Assert.True(Lamp("Headlamp Left").lit);
        Assert.True(Lamp("Headlamp Left").lamp!.enabled);
        Assert.Equal(0.35f, Lamp("Tail Lamp Left").level, 3);           // position lamps with the headlights
        Assert.False(Lamp("Brake Lamp").lit);
        car.SendMessage("DisableController");
        host.Step();
        Assert.True(Lamp("Brake Lamp").lit);
        // The tail lamps double as brake lamps: braking raises them from 0.35 to full.
        Assert.Equal(1f, Lamp("Tail Lamp Left").level);
        // Front left and rear right lie on opposite sides, so they agree when both sides flash
        // together. Comparing them with each other holds in the lit and the dark phase alike.
        Assert.Equal(Lamp("Indicator Front Left").lit, Lamp("Indicator Rear Right").lit);
        var glass = Lamp("Brake Lamp").GetComponent<MeshRenderer>()!;
        // Emission above 1 is brighter than plain white, so the glass itself glows.
        Assert.True(glass.emission.maxColorComponent > 1f);
    }

    [Fact]
    public void TheLightBarFlashesRedAndBlueInTurn()
    {
        using var host = Boot();
        var bar = Object.Instantiate(Content.Get(VehicleNames.FireTruck)).GetComponentInChildren<LightBar>()!;
        host.Step();
        Assert.All(bar.red.Concat(bar.blue), l => Assert.False(l.lit));
        bar.on = true;
        int redFrames = 0, blueFrames = 0;
        for (var i = 0; i < 120; i++)
        {
            host.Step();
            // Exactly one colour is lit in each frame, never both and never neither, so the two
            // counts add up to 120.
            Assert.NotEqual(bar.red[0].lit, bar.blue[0].lit);
            redFrames += bar.red[0].lit ? 1 : 0;
            blueFrames += bar.blue[0].lit ? 1 : 0;
        }
        // An even share would be 60 frames each; ten either way allows for where the flash cycle
        // stands when the count ends.
        Assert.InRange(redFrames, 50, 70);
        Assert.InRange(blueFrames, 50, 70);
    }
}
