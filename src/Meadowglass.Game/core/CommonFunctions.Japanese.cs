using System.Text;

namespace Meadowglass.Game;

// Japanese has no spaces to wrap at: its table marks the phrase boundaries with a zero-width space,
// where the layout may wrap, and long texts get line feeds at the boundary nearest each line's
// share. A text without marks gets them at places the usual line-breaking rules allow.
public static partial class CommonFunctions
{
    private const string NeverApart = "\u2014\u2026\u2025\u3033\u3034\u3035";

    private static readonly HashSet<char> s_neverAtLineStart = BuildSet(
        "\u0029\u005D\uFF5D\u3015\u3009\u300B\u300D\u300F\u3011\u3019\u3017\u301F\u2019\uFF60\u00BB" +
        "\u30FD\u30FE\u30FC\u30A1\u30A3\u30A5\u30A7\u30A9\u30C3\u30E3\u30E5\u30E7\u30EE\u30F5\u30F6" +
        "\u3041\u3043\u3045\u3047\u3049\u3063\u3083\u3085\u3087\u308E\u3095\u3096" +
        "\u3005\u303B\u2010\u30A0\u2013\u301C\u003F\u0021\u203C\u2047\u2048\u2049\u30FB\u3001" +
        "\u003A\u003B\u002C\u3002\u002E\uFF01\uFF1F\uFF1A\uFF1B\uFF0C\uFF0E\uFF09",
        ('\u31F0', '\u31FF'));

    private static readonly HashSet<char> s_neverAtLineEnd = BuildSet(
        "\u0028\u005B\uFF5B\u3014\u3008\u300A\u300C\u300E\u3010\u3018\u3016\u301D\u2018\uFF5F\u00AB\uFF08");

    /// <summary>The mark of a phrase boundary in a text table: the layout may wrap there, and draws nothing.</summary>
    public const char PhraseBoundary = '\u200B';

    /// <summary>Whether a line may start with <paramref name="c"/> in Japanese typesetting.</summary>
    public static bool MayStartJapaneseLine(char c) => !s_neverAtLineStart.Contains(c);

    /// <summary>Whether a line may end with <paramref name="c"/> in Japanese typesetting.</summary>
    public static bool MayEndJapaneseLine(char c) => !s_neverAtLineEnd.Contains(c);

    private static HashSet<char> BuildSet(string chars, params (char From, char To)[] ranges)
    {
        var set = new HashSet<char>(chars);
        foreach (var (from, to) in ranges)
            for (var c = from; c <= to; c++) set.Add(c);
        return set;
    }

    /// <summary>
    /// For Japanese, puts line feeds into <paramref name="s"/> so that it runs over about
    /// <paramref name="needLinesCount"/> lines of at least <paramref name="minLineLength"/> characters
    /// (when above 0). Other languages get the text back unchanged.
    /// </summary>
    public static string AddSpacesForJapanesLangStr(string s, int needLinesCount, int minLineLength)
    {
        if (Globals.gLangPostfix != "_jp") return s;
        return BreakJapaneseLines(s, needLinesCount, minLineLength);
    }

    internal static string BreakJapaneseLines(string s, int needLinesCount, int minLineLength)
    {
        if (needLinesCount <= 0)
        {
            myassert(false, $"Line breaking asked for {needLinesCount} lines");
            return s;
        }
        var n = s.Length;
        var boundaries = 0;
        foreach (var c in s) if (c is PhraseBoundary or ' ') boundaries++;
        var visible = n - s.Count(c => c == PhraseBoundary);
        var lineLength = visible / needLinesCount;
        if (minLineLength > 0 && lineLength < minLineLength) lineLength = minLineLength;
        if (boundaries > 0) return BreakAtBoundaries(s, lineLength, needLinesCount);
        // Never break within the last quarter line, so no line is left with a word or two.
        var tailGuard = lineLength / 4;
        var output = new StringBuilder(n + needLinesCount);
        var onLine = 0;
        for (var p = 0; p < n; p++)
        {
            var ch = s[p];
            if (onLine >= lineLength && output.Length > 0 && p < n - 1 && p < n - tailGuard
                && MayBreakBetween(s[p - 1], ch) && !s_neverAtLineStart.Contains(ch)
                && !s_neverAtLineEnd.Contains(output[^1]))
            {
                output.Append('\n');
                onLine = 0;
            }
            output.Append(ch);
            onLine++;
        }
        return output.ToString();
    }

    /// <summary>
    /// At most <paramref name="needLinesCount"/> − 1 line feeds, in place of the boundaries (marks or spaces) nearest to each <paramref name="lineLength"/>
    /// characters, never where a line would start or end against the rules, nor before a last short piece.
    /// </summary>
    private static string BreakAtBoundaries(string s, int lineLength, int needLinesCount)
    {
        var chars = s.ToCharArray();
        // Visible characters before each boundary.
        var places = new List<(int Index, int Count)>();
        var count = 0;
        for (var i = 0; i < chars.Length; i++)
        {
            if (chars[i] is PhraseBoundary or ' ')
            {
                if (i > 0 && i < chars.Length - 1 && MayStartJapaneseLine(chars[i + 1]) && MayEndJapaneseLine(chars[i - 1]))
                    places.Add((i, count));
            }
            if (chars[i] != PhraseBoundary) count++;
        }
        var total = count;
        var lineStart = 0;
        var breaks = 0;
        for (var k = 0; k < places.Count && breaks < needLinesCount - 1; k++)
        {
            var here = places[k].Count - lineStart;
            var next = k + 1 < places.Count ? places[k + 1].Count - lineStart : total - lineStart;
            if (here <= 0 || total - places[k].Count < lineLength / 2) continue;
            // Break here when waiting for the next boundary would overshoot the line's share by more.
            if (next > lineLength && Math.Abs(here - lineLength) <= Math.Abs(next - lineLength))
            {
                chars[places[k].Index] = '\n';
                breaks++;
                lineStart = places[k].Count + (s[places[k].Index] == ' ' ? 1 : 0);
            }
        }
        return new string(chars);
    }

    private static bool MayBreakBetween(char before, char after)
    {
        if (NeverApart.Contains(before) && NeverApart.Contains(after)) return false;
        return !(char.IsAsciiDigit(before) && char.IsAsciiDigit(after));
    }
}
