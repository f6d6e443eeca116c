using System.Numerics;

namespace Meadowglass.Engine.Resources;

/// <summary>A picture by name, with its native size in design units. The client draws it by name.</summary>
public sealed class Sprite
{
    public Sprite(string name, Vector2 size, string? sourcePath = null)
    {
        Name = name;
        Size = size;
        SourcePath = sourcePath;
    }

    public string Name { get; }
    public Vector2 Size { get; }
    /// <summary>The file under the resource root it was read from (relative, '/' separated), or null for a made one.</summary>
    public string? SourcePath { get; }

    public override string ToString() => Name;
}

/// <summary>A font by name; the client maps the name to a typeface.</summary>
public sealed class Font
{
    /// <summary>What text falls back to when it has no font, or its font file is missing.</summary>
    public static readonly Font Default = new("default", "sans-serif");

    private const int MaxCachedRuns = 20000;
    private readonly Dictionary<string, float> _advances = new(StringComparer.Ordinal);

    /// <param name="faces">Font files whose glyph advances measure the text, tried in order for each
    /// character; none, and every character advances by <paramref name="widthFactor"/>.</param>
    public Font(string name, string family, float widthFactor = 0.55f, float lineHeight = 1.15f, IReadOnlyList<FontFace>? faces = null)
    {
        Name = name;
        Faces = faces ?? Array.Empty<FontFace>();
        Family = Faces.Count == 0 ? family : string.Join(", ", Faces.Select(f => "\"" + f.Name + "\"")) + ", " + family;
        WidthFactor = widthFactor;
        LineHeight = lineHeight;
    }

    public string Name { get; }
    /// <summary>CSS font family the web client uses: the faces first, under their own names.</summary>
    public string Family { get; }
    /// <summary>Average glyph advance as a fraction of the font size, for a font without faces.</summary>
    public float WidthFactor { get; }
    public float LineHeight { get; }
    /// <summary>The font files the page draws with, in fallback order.</summary>
    public IReadOnlyList<FontFace> Faces { get; }

    /// <summary>The advance of a run of text (no tags, no line feeds) in em units.</summary>
    public float AdvanceEm(string run)
    {
        if (Faces.Count == 0)
        {
            var n = 0;
            foreach (var c in run) if (c != '\r') n++;
            return n * WidthFactor;
        }
        lock (_advances)
        {
            if (_advances.TryGetValue(run, out var cached)) return cached;
            var w = FontFace.AdvanceEm(Faces, run);
            if (_advances.Count >= MaxCachedRuns) _advances.Clear();
            _advances[run] = w;
            return w;
        }
    }

    public override string ToString() => Name;
}

/// <summary>A sound or music clip by name, with its length in seconds.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length, string? sourcePath = null)
    {
        Name = name;
        Length = length;
        SourcePath = sourcePath;
    }

    public string Name { get; }
    public float Length { get; }
    public string? SourcePath { get; }

    public override string ToString() => Name;
}
