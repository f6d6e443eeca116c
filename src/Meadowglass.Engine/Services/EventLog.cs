using System.Text;
using System.Text.Json;
using Meadowglass.Engine.Storage;

namespace Meadowglass.Engine.Services;

/// <summary>One reported event as it was written: its kind, its name (when it has one) and all its fields.</summary>
public sealed record ServiceEvent(string Kind, string? Name, long TimeMs, JsonElement Data)
{
    public JsonElement Field(string name) => Data.GetProperty(name);

    public string? Text(string name) =>
        Data.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    internal static ServiceEvent FromJson(string line) => FromJson(Encoding.UTF8.GetBytes(line));

    internal static ServiceEvent FromJson(ReadOnlyMemory<byte> utf8)
    {
        using var doc = JsonDocument.Parse(utf8);
        var root = doc.RootElement.Clone();
        return new ServiceEvent(
            root.GetProperty("kind").GetString() ?? "",
            root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null,
            root.GetProperty("t").GetInt64(),
            root);
    }
}

/// <summary>
/// The events of one service: each one appended as a JSON line to a file in the player's data
/// folder and kept in memory. A file that cannot be written costs one log line, not the event.
/// </summary>
public sealed class EventLog
{
    private const int MaxKept = 10000;
    private readonly object _gate = new();
    private readonly List<ServiceEvent> _events = new();
    private readonly ISecureClock _clock;
    private readonly FileWriter _writer;
    private readonly Action<Exception?> _written;
    private bool _writeFailed;

    /// <param name="writer">Writes the file; null appends each event as it comes.</param>
    public EventLog(string path, ISecureClock clock, FileWriter? writer = null)
    {
        Path = path;
        _clock = clock;
        _writer = writer ?? new FileWriter(background: false);
        _written = OnWritten;
    }

    public string Path { get; }

    public IReadOnlyList<ServiceEvent> Events
    {
        get { lock (_gate) return _events.ToArray(); }
    }

    public IReadOnlyList<ServiceEvent> OfKind(string kind)
    {
        lock (_gate) return _events.FindAll(e => e.Kind == kind);
    }

    /// <summary>Writes one event; <paramref name="fields"/> hold plain values, lists and maps.</summary>
    public ServiceEvent Append(string kind, string? name, IEnumerable<KeyValuePair<string, object?>>? fields = null)
    {
        var line = Encode(kind, name, _clock.NowMilliseconds, fields);
        // The line without its end is the event's own JSON.
        var e = ServiceEvent.FromJson(line.AsMemory(0, line.Length - 1));
        lock (_gate)
        {
            if (_events.Count >= MaxKept) _events.RemoveRange(0, MaxKept / 2);
            _events.Add(e);
            _writer.Append(Path, line, _written);
        }
        return e;
    }

    // One line per outage, not one per event.
    private void OnWritten(Exception? ex)
    {
        if (ex == null)
        {
            _writeFailed = false;
            return;
        }
        if (!_writeFailed) Log.Error($"Service events could not be written to {Path}: {ex.Message}");
        _writeFailed = true;
    }

    /// <summary>Reads a log back; broken lines are reported and skipped.</summary>
    public static IReadOnlyList<ServiceEvent> ReadFile(string path)
    {
        var list = new List<ServiceEvent>();
        if (!File.Exists(path)) return list;
        var number = 0;
        foreach (var line in File.ReadLines(path))
        {
            number++;
            if (line.Length == 0) continue;
            try { list.Add(ServiceEvent.FromJson(line)); }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
            {
                Log.Warning($"{path}:{number}: not an event line ({e.Message}); skipped.");
            }
        }
        return list;
    }

    private static byte[] Encode(string kind, string? name, long timeMs, IEnumerable<KeyValuePair<string, object?>>? fields)
    {
        // The UTF-8 line with its end, as it goes to the file.
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("t", timeMs);
            w.WriteString("kind", kind);
            if (name != null) w.WriteString("name", name);
            if (fields != null)
                foreach (var (key, value) in fields)
                {
                    w.WritePropertyName(key);
                    WriteValue(w, value);
                }
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case decimal m: w.WriteNumberValue(m); break;
            case System.Collections.IDictionary map:
                w.WriteStartObject();
                foreach (System.Collections.DictionaryEntry entry in map)
                {
                    w.WritePropertyName(Convert.ToString(entry.Key, System.Globalization.CultureInfo.InvariantCulture) ?? "");
                    WriteValue(w, entry.Value);
                }
                w.WriteEndObject();
                break;
            case System.Collections.IEnumerable items:
                w.WriteStartArray();
                foreach (var item in items) WriteValue(w, item);
                w.WriteEndArray();
                break;
            default:
                w.WriteStringValue(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
        }
    }
}
