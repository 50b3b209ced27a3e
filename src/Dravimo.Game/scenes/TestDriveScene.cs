using System.Numerics;
using Dravimo.Engine;

namespace Dravimo.Game.Scenes;

/// <summary>The free-driving sandbox: flat ground and a box that slides back and forth.</summary>
public static class TestDriveScene
{
    public static void Build(Scene scene)
    {
        _ = scene;
        var ground = new GameObject("Ground");
        ground.transform.localScale = new Vector3(200f, 1f, 200f);
        ground.transform.position = new Vector3(0f, -0.5f, 0f);

        var mover = new GameObject("Moving Box");
        mover.transform.position = new Vector3(0f, 1f, 10f);
        mover.AddComponent<SandboxMover>();
    }
}

/// <summary>Slides its object along x and back, so motion and interpolation can be seen.</summary>
public sealed class SandboxMover : Behaviour
{
    public float amplitude = 6f;
    public float period = 4f;
    private Vector3 origin;

    protected override void Start() => origin = transform.position;

    protected override void Update()
    {
        var phase = Time.time / period * 2f * MathF.PI;
        transform.position = origin + new Vector3(MathF.Sin(phase) * amplitude, 0f, 0f);
    }
}
