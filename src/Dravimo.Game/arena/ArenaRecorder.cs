using System.Text.Json.Nodes;
using Dravimo.Engine;

namespace Dravimo.Game.Arena;

/// <summary>
/// Follows the arena match of a run for reports: opponents placed and knocked out, whether the win sequence
/// played, the game seconds from the release to the last knock-out of a win, and the weapon presses.
/// </summary>
public sealed class ArenaRecorder : EngineSystem
{
    private ZRK_ArenaHandler? current;
    private int opponents;
    private int died;
    private bool won;
    private float? winSeconds;
    private int weaponUses;
    private ZRK_SpecialWeapon? weapon1;
    private ZRK_SpecialWeapon? weapon2;
    private int counted1;
    private int counted2;

    /// <summary>True once an arena scene has been seen in this run.</summary>
    public bool Seen { get; private set; }

    public override void EndOfFrame()
    {
        var arena = ZRK_ArenaHandler.Enabled;
        if (arena is null)
            return;
        if (arena != current)
        {
            current = arena;
            Seen = true;
            opponents = died = weaponUses = counted1 = counted2 = 0;
            won = false;
            winSeconds = null;
            weapon1 = weapon2 = null;
        }
        opponents = arena.AllAiCars.Count;
        died = arena.DiedAICars;
        if (arena.WinStarted && !won)
        {
            won = true;
            winSeconds = arena.SecondsToLastKnockOut;
        }
        Count(arena.PlayerVehicle, ref weapon1, ref counted1);
        Count(arena.PlayerVehicle2, ref weapon2, ref counted2);
    }

    private void Count(GameObject? vehicle, ref ZRK_SpecialWeapon? weapon, ref int counted)
    {
        if (weapon is null && vehicle.IsAlive())
            weapon = vehicle!.GetComponent<ZRK_SpecialWeapon>();
        if (weapon is null || !weapon.IsAlive())
            return;
        weaponUses += weapon.Presses - counted;
        counted = weapon.Presses;
    }

    /// <summary>The "arena" section of a run report; null until an arena scene has run.</summary>
    public JsonNode? Report() => !Seen ? null : new JsonObject
    {
        ["opponents"] = opponents,
        ["diedAICars"] = died,
        ["won"] = won,
        ["winSeconds"] = winSeconds is { } s ? MathF.Round(s, 2) : null,
        ["weaponUses"] = weaponUses,
    };
}
