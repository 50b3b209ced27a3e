using System.Numerics;
using Dravimo.Engine;
using Dravimo.Game.Ads;
using Dravimo.Game.Content;
using Dravimo.Game.Highway;
using Dravimo.Game.UI;
using static Dravimo.Game.Match.ZRK_GameplayHandler;

namespace Dravimo.Game.Scenes;

/// <summary>The endless highway: one player, two on a split screen, and a night drive.</summary>
public static class HighwayScene
{
    public const int RoadCopiesPerTemplate = 4;
    public const float PickupKeepDistance = 6000f;

    /// <summary>Copies of each traffic template per player (benchmarks raise it for a denser road).</summary>
    public static int TrafficScale { get; set; } = 1;

    [EngineReset]
    private static void Reset() => TrafficScale = 1;

    public static void BuildSingle(Scene scene) => Build(Mode.SinglePlayer, DayType.Day);

    public static void BuildSplit(Scene scene) => Build(Mode.Multiplayer, DayType.Day);

    public static void BuildNight(Scene scene) => Build(Mode.SinglePlayer, DayType.Night);

    public static void Build(Mode mode, DayType day)
    {
        var night = day == DayType.Night;
        var split = mode == Mode.Multiplayer;
        SceneLook.Apply(night);
        HighwayContent.Palette.SetNight(night);

        var sunObject = new GameObject("Sun");
        sunObject.transform.rotation = Quaternion.Euler(night ? 35f : 48f, -30f, 0f);
        var sun = sunObject.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.intensity = night ? 0.12f : 1.05f;
        sun.color = night ? new Color(0.55f, 0.65f, 1f) : new Color(1f, 0.96f, 0.88f);
        RenderSettings.sun = sun;

        var screen = GameplayScreenBuilder.Build(mode, GameType.HighwayMode);
        AdSceneKit.Build();

        var camera1 = ChaseCamera("Chase Camera", split ? new Rect(0f, 0f, 0.5f, 1f) : new Rect(0f, 0f, 1f, 1f), listener: true);
        var camera2 = split ? ChaseCamera("Chase Camera 2", new Rect(0.5f, 0f, 0.5f, 1f), listener: false) : null;

        var roadObject = new GameObject("Road Pool");
        var road = roadObject.AddComponent<ZRK_RoadPooling>();
        road.roadAmountInPool = RoadCopiesPerTemplate;
        road.asphaltLayer = 1 << LayerMask.NameToLayer("Road");
        road.roadObjects = [.. HighwayContent.RoadTemplates.Select(n => new ZRK_RoadPooling.RoadObjects { roadObject = SceneTemplate(n) })];

        var lanes = new Transform[HighwayContent.LaneX.Length];
        for (var i = 0; i < lanes.Length; i++)
        {
            lanes[i] = new GameObject("Lane " + (i + 1)).transform;
            lanes[i].position = new Vector3(HighwayContent.LaneX[i], 0f, 0f);
        }
        var traffic = new GameObject("Traffic Pool").AddComponent<ZRK_TrafficPooling>();
        traffic.lines = lanes;
        traffic.trafficCars = [.. HighwayContent.TrafficTemplates.Select(t => new ZRK_TrafficPooling.TrafficCars { trafficCar = Template(t.name), frequence = t.frequence * TrafficScale })];

        var coins = new GameObject("Coin Pool").AddComponent<ZRK_CoinsPooling>();
        coins.coins = [.. HighwayContent.PickupTemplates.Select(Template)];
        coins.trafficCarsSpawnLines = lanes;
        coins.distance = PickupKeepDistance;

        var spawn1 = new GameObject("Spawn Point").transform;
        spawn1.position = new Vector3(split ? HighwayContent.LaneX[2] : HighwayContent.LaneX[1], 0.8f, 0f);
        var spawn2 = new GameObject("Spawn Point 2").transform;
        spawn2.position = new Vector3(HighwayContent.LaneX[1], 0.8f, -12f);

        MatchSceneKit.Match(mode, GameType.HighwayMode, day, spawn1, spawn2, camera1, camera2, screen);
        if (Application.launch.Autopilot)
        {
            new GameObject("Autopilot").AddComponent<HighwayAutopilot>();
            if (split)
                new GameObject("Autopilot 2").AddComponent<HighwayAutopilot>().playerIndex = 1;
        }
    }

    /// <summary>A template of the content catalogue (the scene reads it; copies are made by the pools).</summary>
    private static GameObject Template(string name) => Engine.Content.Get(name);

    /// <summary>
    /// A scene copy of a catalogue template, for the road pool: the pool hides its templates once it has copied
    /// them, and the catalogue's own template must stay untouched for the next time the scene loads.
    /// </summary>
    private static GameObject SceneTemplate(string name)
    {
        var copy = Object.Instantiate(Template(name));
        copy.name = name;
        return copy;
    }

    private static ZRK_VehicleCamera ChaseCamera(string name, Rect viewport, bool listener)
    {
        var rig = new GameObject(name);
        var cameraObject = new GameObject(name + " View") { tag = Tags.MainCamera };
        cameraObject.transform.SetParent(rig.transform, false);
        var cam = cameraObject.AddComponent<Camera>();
        cam.rect = viewport;
        cam.farClipPlane = 900f;
        cameraObject.AddComponent<FlareLayer>();
        if (listener)
            cameraObject.AddComponent<AudioListener>();
        var chase = rig.AddComponent<ZRK_VehicleCamera>();
        // Half a screen is narrow: that view rides further back and looks wider (the camera stays on the centre line).
        chase.UseHighwayFraming(viewport.width < 1f ? HighwayFraming.HalfScreen : HighwayFraming.FullScreen);
        return chase;
    }
}
