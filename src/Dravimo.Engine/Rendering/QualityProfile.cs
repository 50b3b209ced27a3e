namespace Dravimo.Engine;

/// <summary>What one quality level ("Low", "Medium", "High") changes in drawing.</summary>
public sealed record QualityProfile
{
    /// <summary>Metres beyond which nothing is drawn (the camera's far plane may be nearer).</summary>
    public required float DrawDistance { get; init; }

    /// <summary>Multiplies particle emission rates and particle limits.</summary>
    public required float ParticleFactor { get; init; }

    /// <summary>Point and spot lights that may shade one draw.</summary>
    public required int MaxLightsPerDraw { get; init; }

    /// <summary>Multiplies the size of lamp glow sprites.</summary>
    public required float GlowScale { get; init; }

    /// <summary>Whether moving objects get a blob shadow on the ground.</summary>
    public required bool BlobShadows { get; init; }

    public required bool LensFlares { get; init; }

    /// <summary>Asks for 4× multisampling, granted only on a hardware renderer; fixed when the window opens.</summary>
    public required bool Msaa { get; init; }

    public static readonly QualityProfile Low = new()
    {
        DrawDistance = 160f, ParticleFactor = 0.35f, MaxLightsPerDraw = 2, GlowScale = 0.6f, BlobShadows = false, LensFlares = false, Msaa = false,
    };

    public static readonly QualityProfile Medium = new()
    {
        DrawDistance = 320f, ParticleFactor = 0.7f, MaxLightsPerDraw = 4, GlowScale = 1f, BlobShadows = true, LensFlares = true, Msaa = false,
    };

    public static readonly QualityProfile High = new()
    {
        DrawDistance = 1000f, ParticleFactor = 1f, MaxLightsPerDraw = 8, GlowScale = 1.15f, BlobShadows = true, LensFlares = true, Msaa = true,
    };

    /// <summary>The profile of level 0..2 (out-of-range levels are clamped).</summary>
    public static QualityProfile For(int level) => QualitySettings.Clamp(level) switch
    {
        0 => Low,
        1 => Medium,
        _ => High,
    };
}
