/*
 * Runs PreferenceStore against a real file in a temporary folder that the constructor makes and
 * Dispose deletes. Persistence is checked by saving through one store and reading through a second
 * one opened on the same path, so the values come from disk and not from the first store's memory.
 * A failed save is staged through AtomicFile.BeforeRename, a static hook that must be cleared
 * again, and a damaged store is staged by writing the file before the store is opened.
 */
using Meadowglass.Engine.Storage;

namespace Meadowglass.Engine.Tests.Storage;

public class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for every test case, so the Guid gives each case its own folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mg-prefs-" + Guid.NewGuid().ToString("N"));
    private string StorePath => Path.Combine(_dir, "prefs.json");

    public PreferenceStoreTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // The hook is static and outlives this instance. Clearing it here, before the delete that
        // might throw, keeps a failed assertion from leaving later saves throwing.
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

        // One element is 32 ASCII characters, so doc.Length is 6400. A backslash before its four
        // quotes makes 36, or 7200 bytes, under the limit of 8000; six-byte escapes for both angle
        // brackets would make at least 9200.
        Assert.InRange(new FileInfo(StorePath).Length, doc.Length, doc.Length * 5 / 4);
        Assert.Equal(doc + "\n\u00e9\u65e5", new PreferenceStore(StorePath).GetString("save_xml"));
    }

    [Fact]
    public void Texts_set_from_a_builder_are_stored_as_strings_are_and_each_save_writes_the_values_of_its_time()
    {
        var s = new PreferenceStore(StorePath);
        var expected = new Dictionary<string, string>(StringComparer.Ordinal);
        var sb = new System.Text.StringBuilder();
        void Text(string key, string value)
        {
            sb.Clear().Append(value);
            s.SetText(key, sb);
            expected[key] = value;
            // The builder is the caller's again at once.
            sb.Clear().Append("not stored");
        }
        void Str(string key, string value)
        {
            s.SetString(key, value);
            expected[key] = value;
        }
        void SavedAsTheSerializerWould()
        {
            Assert.True(s.Save());
            var options = new System.Text.Json.JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
            // Comparing bytes pins escaping and key order as well as values: replacing a value
            // must leave its key where it was first inserted.
            Assert.Equal(System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(expected, options), File.ReadAllBytes(StorePath));
            var again = new PreferenceStore(StorePath);
            Assert.All(expected, kv => Assert.Equal(kv.Value, again.GetString(kv.Key)));
            Assert.All(expected, kv => Assert.Equal(kv.Value, s.GetString(kv.Key)));
        }

        // Covers quotes, a backslash, control characters and UTF-8 sequences of two, three and
        // four bytes. The long tail makes the later "<root/>" a much shorter replacement.
        Text("save_xml", "<root a=\"1\" b='&amp;'>\\ \t\n\u00e9\u65e5\U0001F600</root>" + new string('x', 300));
        Str("coins \"quoted\" <key>", "5");
        Text("", "");
        SavedAsTheSerializerWould();
        // A shorter text over a longer one, a string over a text and back, the same text again.
        Text("save_xml", "<root/>");
        Str("", "now a string");
        Text("coins \"quoted\" <key>", "6");
        SavedAsTheSerializerWould();
        Text("save_xml", "<root/>");
        Text("", "a text again");
        SavedAsTheSerializerWould();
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
        // The exception from the hook must come back as false, not escape from Save.
        Assert.False(s.Save());
        AtomicFile.BeforeRename = null;

        Assert.Equal("old", new PreferenceStore(StorePath).GetString("save_xml"));
    }

    /// <summary>
    /// The cases are a string cut off midway, text that is no JSON, and valid JSON whose root is an
    /// array instead of an object.
    /// </summary>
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
