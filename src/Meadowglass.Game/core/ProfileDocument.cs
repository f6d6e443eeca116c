using System.Buffers;
using System.Text;
using System.Xml;

namespace Meadowglass.Game;

/// <summary>
/// The profile's XML as the game reads it: the root's name and attributes and the flags. Read in one
/// forward pass instead of as a tree, because the profile is read at every start and its flags run
/// into thousands.
/// </summary>
internal sealed class ProfileDocument
{
    private static readonly XmlReaderSettings ReaderSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        IgnoreWhitespace = true,
    };

    /// <summary>A document with no root: what a missing file reads as.</summary>
    public static readonly ProfileDocument Empty = new(null, new(), null);

    private ProfileDocument(string? rootName, List<KeyValuePair<string, string>> attributes,
        List<KeyValuePair<string, string>>? flags)
    {
        RootName = rootName;
        Attributes = attributes;
        Flags = flags;
    }

    /// <summary>The root element's local name; null when there is none.</summary>
    public string? RootName { get; }

    /// <summary>The root's attributes by local name, in document order.</summary>
    public List<KeyValuePair<string, string>> Attributes { get; }

    /// <summary>The name and value of each element of the first "flags" element; null when there is no such element.</summary>
    public List<KeyValuePair<string, string>>? Flags { get; }

    public bool HasAttribute(string name)
    {
        foreach (var a in Attributes)
            if (a.Key == name) return true;
        return false;
    }

    /// <summary>Reads a whole document; a text that is not well-formed XML throws <see cref="XmlException"/>.</summary>
    public static ProfileDocument Parse(string text) => ParseOwnForm(text) ?? ParseXml(text);

    private const string Declaration = "<?xml version=\"1.0\" encoding=\"UTF-8\"?>";

    /// <summary>
    /// The document in exactly the form the game writes it, read by a plain scan, as the XML reader
    /// would read it; null for anything else (another layout, other entities, a cut copy), which is
    /// left to the XML reader. The XML reader took most of a profile's load.
    /// </summary>
    internal static ProfileDocument? ParseOwnForm(string text)
    {
        var s = text.AsSpan();
        if (!s.StartsWith(Declaration + "<root", StringComparison.Ordinal)) return null;
        var i = Declaration.Length + 5;
        var attributes = new List<KeyValuePair<string, string>>();
        var value = new StringBuilder();
        while (i < s.Length && s[i] == ' ')
        {
            i++;
            var name = ReadName(s, ref i);
            if (name == null || !ReadValue(s, ref i, value)) return null;
            foreach (var a in attributes)
                if (a.Key == name) return null;
            attributes.Add(new(name, value.ToString()));
        }
        if (!Expect(s, ref i, "><flags>")) return null;
        var flags = new List<KeyValuePair<string, string>>();
        while (Expect(s, ref i, "<flag name"))
        {
            if (!ReadValue(s, ref i, value)) return null;
            var name = value.ToString();
            if (!Expect(s, ref i, " value") || !ReadValue(s, ref i, value) || !Expect(s, ref i, " />")) return null;
            flags.Add(new(name, value.ToString()));
        }
        if (!Expect(s, ref i, "</flags></root>") || i != s.Length) return null;
        return new ProfileDocument("root", attributes, flags);
    }

    private static bool Expect(ReadOnlySpan<char> s, ref int i, string what)
    {
        if (!s[i..].StartsWith(what, StringComparison.Ordinal)) return false;
        i += what.Length;
        return true;
    }

    // Plain ASCII names only, and none of the reserved "xml" ones.
    private static string? ReadName(ReadOnlySpan<char> s, ref int i)
    {
        var start = i;
        while (i < s.Length && (char.IsAsciiLetterOrDigit(s[i]) || s[i] == '_')) i++;
        if (i == start || char.IsAsciiDigit(s[start])) return null;
        var name = s[start..i];
        return name.StartsWith("xml", StringComparison.OrdinalIgnoreCase) ? null : name.ToString();
    }

    // ="..." with only the entities the writer uses; a character the XML reader would change or refuse gives up.
    private static bool ReadValue(ReadOnlySpan<char> s, ref int i, StringBuilder into)
    {
        into.Clear();
        if (!Expect(s, ref i, "=\"")) return false;
        while (i < s.Length)
        {
            var c = s[i];
            if (c == '"') { i++; return true; }
            if (c == '&')
            {
                var rest = s[i..];
                var (entity, ch) = rest.StartsWith("&amp;", StringComparison.Ordinal) ? (5, '&')
                    : rest.StartsWith("&lt;", StringComparison.Ordinal) ? (4, '<')
                    : rest.StartsWith("&gt;", StringComparison.Ordinal) ? (4, '>')
                    : rest.StartsWith("&quot;", StringComparison.Ordinal) ? (6, '"')
                    : rest.StartsWith("&#xA;", StringComparison.Ordinal) ? (5, '\n')
                    : rest.StartsWith("&#xD;", StringComparison.Ordinal) ? (5, '\r')
                    : rest.StartsWith("&#x9;", StringComparison.Ordinal) ? (5, '\t')
                    : (0, '\0');
                if (entity == 0) return false;
                into.Append(ch);
                i += entity;
                continue;
            }
            if (c < ' ' || c == '<' || char.IsSurrogate(c) || c >= '\uFFFE') return false;
            into.Append(c);
            i++;
        }
        return false;
    }

    /// <summary>Reads a whole document with the XML reader; a text that is not well-formed XML throws <see cref="XmlException"/>.</summary>
    internal static ProfileDocument ParseXml(string text)
    {
        using var reader = XmlReader.Create(new StringReader(text), ReaderSettings);
        if (reader.MoveToContent() != XmlNodeType.Element) throw new XmlException("Root element is missing.");
        var rootName = reader.LocalName;
        var attributes = ReadAttributes(reader, new List<KeyValuePair<string, string>>());
        List<KeyValuePair<string, string>>? flags = null;
        if (!reader.IsEmptyElement)
        {
            var rootDepth = reader.Depth;
            reader.Read();
            while (reader.Depth > rootDepth)
            {
                if (reader.NodeType != XmlNodeType.Element) { reader.Read(); continue; }
                if (flags == null && reader.LocalName == "flags")
                {
                    flags = new List<KeyValuePair<string, string>>();
                    ReadFlags(reader, flags);
                }
                else reader.Skip();
            }
        }
        // The rest must still be well-formed: a copy cut short is not a profile.
        while (reader.Read()) { }
        return new ProfileDocument(rootName, attributes, flags);
    }

    private static void ReadFlags(XmlReader reader, List<KeyValuePair<string, string>> flags)
    {
        if (reader.IsEmptyElement) { reader.Read(); return; }
        var depth = reader.Depth;
        reader.Read();
        while (reader.Depth > depth)
        {
            if (reader.NodeType != XmlNodeType.Element) { reader.Read(); continue; }
            flags.Add(new(reader.GetAttribute("name") ?? "", reader.GetAttribute("value") ?? ""));
            reader.Skip();
        }
        reader.Read();
    }

    private static List<KeyValuePair<string, string>> ReadAttributes(XmlReader reader, List<KeyValuePair<string, string>> into)
    {
        if (reader.MoveToFirstAttribute())
        {
            do into.Add(new(reader.LocalName, reader.Value));
            while (reader.MoveToNextAttribute());
            reader.MoveToElement();
        }
        return into;
    }

    /// <summary>Appends an attribute, escaped so that its value reads back exactly.</summary>
    private static readonly SearchValues<char> Escaped = SearchValues.Create("&<>\"\n\r\t");

    public static void AppendAttribute(StringBuilder sb, string name, string value)
    {
        sb.Append(' ').Append(name).Append("=\"");
        // Most names and values hold nothing to escape.
        if (value.AsSpan().IndexOfAny(Escaped) < 0)
        {
            sb.Append(value).Append('"');
            return;
        }
        var start = 0;
        for (var i = 0; i < value.Length; i++)
        {
            var entity = value[i] switch
            {
                '&' => "&amp;",
                '<' => "&lt;",
                '>' => "&gt;",
                '"' => "&quot;",
                '\n' => "&#xA;",
                '\r' => "&#xD;",
                '\t' => "&#x9;",
                _ => null,
            };
            if (entity == null) continue;
            sb.Append(value, start, i - start).Append(entity);
            start = i + 1;
        }
        sb.Append(value, start, value.Length - start).Append('"');
    }
}
