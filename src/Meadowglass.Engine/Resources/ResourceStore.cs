using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;

namespace Meadowglass.Engine.Resources;

/// <summary>
/// Resources loaded by path without extension, case-insensitively ("Prefabs/Cards/Card" and
/// "prefabs/cards/card" are one), and cached by path. The folder is indexed once, on first use.
/// </summary>
public sealed class ResourceStore
{
    private const string TemplateExtension = ".tree";
    private static readonly string[] s_templateExtensions = { TemplateExtension };
    private static readonly string[] s_textExtensions = { ".txt", ".json", ".xml", ".csv", TemplateExtension, ".svg" };

    private readonly Runtime _rt;
    private readonly IReadOnlyList<Assembly> _componentAssemblies;
    private readonly Lazy<ResourceIndex> _index;
    private ComponentRegistry? _components;

    private readonly Cache<SceneObject> _templates = new();
    private readonly Cache<Sprite> _sprites = new();
    private readonly Cache<Font> _fonts = new();
    private readonly Cache<AudioClip> _clips = new();
    private readonly Dictionary<string, Vector2> _byteImageSizes = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loadingTemplates = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _spriteFiles = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, string> _addedTexts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (Sprite Sprite, byte[] Png)> _madeSprites = new(StringComparer.OrdinalIgnoreCase);
    private readonly object _gate = new();

    // Set when the folder's listing and file contents are shared with the process's other runtimes.
    private readonly SharedResources? _shared;

    internal ResourceStore(Runtime rt, string root, IReadOnlyList<Assembly> componentAssemblies, bool share = false)
    {
        _rt = rt;
        Root = root;
        _componentAssemblies = componentAssemblies;
        _shared = share ? SharedResources.For(root) : null;
        _index = new Lazy<ResourceIndex>(() =>
        {
            if (_shared == null) return new ResourceIndex(root, m => Report(LogLevel.Warning, m));
            var (index, warnings) = _shared.Index;
            foreach (var w in warnings) Report(LogLevel.Warning, w);
            return index;
        });
    }

    public string Root { get; }

    internal Runtime Runtime => _rt;

    private ResourceIndex Index => _index.Value;

    /// <summary>Component classes that template files may name.</summary>
    public ComponentRegistry Components =>
        _components ??= new ComponentRegistry(_componentAssemblies, m => Report(LogLevel.Warning, m));

    internal void Report(LogLevel level, string message) => _rt.LogSink.Write(level, message);

    private void WarnOnce(string key, string message)
    {
        bool first;
        lock (_gate) first = _warned.Add(key);
        if (first) Report(LogLevel.Warning, message);
    }

    // ---------------------------------------------------------------- files

    /// <summary>Every file under the root, relative and '/' separated, for a host to serve.</summary>
    public IReadOnlyCollection<string> Files => Index.Files;

    /// <summary>The full path of a listed file (as in <see cref="Files"/>, exact case), or null for anything else.</summary>
    public string? FullPathOf(string relativeFile) =>
        Index.ContainsFile(relativeFile) ? Index.FullPath(relativeFile) : null;

    /// <summary>The file a sprite name is drawn from (relative to the root), or null.</summary>
    public string? SpriteFile(string spriteName)
    {
        lock (_gate)
            if (_spriteFiles.TryGetValue(spriteName, out var f)) return f;
        return Index.FindSprite(spriteName, ImageInfo.SpriteExtensions);
    }

    public bool Exists(string path) => HasAddedText(path) || Index.Candidates(path).Count > 0;

    /// <summary>
    /// Puts a text resource in memory under a path without extension, found before any file of that
    /// path: a level a tool or test plays from a file of its own, without touching the folder.
    /// </summary>
    public void AddText(string path, string text)
    {
        lock (_gate) _addedTexts[ResourceIndex.KeyOfName(path)] = text;
    }

    private bool HasAddedText(string path)
    {
        lock (_gate) return _addedTexts.ContainsKey(ResourceIndex.KeyOfName(path));
    }

    /// <summary>A text resource; null and a warning when it is missing.</summary>
    public string? LoadText(string path)
    {
        lock (_gate)
            if (_addedTexts.TryGetValue(ResourceIndex.KeyOfName(path), out var added)) return added;
        var file = Index.Find(path, s_textExtensions) ?? Index.Find(path);
        if (file == null) { Report(LogLevel.Warning, $"Text resource '{path}' not found."); return null; }
        return ReadText(file);
    }

    /// <summary>The bytes of a resource; null and a warning when it is missing.</summary>
    public byte[]? LoadBytes(string path)
    {
        var file = Index.Find(path);
        if (file == null) { Report(LogLevel.Warning, $"Resource '{path}' not found."); return null; }
        return ReadBytes(file);
    }

    private string? ReadText(string file)
    {
        if (_shared != null && _shared.TryGetText(file, out var shared)) return shared;
        var bytes = ReadBytes(file);
        var text = bytes == null ? null : new UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF');
        if (text != null) _shared?.AddText(file, text);
        return text;
    }

    private List<SceneObject> BuildTemplateFile(string file, string text) =>
        _shared == null
            ? TemplateReader.Build(this, file, text)
            : TemplateReader.Build(this, file, () => _shared.Template(file, text));

    private byte[]? ReadBytes(string file)
    {
        try { return File.ReadAllBytes(Index.FullPath(file)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(LogLevel.Warning, $"Resource file '{file}' could not be read: {e.Message}");
            return null;
        }
    }

    // An Ogg page is at most 27 + 255 + 255 * 255 bytes: the first page and the last one are
    // within that of the file's ends.
    private const int OggPageMax = 27 + 255 + 255 * 255;

    /// <summary>
    /// An Ogg Vorbis file's length from its first page and its last, read from the file's two ends
    /// rather than whole (a theme is a megabyte, and it is looked up on the frame that plays it).
    /// </summary>
    private float? ReadOggLength(string file)
    {
        byte[]? buffer = null;
        try
        {
            using var stream = new FileStream(Index.FullPath(file), FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.RandomAccess);
            var size = stream.Length;
            if (size <= 2L * OggPageMax)
            {
                buffer = ArrayPool<byte>.Shared.Rent((int)size);
                stream.ReadExactly(buffer, 0, (int)size);
                return AudioInfo.TryReadOggVorbisLength(buffer.AsSpan(0, (int)size));
            }
            // The head then the tail: the search for the last page runs back from the end and
            // meets a page in the tail before it could reach the seam.
            buffer = ArrayPool<byte>.Shared.Rent(2 * OggPageMax);
            stream.ReadExactly(buffer, 0, OggPageMax);
            stream.Seek(size - OggPageMax, SeekOrigin.Begin);
            stream.ReadExactly(buffer, OggPageMax, OggPageMax);
            return AudioInfo.TryReadOggVorbisLength(buffer.AsSpan(0, 2 * OggPageMax));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(LogLevel.Warning, $"Resource file '{file}' could not be read: {e.Message}");
            return null;
        }
        finally
        {
            if (buffer != null) ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    // ---------------------------------------------------------------- templates and scenes

    /// <summary>
    /// The detached object tree of a template file, read once and cached. Instantiate it with
    /// <see cref="SceneObject.Instantiate(SceneObject, SceneObject?)"/>; null and a warning when it is missing.
    /// </summary>
    public SceneObject? LoadTemplate(string path)
    {
        var t = LoadTemplateQuiet(path);
        if (t == null && Index.Find(path, s_templateExtensions) == null)
            WarnOnce("template:" + ResourceIndex.KeyOfName(path), $"Template '{path}' not found.");
        return t;
    }

    internal SceneObject? LoadTemplateForReference(string path) => LoadTemplateQuiet(path);

    private SceneObject? LoadTemplateQuiet(string path)
    {
        var key = ResourceIndex.KeyOfName(path);
        if (_templates.TryGet(key, out var cached)) return cached;
        var file = Index.Find(path, s_templateExtensions);
        if (file == null) return null;
        // A template that names itself, directly or through others, is not read again.
        if (!_loadingTemplates.Add(key))
        {
            Report(LogLevel.Error, $"{file}: the template refers back to itself.");
            return null;
        }
        try
        {
            var text = ReadText(file);
            if (text == null) return null;
            var tops = BuildTemplateFile(file, text);
            if (tops.Count == 0)
            {
                Report(LogLevel.Error, $"{file}: no object could be read.");
                return null;
            }
            for (var i = 1; i < tops.Count; i++)
                Report(LogLevel.Error, $"{file}: a template has one top object; '{tops[i].Name}' is ignored.");
            _templates.Set(key, tops[0]);
            return tops[0];
        }
        finally
        {
            _loadingTemplates.Remove(key);
        }
    }

    /// <summary>
    /// A fresh tree of "Scenes/&lt;name&gt;", detached: its top object (named after the scene) groups
    /// the file's top-level objects, which become the scene's roots. Null when the file is missing.
    /// </summary>
    public SceneObject? LoadSceneTree(string name)
    {
        var file = Index.Find("scenes/" + name, s_templateExtensions);
        if (file == null) { Report(LogLevel.Warning, $"Scene '{name}' not found."); return null; }
        var text = ReadText(file);
        if (text == null) return null;
        var group = _rt.Scenes.CreateDetached(name);
        foreach (var o in BuildTemplateFile(file, text)) group.AttachChild(o, group.ChildCount);
        return group;
    }

    /// <summary>The sprites of a sprite-set template (its <see cref="ISpriteList"/> component) by name; a later equal name wins.</summary>
    public Dictionary<string, Sprite> LoadSpriteSet(string path)
    {
        var result = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        var t = LoadTemplate(path);
        if (t == null) return result;
        var list = t.GetComponent<ISpriteList>();
        if (list == null)
        {
            Report(LogLevel.Warning, $"Template '{path}' has no sprite set.");
            return result;
        }
        foreach (var s in list.SpriteList)
            if (s != null) result[s.Name] = s;
        return result;
    }

    // ---------------------------------------------------------------- sprites

    /// <summary>A sprite from "sprites/**" by file name (.svg before .png); null and one warning when missing.</summary>
    public Sprite? LoadSprite(string name)
    {
        var s = TryLoadSprite(name);
        if (s == null) WarnOnce("sprite:" + name.ToLowerInvariant(), $"Sprite '{name}' not found.");
        return s;
    }

    internal Sprite? TryLoadSprite(string name)
    {
        var key = name.Trim().ToLowerInvariant();
        if (_sprites.TryGet(key, out var cached)) return cached;
        var file = Index.FindSprite(key, ImageInfo.SpriteExtensions);
        if (file == null) return null;
        Vector2? size = null;
        if (_shared != null && _shared.TryGetImageSize(file, out var known)) size = known;
        else if (file.EndsWith(".svg", StringComparison.OrdinalIgnoreCase))
        {
            var text = ReadText(file);
            size = text == null ? null : ImageInfo.TryReadSvgSize(text);
        }
        else
        {
            var bytes = ReadBytes(file);
            size = bytes == null ? null : ImageInfo.TryReadRasterSize(bytes);
        }
        if (size is { } read) _shared?.AddImageSize(file, read);
        if (size == null)
        {
            Report(LogLevel.Warning, $"Sprite file '{file}' has no readable size; 100 x 100 is used.");
            size = new Vector2(100, 100);
        }
        var sprite = new Sprite(Path.GetFileNameWithoutExtension(file), size.Value, file);
        lock (_gate) _spriteFiles[sprite.Name] = file;
        _sprites.Set(key, sprite);
        return sprite;
    }

    /// <summary>
    /// A sprite made from a PNG or JPEG stored as a raw resource at <paramref name="path"/>, sized like the
    /// image. A new sprite on every call; <paramref name="cache"/> keeps the decoded size for the next one.
    /// A missing or unreadable resource gives a blank 2 x 2 sprite and a warning.
    /// </summary>
    public Sprite LoadSpriteFromBytes(string path, bool cache = false)
    {
        var key = ResourceIndex.KeyOfName(path);
        var file = Index.Find(path, ImageInfo.ByteImageExtensions) ?? Index.Find(path);
        Vector2 size;
        bool known;
        lock (_gate) known = _byteImageSizes.TryGetValue(key, out size);
        if (!known)
        {
            var bytes = file == null ? null : ReadBytes(file);
            var decoded = bytes == null ? null : ImageInfo.TryReadRasterSize(bytes);
            if (decoded == null)
            {
                Report(LogLevel.Warning, file == null
                    ? $"Image resource '{path}' not found; a blank 2 x 2 sprite is used."
                    : $"Image resource '{file}' is not a PNG or JPEG; a blank 2 x 2 sprite is used.");
                return new Sprite(path, new Vector2(2, 2));
            }
            size = decoded.Value;
            if (cache) lock (_gate) _byteImageSizes[key] = size;
        }
        var sprite = new Sprite(path, size, file);
        if (file != null) lock (_gate) _spriteFiles[path] = file;
        return sprite;
    }

    /// <summary>
    /// The pixels of a PNG sprite from "sprites/**" by file name, for pictures made from it; null and
    /// one warning when it is missing or is not a PNG the game can read.
    /// </summary>
    public SpritePixels? LoadSpritePixels(string name)
    {
        var file = Index.FindSprite(name.Trim().ToLowerInvariant(), new[] { ".png" });
        if (file != null && _shared != null && _shared.TryGetPixels(file, out var known)) return known;
        var bytes = file == null ? null : ReadBytes(file);
        var pixels = bytes == null ? null : PngCodec.Decode(bytes);
        if (pixels != null) _shared?.AddPixels(file!, pixels);
        if (pixels == null)
            WarnOnce("pixels:" + name.ToLowerInvariant(), file == null
                ? $"Sprite '{name}' has no PNG file to read pixels from."
                : $"Sprite file '{file}' is not a PNG the game can read.");
        return pixels;
    }

    /// <summary>
    /// A sprite made in memory from pixels under a name of its own; drawn like any sprite (a host
    /// serves <see cref="MadeSpritePng"/> for it). A second sprite of the same name replaces the first.
    /// </summary>
    public Sprite AddMadeSprite(string name, SpritePixels pixels)
    {
        var sprite = new Sprite(name, new Vector2(pixels.Width, pixels.Height));
        var png = PngCodec.Encode(pixels);
        lock (_gate) _madeSprites[name] = (sprite, png);
        return sprite;
    }

    /// <summary>The PNG of a made sprite, or null (any thread).</summary>
    public byte[]? MadeSpritePng(string name)
    {
        lock (_gate) return _madeSprites.TryGetValue(name, out var m) ? m.Png : null;
    }

    /// <summary>A sprite of the image's size from PNG or JPEG bytes, or null when they are neither.</summary>
    public static Sprite? DecodeImage(string name, ReadOnlySpan<byte> bytes)
    {
        var size = ImageInfo.TryReadRasterSize(bytes);
        return size == null ? null : new Sprite(name, size.Value);
    }

    // ---------------------------------------------------------------- fonts

    /// <summary>
    /// A font from "fonts/&lt;name&gt;" (the "fonts/" may be left out): lines "faces: a, b" (font files
    /// under "fonts/faces/", tried in order for each character, that both the engine and the page measure
    /// and draw with), "family: ..." (the CSS fallback after them), "width: ..." (average advance per font
    /// size, for a font without faces) and "line: ..." (line height). Missing: the default font and a warning.
    /// </summary>
    public Font LoadFont(string path)
    {
        var f = TryLoadFont(path);
        if (f != null) return f;
        WarnOnce("font:" + ResourceIndex.KeyOfName(path), $"Font '{path}' not found; the default font is used.");
        return Font.Default;
    }

    internal Font? TryLoadFont(string path)
    {
        var key = ResourceIndex.KeyOfName(path);
        if (!key.StartsWith("fonts/", StringComparison.Ordinal)) key = "fonts/" + key;
        if (_fonts.TryGet(key, out var cached)) return cached;
        var file = Index.Find(key);
        if (file == null) return null;
        var text = ReadText(file);
        if (text == null) return null;
        var name = Path.GetFileNameWithoutExtension(file);
        string family = Font.Default.Family;
        float width = Font.Default.WidthFactor, line = Font.Default.LineHeight;
        var faces = new List<FontFace>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var l = lines[i].Trim();
            if (l.Length == 0 || l[0] == '#') continue;
            var colon = l.IndexOf(':');
            var k = colon < 0 ? l : l[..colon].Trim();
            var v = colon < 0 ? "" : l[(colon + 1)..].Trim();
            bool ok;
            switch (k)
            {
                case "family": ok = v.Length > 0; if (ok) family = v; break;
                case "faces": ok = v.Length > 0; if (ok) faces.AddRange(LoadFaces(file, i + 1, v)); break;
                case "width": ok = TryPositive(v, ref width); break;
                case "line": ok = TryPositive(v, ref line); break;
                default: ok = false; break;
            }
            if (!ok) Report(LogLevel.Warning, $"{file}:{i + 1}: '{l}' is not 'faces: ...', 'family: ...', 'width: number' or 'line: number'.");
        }
        var font = new Font(name, family, width, line, faces);
        _fonts.Set(key, font);
        return font;
    }

    /// <summary>Folder of the font files a font's "faces" line names.</summary>
    public const string FaceFolder = "fonts/faces/";

    // Faces are read once per process: every runtime of a test run shares them.
    private static readonly Dictionary<(string Path, DateTime Written), FontFace?> s_faces = new();

    private IEnumerable<FontFace> LoadFaces(string fontFile, int lineNo, string list)
    {
        foreach (var raw in list.Split(','))
        {
            var faceName = raw.Trim();
            if (faceName.Length == 0) continue;
            var file = Index.Find(FaceFolder + faceName);
            if (file == null || !SafeFaceName(faceName))
            {
                Report(LogLevel.Warning, $"{fontFile}:{lineNo}: face '{faceName}' not found under {FaceFolder}; its characters are measured by the next face.");
                continue;
            }
            var full = Index.FullPath(file);
            FontFace? face;
            string? problem = null;
            lock (s_faces)
            {
                var key = (full, File.GetLastWriteTimeUtc(full));
                if (!s_faces.TryGetValue(key, out face))
                {
                    var bytes = ReadBytes(file);
                    face = bytes == null ? null : FontFace.Load(faceName, bytes, out problem);
                    s_faces[key] = face;
                }
            }
            if (face == null)
            {
                Report(LogLevel.Warning, $"{fontFile}:{lineNo}: face '{faceName}' cannot be used{(problem == null ? "" : ": " + problem)}.");
                continue;
            }
            yield return face;
        }
    }

    // The page asks for faces by this name, so it is kept to letters, digits, '-' and '_'.
    private static bool SafeFaceName(string name) => name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    private static bool TryPositive(string text, ref float value)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !(v > 0) || !float.IsFinite(v))
            return false;
        value = v;
        return true;
    }

    // ---------------------------------------------------------------- audio

    /// <summary>
    /// A clip from "sounds/&lt;name&gt;" or "music/&lt;name&gt;" (.wav, .ogg, .mp3). Its length comes from the
    /// WAV or Ogg Vorbis header, else a sidecar "&lt;name&gt;.len" holding seconds, else 1 s with a warning.
    /// Null and one warning when the clip is missing.
    /// </summary>
    public AudioClip? LoadAudioClip(string path)
    {
        var c = TryLoadAudioClip(path);
        if (c == null) WarnOnce("clip:" + ResourceIndex.KeyOfName(path), $"Audio clip '{path}' not found.");
        return c;
    }

    internal AudioClip? TryLoadAudioClip(string path)
    {
        var key = ResourceIndex.KeyOfName(path);
        if (_clips.TryGet(key, out var cached)) return cached;
        var file = Index.Find(path, AudioInfo.ClipExtensions);
        if (file == null) return null;
        float? length = null;
        if (file.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
        {
            var bytes = ReadBytes(file);
            if (bytes != null) length = AudioInfo.TryReadWavLength(bytes);
        }
        else if (file.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase))
        {
            length = ReadOggLength(file);
        }
        if (length == null && Index.Sidecar(file) is { } sidecar && ReadText(sidecar) is { } lenText)
        {
            length = AudioInfo.TryParseSeconds(lenText);
            if (length == null) Report(LogLevel.Warning, $"{sidecar}: '{lenText.Trim()}' is not a length in seconds.");
        }
        if (length == null)
        {
            Report(LogLevel.Warning, $"Audio clip '{file}' has no known length; 1 s is used.");
            length = 1f;
        }
        var clip = new AudioClip(file[..^Path.GetExtension(file).Length], length.Value, file);
        _clips.Set(key, clip);
        return clip;
    }

    // ---------------------------------------------------------------- unloading

    /// <summary>
    /// Lets go of every cached image, font and sound that nothing else holds; what is still held
    /// elsewhere is found again by the next load instead of being read twice. Templates stay: the
    /// whole game's come to well under a megabyte, and reading them again made most of a level's build.
    /// </summary>
    public void UnloadUnused()
    {
        _sprites.Release();
        _fonts.Release();
        _clips.Release();
        lock (_gate) _byteImageSizes.Clear();
    }

    /// <summary>Cached by key; after a release the entries are only weakly held.</summary>
    private sealed class Cache<T> where T : class
    {
        private readonly Dictionary<string, (T? Strong, WeakReference<T> Weak)> _map = new(StringComparer.Ordinal);

        public bool TryGet(string key, out T value)
        {
            lock (_map)
            {
                value = null!;
                if (!_map.TryGetValue(key, out var e)) return false;
                if (e.Strong != null) { value = e.Strong; return true; }
                if (!e.Weak.TryGetTarget(out var alive)) { _map.Remove(key); return false; }
                _map[key] = (alive, e.Weak);
                value = alive;
                return true;
            }
        }

        public void Set(string key, T value)
        {
            lock (_map) _map[key] = (value, new WeakReference<T>(value));
        }

        public void Release()
        {
            lock (_map)
                foreach (var key in _map.Keys.ToArray())
                    _map[key] = (null, _map[key].Weak);
        }
    }
}
