using System.Globalization;
using System.Numerics;
using System.Xml;

namespace Meadowglass.Game;

/// <summary>What a level file holds: its objects in document order and the named first waste card.</summary>
public sealed class LevelFileContent
{
    public List<CardFromXmlInfo> m_entries = new();
    /// <summary>The root's "force_opened_card", or null when the file gives none.</summary>
    public string? m_forceOpenedCard;
    public bool m_hasRoot;
}

/// <summary>
/// Reads a level file: one "Object" element per layout object, file coordinates (top left, y down)
/// turned into board units (centre, y up), numbers in the en-GB style.
/// </summary>
public static class LevelFile
{
    public const string NoRootMessage = "Root element not found or xml doesn't load!";

    /// <summary>
    /// Parses <paramref name="xmlText"/>. Every plain card id that an "image" names goes to
    /// <paramref name="takeNamedCard"/> before any entry is made, so random cards never repeat it.
    /// </summary>
    public static LevelFileContent Read(string? xmlText, Action<string> takeNamedCard)
    {
        // A level played again (a retry, the next deal) reads the same text: the last sound read is kept.
        if (t_last is { } last && xmlText != null && string.Equals(last.Text, xmlText, StringComparison.Ordinal))
        {
            foreach (var name in last.NamedCards) takeNamedCard(name);
            return last.Copy();
        }
        var content = new LevelFileContent();
        var root = LoadRoot(xmlText);
        if (root == null)
        {
            CommonFunctions.myassert(false, NoRootMessage);
            return content;
        }
        content.m_hasRoot = true;
        if (root.HasAttribute("force_opened_card"))
            content.m_forceOpenedCard = root.GetAttribute("force_opened_card");

        var objects = root.ChildNodes.OfType<XmlElement>().Where(e => e.Name == "Object").ToList();
        var named = new List<string>();
        foreach (var o in objects)
        {
            if (!o.HasAttribute("image")) continue;
            var name = CommonFunctions.GetFileNameFromPath(o.GetAttribute("image"));
            if (!LevelObjectNames.IsCardNameAndSuit(name)) continue;
            named.Add(name);
            takeNamedCard(name);
        }
        var problems = t_problems;
        foreach (var o in objects) content.m_entries.Add(ReadObject(o));
        // A file with mistakes is read again each time, so that each build tells them.
        t_last = t_problems == problems ? new LastRead(xmlText!, named, CopyOf(content)) : null;
        return content;
    }

    [ThreadStatic] private static LastRead? t_last;
    [ThreadStatic] private static int t_problems;

    private sealed record LastRead(string Text, List<string> NamedCards, LevelFileContent Content)
    {
        public LevelFileContent Copy() => CopyOf(Content);
    }

    private static LevelFileContent CopyOf(LevelFileContent content)
    {
        var copy = new LevelFileContent { m_forceOpenedCard = content.m_forceOpenedCard, m_hasRoot = content.m_hasRoot };
        foreach (var e in content.m_entries)
            copy.m_entries.Add(new CardFromXmlInfo
            {
                m_name = e.m_name,
                m_commands = e.m_commands == null ? null : new List<string>(e.m_commands),
                m_pos = e.m_pos,
                m_scale = e.m_scale,
                m_angle = e.m_angle,
                m_renderQueue = e.m_renderQueue,
            });
        return copy;
    }

    private static XmlElement? LoadRoot(string? xmlText)
    {
        if (string.IsNullOrWhiteSpace(xmlText)) return null;
        var root = CommonFunctions.LoadXmlRoot(xmlText, out var error);
        if (root == null) CommonFunctions.myassert(false, "Level file does not parse: " + error);
        return root;
    }

    private static CardFromXmlInfo ReadObject(XmlElement o)
    {
        var info = new CardFromXmlInfo();
        foreach (XmlAttribute a in o.Attributes)
        {
            var v = a.Value;
            switch (a.Name)
            {
                case "image":
                    info.SetName(CommonFunctions.GetFileNameFromPath(v));
                    break;
                case "render_queue":
                    info.SetRQ(ParseInt(v, "render_queue"));
                    break;
                case "angle":
                    info.SetAngle((int)ParseFloat(v, "angle", 0f)); // truncated toward zero
                    break;
                case "scale":
                    var s = SplitPair(v, "scale");
                    if (s != null) info.SetScale(new Vector2(ParseFloat(s[0], "scale", 1f), ParseFloat(s[1], "scale", 1f)));
                    break;
                case "command_2":
                    info.m_commands = v.Split(' ').ToList();
                    break;
                case "center_pos":
                    var p = SplitPair(v, "center_pos");
                    if (p != null)
                    {
                        var x = ParseInt(p[0], "center_pos");
                        var y = ParseInt(p[1], "center_pos");
                        info.SetPos(new Vector3(x - Globals.gDefaultGameWidth / 2, Globals.gDefaultGameHeight - y - Globals.gDefaultGameHeight / 2, 0f));
                    }
                    break;
            }
        }
        return info;
    }

    private static string[]? SplitPair(string value, string attribute)
    {
        var parts = value.Split(' ');
        if (parts.Length == 2) return parts;
        t_problems++;
        CommonFunctions.myassert(false, $"'{attribute}' needs two numbers split by one space: '{CommonFunctions.ForLog(value)}'");
        return null;
    }

    private static int ParseInt(string value, string attribute)
    {
        if (int.TryParse(value, NumberStyles.Integer, Globals.gTryParseCulture, out var v)) return v;
        t_problems++;
        CommonFunctions.myassert(false, $"'{attribute}' is no integer: '{CommonFunctions.ForLog(value)}'");
        return 0;
    }

    // "NaN" is a number to the en-GB culture; a non-finite one would put the object nowhere, so it
    // counts as a mistake and the attribute's default stands.
    private static float ParseFloat(string value, string attribute, float nonFiniteDefault)
    {
        if (!float.TryParse(value, Globals.gTryParseNumberStyle, Globals.gTryParseCulture, out var v))
        {
            t_problems++;
            CommonFunctions.myassert(false, $"'{attribute}' is no number: '{CommonFunctions.ForLog(value)}'");
            return 0f;
        }
        if (float.IsFinite(v)) return v;
        t_problems++;
        CommonFunctions.myassert(false, $"'{attribute}' is not a finite number: '{CommonFunctions.ForLog(value)}'");
        return nonFiniteDefault;
    }
}
