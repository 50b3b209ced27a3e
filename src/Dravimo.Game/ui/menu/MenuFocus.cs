using Dravimo.Engine;
using Dravimo.Engine.UI;

namespace Dravimo.Game.UI;

/// <summary>
/// Keeps the keyboard and gamepad focus on something that can be pressed: when the focused control is hidden
/// (a bought vehicle's buy button, a closed pop-up) or nothing is focused, the first pressable control of the
/// topmost open panel it watches takes the focus.
/// </summary>
public sealed class MenuFocus : Behaviour
{
    /// <summary>The panels, topmost first.</summary>
    public GameObject[] panels = [];

    protected override void LateUpdate()
    {
        var events = EventSystem.current;
        // The controls screen keeps its own focus, and none at all while it waits for a key.
        if (events is null || ControlsScreen.Open is not null)
            return;
        var current = events.currentSelectedGameObject;
        if (current is not null && current.activeInHierarchy && current.GetComponent<Selectable>() is { } s && s.IsInteractable() && InOpenPanel(current))
            return;
        for (var i = 0; i < panels.Length; i++)
        {
            var panel = panels[i];
            if (panel is null || !panel.activeInHierarchy)
                continue;
            var first = FirstPressable(panel);
            if (first is not null)
            {
                first.Select();
                return;
            }
        }
    }

    // A control under a panel that a modal panel above it covers does not keep the focus.
    private bool InOpenPanel(GameObject go)
    {
        for (var i = 0; i < panels.Length; i++)
        {
            var panel = panels[i];
            if (panel is null || !panel.activeInHierarchy)
                continue;
            if (go.transform.IsChildOf(panel.transform))
                return true;
            if (panel.GetComponent<ModalPanel>() is not null)
                return false;
        }
        return true;
    }

    // The control the panel opens on when it can be pressed, else its first pressable one.
    private static Selectable? FirstPressable(GameObject panel)
    {
        var all = panel.GetComponentsInChildren<Selectable>();
        foreach (var s in all)
        {
            if (s.IsInteractable() && s.GetComponent<SelectOnEnable>() is not null)
                return s;
        }
        foreach (var s in all)
        {
            if (s.IsInteractable() && s.navigation != NavigationMode.None)
                return s;
        }
        return null;
    }
}

/// <summary>Marks a panel that covers the ones below it (a pop-up): while it shows, the focus stays inside it.</summary>
public sealed class ModalPanel : Behaviour;
