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

    public Font(string name, string family, float widthFactor = 0.55f, float lineHeight = 1.15f)
    {
        Name = name;
        Family = family;
        WidthFactor = widthFactor;
        LineHeight = lineHeight;
    }

    public string Name { get; }
    /// <summary>CSS font family the web client uses.</summary>
    public string Family { get; }
    /// <summary>Average glyph advance as a fraction of the font size, for layout without real metrics.</summary>
    public float WidthFactor { get; }
    public float LineHeight { get; }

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
