using Dravimo.Engine;

namespace Dravimo.Vehicles;

/// <summary>
/// What the vehicle package needs from the game's match controller: whether the match runs, whether a vehicle
/// is out of it, and where a flipped car is reported. The game implements it; the package never references the game.
/// </summary>
public interface IVehicleMatch
{
    /// <summary>True while the match runs (from the end of spawning until a match end).</summary>
    bool gameStarted { get; }

    /// <summary>
    /// Called by a player's car that has lain on its side or roof, nearly still, for more than 3 s;
    /// <paramref name="vehicle"/> is that car's object.
    /// </summary>
    void CarFlipCallGameOver(GameObject vehicle);

    /// <summary>True when <paramref name="vehicle"/> is a player's vehicle whose run has ended (it lies where it stopped).</summary>
    bool IsOut(GameObject vehicle);
}
