using Meadowglass.Engine;

namespace Meadowglass.Web;

/// <summary>
/// The sprite and sound files the browser may fetch, by name. Names from the browser are only ever
/// looked up here; the files are the ones found under the resource root at start.
/// </summary>
public sealed class ResourceFiles
{
    private static readonly Dictionary<string, string> SpriteTypes = new(StringComparer.OrdinalIgnoreCase)
    {
        [".svg"] = "image/svg+xml", [".png"] = "image/png", [".jpg"] = "image/jpeg", [".jpeg"] = "image/jpeg",
    };

    private static readonly Dictionary<string, string> SoundTypes = new(StringComparer.OrdinalIgnoreCase)
    {
        [".wav"] = "audio/wav", [".ogg"] = "audio/ogg", [".mp3"] = "audio/mpeg",
    };

    private readonly Dictionary<string, (string Path, string Type)> _sprites = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, (string Path, string Type)> _sounds = new(StringComparer.OrdinalIgnoreCase);

    public ResourceFiles(string root)
    {
        Root = Path.GetFullPath(root);
        Index("sprites", SpriteTypes, _sprites);
        Index("sounds", SoundTypes, _sounds);
        Index("music", SoundTypes, _sounds);
    }

    public string Root { get; }

    /// <summary>A sprite by name (its file name without extension, or its path under sprites/).</summary>
    public bool TryGetSprite(string? name, out string path, out string contentType) => Find(_sprites, name, out path, out contentType);

    /// <summary>A clip by name, or by its path such as "sounds/click" or "music/theme".</summary>
    public bool TryGetSound(string? name, out string path, out string contentType) => Find(_sounds, name, out path, out contentType);

    private static bool Find(Dictionary<string, (string Path, string Type)> map, string? name, out string path, out string contentType)
    {
        path = contentType = "";
        if (!SafeName.IsValid(name) || !map.TryGetValue(name!, out var hit)) return false;
        (path, contentType) = hit;
        return true;
    }

    private void Index(string folder, Dictionary<string, string> types, Dictionary<string, (string, string)> map)
    {
        var dir = Path.Combine(Root, folder);
        if (!Directory.Exists(dir)) return;
        IEnumerable<string> files;
        try
        {
            files = Directory.EnumerateFiles(dir, "*", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true })
                .Order(StringComparer.Ordinal).ToArray();
        }
        catch (IOException e)
        {
            Log.Warning($"Resource folder {dir} could not be listed: {e.Message}");
            return;
        }
        foreach (var file in files)
        {
            if (!types.TryGetValue(Path.GetExtension(file), out var type)) continue;
            var full = Path.GetFullPath(file);
            if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            var relative = Path.GetRelativePath(Root, full).Replace('\\', '/');
            var noExt = relative[..^Path.GetExtension(relative).Length];
            map.TryAdd(noExt, (full, type));
            map.TryAdd(noExt[(folder.Length + 1)..], (full, type));
            map.TryAdd(Path.GetFileNameWithoutExtension(full), (full, type));
        }
    }
}
