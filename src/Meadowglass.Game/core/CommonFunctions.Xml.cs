using System.Xml;

namespace Meadowglass.Game;

public static partial class CommonFunctions
{
    /// <summary>
    /// The root element of an XML text read without DTDs or outside entities, or null with the parser's
    /// reason when the text is empty or does not parse.
    /// </summary>
    public static XmlElement? LoadXmlRoot(string? xmlText, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(xmlText)) { error = "the text is empty"; return null; }
        var doc = new XmlDocument { XmlResolver = null };
        try
        {
            using var reader = XmlReader.Create(new StringReader(xmlText),
                new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            doc.Load(reader);
        }
        catch (XmlException e)
        {
            error = e.Message;
            return null;
        }
        return doc.DocumentElement;
    }
}
