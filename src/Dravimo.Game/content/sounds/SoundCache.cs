using System.Buffers.Binary;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Dravimo.Engine;

namespace Dravimo.Game.Content;

/// <summary>
/// Synthesised clips kept on disk between starts, one file per clip named after the clip and a content hash of how
/// it is made (the synthesiser's code and the clip's parameters), so a changed synthesiser never reads an old sound.
/// A file is read only when its header and the hash of its samples check out; a damaged one is reported, ignored
/// and written anew. Writes are atomic (temporary file, flush, rename). Any thread; one instance per directory.
/// </summary>
internal sealed class SoundCache(string directory, Logger? log)
{
    private static readonly byte[] Magic = "DRVPCM01"u8.ToArray();
    private const int HeaderBytes = 8 + 3 * 4 + 32;

    private static readonly Lazy<byte[]> SynthesiserHash = new(HashSynthesiserCode);

    public string Directory { get; } = directory;

    /// <summary>The clip's samples from the cache, or synthesised now and stored for the next start.</summary>
    public float[] LoadOrRender(ClipRecipe recipe)
    {
        var path = PathFor(recipe);
        if (TryRead(recipe, path) is { } cached)
            return cached;
        var samples = recipe.Render();
        Write(recipe, path, samples);
        return samples;
    }

    /// <summary>The file a clip is kept in: its name and the first 16 hex digits of its content key.</summary>
    public string PathFor(ClipRecipe recipe) => Path.Combine(Directory, $"{FileStem(recipe.Name)}.{Convert.ToHexStringLower(Key(recipe))[..16]}.pcm");

    /// <summary>The content key of a clip: its parameters and the code of every type that synthesises it.</summary>
    internal static byte[] Key(ClipRecipe recipe)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        sha.AppendData(SynthesiserHash.Value);
        sha.AppendData(Encoding.UTF8.GetBytes($"{recipe.Name}|{recipe.Channels}|{recipe.Frames}|{Dsp.Rate}|{recipe.Synthesiser.DeclaringType?.FullName}.{recipe.Synthesiser.Name}|{recipe.Variant}"));
        return sha.GetHashAndReset();
    }

    private float[]? TryRead(ClipRecipe recipe, string path)
    {
        var expected = recipe.Frames * recipe.Channels;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
                return null;
            if ((info.Attributes & (FileAttributes.Directory | FileAttributes.Device | FileAttributes.ReparsePoint)) != 0
                || info.Length != HeaderBytes + 4L * expected)
            {
                Damaged(path, "its size is wrong");
                return null;
            }
            var bytes = File.ReadAllBytes(path);
            var header = bytes.AsSpan(0, HeaderBytes);
            if (!header[..8].SequenceEqual(Magic)
                || BinaryPrimitives.ReadInt32LittleEndian(header[8..]) != recipe.Channels
                || BinaryPrimitives.ReadInt32LittleEndian(header[12..]) != Dsp.Rate
                || BinaryPrimitives.ReadInt32LittleEndian(header[16..]) != recipe.Frames)
            {
                Damaged(path, "its header does not match");
                return null;
            }
            var payload = bytes.AsSpan(HeaderBytes);
            if (!SHA256.HashData(payload).AsSpan().SequenceEqual(header[20..]))
            {
                Damaged(path, "its samples do not match their checksum");
                return null;
            }
            var samples = new float[expected];
            if (BitConverter.IsLittleEndian)
            {
                payload.CopyTo(MemoryMarshal.AsBytes(samples.AsSpan()));
            }
            else
            {
                for (var i = 0; i < expected; i++)
                    samples[i] = BinaryPrimitives.ReadSingleLittleEndian(payload[(4 * i)..]);
            }
            return samples;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"Sound cache: could not read {path} ({e.Message}); synthesising {recipe.Name} instead.");
            return null;
        }
    }

    private void Write(ClipRecipe recipe, string path, float[] samples)
    {
        var temp = path + ".tmp-" + Environment.ProcessId + "-" + Environment.CurrentManagedThreadId;
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            var payload = new byte[4L * samples.Length];
            if (BitConverter.IsLittleEndian)
            {
                MemoryMarshal.AsBytes(samples.AsSpan()).CopyTo(payload);
            }
            else
            {
                for (var i = 0; i < samples.Length; i++)
                    BinaryPrimitives.WriteSingleLittleEndian(payload.AsSpan(4 * i), samples[i]);
            }
            var header = new byte[HeaderBytes];
            Magic.CopyTo(header, 0);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(8), recipe.Channels);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(12), Dsp.Rate);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(16), recipe.Frames);
            SHA256.HashData(payload).CopyTo(header, 20);
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(header);
                file.Write(payload);
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            RemoveOlderVersions(recipe, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"Sound cache: could not store {recipe.Name} in {Directory} ({e.Message}); it is synthesised again next start.");
            try { File.Delete(temp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Files of the same clip made by an older synthesiser are of no more use.</summary>
    private void RemoveOlderVersions(ClipRecipe recipe, string keep)
    {
        foreach (var old in System.IO.Directory.EnumerateFiles(Directory, FileStem(recipe.Name) + ".*.pcm"))
        {
            if (!string.Equals(old, keep, StringComparison.Ordinal))
                File.Delete(old);
        }
    }

    private void Damaged(string path, string why)
        => log?.Warning($"Sound cache: ignoring {path}: {why}; synthesising it again.");

    private static string FileStem(string clipName)
    {
        var sb = new StringBuilder(clipName.Length);
        foreach (var ch in clipName)
            sb.Append(char.IsAsciiLetterOrDigit(ch) ? char.ToLowerInvariant(ch) : '-');
        return sb.ToString();
    }

    /// <summary>A hash of the IL of every method of the synthesiser's types, so any change to how a sound is made changes every key.</summary>
    private static byte[] HashSynthesiserCode()
    {
        Type[] roots = [typeof(SoundSynth), typeof(MusicSynth), typeof(Dsp), typeof(Noise), typeof(OnePole), typeof(Svf), typeof(Reverb)];
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var pending = new Stack<Type>(roots);
        while (pending.TryPop(out var type))
        {
            const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly;
            sha.AppendData(Encoding.UTF8.GetBytes(type.FullName ?? type.Name));
            var methods = type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)).OrderBy(static m => m.ToString(), StringComparer.Ordinal);
            foreach (var m in methods)
            {
                sha.AppendData(Encoding.UTF8.GetBytes(m.ToString() ?? m.Name));
                if (m.GetMethodBody()?.GetILAsByteArray() is { } il)
                    sha.AppendData(il);
            }
            foreach (var nested in type.GetNestedTypes(all))
                pending.Push(nested);
        }
        return sha.GetHashAndReset();
    }
}
