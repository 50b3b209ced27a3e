/*
 * Covers two parts of the vehicle scenes: the camera distances that VehicleCameraConfig derives
 * from a vehicle's models, and the driving sandbox. The sizing tests measure hand-built boxes and
 * the registered templates, expecting 1.25 times the largest half extent as distance and 0.9 times
 * as height. The sandbox tests boot a scene, let SandboxDriving.AddTo set up the garage, then send
 * axis and key input through the host and step time before checking which vehicle, camera and
 * parked cars result.
 */
using System.Numerics;
using Dravimo.Engine;

namespace Dravimo.Vehicles.Tests;

public sealed class CameraConfigAndSandboxTests
{
    /// <summary>
    /// Parents without keeping the world pose, so position and size are in the parent's space even
    /// when the parent is turned. The size is the box's full extent, so half of it lies on each
    /// side of the position.
    /// </summary>
    private static GameObject Part(Transform parent, string name, Vector3 at, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.AddComponent<MeshRenderer>().mesh = Mesh.CreateBox(size);
        return go;
    }

    [Fact]
    public void AutomaticSizingUsesTheLargestHalfExtentOfTheModelsMeasuredUnrotated()
    {
        using var host = VehicleScene.Boot(_ => { });
        var vehicle = new GameObject("Vehicle");
        vehicle.transform.rotation = Quaternion.Euler(0f, 45f, 0f);       // turned: its world box would be wider
        Part(vehicle.transform, "Body", new Vector3(0f, 0.5f, 0.5f), new Vector3(1.6f, 1f, 3f));
        Part(vehicle.transform, "Bumper", new Vector3(0f, 0.3f, -1.5f), new Vector3(1.6f, 0.3f, 1f));   // z from -2 to 2
        // This box alone would reach to z = -14 and dominate the result. Its particle system marks
        // it as an effect, which the measurement leaves out.
        var smoke = Part(vehicle.transform, "Exhaust Smoke", new Vector3(0f, 0f, -4f), new Vector3(20f, 20f, 20f));
        smoke.AddComponent<ParticleSystem>();
        var config = vehicle.AddComponent<VehicleCameraConfig>();
        // Body and bumper together reach 2 m along z, more than the 0.8 m in x, so distance is 2 *
        // 1.25 = 2.5 and height is 2 * 0.9 = 1.8.
        Assert.Equal(2.5f, config.distance, 3);
        Assert.Equal(1.8f, config.height, 3);
        // Measuring unrotated must not leave the vehicle turned differently.
        Assert.Equal(Quaternion.Euler(0f, 45f, 0f), vehicle.transform.rotation);

        var manual = new GameObject("Manual");
        Part(manual.transform, "Body", Vector3.Zero, new Vector3(4f, 4f, 4f));
        var template = manual.AddComponent<VehicleCameraConfig>();
        Assert.Equal(2.5f, template.distance, 3);
        // With automatic off, the copy must keep the hand-set 9 and 4; measuring the 4 m cube
        // again would give 2.5 and 1.8.
        template.automatic = false;
        template.distance = 9f;
        template.height = 4f;
        var copy = Object.Instantiate(manual).GetComponent<VehicleCameraConfig>()!;
        Assert.Equal((9f, 4f), (copy.distance, copy.height));
    }

    [Fact]
    public void EveryTemplateSizesItsCameraFromItsModels()
    {
        using var host = VehicleScene.Boot(_ => { }, h => VehicleContent.Register(h.Content));
        // Placed off the origin and turned by 70 degrees, so a size taken from world positions
        // would miss the expected range.
        var sedan = Object.Instantiate(Content.Get(VehicleNames.Sedan), new Vector3(5f, 0f, 5f), Quaternion.Euler(0f, 70f, 0f)).GetComponent<VehicleCameraConfig>()!;
        // The sedan is about 4.6 m long with its bumpers: half of it sets the sizes.
        Assert.InRange(sedan.distance, 1.25f * 2.25f, 1.25f * 2.4f);
        // Dividing the distance by 1.25 gives back the half extent, from which the height follows.
        Assert.Equal(sedan.distance / 1.25f * 0.9f, sedan.height, 3);
        var truck = Object.Instantiate(Content.Get(VehicleNames.FireTruck)).GetComponent<VehicleCameraConfig>()!;
        Assert.True(truck.distance > sedan.distance + 1f);
    }

    [Fact]
    public void TheSandboxDrivesOneVehicleAtATimeCyclesThemAndTheCameraFollows()
    {
        SandboxGarage garage = null!;
        GameObject orbit = null!;
        using var host = VehicleScene.Boot(scene =>
        {
            var ground = new GameObject("Grass");
            ground.transform.position = new Vector3(0f, -0.5f, 0f);
            ground.transform.localScale = new Vector3(300f, 1f, 300f);
            ground.AddComponent<MeshRenderer>().mesh = Mesh.CreateBox();
            // The ground is static and has no collider of its own; the sandbox has to add one, or
            // the car would have nothing to stand on.
            ground.GetComponent<MeshRenderer>()!.isStatic = true;
            orbit = new GameObject("Orbit Camera") { tag = Tags.MainCamera };
            orbit.AddComponent<Camera>();
            // The unknown name sits between two real ones to test skipping. With no parked
            // vehicles, the searches by controller type below find only the driven one.
            garage = SandboxDriving.AddTo(scene, new Vector3(0f, 0.1f, 0f), 0f, [VehicleNames.Sedan, "No Such Car", VehicleNames.Tank, VehicleNames.Helicopter], parked: 0);
        }, h => VehicleContent.Register(h.Content));
        host.StepSeconds(1);
        Assert.NotNull(host.ActiveScene.GetRootGameObjects().Single(g => g.name == "Grass").GetComponent<BoxCollider>());
        Assert.False(orbit.activeSelf);                                   // the sandbox's own camera gives way
        var chase = Camera.main!.GetComponent<SandboxChaseCamera>()!;
        Assert.Equal(VehicleNames.Sedan, garage.vehicleNames[garage.CurrentIndex]);
        var car = garage.Current!.GetComponent<CarController>()!;
        Assert.InRange(car.transform.position.Y, -0.1f, 0.2f);           // standing on the scenery's new collider

        host.Input.SetAxis("Vertical", 1f);
        host.StepSeconds(2);
        Assert.True(car.speed > 30f);
        // Taken into the car's own space, where negative z is behind it, so the check holds for
        // any heading.
        var behind = car.transform.InverseTransformPoint(chase.transform.position);
        Assert.True(behind.Z < -3f && behind.Y > 1f, $"the camera should sit behind and above the car (at {behind})");
        host.Input.SetAxis("Vertical", 0f);

        host.Input.Tap(KeyCode.Tab);
        host.StepSeconds(0.5);
        // The previous vehicle is destroyed on a switch, not merely hidden.
        Assert.False(car.IsAlive());
        Assert.Equal(VehicleNames.Tank, garage.vehicleNames[garage.CurrentIndex]);   // the missing name is skipped
        Assert.Contains(host.Logger.Lines, l => l.Text.Contains("No Such Car", StringComparison.Ordinal));
        Assert.Single(Object.FindObjectsOfType<TankController>());
        Assert.Empty(Object.FindObjectsOfType<CarController>());
        // The chase camera must be handed the new vehicle, as its old target is gone.
        Assert.Same(garage.Current!.transform, chase.target);

        host.Input.Tap(KeyCode.Tab);
        host.StepSeconds(0.5);
        Assert.NotNull(garage.Current!.GetComponent<HelicopterController>());
        // The helicopter is last in the list, so this third Tab wraps round to the sedan.
        host.Input.Tap(KeyCode.Tab);
        host.StepSeconds(0.5);
        Assert.NotNull(garage.Current!.GetComponent<CarController>());

        // A roll of 170 degrees leaves the car almost on its roof. R must right it: an up vector
        // with a dot product above 0.98 is within about 11 degrees of vertical.
        garage.Current!.transform.rotation = Quaternion.Euler(0f, 30f, 170f);
        host.StepSeconds(2);
        host.Input.Tap(KeyCode.R);
        host.StepSeconds(1.5);
        Assert.True(Vector3.Dot(garage.Current!.transform.up, Vector3.UnitY) > 0.98f);
    }

    [Fact]
    public void TheSandboxParksTheNextVehiclesBesideTheStartAndTheyStayPut()
    {
        using var host = VehicleScene.Boot(scene =>
        {
            VehicleScene.FlatRoad();
            SandboxDriving.AddTo(scene, new Vector3(0f, 0.1f, 0f), 90f, [VehicleNames.Sedan, VehicleNames.Pickup, VehicleNames.Tank], addSceneryColliders: false);
        }, h => VehicleContent.Register(h.Content));
        // Full throttle for 3 s shows that input reaches the driven car and leaves the parked ones
        // where they are.
        host.Input.SetAxis("Vertical", 1f);
        host.StepSeconds(3);
        var pickup = GameObject.Find(VehicleNames.Pickup + " (parked)")!;
        var tank = GameObject.Find(VehicleNames.Tank + " (parked)")!;
        // Heading 90 faces +x: the column stands 5.2 m to the driver's left (+z), from 3 m ahead, 9 m apart.
        Assert.InRange(pickup.transform.position.Z, 5f, 5.4f);
        Assert.InRange(tank.transform.position.Z, 5f, 5.4f);
        // The pickup is first in the column at x = 3 and the tank follows 9 m on at x = 12, each
        // with 0.2 m of tolerance.
        Assert.InRange(pickup.transform.position.X, 2.8f, 3.2f);
        Assert.InRange(tank.transform.position.X, 11.8f, 12.2f);
        var parkedCar = pickup.GetComponent<CarController>()!;
        Assert.False(parkedCar.canControl || parkedCar.engineRunning || parkedCar.brakeLightsOn);
        // Single also fails if a second car can be controlled, so the parked pickup must not
        // respond to the driver.
        Assert.True(Object.FindObjectsOfType<CarController>().Single(c => c.canControl).speed > 20f);
    }
}
