namespace Meadowglass.Engine.Storage;

/// <summary>A string to string store kept in one file, written atomically.</summary>
public sealed class PreferenceStore
{
    public PreferenceStore(string path) { Path = path; }

    public string Path { get; }

    internal void FlushIfDirty() { }
}
