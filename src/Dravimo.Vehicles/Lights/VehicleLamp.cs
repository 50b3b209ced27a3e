using Dravimo.Engine;

namespace Dravimo.Vehicles;

/// <summary>What a vehicle lamp shows.</summary>
public enum LampRole
{
    /// <summary>Headlights, dipped; also the rear position lamps.</summary>
    LowBeam,
    HighBeam,
    Brake,
    Reverse,
    IndicatorLeft,
    IndicatorRight,
    /// <summary>Rear position lamps: dim red with the low beams, bright with the brakes.</summary>
    Tail,
    /// <summary>Switched by another component (a light bar), never by the car's lamp state.</summary>
    External,
}

/// <summary>
/// One lamp of a vehicle: its glass (a renderer on the same object, made to glow) and an optional light. The
/// vehicle's controller switches <see cref="lit"/>; the lamp shows it every frame.
/// </summary>
public sealed class VehicleLamp : Behaviour
{
    public LampRole role = LampRole.LowBeam;

    /// <summary>Glow of the glass when lit.</summary>
    public Color litColor = new(1f, 0.95f, 0.8f);

    /// <summary>Glow of the glass when not lit (a faint tint keeps it readable by day).</summary>
    public Color unlitColor = new(0f, 0f, 0f);

    /// <summary>Optional light switched with the lamp.</summary>
    public Light? lamp;

    /// <summary>Brightness 0..1: 1 lit, 0 off; tail lamps use a middle value with only the low beams on.</summary>
    public float level;

    private MeshRenderer? glass;
    private float shownLevel = -1f;
    private float fullIntensity = 1f;

    /// <summary>Whether the lamp is on at any brightness.</summary>
    public bool lit => level > 0f;

    protected override void Awake()
    {
        glass = GetComponent<MeshRenderer>();
        if (lamp is not null)
        {
            fullIntensity = lamp.intensity;
            lamp.enabled = false;
        }
    }

    protected override void LateUpdate()
    {
        if (MathF.Abs(level - shownLevel) < 1e-3f)
            return;
        shownLevel = level;
        if (glass is not null)
            DynamicGI.SetEmissive(glass, Color.Lerp(unlitColor, litColor, level));
        if (lamp is not null)
        {
            lamp.enabled = level > 0f;
            lamp.intensity = fullIntensity * level;
        }
    }
}
