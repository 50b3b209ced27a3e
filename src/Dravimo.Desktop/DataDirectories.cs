namespace Dravimo.Desktop;

/// <summary>Where the game keeps its data when --data-dir does not say.</summary>
public static class DataDirectories
{
    /// <summary>The user's data directory: $XDG_DATA_HOME/dravimo or ~/.local/share/dravimo (per-user app data elsewhere).</summary>
    public static string Default()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "dravimo");
    }
}
