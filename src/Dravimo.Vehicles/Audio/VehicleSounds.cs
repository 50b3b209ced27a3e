using Dravimo.Engine;

namespace Dravimo.Vehicles;

/// <summary>
/// Where vehicles find their clips when a template leaves them unset. The package ships no sounds of its own: by
/// default each gives no clip (the vehicle stays silent), and the game points them at its clips at host setup.
/// Main thread only; back to the defaults every time a host boots.
/// </summary>
public static class VehicleSounds
{
    /// <summary>The engine loop the cars, the tank and the helicopter play, pitched by their revs.</summary>
    public static Func<AudioClip?>? EngineLoop { get; set; }

    /// <summary>The tank's horn.</summary>
    public static Func<AudioClip?>? Horn { get; set; }

    /// <summary>Played once by a car whose engine is cut ("DisableEngine").</summary>
    public static Func<AudioClip?>? LowBattery { get; set; }

    static VehicleSounds() => Reset();

    [EngineReset]
    private static void Reset()
    {
        EngineLoop = static () => null;
        Horn = static () => null;
        LowBattery = static () => null;
    }
}
