namespace Dravimo.Vehicles;

public sealed partial class CarController
{
    /// <summary>Reads the player's controls into the input fields (only while controllable and not computer-driven).</summary>
    private void ReadPlayerInput()
    {
        DriverControls.Pedals(playerIndex, out throttleInput, out brakeInput);
        steerInput = useAccelerometerForSteering ? TiltInput.Read(playerIndex) : DriverControls.Steering(playerIndex);
        handbrakeInput = DriverControls.Handbrake(playerIndex);
        boostInput = DriverControls.Boost(playerIndex);
    }
}
