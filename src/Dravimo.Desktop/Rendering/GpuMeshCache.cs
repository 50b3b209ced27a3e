using System.Numerics;
using Dravimo.Engine;
using RMesh = Raylib_cs.Mesh;

namespace Dravimo.Desktop.Rendering;

/// <summary>
/// Uploads engine meshes to the GPU on first use and again when they change, split into parts of at most
/// 65,535 vertices (16-bit indices). A mesh is released when nothing drew it for half a minute, or when a new
/// scene has been drawing for a moment without it (out of view is not gone: culled meshes stay). Main (GL) thread only.
/// </summary>
public sealed unsafe class GpuMeshCache : IDisposable
{
    private const int MaxPartVertices = 65535;
    private const int UnusedFramesBeforeRelease = 1800;
    private const int FramesIntoSceneBeforeSweep = 120;

    private sealed class Entry
    {
        public RMesh[] Parts = [];
        public int Version;
        public long LastUsed;
    }

    private readonly Dictionary<Mesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> releaseList = new(256);
    private long frame;
    private long sceneStart = -1;

    /// <summary>Call when a new scene starts: meshes the new scene does not draw soon after are released.</summary>
    public void SceneChanged() => sceneStart = frame;

    public int Count => entries.Count;

    /// <summary>The GPU parts of <paramref name="mesh"/>, uploading it if needed.</summary>
    public ReadOnlySpan<RMesh> Get(Mesh mesh)
    {
        if (!entries.TryGetValue(mesh, out var e))
        {
            e = new Entry { Version = mesh.Version - 1 };
            entries[mesh] = e;
        }
        if (e.Version != mesh.Version)
        {
            Release(e);
            e.Parts = Upload(mesh);
            e.Version = mesh.Version;
        }
        e.LastUsed = frame;
        return e.Parts;
    }

    /// <summary>Call once per frame: releases meshes nobody drew for a few seconds.</summary>
    public void EndFrame()
    {
        frame++;
        var sweepScene = sceneStart >= 0 && frame - sceneStart == FramesIntoSceneBeforeSweep;
        if (frame % 60 != 0 && !sweepScene)
            return;
        foreach (var (mesh, e) in entries)
        {
            if (frame - e.LastUsed > UnusedFramesBeforeRelease || (sweepScene && e.LastUsed < sceneStart))
                releaseList.Add(mesh);
        }
        if (sweepScene)
            sceneStart = -1;
        foreach (var mesh in releaseList)
        {
            Release(entries[mesh]);
            entries.Remove(mesh);
        }
        releaseList.Clear();
    }

    private static void Release(Entry e)
    {
        foreach (var part in e.Parts)
            Raylib_cs.Raylib.UnloadMesh(part);
        e.Parts = [];
    }

    private static RMesh[] Upload(Mesh mesh)
    {
        var positions = mesh.Positions;
        var indices = mesh.Indices;
        if (positions.Length == 0 || indices.Length == 0)
            return [];
        if (positions.Length <= MaxPartVertices)
            return [UploadPart(mesh, indices, null)];

        // Too many vertices for 16-bit indices: cut the triangle list into parts with their own vertices.
        var parts = new List<RMesh>();
        var remap = new Dictionary<int, int>();
        var start = 0;
        var used = new List<int>();
        for (var t = 0; t <= indices.Length; t += 3)
        {
            var full = t == indices.Length;
            if (!full)
            {
                var fresh = 0;
                for (var k = 0; k < 3; k++)
                {
                    if (!remap.ContainsKey(indices[t + k]))
                        fresh++;
                }
                if (remap.Count + fresh <= MaxPartVertices)
                {
                    for (var k = 0; k < 3; k++)
                    {
                        if (!remap.ContainsKey(indices[t + k]))
                        {
                            remap[indices[t + k]] = used.Count;
                            used.Add(indices[t + k]);
                        }
                    }
                    continue;
                }
            }
            if (t > start)
                parts.Add(UploadPart(mesh, indices[start..t], (remap, used)));
            remap.Clear();
            used.Clear();
            start = t;
            if (!full)
                t -= 3;
        }
        return [.. parts];
    }

    private static RMesh UploadPart(Mesh mesh, ReadOnlySpan<int> indices, (Dictionary<int, int> remap, List<int> used)? subset)
    {
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        var count = subset?.used.Count ?? positions.Length;
        var m = new RMesh
        {
            VertexCount = count,
            TriangleCount = indices.Length / 3,
            Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            Colors = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(count * 4)),
            Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(indices.Length * sizeof(ushort))),
        };
        for (var i = 0; i < count; i++)
        {
            var src = subset?.used[i] ?? i;
            var p = positions[src];
            var n = normals.Length > src ? normals[src] : Vector3.UnitY;
            var c = colors.Length > src ? colors[src] : Color.white;
            m.Vertices[i * 3] = p.X;
            m.Vertices[i * 3 + 1] = p.Y;
            m.Vertices[i * 3 + 2] = p.Z;
            m.Normals[i * 3] = n.X;
            m.Normals[i * 3 + 1] = n.Y;
            m.Normals[i * 3 + 2] = n.Z;
            m.Colors[i * 4] = ToByte(c.r);
            m.Colors[i * 4 + 1] = ToByte(c.g);
            m.Colors[i * 4 + 2] = ToByte(c.b);
            m.Colors[i * 4 + 3] = ToByte(c.a);
        }
        for (var i = 0; i < indices.Length; i++)
            m.Indices[i] = (ushort)(subset is { } s ? s.remap[indices[i]] : indices[i]);
        Raylib_cs.Raylib.UploadMesh(ref m, false);
        return m;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        foreach (var e in entries.Values)
            Release(e);
        entries.Clear();
    }
}
