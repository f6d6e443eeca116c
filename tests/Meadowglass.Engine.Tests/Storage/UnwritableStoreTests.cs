using Meadowglass.Engine.Storage;

namespace Meadowglass.Engine.Tests.Storage;

/// <summary>A data folder the game cannot use: it plays on, says so once, and never overwrites what it could not read.</summary>
public class UnwritableStoreTests : IDisposable
{
    private readonly string _dir = TestPaths.NewTempFolder("mg-prefs-bad");
    private string StorePath => Path.Combine(_dir, "prefs.json");

    public UnwritableStoreTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => TestPaths.DeleteFolder(_dir);

    private static int ErrorLines(Runtime rt, string fragment) =>
        rt.LogSink.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains(fragment, StringComparison.Ordinal));

    [Fact]
    public void A_data_folder_that_cannot_be_made_gives_a_runtime_that_plays_without_saving()
    {
        // A plain file where the folder should go: nobody, not even root, can make the folder.
        var blocker = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocker, "");
        var rt = new Runtime(new RuntimeOptions { ResourceRoot = TestRuntime.SampleResources, DataPath = Path.Combine(blocker, "data") });

        Assert.NotNull(rt.Prefs.ReadOnlyReason);
        Assert.Equal(1, ErrorLines(rt, "cannot be created"));
        rt.Prefs.SetString("save_xml", "<root/>");
        for (var i = 0; i < 120; i++) rt.Step(1f / 60f);
        Assert.False(rt.Prefs.Save());
        Assert.Equal("<root/>", rt.Prefs.GetString("save_xml"));
        Assert.Equal(1, rt.LogSink.Lines.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void A_store_that_exists_but_cannot_be_read_is_left_alone()
    {
        // Reading a folder as a file fails the way a file without read permission does.
        Directory.CreateDirectory(StorePath);
        using var t = new TestRuntime();
        var s = new PreferenceStore(StorePath);
        Assert.NotNull(s.ReadOnlyReason);
        s.SetString("save_xml", "<root/>");
        Assert.False(s.Save());
        Assert.False(s.Save());
        Assert.True(Directory.Exists(StorePath));
        Assert.Equal(1, ErrorLines(t.Runtime, "without saving"));
    }

    [Fact]
    public void A_failing_write_is_retried_after_a_growing_pause_and_logged_a_bounded_number_of_times()
    {
        using var t = new TestRuntime();
        var now = 0.0;
        var s = new PreferenceStore(StorePath, () => now);
        // A folder in the way of the temporary file makes every write fail.
        var tmp = StorePath + ".tmp";
        Directory.CreateDirectory(tmp);
        s.SetString("save_xml", "<root/>");

        for (; now < 3600; now += 0.01) s.Save();
        // An hour of saves on every frame: a handful of log lines, not one per frame.
        var lines = ErrorLines(t.Runtime, "could not be written") + ErrorLines(t.Runtime, "still cannot be written");
        Assert.InRange(lines, 1, 3);
        Assert.True(s.WriteFailing);

        Directory.Delete(tmp);
        now += PreferenceStore.MaxRetrySeconds;
        Assert.True(s.Save());
        Assert.False(s.WriteFailing);
        Assert.Equal("<root/>", new PreferenceStore(StorePath).GetString("save_xml"));
        Assert.True(t.Runtime.LogSink.Contains("written to " + StorePath + " again"));
    }

    [Fact]
    public void After_a_failed_write_the_next_try_waits_for_its_pause()
    {
        using var t = new TestRuntime();
        var now = 100.0;
        var s = new PreferenceStore(StorePath, () => now);
        var tmp = StorePath + ".tmp";
        Directory.CreateDirectory(tmp);
        s.SetString("k", "v");
        Assert.False(s.Save());
        Directory.Delete(tmp);
        // The obstacle is gone, but the pause of the first failure still runs.
        now += PreferenceStore.FirstRetrySeconds / 2;
        Assert.False(s.Save());
        Assert.False(File.Exists(StorePath));
        now += PreferenceStore.FirstRetrySeconds;
        Assert.True(s.Save());
        Assert.True(File.Exists(StorePath));
    }
}
