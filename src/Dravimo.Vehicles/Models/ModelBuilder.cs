using System.Numerics;
using Dravimo.Engine;

namespace Dravimo.Vehicles;

/// <summary>
/// Puts a vehicle's looks together from primitives: boxes, cylinders, spheres and cones, each with its own
/// colour baked into the vertices, merged into one mesh per part so a whole body is a single draw.
/// Positions are in the part's local space (metres: x right, y up, z forward).
/// </summary>
public sealed class ModelBuilder
{
    private readonly Material paint = new(Color.white, "Vehicle Paint");
    private readonly List<CombineInstance> parts = new(64);
    private readonly Mesh box = Mesh.CreateBox(Vector3.One);
    private readonly Mesh cylinder = Mesh.CreateCylinder(0.5f, 1f, 18);
    private readonly Mesh sphere = Mesh.CreateSphere(0.5f, 16, 10);
    private readonly Mesh cone = Mesh.CreateCone(0.5f, 1f, 16);

    /// <summary>The white material the builder's meshes are drawn with (their colours are in the vertices).</summary>
    public Material Paint => paint;

    /// <summary>Number of primitives added since the last build.</summary>
    public int Count => parts.Count;

    /// <summary>A box of full size <paramref name="size"/> centred at <paramref name="center"/>.</summary>
    public ModelBuilder Box(Vector3 center, Vector3 size, Color color, Quaternion? rotation = null)
        => Add(box, center, size, rotation ?? Quaternion.Identity, color);

    /// <summary>A box turned by Euler angles (degrees).</summary>
    public ModelBuilder Box(Vector3 center, Vector3 size, Color color, float pitch, float yaw = 0f, float roll = 0f)
        => Add(box, center, size, Quaternion.Euler(pitch, yaw, roll), color);

    /// <summary>A cylinder of <paramref name="radius"/> and <paramref name="length"/> along <paramref name="axis"/>.</summary>
    public ModelBuilder Cylinder(Vector3 center, float radius, float length, Vector3 axis, Color color)
        => Add(cylinder, center, new Vector3(radius * 2f, length, radius * 2f), AlongAxis(axis), color);

    /// <summary>A cone from a base of <paramref name="radius"/> to its tip, pointing along <paramref name="axis"/>.</summary>
    public ModelBuilder Cone(Vector3 center, float radius, float length, Vector3 axis, Color color)
        => Add(cone, center, new Vector3(radius * 2f, length, radius * 2f), AlongAxis(axis), color);

    /// <summary>A sphere (or, with a non-uniform <paramref name="size"/>, an ellipsoid).</summary>
    public ModelBuilder Sphere(Vector3 center, Vector3 size, Color color)
        => Add(sphere, center, size, Quaternion.Identity, color);

    private ModelBuilder Add(Mesh mesh, Vector3 center, Vector3 size, Quaternion rotation, Color color)
    {
        var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center);
        parts.Add(new CombineInstance(mesh, m, color));
        return this;
    }

    private static Quaternion AlongAxis(Vector3 axis)
        => axis.LengthSquared() < 1e-8f ? Quaternion.Identity : QuaternionExtensions.FromToRotation(Vector3.UnitY, Vector3.Normalize(axis));

    /// <summary>Merges what was added into one mesh and starts again empty.</summary>
    public Mesh Build(string name)
    {
        var mesh = Mesh.Combine(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(parts), name);
        parts.Clear();
        return mesh;
    }

    /// <summary>Builds the mesh onto a new child of <paramref name="parent"/> named <paramref name="name"/>, at <paramref name="localPosition"/>.</summary>
    public MeshRenderer BuildOnto(Transform parent, string name, Vector3 localPosition = default, Material? material = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Build(name);
        r.sharedMaterial = material ?? paint;
        return r;
    }

    /// <summary>Builds the mesh onto an existing object.</summary>
    public MeshRenderer BuildOnto(GameObject go, Material? material = null)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Build(go.name);
        r.sharedMaterial = material ?? paint;
        return r;
    }
}
