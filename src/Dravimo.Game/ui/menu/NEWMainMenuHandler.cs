using Dravimo.Engine;

namespace Dravimo.Game.UI;

/// <summary>
/// The exit confirmation of the main menu. Escape (or the gamepad's B) first steps back through the menu's
/// panels; on the first screen it opens the exit panel, and pressing it again keeps the panel open.
/// </summary>
public sealed class NEWMainMenuHandler : Behaviour
{
    public GameObject? ExitUI;

    protected override void Start() => CloseUI();

    protected override void Update()
    {
        // The controls screen takes its own Escape (and every key while it waits for a new binding).
        if (!Input.GetButtonDown("Cancel") || ControlsScreen.HasKeys)
            return;
        if (ExitUI is not null && ExitUI.activeSelf)
            return;
        if (MenuBack.Instance?.GoBack() == true)
            return;
        ExitUI?.SetActive(true);
    }

    public void CloseUI() => ExitUI?.SetActive(false);

    public void QuitGame() => Application.Quit();
}
