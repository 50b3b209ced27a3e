/*
 * Builds the whole arena scene in code, from scenery and cameras to spawn points and match
 * controllers, for one player or a split screen. Build first creates the platform, surroundings
 * and show lights, then the screen and cameras, and finally hands these to the arena handler and
 * the match kit. Small helpers make the boxes, rings and markers, with materials shared through
 * one ArenaLook. Heights are measured from the deck, whose driving surface lies at 0, and yaw 0
 * looks along +Z.
 */
using System.Numerics;
using Dravimo.Engine;
using Dravimo.Game.Ads;
using Dravimo.Game.Arena;
using Dravimo.Game.UI;
using Dravimo.Vehicles;
using static Dravimo.Game.Match.ZRK_GameplayHandler;

namespace Dravimo.Game.Scenes;

/// <summary>
/// The arena: a round raised platform over a water pit, with bumpers and gaps round its rim and two ramps on it,
/// grandstands and floodlight towers across the water. One player fights six computer opponents; two players
/// on a split screen fight each other.
/// </summary>
public static class ArenaScene
{
    /// <summary>Radius of the platform's driving surface, metres.</summary>
    public const float PlatformRadius = 30f;

    /// <summary>Height of the water surface below the platform's top, metres (negative).</summary>
    public const float WaterLevel = -6f;

    /// <summary>
    /// Used by the visible deck and by its collider, so the edge a driver sees is the edge the
    /// wheels leave. With 32 sides the flats come in to 30 × cos 5.625°, about 29.86 m.
    /// </summary>
    private const int RimSegments = 32;

    /// <summary>The opponents of the one-player arena, one per template.</summary>
    public static readonly string[] Opponents =
    [
        VehicleNames.OpponentSedan, VehicleNames.OpponentPickup, VehicleNames.OpponentSportsCar,
        VehicleNames.OpponentRamCar, VehicleNames.OpponentPloughCar, VehicleNames.OpponentSedan,
    ];

    public static void BuildSingle(Scene scene) => Build(Mode.SinglePlayer);

    public static void BuildSplit(Scene scene) => Build(Mode.Multiplayer);

    public static void Build(Mode mode)
    {
        var split = mode == Mode.Multiplayer;
        SceneLook.Apply(night: false, fogScale: 0.6f);
        var sunObject = new GameObject("Sun");
        sunObject.transform.rotation = Quaternion.Euler(52f, -40f, 0f);
        var sun = sunObject.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.intensity = 1.05f;
        sun.color = new Color(1f, 0.95f, 0.86f);
        RenderSettings.sun = sun;

        var look = new ArenaLook();
        BuildPlatform(look);
        BuildSurroundings(look);
        var platformLights = BuildPlatformLights(look);

        var screen = GameplayScreenBuilder.Build(mode, GameType.ArenaMode);
        AdSceneKit.Build();
        // The search includes inactive objects, and the button is picked by its exact name. If
        // none matches, the weapon input simply gets null.
        var weaponButton = screen.Canvas.GetComponentsInChildren<Engine.UI.HoldButton>(true).FirstOrDefault(b => b.name == "Weapon Button");
        var weaponInput = screen.Canvas.gameObject.AddComponent<WeaponInput>();
        weaponInput.screenButton = weaponButton;

        // Only the first camera carries the audio listener, so a split screen still hears the
        // scene from one place.
        var camera1 = MatchSceneKit.ChaseCamera("Chase Camera", MatchSceneKit.PlayerView(1, split), listener: true, ChaseRig);
        var camera2 = split ? MatchSceneKit.ChaseCamera("Chase Camera 2", MatchSceneKit.PlayerView(2, split), listener: false, ChaseRig) : null;
        var intro = IntroCamera();
        var (_, skip) = ArenaIntroOverlay.Build(split
            ? "Knock the other player into the water!"
            : "Knock every opponent into the water!");

        // The two players start 32 m apart and face each other across the centre. The height of
        // 0.8 is within reach of the downward probe in ZRK_PlayerHandler, which settles each
        // vehicle on the deck.
        var spawn1 = Marker("Spawn Point", new Vector3(0f, 0.8f, -16f), 0f);
        var spawn2 = Marker("Spawn Point 2", new Vector3(0f, 0.8f, 16f), 180f);

        new GameObject("AI Waypoints").AddComponent<AIWaypointsContainer>();

        var arena = new GameObject("Arena Handler").AddComponent<ZRK_ArenaHandler>();
        // Scene objects wake once the scene is built, so the controller's creation step sees these settings.
        arena.mode = split ? ZRK_ArenaHandler.Mode.Multiplayer : ZRK_ArenaHandler.Mode.SinglePlayer;
        // Six opponents from five templates, as the sedan is listed twice. There are eight spawn
        // places, so two are spare; a list longer than eight would need more places in
        // OpponentPositions.
        arena.aiCars = split ? [] : [.. Opponents.Select(Engine.Content.Get)];
        arena.aiSpawnPositions = [.. OpponentPositions()];
        arena.introCamera = intro;
        arena.vehicleCamera = camera1;
        arena.vehicleCamera2 = camera2;
        arena.gameplayCanvas = screen.Handler.gameplayCanvas;
        arena.platform = platformLights;
        arena.skipUIButton = skip;
        arena.gameObject.AddComponent<ArenaWinResult>();

        MatchSceneKit.Match(mode, GameType.ArenaMode, DayType.Day, spawn1, spawn2, camera1, camera2, screen);

        if (Application.launch.Autopilot)
        {
            new GameObject("Autopilot").AddComponent<ArenaAutopilot>();
            // The second autopilot gets player index 1, while the first keeps the component's
            // default.
            if (split)
                new GameObject("Autopilot 2").AddComponent<ArenaAutopilot>().playerIndex = 1;
        }
    }

    /// <summary>Eight places round the middle of the platform, each facing the centre.</summary>
    private static IEnumerable<Transform> OpponentPositions()
    {
        // Places lie 20 m out, half a step off the bumpers and ramps, which sit on multiples of
        // 45°. For i = 0 the angle is 22.5°, the position about (7.65, 0.8, 18.48) and the yaw
        // 202.5°, which looks back at the centre. Markers are created as the sequence is read, so
        // reading it twice would create them twice.
        for (var i = 0; i < 8; i++)
        {
            var angle = 22.5f + i * 45f;
            var rad = angle * Mathf.Deg2Rad;
            var at = new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad)) * 20f + new Vector3(0f, 0.8f, 0f);
            yield return Marker("Opponent Spawn " + (i + 1), at, angle + 180f);
        }
    }

    private static Transform Marker(string name, Vector3 position, float yaw)
    {
        var t = new GameObject(name).transform;
        t.position = position;
        t.rotation = Quaternion.Euler(0f, yaw, 0f);
        return t;
    }

    /// <summary>Materials of the arena.</summary>
    private sealed class ArenaLook
    {
        /// <summary>
        /// One instance is made per Build and passed to the builders, so objects with the same
        /// finish share a material, and changing a colour here changes all of them.
        /// </summary>
        public readonly Material Deck = new(new Color(0.34f, 0.36f, 0.4f), "Arena Deck");
        public readonly Material DeckRing = new(new Color(0.85f, 0.22f, 0.18f), "Arena Ring");
        public readonly Material DeckLine = new(new Color(0.95f, 0.95f, 0.92f), "Arena Line");
        public readonly Material Emblem = new(new Color(0.98f, 0.75f, 0.12f), "Arena Emblem");
        public readonly Material Pillar = new(new Color(0.48f, 0.46f, 0.44f), "Arena Pillar");
        public readonly Material Bumper = new(new Color(0.98f, 0.78f, 0.12f), "Bumper");
        public readonly Material BumperStripe = new(new Color(0.12f, 0.12f, 0.14f), "Bumper Stripe");
        public readonly Material Ramp = new(new Color(0.2f, 0.45f, 0.85f), "Ramp");
        public readonly Material Water = new(new Color(0.12f, 0.38f, 0.6f), "Water");
        public readonly Material Shore = new(new Color(0.62f, 0.58f, 0.5f), "Shore");
        public readonly Material Grass = new(new Color(0.36f, 0.6f, 0.3f), "Grass");
        public readonly Material Stand = new(new Color(0.55f, 0.57f, 0.62f), "Stand");
        public readonly Material StandRoof = new(new Color(0.9f, 0.92f, 0.95f), "Stand Roof");
        public readonly Material Tower = new(new Color(0.3f, 0.32f, 0.36f), "Tower");
        public readonly Material Lamp = new(new Color(1f, 0.97f, 0.85f), "Floodlight") { emission = new Color(0.9f, 0.85f, 0.7f) };
        public readonly Material WinLight = new(new Color(1f, 0.85f, 0.3f), "Win Light") { emission = new Color(1f, 0.75f, 0.2f) };

        public readonly Material[] Crowd =
        [
            new(new Color(0.9f, 0.25f, 0.2f), "Crowd Red"), new(new Color(0.2f, 0.45f, 0.9f), "Crowd Blue"),
            new(new Color(0.95f, 0.85f, 0.2f), "Crowd Yellow"), new(new Color(0.95f, 0.95f, 0.95f), "Crowd White"),
            new(new Color(0.25f, 0.7f, 0.35f), "Crowd Green"),
        ];
    }

    /// <summary>The round deck on its pedestal, rim bumpers with gaps between them, and two ramps.</summary>
    private static void BuildPlatform(ArenaLook look)
    {
        var root = new GameObject("Arena Platform Deck").transform;

        // The deck: a flat disc for driving (its collider is the same disc) standing on a thick pillar.
        var deck = new MeshBuilder();
        // Centred at −0.6 with a height of 1.2, which puts the top at 0, level with the collider
        // disc below.
        deck.AddFrustum(new Vector3(0f, -0.6f, 0f), PlatformRadius, PlatformRadius, 1.2f, RimSegments);
        Static("Deck", root, deck.ToMesh("Arena Deck"), look.Deck);
        var pillar = new MeshBuilder();
        // The centre works out at −4.2 with a height of 6, so the pillar runs from −7.2 up to
        // −1.2. It meets the underside of the deck and its foot is hidden 1.2 m under the water,
        // and both ends follow if WaterLevel changes.
        pillar.AddFrustum(new Vector3(0f, (WaterLevel - 1.2f) * 0.5f - 0.6f, 0f), PlatformRadius - 6f, PlatformRadius - 3f, -WaterLevel, RimSegments);
        Static("Pillar", root, pillar.ToMesh("Arena Pillar"), look.Pillar);
        var floor = new GameObject("Deck Collider");
        floor.transform.SetParent(root, false);
        floor.AddComponent<MeshCollider>().SetMesh(DiscVertices(PlatformRadius, 0f, RimSegments), DiscTriangles(RimSegments));

        // Paint on the deck: a red band inside the rim, a white line, the emblem in the middle.
        Static("Rim Band", root, Ring(PlatformRadius - 0.3f, PlatformRadius - 2.2f, 0.015f), look.DeckRing);
        // Paint floats 0.015 m over the deck, and the emblem 0.02 m, because surfaces at the same
        // height would flicker. The red band ends at 29.7 m, just inside the flats of the 32-sided
        // deck, so it does not hang over the edge.
        Static("Rim Line", root, Ring(PlatformRadius - 2.6f, PlatformRadius - 3.0f, 0.015f), look.DeckLine);
        Static("Centre Line", root, Ring(8.4f, 8f, 0.015f), look.DeckLine);
        var emblem = new MeshBuilder();
        emblem.AddDisc(new Vector3(0f, 0.02f, 0f), 4f, Vector3.UnitY, 24);
        Static("Emblem", root, emblem.ToMesh("Emblem"), look.Emblem);

        // Bumpers round the rim with gaps between: the gaps are where cars go into the water.
        for (var i = 0; i < 8; i++)
        {
            // Eight bumpers, 9 m wide, stand 45° apart at radius 29.4. Each covers about 17.4° of
            // the rim, which leaves openings of roughly 14 m. Widening the bumpers or adding more
            // narrows the ways into the water.
            var yaw = i * 45f;
            var rad = yaw * Mathf.Deg2Rad;
            var at = new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad)) * (PlatformRadius - 0.6f);
            var bumper = Box("Bumper", root, at + new Vector3(0f, 0.35f, 0f), new Vector3(9f, 0.7f, 0.8f), yaw, look.Bumper);
            bumper.AddComponent<BoxCollider>();
            // Three stripes at −3, 0 and 3 m along the bumper, turned with it. They are 2 cm
            // taller and deeper than the bumper so that they show through its faces, and they get
            // no collider, so contacts are left to the bumper.
            for (var s = -1; s <= 1; s++)
                Box("Bumper Stripe", root, at + Vector3.Transform(new Vector3(s * 3f, 0.36f, 0f), Quaternion.Euler(0f, yaw, 0f)), new Vector3(0.9f, 0.72f, 0.82f), yaw, look.BumperStripe);
        }

        // Two kicker ramps facing each other across the middle.
        for (var side = -1; side <= 1; side += 2)
        {
            var ramp = new GameObject("Ramp");
            ramp.transform.SetParent(root, false);
            // The height is half of the 0.9 passed to CreateRamp; change the two together.
            ramp.transform.position = new Vector3(side * 14f, 0.45f, 0f);
            // Turns local +Z away from the centre on both sides, so the second ramp mirrors the
            // first.
            ramp.transform.rotation = Quaternion.Euler(0f, side > 0 ? 90f : -90f, 0f);
            var mesh = Mesh.CreateRamp(5f, 0.9f, 6f);
            var renderer = ramp.AddComponent<MeshRenderer>();
            renderer.mesh = mesh;
            renderer.sharedMaterial = look.Ramp;
            renderer.isStatic = true;
            ramp.AddComponent<MeshCollider>().SetMesh(mesh.vertices, mesh.triangles);
        }

        // The water all round is the dead zone; below it a floor catches whatever falls in.
        var deadZone = new GameObject("Dead Zone") { tag = "DeadZone" };
        // The trigger spans −4.8 to −2.4. Its top is 1.2 m below the underside of the deck, so
        // cars on the platform stay clear of it, and a falling car enters it before reaching the
        // water at −6. The "DeadZone" tag is what ZRK_PlayerHandler tests to end the run.
        deadZone.transform.position = new Vector3(0f, -3.6f, 0f);
        var trigger = deadZone.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(400f, 2.4f, 400f);
        var pitFloor = new GameObject("Pit Floor");
        // One metre thick around −10, so the floor's top is at −9.5, 3.5 m under the water
        // surface.
        pitFloor.transform.position = new Vector3(0f, WaterLevel - 4f, 0f);
        pitFloor.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 400f);
    }

    /// <summary>Water, a shore ring, grandstands full of spectators and four floodlight towers.</summary>
    private static void BuildSurroundings(ArenaLook look)
    {
        var root = new GameObject("Arena Surroundings").transform;
        // Centred half its thickness below WaterLevel, so the top face is the water surface. The
        // shore ring and the grass tops both come out at −5.4 and so join without a step. The
        // grass starts 80 m out and covers the outer edge of the water box, which ends at 90 m.
        Box("Water", root, new Vector3(0f, WaterLevel - 0.5f, 0f), new Vector3(180f, 1f, 180f), 0f, look.Water);
        Static("Shore", root, Ring(78f, 62f, WaterLevel + 0.6f), look.Shore);
        Box("Grass North", root, new Vector3(0f, WaterLevel + 0.1f, 150f), new Vector3(500f, 1f, 140f), 0f, look.Grass);
        Box("Grass South", root, new Vector3(0f, WaterLevel + 0.1f, -150f), new Vector3(500f, 1f, 140f), 0f, look.Grass);
        Box("Grass East", root, new Vector3(150f, WaterLevel + 0.1f, 0f), new Vector3(140f, 1f, 160f), 0f, look.Grass);
        Box("Grass West", root, new Vector3(-150f, WaterLevel + 0.1f, 0f), new Vector3(140f, 1f, 160f), 0f, look.Grass);

        // The fixed seed gives the same crowd on every build. One generator serves all four
        // stands, so they differ from each other, and an extra draw anywhere shifts the seats and
        // colours that come after it.
        var rng = new System.Random(7);
        for (var s = 0; s < 4; s++)
        {
            var yaw = 45f + s * 90f;
            Stand(root, look, yaw, rng);
            // Towers stand 45° round from each stand, so they fill the corners between them:
            // stands at 45°, 135°, 225° and 315°, towers at 90°, 180°, 270° and 360°.
            var rad = (yaw + 45f) * Mathf.Deg2Rad;
            var at = new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad)) * 66f;
            Floodlight(root, look, new Vector3(at.X, WaterLevel + 0.6f, at.Z));
        }
    }

    /// <summary>A grandstand of six tiers with a crowd and a roof, across the water facing the platform.</summary>
    private static void Stand(Transform root, ArenaLook look, float yaw, System.Random rng)
    {
        var rotation = Quaternion.Euler(0f, yaw, 0f);
        var baseY = WaterLevel + 0.6f;
        // Works in the stand's own frame: across its width, up from the shore and outward from 64
        // m, then turned by the yaw. Everything in the stand goes through it, so the four stands
        // are one layout rotated.
        Vector3 At(float across, float up, float outward) => Vector3.Transform(new Vector3(across, baseY + up, 64f + outward), rotation);
        for (var tier = 0; tier < 6; tier++)
        {
            // Centre and height grow together so that each tier reaches down to the shore. Tier 0
            // tops out at 1.2 m and tier 5 at 13.2 m, each 1.6 m further out than the one before.
            Box("Tier", root, At(0f, 0.6f + tier * 1.2f, tier * 1.6f), new Vector3(44f, 1.2f + tier * 2.4f, 1.6f), yaw, look.Stand);
            for (var seat = 0; seat < 22; seat++)
            {
                // Leaves about 18 of 100 seats empty.
                if (rng.NextDouble() < 0.18)
                    continue;
                var crowd = look.Crowd[rng.Next(look.Crowd.Length)];
                // Half a metre over the tier's top, so a 1 m figure stands on it. The random shift
                // of up to 0.6 m loosens the rows, and the last seat still ends at 21.9 m, inside
                // the tier's half width of 22.
                Box("Spectator", root, At(-21f + seat * 2f + (float)rng.NextDouble() * 0.6f, 1.2f + tier * 2.4f + 0.5f, tier * 1.6f), new Vector3(0.6f, 1f, 0.5f), yaw, crowd);
            }
        }
        for (var side = -1; side <= 1; side += 2)
            Box("Roof Post", root, At(side * 21f, 9f, 11f), new Vector3(0.6f, 18f, 0.6f), yaw, look.Tower);
        // The underside is at 17.95 m, so the 18 m posts reach slightly into the roof and no gap
        // shows.
        Box("Roof", root, At(0f, 18.2f, 6f), new Vector3(46f, 0.5f, 14f), yaw, look.StandRoof);
    }

    private static void Floodlight(Transform root, ArenaLook look, Vector3 foot)
    {
        Box("Tower", root, foot + new Vector3(0f, 11f, 0f), new Vector3(0.9f, 22f, 0.9f), 0f, look.Tower);
        // Points the frame at the centre: a tower at x = 66, z = 0 gets −90°, which turns local +Z
        // towards −X.
        var yaw = MathF.Atan2(-foot.X, -foot.Z) * Mathf.Rad2Deg;
        Box("Lamp Frame", root, foot + new Vector3(0f, 22.4f, 0f), new Vector3(4.4f, 2.4f, 0.5f), yaw, look.Tower);
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 2; j++)
            {
                var local = new Vector3(-1.4f + i * 1.4f, 21.8f + j * 1.1f, 0f);
                // The lamps form a grid of three by two, moved 0.3 m towards the arena. The
                // frame's front face is at 0.25 m, so they stand out from it instead of being
                // buried inside.
                Box("Lamp", root, foot + Vector3.Transform(local, Quaternion.Euler(0f, yaw, 0f)) + Vector3.Transform(new Vector3(0f, 0f, 0.3f), Quaternion.Euler(0f, yaw, 0f)), new Vector3(1f, 0.8f, 0.2f), yaw, look.Lamp);
            }
        }
    }

    /// <summary>
    /// The platform's show lights: hidden rim lamps and a crown hovering over the middle. The animator's
    /// "PlatformEngaged" switches the lamps on and raises and spins the crown for the win.
    /// </summary>
    private static GameObject BuildPlatformLights(ArenaLook look)
    {
        var platform = new GameObject("Arena Platform");
        var lamps = new GameObject("Rim Lights");
        lamps.transform.SetParent(platform.transform, false);
        var cube = Mesh.CreateBox();
        for (var i = 0; i < 24; i++)
        {
            // Twenty-four lamps, 15° apart and starting at 7.5°, set 1.2 m in from the rim.
            var rad = (i + 0.5f) * 15f * Mathf.Deg2Rad;
            var lamp = new GameObject("Rim Light");
            lamp.transform.SetParent(lamps.transform, false);
            lamp.transform.localPosition = new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad)) * (PlatformRadius - 1.2f) + new Vector3(0f, 0.08f, 0f);
            lamp.transform.localScale = new Vector3(0.9f, 0.12f, 0.9f);
            var r = lamp.AddComponent<MeshRenderer>();
            r.mesh = cube;
            r.sharedMaterial = look.WinLight;
        }
        // Only the group is switched off, not the single lamps, so one Active curve on "Rim
        // Lights" controls them all.
        lamps.SetActive(false);

        var crown = new GameObject("Crown");
        crown.transform.SetParent(platform.transform, false);
        crown.transform.localPosition = new Vector3(0f, 7f, 0f);
        for (var i = 0; i < 10; i++)
        {
            var rad = i * 36f * Mathf.Deg2Rad;
            var spike = new GameObject("Crown Spike");
            spike.transform.SetParent(crown.transform, false);
            // Even spikes are taller and sit higher than odd ones, which gives the crown its
            // alternating points.
            spike.transform.localPosition = new Vector3(MathF.Sin(rad) * 3f, i % 2 == 0 ? 0.6f : 0.2f, MathF.Cos(rad) * 3f);
            spike.transform.localScale = new Vector3(0.5f, i % 2 == 0 ? 1.6f : 0.9f, 0.5f);
            var r = spike.AddComponent<MeshRenderer>();
            r.mesh = cube;
            r.sharedMaterial = look.Emblem;
        }
        crown.SetActive(false);

        var engaged = new AnimationClip("Platform Engaged") { wrapMode = WrapMode.ClampForever };
        // Curves find their targets by path below the animator's object, so "Rim Lights" and
        // "Crown" must match the child names given above; rename one and its curves no longer
        // reach it.
        engaged.SetCurve("Rim Lights", AnimatedProperty.Active, AnimationCurve.Constant(0f, 3.5f, 1f));
        engaged.SetCurve("Crown", AnimatedProperty.Active, AnimationCurve.Constant(0f, 3.5f, 1f));
        // Rises from 2 m to 9 m in the first 2 s, while the spin makes one and a half turns in 3.5
        // s. ClampForever then holds the final pose.
        engaged.SetCurve("Crown", AnimatedProperty.LocalPositionY, AnimationCurve.EaseInOut(0f, 2f, 2f, 9f));
        engaged.SetCurve("Crown", AnimatedProperty.LocalRotationY, AnimationCurve.Linear(0f, 0f, 3.5f, 540f));
        var idle = new AnimationClip("Platform Idle") { wrapMode = WrapMode.ClampForever };
        // Idle actively writes 0, so that lights and crown go dark again when the parameter is
        // cleared and the state returns here.
        idle.SetCurve("Rim Lights", AnimatedProperty.Active, AnimationCurve.Constant(0f, 1f, 0f));
        idle.SetCurve("Crown", AnimatedProperty.Active, AnimationCurve.Constant(0f, 1f, 0f));
        var controller = new AnimatorController("Arena Platform").AddParameter("PlatformEngaged", AnimatorControllerParameterType.Bool);
        var off = controller.AddState("Idle", idle);
        var on = controller.AddState("Engaged", engaged);
        controller.defaultState = off;
        off.AddTransition(on).AddCondition(AnimatorConditionMode.If, 0f, "PlatformEngaged");
        on.AddTransition(off).AddCondition(AnimatorConditionMode.IfNot, 0f, "PlatformEngaged");
        platform.AddComponent<Animator>().runtimeAnimatorController = controller;
        return platform;
    }

    /// <summary>
    /// The intro camera: circles the arena while the intro runs; its animator's "Win" flies it down to the deck
    /// for the win shot.
    /// </summary>
    private static Camera IntroCamera()
    {
        var go = new GameObject("Intro Camera") { tag = Tags.MainCamera };
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.farClipPlane = 700f;
        cam.depth = 5f;
        go.AddComponent<FlareLayer>();

        var orbit = new AnimationClip("Intro Orbit") { wrapMode = WrapMode.Loop };
        const float Period = 24f;
        const float Radius = 58f;
        const int Keys = 16;
        // One key more than there are steps: the last, at 24 s, repeats the first pose, so the
        // loop closes without a jump.
        var x = new Keyframe[Keys + 1];
        var z = new Keyframe[Keys + 1];
        var w = MathF.Tau / Period;
        for (var k = 0; k <= Keys; k++)
        {
            var t = k * Period / Keys;
            var a = w * t;
            // Round the arena, looking at its middle: position (−R sin a, h, −R cos a) faces yaw a.
            x[k] = new Keyframe(t, -Radius * MathF.Sin(a), -Radius * w * MathF.Cos(a), -Radius * w * MathF.Cos(a));
            // The tangents are the exact time derivatives of the position, so the curve between
            // keys stays close to a true circle at steady speed. At k = 4, t is 6 s and a is 90°:
            // the camera is at x = −58, z = 0, and the yaw curve has reached 90°, facing the
            // centre.
            z[k] = new Keyframe(t, -Radius * MathF.Cos(a), Radius * w * MathF.Sin(a), Radius * w * MathF.Sin(a));
        }
        orbit.SetCurve("", AnimatedProperty.LocalPositionX, new AnimationCurve(x));
        orbit.SetCurve("", AnimatedProperty.LocalPositionZ, new AnimationCurve(z));
        orbit.SetCurve("", AnimatedProperty.LocalPositionY, AnimationCurve.Constant(0f, Period, 24f));
        // From a height of 24 m at a distance of 58 m the centre lies about 22.5° down, so this
        // pitch keeps it in view. Adjust it if the radius or height changes.
        orbit.SetCurve("", AnimatedProperty.LocalRotationX, AnimationCurve.Constant(0f, Period, 22f));
        orbit.SetCurve("", AnimatedProperty.LocalRotationY, AnimationCurve.Linear(0f, 0f, Period, 360f));

        var win = new AnimationClip("Win Shot") { wrapMode = WrapMode.ClampForever };
        // Flies from (−30, 34, −52) to (−8, 9, −24) in 3.5 s. The yaw goes from 30° to 18° because
        // those are the directions to the centre from either end, so position and rotation curves
        // have to be changed together.
        win.SetCurve("", AnimatedProperty.LocalPositionX, AnimationCurve.EaseInOut(0f, -30f, 3.5f, -8f));
        win.SetCurve("", AnimatedProperty.LocalPositionY, AnimationCurve.EaseInOut(0f, 34f, 3.5f, 9f));
        win.SetCurve("", AnimatedProperty.LocalPositionZ, AnimationCurve.EaseInOut(0f, -52f, 3.5f, -24f));
        win.SetCurve("", AnimatedProperty.LocalRotationX, AnimationCurve.EaseInOut(0f, 30f, 3.5f, 14f));
        win.SetCurve("", AnimatedProperty.LocalRotationY, AnimationCurve.EaseInOut(0f, 30f, 3.5f, 18f));

        var controller = new AnimatorController("Intro Camera").AddParameter("Win", AnimatorControllerParameterType.Bool);
        var circling = controller.AddState("Orbit", orbit);
        var winShot = controller.AddState("Win", win);
        controller.defaultState = circling;
        // There is no transition back, so the win shot holds its last pose even if "Win" is
        // cleared.
        circling.AddTransition(winShot).AddCondition(AnimatorConditionMode.If, 0f, "Win");
        go.AddComponent<Animator>().runtimeAnimatorController = controller;
        // The same pose as the orbit's first key, so the view does not jump when the animator
        // takes over.
        go.transform.position = new Vector3(0f, 24f, -Radius);
        go.transform.rotation = Quaternion.Euler(22f, 0f, 0f);
        return cam;
    }

    /// <summary>
    /// The chase cameras: the rig follows the vehicle at the distance and height its camera configuration gives (about
    /// 3 m for a car), and the camera sits 4.5 m further back on its arm, pulled in when a wall or a stand comes
    /// between, so the whole car and what is ahead of it stay in view.
    /// </summary>
    private static readonly MatchSceneKit.ArmRig ChaseRig = new(new Vector3(0f, 0.6f, -4.5f), 0f, 700f, (60f, 50f, 70f), (62f, 62f, 72f), WallGuard: true);

    /// <summary>
    /// Draws a shared unit block scaled to the given size. The position is set in world space after
    /// parenting, and no collider is added; callers that need one, such as the bumpers, add it
    /// themselves. The renderer is marked static, so use this for things that stay put.
    /// </summary>
    private static GameObject Box(string name, Transform parent, Vector3 center, Vector3 size, float yaw, Material material)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.position = center;
        go.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
        go.transform.localScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = UnitBlock;
        r.sharedMaterial = material;
        r.isStatic = true;
        return go;
    }

    private static readonly Mesh UnitBlock = Mesh.CreateBlock(Vector3.One);

    /// <summary>
    /// For meshes whose vertices already carry their final size and place: the object stays at its
    /// parent's origin, without the scaling Box does.
    /// </summary>
    private static void Static(string name, Transform parent, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        r.isStatic = true;
    }

    /// <summary>A flat ring between two radii at height <paramref name="y"/>, facing up.</summary>
    private static Mesh Ring(float outer, float inner, float y)
    {
        var b = new MeshBuilder();
        const int Segments = 48;
        for (var i = 0; i < Segments; i++)
        {
            var a0 = i * MathF.Tau / Segments;
            var a1 = (i + 1) * MathF.Tau / Segments;
            var o0 = new Vector3(MathF.Sin(a0) * outer, y, MathF.Cos(a0) * outer);
            var o1 = new Vector3(MathF.Sin(a1) * outer, y, MathF.Cos(a1) * outer);
            var i0 = new Vector3(MathF.Sin(a0) * inner, y, MathF.Cos(a0) * inner);
            var i1 = new Vector3(MathF.Sin(a1) * inner, y, MathF.Cos(a1) * inner);
            // Goes inner, outer, next outer, next inner, so neighbouring quads share an edge and
            // the ring closes when a1 reaches a full turn.
            b.AddQuad(i0, o0, o1, i1, Vector3.UnitY);
        }
        return b.ToMesh("Ring");
    }

    /// <summary>A flat disc for a collider: the centre, then the rim points.</summary>
    private static Vector3[] DiscVertices(float radius, float y, int segments)
    {
        var v = new Vector3[segments + 1];
        v[0] = new Vector3(0f, y, 0f);
        for (var i = 0; i < segments; i++)
        {
            var a = i * MathF.Tau / segments;
            // Rim points start at +Z and turn towards +X. Index 0 is the centre, so rim point i is
            // stored at i + 1, an offset DiscTriangles relies on.
            v[i + 1] = new Vector3(MathF.Sin(a) * radius, y, MathF.Cos(a) * radius);
        }
        return v;
    }

    private static int[] DiscTriangles(int segments)
    {
        var t = new int[segments * 3];
        for (var i = 0; i < segments; i++)
        {
            t[i * 3] = 0;
            t[i * 3 + 1] = i + 1;
            // The modulo joins the last triangle to the first rim point: with 32 segments, i = 31
            // gives 0, 32, 1. The order makes the cross product of the two edges from the centre
            // point up, so keep it in step with the vertex direction.
            t[i * 3 + 2] = (i + 1) % segments + 1;
        }
        return t;
    }
}
