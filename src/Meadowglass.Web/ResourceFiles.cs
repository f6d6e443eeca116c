using Meadowglass.Engine;
using Meadowglass.Engine.Resources;

namespace Meadowglass.Web;

/// <summary>
/// The sprite and sound files the browser may fetch, by name. Names from the browser are only ever
/// looked up here; the files are the ones found under the resource root at start. Every picture the
/// game can draw is here: the sprites by name, and any image by its path without extension (pictures
/// the game decodes from raw bytes, such as "Images/transfert_fade", are drawn under that path).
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

    private static readonly Dictionary<string, string> FaceTypes = new(StringComparer.OrdinalIgnoreCase)
    {
        [".ttf"] = "font/ttf", [".otf"] = "font/otf",
    };

    private readonly Dictionary<string, (string Path, string Type)> _faces = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, (string Path, string Type)> _sprites = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, (string Path, string Type)> _sounds = new(StringComparer.OrdinalIgnoreCase);
    private readonly ResourceStore _store;

    /// <summary>Takes the files the game's resource store indexed (call on the game thread).</summary>
    public ResourceFiles(ResourceStore store)
    {
        _store = store;
        Root = Path.GetFullPath(store.Root);
        Index(store, "sprites", SpriteTypes, _sprites);
        Index(store, "", SpriteTypes, _sprites);
        Index(store, "sounds", SoundTypes, _sounds);
        Index(store, "music", SoundTypes, _sounds);
        Index(store, ResourceStore.FaceFolder.TrimEnd('/'), FaceTypes, _faces);
    }

    public string Root { get; }

    /// <summary>A sprite by name (its file name without extension, or its path under sprites/).</summary>
    public bool TryGetSprite(string? name, out string path, out string contentType) => Find(_sprites, name, out path, out contentType);

    /// <summary>A picture the game made in memory (a bar built from its parts), by its name; any thread.</summary>
    public byte[]? MadeSprite(string? name) => SafeName.IsValid(name) ? _store.MadeSpritePng(name!) : null;

    /// <summary>A clip by name, or by its path such as "sounds/click" or "music/theme".</summary>
    public bool TryGetSound(string? name, out string path, out string contentType) => Find(_sounds, name, out path, out contentType);

    /// <summary>A font file by its face name (its file name without extension).</summary>
    public bool TryGetFace(string? name, out string path, out string contentType) => Find(_faces, name, out path, out contentType);

    private static bool Find(Dictionary<string, (string Path, string Type)> map, string? name, out string path, out string contentType)
    {
        path = contentType = "";
        if (!SafeName.IsValid(name) || !map.TryGetValue(name!, out var hit)) return false;
        (path, contentType) = hit;
        return true;
    }

    private void Index(ResourceStore store, string folder, Dictionary<string, string> types, Dictionary<string, (string, string)> map)
    {
        var prefix = folder.Length == 0 ? "" : folder + "/";
        foreach (var relative in store.Files.Order(StringComparer.Ordinal))
        {
            if (!relative.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) continue;
            if (!types.TryGetValue(Path.GetExtension(relative), out var type)) continue;
            var file = store.FullPathOf(relative);
            if (file == null) continue;
            var full = Path.GetFullPath(file);
            if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            var noExt = relative[..^Path.GetExtension(relative).Length];
            map.TryAdd(noExt, (full, type));
            if (prefix.Length == 0) continue;
            map.TryAdd(noExt[prefix.Length..], (full, type));
            map.TryAdd(Path.GetFileNameWithoutExtension(full), (full, type));
        }
    }
}
