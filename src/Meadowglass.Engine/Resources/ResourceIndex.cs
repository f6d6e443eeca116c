namespace Meadowglass.Engine.Resources;

/// <summary>
/// The files under the resource root, keyed by their path without extension, lower-cased and
/// '/' separated. Built once, on first use.
/// </summary>
internal sealed class ResourceIndex
{
    // When one key has several files, the first extension in this list wins; others go after,
    // in ordinal order of their path.
    private static readonly string[] s_extensionOrder =
    {
        ".tree", ".txt", ".json", ".xml", ".csv", ".svg", ".png", ".jpg", ".jpeg", ".bytes", ".wav", ".ogg", ".mp3",
    };

    /// <summary>Sidecar files ride along with the file of the same key and never count as a rival.</summary>
    internal const string LengthSidecar = ".len";

    private readonly Dictionary<string, List<string>> _byKey = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _sidecars = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<string>> _spritesByName = new(StringComparer.Ordinal);
    private readonly HashSet<string> _files = new(StringComparer.Ordinal);

    public ResourceIndex(string root, Action<string> warn)
    {
        Root = root;
        if (!Directory.Exists(root))
        {
            warn($"Resource folder '{root}' does not exist; no resources will load.");
            return;
        }
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, AttributesToSkip = 0 };
        foreach (var full in Directory.EnumerateFiles(root, "*", options))
        {
            var rel = Path.GetRelativePath(root, full).Replace('\\', '/');
            if (rel.Split('/').Any(p => p.StartsWith('.'))) continue;
            _files.Add(rel);
            var ext = Path.GetExtension(rel).ToLowerInvariant();
            var key = KeyOf(rel);
            if (ext == LengthSidecar)
            {
                _sidecars.TryAdd(key, rel);
                continue;
            }
            Add(_byKey, key, rel);
            if (key.StartsWith("sprites/", StringComparison.Ordinal) && ImageInfo.IsSpriteExtension(ext))
                Add(_spritesByName, Path.GetFileNameWithoutExtension(rel).ToLowerInvariant(), rel);
        }
        foreach (var list in _byKey.Values) list.Sort(CompareCandidates);
        foreach (var list in _spritesByName.Values) list.Sort(CompareCandidates);
        foreach (var (key, list) in _byKey)
            if (list.Count > 1)
                warn($"Resources: '{key}' has {list.Count} files ({string.Join(", ", list)}); '{list[0]}' is used first.");
        foreach (var (name, list) in _spritesByName)
            if (list.Count > 1 && list.Select(KeyOf).Distinct().Count() > 1)
                warn($"Resources: sprite '{name}' has {list.Count} files ({string.Join(", ", list)}); '{list[0]}' is used.");
    }

    public string Root { get; }

    /// <summary>Every file, as a path relative to the root with '/' separators.</summary>
    public IReadOnlyCollection<string> Files => _files;

    public bool ContainsFile(string relativePath) => _files.Contains(relativePath);

    /// <summary>"Prefabs/Cards\card.tree" and "prefabs/cards/card" give the same key.</summary>
    public static string KeyOf(string path)
    {
        var p = path.Replace('\\', '/').Trim().Trim('/');
        var slash = p.LastIndexOf('/');
        var dot = p.LastIndexOf('.');
        if (dot > slash + 1) p = p[..dot];
        return p.ToLowerInvariant();
    }

    /// <summary>Key of a path given without extension (a dot in it is part of the name).</summary>
    public static string KeyOfName(string path) => path.Replace('\\', '/').Trim().Trim('/').ToLowerInvariant();

    /// <summary>The files of a path without extension, best first; empty when there are none.</summary>
    public IReadOnlyList<string> Candidates(string path) =>
        _byKey.TryGetValue(KeyOfName(path), out var list) ? list : Array.Empty<string>();

    /// <summary>The best file of a path whose extension is one of <paramref name="extensions"/> (in that order).</summary>
    public string? Find(string path, IReadOnlyList<string>? extensions = null) => Pick(Candidates(path), extensions);

    public string? FindSprite(string name, IReadOnlyList<string> extensions) =>
        _spritesByName.TryGetValue(name.Trim().ToLowerInvariant(), out var list) ? Pick(list, extensions) : null;

    public string? Sidecar(string relativeFile) => _sidecars.GetValueOrDefault(KeyOf(relativeFile));

    public string FullPath(string relativePath) => Path.Combine(Root, relativePath);

    private static string? Pick(IReadOnlyList<string> candidates, IReadOnlyList<string>? extensions)
    {
        if (candidates.Count == 0) return null;
        if (extensions == null) return candidates[0];
        foreach (var ext in extensions)
            foreach (var c in candidates)
                if (c.EndsWith(ext, StringComparison.OrdinalIgnoreCase)) return c;
        return null;
    }

    private static void Add(Dictionary<string, List<string>> map, string key, string value)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<string>();
        list.Add(value);
    }

    private static int CompareCandidates(string a, string b)
    {
        var o = Rank(a).CompareTo(Rank(b));
        return o != 0 ? o : string.CompareOrdinal(a, b);
    }

    private static int Rank(string path)
    {
        var i = Array.IndexOf(s_extensionOrder, Path.GetExtension(path).ToLowerInvariant());
        return i < 0 ? s_extensionOrder.Length : i;
    }
}
