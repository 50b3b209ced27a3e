namespace Dravimo.Engine;

/// <summary>The project's tag list and named layers. Layer 0 is "Default", 2 "Ignore Raycast", 5 "UI".</summary>
public sealed class ProjectSettings
{
    private readonly HashSet<string> tags = new(StringComparer.Ordinal)
    {
        Tags.Untagged, "Respawn", "Finish", "EditorOnly", Tags.MainCamera, Tags.Player, "GameController",
    };

    private readonly string[] layers = new string[32];

    public ProjectSettings()
    {
        layers[0] = "Default";
        layers[1] = "TransparentFX";
        layers[2] = "Ignore Raycast";
        layers[4] = "Water";
        layers[5] = "UI";
    }

    public IReadOnlyCollection<string> TagNames => tags;

    public ProjectSettings AddTags(params string[] names)
    {
        foreach (var n in names)
        {
            if (string.IsNullOrWhiteSpace(n))
                throw new ArgumentException("A tag needs a name.");
            tags.Add(n);
        }
        return this;
    }

    /// <summary>Names a user layer (3, or 6..31).</summary>
    public ProjectSettings SetLayer(int index, string name)
    {
        if (index is < 0 or > 31)
            throw new ArgumentOutOfRangeException(nameof(index), index, "A layer is a number from 0 to 31.");
        for (var i = 0; i < 32; i++)
        {
            if (i != index && layers[i] == name)
                throw new ArgumentException($"Layer name '{name}' is already used by layer {i}.");
        }
        layers[index] = name;
        return this;
    }

    public bool HasTag(string name) => tags.Contains(name);

    /// <summary>Returns the tag when it is defined; otherwise throws with the list of defined tags.</summary>
    public string RequireTag(string name)
    {
        if (name is null || !tags.Contains(name))
            throw new ArgumentException($"Tag '{name}' is not defined. Defined tags: {string.Join(", ", tags.Order(StringComparer.Ordinal))}.");
        return name;
    }

    public int NameToLayer(string name) => Array.IndexOf(layers, name);

    public string LayerToName(int layer) => layer is >= 0 and < 32 ? layers[layer] ?? "" : "";
}

/// <summary>Built-in tag names.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string MainCamera = "MainCamera";
    public const string Player = "Player";

    /// <summary>Whether the running host's project defines this tag.</summary>
    public static bool IsDefined(string name) => EngineHost.RequireCurrent().Project.HasTag(name);
}

/// <summary>A set of layers as a bit mask.</summary>
public readonly record struct LayerMask(int value)
{
    /// <summary>Every layer but "Ignore Raycast": the default mask of physics queries.</summary>
    public static readonly LayerMask DefaultRaycastLayers = new(~(1 << 2));

    public static readonly LayerMask Everything = new(~0);

    public static implicit operator int(LayerMask m) => m.value;

    public static implicit operator LayerMask(int v) => new(v);

    public bool Contains(int layer) => (value & (1 << layer)) != 0;

    public static int NameToLayer(string name) => EngineHost.RequireCurrent().Project.NameToLayer(name);

    public static string LayerToName(int layer) => EngineHost.RequireCurrent().Project.LayerToName(layer);

    /// <summary>The mask of the named layers; unknown names are ignored.</summary>
    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var l = NameToLayer(n);
            if (l >= 0)
                mask |= 1 << l;
        }
        return mask;
    }
}
