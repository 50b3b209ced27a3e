namespace Dravimo.Vehicles;

/// <summary>The flashing of the indicator lamps: lit for the first half of every 0.7 s, starting lit.</summary>
public static class IndicatorBlinker
{
    /// <summary>One on-off cycle, s.</summary>
    public const float Period = 0.7f;

    /// <summary>Whether a lamp that started flashing <paramref name="elapsed"/> seconds ago is lit.</summary>
    public static bool IsLit(float elapsed) => elapsed >= 0f && elapsed % Period < Period * 0.5f;

    /// <summary>Whether the left lamps flash in this setting.</summary>
    public static bool LeftFlashes(CarController.IndicatorsOn setting) => setting is CarController.IndicatorsOn.Left or CarController.IndicatorsOn.All;

    /// <summary>Whether the right lamps flash in this setting.</summary>
    public static bool RightFlashes(CarController.IndicatorsOn setting) => setting is CarController.IndicatorsOn.Right or CarController.IndicatorsOn.All;
}
