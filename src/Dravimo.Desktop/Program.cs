/*
 * Picks what to run from the first argument alone and returns that command's result as the process
 * exit code; a developer switch in a later position goes to CommandLineApp with the rest.
 */
namespace Dravimo.Desktop;

/// <summary>The executable's entry point.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Developer commands that sit beside the game's own command line.
        if (args.Length > 0 && args[0] == "--check-screenshot")
            return args.Length == 2 ? ScreenshotCheck.Run(args[1], Console.Out, Console.Error) : Usage("--check-screenshot takes one PNG path");
        // The slice drops the switch itself, so RenderBench sees only its own options.
        if (args.Length > 0 && args[0] == "--bench-render")
            return RenderBench.Run(args[1..], Console.Out, Console.Error);
        return CommandLineApp.Run(args);
    }

    private static int Usage(string message)
    {
        Console.Error.WriteLine("dravimo: " + message);
        return ExitCodes.BadArguments;
    }
}
