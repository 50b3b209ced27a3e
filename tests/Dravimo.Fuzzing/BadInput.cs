using System.Text;
using CsCheck;

namespace Dravimo.Fuzzing;

/// <summary>
/// Generators of damaged input: good documents with bytes flipped, cut, repeated or spliced with JSON tokens,
/// made-up JSON trees that use a reader's own keys with the wrong shapes, deep nesting, and plain noise.
/// </summary>
public static class BadInput
{
    private static readonly string[] Tokens =
    [
        "{", "}", "[", "]", "\"", ",", ":", "null", "true", "false", "0", "-0", "1e999", "-1e999", "1.5", "NaN",
        "99999999999999999999999", "-9223372036854775809", "2147483648", "\\u0000", "\\ud800", "\\", "//", "/*",
        "\uFEFF", "\u0000", "\r\n", "\"\":", "\"a\":1,", "{}", "[]", "\"\\u00e9\"", "\u00e9", "\U0001F600",
    ];

    private static readonly byte[][] BadUtf8 = [[0xC3], [0xFF], [0xED, 0xA0, 0x80], [0xF4, 0x90, 0x80, 0x80], [0xC0, 0xAF], [0xEF, 0xBB, 0xBF]];

    /// <summary>Any bytes, most of them short.</summary>
    public static Gen<byte[]> Noise { get; } = Gen.Frequency((4, Gen.Byte.Array[0, 64]), (1, Gen.Byte.Array[0, 4096]));

    /// <summary>A text from a few characters that matter to readers, letters, digits and anything else.</summary>
    public static Gen<string> Text(int maxLength = 24) => Gen.Frequency(
        (3, Gen.Char["abcXYZ019 -_./\\:\"'{}[],\n\t\u00e9"].Array[0, maxLength].Select(static c => new string(c))),
        (1, Gen.Char.Array[0, maxLength].Select(static c => new string(c))),
        (1, Gen.OneOf("", " ", "-", "--", "0", "-1", "NaN", "Infinity", "1e309", "x".PadRight(300, 'x'), "\u0000", "../../etc", "C:\\", "\ud800")));

    /// <summary>A JSON value whose object keys come mostly from <paramref name="keys"/>, with texts from <paramref name="words"/>.</summary>
    public static Gen<string> Json(string[] keys, string[] words, int depth = 4)
    {
        var key = Gen.Frequency((4, Gen.OneOf(keys)), (1, Text(12)));
        var word = Gen.Frequency((3, Gen.OneOf(words)), (1, Text()));
        var scalar = Gen.Frequency(
            (2, word.Select(w => Quote(w))),
            (1, Gen.Int.Select(static i => i.ToString(System.Globalization.CultureInfo.InvariantCulture))),
            (1, Gen.Double.Select(static d => double.IsFinite(d) ? d.ToString("R", System.Globalization.CultureInfo.InvariantCulture) : "1e999")),
            (1, Gen.OneOf("null", "true", "false", "0", "-1", "1.5", "1e308", "-0.0", "4294967296", "1E+2")));
        return Gen.Recursive<string>((level, inner) => level >= depth ? scalar : Gen.Frequency(
            (3, scalar),
            (2, inner.Array[0, 5].Select(static items => "[" + string.Join(",", items) + "]")),
            (3, Gen.Select(key, inner).Array[0, 6].Select(pairs => "{" + string.Join(",", pairs.Select(static p => Quote(p.Item1) + ":" + p.Item2)) + "}"))));
    }

    /// <summary>Good documents damaged a few times over, made-up JSON, deep nesting and noise, as bytes.</summary>
    public static Gen<byte[]> Document(string[] goods, string[] keys, string[] words)
    {
        var goodBytes = goods.Select(static g => Encoding.UTF8.GetBytes(g)).ToArray();
        return Gen.Frequency(
            (5, Damaged(goodBytes)),
            (3, Json(keys, words).Select(static s => Encoding.UTF8.GetBytes(s))),
            (1, Gen.Select(Gen.Int[1, 5000], Gen.OneOf("[", "{\"a\":", "[{\"x\":")).Select(static p => Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat(p.Item2, p.Item1))))),
            (1, Gen.OneOf(goodBytes)),
            (1, Noise));
    }

    /// <summary>One of <paramref name="goods"/> changed one to four times: cut, spliced, flipped, repeated or moved.</summary>
    public static Gen<byte[]> Damaged(byte[][] goods) => Gen.Select(Gen.OneOf(goods), Edit.Array[1, 4]).Select(static p => Apply(p.Item1, p.Item2));

    /// <summary>One change to a document: where (a fraction of its length), what, and the bytes it brings.</summary>
    private static Gen<(int kind, uint at, uint span, byte[] bytes)> Edit { get; } = Gen.Select(
        Gen.Int[0, 6], Gen.UInt, Gen.UInt[0, 64],
        Gen.Frequency((3, Gen.OneOf(Tokens).Select(static t => Encoding.UTF8.GetBytes(t))), (1, Gen.OneOf(BadUtf8)), (1, Gen.Byte.Array[1, 8])));

    private static byte[] Apply(byte[] good, (int kind, uint at, uint span, byte[] bytes)[] edits)
    {
        var b = new List<byte>(good);
        foreach (var (kind, atRaw, spanRaw, bytes) in edits)
        {
            var at = b.Count == 0 ? 0 : (int)(atRaw % (uint)(b.Count + 1));
            var span = (int)Math.Min(spanRaw, (uint)(b.Count - at));
            switch (kind)
            {
                case 0: // cut the rest off
                    b.RemoveRange(at, b.Count - at);
                    break;
                case 1: // drop a run
                    b.RemoveRange(at, span);
                    break;
                case 2: // splice in a token
                    b.InsertRange(at, bytes);
                    break;
                case 3: // overwrite with a token
                    b.RemoveRange(at, Math.Min(bytes.Length, b.Count - at));
                    b.InsertRange(at, bytes);
                    break;
                case 4: // flip one bit
                    if (at < b.Count)
                        b[at] ^= (byte)(1 << (int)(spanRaw % 8));
                    break;
                case 5: // repeat a run
                    b.InsertRange(at, b.GetRange(at, span));
                    break;
                default: // swap a run to the end
                    var run = b.GetRange(at, span);
                    b.RemoveRange(at, span);
                    b.AddRange(run);
                    break;
            }
        }
        return [.. b];
    }

    /// <summary>A JSON string literal of <paramref name="s"/>; a lone surrogate is written as an escape, as a hand-edited file might.</summary>
    public static string Quote(string s)
    {
        var sb = new StringBuilder("\"");
        foreach (var c in s)
        {
            if (c is '"' or '\\')
                sb.Append('\\').Append(c);
            else if (c < ' ' || char.IsSurrogate(c))
                sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else
                sb.Append(c);
        }
        return sb.Append('"').ToString();
    }

    /// <summary>A short printable form of bytes for failure messages.</summary>
    public static string Show(byte[] bytes)
    {
        var text = Encoding.UTF8.GetString(bytes);
        return bytes.Length + " bytes: " + (text.Length > 400 ? text[..400] + "…" : text).ReplaceLineEndings("⏎");
    }
}
