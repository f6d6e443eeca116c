using System.Buffers;
using System.Globalization;
using System.Diagnostics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Meadowglass.Engine.Storage;

/// <summary>
/// A string to string store kept in one JSON file. Writes go to a temporary file that is flushed
/// to disk and renamed over the old one, so a crash never leaves a half-written store.
/// A store whose file exists but cannot be read, or whose broken file cannot be kept aside, is
/// read-only for the run, so the player's only copy is never overwritten with an empty store.
/// A write that fails is retried after a growing pause instead of on every frame.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>Pause after the first failed write; each further failure doubles it up to <see cref="MaxRetrySeconds"/>.</summary>
    public const double FirstRetrySeconds = 1;
    public const double MaxRetrySeconds = 300;

    // The store is never embedded in a page, so markup characters need no escaping: the profile
    // document it holds stays about its own size instead of growing by half.
    private static readonly JsonSerializerOptions JsonOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    // A value set from a builder is kept as its characters, and made a string only when it is read.
    private sealed class Entry
    {
        public string? Text;
        public char[] Chars = Array.Empty<char>();
        public int Length;

        public ReadOnlySpan<char> Span => Text != null ? Text.AsSpan() : Chars.AsSpan(0, Length);
        public string Value => Text ??= new string(Chars, 0, Length);
    }

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly Func<double> _now;
    private readonly FileWriter _writer;
    private readonly Action<Exception?> _written;
    private bool _lastWriteOk;
    private bool _dirty;
    private int _failedWrites;
    private double _retryAt = double.NegativeInfinity;

    /// <param name="path">The store's file.</param>
    /// <param name="now">Seconds on a steady clock, for the pause between failed writes; a stopwatch when null.</param>
    /// <param name="readOnlyReason">Set when the caller already knows the store cannot be kept (its folder is missing).</param>
    /// <param name="writer">Writes the file; null writes it in <see cref="Save"/>.</param>
    public PreferenceStore(string path, Func<double>? now = null, string? readOnlyReason = null, FileWriter? writer = null)
    {
        Path = path;
        _writer = writer ?? new FileWriter(background: false);
        _written = OnWritten;
        if (now == null)
        {
            var watch = Stopwatch.StartNew();
            now = () => watch.Elapsed.TotalSeconds;
        }
        _now = now;
        ReadOnlyReason = readOnlyReason;
        if (readOnlyReason == null) Load();
    }

    public string Path { get; }

    /// <summary>Why nothing is written this run, or null while the store can be written.</summary>
    public string? ReadOnlyReason { get; private set; }

    /// <summary>The last write failed and the store holds changes that are not on disk.</summary>
    public bool WriteFailing => _failedWrites > 0;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) ? v.Value : defaultValue;

    public void SetString(string key, string value)
    {
        if (_values.TryGetValue(key, out var old))
        {
            if (old.Span.SequenceEqual(value)) return;
        }
        else _values[key] = old = new Entry();
        old.Text = value;
        _dirty = true;
    }

    /// <summary>As <see cref="SetString"/>, with the text copied from the builder instead of made a string.</summary>
    public void SetText(string key, StringBuilder text)
    {
        if (_values.TryGetValue(key, out var old))
        {
            if (text.Equals(old.Span)) return;
        }
        else _values[key] = old = new Entry();
        if (old.Chars.Length < text.Length) old.Chars = new char[Math.Max(text.Length, 2 * old.Chars.Length)];
        text.CopyTo(0, old.Chars, 0, text.Length);
        old.Length = text.Length;
        old.Text = null;
        _dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _dirty = true;
    }

    public IReadOnlyCollection<string> Keys => _values.Keys;

    /// <summary>
    /// Writes the store now, or hands it to a background writer. False when it is read-only, when a
    /// failed write's pause still runs, or when the file cannot be written (logged on the first failure
    /// and when the pause reaches its longest). Handed to a writer, a failure shows when its outcome
    /// comes back (<see cref="FileWriter.Flush"/>, or the next frame): the store is then due again.
    /// </summary>
    public bool Save()
    {
        if (ReadOnlyReason != null) return false;
        var now = _now();
        if (now < _retryAt) return false;
        _dirty = false;
        _lastWriteOk = true;
        // A copy of the map, texts by their characters, is all the writer needs to make the file later.
        _writer.Replace(Path, MakeFile, TakeSnapshot(), flushToDisk: true, _written, ReleaseSnapshot);
        return _lastWriteOk;
    }

    // A copy of the map handed to the writer, texts kept as characters; filled again only once the
    // writer has let go of it.
    private sealed class Snapshot
    {
        public readonly List<(string Key, string? Text, int Start, int Length)> Items = new();
        public char[] Chars = Array.Empty<char>();
        public volatile bool InUse;

        // The same bytes the serializer makes of a string map with the store's options.
        public byte[] ToJson()
        {
            var buffer = new ArrayBufferWriter<byte>(Chars.Length + Items.Count * 32 + 16);
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JsonOptions.Encoder }))
            {
                w.WriteStartObject();
                foreach (var (key, text, start, length) in Items)
                    w.WriteString(key, text != null ? text.AsSpan() : Chars.AsSpan(start, length));
                w.WriteEndObject();
            }
            return buffer.WrittenSpan.ToArray();
        }
    }

    private readonly List<Snapshot> _snapshots = new();

    private static readonly Func<object, byte[]> MakeFile = static s => ((Snapshot)s).ToJson();
    private static readonly Action<object> ReleaseSnapshot = static s => ((Snapshot)s).InUse = false;

    private Snapshot TakeSnapshot()
    {
        Snapshot? free = null;
        foreach (var s in _snapshots)
            if (!s.InUse) { free = s; break; }
        if (free == null) _snapshots.Add(free = new Snapshot());
        free.Items.Clear();
        var used = 0;
        foreach (var (key, entry) in _values)
        {
            if (entry.Text != null)
            {
                free.Items.Add((key, entry.Text, 0, 0));
                continue;
            }
            if (free.Chars.Length < used + entry.Length)
                Array.Resize(ref free.Chars, Math.Max(used + entry.Length, 2 * free.Chars.Length));
            entry.Chars.AsSpan(0, entry.Length).CopyTo(free.Chars.AsSpan(used));
            free.Items.Add((key, null, used, entry.Length));
            used += entry.Length;
        }
        free.InUse = true;
        return free;
    }

    private void OnWritten(Exception? e)
    {
        if (e == null)
        {
            if (_failedWrites > 0) Log.Info($"Stored preferences are written to {Path} again.");
            _failedWrites = 0;
            _retryAt = double.NegativeInfinity;
            return;
        }
        _lastWriteOk = false;
        _dirty = true;
        _failedWrites++;
        var doubled = FirstRetrySeconds * Math.Pow(2, _failedWrites - 1);
        _retryAt = _now() + Math.Min(MaxRetrySeconds, doubled);
        if (_failedWrites == 1)
            Log.Error($"Stored preferences could not be written to {Path}: {e.Message} Progress is not saved; "
                      + $"the game plays on and tries again after a pause of up to {MaxRetrySeconds:0} s.");
        else if (doubled >= MaxRetrySeconds && doubled / 2 < MaxRetrySeconds)
            Log.Error($"Stored preferences still cannot be written to {Path} ({e.Message}); trying every {MaxRetrySeconds:0} s.");
    }

    /// <summary>The runtime writes changed preferences at the end of each frame.</summary>
    internal void FlushIfDirty()
    {
        if (_dirty) Save();
    }

    private void Load()
    {
        string text;
        try
        {
            text = File.ReadAllText(Path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReadOnly($"Stored preferences in {Path} could not be read ({e.Message})");
            return;
        }
        try
        {
            var data = JsonSerializer.Deserialize<Dictionary<string, string>>(text);
            if (data == null) return;
            foreach (var (k, v) in data) if (v != null) _values[k] = new Entry { Text = v };
        }
        catch (JsonException e)
        {
            _values.Clear();
            // Keep the unreadable file for inspection instead of overwriting it on the next save.
            var aside = Path + ".broken-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try
            {
                File.Copy(Path, aside, true);
                Log.Error($"Stored preferences in {Path} could not be read ({e.Message}); kept as {aside}, starting empty.");
            }
            catch (Exception copy) when (copy is IOException or UnauthorizedAccessException)
            {
                ReadOnly($"Stored preferences in {Path} could not be read ({e.Message}) nor kept aside ({copy.Message})");
            }
        }
    }

    private void ReadOnly(string why)
    {
        ReadOnlyReason = why;
        Log.Error(why + "; the game plays on without saving, so that the file is not overwritten.");
    }
}

/// <summary>Static entry to the current runtime's stored preferences.</summary>
public static class Prefs
{
    private static PreferenceStore S => Runtime.Current.Prefs;
    public static bool HasKey(string key) => S.HasKey(key);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static void SetText(string key, StringBuilder text) => S.SetText(key, text);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static bool Save() => S.Save();
}
