/*
 * Checks the mesh builders, merging and input validation by measuring the geometry rather than
 * comparing stored vertex lists. SignedVolume and the cross product of two triangle edges reveal
 * the winding, while Faces turns a mesh into a set of triangles so that two meshes can be compared
 * whatever their vertex order. Expected sizes come from plain formulas, with a tolerance where
 * flat facets stand in for a curve.
 */
using System.Numerics;

namespace Dravimo.Engine.Tests.Rendering;

public sealed class MeshTests
{
    /// <summary>Signed volume by the divergence theorem: positive when every face is wound outwards.</summary>
    private static float SignedVolume(Mesh m)
    {
        var p = m.Positions;
        var t = m.Indices;
        var v = 0f;
        // Each triangle spans a tetrahedron with the origin, of volume a · (b × c) / 6. The parts
        // outside a closed mesh cancel, so its position does not matter; an inward winding makes
        // the sum negative.
        for (var i = 0; i < t.Length; i += 3)
            v += Vector3.Dot(p[t[i]], Vector3.Cross(p[t[i + 1]], p[t[i + 2]])) / 6f;
        return v;
    }

    /// <summary>
    /// Name, builder and exact volume. The ramp is half its box: 4 × 1 × 6 / 2 = 12.
    /// </summary>
    public static TheoryData<string, Func<Mesh>, float> ClosedShapes => new()
    {
        { "box", () => Mesh.CreateBox(new Vector3(2f, 3f, 4f)), 24f },
        { "cylinder", () => Mesh.CreateCylinder(0.5f, 2f, 64), MathF.PI * 0.25f * 2f },
        { "cone", () => Mesh.CreateCone(0.5f, 1f, 64), MathF.PI * 0.25f / 3f },
        { "sphere", () => Mesh.CreateSphere(0.5f, 48, 32), 4f / 3f * MathF.PI * 0.125f },
        { "ramp", () => Mesh.CreateRamp(4f, 1f, 6f), 12f },
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void ClosedBuildersAreWoundOutwardsWithTheRightVolume(string name, Func<Mesh> build, float volume)
    {
        var mesh = build();
        // Round shapes are built from flat facets and enclose slightly less than the formula says,
        // hence the 2 % margin. The sign is checked too, since a mesh wound inwards gives a
        // negative volume.
        Assert.Equal(volume, SignedVolume(mesh), volume * 0.02f);
        var p = mesh.Positions;
        var n = mesh.Normals;
        var t = mesh.Indices;
        for (var i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(p[t[i + 1]] - p[t[i]], p[t[i + 2]] - p[t[i]]);
            // A triangle with no area has no direction to test; the cross product's length is
            // twice the area.
            if (face.LengthSquared() < 1e-12f)
                continue;
            // Corner normals may be smoothed and differ from the face's own, so only the side they
            // point to is compared.
            var normal = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            Assert.True(Vector3.Dot(face, normal) > 0f, $"{name}: triangle {i / 3} faces against its normals");
        }
    }

    /// <summary>The triangles of <paramref name="m"/> as corner positions, each rotated to start at its smallest corner.</summary>
    private static HashSet<(Vector3, Vector3, Vector3)> Faces(Mesh m)
    {
        var p = m.Positions;
        var t = m.Indices;
        var faces = new HashSet<(Vector3, Vector3, Vector3)>();
        // Orders corners by X, then Y, then Z for the small shapes used here; it only has to give
        // the same starting corner in both meshes.
        static float Key(Vector3 v) => v.X * 1e4f + v.Y * 1e2f + v.Z;
        for (var i = 0; i < t.Length; i += 3)
        {
            Vector3 a = p[t[i]], b = p[t[i + 1]], c = p[t[i + 2]];
            // Rotating keeps the cyclic order, so a triangle wound the other way stays a different
            // entry. Two turns at most bring the smallest corner to the front.
            while (Key(a) > Key(b) || Key(a) > Key(c))
                (a, b, c) = (b, c, a);
            faces.Add((a, b, c));
        }
        return faces;
    }

    [Fact]
    public void TheDomeAndTheOpenCylinderAreTheFacesOfTheClosedShapesThatTheyKeep()
    {
        // The dome is the sphere's upper half: the same faces, none below the equator, wound the same way.
        var sphere = Faces(Mesh.CreateSphere(0.5f, 12, 8));
        var dome = Mesh.CreateDome(0.5f, 12, 8);
        var domeFaces = Faces(dome);
        Assert.Equal(sphere.Count / 2, domeFaces.Count);
        // Corners are compared exactly, so both builders must compute identical positions, not
        // merely close ones.
        Assert.Subset(sphere, domeFaces);
        Assert.All(dome.Positions.ToArray(), v => Assert.True(v.Y > -1e-5f));
        Assert.Equal(0f, dome.bounds.min.Y, 5);
        Assert.Equal(0.5f, dome.bounds.max.Y, 5);

        // The open cylinder is the closed one's sides without its two end discs.
        var closed = Faces(Mesh.CreateCylinder(0.5f, 1f, 14));
        var open = Mesh.CreateCylinder(0.5f, 1f, 14, caps: false);
        var openFaces = Faces(open);
        // Fourteen sides of two triangles each; the closed shape adds 14 triangles for each end
        // disc.
        Assert.Equal(28, openFaces.Count);
        Assert.Equal(closed.Count - 2 * 14, openFaces.Count);
        Assert.Subset(closed, openFaces);
        Assert.All(open.Normals.ToArray(), n => Assert.Equal(0f, n.Y, 5));
    }

    [Fact]
    public void OpenBuildersFaceTheirDocumentedWayAndBoundsFitTheVertices()
    {
        var plane = Mesh.CreatePlane(10f, 6f, 3);
        // Three cells along each side: 3 × 3 × 2 triangles.
        Assert.Equal(18, plane.triangleCount);
        Assert.All(plane.Normals.ToArray(), n => Assert.Equal(Vector3.UnitY, n));
        var p = plane.Positions;
        var t = plane.Indices;
        for (var i = 0; i < t.Length; i += 3)
            Assert.True(Vector3.Cross(p[t[i + 1]] - p[t[i]], p[t[i + 2]] - p[t[i]]).Y > 0f);
        Assert.Equal(new Vector3(10f, 0f, 6f), plane.bounds.size);

        var quad = Mesh.CreateQuad();
        var qp = quad.Positions;
        var qt = quad.Indices;
        Assert.True(Vector3.Cross(qp[qt[1]] - qp[qt[0]], qp[qt[2]] - qp[qt[0]]).Z < 0f, "a quad faces −z");
        Assert.Equal(20, Mesh.CreateBlock(Vector3.One).vertexCount);
    }

    [Fact]
    public void CombineMovesGeometryAndKeepsMirroredPartsOutward()
    {
        var box = Mesh.CreateBox();
        // Row-vector order, applied left to right: stretch along X, turn a quarter about Y so the
        // long side lies along Z, then move.
        var placed = Matrix4x4.CreateScale(2f, 1f, 1f) * Matrix4x4.CreateFromYawPitchRoll(MathF.PI / 2f, 0f, 0f) * Matrix4x4.CreateTranslation(10f, 0f, 0f);
        var mirrored = Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(-10f, 0f, 0f);
        CombineInstance[] parts = [new(box, placed, Color.red), new(box, mirrored)];
        var merged = Mesh.Combine(parts);

        Assert.Equal(48, merged.vertexCount);
        // The stretched box holds 2 and the mirrored one 1. Mirroring reverses the winding, so
        // without a flip in Combine the second would count as -1 and the sum would be 1.
        Assert.Equal(3f, SignedVolume(merged), 3);
        Assert.Equal(new Vector3(-10.5f, -0.5f, -1f), merged.bounds.min);
        Assert.Equal(new Vector3(10.5f, 0.5f, 1f), merged.bounds.max);
        Assert.Equal(Color.red, merged.Colors[0]);
        // Each box brings 24 vertices, so 30 falls in the second part, which was given no colour
        // and reads as white.
        Assert.Equal(Color.white, merged.Colors[30]);
        foreach (var n in merged.Normals)
            Assert.Equal(1f, n.Length(), 4);
    }

    [Fact]
    public void BadGeometryIsRefusedWithTheMeshName()
    {
        var mesh = new Mesh("Sign") { vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        // Index 3 is one past the last of the three vertices. The next two cases are a count that
        // is not a multiple of three and one normal for three vertices.
        var e = Assert.Throws<ArgumentException>(() => mesh.triangles = [0, 1, 3]);
        Assert.Contains("Sign", e.Message);
        Assert.Throws<ArgumentException>(() => mesh.triangles = [0, 1]);
        Assert.Throws<ArgumentException>(() => mesh.normals = [Vector3.UnitY]);
        var before = mesh.Version;
        mesh.triangles = [0, 1, 2];
        mesh.RecalculateNormals();
        Assert.True(mesh.Version > before);
        Assert.Equal(Vector3.UnitZ, mesh.Normals[0]);
    }
}
