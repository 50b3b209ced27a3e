using Dravimo.Engine;
using Dravimo.Engine.UI;

namespace Dravimo.Game.UI;

/// <summary>
/// Words for a switch's state beside its icon: the label reads <see cref="onText"/> while <see cref="icon"/> shows
/// <see cref="onSprite"/>, and <see cref="offText"/> otherwise, so the sound and full-screen buttons say whether
/// they are on. Follows the icon whoever changes it; the text is only assigned when it changes.
/// </summary>
public sealed class StateCaption : Behaviour
{
    public Image? icon;
    public Sprite? onSprite;
    public Text? label;
    public string onText = "On";
    public string offText = "Off";

    protected override void OnEnable() => LateUpdate();

    protected override void LateUpdate()
    {
        if (icon is null || label is null)
            return;
        var wanted = icon.sprite == onSprite ? onText : offText;
        if (label.text != wanted)
            label.text = wanted;
    }
}
