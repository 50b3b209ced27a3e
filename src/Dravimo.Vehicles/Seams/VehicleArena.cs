using Dravimo.Engine;

namespace Dravimo.Vehicles;

/// <summary>
/// Finds the scene's arena controller for the computer drivers. The game sets <see cref="Locator"/> at host
/// setup. Main thread only; cleared every time a host boots.
/// </summary>
public static class VehicleArena
{
    /// <summary>Answers the loaded scene's arena controller, or null.</summary>
    public static Func<IVehicleArena?>? Locator { get; set; }

    public static IVehicleArena? Current => Locator?.Invoke();

    [EngineReset]
    private static void Reset() => Locator = null;
}
