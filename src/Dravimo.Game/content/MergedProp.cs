using System.Numerics;
using Dravimo.Engine;

namespace Dravimo.Game.Content;

/// <summary>
/// Collects primitive pieces of one prop (a road segment, a traffic car body) and turns them into one mesh per
/// material under a root object, so a moving prop costs a handful of draw calls instead of one per piece.
/// </summary>
public sealed class MergedProp
{
    private static readonly Mesh UnitBox = Mesh.CreateBox();
    private static readonly Mesh UnitCylinder = Mesh.CreateCylinder(0.5f, 1f, 14);
    private static readonly Mesh UnitSphere = Mesh.CreateSphere(0.5f, 12, 8);
    private static readonly Mesh UnitCone = Mesh.CreateCone(0.5f, 1f, 12);
    private static readonly Mesh UnitDome = Mesh.CreateDome(0.5f, 12, 8);
    private static readonly Mesh UnitTrunk = Mesh.CreateCylinder(0.5f, 1f, 14, caps: false);

    // The round pieces in fewer facets, for the far form of a prop (see Build's farFrom).
    private static readonly Mesh FarCylinder = Mesh.CreateCylinder(0.5f, 1f, 8);
    private static readonly Mesh FarSphere = Mesh.CreateSphere(0.5f, 8, 6);
    private static readonly Mesh FarCone = Mesh.CreateCone(0.5f, 1f, 8);
    private static readonly Mesh FarTrunk = Mesh.CreateCylinder(0.5f, 1f, 8, caps: false);

    // The top face of the unit box alone: a paint line or a shoulder a centimetre thick seen from afar.
    private static readonly Mesh UnitBoxTop = BoxTop();

    /// <summary>
    /// Metres a round piece may measure across and still be drawn in fewer facets in a far form: a 6 m tree
    /// crown a hundred metres off spans under 40 pixels, where eight facets round it to within a pixel.
    /// </summary>
    private const float FarPieceSize = 6f;

    /// <summary>
    /// Metres an upright box may measure in height and be drawn as its top face alone in a far form: the sides of a
    /// centimetre-thick paint line twenty metres off are a fifth of a pixel tall, and its bottom lies on the road.
    /// </summary>
    private const float FarFlatHeight = 0.02f;

    private readonly Dictionary<Material, List<CombineInstance>> parts = [];
    private readonly List<Material> order = [];

    public void Box(Vector3 center, Vector3 size, Material material, float yaw = 0f)
        => Add(UnitBox, Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(yaw * Mathf.Deg2Rad) * Matrix4x4.CreateTranslation(center), material);

    /// <summary>An upright cylinder of <paramref name="diameter"/> and <paramref name="height"/> centred at <paramref name="center"/>.</summary>
    public void Cylinder(Vector3 center, float diameter, float height, Material material)
        => Add(UnitCylinder, Matrix4x4.CreateScale(diameter, height, diameter) * Matrix4x4.CreateTranslation(center), material);

    /// <summary>A cylinder lying along x (a wheel, a log).</summary>
    public void CylinderAlongX(Vector3 center, float diameter, float width, Material material)
        => Add(UnitCylinder, Matrix4x4.CreateScale(diameter, width, diameter) * Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(center), material);

    public void Sphere(Vector3 center, Vector3 size, Material material)
        => Add(UnitSphere, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(center), material);

    /// <summary>
    /// The upper half of the ellipsoid <see cref="Sphere"/> would add, open at its equator: a hill sunk into the
    /// ground at least to its middle, whose lower half is never seen.
    /// </summary>
    public void Dome(Vector3 center, Vector3 size, Material material)
        => Add(UnitDome, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(center), material);

    /// <summary>
    /// An upright cylinder without its end discs: a tree trunk that stands on the ground and ends inside its crown,
    /// so neither end is ever seen.
    /// </summary>
    public void Trunk(Vector3 center, float diameter, float height, Material material)
        => Add(UnitTrunk, Matrix4x4.CreateScale(diameter, height, diameter) * Matrix4x4.CreateTranslation(center), material);

    public void Cone(Vector3 center, float diameter, float height, Material material)
        => Add(UnitCone, Matrix4x4.CreateScale(diameter, height, diameter) * Matrix4x4.CreateTranslation(center), material);

    public void Add(Mesh mesh, Matrix4x4 placement, Material material)
    {
        if (!parts.TryGetValue(material, out var list))
        {
            list = [];
            parts[material] = list;
            order.Add(material);
        }
        list.Add(new CombineInstance(mesh, placement));
    }

    /// <summary>
    /// Creates the prop's renderers under <paramref name="root"/>: every plain material is baked into the vertex
    /// colours of one painted mesh (one draw call), while materials that glow or change at run time
    /// (<paramref name="keepSeparate"/>, or any with emission) keep a mesh of their own.
    /// </summary>
    /// <remarks>
    /// With a finite <paramref name="farFrom"/>, a renderer with small round or flat pieces also gets a far form
    /// (<see cref="Renderer.farMesh"/>) that cameras at least that many metres away draw: the same pieces with the
    /// cylinders, spheres and cones under <see cref="FarPieceSize"/> in fewer facets, and upright boxes no taller than
    /// <see cref="FarFlatHeight"/> as their top faces.
    /// </remarks>
    public List<MeshRenderer> Build(Transform root, int layer = 0, Func<Material, bool>? keepSeparate = null, float farFrom = float.PositiveInfinity)
    {
        var made = new List<MeshRenderer>(order.Count);
        var painted = Painted(keepSeparate);
        if (painted.Count > 0)
            made.Add(Renderer(root, layer, "Painted", System.Runtime.InteropServices.CollectionsMarshal.AsSpan(painted), PaintedMaterial, farFrom));
        foreach (var material in order)
        {
            if (material.emission == Color.black && keepSeparate?.Invoke(material) != true)
                continue;
            var list = parts[material];
            made.Add(Renderer(root, layer, material.name, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list), material, farFrom));
        }
        parts.Clear();
        order.Clear();
        return made;
    }

    /// <summary>The plain pieces with their materials' colours, as the painted mesh bakes them.</summary>
    private List<CombineInstance> Painted(Func<Material, bool>? keepSeparate)
    {
        var painted = new List<CombineInstance>();
        foreach (var material in order)
        {
            if (material.emission != Color.black || keepSeparate?.Invoke(material) == true)
                continue;
            foreach (var part in parts[material])
                painted.Add(new CombineInstance(part.mesh, part.transform, material.color));
        }
        return painted;
    }

    /// <summary>Adds the plain pieces of <paramref name="other"/>, moved by <paramref name="placement"/> (a wheel into its car's far form).</summary>
    public void AddPainted(MergedProp other, Matrix4x4 placement)
    {
        foreach (var material in other.order)
        {
            if (material.emission != Color.black)
                continue;
            foreach (var part in other.parts[material])
                Add(part.mesh, part.transform * placement, material);
        }
    }

    /// <summary>The far form of the painted mesh <see cref="Build"/> would make, without building anything.</summary>
    public Mesh FarPaintedMesh(string name)
    {
        var painted = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Painted(null));
        return Mesh.Combine(FarPieces(painted) ?? painted.ToArray(), name);
    }

    /// <summary>White, so the baked vertex colours show as they are.</summary>
    private static readonly Material PaintedMaterial = new(Color.white, "Painted");

    private static MeshRenderer Renderer(Transform root, int layer, string name, ReadOnlySpan<CombineInstance> pieces, Material material, float farFrom)
    {
        var child = new GameObject(name) { layer = layer };
        child.transform.SetParent(root, false);
        var r = child.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Combine(pieces, root.name + " " + name);
        r.sharedMaterial = material;
        if (float.IsFinite(farFrom) && FarPieces(pieces) is { } far)
        {
            r.farMesh = Mesh.Combine(far, root.name + " " + name + " Far");
            r.farMeshDistance = farFrom;
        }
        return r;
    }

    /// <summary>The pieces with every small round one in fewer facets and every flat box as its top, or null when there is none.</summary>
    internal static CombineInstance[]? FarPieces(ReadOnlySpan<CombineInstance> pieces)
    {
        CombineInstance[]? far = null;
        for (var i = 0; i < pieces.Length; i++)
        {
            var piece = pieces[i];
            var coarse = piece.mesh == UnitCylinder ? FarCylinder : piece.mesh == UnitSphere ? FarSphere : piece.mesh == UnitCone ? FarCone
                : piece.mesh == UnitTrunk ? FarTrunk : null;
            if (piece.mesh == UnitBox ? !IsFlat(piece.transform) : coarse is null || MaxScale(piece.transform) > FarPieceSize)
                continue;
            coarse ??= UnitBoxTop;
            far ??= pieces.ToArray();
            far[i] = new CombineInstance(coarse, piece.transform, piece.tint);
        }
        return far;
    }

    /// <summary>Whether the unit box placed by <paramref name="m"/> stands upright (turned about y at most) and is flat.</summary>
    private static bool IsFlat(in Matrix4x4 m)
        => MathF.Abs(m.M21) < 1e-6f && MathF.Abs(m.M23) < 1e-6f && m.M22 > 0f && m.M22 <= FarFlatHeight && MathF.Abs(m.M12) < 1e-6f && MathF.Abs(m.M32) < 1e-6f;

    private static Mesh BoxTop()
    {
        var b = new MeshBuilder();
        b.AddQuad(new Vector3(-0.5f, 0.5f, -0.5f), new Vector3(-0.5f, 0.5f, 0.5f), new Vector3(0.5f, 0.5f, 0.5f), new Vector3(0.5f, 0.5f, -0.5f), Vector3.UnitY);
        return b.ToMesh("Box Top");
    }

    private static float MaxScale(in Matrix4x4 m)
        => MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
}
