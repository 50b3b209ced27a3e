using Dravimo.Engine;

namespace Dravimo.Vehicles;

/// <summary>
/// Finds the scene's match controller for the vehicle controllers. The game sets <see cref="Locator"/> at host
/// setup (a function answering the loaded scene's match controller, or null where there is none).
/// Main thread only; cleared every time a host boots.
/// </summary>
public static class VehicleMatch
{
    /// <summary>Answers the loaded scene's match, or null. Null itself means no scene ever has a match.</summary>
    public static Func<IVehicleMatch?>? Locator { get; set; }

    /// <summary>The loaded scene's match controller, or null.</summary>
    public static IVehicleMatch? Current => Locator?.Invoke();

    [EngineReset]
    private static void Reset() => Locator = null;
}
