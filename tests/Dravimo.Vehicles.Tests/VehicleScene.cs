using System.Numerics;
using Dravimo.Engine;

namespace Dravimo.Vehicles.Tests;

/// <summary>Fixtures for vehicle tests: hosts with the game's tags, flat roads, cars driven by script.</summary>
internal static class VehicleScene
{
    /// <summary>A project with the tags the vehicles and their tests use.</summary>
    public static ProjectSettings Project()
    {
        var p = new ProjectSettings();
        p.AddTags("Medic", "DeadZone", "Opponent");
        return p;
    }

    public static EngineHost Boot(Action<Scene> build, Action<EngineHost>? setup = null)
    {
        var host = EngineHost.StartHeadless(new HostOptions { Project = Project(), Setup = setup });
        host.LoadScene("Test", build);
        return host;
    }

    /// <summary>A static flat road whose top is at y = 0, <paramref name="length"/> metres along +z from z = -100.</summary>
    public static GameObject FlatRoad(float length = 8000f, float width = 400f)
    {
        var go = new GameObject("Road");
        go.transform.position = new Vector3(0f, -0.5f, length * 0.5f - 100f);
        go.AddComponent<BoxCollider>().size = new Vector3(width, 1f, length);
        return go;
    }

    /// <summary>A scripted car (its inputs are written by the test), built from the sedan's chassis.</summary>
    public static CarController ScriptedCar(Vector3 position, ChassisDesign? design = null, string name = "Car")
    {
        var parts = CarChassis.Build(name, design ?? new ChassisDesign());
        parts.Root.transform.position = position;
        parts.Controller.inputSource = CarController.InputSource.External;
        return parts.Controller;
    }

    /// <summary>Holds the given inputs for one frame and steps it.</summary>
    public static void Drive(EngineHost host, CarController car, float throttle = 0f, float brake = 0f, float steer = 0f, float handbrake = 0f, float boost = 0f)
    {
        car.throttleInput = throttle;
        car.brakeInput = brake;
        car.steerInput = steer;
        car.handbrakeInput = handbrake;
        car.boostInput = boost;
        host.Step();
    }
}

/// <summary>Short silent clips for sound tests.</summary>
internal static class TestClips
{
    public static AudioClip Make(string name, float seconds) => AudioClip.Create(name, (int)(seconds * 8000), 1, 8000);
}
