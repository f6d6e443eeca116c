namespace Meadowglass.Engine.UI;

/// <summary>
/// Layout without real glyph metrics: every visible character advances by the font's width factor
/// times the size. Colour tags stay in the text for the client but take no width.
/// </summary>
internal static class TextLayout
{
    private const string ColorOpen = "<color=";
    private const string ColorClose = "</color>";

    /// <summary>Length of the colour tag starting at <paramref name="i"/>, or 0 when none starts there.</summary>
    internal static int TagLength(string s, int i)
    {
        if (s[i] != '<') return 0;
        if (string.CompareOrdinal(s, i, ColorClose, 0, ColorClose.Length) == 0) return ColorClose.Length;
        if (string.CompareOrdinal(s, i, ColorOpen, 0, ColorOpen.Length) != 0) return 0;
        var end = s.IndexOf('>', i + ColorOpen.Length);
        return end < 0 ? 0 : end - i + 1;
    }

    internal readonly record struct Measure(int Lines, int WidestChars, bool WordTooLong);

    /// <summary>
    /// Lays the visible characters out in lines of at most <paramref name="maxChars"/> characters,
    /// breaking at spaces and at '\n'; a word longer than a line is cut and reported.
    /// </summary>
    internal static Measure Wrap(string s, int maxChars)
    {
        if (maxChars < 1) maxChars = 1;
        var lines = 1;
        var widest = 0;
        var line = 0;       // characters on the line, spaces included, before the current word
        var lineInk = 0;    // the same without trailing spaces
        var word = 0;
        var tooLong = false;
        for (var i = 0; i < s.Length; i++)
        {
            var tag = TagLength(s, i);
            if (tag > 0) { i += tag - 1; continue; }
            var c = s[i];
            if (c == '\r') continue;
            if (c == '\n')
            {
                widest = Math.Max(widest, word > 0 ? line + word : lineInk);
                lines++; line = lineInk = word = 0;
                continue;
            }
            if (c == ' ')
            {
                if (word > 0) { line += word; lineInk = line; word = 0; }
                if (line < maxChars) line++;
                continue;
            }
            word++;
            if (line + word <= maxChars) continue;
            if (line > 0)
            {
                widest = Math.Max(widest, lineInk);
                lines++; line = lineInk = 0;
            }
            if (word > maxChars)
            {
                tooLong = true;
                widest = Math.Max(widest, maxChars);
                lines++; word = 1;
            }
        }
        widest = Math.Max(widest, word > 0 ? line + word : lineInk);
        return new Measure(lines, widest, tooLong);
    }
}
