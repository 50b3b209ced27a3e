/*
 * Builds the main menu in code, from the plaza and its lights to the cameras, music, interface and
 * online services. Build first calls BuildShowroomWorld, because the glow material and light
 * object it yields are needed by the showroom's light component. It then creates the cameras, the
 * showroom holder, the menu handler, the level handler and the flow, and joins them by setting
 * fields. Only when those references are filled does MainMenuScreen lay the interface over them,
 * and BuildServices adds the online part on a separate canvas. SpawnPoint ties the parts together:
 * vehicle position, camera aim and spotlights all use it.
 */
using System.Numerics;
using Dravimo.Engine;
using Dravimo.Game.Content;
using Dravimo.Game.Match;
using Dravimo.Game.UI;

namespace Dravimo.Game.Scenes;

/// <summary>
/// The main menu: an open-air showroom plaza at dusk with a turntable under coloured lights, the entrance camera
/// that glides in from afar, the showroom's orbit camera, the menu music, and the menu's interface.
/// </summary>
public static class MainMenuScene
{
    /// <summary>Where the showroom vehicle stands.</summary>
    public static readonly Vector3 SpawnPoint = new(0f, 0.45f, 0f);

    /// <summary>The town for two players (the one-player town is the menu's start scene).</summary>
    public const string Town2P = SceneCatalogue.Town2P;

    public static void Build(Scene scene)
    {
        _ = scene;
        // Dusk is the day look with its brightness set to 0.75, not the night look.
        SceneLook.Apply(night: false, dayBrightness: 0.75f);
        var palette = new PropPalette();
        var props = new PropBuilder(palette, seed: 5);
        var illumin = BuildShowroomWorld(props, out var lightsMain);

        var sunObject = new GameObject("Sun");
        sunObject.transform.rotation = Quaternion.Euler(35f, 150f, 0f);
        var sun = sunObject.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.intensity = 0.9f;

        // The listener has an object of its own because the menu has two cameras and neither
        // carries one, so hearing does not depend on which camera is active.
        var listener = new GameObject("Audio Listener");
        listener.AddComponent<AudioListener>();
        var music = new GameObject("Menu Music");
        var source = music.AddComponent<AudioSource>();
        // Falls back to the library's menu track when there is no properties instance, when its
        // clip list is empty or when the first clip is null. The list itself must not be null.
        source.clip = ZRK_Properties.Instance?.mainMenuClips.FirstOrDefault() ?? SoundLibrary.Get(SoundNames.MusicMenu);
        source.loop = true;
        source.volume = 0.45f;
        // Zero makes the music fully two-dimensional, so its loudness does not change with
        // distance from the listener.
        source.spatialBlend = 0f;
        source.playOnAwake = true;
        music.AddComponent<ZRK_Soundtracks>();

        // One transform serves both as the menu's spawn place and as the orbit camera's target, so
        // moving it moves both. The entrance camera and the spotlights aim at the SpawnPoint
        // constant instead.
        var spawn = new GameObject("Showroom Spawn").transform;
        spawn.position = SpawnPoint;
        spawn.rotation = Quaternion.Euler(0f, 215f, 0f);

        var entranceCamera = new GameObject("Entrance Camera") { tag = Tags.MainCamera };
        var cam = entranceCamera.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.farClipPlane = 600f;
        entranceCamera.AddComponent<FlareLayer>();
        entranceCamera.AddComponent<MenuEntranceCamera>().target = SpawnPoint;

        // Both cameras carry the MainCamera tag, so the tag cannot tell them apart; the menu
        // receives each by reference below.
        var showroomCamera = new GameObject("Showroom Camera") { tag = Tags.MainCamera };
        showroomCamera.transform.rotation = Quaternion.Euler(14f, 200f, 0f);
        var showCam = showroomCamera.AddComponent<Camera>();
        showCam.fieldOfView = 45f;
        showCam.farClipPlane = 600f;
        showroomCamera.AddComponent<FlareLayer>();
        var orbit = showroomCamera.AddComponent<ZRK_OrbitCamera>();
        orbit.target = spawn;
        orbit.distance = 10f;
        orbit.xSpeed = 0.5f;

        var showroom = new GameObject("Showroom");
        var showroomLights = showroom.AddComponent<ZRK_LightsShowroom>();
        showroomLights.illuminMaterial = illumin;
        showroomLights.lightsMain = lightsMain;
        // Switched off only after its fields are set. The plaza and lightsMain are not children of
        // this object, so they stay in view while the light component is inactive.
        showroom.SetActive(false);

        var menu = new GameObject("Main Menu").AddComponent<ZRK_MenuHandlerMainMenu>();
        menu.spawnTransform = spawn;
        menu.showroom = showroom;
        menu.showroomCamera = showroomCamera;
        menu.animationCamera = entranceCamera;
        var levels = new GameObject("Level Handler").AddComponent<ZRK_LevelHandler>();
        // The flow shares the menu handler's object, and its references and scene names are filled
        // in before the screen builder receives it.
        var flow = menu.gameObject.AddComponent<MainMenuFlow>();
        flow.menu = menu;
        flow.levels = levels;
        flow.town2PlayersScene = Town2P;
        flow.arenaScene = SceneCatalogue.Arena;
        flow.arena2PlayersScene = SceneCatalogue.Arena2P;
        // The stages are passed by position and are all scene names, so swapping two still
        // compiles but sends a menu choice to the wrong scene.
        MainMenuScreen.Build(menu, flow, levels, new MainMenuScreen.Stages(
            ZRK_MenuHandlerMainMenu.TownScene, Town2P, SceneCatalogue.Highway, SceneCatalogue.HighwayNight,
            SceneCatalogue.Highway2P, SceneCatalogue.Arena, SceneCatalogue.Arena2P, SceneCatalogue.TestDrive));

        // Its address is a setting left empty here: no frame of the menu waits on the network.
        new GameObject("CheckInternetConnection").AddComponent<ZRK_CheckInternetConnection>();
        BuildServices();
    }

    /// <summary>
    /// The menu's online side: the remote configuration (whose values reach the ad scheduler, the rate prompt and
    /// the cross promotion), the ad scheduler with its start-up interstitial and the promotion picture, the push
    /// message panel, the rate and share buttons and the cloud table's read-outs.
    /// </summary>
    private static void BuildServices()
    {
        var services = new GameObject("Remote Config");
        var manager = services.AddComponent<Services.FBRemoteConfigManager>();
        manager.LogParameterStatus = true;
        Ads.AdSceneKit.Build();
        manager._CrossPromotion = Ads.AdSceneKit.BuildPromotion();
        Services.MessagePanel.Create("news");
        UI.ScreenNotice.Create();

        var canvas = Engine.UI.UiFactory.CreateCanvas("Menu Services", 12);
        var rate = services.AddComponent<Services.Rate>();
        var share = services.AddComponent<Services.Share>();
        // Rate and Share sit in the bottom right corner. Share's right edge is 24 from the side
        // and it is 120 wide, so it ends at 144; Rate starts at 156, which leaves a gap of 12.
        var rateButton = Engine.UI.UiFactory.CreateButton(canvas.transform, "Rate", "Rate", null, new Vector2(120f, 40f), rate.OpenRateSystem, Engine.UI.UiPalette.ControlAlt);
        ((RectTransform)rateButton.transform).Place(new Vector2(1f, 0f), new Vector2(-156f, 24f), new Vector2(120f, 40f), new Vector2(1f, 0f));
        var shareButton = Engine.UI.UiFactory.CreateButton(canvas.transform, "Share", "Share", null, new Vector2(120f, 40f), share.sharelink, Engine.UI.UiPalette.ControlAlt);
        ((RectTransform)shareButton.transform).Place(new Vector2(1f, 0f), new Vector2(-24f, 24f), new Vector2(120f, 40f), new Vector2(1f, 0f));
        // The cloud table's two read-outs, filled from the database when the menu opens.
        var database = services.AddComponent<Services.FBDatabase>();
        // The read-outs form a row above the buttons, whose tops are at 24 + 40 = 64, while the
        // row starts at 72. From the right, the value covers 24 to 144, the node count 148 to 192,
        // and the label starts at 196. Widening one means shifting those to its left.
        var cloud = Engine.UI.UiFactory.CreateText(canvas.transform, "Cloud Label", "Cloud table nodes:", 16, Engine.UI.UiPalette.TextDim, Engine.UI.TextAnchor.MiddleRight, new Vector2(170f, 26f));
        cloud.rectTransform.Place(new Vector2(1f, 0f), new Vector2(-196f, 72f), new Vector2(170f, 26f), new Vector2(1f, 0f));
        database.AnotherSampleData = Engine.UI.UiFactory.CreateText(canvas.transform, "Cloud Nodes", "…", 16, Engine.UI.UiPalette.Text, Engine.UI.TextAnchor.MiddleLeft, new Vector2(60f, 26f));
        database.AnotherSampleData.rectTransform.Place(new Vector2(1f, 0f), new Vector2(-148f, 72f), new Vector2(44f, 26f), new Vector2(1f, 0f));
        database.SampleData = Engine.UI.UiFactory.CreateText(canvas.transform, "Cloud Value", "", 16, Engine.UI.UiPalette.Text, Engine.UI.TextAnchor.MiddleLeft, new Vector2(200f, 26f));
        database.SampleData.rectTransform.Place(new Vector2(1f, 0f), new Vector2(-24f, 72f), new Vector2(120f, 26f), new Vector2(1f, 0f));
        // Comes after both texts are assigned to the database component on this object.
        services.AddComponent<Services.DatabaseReadout>();
    }

    /// <summary>
    /// Returns the ring's glow material and, through lightsMain, the object that holds the ring and
    /// the showroom lights. The caller passes both to ZRK_LightsShowroom.
    /// </summary>
    private static Material BuildShowroomWorld(PropBuilder props, out GameObject lightsMain)
    {
        var p = props.Palette;
        props.Ground(480f);
        var floorTile = new Material(new Color(0.2f, 0.22f, 0.26f), "Showroom Floor");
        var wall = new Material(new Color(0.16f, 0.19f, 0.27f), "Showroom Wall");
        var trim = new Material(new Color(0.85f, 0.87f, 0.9f), "Showroom Trim");
        var deck = new Material(new Color(0.55f, 0.57f, 0.62f), "Turntable");
        // The slab is 0.1 thick around a height of 0.01, so its surface is at 0.06. The lines laid
        // next reach 0.075, just proud of it, so the two surfaces do not flicker against each
        // other.
        props.Box("Plaza", new Vector3(0f, 0.01f, 2f), new Vector3(46f, 0.1f, 44f), floorTile);
        for (var i = -3; i <= 3; i++)
            props.Box("Plaza Line", new Vector3(i * 6f, 0.065f, 2f), new Vector3(0.08f, 0.02f, 44f), trim);
        props.Box("Back Wall", new Vector3(0f, 3f, 20f), new Vector3(44f, 6f, 0.6f), wall);
        props.Box("Left Wall", new Vector3(-23f, 3f, 10f), new Vector3(0.6f, 6f, 20f), wall);
        props.Box("Right Wall", new Vector3(23f, 3f, 10f), new Vector3(0.6f, 6f, 20f), wall);
        props.Box("Wall Band", new Vector3(0f, 5.7f, 19.6f), new Vector3(44f, 0.35f, 0.3f), trim);
        // Steps of 10 are exact in floating point, so the loop does reach 20 and places five
        // pillars.
        for (var x = -20f; x <= 20f; x += 10f)
            props.Box("Pillar", new Vector3(x, 3f, 19.2f), new Vector3(0.9f, 6f, 0.9f), trim);
        // Seven trees stand behind the back wall, from -60 to 60. The smaller row on the open side
        // is shifted by 10, from -50 to 70, so the rows do not line up.
        for (var x = -60f; x <= 60f; x += 20f)
        {
            props.Tree(new Vector3(x, 0f, 34f), 1.3f);
            props.Tree(new Vector3(x + 10f, 0f, -34f), 1.1f);
        }
        props.StreetLamp(new Vector3(-14f, 0f, -18f), 0f, lit: false);
        props.StreetLamp(new Vector3(14f, 0f, -18f), 0f, lit: false);

        var turntable = props.Place("Turntable", Mesh.CreateCylinder(4.6f, 0.3f, 48), new Vector3(0f, 0.2f, 0f), Quaternion.Identity, Vector3.One, deck);
        // SpawnPoint is at 0.45, which is 0.1 above this top; raising the deck means raising
        // SpawnPoint as well.
        turntable.AddComponent<BoxCollider>().size = new Vector3(9f, 0.3f, 9f);   // top at 0.35 m
        // Wider than the deck but lower, with its top at 0.15 + 0.1 = 0.25, so it shows as a step
        // around the edge.
        props.Place("Turntable Rim", Mesh.CreateCylinder(4.75f, 0.2f, 48), new Vector3(0f, 0.15f, 0f), Quaternion.Identity, Vector3.One, trim);

        // The glowing ring around the turntable carries the colour the showroom lights drift through.
        var illumin = new Material(new Color(0.9f, 0.9f, 1f), "Showroom Glow") { emission = new Color(0.5f, 0.5f, 0.6f) };
        // At radius 5.3 the disc shows only as a band outside the 4.75 rim. Its top, at 0.11,
        // clears the plaza surface at 0.06. The lights below become its children, so moving or
        // hiding this object affects them too.
        lightsMain = props.Place("Lights Main", Mesh.CreateCylinder(5.3f, 0.06f, 48), new Vector3(0f, 0.08f, 0f), Quaternion.Identity, Vector3.One, illumin, isStatic: false);
        for (var i = 0; i < 4; i++)
        {
            // The quarter turns start at 45 degrees, so the spots stand on the diagonals; the
            // first is at about (4.95, 7, 4.95).
            var angle = i * MathF.PI / 2f + MathF.PI / 4f;
            var at = new Vector3(MathF.Cos(angle) * 7f, 7f, MathF.Sin(angle) * 7f);
            var spot = PropBuilder.DownLight(lightsMain.transform, "Showroom Spot", at, 50f, 18f, 1.4f, Color.white);
            // The spots are created as down lights, so each must be turned towards the vehicle's
            // place afterwards.
            spot.transform.LookAt(SpawnPoint);
        }
        var fill = new GameObject("Showroom Fill");
        // Passing false keeps the local transform, so the position set next is relative to
        // lightsMain.
        fill.transform.SetParent(lightsMain.transform, false);
        fill.transform.localPosition = new Vector3(0f, 3f, -6f);
        var fillLight = fill.AddComponent<Light>();
        fillLight.type = LightType.Point;
        fillLight.range = 16f;
        fillLight.intensity = 0.8f;
        return illumin;
    }
}
