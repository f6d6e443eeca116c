/*
 * Tests the writer that saves files on a thread of its own, alone and beneath PreferenceStore and
 * Runtime. Most tests use Stall to hold that thread just before a write, queue more work
 * meanwhile, then release it and call Flush, so the overlap does not depend on timing. After Flush
 * the files are complete and the outcome callbacks have run. Replaces waiting for the same file
 * collapse into the newest, while appends are all kept in order.
 */
using System.Text;
using Meadowglass.Engine.Storage;

namespace Meadowglass.Engine.Tests.Storage;

/// <summary>The background file writer: nothing queued is lost, the newest text wins, outcomes come back at the flush.</summary>
public sealed class FileWriterTests : IDisposable
{
    private readonly string _dir = TestPaths.NewTempFolder("mg-writer");
    private readonly FileWriter _writer = new(background: true);
    private string StorePath => Path.Combine(_dir, "prefs.json");

    public FileWriterTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // The writer goes first: it may still have writes queued for the folder that is deleted
        // next.
        _writer.Dispose();
        TestPaths.DeleteFolder(_dir);
    }

    /// <summary>Holds the writer's thread before its next write until released; counts the writes per file.</summary>
    private sealed class Stall : IDisposable
    {
        /// <summary>
        /// Once set it stays set, so after the release later writes pass without stopping.
        /// </summary>
        private readonly ManualResetEventSlim _go = new();
        /// <summary>
        /// Released once per write, just before that write blocks. Waiting on it tells a test that
        /// the writer's thread has taken the write and is held.
        /// </summary>
        public readonly SemaphoreSlim Waiting = new(0);
        public readonly Dictionary<string, int> Writes = new();
        // The file as each write found it.
        public readonly List<string?> Found = new();

        /// <summary>
        /// The hook runs on the writer's thread ahead of each queued write. What it finds on disk
        /// is therefore the result of the write before: Found[1] holds what the first write left.
        /// </summary>
        public Stall(FileWriter writer) => writer.BeforeQueuedWrite = path =>
        {
            lock (Writes)
            {
                Writes[Path.GetFileName(path)] = Writes.GetValueOrDefault(Path.GetFileName(path)) + 1;
                Found.Add(File.Exists(path) ? File.ReadAllText(path) : null);
            }
            Waiting.Release();
            _go.Wait();
        };

        public void Release() => _go.Set();
        /// <summary>
        /// Also releases the thread when an assertion fails early; otherwise disposing the writer
        /// would wait for a write that never goes on.
        /// </summary>
        public void Dispose() => _go.Set();
    }

    [Fact]
    public void Saves_queued_while_one_is_written_reach_the_disk_at_the_flush_and_only_the_newest_is_written()
    {
        using var t = new TestRuntime();
        using var stall = new Stall(_writer);
        var store = new PreferenceStore(StorePath, writer: _writer);
        store.SetString("coins", "1");
        // True although nothing is on disk yet: the save has only been queued.
        Assert.True(store.Save());
        Assert.True(stall.Waiting.Wait(TimeSpan.FromSeconds(10)));
        // The first save is being written; three more come meanwhile, each with a key of its own.
        for (var i = 2; i <= 4; i++)
        {
            store.SetString("coins", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            store.SetString("level_" + i, "won");
            Assert.True(store.Save());
        }
        stall.Release();
        _writer.Flush();

        // A store without the writer reads the file itself, so it sees only what truly reached the
        // disk.
        var disk = new PreferenceStore(StorePath);
        Assert.Equal("4", disk.GetString("coins"));
        Assert.All(new[] { "level_2", "level_3", "level_4" }, k => Assert.Equal("won", disk.GetString(k)));
        // Four saves make two writes: "1", which was already under way, and "4", which replaced
        // the waiting "2" and "3".
        Assert.Equal(2, stall.Writes["prefs.json"]);
        Assert.False(File.Exists(StorePath + ".tmp"));
        // The first write was made from the store as it was then, not from the saves that came meanwhile.
        Assert.Equal("{\"coins\":\"1\"}", stall.Found[1]);
    }

    [Fact]
    public void A_text_is_written_as_it_was_handed_over_whatever_its_builder_holds_later()
    {
        using var stall = new Stall(_writer);
        var doc = Path.Combine(_dir, "profile.xml");
        // The longest text comes first, so a buffer used again without being cut would leave a
        // tail behind the shorter ones. The two characters beyond ASCII make the byte count differ
        // from the character count.
        var sb = new StringBuilder("first, the longest of the texts \u00e9\u65e5");
        _writer.ReplaceText(doc, sb, flushToDisk: false);
        Assert.True(stall.Waiting.Wait(TimeSpan.FromSeconds(10)));
        // The first is being written; the builder goes on to the next texts meanwhile.
        _writer.ReplaceText(doc, sb.Clear().Append("second"), flushToDisk: false);
        _writer.ReplaceText(doc, sb.Clear().Append("third"), flushToDisk: false);
        // Changes the builder after the last hand-over; if the writer still read from it, this
        // text would end up in the file.
        sb.Clear().Append("never handed over");
        stall.Release();
        _writer.Flush();

        Assert.Equal("first, the longest of the texts \u00e9\u65e5", stall.Found[1]);
        // Comparing bytes also rules out a byte order mark and leftovers of an earlier text.
        Assert.Equal(Encoding.UTF8.GetBytes("third"), File.ReadAllBytes(doc));
        // The writer's kept buffers start each text afresh.
        _writer.ReplaceText(doc, sb.Clear().Append("4"), flushToDisk: false);
        _writer.Flush();
        Assert.Equal("4", File.ReadAllText(doc));
    }

    [Fact]
    public void A_write_from_a_state_gives_it_back_once_done_or_replaced_and_never_while_it_is_read()
    {
        using var stall = new Stall(_writer);
        var doc = Path.Combine(_dir, "profile.xml");
        var released = new List<string>();
        void Release(object s)
        {
            // Locked because states are given back on the test's thread and on the writer's alike.
            lock (released) released.Add((string)s);
        }
        byte[] Make(object s)
        {
            // A state given back before its bytes are made could be filled again by the next save.
            lock (released) Assert.DoesNotContain((string)s, released);
            return Encoding.UTF8.GetBytes((string)s);
        }
        _writer.Replace(doc, Make, "first", flushToDisk: false, release: Release);
        Assert.True(stall.Waiting.Wait(TimeSpan.FromSeconds(10)));
        _writer.Replace(doc, Make, "second", flushToDisk: false, release: Release);
        _writer.Replace(doc, Make, "third", flushToDisk: false, release: Release);
        // "third" replaced "second" before its bytes were made, so that state comes back at once.
        // "first" is still held by the stalled write and must not be in the list.
        lock (released) Assert.Equal(new[] { "second" }, released);
        stall.Release();
        _writer.Flush();

        Assert.Equal("third", File.ReadAllText(doc));
        // Three entries in all mean that each state was given back exactly once, whether it was
        // written or replaced.
        Assert.Equal(new[] { "first", "second", "third" }, released.Order());
        Assert.Equal(2, stall.Writes["profile.xml"]);
    }

    [Fact]
    public void Appends_keep_their_order_per_file_around_replaces_of_others()
    {
        using var stall = new Stall(_writer);
        var log = Path.Combine(_dir, "events.jsonl");
        var doc = Path.Combine(_dir, "profile.xml");
        // This append is the one held by the stall; the five calls after it all wait in the queue
        // together.
        _writer.Append(log, Encoding.UTF8.GetBytes("a\n"));
        Assert.True(stall.Waiting.Wait(TimeSpan.FromSeconds(10)));
        _writer.Append(log, Encoding.UTF8.GetBytes("b\n"));
        _writer.Replace(doc, Encoding.UTF8.GetBytes("old"), flushToDisk: false);
        _writer.Append(log, Encoding.UTF8.GetBytes("c\n"));
        _writer.Replace(doc, Encoding.UTF8.GetBytes("new"), flushToDisk: false);
        _writer.Append(log, Encoding.UTF8.GetBytes("d\n"));
        stall.Release();
        _writer.Flush();

        // The replaces of the other file in between may neither reorder the appends nor merge
        // them.
        Assert.Equal("a\nb\nc\nd\n", File.ReadAllText(log));
        Assert.Equal("new", File.ReadAllText(doc));
        // "old" was still waiting when "new" came, so the file is written a single time.
        Assert.Equal(1, stall.Writes["profile.xml"]);
    }

    [Fact]
    public void A_queued_write_that_fails_is_told_at_the_flush_and_tried_again_after_its_pause()
    {
        using var t = new TestRuntime();
        var now = 0.0;
        // The store reads its time from this variable, so the retry pause passes by raising it and
        // not by waiting.
        var store = new PreferenceStore(StorePath, () => now, writer: _writer);
        // A folder in the way of the temporary file makes the write fail.
        Directory.CreateDirectory(StorePath + ".tmp");
        store.SetString("coins", "7");
        store.Save();
        // The failure happens on the writer's thread; the store learns of it through this flush,
        // which is why WriteFailing is checked only afterwards.
        _writer.Flush();

        Assert.True(store.WriteFailing);
        Assert.True(t.Runtime.LogSink.Contains("could not be written"));
        Directory.Delete(StorePath + ".tmp");
        // Exactly the first pause is enough for Save to try again.
        now += PreferenceStore.FirstRetrySeconds;
        Assert.True(store.Save());
        _writer.Flush();
        Assert.False(store.WriteFailing);
        Assert.Equal("7", new PreferenceStore(StorePath).GetString("coins"));
    }

    [Fact]
    public void A_write_that_throws_on_the_writer_thread_is_its_outcome_and_later_writes_go_on()
    {
        var doc = Path.Combine(_dir, "profile.xml");
        Exception? told = null;
        // The bytes are made by a function that runs on the writer's thread. Its exception must
        // come back as the outcome and must not end that thread, which the second write then
        // proves.
        _writer.Replace(doc, () => throw new InvalidOperationException("no bytes"), flushToDisk: false, e => told = e);
        _writer.Flush();
        Assert.IsType<InvalidOperationException>(told);

        _writer.Replace(doc, Encoding.UTF8.GetBytes("after"), flushToDisk: false);
        _writer.Flush();
        Assert.Equal("after", File.ReadAllText(doc));
    }

    [Fact]
    public void Each_outcome_is_told_once_even_when_one_writes_and_flushes_as_it_is_told()
    {
        var doc = Path.Combine(_dir, "profile.xml");
        var told = new List<string>();
        using (var stall = new Stall(_writer))
        {
            _writer.Replace(doc, Encoding.UTF8.GetBytes("first"), flushToDisk: false, _ =>
            {
                told.Add("first");
                _writer.Replace(doc, Encoding.UTF8.GetBytes("again"), flushToDisk: false, _ => told.Add("again"));
                // A flush from inside a callback that another flush is running. The inner one may
                // deliver "append" before the outer gets to it, so the outer must not tell it
                // again.
                _writer.Flush();
            });
            Assert.True(stall.Waiting.Wait(TimeSpan.FromSeconds(10)));
            // Queued behind the stalled write, so both outcomes wait for the same delivery.
            _writer.Append(Path.Combine(_dir, "events.jsonl"), Encoding.UTF8.GetBytes("a\n"), _ => told.Add("append"));
            stall.Release();
            _writer.Flush();
        }
        // One more flush would bring out an outcome that was still kept; the list may not grow. It
        // is compared sorted, as the nesting affects the order.
        _writer.Flush();

        Assert.Equal(new[] { "again", "append", "first" }, told.Order());
        Assert.Equal("again", File.ReadAllText(doc));
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("focus lost")]
    [InlineData("quit")]
    public void A_runtime_going_away_has_its_saves_on_disk_before_the_frame_ends(string how)
    {
        var rt = new Runtime(new RuntimeOptions { ResourceRoot = TestRuntime.SampleResources, DataPath = _dir, BackgroundFileWrites = true });
        try
        {
            // A slow disk: without a flush the store would still be on its way when the frame ends.
            rt.Files.BeforeQueuedWrite = _ => Thread.Sleep(300);
            rt.Prefs.SetString("coins", "9");
            // Pause and lost focus are set before the step, so the flush has to happen within that
            // frame. Quit comes after the step and has to flush by itself.
            if (how == "pause") rt.Input.SetPause(true);
            if (how == "focus lost") rt.Input.SetFocus(false);
            rt.Step(1f / 60f);
            if (how == "quit") rt.App.Quit();

            Assert.Equal("9", new PreferenceStore(StorePath).GetString("coins"));
        }
        finally
        {
            // Ends the runtime's own writer before the test's folder is deleted.
            rt.Files.Dispose();
        }
    }

    [Fact]
    public void Disposing_writes_what_is_queued_and_later_writes_are_made_at_once()
    {
        var doc = Path.Combine(_dir, "profile.xml");
        using (var stall = new Stall(_writer))
        {
            _writer.Replace(doc, Encoding.UTF8.GetBytes("first"), flushToDisk: false);
            Assert.True(stall.Waiting.Wait(TimeSpan.FromSeconds(10)));
            _writer.Replace(doc, Encoding.UTF8.GetBytes("queued"), flushToDisk: false);
            // Released before Dispose, which waits for the held write and the queued one.
            stall.Release();
            _writer.Dispose();
        }
        Assert.Equal("queued", File.ReadAllText(doc));

        _writer.Replace(doc, Encoding.UTF8.GetBytes("after"), flushToDisk: false);
        // Read without a flush: after Dispose a write is done when the call returns. The clean-up
        // disposes the writer a second time, so that has to stay harmless.
        Assert.Equal("after", File.ReadAllText(doc));
    }
}
