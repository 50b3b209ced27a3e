using Dravimo.Engine;

namespace Dravimo.Vehicles;

/// <summary>
/// Tells the vehicle controllers whether the loaded scene streams a highway (a road pool exists). A car asks
/// once, when it is created; only then does it keep itself on the road (see <see cref="HighwayRule"/>).
/// The game sets <see cref="HighwayPresent"/> at host setup. Main thread only; cleared every time a host boots.
/// </summary>
public static class VehicleRoad
{
    /// <summary>True when the loaded scene holds a road pool. Null: never.</summary>
    public static Func<bool>? HighwayPresent { get; set; }

    /// <summary>Asks <see cref="HighwayPresent"/>; false when it is not set.</summary>
    public static bool IsHighwayPresent() => HighwayPresent?.Invoke() ?? false;

    [EngineReset]
    private static void Reset() => HighwayPresent = null;
}
