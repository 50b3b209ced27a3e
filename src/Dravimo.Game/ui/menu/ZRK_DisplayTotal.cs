using Dravimo.Engine;
using Dravimo.Engine.UI;

namespace Dravimo.Game.UI;

/// <summary>Writes a coin total into the text on its object, only when the number changed.</summary>
public sealed class ZRK_DisplayTotal : Behaviour
{
    private Text? label;

    public void Display(int totalCoins)
    {
        label ??= GetComponent<Text>();
        if (label is null)
            return;
        var text = NumberText.Of(totalCoins);
        if (label.text != text)
            label.text = text;
    }
}
