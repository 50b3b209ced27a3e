using System.Numerics;
using Dravimo.Engine;

namespace Dravimo.Vehicles;

/// <summary>
/// Free driving for the "Test Drive" sandbox: call <see cref="AddTo"/> from the sandbox's scene build. It puts the
/// first vehicle of the content catalogue at the start, a chase camera behind it and a short help line on screen,
/// and gives the scenery colliders so the vehicles can drive on it. Keys: Tab (or the gamepad's Y button) next
/// vehicle, Backspace previous, R back on the wheels, L headlights, H horn, Z / X / C indicators and hazards.
/// The vehicles' own controls are the game's: WASD or arrows (or the left stick and triggers), Space handbrake,
/// left Shift boost; the helicopter climbs with Space and descends with Shift, the tank's turret turns with Q and E.
/// </summary>
public static class SandboxDriving
{
    /// <summary>
    /// Adds the driving to the scene being built. Templates come from the host's content catalogue (register them
    /// first with <see cref="VehicleContent.Register"/>); missing names are skipped with a warning.
    /// </summary>
    /// <param name="scene">The scene being built.</param>
    /// <param name="start">Where the first vehicle stands, on the ground.</param>
    /// <param name="heading">Yaw of the start, degrees (0 = +z).</param>
    /// <param name="vehicles">Template names to cycle through; null for every player vehicle.</param>
    /// <param name="addSceneryColliders">Give static scenery without colliders a collider at start (boxes for box meshes, triangle meshes otherwise).</param>
    /// <param name="parked">How many of the following vehicles stand parked beside the start, engines off (to look at, or to push).</param>
    /// <returns>The garage that owns the vehicle being driven.</returns>
    public static SandboxGarage AddTo(Scene scene, Vector3 start, float heading = 0f, IReadOnlyList<string>? vehicles = null, bool addSceneryColliders = true, int parked = 2)
    {
        _ = scene;
        var cameraObject = new GameObject("Chase Camera") { tag = Tags.MainCamera };
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.nearClipPlane = 0.2f;
        camera.farClipPlane = 900f;
        camera.depth = 10f;
        cameraObject.AddComponent<FlareLayer>();
        cameraObject.AddComponent<AudioListener>();
        var chase = cameraObject.AddComponent<SandboxChaseCamera>();

        var garage = new GameObject("Sandbox Garage").AddComponent<SandboxGarage>();
        garage.vehicleNames = [.. vehicles ?? VehicleNames.PlayerVehicles];
        garage.start = start;
        garage.heading = heading;
        garage.chaseCamera = chase;
        garage.addSceneryColliders = addSceneryColliders;
        garage.parked = Math.Max(0, parked);
        garage.help = SandboxHelp.Create();
        return garage;
    }
}
