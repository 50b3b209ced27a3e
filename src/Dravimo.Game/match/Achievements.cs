using Dravimo.Engine;
using Dravimo.Game.UI;

namespace Dravimo.Game.Match;

/// <summary>The once-only achievements: a pop-up the first time, then a stored key that keeps it quiet forever.</summary>
public static class Achievements
{
    public const string Overspeed = "Overspeed!";
    public const string NearMiss = "Near Miss!";
    public const string GetToTheChopper = "Get To The Chopper!";
    public const string Landship = "Landship!";
    public const string FindTheSecretPlace = "Find The Secret Place!";

    public const string PopupTitle = "Achievement Unlocked!";

    private static readonly Dictionary<string, string> Keys = new(StringComparer.Ordinal);
    private static readonly Lock KeysGate = new();

    /// <summary>The stored key of achievement <paramref name="name"/> (made once: the highway asks every frame).</summary>
    public static string KeyOf(string name)
    {
        lock (KeysGate)
        {
            if (!Keys.TryGetValue(name, out var key))
                Keys.Add(name, key = StoredKeys.AchievementPrefix + name);
            return key;
        }
    }

    /// <summary>Makes the keys of the game's achievements now (a match calls it as it starts), so that the first one earned mid-run makes no string.</summary>
    public static void PrepareKeys()
    {
        foreach (var name in (ReadOnlySpan<string>)[Overspeed, NearMiss, GetToTheChopper, Landship, FindTheSecretPlace])
            KeyOf(name);
    }

    /// <summary>Shows the pop-up and writes the key when the achievement is new; does nothing otherwise.</summary>
    public static void Unlock(string name)
    {
        var key = KeyOf(name);
        if (PlayerPrefs.HasKey(key))
            return;
        var info = HR_InfoDisplayer.Instance;
        if (info.IsAlive())
            info.ShowInfo(PopupTitle, name, HR_InfoDisplayer.InfoType.Rewarded);
        PlayerPrefs.SetInt(key, 1);
    }
}
