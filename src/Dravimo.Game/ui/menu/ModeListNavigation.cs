using Dravimo.Engine;
using Dravimo.Engine.UI;

namespace Dravimo.Game.UI;

/// <summary>
/// Up and down through the game types: a row's mode button when the mode is owned, else its unlock price, so a
/// locked mode can still be reached (and bought) with keys or a gamepad; then the rows below the list.
/// </summary>
public sealed class ModeListNavigation : Behaviour
{
    public Button[] modes = [];
    public Button[] prices = [];
    public Button[] below = [];

    protected override void OnEnable() => LateUpdate();

    protected override void LateUpdate()
    {
        Selectable? previous = null;
        for (var i = 0; i < modes.Length + below.Length; i++)
        {
            var current = Row(i);
            if (current is null)
                continue;
            current.navigation = NavigationMode.Explicit;
            current.selectOnUp = previous;
            current.selectOnDown = null;
            current.selectOnLeft = null;
            current.selectOnRight = null;
            if (previous is not null)
                previous.selectOnDown = current;
            previous = current;
        }
        // From an owned mode, right goes to nothing and left from a price goes back to nothing: one column.
    }

    private Selectable? Row(int i)
    {
        if (i >= modes.Length)
            return below[i - modes.Length];
        var mode = modes[i];
        if (mode.interactable)
            return mode;
        return i < prices.Length && prices[i].gameObject.activeInHierarchy ? prices[i] : null;
    }
}
