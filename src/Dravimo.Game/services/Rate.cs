using Dravimo.Engine;

namespace Dravimo.Game.Services;

/// <summary>
/// The rate prompt. This first version carries the run-wide counters the match end and the remote
/// configuration use; the prompt window itself comes with the online services.
/// </summary>
public sealed class Rate : Behaviour
{
    /// <summary>Counted match ends since the last prompt; starts at -1.</summary>
    public static int RateCounter = -1;

    /// <summary>Prompt when <see cref="RateCounter"/> reaches this; 0 or less switches the automatic prompt off.</summary>
    public static long RateCountToShow;

    [EngineReset]
    private static void ResetRun()
    {
        RateCounter = -1;
        RateCountToShow = 0;
    }
}
