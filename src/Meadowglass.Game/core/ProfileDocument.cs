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
    public static ProfileDocument Parse(string text)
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
