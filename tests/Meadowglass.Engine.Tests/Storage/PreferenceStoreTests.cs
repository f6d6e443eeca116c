using Meadowglass.Engine.Storage;

namespace Meadowglass.Engine.Tests.Storage;

public class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mg-prefs-" + Guid.NewGuid().ToString("N"));
    private string StorePath => Path.Combine(_dir, "prefs.json");

    public PreferenceStoreTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        AtomicFile.BeforeRename = null;
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void Values_survive_a_reload_and_an_empty_store_reads_defaults()
    {
        var s = new PreferenceStore(StorePath);
        Assert.Equal("none", s.GetString("save_xml", "none"));
        s.SetString("save_xml", "<u coins=\"5\"/>");
        s.SetString("other", "x");
        s.DeleteKey("other");
        Assert.True(s.Save());

        var again = new PreferenceStore(StorePath);
        Assert.Equal("<u coins=\"5\"/>", again.GetString("save_xml"));
        Assert.False(again.HasKey("other"));
    }

    [Fact]
    public void A_stored_document_is_written_about_its_own_size()
    {
        // Markup escaped as \u003C would make the store half as large again as the document it holds.
        var doc = string.Concat(Enumerable.Repeat("<flag name=\"lr_1_1\" value=\"3\" />", 200));
        var s = new PreferenceStore(StorePath);
        s.SetString("save_xml", doc + "\n\u00e9\u65e5");
        Assert.True(s.Save());

        Assert.InRange(new FileInfo(StorePath).Length, doc.Length, doc.Length * 5 / 4);
        Assert.Equal(doc + "\n\u00e9\u65e5", new PreferenceStore(StorePath).GetString("save_xml"));
    }

    [Fact]
    public void A_write_interrupted_before_its_rename_leaves_the_old_store_readable()
    {
        var s = new PreferenceStore(StorePath);
        s.SetString("save_xml", "old");
        Assert.True(s.Save());

        // The process dies after the new file is flushed but before it replaces the old one.
        AtomicFile.BeforeRename = _ => throw new IOException("power cut");
        s.SetString("save_xml", "new");
        Assert.False(s.Save());
        AtomicFile.BeforeRename = null;

        Assert.Equal("old", new PreferenceStore(StorePath).GetString("save_xml"));
    }

    [Theory]
    [InlineData("{\"save_xml\": \"<u")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    public void A_broken_store_starts_empty_and_is_kept_aside(string content)
    {
        File.WriteAllText(StorePath, content);
        using var t = new TestRuntime();
        var s = new PreferenceStore(StorePath);
        Assert.Empty(s.Keys);
        var aside = Directory.GetFiles(_dir, "prefs.json.broken-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
    }
}
