using System.Globalization;
using System.Text.Json;

namespace Meadowglass.Engine.Storage;

/// <summary>
/// A string to string store kept in one JSON file. Writes go to a temporary file that is flushed
/// to disk and renamed over the old one, so a crash never leaves a half-written store.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private bool _dirty;

    public PreferenceStore(string path)
    {
        Path = path;
        Load();
    }

    public string Path { get; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        _dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        _values.Clear();
        _dirty = true;
    }

    public IReadOnlyCollection<string> Keys => _values.Keys;

    /// <summary>Writes the store now. False (and a log line) when the file cannot be written.</summary>
    public bool Save()
    {
        try
        {
            AtomicFile.WriteAllText(Path, JsonSerializer.Serialize(_values));
            _dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Stored preferences could not be written to {Path}: {e.Message}");
            return false;
        }
    }

    /// <summary>The runtime writes changed preferences at the end of each frame.</summary>
    internal void FlushIfDirty()
    {
        if (_dirty) Save();
    }

    private void Load()
    {
        if (!File.Exists(Path)) return;
        try
        {
            var text = File.ReadAllText(Path);
            var data = JsonSerializer.Deserialize<Dictionary<string, string>>(text);
            if (data == null) return;
            foreach (var (k, v) in data) if (v != null) _values[k] = v;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // Keep the unreadable file for inspection instead of overwriting it on the next save.
            var aside = Path + ".broken-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            Log.Error($"Stored preferences in {Path} could not be read ({e.Message}); kept as {aside}, starting empty.");
            try { File.Copy(Path, aside, true); } catch (IOException) { }
        }
    }
}

/// <summary>Static entry to the current runtime's stored preferences.</summary>
public static class Prefs
{
    private static PreferenceStore S => Runtime.Current.Prefs;
    public static bool HasKey(string key) => S.HasKey(key);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static bool Save() => S.Save();
}
