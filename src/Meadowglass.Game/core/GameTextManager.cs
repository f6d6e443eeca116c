using System.Globalization;
using Meadowglass.Engine;

namespace Meadowglass.Game;

/// <summary>
/// The text table of the chosen language: one line per text, the id, one space, then the text.
/// Lines holding "//" are comments, so table texts carry no web addresses.
/// </summary>
public sealed class GameTextManager
{
    public const string TableResource = "data/game_texts";

    public readonly Dictionary<int, string> m_gameTexts = new();

    /// <summary>Loads "data/game_texts" with the chosen language suffix.</summary>
    public GameTextManager() : this(GameResources.LoadText(TableResource + Globals.gLangPostfix)) { }

    /// <summary>A table from the given text; null stands for a resource that was not found.</summary>
    public GameTextManager(string? tableText)
    {
        if (tableText == null || !Parse(tableText, m_gameTexts))
            CommonFunctions.myassert(false, "File not found or can't read!");
    }

    /// <summary>Fills <paramref name="into"/> from table text; false when the text has no non-empty line.</summary>
    internal static bool Parse(string text, Dictionary<int, string> into)
    {
        var lines = text.Split(new[] { '\r', '\n' }, StringSplitOptions.RemoveEmptyEntries);
        if (lines.Length == 0) return false;
        foreach (var line in lines)
        {
            if (line.Contains("//", StringComparison.Ordinal)) continue;
            var space = line.IndexOf(' ');
            if (space <= 0) continue;
            if (!int.TryParse(line.AsSpan(0, space), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id))
            {
                Log.Error("В строке нет номера в начале. " + line);
                CommonFunctions.myassert(false, "");
                id = 0;
            }
            var textPart = line[(space + 1)..];
            if (textPart.EndsWith(' ')) textPart = textPart[..^1];
            into[id] = textPart;
        }
        return true;
    }

    public string GetGameText(int textId)
    {
        if (m_gameTexts.TryGetValue(textId, out var text)) return text;
        CommonFunctions.myassert(false, "Text not found! TextId " + textId);
        return "";
    }

    /// <summary>Replaces every occurrence of <paramref name="from"/> in every text.</summary>
    public void ReplaceWord(string from, string to)
    {
        if (from.Length == 0) return;
        foreach (var id in m_gameTexts.Keys.ToArray())
            if (m_gameTexts[id].Contains(from, StringComparison.Ordinal))
                m_gameTexts[id] = m_gameTexts[id].Replace(from, to, StringComparison.Ordinal);
    }
}
