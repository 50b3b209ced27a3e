/*
 * Supplies empty lamp hooks, so calling them changes no lamp.
 */
namespace Dravimo.Vehicles;

public sealed partial class CarController
{
    private void AwakeLamps() { }

    private void UpdateLamps() { }
}
