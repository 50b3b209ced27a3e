using Dravimo.Engine;
using Dravimo.Game.Match;

namespace Dravimo.Game.Highway;

/// <summary>
/// The players the highway world is streamed for: those of the scene's match still driving (a player whose run
/// has ended is left behind). Road, traffic and pickups follow the leading one, the driver furthest along +z;
/// the road also keeps its tail under the driver furthest back. Main thread only.
/// </summary>
internal static class HighwayDrivers
{
    /// <summary>
    /// The leading driver and the z of the driver furthest back (the leader's own z with one driver). False when
    /// nobody drives or the scene has no match: the pools then keep following what they followed.
    /// </summary>
    public static bool TryGet(out Transform leader, out float lastZ)
    {
        Transform? lead = null;
        var leadZ = float.NegativeInfinity;
        lastZ = float.PositiveInfinity;
        var match = ZRK_GameplayHandler.Instance;
        if (match.IsAlive())
        {
            Consider(match.PlayerHandler, ref lead, ref leadZ, ref lastZ);
            Consider(match.PlayerHandler2, ref lead, ref leadZ, ref lastZ);
        }
        leader = lead!;
        return lead is not null;
    }

    /// <summary>The leading driver, or null when nobody drives.</summary>
    public static Transform? Leader() => TryGet(out var leader, out _) ? leader : null;

    private static void Consider(ZRK_PlayerHandler? player, ref Transform? lead, ref float leadZ, ref float lastZ)
    {
        if (!player.IsAlive() || player.disabled || !player.gameObject.activeInHierarchy)
            return;
        var t = player.transform;
        var z = t.position.Z;
        if (z > leadZ)
        {
            lead = t;
            leadZ = z;
        }
        lastZ = MathF.Min(lastZ, z);
    }
}
