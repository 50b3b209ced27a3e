namespace Dravimo.Desktop;

/// <summary>How this game was started, as a command a user can type again (for messages that suggest one).</summary>
public static class LaunchCommand
{
    /// <summary>The command that runs this game: the executable, or "dotnet" and the game's assembly.</summary>
    public static string OfThisProcess()
        => Describe(Environment.ProcessPath, typeof(LaunchCommand).Assembly.Location, Environment.CurrentDirectory);

    /// <summary>
    /// The command for a process at <paramref name="processPath"/> running the game assembly at <paramref name="gameAssembly"/>;
    /// paths under <paramref name="currentDirectory"/> are given relative to it, and quoted when the shell needs it.
    /// </summary>
    public static string Describe(string? processPath, string? gameAssembly, string currentDirectory)
    {
        var host = processPath is null ? "" : Path.GetFileNameWithoutExtension(processPath);
        if (!string.IsNullOrEmpty(gameAssembly) && (host == "dotnet" || string.IsNullOrEmpty(processPath)))
            return "dotnet " + Quote(Relative(gameAssembly, currentDirectory));
        if (!string.IsNullOrEmpty(processPath))
            return Quote(Relative(processPath, currentDirectory));
        return "dotnet Dravimo.dll";
    }

    private static string Relative(string path, string currentDirectory)
    {
        var relative = Path.GetRelativePath(currentDirectory, path);
        if (relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative))
            return path;
        // A bare name would be looked up on PATH; ./ keeps it a file here.
        return relative.Contains(Path.DirectorySeparatorChar) ? relative : "." + Path.DirectorySeparatorChar + relative;
    }

    private static string Quote(string s)
        => s.All(static c => char.IsAsciiLetterOrDigit(c) || c is '/' or '.' or '_' or '-' or '+' or ':' or '\\')
            ? s
            : "'" + s.Replace("'", "'\\''", StringComparison.Ordinal) + "'";
}
