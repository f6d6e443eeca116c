/*
 * Exercises the resource store through a TestRuntime: lookup by name or path, sizes and lengths
 * read from file headers, fallbacks, caching and sharing between runtimes. Tests use either the
 * sample resources or a ResourceFolder filled for the case, and they read the runtime's log to
 * check that a fault is reported the right number of times. A second class checks how component
 * names resolve to types.
 */
using System.Numerics;
using Meadowglass.Engine.Resources;

namespace Meadowglass.Engine.Tests.Resources;

public class ResourceStoreTests
{
    /// <summary>
    /// Counts the warnings logged so far in this runtime. The match is case-sensitive, so the
    /// fragment must be spelled as the message spells it.
    /// </summary>
    private static int Warnings(TestRuntime t, string fragment) =>
        t.Runtime.LogSink.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains(fragment));

    [Theory]
    [InlineData("card_closed", 200, 300, "sprites/card_closed.svg")]  // width and height
    [InlineData("STAR", 120, 110, "sprites/star.svg")]               // viewBox only
    [InlineData("button", 240, 96, "sprites/ui/button.png")]         // PNG header, in a sub-folder
    public void Sprites_load_by_file_name_with_their_native_size(string name, float w, float h, string file)
    {
        using var t = new TestRuntime();
        var s = t.Runtime.Resources.LoadSprite(name)!;
        Assert.Equal(new Vector2(w, h), s.Size);
        Assert.Equal(file, s.SourcePath);
        // The sprite's own name leads back to its file, even when it was asked for in another
        // case, as with STAR.
        Assert.Equal(file, t.Runtime.Resources.SpriteFile(s.Name));
        // A second load must return the cached object, not an equal copy.
        Assert.Same(s, t.Runtime.Resources.LoadSprite(name));
    }

    [Fact]
    public void A_missing_sprite_is_null_with_one_warning()
    {
        using var t = new TestRuntime();
        Assert.Null(t.Runtime.Resources.LoadSprite("nothing_here"));
        // The same name in another case counts as the same missing sprite.
        Assert.Null(t.Runtime.Resources.LoadSprite("Nothing_Here"));
        Assert.Equal(1, Warnings(t, "nothing_here"));
    }

    [Fact]
    public void Sprites_from_bytes_take_the_image_size_and_a_missing_one_is_blank()
    {
        using var t = new TestRuntime();
        var s = t.Runtime.Resources.LoadSpriteFromBytes("images/fade");
        Assert.Equal(new Vector2(64, 32), s.Size);
        // The path comes back in the file's own spelling, although the request was in lower case.
        Assert.Equal("Images/fade.png", t.Runtime.Resources.SpriteFile(s.Name));
        // Unlike LoadSprite, each call here builds a new sprite.
        Assert.NotSame(s, t.Runtime.Resources.LoadSpriteFromBytes("images/fade"));

        // The result is a usable 2 x 2 sprite rather than null, so a caller needs no null check,
        // and the warning tells of the missing file.
        var blank = t.Runtime.Resources.LoadSpriteFromBytes("images/gone");
        Assert.Equal(new Vector2(2, 2), blank.Size);
        Assert.Equal(1, Warnings(t, "images/gone"));
    }

    /// <summary>
    /// Headers without any pixel data, so the size has to come from the header alone. PNG stores
    /// width first: 0x0280 is 640 and 0x01E0 is 480. A JPEG frame stores height first: 0, 200 and
    /// then 1, 0x2C, which is 256 + 44 = 300. The APP0 length of 4 includes its own two bytes, so
    /// the reader must skip two more to reach the frame.
    /// </summary>
    public static TheoryData<byte[], float, float> ImageHeaders => new()
    {
        // PNG signature + IHDR of 640 x 480
        { new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 0, 2, 0x80, 0, 0, 1, 0xE0, 8, 6, 0, 0, 0 }, 640, 480 },
        // JPEG: SOI, an APP0 segment, then a baseline frame of 300 x 200
        { new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 4, 0, 0, 0xFF, 0xC0, 0, 11, 8, 0, 200, 1, 0x2C, 3, 0, 0, 0 }, 300, 200 },
    };

    [Theory]
    [MemberData(nameof(ImageHeaders))]
    public void Png_and_jpeg_bytes_decode_to_their_size(byte[] bytes, float w, float h)
    {
        Assert.Equal(new Vector2(w, h), ResourceStore.DecodeImage("x", bytes)!.Size);
    }

    [Fact]
    public void Bytes_that_are_no_image_decode_to_nothing()
    {
        Assert.Null(ResourceStore.DecodeImage("x", "GIF89a..."u8));
        // This begins like a JPEG but ends before any frame, so there is no size to read.
        Assert.Null(ResourceStore.DecodeImage("x", new byte[] { 0xFF, 0xD8, 0xFF }));
    }

    [Fact]
    public void A_sprite_set_maps_names_to_sprites_and_skips_empty_entries()
    {
        using var t = new TestRuntime();
        var set = t.Runtime.Resources.LoadSpriteSet("prefabs/sprite_set");
        Assert.Equal(new[] { "button", "card_closed", "star" }, set.Keys.Order());
        // The set refers to the same cached sprites that LoadSprite returns, while the map itself
        // is new for each call.
        Assert.Same(t.Runtime.Resources.LoadSprite("star"), set["star"]);
        Assert.NotSame(set, t.Runtime.Resources.LoadSpriteSet("prefabs/sprite_set"));
        // Assert.Empty fails on null, so both of these paths must give an empty map.
        Assert.Empty(t.Runtime.Resources.LoadSpriteSet("prefabs/cards/card"));
        Assert.Empty(t.Runtime.Resources.LoadSpriteSet("prefabs/no_set"));
    }

    [Fact]
    public void Fonts_read_their_file_and_a_missing_one_falls_back_with_a_warning()
    {
        using var t = new TestRuntime();
        var f = t.Runtime.Resources.LoadFont("main");
        // A bare name and a path in another case reach one cached font.
        Assert.Same(f, t.Runtime.Resources.LoadFont("Fonts/Main"));
        Assert.Equal(("main", "Georgia, serif", 0.52f, 1.2f), (f.Name, f.Family, f.WidthFactor, f.LineHeight));
        Assert.Same(Font.Default, t.Runtime.Resources.LoadFont("fonts/none"));
        Assert.Equal(1, Warnings(t, "fonts/none"));
    }

    [Fact]
    public void Clip_length_comes_from_the_wav_or_ogg_header_then_a_sidecar_then_one_second()
    {
        // The text files are no real audio. theme_1 has a usable length in its .len file, bad has
        // one that is not a number, and pop has none.
        using var folder = new ResourceFolder(("music/theme_1.ogg", "not decoded"), ("music/theme_1.len", "93.5\n"),
            ("sounds/pop.mp3", "not decoded"), ("sounds/bad.ogg", "x"), ("sounds/bad.len", "soon"));
        folder.Write("sounds/click.wav", File.ReadAllBytes(Path.Combine(TestRuntime.SampleResources, "sounds/click.wav")));
        var chime = File.ReadAllBytes(Path.Combine(TestRuntime.SampleResources, "sounds/chime.ogg"));
        folder.Write("sounds/chime.ogg", chime);
        // Cut short, the stream's last page is gone and with it the length.
        folder.Write("sounds/cut.ogg", chime[..60]);
        // A long stream, read from its two ends: filler between the first page and the rest.
        var firstPage = 27 + chime[26];
        // An Ogg page is a 27-byte header, a table whose entry count is in byte 26, and a body as
        // long as the table's entries added up. One entry of 30 would give 27 + 1 + 30 = 58 bytes.
        for (var i = 0; i < chime[26]; i++) firstPage += chime[27 + i];
        // The filler goes in exactly between two pages, so both the first and the last page stay
        // whole.
        folder.Write("sounds/long.ogg", [.. chime[..firstPage], .. new byte[300_000], .. chime[firstPage..]]);
        using var t = new TestRuntime(folder.Root);
        var store = t.Runtime.Resources;
        Assert.Equal(0.5f, store.LoadAudioClip("sounds/click")!.Length, 4);
        Assert.Equal(0.75f, store.LoadAudioClip("sounds/chime")!.Length, 3);
        Assert.Equal(1f, store.LoadAudioClip("sounds/cut")!.Length);
        Assert.Equal(0.75f, store.LoadAudioClip("sounds/long")!.Length, 3);
        // The line break after 93.5 must not stop the number from being read.
        Assert.Equal(93.5f, store.LoadAudioClip("Music/Theme_1")!.Length);
        Assert.Equal(1f, store.LoadAudioClip("sounds/pop")!.Length);
        // Falling back to one second is reported against the audio file when there is no sidecar,
        // and against the sidecar when its text is unusable.
        Assert.Equal(1, Warnings(t, "sounds/pop.mp3"));
        Assert.Equal(1f, store.LoadAudioClip("sounds/bad")!.Length);
        Assert.Equal(1, Warnings(t, "sounds/bad.len"));
        Assert.Null(store.LoadAudioClip("sounds/none"));
        Assert.Equal("music/theme_1.ogg", store.LoadAudioClip("music/theme_1")!.SourcePath);
    }

    [Fact]
    public void Text_and_bytes_load_by_path_and_missing_ones_warn()
    {
        using var t = new TestRuntime();
        var store = t.Runtime.Resources;
        Assert.Equal("hello from the sample data", store.LoadText("Data/Sample")!.Trim());
        Assert.Equal(4044, store.LoadBytes("sounds/click")!.Length);
        Assert.True(store.Exists("DATA/sample"));
        Assert.False(store.Exists("data/other"));
        Assert.Null(store.LoadText("data/other"));
        Assert.Null(store.LoadBytes("data/other"));
        // The three lookups of this path may leave two warnings in all, so one more from any of
        // them fails the test.
        Assert.Equal(2, Warnings(t, "data/other"));
    }

    [Fact]
    public void An_added_text_is_found_before_the_file_of_its_path_and_a_new_path_exists()
    {
        using var t = new TestRuntime();
        var store = t.Runtime.Resources;
        store.AddText("data/sample", "added");
        store.AddText("Data/Level_9", "<level/>");
        // Added text wins over the sample file at this path, and its lookup ignores case just as
        // file lookup does.
        Assert.Equal("added", store.LoadText("DATA/sample"));
        Assert.Equal("<level/>", store.LoadText("data/level_9"));
        Assert.True(store.Exists("data/level_9"));
        // Adding texts leaves the loading of other files unchanged.
        Assert.Equal(4044, store.LoadBytes("sounds/click")!.Length);
    }

    [Fact]
    public void Files_that_share_a_path_warn_once_and_the_documented_order_picks_one()
    {
        // Needs a file system that tells case apart, so that Pair.txt and pair.txt are two files.
        using var folder = new ResourceFolder(("data/table.json", "json"), ("data/table.txt", "txt"),
            ("data/Pair.txt", "upper"), ("data/pair.txt", "lower"));
        using var t = new TestRuntime(folder.Root);
        var store = t.Runtime.Resources;
        // By ordinal order json would come before txt, so this shows that the extension has a rank
        // of its own.
        Assert.Equal("txt", store.LoadText("data/table"));
        // Loaded again to show that the warning is not repeated.
        Assert.Equal("txt", store.LoadText("data/table"));
        // Ordinal order puts upper case first.
        Assert.Equal("upper", store.LoadText("data/pair"));
        Assert.Equal(1, Warnings(t, "'data/table' has 2 files"));
        Assert.Equal(1, Warnings(t, "'data/pair' has 2 files"));
    }

    [Fact]
    public void Runtimes_that_share_a_folder_each_hear_its_faults_and_build_objects_of_their_own()
    {
        // The third line of box.tree is indented with tabs and must be reported as an error, while
        // the size 4, 5 from the line before it stays in force.
        using var folder = new ResourceFolder(("data/table.json", "json"), ("data/table.txt", "txt"),
            ("prefabs/box.tree", "object box\n  size: 4, 5\n\t\tsize: 1, 2\n"),
            ("sprites/dot.svg", "<svg width=\"30\" height=\"20\"></svg>"));
        SceneObject? first = null;
        // The second run meets a folder that the first has already loaded. It must still log the
        // same faults in its own log and build its own box.
        for (var run = 0; run < 2; run++)
        {
            using var t = new TestRuntime(folder.Root, shareResources: true);
            var store = t.Runtime.Resources;
            Assert.Equal("txt", store.LoadText("data/table"));
            var box = store.LoadTemplate("prefabs/box")!;
            Assert.Equal(new Vector2(4, 5), box.Size);
            Assert.Equal(new Vector2(30, 20), store.LoadSprite("dot")!.Size);
            Assert.Equal(1, Warnings(t, "'data/table' has 2 files"));
            Assert.Single(t.Runtime.LogSink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("prefabs/box.tree:3:"));
            // Passes trivially in the first run, where first is null; the second run makes the
            // real comparison.
            Assert.NotSame(first, box);
            first = box;
        }
        // Pixels one runtime paints on are its own.
        uint firstPixel;
        // Reads the untouched colour through a runtime that shares nothing, as the value to
        // compare with.
        using (var alone = new TestRuntime()) firstPixel = alone.Runtime.Resources.LoadSpritePixels("button")!.GetPixel(0, 0);
        for (var run = 0; run < 2; run++)
        {
            using var t = new TestRuntime(shareResources: true);
            var pixels = t.Runtime.Resources.LoadSpritePixels("button")!;
            Assert.Equal(firstPixel, pixels.GetPixel(0, 0));
            // Inverting changes every bit, so a painted pixel can't pass for the original. The
            // next load in this runtime and the one in the second run must both still give the
            // file's colour.
            pixels.SetPixel(0, 0, ~firstPixel);
            Assert.Equal(firstPixel, t.Runtime.Resources.LoadSpritePixels("button")!.GetPixel(0, 0));
        }
        // A runtime that does not share reads the folder as it is now.
        folder.Write("data/later.txt", "new");
        using var own = new TestRuntime(folder.Root);
        Assert.Equal("new", own.Runtime.Resources.LoadText("data/later"));
    }

    [Fact]
    public void Only_listed_files_map_to_a_full_path()
    {
        using var t = new TestRuntime();
        var store = t.Runtime.Resources;
        Assert.Contains("sprites/ui/button.png", store.Files);
        Assert.True(File.Exists(store.FullPathOf("sprites/ui/button.png")));
        // A full path is given for paths in the store's list alone, so these two, which climb out
        // with "..", give null.
        Assert.Null(store.FullPathOf("../TestRuntime.cs"));
        Assert.Null(store.FullPathOf("sprites/ui/../../../x"));
    }

    [Fact]
    public void Unloading_keeps_what_is_still_held()
    {
        using var t = new TestRuntime();
        var store = t.Runtime.Resources;
        var card = store.LoadTemplate("prefabs/cards/card");
        var sprite = store.LoadSprite("star");
        // Both objects are used again below, so they are still held during this call and the store
        // must return them, not reloaded copies.
        store.UnloadUnused();
        Assert.Same(card, store.LoadTemplate("prefabs/cards/card"));
        Assert.Same(sprite, store.LoadSprite("star"));
    }
}

public class ComponentRegistryTests
{
    /// <summary>
    /// Two component types with one short name, told apart by their outer class.
    /// </summary>
    private static class Left { public sealed class Twin : Component; }
    private static class Right { public sealed class Twin : Component; }

    [Fact]
    public void Names_are_exact_and_a_shared_short_name_is_reported_and_resolvable_in_full()
    {
        var warnings = new List<string>();
        // The registry scans this whole test assembly, so another component named Twin, SpriteSet
        // or ValueHolder in it could change the results below.
        var registry = new ComponentRegistry(new[] { typeof(ComponentRegistryTests).Assembly }, warnings.Add);
        Assert.Equal(typeof(SpriteSet), registry.Resolve("SpriteSet"));
        Assert.Equal(typeof(ValueHolder), registry.Resolve("ValueHolder"));
        Assert.Null(registry.Resolve("valueholder"));
        Assert.True(registry.IsAmbiguous("Twin"));
        // One warning covers the pair, not one for each type.
        Assert.Single(warnings, w => w.Contains("'Twin'"));
        // The full name includes the outer class, so it still finds each type when the short name
        // is ambiguous.
        Assert.Equal(typeof(Right.Twin), registry.Resolve(ComponentRegistry.FullName(typeof(Right.Twin))));
        Assert.Equal(typeof(Left.Twin), registry.Resolve(ComponentRegistry.FullName(typeof(Left.Twin))));
    }
}
