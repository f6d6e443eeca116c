using System.Text;

namespace Meadowglass.Engine.Storage;

public static class AtomicFile
{
    /// <summary>
    /// Writes to "&lt;path&gt;.tmp", flushes it to disk, then renames it over <paramref name="path"/>.
    /// A reader sees either the old or the new content, never a part. Without <paramref name="flushToDisk"/>
    /// the rename still keeps a killed process from leaving half a file; only a power cut may lose it.
    /// </summary>
    public static void WriteAllText(string path, string text, bool flushToDisk = true) =>
        WriteAllBytes(path, Encoding.UTF8.GetBytes(text), flushToDisk);

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool flushToDisk = true)
    {
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk);
        }
        BeforeRename?.Invoke(tmp);
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>Tests only: runs between the flushed temporary file and the rename.</summary>
    [ThreadStatic] internal static Action<string>? BeforeRename;
}
