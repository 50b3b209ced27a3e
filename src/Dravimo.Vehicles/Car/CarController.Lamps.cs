/*
 * Turns the car's light switches and per-frame flags into lamp levels. Awake collects the lamps
 * once, and Update calls UpdateLamps after UpdateLampState, so brake and indicator levels match
 * the current frame.
 */
namespace Dravimo.Vehicles;

public sealed partial class CarController
{
    private VehicleLamp[] lamps = [];

    /// <summary>The car's lamps (found among its children when it is created).</summary>
    public IReadOnlyList<VehicleLamp> Lamps => lamps;

    private void AwakeLamps() => lamps = GetComponentsInChildren<VehicleLamp>(true);

    private void UpdateLamps()
    {
        for (var i = 0; i < lamps.Length; i++)
        {
            var lamp = lamps[i];
            // External lamps keep whatever level was last written to them.
            if (lamp.role == LampRole.External)
                continue;
            // Braking outranks the headlights on a tail lamp: 1 while braking, otherwise 0.35 with
            // either beam on.
            lamp.level = lamp.role switch
            {
                LampRole.LowBeam => lowBeamHeadLightsOn || highBeamHeadLightsOn ? 1f : 0f,
                LampRole.HighBeam => highBeamHeadLightsOn ? 1f : 0f,
                LampRole.Brake => brakeLightsOn ? 1f : 0f,
                LampRole.Reverse => reverseLightsOn ? 1f : 0f,
                LampRole.IndicatorLeft => leftIndicatorLit ? 1f : 0f,
                LampRole.IndicatorRight => rightIndicatorLit ? 1f : 0f,
                LampRole.Tail => brakeLightsOn ? 1f : lowBeamHeadLightsOn || highBeamHeadLightsOn ? 0.35f : 0f,
                _ => lamp.level,
            };
        }
    }
}
