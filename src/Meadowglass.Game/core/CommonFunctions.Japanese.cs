using System.Text;

namespace Meadowglass.Game;

// Japanese has no spaces to wrap at, so long texts get line feeds at places the usual
// line-breaking rules allow.
public static partial class CommonFunctions
{
    private const string NeverApart = "\u2014\u2026\u2025\u3033\u3034\u3035";

    private static readonly HashSet<char> s_neverAtLineStart = BuildSet(
        "\u0029\u005D\uFF5D\u3015\u3009\u300B\u300D\u300F\u3011\u3019\u3017\u301F\u2019\uFF60\u00BB" +
        "\u30FD\u30FE\u30FC\u30A1\u30A3\u30A5\u30A7\u30A9\u30C3\u30E3\u30E5\u30E7\u30EE\u30F5\u30F6" +
        "\u3041\u3043\u3045\u3047\u3049\u3063\u3083\u3085\u3087\u308E\u3095\u3096" +
        "\u3005\u303B\u2010\u30A0\u2013\u301C\u003F\u0021\u203C\u2047\u2048\u2049\u30FB\u3001" +
        "\u003A\u003B\u002C\u3002\u002E",
        ('\u31F0', '\u31FF'));

    private static readonly HashSet<char> s_neverAtLineEnd = BuildSet(
        "\u0028\u005B\uFF5B\u3014\u3008\u300A\u300C\u300E\u3010\u3018\u3016\u301D\u2018\uFF5F\u00AB");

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
        var lineLength = n / needLinesCount;
        if (minLineLength > 0 && lineLength < minLineLength) lineLength = minLineLength;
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

    private static bool MayBreakBetween(char before, char after)
    {
        if (NeverApart.Contains(before) && NeverApart.Contains(after)) return false;
        return !(char.IsAsciiDigit(before) && char.IsAsciiDigit(after));
    }
}
