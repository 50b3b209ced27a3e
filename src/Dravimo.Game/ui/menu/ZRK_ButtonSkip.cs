using Dravimo.Engine;

namespace Dravimo.Game.UI;

/// <summary>A button that hides itself when pressed.</summary>
public sealed class ZRK_ButtonSkip : Behaviour
{
    public void OnClick() => gameObject.SetActive(false);
}
