using System.Numerics;

namespace Dravimo.Engine;

/// <summary>
/// Accumulates flat- or smooth-shaded geometry and produces a <see cref="Mesh"/>. Faces are given with an
/// outward normal and are wound to match it, so a shape built from them is never inside-out.
/// Not thread-safe; reuse one builder with <see cref="Clear"/>.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new(256);
    private readonly List<Vector3> normals = new(256);
    private readonly List<Color> colors = new(256);
    private readonly List<int> indices = new(512);

    /// <summary>Vertex colour of the faces added next (multiplied with the material colour).</summary>
    public Color Tint { get; set; } = Color.white;

    public int VertexCount => positions.Count;

    public void Clear()
    {
        positions.Clear();
        normals.Clear();
        colors.Clear();
        indices.Clear();
        Tint = Color.white;
    }

    /// <summary>Adds a vertex and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal)
    {
        positions.Add(position);
        normals.Add(normal);
        colors.Add(Tint);
        return positions.Count - 1;
    }

    /// <summary>Adds a triangle of existing vertices, wound so that its face normal agrees with <paramref name="outward"/>.</summary>
    public void AddTriangle(int a, int b, int c, Vector3 outward)
    {
        var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (Vector3.Dot(face, outward) < 0f)
            (b, c) = (c, b);
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>Adds a flat triangle.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal)
    {
        var n = Vector3.Normalize(normal);
        var i = AddVertex(a, n);
        AddVertex(b, n);
        AddVertex(c, n);
        AddTriangle(i, i + 1, i + 2, n);
    }

    /// <summary>Adds a flat quad with corners in order around its edge.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
    {
        var n = Vector3.Normalize(normal);
        var i = AddVertex(a, n);
        AddVertex(b, n);
        AddVertex(c, n);
        AddVertex(d, n);
        AddTriangle(i, i + 1, i + 2, n);
        AddTriangle(i, i + 2, i + 3, n);
    }

    /// <summary>Adds a box of full size <paramref name="size"/> around <paramref name="center"/>, rotated by <paramref name="rotation"/>.</summary>
    public void AddBox(Vector3 center, Vector3 size, Quaternion rotation) => AddBox(center, size, rotation, true);

    /// <summary>Adds a box; without <paramref name="bottom"/> its −y face is left out (scenery that stands on something).</summary>
    public void AddBox(Vector3 center, Vector3 size, Quaternion rotation, bool bottom)
    {
        var h = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        for (var axis = 0; axis < 3; axis++)
        {
            var u = axes[(axis + 1) % 3];
            var v = axes[(axis + 2) % 3];
            var hn = h[axis];
            var hu = h[(axis + 1) % 3];
            var hv = h[(axis + 2) % 3];
            for (var side = -1; side <= 1; side += 2)
            {
                if (!bottom && axis == 1 && side < 0)
                    continue;
                var n = axes[axis] * side;
                var c = n * hn;
                Vector3 P(float su, float sv) => center + Vector3.Transform(c + u * (su * hu) + v * (sv * hv), rotation);
                AddQuad(P(-1, -1), P(1, -1), P(1, 1), P(-1, 1), Vector3.Transform(n, rotation));
            }
        }
    }

    public void AddBox(Vector3 center, Vector3 size) => AddBox(center, size, Quaternion.Identity);

    /// <summary>
    /// Adds a frustum along y from −height/2 to +height/2 (a cylinder when the radii match, a cone when the top
    /// radius is 0) with smooth sides and flat caps.
    /// </summary>
    public void AddFrustum(Vector3 center, float bottomRadius, float topRadius, float height, int segments, bool caps = true)
    {
        segments = Math.Max(3, segments);
        var hy = height * 0.5f;
        var slope = bottomRadius - topRadius;
        for (var i = 0; i < segments; i++)
        {
            var a0 = i * MathF.Tau / segments;
            var a1 = (i + 1) * MathF.Tau / segments;
            Vector3 Dir(float a) => new(MathF.Cos(a), 0f, MathF.Sin(a));
            Vector3 N(float a) => Vector3.Normalize(Dir(a) * height + new Vector3(0f, slope, 0f));
            var mid = (a0 + a1) * 0.5f;
            var b0 = AddVertex(center + Dir(a0) * bottomRadius - new Vector3(0, hy, 0), N(a0));
            var b1 = AddVertex(center + Dir(a1) * bottomRadius - new Vector3(0, hy, 0), N(a1));
            if (topRadius > 1e-6f)
            {
                var t0 = AddVertex(center + Dir(a0) * topRadius + new Vector3(0, hy, 0), N(a0));
                var t1 = AddVertex(center + Dir(a1) * topRadius + new Vector3(0, hy, 0), N(a1));
                AddTriangle(b0, t0, t1, N(mid));
                AddTriangle(b0, t1, b1, N(mid));
            }
            else
            {
                var apex = AddVertex(center + new Vector3(0, hy, 0), N(mid));
                AddTriangle(b0, apex, b1, N(mid));
            }
        }
        if (!caps)
            return;
        AddDisc(center - new Vector3(0, hy, 0), bottomRadius, -Vector3.UnitY, segments);
        if (topRadius > 1e-6f)
            AddDisc(center + new Vector3(0, hy, 0), topRadius, Vector3.UnitY, segments);
    }

    /// <summary>Adds a flat disc in the xz plane facing up or down.</summary>
    public void AddDisc(Vector3 center, float radius, Vector3 normal, int segments)
    {
        var c = AddVertex(center, normal);
        var first = VertexCount;
        for (var i = 0; i < segments; i++)
        {
            var a = i * MathF.Tau / segments;
            AddVertex(center + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * radius, normal);
        }
        for (var i = 0; i < segments; i++)
            AddTriangle(c, first + i, first + (i + 1) % segments, normal);
    }

    /// <summary>Adds a smooth UV sphere.</summary>
    public void AddSphere(Vector3 center, float radius, int segments, int rings) => AddSphere(center, radius, segments, rings, rings);

    /// <summary>
    /// Adds the top <paramref name="bands"/> of the <paramref name="rings"/> bands of latitude of a sphere (all of
    /// them: the whole sphere), open below the last band kept.
    /// </summary>
    public void AddSphere(Vector3 center, float radius, int segments, int rings, int bands)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        bands = Math.Clamp(bands, 1, rings);
        var first = VertexCount;
        for (var j = 0; j <= bands; j++)
        {
            var phi = j * MathF.PI / rings;
            for (var i = 0; i <= segments; i++)
            {
                var theta = i * MathF.Tau / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                AddVertex(center + n * radius, n);
            }
        }
        var stride = segments + 1;
        for (var j = 0; j < bands; j++)
        {
            for (var i = 0; i < segments; i++)
            {
                var a = first + j * stride + i;
                var b = a + stride;
                var outward = positions[a] + positions[b + 1] - 2 * center;
                if (j > 0)
                    AddTriangle(a, a + 1, b + 1, outward);
                if (j < rings - 1)
                    AddTriangle(a, b + 1, b, outward);
            }
        }
    }

    /// <summary>Adds a wedge: a flat base, a vertical back at +z and a slope rising from −z to +z.</summary>
    public void AddRamp(Vector3 center, float width, float height, float length)
    {
        float hx = width * 0.5f, hy = height * 0.5f, hz = length * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x, y, z);
        AddQuad(P(-hx, -hy, -hz), P(hx, -hy, -hz), P(hx, -hy, hz), P(-hx, -hy, hz), -Vector3.UnitY);
        AddQuad(P(-hx, -hy, hz), P(hx, -hy, hz), P(hx, hy, hz), P(-hx, hy, hz), Vector3.UnitZ);
        AddQuad(P(-hx, -hy, -hz), P(hx, -hy, -hz), P(hx, hy, hz), P(-hx, hy, hz), new Vector3(0f, length, -height));
        AddTriangle(P(hx, -hy, -hz), P(hx, -hy, hz), P(hx, hy, hz), Vector3.UnitX);
        AddTriangle(P(-hx, -hy, -hz), P(-hx, -hy, hz), P(-hx, hy, hz), -Vector3.UnitX);
    }

    /// <summary>Adds a grid in the xz plane facing up, <paramref name="cells"/> × <paramref name="cells"/> quads.</summary>
    public void AddPlane(Vector3 center, float width, float depth, int cells)
    {
        cells = Math.Max(1, cells);
        var first = VertexCount;
        for (var j = 0; j <= cells; j++)
        {
            for (var i = 0; i <= cells; i++)
                AddVertex(center + new Vector3((i / (float)cells - 0.5f) * width, 0f, (j / (float)cells - 0.5f) * depth), Vector3.UnitY);
        }
        var stride = cells + 1;
        for (var j = 0; j < cells; j++)
        {
            for (var i = 0; i < cells; i++)
            {
                var a = first + j * stride + i;
                AddTriangle(a, a + 1, a + stride + 1, Vector3.UnitY);
                AddTriangle(a, a + stride + 1, a + stride, Vector3.UnitY);
            }
        }
    }

    /// <summary>Produces a new mesh from what was added.</summary>
    public Mesh ToMesh(string name = "Mesh")
    {
        var mesh = new Mesh(name);
        var white = true;
        for (var i = 0; i < colors.Count && white; i++)
            white = colors[i] == Color.white;
        mesh.SetGeometry([.. positions], [.. normals], white ? null : [.. colors], [.. indices]);
        return mesh;
    }
}
