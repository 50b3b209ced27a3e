/*
 * Assembles the town as a scene of game objects for a given player mode and time of day. The three
 * entry points differ just in the mode and day they hand to Build, which makes the scenery, light,
 * gameplay screen and cameras, then the mission, pedestrians, batteries and secret place, and
 * finally the match that ties them together. The gameplay screen made early on is passed along,
 * because the mission and the secret place hang their panels on its canvas. Positions come from
 * the street grid helpers, so the contents follow the grid when its measures change.
 */
using System.Numerics;
using Dravimo.Engine;
using Dravimo.Game.Ads;
using Dravimo.Game.Content;
using Dravimo.Game.Services;
using Dravimo.Game.Town;
using Dravimo.Game.UI;
using static Dravimo.Game.Content.TownMap;
using static Dravimo.Game.Match.ZRK_GameplayHandler;

namespace Dravimo.Game.Scenes;

/// <summary>
/// The town: free roam on a street grid with rescue missions for the ambulance, pedestrians on the pavements,
/// battery pickups, the harbour, and the secret place behind a hidden teleporter; one player or two on a split screen.
/// </summary>
public static class TownScene
{
    /// <summary>
    /// Walking direction alternates with the index, so fourteen gives seven pedestrians each way
    /// round. Raising the count leaves the earlier pedestrians as they are, because the extra ones
    /// draw their random numbers last.
    /// </summary>
    public const int PedestrianCount = 14;

    /// <summary>The pickup groups: blocks and sides (0 south, 1 east, 2 north, 3 west) of the kerbside points, spread over the town.</summary>
    public static readonly (int i, int j, int side)[][] PickupGroups =
    [
        [(1, 3, 1), (3, 1, 2), (5, 3, 3), (2, 5, 0), (4, 1, 0)],
        [(0, 1, 1), (1, 5, 0), (5, 0, 2), (6, 4, 3), (1, 2, 2)],
        [(0, 6, 1), (6, 6, 0), (6, 0, 3), (0, 0, 2), (3, 6, 3), (5, 3, 1)],
        [(1, 0, 2), (4, 6, 0), (6, 2, 3), (2, 5, 1), (0, 3, 1)],
    ];

    /// <summary>Where the battery pickups lie: road index, block index between junctions, along z (true) or x.</summary>
    private static readonly (int road, int block, bool alongZ)[] Batteries =
    [
        (1, 1, true), (2, 4, false), (4, 0, true), (5, 5, false), (6, 2, true), (3, 6, false), (0, 4, true), (7, 3, true), (6, 6, false), (2, 2, true),
    ];

    /// <summary>
    /// Lies 110 units beyond the quay edge towards negative z. The island, its return trigger and
    /// its arch are all placed from this point, so they move together.
    /// </summary>
    public static readonly Vector3 SecretIslandCentre = new(0f, 0f, QuayEdgeZ - 110f);

    public static void BuildSingle(Scene scene) => Build(Mode.SinglePlayer, DayType.Day);

    public static void BuildSplit(Scene scene) => Build(Mode.Multiplayer, DayType.Day);

    public static void BuildNight(Scene scene) => Build(Mode.SinglePlayer, DayType.Night);

    /// <summary>
    /// Order matters here: the screen must exist before the mission and the secret place, and the
    /// spawn points, cameras and screen before the match that receives them.
    /// </summary>
    public static void Build(Mode mode, DayType day)
    {
        var split = mode == Mode.Multiplayer;
        var night = day == DayType.Night;
        SceneLook.Apply(night, dayBrightness: 0.9f, fogScale: 1.5f);
        var palette = new PropPalette();
        palette.SetNight(night);
        var props = new PropBuilder(palette, seed: 5);
        var scenery = new TownScenery(props, night);
        // Must run before the two loops below, which walk the lamp lists filled while building.
        // The flare loop treats the first JunctionLamps entries as the junction lamps, so the
        // scenery has to add those before any other lamp.
        scenery.Build();
        // The street lamps light the town at night.
        foreach (var lamp in props.LampLights)
            lamp.enabled = night;
        // Flares only on the junction lamps: a glow at every lamp costs more than it shows from the street.
        for (var k = 0; k < props.LampFlares.Count; k++)
            props.LampFlares[k].enabled = night && k < TownScenery.JunctionLamps;

        var sunObject = new GameObject("Sun");
        // A directional light is defined by its rotation alone, so no position is set. The pitch
        // drops from 50 degrees by day to 35 at night.
        sunObject.transform.rotation = Quaternion.Euler(night ? 35f : 50f, -35f, 0f);
        var sun = sunObject.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.intensity = night ? 0.14f : 1.1f;
        sun.color = night ? new Color(0.55f, 0.65f, 1f) : new Color(1f, 0.96f, 0.88f);
        RenderSettings.sun = sun;

        // BuildMission and BuildSecretPlace use this screen's gameplayCanvas without a null check,
        // so it has to be there once this call returns.
        var screen = GameplayScreenBuilder.Build(mode, GameType.FreeRoamMode);
        AdSceneKit.Build();
        // The rate prompt comes up here, after the configured number of counted match ends.
        var rate = new GameObject("Rate").AddComponent<Rate>();
        var music = new GameObject("Town Music").AddComponent<AudioSource>();
        music.clip = SoundLibrary.Get(SoundNames.MusicTown);
        music.loop = true;
        music.volume = 0.35f;
        // Zero makes the music plain 2D sound, equally loud wherever the camera is, although its
        // object stays at the origin.
        music.spatialBlend = 0f;

        var camera1 = MatchSceneKit.ChaseCamera("Chase Camera", MatchSceneKit.PlayerView(1, split), listener: true, ChaseRig);
        // Only the first camera carries the audio listener, so a split screen still hears the town
        // once. Without a split this stays null and is passed to the match as such.
        var camera2 = split ? MatchSceneKit.ChaseCamera("Chase Camera 2", MatchSceneKit.PlayerView(2, split), listener: false, ChaseRig) : null;

        BuildMission(screen);
        BuildPedestrians();
        BuildBatteries();
        BuildSecretPlace(scenery, screen);

        // Both players start on the street in front of the hospital, heading east.
        var spawn1 = new GameObject("Spawn Point").transform;
        spawn1.SetPositionAndRotation(new Vector3(-40f, 0.6f, RoadLine(3) - LaneOffset), Quaternion.Euler(0f, 90f, 0f));
        var spawn2 = new GameObject("Spawn Point 2").transform;
        // Same lane and heading as the first spawn but 16 units further west (-56 against -40), so
        // the second vehicle stands behind the first one.
        spawn2.SetPositionAndRotation(new Vector3(-56f, 0.6f, RoadLine(3) - LaneOffset), Quaternion.Euler(0f, 90f, 0f));

        // The vehicle choice is added before the match is made, while the driving autopilots
        // follow after it.
        if (Application.launch.Autopilot)
            new GameObject("Autopilot Vehicle Choice").AddComponent<TownAutopilotChoice>();
        var match = MatchSceneKit.Match(mode, GameType.FreeRoamMode, day, spawn1, spawn2, camera1, camera2, screen);
        match._rate = rate;
        if (Application.launch.Autopilot)
        {
            new GameObject("Autopilot").AddComponent<TownAutopilot>();
            // The first autopilot keeps its default player index; this one is pointed at the
            // second player.
            if (split)
                new GameObject("Autopilot 2").AddComponent<TownAutopilot>().playerIndex = 1;
        }
    }

    /// <summary>
    /// Wires the rescue mission from parts made here: pointer arrow, pickup points, one drop-off,
    /// and the texts and panel on the gameplay canvas.
    /// </summary>
    private static void BuildMission(GameplayScreenBuilder.Screen screen)
    {
        var countdown = new GameObject("Mission Countdown").AddComponent<ASCountDownTimer>();
        countdown.StartCountDownSpeed = 1f;

        // The parent carries the behaviours and the child the mesh, so the arrow's shape stays in
        // local space under whatever the parent does.
        var pointer = new GameObject("Guidance Pointer");
        var arrow = new GameObject("Arrow");
        arrow.transform.SetParent(pointer.transform, false);
        var look = new MergedProp();
        var yellow = new Material(new Color(1f, 0.8f, 0.1f), "Pointer Arrow") { emission = new Color(0.6f, 0.45f, 0.02f) };
        // Without a running engine host the material is simply not tracked, and the arrow keeps
        // the yellow given above.
        if (EngineHost.Current is { } host)
            GamePalette.Of(host).Track(yellow, Meaning.Pointer);
        // The arrow points along positive z: the shaft runs from z -1.0 to 0.4, and the two bars
        // turned 45 degrees either way meet near z 0.9 to form the head.
        look.Box(new Vector3(0f, 0f, -0.3f), new Vector3(0.35f, 0.18f, 1.4f), yellow);
        look.Box(new Vector3(-0.3f, 0f, 0.55f), new Vector3(0.3f, 0.18f, 1f), yellow, 45f);
        look.Box(new Vector3(0.3f, 0f, 0.55f), new Vector3(0.3f, 0.18f, 1f), yellow, -45f);
        look.Build(arrow.transform);
        pointer.AddComponent<CameraLookingAt>();
        pointer.AddComponent<PointerMount>();

        var ui = TownMissionPanel.Build(screen.Handler.gameplayCanvas!.transform);
        var hospital = new GameObject("Hospital Drop Off").transform;
        hospital.position = TownScenery.DropOff;
        var mission = new GameObject("Rescue Mission").AddComponent<PointToPointInit>();
        mission.Patients = [.. TownContent.PatientTemplates.Select(Engine.Content.Get)];
        mission.ObjectY = Engine.Content.Get(TownContent.HospitalMarker);
        // Each group becomes one list, and PickupPoint creates a new game object for every tuple
        // while the lists are filled. The four groups give 5 + 5 + 6 + 5 = 21 points.
        mission._PointXLists = [.. PickupGroups.Select(g => new PointXLists { PointX = [.. g.Select(PickupPoint)] })];
        mission.PointY = [hospital];
        mission.ObjectiveCompleteUI = ui.CompletePanel;
        ObjectiveSummaryPanel.Attach(ui.CompletePanel, screen.Handler);
        mission.SlowDownTxt = ui.SlowDown;
        mission.CountDownTxt = ui.CountDown;
        mission.WellDoneTxt = ui.WellDone;
        mission.NewObjectiveSpawnedTxt = ui.NewObjective;
        mission.BringPatientTxt = ui.BringPatient;
        mission.PatientCountTxt = ui.PatientCount;
        mission._ImageChanger = ui.Icon;
        ui.CloseButton.onClick.AddListener(mission.CloseObjectiveCompleteUI);
        mission.gameObject.AddComponent<ObjectivePanelKeys>();
    }

    private static Transform PickupPoint((int i, int j, int side) at)
    {
        var point = new GameObject($"Pickup {at.i},{at.j},{at.side}").transform;
        // Kerbside turns block and side into a position, which is then lifted by 0.2. The tuple
        // (1, 3, 1) gives the east side of block (1, 3).
        point.position = Kerbside(at.i, at.j, at.side) + new Vector3(0f, 0.2f, 0f);
        return point;
    }

    /// <summary>
    /// The fixed seed gives the same crowd each time. Every pedestrian draws block, start corner,
    /// place along the edge and speed in that order, so an added or removed draw shifts all that
    /// follow.
    /// </summary>
    private static void BuildPedestrians()
    {
        var root = new GameObject("Pedestrians").transform;
        var rng = new System.Random(3);
        for (var n = 0; n < PedestrianCount; n++)
        {
            int i, j;
            // Draws again until the block is not the car park. Blocks already taken are not
            // excluded, so two pedestrians may share one.
            do
            {
                i = rng.Next(Blocks);
                j = rng.Next(Blocks);
            }
            while ((i, j) == TownScenery.CarPark);
            var loop = PavementLoop(i, j);
            // Each pedestrian gets its own waypoint objects, since the order depends on the
            // walking direction even when two share a block.
            var waypoints = new Transform[loop.Length];
            // Half walk the loop one way round, half the other.
            for (var k = 0; k < loop.Length; k++)
            {
                // On a four-corner loop an even index walks 0, 1, 2, 3 and an odd one 3, 2, 1, 0.
                var corner = n % 2 == 0 ? loop[k] : loop[loop.Length - 1 - k];
                waypoints[k] = new GameObject("Waypoint").transform;
                waypoints[k].SetParent(root);
                waypoints[k].position = corner + new Vector3(0f, 0.18f, 0f);
            }
            var start = rng.Next(loop.Length);
            var from = waypoints[start].position;
            // The remainder closes the loop: starting at the last corner, the next one is corner
            // 0.
            var to = waypoints[(start + 1) % loop.Length].position;
            var person = TownContent.BuildPedestrian("Pedestrian " + (n + 1), TownContent.Shirts[n % TownContent.Shirts.Length]);
            person.transform.SetParent(root);
            // Placed at a random fraction of the edge between the two corners, so walkers on the
            // same block rarely start on one spot.
            person.transform.position = Vector3.Lerp(from, to, (float)rng.NextDouble());
            var walker = person.GetComponent<AIMovement>()!;
            walker.waypoints = waypoints;
            walker.waypointIndex = start;
            // Gives a speed from 1.1 up to, but not including, 1.7.
            person.GetComponent<NavMeshAgent>()!.speed = 1.1f + (float)rng.NextDouble() * 0.6f;
        }
    }

    private static void BuildBatteries()
    {
        var template = Engine.Content.Get(TownContent.Battery);
        foreach (var (road, block, alongZ) in Batteries)
        {
            var line = RoadLine(road);
            var mid = RoadLine(block) + Pitch * 0.5f;
            // The offsets put batteries in the right-hand lane for traffic heading north or east,
            // the same lane the players spawn in. The entry (1, 1, true) lies at x RoadLine(1) +
            // LaneOffset and z RoadLine(1) + half a pitch; for (2, 4, false), x is RoadLine(4) +
            // half a pitch and z is RoadLine(2) - LaneOffset.
            var at = alongZ ? new Vector3(line + LaneOffset, 0f, mid) : new Vector3(mid, 0f, line - LaneOffset);
            Object.Instantiate(template, at, Quaternion.Identity);
        }
    }

    /// <summary>
    /// Links two one-way jumps: the nook in the first park leads to the island, and the arch on the
    /// island leads back to the same park. At least one park must exist.
    /// </summary>
    private static void BuildSecretPlace(TownScenery scenery, GameplayScreenBuilder.Screen screen)
    {
        var arrival = scenery.SecretIsland(SecretIslandCentre);
        var park = TownScenery.Parks[0];
        var nook = scenery.HiddenNook(park.i, park.j);
        var teleporter = new GameObject("Hidden Teleporter");
        // Raised by 1 because the box is 2 high and centred on the object, so the trigger reaches
        // from the nook's level to 2 above it.
        teleporter.transform.position = nook + new Vector3(0f, 1f, 0f);
        var box = teleporter.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(5f, 2f, 5f);
        var secret = teleporter.AddComponent<ZRK_SecretPlaceTeleporter>();
        secret.target = arrival.gameObject;
        secret.texts = [.. TownMissionPanel.SecretMessages(screen.Handler.gameplayCanvas!.transform)];

        // The way back: a ring at the island's north shore returns the vehicle to the park, facing the street.
        var back = new GameObject("Way Back");
        back.transform.position = SecretIslandCentre + new Vector3(0f, 1f, 16f);
        var backBox = back.AddComponent<BoxCollider>();
        backBox.isTrigger = true;
        backBox.size = new Vector3(6f, 2f, 2f);
        var home = new GameObject("Way Back Arrival").transform;
        // The arrival must stay clear of the 5 by 5 trigger in the nook of this same park, or a
        // returning vehicle would land inside the teleporter.
        home.SetPositionAndRotation(BlockCentre(park.i, park.j) + new Vector3(0f, 0.8f, -6f), Quaternion.Euler(0f, 180f, 0f));
        back.AddComponent<ReturnPortal>().target = home;
        var ring = new Material(new Color(0.55f, 0.3f, 1f), "Portal") { emission = new Color(0.35f, 0.15f, 0.8f) };
        var prop = new MergedProp();
        // The posts' inner faces stand at x -3 and 3, matching the 6-wide trigger. The lintel is
        // 6.8 wide to cover both posts and spans heights 3.1 to 3.5, overlapping their tops at
        // 3.2.
        prop.Box(new Vector3(-3.2f, 1.6f, 0f), new Vector3(0.4f, 3.2f, 0.4f), ring);
        prop.Box(new Vector3(3.2f, 1.6f, 0f), new Vector3(0.4f, 3.2f, 0.4f), ring);
        prop.Box(new Vector3(0f, 3.3f, 0f), new Vector3(6.8f, 0.4f, 0.4f), ring);
        var arch = new GameObject("Way Back Arch");
        // Same x and z as the return trigger, but at ground height, because the posts are measured
        // up from zero.
        arch.transform.position = SecretIslandCentre + new Vector3(0f, 0f, 16f);
        prop.Build(arch.transform);
    }

    /// <summary>
    /// The chase cameras: the rig sits where the vehicle's camera configuration puts it (close behind); the camera is
    /// further back along the arm and a little higher, so the whole car and the street ahead are framed.
    /// </summary>
    private static readonly MatchSceneKit.ArmRig ChaseRig = new(new Vector3(0f, 2.2f, -7.5f), 6f, 360f, (60f, 58f, 72f), (60f, 66f, 78f), WallGuard: false);
}
