/*
 * Reads the SVG sprites from the repository's resources and checks them as text, without drawing
 * them. Fault judges one sprite and is itself tested on small samples before it is run over the
 * whole folder; the other tests compare sizes among sprites that are shown in each other's place.
 * Failures are gathered first, so one run names all the sprites at fault.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using System.Xml;
using System.Xml.Linq;
using Meadowglass.Engine.Resources;
using Meadowglass.Testing;

namespace Meadowglass.Game.Tests.Core;

/// <summary>
/// The SVG sprites look the same in every browser: they parse, say their size, and draw digits and
/// letters as outlines rather than text in a font the page may not have.
/// </summary>
public sealed class SpriteArtTests
{
    private static readonly string s_sprites = Path.Combine(TestPaths.RepoResources, "sprites");

    /// <summary>
    /// The ordinal order keeps the failure lists the same on each machine, whatever order the file
    /// system gives.
    /// </summary>
    private static IEnumerable<string> Svgs(string under = "") =>
        Directory.EnumerateFiles(Path.Combine(s_sprites, under), "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal);

    private static string Name(string file) => Path.GetRelativePath(s_sprites, file).Replace('\\', '/');

    /// <summary>What is wrong with one sprite's text, or null when nothing is.</summary>
    internal static string? Fault(string svg)
    {
        XDocument doc;
        try { doc = XDocument.Parse(svg); }
        catch (XmlException e) { return "does not parse: " + e.Message; }
        // The first fault found is the one reported. A viewBox without width and height is enough
        // for a size, as the tspan sample below shows by getting past this check.
        if (ImageInfo.TryReadSvgSize(svg) == null) return "has no size";
        var text = doc.Descendants().FirstOrDefault(e => e.Name.LocalName is "text" or "tspan" or "textPath");
        if (text != null) return $"holds a <{text.Name.LocalName}> element";
        if (doc.Descendants().Any(e => e.Attribute("font-family") != null || e.Name.LocalName == "style" && e.Value.Contains("@font-face", StringComparison.Ordinal)))
            return "names a font";
        return null;
    }

    [Theory]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><path d=\"M0 0h10v10z\"/></svg>", null)]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><text x=\"1\" y=\"9\">7</text></svg>", "holds a <text> element")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\"><g><tspan>7</tspan></g></svg>", "holds a <tspan> element")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><g font-family=\"serif\"/></svg>", "names a font")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\"><path d=\"M0 0\"/></svg>", "has no size")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><path>", "does not parse")]
    public void A_sprite_with_text_a_font_no_size_or_broken_markup_is_named(string svg, string? fault)
    {
        var found = Fault(svg);
        // Only the start is compared, because a parse failure goes on with the parser's own
        // message.
        if (fault == null) Assert.Null(found);
        else Assert.StartsWith(fault, found);
    }

    [Fact]
    public void No_sprite_draws_text_in_a_font()
    {
        var faults = Svgs().Select(f => (f, fault: Fault(File.ReadAllText(f)))).Where(x => x.fault != null)
            .Select(x => $"{Name(x.f)} {x.fault}").ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Throws for a sprite without a size, so the size tests need sprites that Fault would not turn
    /// down for that reason.
    /// </summary>
    private static Vector2 Size(string file) => ImageInfo.TryReadSvgSize(File.ReadAllText(file))!.Value;

    [Fact]
    public void Every_card_sprite_has_the_size_of_the_card_back()
    {
        var back = Size(Path.Combine(s_sprites, "cards", "card_closed.svg"));
        var odd = Svgs("cards").Where(f => Size(f) != back).Select(f => $"{Name(f)} {Size(f)}").ToList();
        Assert.True(odd.Count == 0, $"not {back}: " + string.Join(", ", odd));
    }

    [Fact]
    public void An_obstacles_damage_and_removal_frames_have_the_size_of_its_picture()
    {
        // A template shows a frame in the picture's place: a frame of another size would jump.
        var frames = Svgs("board").Select(f => (file: f, m: Regex.Match(Path.GetFileNameWithoutExtension(f), @"^(obstacle_.+)_(damage|remove)_\d+$")))
            .Where(x => x.m.Success).ToList();
        // If the files were renamed so that the pattern matched none, the comparison below would
        // pass without having checked anything.
        Assert.NotEmpty(frames);
        // The first group is the name without its frame ending: obstacle_x_damage_2 is compared
        // with obstacle_x.svg directly under board. A frame whose picture is missing fails on
        // reading that file.
        var odd = frames.Where(x => Size(x.file) != Size(Path.Combine(s_sprites, "board", x.m.Groups[1].Value + ".svg")))
            .Select(x => Name(x.file)).ToList();
        Assert.True(odd.Count == 0, "not the size of their picture: " + string.Join(", ", odd));
    }
}
