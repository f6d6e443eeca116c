/*
 * Checks how GameStarPanel.BuildProgressBarImage joins two sprites into one picture of a requested
 * width, and how it refuses bad input. Each test starts with WithSprites, which writes three small
 * PNGs into the temp folder and then makes a runtime that reads its resources from there. The
 * tests note AssertionCount before the call, so the later comparison counts only the messages of
 * that call. xUnit makes a new instance for each case, so the folder is fresh each time, and
 * Dispose deletes it after the test's own runtime is gone.
 */
using System.Numerics;
using Meadowglass.Engine.Resources;

namespace Meadowglass.Game.Tests.Board;

/// <summary>The star panel's bar picture made from a left and a right sprite, over a resource folder of small made-up sprites.</summary>
public sealed class BarPictureTests : IDisposable
{
    private const uint Red = 0xff0000ffu;
    private readonly string _resources = TestPaths.NewTempFolder("mg-bar-pictures");

    public void Dispose() => TestPaths.DeleteFolder(_resources);

    /// <summary>"left" (2 x 3, its first column reddish row by row), "right3" (3 x 3) and "right2" (3 x 2), each pixel its own colour.</summary>
    private GameTestRuntime WithSprites()
    {
        var sprites = Path.Combine(_resources, "sprites");
        Directory.CreateDirectory(sprites);
        void Write(string name, int w, int h, Func<int, int, uint> colour)
        {
            var p = new SpritePixels(w, h);
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++) p.SetPixel(x, y, colour(x, y));
            File.WriteAllBytes(Path.Combine(sprites, name + ".png"), PngCodec.Encode(p));
        }
        // Adding the row shifted by eight bits keeps the rows apart: row 2 of the first column is
        // 0xff0002ff. The second column has one flat colour, so it would stand out if it were
        // copied into a bar.
        Write("left", 2, 3, (x, y) => x == 0 ? Red + ((uint)y << 8) : 0x000000ffu);
        // Column and row share one byte, x * 16 + y, so a misplaced pixel shows: (2, 1) gives 0x21
        // and the colour 0x00ff21ff.
        Write("right3", 3, 3, (x, y) => 0x00ff00ffu + ((uint)(x * 16 + y) << 8));
        Write("right2", 3, 2, (x, y) => 0x0000ffffu + ((uint)(x * 16 + y) << 16));
        return new GameTestRuntime(resourceRoot: _resources);
    }

    private static SpritePixels Drawn(GameTestRuntime rt, Sprite sprite) => PngCodec.Decode(rt.Runtime.Resources.MadeSpritePng(sprite.Name)!)!;

    [Fact]
    public void The_left_sprites_first_column_fills_up_to_the_right_sprite_which_ends_the_picture()
    {
        using var rt = WithSprites();
        var asserts = rt.AssertionCount;
        var left = GameResources.LoadSpritePixels("left")!;
        var right = GameResources.LoadSpritePixels("right3")!;
        var sprite = GameStarPanel.BuildProgressBarImage("left", "right3", 6)!;
        Assert.Equal(new Vector2(6, 3), sprite.Size);
        var made = Drawn(rt, sprite);
        // Width 6 less the right sprite's 3 columns leaves 3, and these repeat column 0 of the
        // left sprite in the same row.
        for (var y = 0; y < 3; y++)
            Assert.Equal(new[] { left.GetPixel(0, y), left.GetPixel(0, y), left.GetPixel(0, y), right.GetPixel(0, y), right.GetPixel(1, y), right.GetPixel(2, y) },
                Enumerable.Range(0, 6).Select(x => made.GetPixel(x, y)));
        Assert.Equal(asserts, rt.AssertionCount);

        // A picture of another width is a picture of its own; the first stays as it was.
        var narrow = GameStarPanel.BuildProgressBarImage("left", "right3", 5)!;
        Assert.NotEqual(sprite.Name, narrow.Name);
        Assert.Equal(6, Drawn(rt, sprite).Width);
        Assert.Equal(5, Drawn(rt, narrow).Width);
    }

    [Fact]
    public void Sprites_of_two_heights_make_a_picture_as_high_as_the_lower_with_a_message()
    {
        using var rt = WithSprites();
        var asserts = rt.AssertionCount;
        var sprite = GameStarPanel.BuildProgressBarImage("left", "right2", 5)!;
        Assert.Equal(new Vector2(5, 2), sprite.Size);
        var right = GameResources.LoadSpritePixels("right2")!;
        // The right sprite starts at column 5 - 3 = 2, so its pixel (2, 1) lands at (4, 1), the
        // last one of the picture.
        Assert.Equal(right.GetPixel(2, 1), Drawn(rt, sprite).GetPixel(4, 1));
        Assert.Equal(asserts + 1, rt.AssertionCount);
        Assert.True(rt.LogContains("left, right2 differ in height"));
    }

    [Theory]
    [InlineData("missing", "right3", 6)]
    [InlineData("left", "missing", 6)]
    [InlineData("left", "right3", 0)]
    [InlineData("left", "right3", -1)]
    public void A_sprite_that_cannot_be_read_or_no_width_gives_no_picture_and_a_message(string leftSprite, string rightSprite, int width)
    {
        using var rt = WithSprites();
        var asserts = rt.AssertionCount;
        Assert.Null(GameStarPanel.BuildProgressBarImage(leftSprite, rightSprite, width));
        // A width of 0 or -1 ends in the same single message as a missing sprite.
        Assert.Equal(asserts + 1, rt.AssertionCount);
        Assert.True(rt.LogContains($"Bar pictures {leftSprite}, {rightSprite} cannot be read"));
    }
}
