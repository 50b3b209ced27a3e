using System.Globalization;

namespace Dravimo.Platform.Config;

/// <summary>
/// One remote value, stored as text and converted on read: a boolean ("1", "true", "t", "yes", "y", "on" and
/// "0", "false", "f", "no", "n", "off" or empty, any case), a 64-bit decimal integer, or the text itself.
/// A text that does not convert is a <see cref="FormatException"/> from the typed getters.
/// </summary>
public readonly struct ConfigValue(string? text)
{
    private static readonly string[] TrueWords = ["1", "true", "t", "yes", "y", "on"];
    private static readonly string[] FalseWords = ["0", "false", "f", "no", "n", "off", ""];

    /// <summary>The stored text (empty for a key the document does not hold).</summary>
    public string StringValue { get; } = text ?? "";

    public bool BooleanValue => TryGetBoolean(out var value)
        ? value
        : throw new FormatException($"'{StringValue}' is not a boolean (true/false, yes/no, on/off, 1/0).");

    public long LongValue => TryGetLong(out var value)
        ? value
        : throw new FormatException($"'{StringValue}' is not a whole number.");

    public bool TryGetBoolean(out bool value)
    {
        foreach (var word in TrueWords)
        {
            if (string.Equals(StringValue, word, StringComparison.OrdinalIgnoreCase))
            {
                value = true;
                return true;
            }
        }
        value = false;
        foreach (var word in FalseWords)
        {
            if (string.Equals(StringValue, word, StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }

    public bool TryGetLong(out long value)
        => long.TryParse(StringValue, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    public override string ToString() => StringValue;
}
