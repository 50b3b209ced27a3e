using Dravimo.Engine;

namespace Dravimo.Game.UI;

/// <summary>A scene button of the menu: records the scene choice with the main menu.</summary>
public sealed class ZRK_SelectScene : Behaviour
{
    public string sceneName = "Scene Name";

    public void OnClick() => ZRK_MenuHandlerMainMenu.Instance?.SelectScene(sceneName);
}
