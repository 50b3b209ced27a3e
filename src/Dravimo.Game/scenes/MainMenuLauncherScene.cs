/*
 * Assembles the launcher entirely in code: Build makes the camera, a panel of scene buttons and
 * the online services, and wires them together by reference. The Entries table drives the buttons,
 * and a click hands the paired scene name to SceneManager. The service components share one
 * object, and each is created before the button or text that refers to it. After Build returns,
 * control passes to the click handlers and to the components it added.
 */
using System.Numerics;
using Dravimo.Engine;
using Dravimo.Engine.UI;

namespace Dravimo.Game.Scenes;

/// <summary>
/// A plain launcher at build index 0 with a button for every playable scene; it stands in for the main menu
/// and its showroom until they are built.
/// </summary>
public static class MainMenuLauncherScene
{
    public static void Build(Scene scene)
    {
        _ = scene;
        SceneLook.Apply(night: false);
        var cameraObject = new GameObject("Menu Camera") { tag = Tags.MainCamera };
        cameraObject.transform.position = new Vector3(0f, 6f, -20f);
        cameraObject.transform.rotation = Quaternion.Euler(12f, 0f, 0f);
        cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<AudioListener>();

        // The remote values reach the ad scheduler, the rate prompt and this scene's cross promotion.
        var services = new GameObject("Remote Config");
        var manager = services.AddComponent<Services.FBRemoteConfigManager>();
        manager.LogParameterStatus = true;

        var canvas = UiFactory.CreateCanvas("Launcher", 10);
        var panel = UiFactory.CreatePanel(canvas.transform, "Launcher Panel", UiPalette.Panel, new Vector2(520f, 690f));
        var title = UiFactory.CreateText(panel.transform, "Title", "DRAVIMO", 56, UiPalette.Accent, TextAnchor.MiddleCenter, new Vector2(480f, 80f));
        title.rectTransform.anchoredPosition = new Vector2(0f, 290f);
        // The buttons step down by 54 from 215, so the nine entries end at 215 - 8 * 54 = -217. A
        // tenth would land at -271, only 21 above Quit at -292 and less than a button's height, so
        // a longer list needs a new layout.
        var y = 215f;
        foreach (var (label, target) in Entries)
        {
            // The click handler captures this local, so each button keeps the scene name of its
            // own entry.
            var name = target;
            var button = UiFactory.CreateButton(panel.transform, label, label, null, new Vector2(420f, 48f), () => SceneManager.LoadScene(name));
            ((RectTransform)button.transform).anchoredPosition = new Vector2(0f, y);
            // The first entry is recognised by its label, so labels must stay unique or a second
            // button would ask for the focus too.
            if (label == Entries[0].label)
                button.gameObject.AddComponent<SelectOnEnable>();   // focused from the start: Enter plays at once
            y -= 54f;
        }
        Ads.AdSceneKit.Build();
        manager._CrossPromotion = Ads.AdSceneKit.BuildPromotion();
        Services.MessagePanel.Create("news");
        // Rate and Share must exist before their buttons, whose handlers are methods bound to
        // these very instances.
        var rate = services.AddComponent<Services.Rate>();
        var share = services.AddComponent<Services.Share>();
        var rateButton = UiFactory.CreateButton(canvas.transform, "Rate", "Rate", null, new Vector2(160f, 48f), rate.OpenRateSystem, UiPalette.ControlAlt);
        ((RectTransform)rateButton.transform).anchoredPosition = new Vector2(-90f, -300f);
        var shareButton = UiFactory.CreateButton(canvas.transform, "Share", "Share", null, new Vector2(160f, 48f), share.sharelink, UiPalette.ControlAlt);
        ((RectTransform)shareButton.transform).anchoredPosition = new Vector2(90f, -300f);
        // The cloud table's two read-outs, filled from the database when the menu opens.
        var database = services.AddComponent<Services.FBDatabase>();
        var cloud = UiFactory.CreateText(canvas.transform, "Cloud Label", "Cloud table nodes:", 18, UiPalette.TextDim, TextAnchor.MiddleRight, new Vector2(220f, 30f));
        cloud.rectTransform.anchoredPosition = new Vector2(-480f, -330f);
        // Shows an ellipsis until a node count is written over it; the value text below starts out
        // blank instead.
        database.AnotherSampleData = UiFactory.CreateText(canvas.transform, "Cloud Nodes", "…", 18, UiPalette.Text, TextAnchor.MiddleLeft, new Vector2(60f, 30f));
        database.AnotherSampleData.rectTransform.anchoredPosition = new Vector2(-330f, -330f);
        database.SampleData = UiFactory.CreateText(canvas.transform, "Cloud Value", "", 18, UiPalette.Text, TextAnchor.MiddleLeft, new Vector2(200f, 30f));
        database.SampleData.rectTransform.anchoredPosition = new Vector2(-190f, -330f);
        // Added last, once both texts are assigned to the database component on this same object.
        services.AddComponent<Services.DatabaseReadout>();
        var quit = UiFactory.CreateButton(panel.transform, "Quit", "Quit", Icons.Close, new Vector2(200f, 52f), Application.Quit, UiPalette.Danger);
        ((RectTransform)quit.transform).anchoredPosition = new Vector2(0f, -292f);
    }

    /// <summary>
    /// The order here is the order on screen, and the entry at the top also takes the starting
    /// focus.
    /// </summary>
    private static readonly (string label, string scene)[] Entries =
    [
        ("Town", SceneCatalogue.Town),
        ("Town, two players", SceneCatalogue.Town2P),
        ("Highway", SceneCatalogue.Highway),
        ("Highway, two players", SceneCatalogue.Highway2P),
        ("Arena", SceneCatalogue.Arena),
        ("Arena, two players", SceneCatalogue.Arena2P),
        ("Highway at night", SceneCatalogue.HighwayNight),
        ("Town at night", SceneCatalogue.TownNight),
        ("Test Drive", SceneCatalogue.TestDrive),
    ];
}
