using System.Numerics;
using Dravimo.Engine;
using Dravimo.Game.Content;
using Dravimo.Game.UI;

namespace Dravimo.Game.Scenes;

/// <summary>
/// The free-driving sandbox: a crossroads with lane markings and pavements, buildings whose windows glow at
/// night, street lamps, ramps, a cone slalom, trees, a box that drives up and down the road in fixed steps
/// (drawn interpolated), chimney smoke, and a camera that circles the crossroads. N switches day and night, V splits the view.
/// </summary>
public static class TestDriveScene
{
    public static void Build(Scene scene)
    {
        var palette = new PropPalette();
        var props = new PropBuilder(palette, seed: 11);
        BuildWorld(props);

        var sunObject = new GameObject("Sun");
        sunObject.transform.rotation = Quaternion.Euler(40f, -20f, 0f);
        var sun = sunObject.AddComponent<Light>();
        sun.type = LightType.Directional;

        var flare = new GameObject("Sun Flare");
        flare.transform.position = -sunObject.transform.forward * 900f;
        flare.AddComponent<LensFlare>().brightness = 0.8f;

        var mover = props.Box("Moving Box", new Vector3(0f, 1f, 2.5f), new Vector3(2f, 1.6f, 4f), palette.Paints[0], isStatic: false);
        mover.AddComponent<SandboxMover>();

        var smoke = new GameObject("Chimney Smoke");
        smoke.transform.position = new Vector3(-34f, 20.5f, 31f);
        smoke.transform.rotation = Quaternion.Euler(-90f, 0f, 0f);
        var ps = smoke.AddComponent<ParticleSystem>();
        ps.main.startSpeed = 1.6f;
        ps.main.startLifetime = 5f;
        ps.main.startSize = 1.1f;
        ps.main.startColor = new Color(0.85f, 0.85f, 0.86f, 0.55f);
        ps.main.gravityModifier = -0.03f;
        ps.emission.rateOverTime = 9f;
        ps.shape.angle = 12f;
        ps.shape.radius = 0.4f;
        ps.colorOverLifetime.enabled = true;
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.endSize = 3f;
        props.Box("Chimney", new Vector3(-34f, 19.6f, 31f), new Vector3(1.2f, 2.4f, 1.2f), palette.Roof);

        var cameraObject = new GameObject("Main Camera") { tag = Tags.MainCamera };
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        camera.farClipPlane = 800f;
        cameraObject.AddComponent<FlareLayer>();
        cameraObject.AddComponent<SandboxCamera>();

        new GameObject("Split View").AddComponent<SandboxSplitView>().main = camera;

        var dayNight = new GameObject("Day And Night").AddComponent<SandboxDayNight>();
        dayNight.sun = sun;
        dayNight.palette = palette;
        dayNight.lamps = [.. props.LampLights];
        dayNight.flares = [.. props.LampFlares];
        dayNight.night = Application.launch.Night;

        // Drive every vehicle from the crossroads' south road; Escape opens the same pause panel as a match.
        Dravimo.Vehicles.SandboxDriving.AddTo(scene, new Vector3(3f, 0.05f, -20f));
        GameplayScreenBuilder.BuildPauseScreen();
    }

    /// <summary>Distance from the crossroads to the ring road that runs round the sandbox.</summary>
    public const float RingRoad = 240f;

    /// <summary>Distance from the crossroads to the barrier that closes the sandbox, outside the ring road.</summary>
    public const float Barrier = RingRoad + RoadHalf + 1.2f;

    /// <summary>Thickness of the barrier, metres: more than a car at top speed travels in one physics step.</summary>
    private const float BarrierThickness = 3f;

    /// <summary>Half the width of a road with its kerbs and pavements: where a junction square ends.</summary>
    private const float RoadHalf = 8.2f;

    /// <summary>The static part of the sandbox, shared with the render benchmark.</summary>
    public static void BuildWorld(PropBuilder props)
    {
        var p = props.Palette;
        props.Ground(2f * (Barrier + 130f));
        const float Half = RoadHalf;
        props.Road("Main Road West", new Vector3(-RingRoad + Half, 0f, 0f), new Vector3(-Half, 0f, 0f));
        props.Road("Main Road East", new Vector3(Half, 0f, 0f), new Vector3(RingRoad - Half, 0f, 0f));
        props.Road("North Road", new Vector3(0f, 0f, Half), new Vector3(0f, 0f, RingRoad - Half));
        props.Road("South Road", new Vector3(0f, 0f, -Half), new Vector3(0f, 0f, -RingRoad + Half));
        BuildBounds(props);
        props.Box("Crossroads", new Vector3(0f, -0.08f, 0f), new Vector3(Half * 2f, 0.2f, Half * 2f), p.Asphalt);
        for (var cx = -1; cx <= 1; cx += 2)
        {
            for (var cz = -1; cz <= 1; cz += 2)
                props.Box("Corner", new Vector3(cx * (Half - 1.5f), 0.05f, cz * (Half - 1.5f)), new Vector3(3f, 0.26f, 3f), p.Pavement);
        }
        for (var i = -2; i <= 2; i++)
        {
            props.Marking("Zebra", new Vector3(-Half - 2f, 0.025f, i * 1.7f), 0.8f, 3f, p.LaneWhite, yaw: 90f);
            props.Marking("Zebra", new Vector3(Half + 2f, 0.025f, i * 1.7f), 0.8f, 3f, p.LaneWhite, yaw: 90f);
        }

        var walls = p.Walls;
        var w = 0;
        foreach (var (x, z, width, depth, floors, yaw) in new (float, float, float, float, int, float)[]
        {
            (-30f, 24f, 14f, 12f, 5, 0f), (-52f, 22f, 12f, 10f, 3, 0f), (-75f, 25f, 16f, 14f, 7, 0f),
            (26f, 22f, 12f, 10f, 4, 0f), (48f, 26f, 16f, 12f, 6, 0f),
            (-28f, -22f, 14f, 10f, 4, 180f), (-50f, -24f, 12f, 12f, 6, 180f), (30f, -52f, 14f, 12f, 3, 180f),
        })
        {
            props.Building("Building", new Vector3(x, 0f, z), width, depth, floors, walls[w++ % walls.Length], yaw);
        }

        for (var x = -90f; x <= 90f; x += 30f)
        {
            props.StreetLamp(new Vector3(x, 0f, 7.6f), 180f, lit: false);
            props.StreetLamp(new Vector3(x + 15f, 0f, -7.6f), 0f, lit: false);
        }

        props.Ramp("Ramp", new Vector3(40f, 0f, -25f), 90f, 5f, 1.4f, 8f, p.RampYellow);
        props.Ramp("Kicker", new Vector3(70f, 0f, -25f), 90f, 4f, 0.7f, 4f, p.RampRed);
        props.Ramp("Big Ramp", new Vector3(55f, 0f, -40f), -90f, 6f, 2.6f, 12f, p.RampYellow);
        for (var i = 0; i < 10; i++)
            props.Cone(new Vector3(2.5f * ((i & 1) == 0 ? 1 : -1) * 0.4f, 0f, -30f - i * 6f));
        for (var i = 0; i < 12; i++)
            props.Cone(new Vector3(-12f - i * 0.6f, 0f, -10.5f + i * 0.05f));
        for (var i = 0; i < 8; i++)
        {
            props.Tree(new Vector3(-110f + i * 28f, 0f, 45f), 0.9f + (i % 3) * 0.15f);
            props.Tree(new Vector3(-95f + i * 26f, 0f, -45f), 1f + (i % 2) * 0.2f);
        }
        for (var i = 0; i < 6; i++)
            props.Box("Crate", new Vector3(20f + (i % 3) * 1.3f, 0.6f + (i / 3) * 1.2f, -14f), new Vector3(1.2f, 1.2f, 1.2f), p.Crate, yaw: i * 7f);
    }

    /// <summary>
    /// What closes the sandbox: the four roads run out into a ring road round the whole square, and outside it a
    /// concrete barrier, a belt of trees and a ring of hills stand between the driver and the edge of the world.
    /// </summary>
    private static void BuildBounds(PropBuilder props)
    {
        var p = props.Palette;
        const float Half = RoadHalf;
        const float R = RingRoad;
        // The ring road in eight pieces between its four corners and the four junctions with the crossroads' roads.
        for (var s = -1; s <= 1; s += 2)
        {
            for (var piece = -1; piece <= 1; piece += 2)
            {
                var from = piece < 0 ? -R + Half : Half;
                var to = piece < 0 ? -Half : R - Half;
                props.Road("Ring Road", new Vector3(from, 0f, s * R), new Vector3(to, 0f, s * R));
                props.Road("Ring Road", new Vector3(s * R, 0f, from), new Vector3(s * R, 0f, to));
            }
            for (var t = -1; t <= 1; t++)
            {
                props.Box("Ring Junction", new Vector3(t * R, -0.08f, s * R), new Vector3(Half * 2f, 0.2f, Half * 2f), p.Asphalt);
                if (t == 0)
                    props.Box("Ring Junction", new Vector3(s * R, -0.08f, 0f), new Vector3(Half * 2f, 0.2f, Half * 2f), p.Asphalt);
            }
        }

        // The barrier, solid to every vehicle: a concrete wall whose road face stands at Barrier, thick enough
        // that a car flat out cannot pass through it in one physics step, capped with a paler rim.
        const float B = Barrier;
        const float Thick = BarrierThickness;
        const float Mid = B + Thick * 0.5f;
        const float Span = 2f * (B + Thick);
        for (var s = -1; s <= 1; s += 2)
        {
            props.Box("Barrier", new Vector3(0f, 0.7f, s * Mid), new Vector3(Span, 1.4f, Thick), p.Concrete);
            props.Box("Barrier", new Vector3(s * Mid, 0.7f, 0f), new Vector3(Thick, 1.4f, Span), p.Concrete);
            props.Box("Barrier Cap", new Vector3(0f, 1.45f, s * (B + 0.2f)), new Vector3(Span, 0.1f, 0.5f), p.Kerb);
            props.Box("Barrier Cap", new Vector3(s * (B + 0.2f), 1.45f, 0f), new Vector3(0.5f, 0.1f, Span), p.Kerb);
        }

        // Trees behind the barrier and hills beyond them, all the way round; out of reach, so boxes do for their colliders.
        var rng = new System.Random(23);
        for (var side = 0; side < 4; side++)
        {
            for (var along = -B - 20f; along <= B + 20f; along += 14f)
            {
                var depth = B + Thick + 6f + (float)rng.NextDouble() * 30f;
                var a = along + (float)rng.NextDouble() * 8f;
                PropBuilder.SolidAsBoxes(props.Tree(OnSide(side, a, depth), 1.2f + (float)rng.NextDouble() * 0.7f));
            }
            for (var along = -B - 60f; along <= B + 60f; along += 70f)
            {
                var size = 55f + (float)rng.NextDouble() * 45f;
                var depth = B + 70f + (float)rng.NextDouble() * 30f;
                PropBuilder.SolidAsBoxes(props.Hill(OnSide(side, along + (float)rng.NextDouble() * 30f, depth), new Vector3(size * 1.6f, size * 0.55f, size * 1.3f), side % 2 == 0 ? 0f : 90f));
            }
        }
    }

    /// <summary>A point <paramref name="along"/> the given side of the square (0 north, 1 east, 2 south, 3 west), <paramref name="depth"/> from the centre.</summary>
    private static Vector3 OnSide(int side, float along, float depth) => side switch
    {
        0 => new Vector3(along, 0f, depth),
        1 => new Vector3(depth, 0f, along),
        2 => new Vector3(along, 0f, -depth),
        _ => new Vector3(-depth, 0f, along),
    };
}

/// <summary>
/// Drives its object up and down the road in fixed steps, as a physics body would, and gives the renderer
/// its interpolated pose so the motion looks smooth at any frame rate.
/// </summary>
public sealed class SandboxMover : Behaviour, IInterpolatedPose
{
    public float amplitude = 40f;
    public float period = 12f;
    private Vector3 origin;
    private float phase;
    private FixedStepPoseHistory history;

    protected override void Start()
    {
        origin = transform.position;
        history.Record(transform.position, transform.rotation);
    }

    protected override void FixedUpdate()
    {
        phase += Time.fixedDeltaTime / period * MathF.Tau;
        var x = MathF.Sin(phase) * amplitude;
        var heading = MathF.Cos(phase) >= 0f ? 90f : -90f;
        var hop = MathF.Abs(MathF.Sin(phase * 6f)) * 0.15f;
        transform.SetPositionAndRotation(origin + new Vector3(x, hop, MathF.Cos(phase) >= 0f ? 0f : -5f), Quaternion.Euler(0f, heading, 0f));
        history.Record(transform.position, transform.rotation);
    }

    public bool TryGetInterpolatedPose(float interpolation, out Vector3 position, out Quaternion rotation)
        => history.TryGet(interpolation, out position, out rotation);
}

/// <summary>Circles the crossroads; arrows or WASD turn and zoom, Q and E raise and lower the view.</summary>
public sealed class SandboxCamera : Behaviour
{
    public Vector3 focus = new(0f, 2f, -4f);
    public float distance = 62f;
    public float height = 24f;
    public float angle = -28f;
    public float autoTurn = 4f;

    protected override void LateUpdate()
    {
        var dt = Time.unscaledDeltaTime;
        angle += (autoTurn + Input.GetAxis("Horizontal") * 60f) * dt;
        distance = Math.Clamp(distance - Input.GetAxis("Vertical") * 30f * dt, 12f, 160f);
        if (Input.GetKey(KeyCode.Q))
            height = Math.Min(90f, height + 15f * dt);
        if (Input.GetKey(KeyCode.E))
            height = Math.Max(2f, height - 15f * dt);
        var a = angle * Mathf.Deg2Rad;
        transform.position = focus + new Vector3(MathF.Sin(a) * distance, height, -MathF.Cos(a) * distance);
        transform.LookAt(focus);
    }
}

/// <summary>V splits the view into left and right halves with a second camera circling the other way, and joins it again.</summary>
public sealed class SandboxSplitView : Behaviour
{
    public Camera? main;
    public bool split;
    private GameObject? second;

    protected override void Start() => Apply();

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.V))
        {
            split = !split;
            Apply();
        }
    }

    private void Apply()
    {
        if (main is null || !main.IsAlive())
            return;
        main.rect = split ? new Rect(0f, 0f, 0.5f, 1f) : new Rect(0f, 0f, 1f, 1f);
        if (split && !second.IsAlive())
        {
            second = new GameObject("Second Camera");
            var cam = second.AddComponent<Camera>();
            cam.fieldOfView = main.fieldOfView;
            cam.farClipPlane = main.farClipPlane;
            cam.rect = new Rect(0.5f, 0f, 0.5f, 1f);
            cam.depth = 1f;
            var rig = second.AddComponent<SandboxCamera>();
            rig.angle = 150f;
            rig.autoTurn = -4f;
            rig.distance = 40f;
            rig.height = 9f;
        }
        else if (!split && second.IsAlive())
        {
            Destroy(second);
            second = null;
        }
    }
}

/// <summary>Day or night for the sandbox: sun, sky, ambient, fog, lamps and lit windows. N switches; 1, 2, 3 pick the quality level.</summary>
public sealed class SandboxDayNight : Behaviour
{
    /// <summary>Strength of the moon, the sun's light at night.</summary>
    public const float MoonIntensity = 0.45f;

    public static readonly Color NightSky = new(0.2f, 0.24f, 0.38f);
    public static readonly Color NightGround = new(0.09f, 0.1f, 0.13f);
    public static readonly Color NightHaze = new(0.1f, 0.13f, 0.22f);

    public Light? sun;
    public PropPalette? palette;
    public Light[] lamps = [];
    public LensFlare[] flares = [];
    public bool night;

    protected override void Start() => Apply();

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.N))
        {
            night = !night;
            Apply();
        }
        for (var i = 0; i < 3; i++)
        {
            if (Input.GetKeyDown(KeyCode.Alpha1 + i))
                QualitySettings.SetQualityLevel(i);
        }
    }

    /// <summary>Sets the whole look for <see cref="night"/>.</summary>
    public void Apply()
    {
        palette?.SetNight(night);
        foreach (var lamp in lamps)
        {
            if (lamp.IsAlive())
                lamp.enabled = night;
        }
        foreach (var flare in flares)
        {
            if (flare.IsAlive())
                flare.enabled = night;
        }
        SceneLook.Apply(night, dayBrightness: 0.83f, fogScale: 1.15f);
        if (night)
        {
            // A moonlit night: the open ground reads as dark grass out to the hills, and the distance as a night
            // haze, rather than everything past the lamps falling into black.
            RenderSettings.ambientSkyColor = NightSky;
            RenderSettings.ambientGroundColor = NightGround;
            RenderSettings.fogColor = NightHaze;
        }
        if (sun is not null)
        {
            sun.color = night ? new Color(0.6f, 0.7f, 1f) : new Color(1f, 0.95f, 0.86f);
            sun.intensity = night ? MoonIntensity : 1.2f;
        }
    }
}
