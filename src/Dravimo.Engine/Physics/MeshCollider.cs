using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Dravimo.Engine;

/// <summary>
/// A collider made from a triangle mesh in the object's local space. Static meshes collide triangle by
/// triangle; a <see cref="convex"/> mesh (and any mesh on a rigid body) collides as the convex hull of its vertices.
/// A trigger mesh should be convex: a triangle mesh only reports what touches its surface, not what lies inside it.
/// </summary>
public sealed class MeshCollider : Collider
{
    [SerializeField] private Vector3[] meshVertices = [];
    [SerializeField] private int[] meshTriangles = [];
    [SerializeField] private bool convexHull;
    private bool warned;

    /// <summary>Collide as the convex hull of the vertices (required for a mesh on a moving rigid body).</summary>
    public bool convex
    {
        get => convexHull;
        set { convexHull = value; ShapeChanged(); }
    }

    /// <summary>The mesh's vertices in local space (a copy).</summary>
    public Vector3[] vertices => (Vector3[])meshVertices.Clone();

    /// <summary>Three vertex indices per triangle (a copy).</summary>
    public int[] triangles => (int[])meshTriangles.Clone();

    /// <summary>Sets the collision mesh: local-space vertices and three indices per triangle. The arrays are copied.</summary>
    public void SetMesh(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> triangles)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Count % 3 != 0)
            throw new ArgumentException($"A triangle list needs three indices per triangle; got {triangles.Count}.", nameof(triangles));
        var v = new Vector3[vertices.Count];
        for (var i = 0; i < v.Length; i++)
            v[i] = RequireFinite(vertices[i], "A mesh vertex");
        var t = new int[triangles.Count];
        for (var i = 0; i < t.Length; i++)
        {
            var index = triangles[i];
            if (index < 0 || index >= v.Length)
                throw new ArgumentOutOfRangeException(nameof(triangles), index, $"Triangle index {index} is outside the {v.Length} vertices.");
            t[i] = index;
        }
        meshVertices = v;
        meshTriangles = t;
        warned = false;
        ShapeChanged();
    }

    internal override void GetLocalBounds(out Vector3 c, out Vector3 e)
    {
        if (meshVertices.Length == 0)
        {
            c = Vector3.Zero;
            e = Vector3.Zero;
            return;
        }
        var lo = meshVertices[0];
        var hi = lo;
        foreach (var v in meshVertices)
        {
            lo = Vector3.Min(lo, v);
            hi = Vector3.Max(hi, v);
        }
        c = (lo + hi) * 0.5f;
        e = (hi - lo) * 0.5f;
    }

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, bool onBody, List<RigidBodyShape> output)
    {
        if (meshVertices.Length < 4 && (convexHull || onBody) || meshTriangles.Length == 0 && !(convexHull || onBody))
        {
            WarnOnce($"MeshCollider on '{name}' has no usable mesh; it collides with nothing. Give it vertices and triangles with SetMesh.");
            return;
        }
        var s = SafeScale(scale);
        if (convexHull || onBody)
        {
            if (!convexHull)
                WarnOnce($"MeshCollider on '{name}' is on a rigid body but not convex; it collides as its convex hull.");
            var points = new JVector[meshVertices.Length];
            for (var i = 0; i < points.Length; i++)
                points[i] = meshVertices[i] * s;
            output.Add(new ColliderShape(this, new PointCloudShape(points), position, rotation));
            return;
        }
        // A static mesh: its body sits at the collider's own pose, so the vertices only need the scale.
        var scaled = new Vector3[meshVertices.Length];
        for (var i = 0; i < scaled.Length; i++)
            scaled[i] = Vector3.Transform(meshVertices[i] * s, rotation) + position;
        TriangleMesh mesh;
        try
        {
            mesh = TriangleMesh.Create<Vector3>(scaled, meshTriangles, true);
        }
        catch (ArgumentException e)
        {
            WarnOnce($"MeshCollider on '{name}' has an unusable mesh ({e.Message}); it collides with nothing.");
            return;
        }
        for (var i = 0; i < mesh.Indices.Length; i++)
            output.Add(new ColliderTriangleShape(this, mesh, i));
    }

    private void WarnOnce(string text)
    {
        if (warned)
            return;
        warned = true;
        gameObject.host.Logger.Warning(text);
    }
}
