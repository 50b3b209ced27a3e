using Dravimo.Engine;

namespace Dravimo.Game;

/// <summary>Choices made on the command line for this run (the driver bot); back to the defaults at every host boot.</summary>
public static class GameSession
{
    /// <summary>A driver bot drives player 1 and restarts finished matches (attract mode, demos, tests).</summary>
    public static bool Autopilot { get; set; }

    [EngineReset]
    private static void Reset() => Autopilot = false;
}
