/*
 * Compares two ways of reading a profile document. ProfileDocument.ParseOwnForm is a strict scan
 * that returns null for any text outside the exact form the game writes, ProfileDocument.ParseXml
 * is the full reader, and Parse gives the result callers see. ParseXml serves as the reference:
 * where it reads a text, Parse must give the same root name, attributes and flags, and where it
 * throws XmlException, Parse must throw too. The remaining tests pin down what the full reader
 * picks out, and that cut or overrun copies are refused.
 */
using System.Xml;

namespace Meadowglass.Game.Tests.Core;

/// <summary>The plain scan of the game's own document form reads what the XML reader reads, and leaves everything else to it.</summary>
public sealed class ProfileDocumentTests
{
    /// <summary>
    /// The scan insists on this declaration: the same root and flags without it are left to the XML
    /// reader.
    /// </summary>
    private const string Head = "<?xml version=\"1.0\" encoding=\"UTF-8\"?>";

    /// <summary>
    /// Inserts both strings without escaping, so a row can put entities, raw line breaks or
    /// forbidden characters straight into the document.
    /// </summary>
    private static string Flag(string name, string value) => $"<flag name=\"{name}\" value=\"{value}\" />";

    /// <summary>
    /// The flag tells whether ParseOwnForm gives a result; false covers both valid XML in another
    /// form and broken text. The accepted form is narrow: name must precede value, &amp;#xA; is
    /// read, but &amp;apos; and &amp;#x41; are not, though all are legal. Widening or narrowing the
    /// scan means changing these rows.
    /// </summary>
    public static TheoryData<string, bool> Documents => new()
    {
        // The written form: the scan reads it.
        { Head + "<root coins=\"5\" hearts=\"3\"><flags>" + Flag("a", "1") + Flag("lr_1_2", "3") + "</flags></root>", true },
        { Head + "<root><flags></flags></root>", true },
        { Head + "<root a=\"x &amp; &lt;y&gt; &quot;z&quot; it's\"><flags>" + Flag("n&amp;m", "line&#xA;two&#xD;&#x9;end") + "</flags></root>", true },
        { Head + "<root a=\"\"><flags>" + Flag("", "") + Flag("é", "ü > 1") + "</flags></root>", true },
        // Well-formed but another form: the XML reader reads it.
        { "<root a=\"1\"><flags>" + Flag("a", "1") + "</flags></root>", false },
        { Head + "<root a=\"1\">\n  <flags>\n    " + Flag("a", "1") + "\n  </flags>\n</root>\n", false },
        { Head + "<root a='1'><flags>" + Flag("a", "1") + "</flags></root>", false },
        { Head + "<root a=\"1\"><flags><flag value=\"1\" name=\"a\" /></flags></root>", false },
        { Head + "<root a=\"&#65;&apos;\"><flags>" + Flag("a", "&#x41;") + "</flags></root>", false },
        { Head + "<root a=\"two\nlines\ttab\"><flags>" + Flag("a", "x\ry") + "</flags></root>", false },
        { Head + "<root a=\"\U0001F600\"><flags>" + Flag("a", "\U0001F600") + "</flags></root>", false },
        { Head + "<root xml:lang=\"en\" data-x=\"1\"><flags>" + Flag("a", "1") + "</flags></root>", false },
        { Head + "<root a=\"1\"><other /><flags>" + Flag("a", "1") + "</flags><flags>" + Flag("b", "2") + "</flags></root>", false },
        { Head + "<profile a=\"1\"><flags>" + Flag("a", "1") + "</flags></profile>", false },
        { Head + "<root a=\"1\" />", false },
        // Not well-formed: the scan leaves it, the XML reader refuses it.
        { Head + "<root a=\"1\" a=\"2\"><flags></flags></root>", false },
        { Head + "<root a=\"1\"><flags>" + Flag("a", "1") + "</flags></root>junk", false },
        { Head + "<root a=\"1\"><flags>" + Flag("a", "1") + "</flags></ro", false },
        { Head + "<root a=\"1\"><flags>" + Flag("a", "1"), false },
        { Head + "<root a=\"1 < 2\"><flags></flags></root>", false },
        { Head + "<root a=\"&bogus;\"><flags></flags></root>", false },
        { Head + "<root a=\"\u0001\"><flags></flags></root>", false },
        { Head + "<root a=\"\uFFFF\"><flags></flags></root>", false },
        // A lone surrogate would not survive the table's trip to the test; the test puts it in.
        { Head + "<root a=\"LONE\"><flags></flags></root>", false },
        { Head + "<root 1a=\"1\"><flags></flags></root>", false },
        // A name without its value.
        { Head + "<root a b=\"1\"><flags></flags></root>", false },
        { Head + "<root><flags><flag name value=\"1\" /></flags></root>", false },
        { Head + "<root =\"1\"><flags></flags></root>", false },
        // Names the XML reader keeps for itself, in any case, go to it.
        { Head + "<root xmlns=\"urn:x\"><flags></flags></root>", false },
        { Head + "<root XMLa=\"1\"><flags></flags></root>", false },
        // The last characters XML holds, and the first it does not.
        { Head + "<root a=\"\uFFFD\"><flags>" + Flag("a", "\uD7FF") + "</flags></root>", true },
        { Head + "<root a=\"\uFFFE\"><flags></flags></root>", false },
        // Cut short in the root's tag.
        { Head + "<root", false },
        { Head + "<root a=\"1\"", false },
        { Head + "<root a=\"1", false },
        { Head + "<root a=\"1\"><flags><flag name=\"a", false },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void The_scan_reads_its_own_form_as_the_xml_reader_does_and_no_other(string text, bool scanned)
    {
        text = text.Replace("LONE", "\uD800", StringComparison.Ordinal);
        ProfileDocument? expected;
        // Null stands for a text the full reader refuses, which decides below whether Parse has to
        // throw or to match.
        try { expected = ProfileDocument.ParseXml(text); }
        catch (XmlException) { expected = null; }

        var scan = ProfileDocument.ParseOwnForm(text);
        // Checked before the branch, so a scan that accepts a malformed text fails here even if
        // Parse were to refuse it.
        Assert.Equal(scanned, scan != null);
        if (expected == null)
        {
            Assert.Throws<XmlException>(() => ProfileDocument.Parse(text));
            return;
        }
        var read = ProfileDocument.Parse(text);
        Assert.Equal(expected.RootName, read.RootName);
        // Lists are compared element by element, so the order of attributes and flags has to agree
        // as well as their content.
        Assert.Equal(expected.Attributes, read.Attributes);
        Assert.Equal(expected.Flags, read.Flags);
    }

    /// <summary>
    /// Ties the scan to the real writer: if saving changed its form or its escapes, the scan would
    /// return null and this test would show it, although loading through the XML reader might still
    /// work.
    /// </summary>
    [Fact]
    public void A_saved_profile_with_awkward_flags_is_read_by_the_scan_exactly()
    {
        using var rt = new GameTestRuntime();
        var user = rt.User;
        user.Load();
        // Line breaks and tabs matter most: an XML reader turns raw ones inside an attribute into
        // spaces, so they survive only if the writer stores them as character references.
        var awkward = new[] { "a & b", "<tag>", "\"quoted\"", "two\nlines", "cr\rtab\t", "é ü ß", "", "  spaced  " };
        for (var i = 0; i < awkward.Length; i++) user.m_flags["f" + i] = awkward[i];
        user.m_flags["also < & >"] = "named";
        user.Save(false);

        var text = Engine.Storage.Prefs.GetString(User.SavePrefKey);
        var scan = ProfileDocument.ParseOwnForm(text);
        Assert.NotNull(scan);
        var xml = ProfileDocument.ParseXml(text);
        Assert.Equal(xml.Attributes, scan!.Attributes);
        Assert.Equal(xml.Flags, scan.Flags);
        Assert.Equal("named", scan.Flags!.Single(f => f.Key == "also < & >").Value);
        // Compares with the original strings too, because agreement between the two readers would
        // not reveal a value already changed while it was written.
        for (var i = 0; i < awkward.Length; i++) Assert.Equal(awkward[i], scan.Flags!.Single(f => f.Key == "f" + i).Value);
    }

    /// <summary>
    /// Keeps a missing flags element, shown as none, apart from an empty one, shown as an empty
    /// string.
    /// </summary>
    private static string Pairs(List<KeyValuePair<string, string>>? pairs) =>
        pairs == null ? "none" : string.Join(";", pairs.Select(p => Shown(p.Key) + "=" + Shown(p.Value)));

    /// <summary>
    /// Makes a null visible, so that it cannot pass for an empty name or value: a flag without a
    /// name is expected as =1, not as (null)=1.
    /// </summary>
    private static string Shown(string? text) => text ?? "(null)";

    /// <summary>
    /// Only a flags element directly under the root counts, and only the first. The one inside wrap
    /// is skipped, and an empty first element gives no flags even when a second one has some.
    /// </summary>
    public static TheoryData<string, string, string, string> ReaderDocuments => new()
    {
        // text -> root name, its attributes, the flags ("none": no flags element)
        {
            "<root a=\"1\"><other /><flags>" + Flag("a", "1") + "</flags><flags>" + Flag("b", "2") + "</flags></root>",
            "root", "a=1", "a=1"
        },
        { "<root><wrap><flags>" + Flag("deep", "1") + "</flags></wrap><flags>" + Flag("a", "1") + "</flags></root>", "root", "", "a=1" },
        { "<root><flags><flag value=\"1\" /><flag name=\"n\" /></flags></root>", "root", "", "=1;n=" },
        { "<root><flags /><flags>" + Flag("b", "2") + "</flags></root>", "root", "", "" },
        { "<profile x=\"2\" y=\"\" />", "profile", "x=2;y=", "none" },
        { "<root c=\"3\" b=\"2\">text<!-- a note --></root>", "root", "c=3;b=2", "none" },
        { "<root><flags>text" + Flag("a", "1") + "<![CDATA[x]]>" + Flag("b", "2") + "tail</flags></root>", "root", "", "a=1;b=2" },
        {
            Head + "\n<root a=\"1\">\n  <!-- kept -->\n  <flags>\n    " + Flag("a", "1") + "\n    <?pi x?>\n    " + Flag("b", "2")
            + "\n  </flags>\n</root>\n",
            "root", "a=1", "a=1;b=2"
        },
    };

    [Theory]
    [MemberData(nameof(ReaderDocuments))]
    public void The_xml_reader_reads_the_root_its_attributes_and_the_first_flags_element_of_the_root(
        string text, string root, string attributes, string flags)
    {
        // Goes through Parse and not ParseXml, so the rows also cover the hand-over of texts that
        // the scan declines.
        var read = ProfileDocument.Parse(text);

        Assert.Equal(root, read.RootName);
        Assert.Equal(attributes, Pairs(read.Attributes));
        Assert.Equal(flags, Pairs(read.Flags));
    }

    /// <summary>
    /// A complete document in the form the scan accepts, with escapes in a root attribute, a flag
    /// name and a flag value, so that cuts can also fall inside an escape.
    /// </summary>
    private static readonly string Written = Head + "<root time_stamp=\"1\" coins=\"5\" name=\"a &amp; b\"><flags>"
        + Flag("lr_1_1", "3") + Flag("n&lt;m", "x&#xA;y") + "</flags></root>";

    /// <summary>
    /// Models a shorter text written over a longer one. Written[..60] stops inside the second root
    /// tag. A comment after the root is legal XML, so in the last row it is the stray bracket that
    /// must cause the refusal.
    /// </summary>
    public static TheoryData<string> MoreAfterTheEnd => new()
    {
        "junk",
        "<root />",
        Written,
        Written[..60],
        "<!-- note --><",
    };

    [Theory]
    [MemberData(nameof(MoreAfterTheEnd))]
    public void A_copy_with_more_after_its_end_is_refused(string more)
    {
        Assert.Throws<XmlException>(() => ProfileDocument.Parse(Written + more));
    }

    [Fact]
    public void A_copy_cut_short_anywhere_is_refused()
    {
        // The whole text has to be readable first; otherwise the refusals below would say nothing
        // about the cutting.
        Assert.Equal("root", ProfileDocument.Parse(Written).RootName);
        // Runs from the empty string to the text without its final bracket, so every possible cut
        // is tried.
        for (var length = 0; length < Written.Length; length++)
        {
            var cut = Written[..length];
            Assert.True(Throws(cut), $"a copy cut to {length} characters was read: {cut}");
        }
        // These have no root element at all, which is refused just like a root that is cut off.
        foreach (var nothing in new[] { " ", "<!-- only a note -->", Head })
            Assert.True(Throws(nothing), nothing);

        // Only XmlException counts as a refusal; any other exception, such as an index out of
        // range in the scan, passes through and fails the test.
        static bool Throws(string text)
        {
            try { ProfileDocument.Parse(text); }
            catch (XmlException) { return true; }
            return false;
        }
    }
}
