using System.Globalization;
using System.Text;

namespace Dravimo.Desktop;

/// <summary>Keeps what the game prints about its command line to one plain line, whatever the user typed.</summary>
public static class CommandLineText
{
    /// <summary>A value the user typed, as it can be shown inside one line: control characters become escapes (\n, \t, \u001b).</summary>
    public static string Escape(string value)
    {
        var needs = false;
        foreach (var c in value)
            needs |= char.IsControl(c);
        if (!needs)
            return value;
        var sb = new StringBuilder(value.Length + 8);
        foreach (var c in value)
        {
            sb.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ when char.IsControl(c) => "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
                _ => c.ToString(),
            });
        }
        return sb.ToString();
    }

    /// <summary>A message as one line: runs of white space (line breaks included) become one space, other control characters escapes.</summary>
    public static string OneLine(string message)
    {
        var words = message.Split((char[])[' ', '\t', '\r', '\n', '\f', '\v'], StringSplitOptions.RemoveEmptyEntries);
        var sb = new StringBuilder(message.Length);
        foreach (var word in words)
        {
            if (sb.Length > 0)
                sb.Append(' ');
            foreach (var c in word)
            {
                if (char.IsControl(c))
                    sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                else
                    sb.Append(c);
            }
        }
        return sb.ToString();
    }
}
