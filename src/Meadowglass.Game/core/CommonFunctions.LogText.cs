using System.Globalization;
using System.Text;

namespace Meadowglass.Game;

public static partial class CommonFunctions
{
    public const int MaxLoggedValueLength = 120;
    public const int MaxAssertionTextLength = 1000;

    /// <summary>
    /// A value read from a file or a message, fit for one log line: control characters escaped and a
    /// long value cut, with its full length told, so a huge value cannot flood the log or forge a line.
    /// </summary>
    public static string ForLog(string? value, int maxLength = MaxLoggedValueLength)
    {
        if (value == null) return "";
        var cut = value.Length > maxLength;
        var shown = cut ? value.AsSpan(0, maxLength) : value.AsSpan();
        var clean = true;
        foreach (var c in shown)
            if (char.IsControl(c)) { clean = false; break; }
        if (clean && !cut) return value;
        var sb = new StringBuilder(shown.Length + 32);
        foreach (var c in shown)
        {
            if (char.IsControl(c)) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        if (cut) sb.Append("... (").Append(value.Length.ToString(CultureInfo.InvariantCulture)).Append(" characters)");
        return sb.ToString();
    }
}
