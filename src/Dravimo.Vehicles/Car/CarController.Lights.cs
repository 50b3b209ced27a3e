namespace Dravimo.Vehicles;

public sealed partial class CarController
{
    /// <summary>Brake and indicator state of this frame.</summary>
    private void UpdateLampState(float dt)
    {
        // A car that may not be driven holds its brakes: lit while its engine runs, dark once it is parked.
        var braking = (!canControl && engineRunning) || handbrakeInput > 0.1f || (reverseLightsOn ? throttleInput : brakeInput) > 0.1f;
        brakeLightsOn = braking;

        if (indicatorsOn != indicatorsShown)
        {
            indicatorsShown = indicatorsOn;
            indicatorClock = 0f;
        }
        else
        {
            indicatorClock += dt;
        }
        var flash = indicatorsOn != IndicatorsOn.Off && IndicatorBlinker.IsLit(indicatorClock);
        leftIndicatorLit = flash && IndicatorBlinker.LeftFlashes(indicatorsOn);
        rightIndicatorLit = flash && IndicatorBlinker.RightFlashes(indicatorsOn);
    }
}
