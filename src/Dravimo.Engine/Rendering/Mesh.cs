using System.Numerics;

namespace Dravimo.Engine;

/// <summary>
/// Triangle geometry in local space: positions, normals, optional vertex colours (tints multiplied with the
/// material colour) and an index list of triangles. A front face has its corners ordered so that
/// cross(b − a, c − a) points out of the surface. Meshes are shared by reference between renderers
/// and clones; a change bumps <see cref="Version"/> so the renderer uploads it again. Main thread only.
/// </summary>
public sealed partial class Mesh
{
    private Vector3[] positions = [];
    private Vector3[] normalArray = [];
    private Color[] colorArray = [];
    private int[] indices = [];
    private Bounds localBounds;

    public Mesh(string name = "Mesh") => this.name = name;

    public string name { get; set; }

    /// <summary>Increments whenever the geometry changes.</summary>
    public int Version { get; private set; }

    public int vertexCount => positions.Length;

    public int triangleCount => indices.Length / 3;

    /// <summary>Copies of the positions; assigning replaces them and recalculates the bounds.</summary>
    public Vector3[] vertices
    {
        get => (Vector3[])positions.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            positions = (Vector3[])value.Clone();
            if (normalArray.Length != positions.Length)
                normalArray = [];
            if (colorArray.Length != positions.Length)
                colorArray = [];
            RecalculateBounds();
            Version++;
        }
    }

    /// <summary>Copies of the vertex normals (one per vertex, or none).</summary>
    public Vector3[] normals
    {
        get => (Vector3[])normalArray.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length != 0 && value.Length != positions.Length)
                throw new ArgumentException($"Mesh '{name}' has {positions.Length} vertices but {value.Length} normals were given.");
            normalArray = (Vector3[])value.Clone();
            Version++;
        }
    }

    /// <summary>Copies of the vertex colours (one per vertex, or none: white).</summary>
    public Color[] colors
    {
        get => (Color[])colorArray.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length != 0 && value.Length != positions.Length)
                throw new ArgumentException($"Mesh '{name}' has {positions.Length} vertices but {value.Length} colours were given.");
            colorArray = (Color[])value.Clone();
            Version++;
        }
    }

    /// <summary>Copies of the triangle list: three vertex indices per triangle.</summary>
    public int[] triangles
    {
        get => (int[])indices.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            CheckIndices(value, positions.Length);
            indices = (int[])value.Clone();
            Version++;
        }
    }

    /// <summary>The local-space box around every vertex.</summary>
    public Bounds bounds { get => localBounds; set => localBounds = value; }

    /// <summary>The positions, without copying (for renderers and batching).</summary>
    public ReadOnlySpan<Vector3> Positions => positions;

    public ReadOnlySpan<Vector3> Normals => normalArray;

    public ReadOnlySpan<Color> Colors => colorArray;

    public ReadOnlySpan<int> Indices => indices;

    /// <summary>Sets all geometry at once, taking ownership of the arrays (no copies).</summary>
    public void SetGeometry(Vector3[] newPositions, Vector3[] newNormals, Color[]? newColors, int[] newIndices)
    {
        ArgumentNullException.ThrowIfNull(newPositions);
        ArgumentNullException.ThrowIfNull(newNormals);
        ArgumentNullException.ThrowIfNull(newIndices);
        if (newNormals.Length != 0 && newNormals.Length != newPositions.Length)
            throw new ArgumentException($"Mesh '{name}': {newPositions.Length} vertices but {newNormals.Length} normals.");
        if (newColors is { Length: > 0 } && newColors.Length != newPositions.Length)
            throw new ArgumentException($"Mesh '{name}': {newPositions.Length} vertices but {newColors.Length} colours.");
        CheckIndices(newIndices, newPositions.Length);
        positions = newPositions;
        normalArray = newNormals;
        colorArray = newColors ?? [];
        indices = newIndices;
        RecalculateBounds();
        Version++;
    }

    /// <summary>Moves the geometry of <paramref name="other"/> into this mesh (the other mesh must not be used afterwards).</summary>
    internal void TakeGeometry(Mesh other)
    {
        positions = other.positions;
        normalArray = other.normalArray;
        colorArray = other.colorArray;
        indices = other.indices;
        localBounds = other.localBounds;
        Version++;
    }

    /// <summary>Empties the mesh.</summary>
    public void Clear() => SetGeometry([], [], null, []);

    public void RecalculateBounds()
    {
        if (positions.Length == 0)
        {
            localBounds = default;
            return;
        }
        var lo = positions[0];
        var hi = positions[0];
        for (var i = 1; i < positions.Length; i++)
        {
            lo = Vector3.Min(lo, positions[i]);
            hi = Vector3.Max(hi, positions[i]);
        }
        var b = new Bounds();
        b.SetMinMax(lo, hi);
        localBounds = b;
    }

    /// <summary>Smooth normals from the triangles (area-weighted); vertices shared by faces are averaged.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[positions.Length];
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (var i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normalArray = n;
        Version++;
    }

    private void CheckIndices(int[] list, int count)
    {
        if (list.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{name}': the triangle list holds {list.Length} indices, not a multiple of 3.");
        for (var i = 0; i < list.Length; i++)
        {
            if ((uint)list[i] >= (uint)count)
                throw new ArgumentException($"Mesh '{name}': triangle index {list[i]} at {i} is outside the {count} vertices.");
        }
    }

    public override string ToString() => $"{name} ({vertexCount} vertices, {triangleCount} triangles)";
}
