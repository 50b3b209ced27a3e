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

        var canvas = UiFactory.CreateCanvas("Launcher", 10);
        var panel = UiFactory.CreatePanel(canvas.transform, "Launcher Panel", UiPalette.Panel, new Vector2(520f, 460f));
        var title = UiFactory.CreateText(panel.transform, "Title", "DRAVIMO", 56, UiPalette.Accent, TextAnchor.MiddleCenter, new Vector2(480f, 80f));
        title.rectTransform.anchoredPosition = new Vector2(0f, 170f);
        var y = 80f;
        foreach (var (label, target) in Entries)
        {
            var name = target;
            var button = UiFactory.CreateButton(panel.transform, label, label, null, new Vector2(420f, 58f), () => SceneManager.LoadScene(name));
            ((RectTransform)button.transform).anchoredPosition = new Vector2(0f, y);
            if (label == Entries[0].label)
                button.gameObject.AddComponent<SelectOnEnable>();   // focused from the start: Enter plays at once
            y -= 70f;
        }
        Ads.AdSceneKit.Build(withPromotion: true);
        var quit = UiFactory.CreateButton(panel.transform, "Quit", "Quit", Icons.Close, new Vector2(200f, 52f), Application.Quit, UiPalette.Danger);
        ((RectTransform)quit.transform).anchoredPosition = new Vector2(0f, -190f);
    }

    private static readonly (string label, string scene)[] Entries =
    [
        ("Highway", SceneCatalogue.Highway),
        ("Highway, two players", SceneCatalogue.Highway2P),
        ("Highway at night", SceneCatalogue.HighwayNight),
        ("Test Drive", SceneCatalogue.TestDrive),
    ];
}
