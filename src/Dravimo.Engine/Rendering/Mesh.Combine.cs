using System.Numerics;

namespace Dravimo.Engine;

/// <summary>One mesh placed for <see cref="Mesh.Combine"/>: its geometry, a local-to-target matrix and a tint baked into its vertex colours.</summary>
public struct CombineInstance
{
    public Mesh mesh;

    /// <summary>System.Numerics row-vector convention (e.g. <see cref="Transform.localToWorldMatrix"/>).</summary>
    public Matrix4x4 transform;

    /// <summary>Multiplies the vertex colours; white keeps them.</summary>
    public Color tint;

    public CombineInstance(Mesh mesh, Matrix4x4 transform)
        : this(mesh, transform, Color.white)
    {
    }

    public CombineInstance(Mesh mesh, Matrix4x4 transform, Color tint)
    {
        this.mesh = mesh;
        this.transform = transform;
        this.tint = tint;
    }
}

public sealed partial class Mesh
{
    /// <summary>
    /// Merges meshes into one, each moved by its instance's matrix (normals by its inverse transpose; a mirroring
    /// matrix keeps faces outward by reversing their winding). Returns a new mesh.
    /// </summary>
    public static Mesh Combine(ReadOnlySpan<CombineInstance> parts, string name = "Combined")
    {
        var vertexTotal = 0;
        var indexTotal = 0;
        var anyColour = false;
        foreach (var p in parts)
        {
            ArgumentNullException.ThrowIfNull(p.mesh, nameof(parts));
            vertexTotal += p.mesh.vertexCount;
            indexTotal += p.mesh.indices.Length;
            anyColour |= p.mesh.colorArray.Length > 0 || p.tint != Color.white;
        }
        var pos = new Vector3[vertexTotal];
        var nrm = new Vector3[vertexTotal];
        var col = anyColour ? new Color[vertexTotal] : null;
        var idx = new int[indexTotal];
        var v = 0;
        var t = 0;
        foreach (var p in parts)
        {
            var m = p.transform;
            var normalMatrix = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
            var flip = m.GetDeterminant() < 0f;
            var src = p.mesh;
            var hasNormals = src.normalArray.Length == src.positions.Length;
            for (var i = 0; i < src.positions.Length; i++)
            {
                pos[v + i] = Vector3.Transform(src.positions[i], m);
                var n = hasNormals ? Vector3.TransformNormal(src.normalArray[i], normalMatrix) : Vector3.UnitY;
                nrm[v + i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
                if (col is not null)
                    col[v + i] = (src.colorArray.Length > 0 ? src.colorArray[i] : Color.white) * p.tint;
            }
            for (var i = 0; i < src.indices.Length; i += 3)
            {
                idx[t + i] = src.indices[i] + v;
                idx[t + i + 1] = src.indices[flip ? i + 2 : i + 1] + v;
                idx[t + i + 2] = src.indices[flip ? i + 1 : i + 2] + v;
            }
            v += src.positions.Length;
            t += src.indices.Length;
        }
        var mesh = new Mesh(name);
        mesh.SetGeometry(pos, nrm, col, idx);
        return mesh;
    }
}
