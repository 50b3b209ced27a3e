namespace Dravimo.Engine;

/// <summary>
/// Static renderers of one material and layer in one patch of the world, merged into a single mesh of at most
/// <see cref="MaxVertices"/> vertices (16-bit indices). A member that leaves marks the batch for rebuilding.
/// </summary>
public sealed class StaticBatch
{
    /// <summary>Vertices per merged mesh: what 16-bit indices can address.</summary>
    public const int MaxVertices = 65535;

    internal readonly List<Renderer> members = [];
    private readonly List<CombineInstance> parts = [];

    internal StaticBatch(Material material, int layer, string name)
    {
        Material = material;
        Layer = layer;
        Mesh = new Mesh(name);
    }

    public Material Material { get; }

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
        var b = default(Bounds);
        var first = true;
        var kept = 0;
        for (var i = 0; i < members.Count; i++)
        {
            var r = members[i];
            if (r.batch != this || r.DrawMesh is not { } mesh)
                continue;
            members[kept++] = r;
            parts.Add(new CombineInstance(mesh, r.transform.localToWorldMatrix));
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
}
