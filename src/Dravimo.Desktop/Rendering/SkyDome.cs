using System.Numerics;
using Dravimo.Engine;

namespace Dravimo.Desktop.Rendering;

/// <summary>
/// Builds the sky as a unit sphere with the gradient in its vertex colours, plus stars and a moon. The sphere stops
/// where the gradient has reached the ground colour; a camera that draws the sky clears to that colour, so the
/// rasteriser never walks the part of the sphere under the world that always looks the same.
/// </summary>
public sealed class SkyDome
{
    /// <summary>How far below the horizon (as the y of a unit direction) the sky has blended into its ground colour.</summary>
    private const float GroundBlend = 0.2f;

    private Mesh? mesh;
    private (Color zenith, Color horizon, Color ground, int stars, bool moon) built;

    /// <summary>The dome for these colours (rebuilt only when they change).</summary>
    public Mesh Get(Sky sky, Color horizon)
    {
        var key = (sky.zenithColor, horizon, sky.groundColor, sky.stars, sky.moon);
        if (mesh is not null && key == built)
            return mesh;
        built = key;
        mesh = Build(sky.zenithColor, horizon, sky.groundColor, sky.stars, sky.moon);
        return mesh;
    }

    private static Mesh Build(Color zenith, Color horizon, Color ground, int stars, bool moon)
    {
        var b = new MeshBuilder();
        const int Segments = 32;
        const int Rings = 24;
        for (var j = 0; j < Rings; j++)
        {
            float y0 = MathF.Cos(j * MathF.PI / Rings), y1 = MathF.Cos((j + 1) * MathF.PI / Rings);
            // Below this the dome is the ground colour throughout: the camera clears to it instead (see ClearColor).
            if (y0 <= -GroundBlend)
                break;
            for (var i = 0; i < Segments; i++)
            {
                float a0 = i * MathF.Tau / Segments, a1 = (i + 1) * MathF.Tau / Segments;
                Vector3 P(float y, float a) => new(MathF.Sqrt(MathF.Max(0f, 1f - y * y)) * MathF.Cos(a), y, MathF.Sqrt(MathF.Max(0f, 1f - y * y)) * MathF.Sin(a));
                var p00 = P(y0, a0);
                var p01 = P(y0, a1);
                var p10 = P(y1, a0);
                var p11 = P(y1, a1);
                var v0 = Vertex(b, p00, zenith, horizon, ground);
                var v1 = Vertex(b, p01, zenith, horizon, ground);
                var v2 = Vertex(b, p11, zenith, horizon, ground);
                var v3 = Vertex(b, p10, zenith, horizon, ground);
                var inward = -(p00 + p11);
                b.AddTriangle(v0, v1, v2, inward);
                b.AddTriangle(v0, v2, v3, inward);
            }
        }
        var rng = new System.Random(7);
        for (var s = 0; s < stars; s++)
        {
            var a = (float)rng.NextDouble() * MathF.Tau;
            var y = 0.08f + (float)rng.NextDouble() * 0.92f;
            var r = MathF.Sqrt(1f - y * y);
            var dir = new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a)) * 0.98f;
            var size = 0.0011f + (float)rng.NextDouble() * 0.0018f;
            var bright = 0.55f + (float)rng.NextDouble() * 0.45f;
            b.Tint = new Color(bright, bright, bright * (0.9f + (float)rng.NextDouble() * 0.15f));
            AddFacingQuad(b, dir, size);
        }
        if (moon)
        {
            b.Tint = new Color(0.95f, 0.93f, 0.82f);
            AddFacingDisc(b, Vector3.Normalize(new Vector3(-0.45f, 0.55f, 0.7f)) * 0.97f, 0.035f);
        }
        return b.ToMesh("Sky");
    }

    private static int Vertex(MeshBuilder b, Vector3 p, Color zenith, Color horizon, Color ground)
    {
        b.Tint = p.Y >= 0f
            ? Color.Lerp(horizon, zenith, MathF.Pow(p.Y, 0.8f))
            : Color.Lerp(horizon, ground, Math.Min(1f, -p.Y / GroundBlend));
        return b.AddVertex(p, -p);
    }

    private static void AddFacingQuad(MeshBuilder b, Vector3 centre, float size)
    {
        var n = Vector3.Normalize(-centre);
        var u = Vector3.Normalize(Vector3.Cross(n, MathF.Abs(n.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX)) * size;
        var v = Vector3.Cross(n, u);
        b.AddQuad(centre - u - v, centre + u - v, centre + u + v, centre - u + v, n);
    }

    private static void AddFacingDisc(MeshBuilder b, Vector3 centre, float radius)
    {
        var n = Vector3.Normalize(-centre);
        var u = Vector3.Normalize(Vector3.Cross(n, Vector3.UnitY));
        var v = Vector3.Cross(n, u);
        var c = b.AddVertex(centre, n);
        const int Segments = 24;
        var first = b.VertexCount;
        for (var i = 0; i < Segments; i++)
        {
            var a = i * MathF.Tau / Segments;
            b.AddVertex(centre + (u * MathF.Cos(a) + v * MathF.Sin(a)) * radius, n);
        }
        for (var i = 0; i < Segments; i++)
            b.AddTriangle(c, first + i, first + (i + 1) % Segments, n);
    }
}
