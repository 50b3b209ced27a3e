namespace Dravimo.Engine;

/// <summary>
/// Static renderers of one layer in one patch of the world, merged into a single mesh of at most
/// <see cref="MaxVertices"/> vertices (16-bit indices): either all of one glowing, see-through-free material, or
/// (a plain batch) every plain material at once with each member's colour baked into the vertex colours.
/// A member that leaves marks the batch for rebuilding.
/// </summary>
public sealed class StaticBatch
{
    /// <summary>Vertices per merged mesh: what 16-bit indices can address.</summary>
    public const int MaxVertices = 65535;

    internal readonly List<Renderer> members = [];
    internal readonly List<(Material material, int version)> baked = [];
    private readonly List<CombineInstance> parts = [];

    internal StaticBatch(Material material, bool plain, int layer, string name)
    {
        Material = material;
        IsPlain = plain;
        Layer = layer;
        Mesh = new Mesh(name);
    }

    /// <summary>The material to draw with (white for a plain batch: the colours are in the vertices).</summary>
    public Material Material { get; }

    /// <summary>Whether members' material colours are baked into the vertices.</summary>
    public bool IsPlain { get; }

    public int Layer { get; }

    /// <summary>The merged geometry in world space.</summary>
    public Mesh Mesh { get; }

    /// <summary>World box around every member.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Members still drawn by this batch.</summary>
    public int MemberCount { get; private set; }

    internal bool Dirty { get; private set; }

    internal void Add(Renderer r)
    {
        members.Add(r);
        r.batch = this;
        r.batchedTransformVersion = r.transform.Version;
        Dirty = true;
    }

    internal void Remove(Renderer r)
    {
        if (r.batch != this)
            return;
        r.batch = null;
        Dirty = true;
    }

    /// <summary>Merges the current members' meshes again.</summary>
    internal void Rebuild()
    {
        parts.Clear();
        baked.Clear();
        var b = default(Bounds);
        var first = true;
        var kept = 0;
        for (var i = 0; i < members.Count; i++)
        {
            var r = members[i];
            if (r.batch != this || r.DrawMesh is not { } mesh)
                continue;
            members[kept++] = r;
            var tint = Color.white;
            if (IsPlain && r.sharedMaterial is { } m)
            {
                tint = m.color;
                if (!baked.Exists(x => x.material == m))
                    baked.Add((m, m.Version));
            }
            parts.Add(new CombineInstance(mesh, r.transform.localToWorldMatrix, tint));
            var rb = r.bounds;
            if (first)
                b = rb;
            else
                b.Encapsulate(rb);
            first = false;
        }
        members.RemoveRange(kept, members.Count - kept);
        var merged = Mesh.Combine(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(parts));
        Mesh.TakeGeometry(merged);
        parts.Clear();
        Bounds = b;
        MemberCount = kept;
        Dirty = false;
    }

    /// <summary>Whether a material baked into this plain batch has changed since.</summary>
    internal bool BakedMaterialChanged()
    {
        for (var i = 0; i < baked.Count; i++)
        {
            if (baked[i].material.Version != baked[i].version)
                return true;
        }
        return false;
    }
}
