using System.Numerics;

namespace Dravimo.Engine;

public sealed partial class Mesh
{
    /// <summary>A box of full size <paramref name="size"/> centred on the origin (24 vertices, flat faces).</summary>
    public static Mesh CreateBox(Vector3 size)
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, size);
        return b.ToMesh("Box");
    }

    /// <summary>A box without its bottom face (20 vertices), for scenery that stands on the ground or on other things.</summary>
    public static Mesh CreateBlock(Vector3 size)
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, size, Quaternion.Identity, bottom: false);
        return b.ToMesh("Block");
    }

    /// <summary>A unit cube (1 m sides) centred on the origin.</summary>
    public static Mesh CreateBox() => CreateBox(Vector3.One);

    /// <summary>A cylinder along y, centred on the origin; without <paramref name="caps"/> its ends are left open.</summary>
    public static Mesh CreateCylinder(float radius = 0.5f, float height = 2f, int segments = 16, bool caps = true)
    {
        var b = new MeshBuilder();
        b.AddFrustum(Vector3.Zero, radius, radius, height, segments, caps);
        return b.ToMesh(caps ? "Cylinder" : "Open Cylinder");
    }

    /// <summary>A cone along y with its base at −height/2 and its tip at +height/2.</summary>
    public static Mesh CreateCone(float radius = 0.5f, float height = 1f, int segments = 16)
    {
        var b = new MeshBuilder();
        b.AddFrustum(Vector3.Zero, radius, 0f, height, segments);
        return b.ToMesh("Cone");
    }

    /// <summary>A sphere centred on the origin.</summary>
    public static Mesh CreateSphere(float radius = 0.5f, int segments = 16, int rings = 10)
    {
        var b = new MeshBuilder();
        b.AddSphere(Vector3.Zero, radius, segments, rings);
        return b.ToMesh("Sphere");
    }

    /// <summary>
    /// The upper half of the sphere <see cref="CreateSphere"/> makes with the same <paramref name="segments"/> and
    /// <paramref name="rings"/> (an even count: the equator is a ring), open at the equator: a mound sunk into
    /// the ground at least to its middle, whose lower half would never show.
    /// </summary>
    public static Mesh CreateDome(float radius = 0.5f, int segments = 16, int rings = 10)
    {
        var b = new MeshBuilder();
        b.AddSphere(Vector3.Zero, radius, segments, rings, Math.Max(1, rings / 2));
        return b.ToMesh("Dome");
    }

    /// <summary>A flat grid in the xz plane facing up, centred on the origin.</summary>
    public static Mesh CreatePlane(float width = 10f, float depth = 10f, int cells = 1)
    {
        var b = new MeshBuilder();
        b.AddPlane(Vector3.Zero, width, depth, cells);
        return b.ToMesh("Plane");
    }

    /// <summary>A one-sided 1 × 1 m square in the xy plane facing −z (towards a camera that looks along +z).</summary>
    public static Mesh CreateQuad()
    {
        var b = new MeshBuilder();
        b.AddQuad(new Vector3(-0.5f, -0.5f, 0f), new Vector3(0.5f, -0.5f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f), -Vector3.UnitZ);
        return b.ToMesh("Quad");
    }

    /// <summary>A wedge centred on its bounding box: the slope rises along +z.</summary>
    public static Mesh CreateRamp(float width = 4f, float height = 1f, float length = 6f)
    {
        var b = new MeshBuilder();
        b.AddRamp(Vector3.Zero, width, height, length);
        return b.ToMesh("Ramp");
    }
}
