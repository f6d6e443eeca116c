using System.Globalization;
using System.Text;
using Meadowglass.Engine.UI;

namespace Meadowglass.Engine.Rendering;

/// <summary>
/// A text with colour tags as the draw list carries it: the letters drawn, and the runs of colour over
/// them, cut where the tags were, so the page lays the text out in the same pieces the engine measured.
/// </summary>
public static class TextRuns
{
    /// <summary>The text without its tags and carriage returns, and its runs (null when it has no tag).</summary>
    public static (string Text, string? Runs) Split(string content)
    {
        if (content.IndexOf('<') < 0) return (content.Replace("\r", "", StringComparison.Ordinal), null);
        var text = new StringBuilder(content.Length);
        var runs = new StringBuilder();
        var colours = new Stack<string>();
        var runStart = 0;
        var tagged = false;
        void EndRun()
        {
            if (text.Length == runStart) return;
            if (runs.Length > 0) runs.Append(';');
            runs.Append((text.Length - runStart).ToString(CultureInfo.InvariantCulture)).Append(':')
                .Append(colours.Count > 0 ? colours.Peek() : "");
            runStart = text.Length;
        }
        for (var i = 0; i < content.Length; i++)
        {
            var tag = TextLayout.TagLength(content, i);
            if (tag > 0)
            {
                tagged = true;
                EndRun();
                if (content[i + 1] == '/') { if (colours.Count > 0) colours.Pop(); }
                else colours.Push(Colour(content.Substring(i + 7, tag - 8)));
                i += tag - 1;
                continue;
            }
            if (content[i] != '\r') text.Append(content[i]);
        }
        EndRun();
        return (text.ToString(), tagged ? runs.ToString() : null);
    }

    /// <summary>A tag's colour as the page reads it ("#rrggbb[aa]" or a colour name); anything else draws in the item's colour.</summary>
    private static string Colour(string value)
    {
        if (value.Length == 0 || !value.All(c => char.IsAsciiLetterOrDigit(c) || c == '#')) return "";
        return value[0] == '#' || value.All(char.IsAsciiLetterLower) ? value : "#" + value;
    }
}
