using System.Text;

namespace Meadowglass.Engine.UI;

/// <summary>One laid-out line: its text without colour tags, and its width without trailing spaces.</summary>
public readonly record struct TextLine(string Text, float Width);

/// <summary>
/// Greedy word wrap, step for step as the web page draws text: the text is cut into colour runs, each
/// run into words, runs of spaces and line feeds; a word that does not fit on a line that has something
/// starts the next line, spaces at the start of a line are dropped and trailing spaces take no width.
/// A zero-width space parts two words (a place to wrap where a script writes no spaces) and is not drawn.
/// Colour tags stay in the text for the client but take no width.
/// </summary>
internal static class TextLayout
{
    private const string ColorOpen = "<color=";
    private const string ColorClose = "</color>";
    /// <summary>Zero-width space: a place to wrap, drawn as nothing.</summary>
    internal const char WrapMark = '\u200B';

    /// <summary>Length of the colour tag starting at <paramref name="i"/>, or 0 when none starts there.</summary>
    internal static int TagLength(string s, int i)
    {
        if (s[i] != '<') return 0;
        if (string.CompareOrdinal(s, i, ColorClose, 0, ColorClose.Length) == 0) return ColorClose.Length;
        if (string.CompareOrdinal(s, i, ColorOpen, 0, ColorOpen.Length) != 0) return 0;
        var end = s.IndexOf('>', i + ColorOpen.Length);
        return end < 0 ? 0 : end - i + 1;
    }

    internal readonly record struct Measure(int Lines, float Widest, bool WordTooLong);

    /// <summary>
    /// Lays <paramref name="s"/> out in lines no wider than <paramref name="maxWidth"/>, with
    /// <paramref name="width"/> giving the drawn width of a word or a run of spaces; a word wider than
    /// a line stays whole and is reported. Fills <paramref name="lines"/> when given.
    /// </summary>
    internal static Measure Wrap(string s, float maxWidth, Func<string, float> width, List<TextLine>? lines = null)
    {
        var count = 0;
        var widest = 0f;
        var lineWidth = 0f;
        var trailing = 0f;      // width of the spaces that end the line so far
        var hasParts = false;
        var tooLong = false;
        var text = lines == null ? null : new StringBuilder();
        var trailingChars = 0;

        void EndLine()
        {
            var w = lineWidth - trailing;
            widest = Math.Max(widest, w);
            count++;
            if (text != null)
            {
                lines!.Add(new TextLine(text.ToString(0, text.Length - trailingChars), w));
                text.Clear();
            }
            lineWidth = trailing = 0f;
            trailingChars = 0;
            hasParts = false;
        }

        foreach (var run in Runs(s))
        {
            var i = 0;
            while (i < run.Length)
            {
                if (run[i] == '\n') { EndLine(); i++; continue; }
                if (run[i] == WrapMark) { i++; continue; }
                var start = i;
                var isSpace = run[i] == ' ';
                while (i < run.Length && run[i] != '\n' && run[i] != WrapMark && (run[i] == ' ') == isSpace) i++;
                var part = run[start..i];
                var w = width(part);
                if (lineWidth + w > maxWidth && hasParts && !isSpace) EndLine();
                if (lineWidth == 0f && isSpace) continue;
                if (!isSpace && w > maxWidth) tooLong = true;
                hasParts = true;
                lineWidth += w;
                if (isSpace) { trailing += w; trailingChars += part.Length; }
                else { trailing = 0f; trailingChars = 0; }
                text?.Append(part);
            }
        }
        EndLine();
        return new Measure(count, widest, tooLong);
    }

    /// <summary>The text between colour tags, carriage returns left out.</summary>
    private static IEnumerable<string> Runs(string s)
    {
        var run = new StringBuilder();
        for (var i = 0; i < s.Length; i++)
        {
            var tag = TagLength(s, i);
            if (tag > 0)
            {
                if (run.Length > 0) { yield return run.ToString(); run.Clear(); }
                i += tag - 1;
                continue;
            }
            if (s[i] != '\r') run.Append(s[i]);
        }
        if (run.Length > 0) yield return run.ToString();
    }
}
