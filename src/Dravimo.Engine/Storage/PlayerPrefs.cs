namespace Dravimo.Engine;

/// <summary>
/// Persistent integers and strings of the running host, saved to prefs.json at every scene load,
/// at quit and within 2 s after a write.
/// </summary>
public static class PlayerPrefs
{
    private static PrefsStore S => EngineHost.RequireCurrent().Prefs;

    public static bool HasKey(string key) => S.HasKey(key);

    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => S.SetInt(key, value);

    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);

    public static void SetString(string key, string value) => S.SetString(key, value);

    public static void DeleteKey(string key) => S.DeleteKey(key);

    public static void DeleteAll() => S.DeleteAll();

    /// <summary>Saves now.</summary>
    public static void Save() => S.Save();
}
