/*
 * Composes the icon sheet in one RGBA byte buffer and hands it to Png.Encode, then has AssetWav
 * render and write one clip per name in SoundNames.All into the same folder. Both file formats are
 * written by hand, so every size field must stay in step with the bytes that follow it. PNG
 * numbers are big-endian and go through BE, while BinaryWriter supplies the little-endian numbers
 * WAV needs.
 */
#:project ../src/Dravimo.Engine/Dravimo.Engine.csproj
// Exports the code-drawn icons as one PNG sheet and the synthesised clips as WAV files, for looking and listening.
// Usage: dotnet run tools/asset-export.cs -- OUTPUT_DIR
using System.IO.Compression;
using Dravimo.Engine.UI;

var outDir = args.Length > 0 ? args[0] : "asset-export";
Directory.CreateDirectory(outDir);
ExportIconSheet(Path.Combine(outDir, "icons.png"));
Console.WriteLine($"icons -> {Path.Combine(outDir, "icons.png")}");
AssetWav.ExportAll(outDir);

static void ExportIconSheet(string path)
{
    var kinds = Enum.GetValues<IconKind>();
    const int cell = 144;
    var cols = 5;
    // Rounds up so that a partly filled last row still gets its space: 11 icons give (11 + 4) / 5
    // = 3 rows.
    var rows = (kinds.Length + cols - 1) / cols;
    int w = cols * cell, h = rows * cell;
    var px = new byte[w * h * 4];
    for (var i = 0; i < w * h; i++)
    {
        px[i * 4] = 0x2A; px[i * 4 + 1] = 0x35; px[i * 4 + 2] = 0x47; px[i * 4 + 3] = 255;
    }
    for (var k = 0; k < kinds.Length; k++)
    {
        var img = Icons.Get(kinds[k]).texture;
        // Centres the icon in its cell; index 7 lands in column 2, row 1. Icons must fit within
        // the cell, or the inset turns negative and they spill into their neighbours.
        var ox = k % cols * cell + (cell - img.Width) / 2;
        var oy = k / cols * cell + (cell - img.Height) / 2;
        for (var y = 0; y < img.Height; y++)
        {
            for (var x = 0; x < img.Width; x++)
            {
                var c = img.GetPixel(x, y);
                var o = ((oy + y) * w + ox + x) * 4;
                // Blends the icon over the background by its alpha: red 1 at alpha 0.5 over 42
                // gives 127.5 + 21, stored as 148. The sheet's own alpha stays 255.
                px[o] = (byte)(c.r * 255 * c.a + px[o] * (1 - c.a));
                px[o + 1] = (byte)(c.g * 255 * c.a + px[o + 1] * (1 - c.a));
                px[o + 2] = (byte)(c.b * 255 * c.a + px[o + 2] * (1 - c.a));
            }
        }
    }
    File.WriteAllBytes(path, Png.Encode(w, h, px));
}

internal static class Png
{
    public static byte[] Encode(int w, int h, byte[] rgba)
    {
        using var ms = new MemoryStream();
        ms.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var ihdr = new byte[13];
        BE(ihdr, 0, w); BE(ihdr, 4, h);
        // Eight bits per channel and colour type 6, RGBA. The last three bytes stay zero: deflate,
        // standard filtering, no interlacing.
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(ms, "IHDR", ihdr);
        using var raw = new MemoryStream();
        // Must be disposed before raw is read, because closing it writes the final block and
        // checksum; the true keeps raw open for that read.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, true))
        {
            for (var y = 0; y < h; y++)
            {
                // PNG puts a filter type before each row; 0 means the pixels follow unfiltered.
                z.WriteByte(0);
                z.Write(rgba, y * w * 4, w * 4);
            }
        }
        Chunk(ms, "IDAT", raw.ToArray());
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    private static void BE(byte[] b, int o, int v)
    {
        b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BE(len, 0, data.Length);
        s.Write(len);
        // The checksum covers type and data but not the length, so those two share one buffer.
        var td = new byte[4 + data.Length];
        for (var i = 0; i < 4; i++)
            td[i] = (byte)type[i];
        data.CopyTo(td, 4);
        s.Write(td);
        var crc = new byte[4];
        BE(crc, 0, (int)Crc(td));
        s.Write(crc);
    }

    private static uint Crc(byte[] d)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in d)
        {
            c ^= b;
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}

internal static class AssetWav
{
    public static void ExportAll(string dir)
    {
        foreach (var name in Dravimo.Engine.SoundNames.All)
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            var clip = Dravimo.Engine.SoundLibrary.Get(name)!;
            var ms = sw.Elapsed.TotalMilliseconds;
            var path = Path.Combine(dir, name.Replace(' ', '-') + ".wav");
            Write(path, clip);
            Console.WriteLine($"{name}: {clip.length:0.00} s, {clip.channels} ch, rendered in {ms:0} ms -> {path}");
        }
    }

    private static void Write(string path, Dravimo.Engine.AudioClip clip)
    {
        var data = new float[clip.samples * clip.channels];
        clip.GetData(data, 0);
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8);
        // Counts what follows this field: 36 more header bytes plus two per value, so 1000 values
        // give 2036.
        w.Write(36 + data.Length * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)clip.channels);
        w.Write(clip.frequency);
        w.Write(clip.frequency * clip.channels * 2);
        w.Write((short)(clip.channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(data.Length * 2);
        foreach (var v in data)
            w.Write((short)Math.Round(Math.Clamp(v, -1f, 1f) * 32767f));
    }
}
