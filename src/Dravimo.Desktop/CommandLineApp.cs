namespace Dravimo.Desktop;

/// <summary>Parses the command line and runs the game.</summary>
public static class CommandLineApp
{
    public static int Run(string[] args)
    {
        _ = args;
        return 0;
    }
}
