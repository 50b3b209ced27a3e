using System.Buffers.Binary;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Dravimo.Engine;

/// <summary>
/// A fingerprint of where a run stands: every rigid body's pose and velocity, bit for bit, and the counters a run
/// report carries (the match's points, near misses and so on). Two runs with the same seed and the same input give
/// the same hash in any process; one differing bit in one body gives another. Main thread only.
/// </summary>
public static class StateHash
{
    /// <summary>
    /// The hash of <paramref name="physics"/>'s bodies (in an order that does not depend on the order they joined
    /// the world: by hierarchy path, then by state) and of <paramref name="counters"/> (named JSON sections, hashed
    /// in the order given; a null section counts as such). 16 lowercase hex digits.
    /// </summary>
    public static string Compute(PhysicsWorld physics, IEnumerable<KeyValuePair<string, JsonNode?>> counters)
    {
        var bodies = physics.Bodies;
        var records = new List<(string path, byte[] state)>(bodies.Count);
        for (var i = 0; i < bodies.Count; i++)
            records.Add((PathOf(bodies[i].transform), StateOf(bodies[i])));
        records.Sort(static (a, b) =>
        {
            var c = string.CompareOrdinal(a.path, b.path);
            return c != 0 ? c : a.state.AsSpan().SequenceCompareTo(b.state);
        });

        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> count = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(count, records.Count);
        hash.AppendData(count);
        foreach (var (path, state) in records)
        {
            AppendText(hash, path);
            hash.AppendData(state);
        }
        foreach (var (name, node) in counters)
        {
            AppendText(hash, name);
            AppendText(hash, node?.ToJsonString() ?? "null");
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset().AsSpan(0, 8));
    }

    /// <summary>Names from the root down, joined by '/'; a sibling's index is added so that clones of one template differ.</summary>
    internal static string PathOf(Transform t)
    {
        var parts = new List<string>();
        for (var p = t; p is not null; p = p.parent)
            parts.Add(p.parent is { } parent ? $"{p.gameObject.name}#{IndexIn(parent, p)}" : p.gameObject.name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    private static int IndexIn(Transform parent, Transform child)
    {
        for (var i = 0; i < parent.childCount; i++)
        {
            if (parent.GetChild(i) == child)
                return i;
        }
        return -1;
    }

    /// <summary>Position, rotation, velocity and angular velocity as 13 little-endian floats (−0 read as 0, one NaN).</summary>
    private static byte[] StateOf(Rigidbody rb)
    {
        var bytes = new byte[13 * 4];
        var at = 0;
        void Put(float f)
        {
            if (f == 0f)
                f = 0f;
            else if (float.IsNaN(f))
                f = float.NaN;
            BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(at), f);
            at += 4;
        }
        void Put3(Vector3 v)
        {
            Put(v.X);
            Put(v.Y);
            Put(v.Z);
        }
        Put3(rb.position);
        var q = rb.rotation;
        Put(q.X);
        Put(q.Y);
        Put(q.Z);
        Put(q.W);
        Put3(rb.velocity);
        Put3(rb.angularVelocity);
        return bytes;
    }

    private static void AppendText(IncrementalHash hash, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(length, bytes.Length);
        hash.AppendData(length);
        hash.AppendData(bytes);
    }
}
