using Dravimo.Engine;

namespace Dravimo.Vehicles;

/// <summary>
/// Where vehicles find their clips when a template leaves them unset. By default they are the engine's own
/// synthesised clips (<see cref="SoundLibrary"/>); the game may point them at its settings asset's clips at
/// host setup (for example the low-battery clip). Main thread only; back to the defaults every time a host boots.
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
        EngineLoop = static () => SoundLibrary.Get(SoundNames.EngineLoop);
        Horn = static () => SoundLibrary.Get(SoundNames.Horn);
        LowBattery = static () => SoundLibrary.Get(SoundNames.LowBattery);
    }
}
