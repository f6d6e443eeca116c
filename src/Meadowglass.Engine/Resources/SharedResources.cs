using System.Collections.Concurrent;
using System.Numerics;

namespace Meadowglass.Engine.Resources;

/// <summary>
/// What runtimes of one process may share about a resource folder that does not change while they run:
/// its listing, the text of its files, their parsed template lines, image sizes and decoded pixels. All of it is
/// read-only once made, so runtimes on several threads use it together.
/// </summary>
internal sealed class SharedResources
{
    private static readonly ConcurrentDictionary<string, SharedResources> s_byRoot = new(StringComparer.Ordinal);

    private readonly Lazy<(ResourceIndex Index, string[] Warnings)> _index;
    private readonly ConcurrentDictionary<string, string> _texts = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, ParsedTemplate> _templates = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Vector2> _imageSizes = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, SpritePixels> _pixels = new(StringComparer.Ordinal);

    private SharedResources(string root)
    {
        _index = new Lazy<(ResourceIndex, string[])>(() =>
        {
            var warnings = new List<string>();
            var index = new ResourceIndex(root, warnings.Add);
            return (index, warnings.ToArray());
        });
    }

    public static SharedResources For(string root) => s_byRoot.GetOrAdd(Path.GetFullPath(root), r => new SharedResources(r));

    /// <summary>The folder's listing, and the warnings its making gave (each runtime reports them to its own log).</summary>
    public (ResourceIndex Index, string[] Warnings) Index => _index.Value;

    public bool TryGetText(string file, out string text) => _texts.TryGetValue(file, out text!);

    public void AddText(string file, string text) => _texts.TryAdd(file, text);

    public ParsedTemplate Template(string file, string text) => _templates.GetOrAdd(file, _ => ParsedTemplate.Parse(text));

    /// <summary>A copy of the file's decoded pixels: whoever gets them may paint on them.</summary>
    public bool TryGetPixels(string file, out SpritePixels pixels)
    {
        pixels = null!;
        if (!_pixels.TryGetValue(file, out var shared)) return false;
        pixels = Copy(shared);
        return true;
    }

    public void AddPixels(string file, SpritePixels pixels) => _pixels.TryAdd(file, Copy(pixels));

    private static SpritePixels Copy(SpritePixels p) => new(p.Width, p.Height, (byte[])p.Rgba.Clone());

    public bool TryGetImageSize(string file, out Vector2 size) => _imageSizes.TryGetValue(file, out size);

    public void AddImageSize(string file, Vector2 size) => _imageSizes.TryAdd(file, size);
}

/// <summary>A template file's tree of lines and the faults its parsing found, "line: message".</summary>
internal sealed class ParsedTemplate
{
    private ParsedTemplate(List<TemplateNode> nodes, (int Line, string Message)[] errors)
    {
        Nodes = nodes;
        Errors = errors;
    }

    public List<TemplateNode> Nodes { get; }
    public (int Line, string Message)[] Errors { get; }

    public static ParsedTemplate Parse(string text)
    {
        var errors = new List<(int, string)>();
        var nodes = TemplateNode.Parse(text, (line, message) => errors.Add((line, message)));
        return new ParsedTemplate(nodes, errors.ToArray());
    }
}
