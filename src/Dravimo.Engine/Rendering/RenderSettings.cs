namespace Dravimo.Engine;

public enum FogMode
{
    Linear,
    Exponential,
    ExponentialSquared,
}

/// <summary>A sky gradient drawn behind everything by cameras that clear to the sky.</summary>
public sealed class Sky
{
    /// <summary>Colour straight up.</summary>
    public Color zenithColor = new(0.28f, 0.52f, 0.88f);

    /// <summary>Colour at the horizon.</summary>
    public Color horizonColor = new(0.72f, 0.84f, 0.95f);

    /// <summary>Colour below the horizon.</summary>
    public Color groundColor = new(0.45f, 0.5f, 0.52f);

    /// <summary>Number of stars (0 for a day sky).</summary>
    public int stars;

    /// <summary>Whether a moon disc is drawn opposite the sun's travel.</summary>
    public bool moon;

    /// <summary>A clear blue day.</summary>
    public static Sky Day() => new();

    /// <summary>A deep blue night with stars and a moon.</summary>
    public static Sky Night() => new()
    {
        zenithColor = new Color(0.02f, 0.03f, 0.085f),
        horizonColor = new Color(0.06f, 0.08f, 0.16f),
        groundColor = new Color(0.02f, 0.02f, 0.03f),
        stars = 900,
        moon = true,
    };
}

/// <summary>The scene's light and atmosphere of one host. Reset to a clear day each time a scene starts loading.</summary>
public sealed class SceneLook
{
    public Color ambientSkyColor = new(0.55f, 0.62f, 0.72f);
    public Color ambientGroundColor = new(0.36f, 0.34f, 0.3f);
    public float ambientIntensity = 1f;
    public bool fog;
    public Color fogColor = new(0.72f, 0.84f, 0.95f);
    public FogMode fogMode = FogMode.Exponential;
    public float fogDensity = 0.004f;
    public float fogStartDistance;
    public float fogEndDistance = 300f;
    public Sky sky = Sky.Day();
    public Light? sun;
    public float flareStrength = 1f;
    public float flareFadeSpeed = 3f;
    public float haloStrength = 1f;
}

/// <summary>Ambient light, fog, sky and sun of the running host's scene (a fresh clear day at each scene load).</summary>
public static class RenderSettings
{
    private static SceneLook L => RenderWorld.Of(EngineHost.RequireCurrent()).Look;

    /// <summary>Flat ambient light: sets both hemisphere colours; reads the sky colour.</summary>
    public static Color ambientLight
    {
        get => L.ambientSkyColor;
        set
        {
            L.ambientSkyColor = value;
            L.ambientGroundColor = value;
        }
    }

    /// <summary>Ambient light from above.</summary>
    public static Color ambientSkyColor { get => L.ambientSkyColor; set => L.ambientSkyColor = value; }

    /// <summary>Ambient light from below.</summary>
    public static Color ambientGroundColor { get => L.ambientGroundColor; set => L.ambientGroundColor = value; }

    public static float ambientIntensity { get => L.ambientIntensity; set => L.ambientIntensity = Math.Max(0f, value); }

    public static bool fog { get => L.fog; set => L.fog = value; }

    public static Color fogColor { get => L.fogColor; set => L.fogColor = value; }

    public static FogMode fogMode { get => L.fogMode; set => L.fogMode = value; }

    /// <summary>Density per metre of exponential fog.</summary>
    public static float fogDensity { get => L.fogDensity; set => L.fogDensity = Math.Max(0f, value); }

    public static float fogStartDistance { get => L.fogStartDistance; set => L.fogStartDistance = value; }

    public static float fogEndDistance { get => L.fogEndDistance; set => L.fogEndDistance = value; }

    /// <summary>The sky behind everything (day or night preset, or your own colours).</summary>
    public static Sky sky { get => L.sky; set => L.sky = value ?? throw new ArgumentNullException(nameof(value)); }

    /// <summary>The directional light used as the sun; null picks the brightest enabled directional light.</summary>
    public static Light? sun { get => L.sun; set => L.sun = value; }

    public static float flareStrength { get => L.flareStrength; set => L.flareStrength = value; }

    /// <summary>How fast lens flares fade in and out, in full fades per second.</summary>
    public static float flareFadeSpeed { get => L.flareFadeSpeed; set => L.flareFadeSpeed = value; }

    /// <summary>Multiplies the size of lamp glow sprites.</summary>
    public static float haloStrength { get => L.haloStrength; set => L.haloStrength = value; }
}
