/*
 * Splits a string into display lines, each stored as an offset, a length and a measured width, so
 * no substrings are made. Break cuts the text at each '\n' and adds the paragraph as one line, or
 * passes it to Wrap when wrapping is on and the width is above zero. Wrap measures ever longer
 * slices until one is too wide.
 */
namespace Dravimo.Engine.UI;

/// <summary>One laid-out line: a slice of the text and its measured width.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>Breaks text into lines: at newlines, and with wrapping on, before words that would pass the width (a word wider than the line is split).</summary>
internal static class TextLayout
{
    public static void Break(string text, float width, bool wrap, float size, FontStyle style, Font? font, ITextMeasurer m, List<TextLine> lines)
    {
        lines.Clear();
        var start = 0;
        while (true)
        {
            var nl = text.IndexOf('\n', start);
            var end = nl < 0 ? text.Length : nl;
            // Drops the '\r' of a "\r\n" pair; the end > start test keeps an empty paragraph from
            // reading the character before it.
            var paragraphEnd = end > start && text[end - 1] == '\r' ? end - 1 : end;
            if (wrap && width > 0)
                Wrap(text, start, paragraphEnd, width, size, style, font, m, lines);
            else
                lines.Add(new TextLine(start, paragraphEnd - start, m.MeasureWidth(text.AsSpan(start, paragraphEnd - start), size, style, font)));
            // Tested after the line is added, so "a\n" gives two lines, (0, 1) and the empty (2,
            // 0), and empty text gives one.
            if (nl < 0)
                break;
            start = nl + 1;
        }
    }

    private static void Wrap(string text, int start, int end, float width, float size, FontStyle style, Font? font, ITextMeasurer m, List<TextLine> lines)
    {
        var lineStart = start;
        while (lineStart < end)
        {
            // Take words while they fit.
            var lineEnd = lineStart;
            var fitted = lineStart;
            var fittedWidth = 0f;
            while (lineEnd < end)
            {
                var wordEnd = lineEnd;
                while (wordEnd < end && text[wordEnd] == ' ')
                    wordEnd++;
                while (wordEnd < end && text[wordEnd] != ' ')
                    wordEnd++;
                // Measures the whole slice from lineStart without its trailing spaces, so a space
                // at the break cannot push a word to the next line.
                var w = m.MeasureWidth(text.AsSpan(lineStart, TrimEnd(text, lineStart, wordEnd) - lineStart), size, style, font);
                if (w > width && fitted > lineStart)
                    break;
                if (w > width)
                {
                    // A single word wider than the line: split it by characters.
                    var cut = lineStart + 1;
                    // cut starts one past lineStart, so even a character wider than the line is
                    // taken and the outer loop advances. With width 30 and characters 10 wide, cut
                    // stops at lineStart + 3.
                    while (cut < wordEnd && m.MeasureWidth(text.AsSpan(lineStart, cut + 1 - lineStart), size, style, font) <= width)
                        cut++;
                    fitted = cut;
                    fittedWidth = m.MeasureWidth(text.AsSpan(lineStart, cut - lineStart), size, style, font);
                    break;
                }
                fitted = wordEnd;
                fittedWidth = w;
                lineEnd = wordEnd;
            }
            var trimmed = TrimEnd(text, lineStart, fitted);
            lines.Add(new TextLine(lineStart, trimmed - lineStart, fittedWidth));
            lineStart = fitted;
            while (lineStart < end && text[lineStart] == ' ')
                lineStart++;
        }
        // The loop above adds nothing for an empty paragraph, so a blank line gets its entry here.
        if (start == end)
            lines.Add(new TextLine(start, 0, 0f));
    }

    private static int TrimEnd(string text, int start, int end)
    {
        while (end > start && text[end - 1] == ' ')
            end--;
        return end;
    }
}
