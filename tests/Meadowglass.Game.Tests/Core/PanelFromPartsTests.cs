/*
 * Checks the two builders that assemble a panel from a left, a middle and a right picture. The
 * plain builder keeps the ends at native size and stretches the middle, while the dragon builder
 * keeps the middle and stretches the ends. Most tests pass the small Parts table and compare sizes
 * and positions with sums worked out by hand; others cover loading by name and missing pictures,
 * which must leave an empty panel and a logged assertion.
 */
using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Resources;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Core;

public sealed class PanelFromPartsTests : IDisposable
{
    private readonly GameTestRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    // Odd widths, so a wrong halving or a swapped sign moves a part.
    private static readonly Dictionary<string, Sprite> Parts = new()
    {
        ["l"] = new Sprite("l", new Vector2(30, 40)),
        ["m"] = new Sprite("m", new Vector2(51, 20)),
        ["r"] = new Sprite("r", new Vector2(25, 44)),
    };

    /// <summary>
    /// Gives null for a part without an Image, so a comparison fails with a message instead of an
    /// exception.
    /// </summary>
    private static Sprite? SpriteOf(SceneObject part) => part.GetComponent<Image>()?.Sprite;

    /// <summary>
    /// Halves are cut to whole pixels: 201 / 2 gives 100, so the left end sits at -100 + 15 = -85
    /// and the right at 100 - 12 = 88. Exact halves would put the left end at -85.5. In the second
    /// row the middle is 201 - 30 - 30 = 141 and the right end sits at 100 - 15 = 85.
    /// </summary>
    [Theory]
    // right end, width, the middle's lift -> the middle's width, the ends' places, the right end mirrored
    [InlineData("r", 201, 7, 146, -85f, 88f, false)] // 201 - 30 - 25; ends at whole-pixel halves
    [InlineData("l", 201, -3, 141, -85f, 85f, true)] // the left picture again, turned round
    public void The_panel_stretches_its_middle_between_two_ends_of_native_size(string rightImage, int width, int lift,
        float middleWidth, float leftX, float rightX, bool mirrored)
    {
        var panel = _rt.App.CreatePanelFromLeftMiddlRightParts(Parts, "l", "m", rightImage, width, lift);

        Assert.Equal("panel", panel.Name);
        Assert.Equal(new[] { "left", "middle", "right" }, panel.Children.Select(c => c.Name));
        var (left, middle, right) = (panel.Children[0], panel.Children[1], panel.Children[2]);
        Assert.Same(Parts[rightImage], SpriteOf(right));
        // The panel takes its height from the left picture, even where the right one is 44 high.
        Assert.Equal(new Vector2(width, 40), panel.Size);
        Assert.Equal(new Vector2(30, 40), left.Size);
        Assert.Equal(new Vector2(middleWidth, 20), middle.Size);
        Assert.Equal(Parts[rightImage].Size, right.Size);
        Assert.Equal(new Vector3(leftX, 0f, 0f), left.LocalPosition);
        Assert.Equal(new Vector3(0f, lift, 0f), middle.LocalPosition);
        Assert.Equal(new Vector3(rightX, 0f, 0f), right.LocalPosition);
        Assert.Equal(Vector3.One, left.LocalScale);
        // Mirroring is a negative X scale on the right end only; its size stays positive and
        // native.
        Assert.Equal(mirrored ? new Vector3(-1f, 1f, 1f) : Vector3.One, right.LocalScale);
        Assert.Equal(0, _rt.AssertionCount);
    }

    [Fact]
    public void A_template_without_sprites_gives_an_empty_set_and_an_assertion()
    {
        Assert.Empty(_rt.App.GetAtlasedImagesFromPrefab("no_such_set"));
        Assert.True(_rt.LogContains("No sprites in the set of template 'no_such_set'"));
    }

    [Fact]
    public void The_dragon_panel_stretches_its_ends_around_a_middle_of_native_size()
    {
        var panel = _rt.App.CreateDragonPanelFromLeftMiddlRightParts(Parts, "l", "m", "r", 200);

        Assert.Equal("panel", panel.Name);
        Assert.Equal(new[] { "left", "middle", "right" }, panel.Children.Select(c => c.Name));
        var (left, middle, right) = (panel.Children[0], panel.Children[1], panel.Children[2]);
        Assert.Same(Parts["l"], SpriteOf(left));
        Assert.Same(Parts["m"], SpriteOf(middle));
        Assert.Same(Parts["r"], SpriteOf(right));
        // side = int(200 - 51) / 2 = 74
        Assert.Equal(new Vector2(74, 40), left.Size);
        Assert.Equal(new Vector2(74, 44), right.Size);
        Assert.Equal(new Vector2(51, 20), middle.Size);
        // The panel keeps the width asked for, although the cut half leaves the parts at 74 + 51 +
        // 74 = 199.
        Assert.Equal(new Vector2(200, 40), panel.Size);
        // Half the middle plus half the side, so the end's inner edge meets the middle's edge at
        // -25.5. These halves are not cut.
        Assert.Equal(new Vector3(-25.5f - 37f, 0f, 0f), left.LocalPosition);
        Assert.Equal(Vector3.Zero, middle.LocalPosition);
        Assert.Equal(new Vector3(25.5f + 37f, 0f, 0f), right.LocalPosition);
        Assert.Equal(0, _rt.AssertionCount);
    }

    [Fact]
    public void Without_a_table_the_dragon_panel_loads_its_pictures_by_name()
    {
        string[] names = ["progress_bar_dragon_left", "progress_bar_dragon_center", "progress_bar_dragon_right"];
        var panel = _rt.App.CreateDragonPanelFromLeftMiddlRightParts(null, names[0], names[1], names[2], 600);

        Assert.Equal(names, panel.Children.Select(c => SpriteOf(c)?.Name));
        var middle = GameResources.LoadSprite(names[1])!;
        Assert.Equal(middle.Size, panel.Children[1].Size);
        // The cast applies before the division, so this is a whole-number division that drops an
        // odd pixel, as the builder does.
        Assert.Equal((int)(600 - middle.Size.X) / 2, panel.Children[0].Size.X);
        Assert.Equal(0, _rt.AssertionCount);
    }

    [Fact]
    public void A_missing_picture_gives_an_empty_panel_and_an_assertion()
    {
        var dragon = _rt.App.CreateDragonPanelFromLeftMiddlRightParts(Parts, "l", "gone", "r", 200);
        Assert.Equal("panel", dragon.Name);
        Assert.Empty(dragon.Children);
        Assert.Equal(1, _rt.AssertionCount);
        Assert.True(_rt.LogContains("Panel pictures l, gone, r not all found"));

        var plain = _rt.App.CreatePanelFromLeftMiddlRightParts(Parts, "l", "m", "gone", 200, 0);
        Assert.Empty(plain.Children);
        // The count runs on from the first panel, so each failed build adds exactly one assertion.
        Assert.Equal(2, _rt.AssertionCount);
    }
}
