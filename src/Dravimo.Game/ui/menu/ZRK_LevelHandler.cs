using Dravimo.Engine;
using Dravimo.Engine.UI;
using Dravimo.Game.Match;

namespace Dravimo.Game.UI;

/// <summary>
/// The lock state of the game-mode buttons: an owned mode's button can be pressed and hides its "Price Label"; a
/// locked one cannot and shows it. The first two modes are always owned.
/// </summary>
public sealed class ZRK_LevelHandler : Behaviour
{
    public const string PriceLabelName = "Price Label";

    public GameObject[] modes = [];
    public GameObject[] levels = [];

    protected override void Awake()
    {
        for (var i = 0; i < 2; i++)
        {
            if (!PlayerPrefs.HasKey(OwnedKey(i)))
                PlayerPrefs.SetInt(OwnedKey(i), 1);
        }
    }

    protected override void Start() => Check();

    /// <summary>Makes each mode button pressable or not, by whether its mode is owned.</summary>
    public void Check()
    {
        for (var i = 0; i < modes.Length; i++)
        {
            var mode = modes[i];
            if (mode is null)
                continue;
            var owned = IsOwned(i);
            // The button is what makes a mode pressable here.
            var button = mode.GetComponent<Selectable>();
            if (button is not null)
                button.interactable = owned;
            mode.transform.Find(PriceLabelName)?.gameObject.SetActive(!owned);
        }
    }

    /// <summary>Unlocks mode <paramref name="mode"/>; what it costs is the caller's business.</summary>
    public void Purchase(int mode)
    {
        PlayerPrefs.SetInt(OwnedKey(mode), 1);
        if (mode >= 0 && mode < modes.Length && modes[mode] is { } button)
        {
            button.SetActive(false);
            button.SetActive(true);
        }
        Check();
    }

    public static bool IsOwned(int mode) => PlayerPrefs.HasKey(OwnedKey(mode));

    public static string OwnedKey(int mode) => StoredKeys.OwnedModeIndexPrefix + mode.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
