using Dravimo.Engine;

namespace Dravimo.Vehicles;

/// <summary>
/// Where vehicles find their clips when a template leaves them unset: the game points these at its clip set
/// at host setup. Main thread only;
/// cleared every time a host boots.
/// </summary>
public static class VehicleSounds
{
    /// <summary>The engine loop the cars, the tank and the helicopter play, pitched by their revs.</summary>
    public static Func<AudioClip?>? EngineLoop { get; set; }

    /// <summary>The tank's horn.</summary>
    public static Func<AudioClip?>? Horn { get; set; }

    /// <summary>Played once by a car whose engine is cut ("DisableEngine").</summary>
    public static Func<AudioClip?>? LowBattery { get; set; }

    [EngineReset]
    private static void Reset()
    {
        EngineLoop = null;
        Horn = null;
        LowBattery = null;
    }
}
