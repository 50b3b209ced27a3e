namespace Dravimo.Engine;

/// <summary>
/// How a surface looks: its colour (alpha below 1 draws it see-through) and its emission, light the surface
/// gives off by itself (windows at night, lamp heads, sirens). Shared by reference between renderers;
/// <see cref="Renderer.material"/> hands out a renderer's own copy. Main thread only.
/// </summary>
public sealed class Material
{
    private Color colorValue;
    private Color emissionValue = Color.black;
    private bool doubleSidedValue;

    public Material(Color color, string name = "Material")
    {
        colorValue = color;
        this.name = name;
    }

    public Material(string name = "Material") : this(Color.white, name) { }

    /// <summary>A copy of <paramref name="source"/> with " (Instance)" added to its name.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name + " (Instance)";
        colorValue = source.colorValue;
        emissionValue = source.emissionValue;
        doubleSidedValue = source.doubleSidedValue;
    }

    public string name { get; set; }

    /// <summary>Increments whenever the colour, emission or sidedness changes (static batches that baked it rebuild).</summary>
    public int Version { get; private set; }

    /// <summary>Surface colour, sRGB 0..1; an alpha below 1 makes the material transparent.</summary>
    public Color color
    {
        get => colorValue;
        set
        {
            if (colorValue == value)
                return;
            colorValue = value;
            Version++;
        }
    }

    /// <summary>Emitted light added on top of the lit colour (black: none). Components may exceed 1 for a bright glow.</summary>
    public Color emission
    {
        get => emissionValue;
        set
        {
            if (emissionValue == value)
                return;
            emissionValue = value;
            Version++;
        }
    }

    /// <summary>Draws both sides of each face (signs, leaves); off by default.</summary>
    public bool doubleSided
    {
        get => doubleSidedValue;
        set
        {
            if (doubleSidedValue == value)
                return;
            doubleSidedValue = value;
            Version++;
        }
    }

    /// <summary>Opaque, one-sided and not glowing: its colour can be baked into merged geometry.</summary>
    public bool isPlain => !isTransparent && !doubleSidedValue && emissionValue.r <= 0f && emissionValue.g <= 0f && emissionValue.b <= 0f;

    public bool isTransparent => color.a < 0.999f;

    /// <summary>Sets "_Color" or "_EmissionColor"; any other name is a programming error.</summary>
    public void SetColor(string propertyName, Color value)
    {
        switch (propertyName)
        {
            case "_Color":
                color = value;
                break;
            case "_EmissionColor":
                emission = value;
                break;
            default:
                throw new ArgumentException($"Material '{name}' has no colour property '{propertyName}'; it has _Color and _EmissionColor.", nameof(propertyName));
        }
    }

    public Color GetColor(string propertyName) => propertyName switch
    {
        "_Color" => color,
        "_EmissionColor" => emission,
        _ => throw new ArgumentException($"Material '{name}' has no colour property '{propertyName}'; it has _Color and _EmissionColor.", nameof(propertyName)),
    };

    public override string ToString() => name;
}
