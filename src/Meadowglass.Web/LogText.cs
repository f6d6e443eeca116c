using System.Text;

namespace Meadowglass.Web;

/// <summary>Text from outside made safe for one log line: control characters escaped, length bounded.</summary>
public static class LogText
{
    /// <summary>Longest line written about something from outside.</summary>
    public const int MaxLine = 400;
    /// <summary>Longest single value (an Origin, a host name) quoted in such a line.</summary>
    public const int MaxValue = 100;

    public static string Clean(string? text, int max = MaxValue)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(Math.Min(text.Length, max) + 16);
        var i = 0;
        for (; i < text.Length && sb.Length < max; i++)
        {
            var c = text[i];
            if (NeedsEscape(c)) sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        if (i < text.Length) sb.Append("… (").Append(text.Length.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(" chars)");
        return sb.ToString();
    }

    // Line breaks, escapes and the marks that turn text around on a terminal.
    private static bool NeedsEscape(char c) =>
        char.IsControl(c) || c is '\u2028' or '\u2029' || (c >= '\u202a' && c <= '\u202e') || (c >= '\u2066' && c <= '\u2069');
}
