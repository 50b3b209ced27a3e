namespace Dravimo.Game.Match;

/// <summary>Names of the persistent keys the game keeps in the player preferences.</summary>
public static class StoredKeys
{
    public const string PlayerCoins = "PlayerCoins";
    public const string BestScoreHighway = "BestScoreHighway";
    public const string SelectedVehicleIndex = "SelectedVehicleIndex";
    public const string SelectedVehicleIndex2 = "SelectedVehicleIndex2";
    public const string ModeIndex = "ModeIndex";
    public const string SceneIndex = "SceneIndex";
    public const string PlayerVolume = "PlayerVolume";
    public const string ControllerType = "ControllerType";
    public const string LensFlares = "LensFlares";
    public const string AutoQuality = "AutoQuality";
    public const string ColourBlindPalette = "ColourBlindPalette";
    public const string TextSize = "TextSize";
    public const string OwnedModeIndexPrefix = "OwnedModeIndex";
    public const string OwnedSuffix = "Owned";
    public const string SecretPlaceTries = "SecretPlaceTries";
    public const string TotalPlays = "TotalPlays";
    public const string TotalFreeRoamPlays = "TotalFreeRoamPlays";
    public const string TotalHighwayPlays = "TotalHighwayPlays";
    public const string TotalArenaPlays = "TotalArenaPlays";
    public const string AchievementPrefix = "Achievement Unlocked: ";

    /// <summary>Read with default 0, add, write back; the count stops at the ends of the integer range instead of wrapping.</summary>
    public static void Increment(string key, int amount = 1)
        => Engine.PlayerPrefs.SetInt(key, SaturatingAdd(Engine.PlayerPrefs.GetInt(key, 0), amount));

    /// <summary><paramref name="a"/> + <paramref name="b"/>, held at <see cref="int.MaxValue"/> or <see cref="int.MinValue"/> rather than wrapping round.</summary>
    public static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
