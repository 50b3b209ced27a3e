using Dravimo.Engine;
using Dravimo.Engine.UI;

namespace Dravimo.Game.UI;

/// <summary>The pop-up that tells the player what stands in the way (how many coins a purchase lacks). It stays until closed.</summary>
public sealed class ZRK_Error : Behaviour
{
    public enum ErrorType
    {
        NotEnoughCoins = 0,
        FreeCoins = 1,
    }

    private static readonly SingleInstance<ZRK_Error> _Instance = new();

    public ErrorType errorType;
    public GameObject? content;
    public Text? infoText;

    public static ZRK_Error? Instance => _Instance.Find();

    /// <summary>Whether the pop-up is on screen.</summary>
    public bool IsOpen => content is not null && content.activeSelf;

    /// <summary>Opens the pop-up with <paramref name="text"/>; the kind changes nothing.</summary>
    public void ShowError(string text, ErrorType type)
    {
        _ = type;
        content?.SetActive(true);
        if (infoText is not null)
            infoText.text = text;
    }

    /// <summary>Closes the pop-up (its OK button, or Escape / B).</summary>
    public void CloseError() => content?.SetActive(false);
}
