using Dravimo.Engine;

namespace Dravimo.Vehicles;

/// <summary>
/// The emergency light bar of the ambulance and the fire truck: while <see cref="on"/>, its red and blue lamps
/// flash in turn. The game switches it (for example with the siren).
/// </summary>
public sealed class LightBar : Behaviour
{
    public bool on;

    /// <summary>Flashes per second of each colour.</summary>
    public float rate = 2.5f;

    public VehicleLamp[] red = [];
    public VehicleLamp[] blue = [];

    private float clock;

    protected override void Update()
    {
        clock = on ? clock + Time.deltaTime : 0f;
        var phase = clock * rate % 1f;
        var redLit = on && phase < 0.5f;
        var blueLit = on && phase >= 0.5f;
        for (var i = 0; i < red.Length; i++)
            red[i].level = redLit ? 1f : 0f;
        for (var i = 0; i < blue.Length; i++)
            blue[i].level = blueLit ? 1f : 0f;
    }
}
