using System.Globalization;
using System.Text;

namespace Meadowglass.Engine;

/// <summary>
/// Text from outside (a file, a browser, a request) fit for one log line: control characters and the
/// marks that break or turn a line escaped, and a long value cut with its full length told, so no value
/// can flood the log or forge a line in it.
/// </summary>
public static class LogText
{
    /// <summary>Longest line written about something from outside.</summary>
    public const int MaxLine = 400;
    /// <summary>Longest single value (an Origin, a host name, a file's value) quoted in such a line.</summary>
    public const int MaxValue = 120;

    public static string Clean(string? text, int max = MaxValue)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var cut = text.Length > max;
        var shown = cut ? text.AsSpan(0, max) : text.AsSpan();
        var clean = true;
        foreach (var c in shown)
            if (NeedsEscape(c)) { clean = false; break; }
        if (clean && !cut) return text;
        var sb = new StringBuilder(shown.Length + 32);
        foreach (var c in shown)
        {
            if (NeedsEscape(c)) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        if (cut) sb.Append("... (").Append(text.Length.ToString(CultureInfo.InvariantCulture)).Append(" characters)");
        return sb.ToString();
    }

    private static bool NeedsEscape(char c) =>
        char.IsControl(c) || c is '\u2028' or '\u2029' || (c >= '\u202a' && c <= '\u202e') || (c >= '\u2066' && c <= '\u2069');
}
