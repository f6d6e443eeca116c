/*
 * Checks how a scene becomes a sorted list of draw items and what an item carries, such as
 * transform, size, colour, fill, text runs and clip. Scene tests build canvases, images and nodes
 * with the UiScene helpers, step a TestRuntime and then read its DrawList through DrawnNames,
 * Items, Dump or View. Items sort by sorting layer, then by order, then by place in the hierarchy.
 * Other tests cover upkeep: a change is noted, the redraw can wait until the list is read, and the
 * result must equal a list made afresh by Build.
 */
using System.Numerics;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.Rendering;
using Meadowglass.Engine.Resources;
using Meadowglass.Engine.Tests.UI;
using Meadowglass.Engine.UI;
using static Meadowglass.Engine.Tests.UI.UiScene;

namespace Meadowglass.Engine.Tests.Rendering;

public class DrawListTests
{
    [Fact]
    public void Sibling_order_decides_draw_order_and_follows_reordering()
    {
        using var t = new TestRuntime();
        var canvas = Canvas("canvas");
        Image("a", canvas);
        var b = Image("b", canvas);
        // The panel draws nothing itself; it only holds a place among the siblings, and its child
        // is drawn at that place.
        var panel = Node("panel", canvas);
        Image("c", panel);
        Image("d", canvas);
        t.Step();
        Assert.Equal(new[] { "a", "b", "c", "d" }, DrawnNames(t.Runtime));

        b.Owner.SetAsLastSibling();
        panel.SetAsFirstSibling();
        t.Step();
        // With the panel moved to the front of the siblings, its child c is drawn first and so
        // lies beneath the rest.
        Assert.Equal(new[] { "c", "a", "d", "b" }, DrawnNames(t.Runtime));
    }

    [Fact]
    public void Sorting_layers_and_orders_beat_hierarchy_order()
    {
        using var t = new TestRuntime();
        // The names are given back to front, and a layer's index in this list is what items report
        // as SortingLayer.
        t.Runtime.DrawList.SortingLayers.Configure(new[] { "Back", "Default", "Hud" });
        Image("hud", Canvas("c_hud", "Hud"));
        Image("back_5", Canvas("c_back5", "Back", 5));
        Image("default_low", Canvas("c_default", "Default", -1));
        var world = new SceneObject("world_sprite");
        var sr = world.AddComponent<SpriteRenderer>();
        sr.Sprite = new Sprite("tree", new Vector2(10, 10));
        sr.SortingLayerName = "Back";
        // A sprite outside any canvas sorts by its own layer and order among the canvases: 2 falls
        // between the Back canvases at 0 and 5.
        sr.SortingOrder = 2;
        Image("back_0", Canvas("c_back0", "Back"));
        t.Step();
        Assert.Equal(new[] { "back_0", "world_sprite", "back_5", "default_low", "hud" }, DrawnNames(t.Runtime));
        // The image with order -1 still comes after the Back items, because the layer is compared
        // before the order.
        Assert.Equal(new[] { 0, 0, 0, 1, 2 }, t.Runtime.DrawList.Items.Select(i => i.SortingLayer));
    }

    [Fact]
    public void Packed_sort_gives_the_order_of_layer_then_order_then_hierarchy_on_a_mixed_tree()
    {
        using var t = new TestRuntime();
        t.Runtime.DrawList.SortingLayers.Configure(new[] { "Back", "Default", "Hud" });
        // Orders at the ends of the range, negative and repeated, canvases nested with and without override.
        var orders = new[] { int.MinValue, -40000, -1, 0, 0, 1, 32768, int.MaxValue };
        var layers = new[] { "Hud", "Back", "Default" };
        // 24 turns pair each of the three layers with each of the eight orders exactly once on the
        // outer canvases, since 3 and 8 share no factor.
        for (var i = 0; i < 24; i++)
        {
            var outer = Canvas($"c{i}", layers[i % 3], orders[i % orders.Length]);
            Image($"i{i}", outer);
            // Even turns override the outer canvas's sort and odd ones do not. Steps of 5 and 3
            // through the eight orders still visit them all, but in another sequence than the
            // outer canvas.
            var inner = Canvas($"n{i}", layers[(i + 1) % 3], orders[(i * 5) % orders.Length], outer, overrideSorting: i % 2 == 0);
            Image($"j{i}", inner);
            var sr = Node($"s{i}", inner).AddComponent<SpriteRenderer>();
            sr.Sprite = new Sprite("dot", new Vector2(4, 4));
            sr.SortingLayerName = layers[(i + 2) % 3];
            sr.SortingOrder = orders[(i * 3) % orders.Length];
        }
        var entries = new List<DrawEntry>();
        t.Runtime.DrawList.Collect(entries);
        // The reference sorts by three separate keys, so it cannot lose anything to packing.
        // Orders such as -40000 and 32768 do not fit in a signed 16-bit field, and int.MinValue
        // against int.MaxValue would overflow a comparison by subtraction.
        var expected = entries.OrderBy(e => e.Layer).ThenBy(e => e.Order).ThenBy(e => e.Sequence).Select(e => e.Sequence);
        // Three drawn things per turn, 24 * 3 = 72, so nothing was dropped before the order is
        // compared.
        Assert.Equal(72, entries.Count);
        Assert.Equal(expected, entries.Select(e => e.Sequence));
    }

    [Fact]
    public void An_unknown_sorting_layer_draws_after_the_known_ones_with_one_warning()
    {
        using var t = new TestRuntime();
        // Default is left out of the configured names on purpose; the names read back below show
        // it placed first.
        t.Runtime.DrawList.SortingLayers.Configure(new[] { "Back", "Hud" });
        Image("mystery", Canvas("c1", "Mystery"));
        Image("hud", Canvas("c2", "Hud", 100));
        // Several frames, because the warning must come once and not once per frame.
        t.Step(3);
        // The Hud canvas has order 100 and still draws first: the unknown name was added after the
        // known layers, and the layer wins over the order.
        Assert.Equal(new[] { "hud", "mystery" }, DrawnNames(t.Runtime));
        Assert.Equal(new[] { "Default", "Back", "Hud", "Mystery" }, t.Runtime.DrawList.SortingLayers.Names);
        Assert.Single(t.Runtime.LogSink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Mystery"));
    }

    [Theory]
    [InlineData(false, new[] { "outer_a", "inner", "outer_b", "top" })]
    [InlineData(true, new[] { "outer_a", "outer_b", "top", "inner" })]
    public void Nested_canvas_inherits_the_sort_unless_it_overrides(bool overrideSorting, string[] expected)
    {
        using var t = new TestRuntime();
        var outer = Canvas("outer", order: 1);
        Image("outer_a", outer);
        // Without the override the nested order 10 is ignored and the image draws in its hierarchy
        // place at the outer order 1. With it, 10 also beats the other canvas's 5, so the image
        // comes last.
        Image("inner", Canvas("nested", order: 10, parent: outer, overrideSorting: overrideSorting));
        Image("outer_b", outer);
        Image("top", Canvas("other", order: 5));
        t.Step();
        Assert.Equal(expected, DrawnNames(t.Runtime));
    }

    [Fact]
    public void Alpha_multiplies_through_nested_canvas_groups()
    {
        using var t = new TestRuntime();
        var canvas = Canvas("canvas");
        canvas.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var panel = Node("panel", canvas);
        panel.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var img = Image("img", panel);
        img.Color = new Color(1, 0, 0, 0.8f);
        var fresh = Node("fresh", panel);
        var own = fresh.AddComponent<CanvasGroup>();
        own.Alpha = 0.6f;
        // Cuts the chain here, so neither 0.5 above counts for this subtree and the result is the
        // group's own 0.6.
        own.IgnoreParentGroups = true;
        var freshImg = Image("fresh_img", fresh);
        t.Step();

        var items = t.Runtime.DrawList.Items;
        // 0.5 * 0.5 from the groups times the image's own 0.8 gives 0.2.
        Assert.Equal(0.2f, items[0].Color.A, 4);
        // Fading touches alpha alone; the red channel is not multiplied by it.
        Assert.Equal(1f, items[0].Color.R);
        Assert.Equal(0.6f, items[1].Color.A, 4);
        Assert.Equal(0.2f, img.InheritedAlpha, 4);
        // Asked of the object, the value covers the groups only, 0.25. The image's InheritedAlpha
        // above also includes its colour's alpha.
        Assert.Equal(0.25f, CanvasGroup.GetInheritedAlpha(img.Owner), 4);
        Assert.Equal(0.6f, freshImg.InheritedAlpha, 4);
    }

    /// <summary>
    /// Each case names a way of hiding and acts on the image or on the panel that holds it, so both
    /// direct and inherited hiding are covered.
    /// </summary>
    public static TheoryData<string, Action<Image, SceneObject>> Hidings => new()
    {
        { "inactive object", (img, _) => img.Owner.SetActive(false) },
        { "inactive parent", (_, panel) => panel.SetActive(false) },
        { "disabled image", (img, _) => img.Enabled = false },
        { "alpha 0", (img, _) => img.Alpha = 0f },
        { "group alpha 0", (_, panel) => panel.AddComponent<CanvasGroup>().Alpha = 0f },
        { "disabled nested canvas", (_, panel) => panel.AddComponent<Canvas>().Enabled = false },
        { "destroyed", (img, _) => SceneObject.Destroy(img.Owner) },
    };

    [Theory]
    [MemberData(nameof(Hidings))]
    public void Hidden_things_are_not_drawn(string how, Action<Image, SceneObject> hide)
    {
        using var t = new TestRuntime();
        var canvas = Canvas("canvas");
        var panel = Node("panel", canvas);
        var img = Image("img", panel);
        Image("other", canvas);
        t.Step();
        // Both must be drawn beforehand, or the check after the hiding would prove nothing.
        Assert.Equal(new[] { "img", "other" }, DrawnNames(t.Runtime));
        hide(img, panel);
        t.Step();
        // Compared through Assert.True so that a failure can show the name of the case.
        Assert.True(new[] { "other" }.SequenceEqual(DrawnNames(t.Runtime)), how);
    }

    [Fact]
    public void Image_item_carries_its_rect_fill_grey_and_aspect()
    {
        using var t = new TestRuntime();
        var canvas = Canvas("canvas");
        var img = Image("bar", canvas, x: 10, y: 20, w: 300, h: 100);
        img.Sprite = new Sprite("bar", new Vector2(50, 50));
        img.FillMethod = FillMethod.Horizontal;
        img.FillAmount = 0.25f;
        var grey = new Material("grey");
        grey.SetFloat(Material.GreyAmount, 0.6f);
        img.Material = grey;
        // With the pivot in the lower left corner, the item's translation is that corner, (10,
        // 20), and not the centre of the rect.
        img.Owner.Pivot = new Vector2(0, 0);
        t.Step();
        var it = t.Runtime.DrawList.Items[0];
        Assert.Equal((DrawKind.Sprite, "bar", FillMethod.Horizontal, 0.25f, 0.6f), (it.Kind, it.Sprite, it.Fill, it.FillAmount, it.Grey));
        // The item takes the size of the object's rect, not the sprite's 50 x 50.
        Assert.Equal(new Vector2(300, 100), it.Size);
        Assert.Equal(new Vector2(10, 20), it.Transform.Translation);

        // Kept aspect: a 100 x 100 square centred in the 300 x 100 rect, whose centre is at x = 150 from the pivot.
        img.PreserveAspect = true;
        t.Step();
        it = t.Runtime.DrawList.Items[0];
        Assert.Equal(new Vector2(100, 100), it.Size);
        // The distance from pivot to centre is (0.5 - pivot) * size. For a 100 wide square to be
        // centred 150 to the right, the item's pivot has to move to x = -1, outside the square.
        Assert.Equal(150f, (0.5f - it.Pivot.X) * it.Size.X, 3);
        Assert.Equal(50f, (0.5f - it.Pivot.Y) * it.Size.Y, 3);

        img.SetNativeSize();
        // The size is set on the object at once, so no step is needed before reading it.
        Assert.Equal(new Vector2(50, 50), img.Owner.Size);
    }

    [Fact]
    public void Sprite_renderer_draws_at_native_size_times_scale_with_flips()
    {
        using var t = new TestRuntime();
        var o = new SceneObject("card") { LocalPosition = new Vector3(5, 6, 0), LocalScale = new Vector3(2, 3, 1) };
        var sr = o.AddComponent<SpriteRenderer>();
        sr.Sprite = new Sprite("card_face", new Vector2(40, 60));
        sr.FlipX = true;
        sr.Color = new Color(1, 1, 1, 0.5f);
        t.Step();
        var it = Assert.Single(t.Runtime.DrawList.Items);
        Assert.Equal(new Vector2(40, 60), it.Size);
        // The scale lives in the transform and not in Size: opposite corners land 40 * 2 = 80 and
        // 60 * 3 = 180 apart. Both stay positive because the flip travels as a flag and does not
        // mirror the matrix.
        Assert.Equal(new Vector2(80, 180), Vector2.Transform(it.Size * 0.5f, it.Transform) - Vector2.Transform(-it.Size * 0.5f, it.Transform));
        Assert.True(it.FlipX);
        Assert.False(it.FlipY);
        Assert.Equal(0.5f, it.Color.A);
    }

    [Fact]
    public void Particles_draw_by_their_own_sorting_between_canvases()
    {
        using var t = new TestRuntime();
        Image("below", Canvas("c3", order: 3));
        var fx = new SceneObject("fx") { LocalPosition = new Vector3(50, 0, 0) };
        var ps = fx.AddComponent<ParticleSystem>();
        // No steady emission, no loop, no speed and equal size limits: only the burst of three is
        // left, with nothing random in place or size.
        ps.RateOverTime = 0f;
        ps.Loop = false;
        ps.StartSpeedMin = ps.StartSpeedMax = 0f;
        ps.StartSizeMin = ps.StartSizeMax = 8f;
        ps.Bursts.Add(new ParticleBurst(0f, 3));
        ps.SpriteName = "spark";
        ps.SortingOrder = 5;
        Image("above", Canvas("c7", order: 7));
        t.Step();
        // Each particle is an item of its own, carrying the name of the object that emits it.
        Assert.Equal(new[] { "below", "fx", "fx", "fx", "above" }, DrawnNames(t.Runtime));
        var spark = t.Runtime.DrawList.Items[1];
        Assert.Equal(("spark", 5, new Vector2(8, 8)), (spark.Sprite, spark.SortingOrder, spark.Size));
        // Particles without speed stay at the emitter, and their items are placed in world units.
        Assert.Equal(new Vector2(50, 0), spark.Transform.Translation);

        ps.Enabled = false;
        t.Step();
        Assert.Equal(new[] { "below", "above" }, DrawnNames(t.Runtime));
    }

    [Fact]
    public void Text_item_fades_its_gradient_with_the_text_and_its_bevel_with_the_groups()
    {
        using var t = new TestRuntime();
        var canvas = Canvas("canvas");
        canvas.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var txt = Node("label", canvas, w: 400, h: 80).AddComponent<Text>();
        txt.Content = "Play <color=#ff0000>now</color>";
        txt.FontSize = 40;
        txt.Alignment = TextAlign.MiddleCenter;
        txt.Color = new Color(1, 1, 1, 0.8f);
        txt.HasGradient = true;
        txt.GradientTop = new Color(1, 1, 0);
        txt.GradientBottom = new Color(1, 0.5f, 0);
        txt.HasBevel = true;
        txt.BevelHighlight = new Color(1, 1, 1, 0.5f);
        txt.BevelShadow = new Color(0, 0, 0, 1f);
        t.Step();
        var it = Assert.Single(t.Runtime.DrawList.Items);
        // The list holds what is drawn: the letters, and the colour runs the tags made.
        Assert.Equal((DrawKind.Text, "Play now", "5:;3:#ff0000", 40f, TextAlign.MiddleCenter),
            (it.Kind, it.Text, it.Runs, it.FontSize, it.Align));
        // Text alpha 0.8 times group alpha 0.5.
        Assert.Equal(0.4f, it.Color.A, 4);
        // The gradient's own alpha of 1 is multiplied by the same 0.4, while its colour channels
        // stay as set.
        Assert.Equal(0.4f, it.GradientTop.A, 4);
        Assert.Equal(0.5f, it.GradientBottom.G, 4);
        // The bevel takes only the group's 0.5, so 0.5 becomes 0.25 and the shadow's 1 becomes
        // 0.5; the text's 0.8 does not enter.
        Assert.Equal(0.25f, it.BevelHighlight.A, 4);
        Assert.Equal(0.5f, it.BevelShadow.A, 4);
    }

    /// <summary>
    /// A run is a letter count, a colon and a colour, with runs joined by semicolons; an empty
    /// colour means the text's own. Closing a nested tag returns to the outer colour, a hex colour
    /// without # gains one, and the carriage return is dropped. Text without tags gives null, while
    /// tags around nothing give an empty string.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain", null)]
    [InlineData("<color=#ffffffBE>W</color>illow", "Willow", "1:#ffffffBE;5:")]
    [InlineData("a<color=red>b<color=00ff00>c</color>d</color>e\r", "abcde", "1:;1:red;1:#00ff00;1:red;1:")]
    [InlineData("<color=#ff0000></color>", "", "")]
    public void A_texts_tags_become_colour_runs_over_its_letters(string content, string text, string? runs) =>
        Assert.Equal((text, runs), TextRuns.Split(content));

    [Fact]
    public void A_mask_clips_its_subtree_to_a_window_fixed_to_its_parent_while_the_subtree_scrolls()
    {
        using var t = new TestRuntime();
        var canvas = Canvas("canvas");
        var panel = Node("panel", canvas, w: 400, h: 300);
        panel.AddComponent<Image>();
        var row = Node("row", panel, w: 1000, h: 100);
        row.AddComponent<Image>();
        var mask = row.AddComponent<RectMask>();
        // Centre and size are relative to the parent: x from -190 to 190, and y from 10 - 140 =
        // -130 to 10 + 140 = 150.
        mask.Center = new Vector2(0, 10);
        mask.Size = new Vector2(380, 280);
        var tile = Node("tile", row, w: 100, h: 100);
        tile.AddComponent<Image>();
        t.Step();
        // Looks the item up by object, so the checks do not depend on its position in the list.
        DrawItem Of(SceneObject o) => t.Runtime.DrawList.Items[t.Runtime.DrawList.IndexOf(o)];
        // Neither the panel nor the mask's own image is clipped; the tile is, in world units.
        Assert.False(Of(panel).HasClip);
        Assert.False(Of(row).HasClip);
        Assert.True(Of(tile).HasClip);
        Assert.Equal((new Vector2(-190, -130), new Vector2(190, 150)), (Of(tile).ClipMin, Of(tile).ClipMax));

        // The row scrolls under the window, which stays; the panel moves, and the window with it.
        row.LocalPosition = new Vector3(-300, 0, 0);
        t.Step();
        // The mask sits on the row, yet moving the row by -300 leaves the window's edge where it
        // was.
        Assert.Equal(new Vector2(-190, -130), Of(tile).ClipMin);
        panel.LocalPosition = new Vector3(50, 0, 0);
        t.Step();
        Assert.Equal((new Vector2(-140, -130), new Vector2(240, 150)), (Of(tile).ClipMin, Of(tile).ClipMax));

        // The tile now spans -150..-50 and the window starts at -140: its hidden edge takes no tap, the row under it does.
        tile.LocalPosition = new Vector3(150, 0, 0);
        // In world units the tile's centre is now 50 - 300 + 150 = -100.
        t.Step();
        // Raycast takes screen points, so the world points go through the view that the list was
        // drawn with.
        var view = t.Runtime.DrawList.CurrentView();
        Assert.Equal(tile, t.Runtime.Ui.Raycast(view.WorldToScreen(new Vector2(-100, 0))));
        // At x = -145 the tile is present but clipped. The row spans -750 to 250 there and is not
        // clipped by its own mask, so it receives the tap.
        Assert.Equal(row, t.Runtime.Ui.Raycast(view.WorldToScreen(new Vector2(-145, 0))));
    }

    [Fact]
    public void Content_version_moves_only_when_the_list_changes()
    {
        using var t = new TestRuntime();
        var img = Image("img", Canvas("canvas"));
        t.Step();
        var list = t.Runtime.DrawList;
        var v = list.ContentVersion;
        var frames = list.FrameCount;
        t.Step(3);
        Assert.Equal(v, list.ContentVersion);
        // Frames are counted even when nothing is redrawn, so FrameCount cannot serve as a sign of
        // change; ContentVersion can.
        Assert.Equal(frames + 3, list.FrameCount);
        img.Owner.LocalPosition = new Vector3(1, 0, 0);
        t.Step();
        Assert.Equal(v + 1, list.ContentVersion);
        // Set again as it is, a colour redraws the image into the same item.
        img.Color = img.Color;
        t.Step();
        // The version depends on whether the items differ, not on whether a setter was called.
        Assert.Equal(v + 1, list.ContentVersion);
        img.Alpha = 0.5f;
        t.Step();
        Assert.Equal(v + 2, list.ContentVersion);
    }

    /// <summary>
    /// Each string must match a case of the switch in the test below. One without a case would
    /// change nothing and fail there at the NotEqual check.
    /// </summary>
    public static TheoryData<string> UnreadChanges => new()
    {
        "a text changes", "a particle system is disabled", "another camera is tagged main", "the screen is resized",
        "an image moves", "a canvas moves its image", "a text's colour changes", "an image's size changes",
        "a canvas group fades", "a canvas's order changes", "an image is disabled", "a particle system's order changes",
        "a sprite flips", "an inner group fades", "a group stops taking its parent's alpha",
        "an image turns see-through", "a text is emptied", "a sheared image moves", "an image is sheared as it moves",
        "a text is emptied as an image moves", "a text's colour changes as an image turns see-through",
    };

    [Theory]
    [MemberData(nameof(UnreadChanges))]
    public void A_list_read_after_frames_equals_one_built_afresh_after_any_kind_of_change(string change)
    {
        using var t = new TestRuntime();
        var text = Node("label", Canvas("canvas")).AddComponent<Text>();
        text.Content = "one";
        var img = Image("img", Canvas("canvas2"));
        var group = img.Owner.Parent!.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        // A second group inside the first, so that fading either one, or cutting the inner one
        // off, has its own effect on the image.
        var inner = img.Owner.AddComponent<CanvasGroup>();
        inner.Alpha = 0.9f;
        var sheared = Image("sheared", Canvas("canvas3"));
        sheared.Owner.AddComponent<Shear>();
        var sprite = new SceneObject("sprite").AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite("card", new Vector2(10, 20));
        // Live particles mark the scene changed every frame, so only the case about them has any.
        var ps = change.Contains("particle") ? new SceneObject("ps").AddComponent<ParticleSystem>() : null;
        if (ps != null)
        {
            // The lifetime of 100 seconds outlasts the few frames stepped, so the three particles
            // are still there to be compared.
            ps.Loop = false;
            ps.RateOverTime = 0f;
            ps.StartLifetimeMin = ps.StartLifetimeMax = 100f;
            ps.Bursts.Add(new ParticleBurst(0f, 3));
        }
        new SceneObject("cam1") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var cam2 = new SceneObject("cam2") { LocalPosition = new Vector3(300, 0, -10) }.AddComponent<Camera>();
        t.Step(3);
        // Reading here makes a finished list to start from. The view is kept beside the dump,
        // since a new camera or screen size shows in the view.
        var before = (t.Runtime.DrawList.Dump(), t.Runtime.DrawList.View);

        switch (change)
        {
            case "a text changes": text.Content = "two"; break;
            case "a particle system is disabled": ps!.Enabled = false; break;
            // The new camera is tagged before the old one loses its tag, and both happen before
            // the next step.
            case "another camera is tagged main": cam2.Owner.Tag = Camera.MainCameraTag; t.Runtime.Scenes.FindByName("cam1")!.Tag = ""; break;
            case "the screen is resized": Screen.SetResolution(720, 1280, true); break;
            case "an image moves": img.Owner.LocalPosition = new Vector3(40, 0, 0); break;
            case "a canvas moves its image": img.Owner.Parent!.LocalPosition = new Vector3(0, 25, 0); break;
            case "a text's colour changes": text.Color = new Color(1f, 0f, 0f, 1f); break;
            case "an image's size changes": img.Owner.Size = new Vector2(7, 9); break;
            case "a canvas group fades": group.Alpha = 0.25f; break;
            case "a canvas's order changes": img.Owner.Parent!.GetComponent<Canvas>()!.SortingOrder = -3; break;
            case "an image is disabled": img.Enabled = false; break;
            case "a particle system's order changes": ps!.SortingOrder = -4; break;
            case "a sprite flips": sprite.FlipX = true; break;
            case "an inner group fades": inner.Alpha = 0.3f; break;
            case "an image turns see-through": img.Alpha = 0f; break;
            case "a text is emptied": text.Content = ""; break;
            // Two changes at once: one alters an item in place while the other removes an item
            // from the list.
            case "a text's colour changes as an image turns see-through":
                text.Color = new Color(0f, 1f, 0f, 1f);
                img.Alpha = 0f;
                break;
            case "a text is emptied as an image moves":
                text.Content = "";
                img.Owner.LocalPosition = new Vector3(40, 0, 0);
                break;
            case "a sheared image moves": sheared.Owner.LocalPosition = new Vector3(5, 5, 0); break;
            // The modifier is added and the move made in the same frame, so a plain shift of the
            // old item would miss the new shape.
            case "an image is sheared as it moves":
                img.Owner.AddComponent<Shear>();
                img.Owner.LocalPosition = new Vector3(5, 5, 0);
                break;
            case "a group stops taking its parent's alpha": inner.IgnoreParentGroups = true; break;
        }
        // Two frames pass with no read between them, so the change must still be remembered when
        // the list is read after the second.
        t.Step(2);
        var lazy = (t.Runtime.DrawList.Dump(), t.Runtime.DrawList.View);
        // Build ignores what was kept and gives the reference to compare with.
        t.Runtime.DrawList.Build();
        var fresh = (t.Runtime.DrawList.Dump(), t.Runtime.DrawList.View);

        // Guards the next check: if the change made no visible difference, a stale list would pass
        // as well.
        Assert.NotEqual(before, fresh);
        Assert.Equal(fresh, lazy);
    }

    [Fact]
    public void View_follows_the_main_camera()
    {
        using var t = new TestRuntime();
        t.Step();
        // With no camera the view is centred on the origin with a half height of 960, which shows
        // one unit per pixel on a 1920 high screen.
        Assert.Equal(new CameraView(Vector2.Zero, 960f, 1080, 1920), t.Runtime.DrawList.View);

        // This camera has no main tag but is the only one, and the view follows it. Its depth of
        // -10 does not appear in the view.
        var cam = new SceneObject("cam") { LocalPosition = new Vector3(100, -50, -10) }.AddComponent<Camera>();
        cam.OrthographicSize = 480;
        cam.MotionBlurEnabled = true;
        cam.MotionBlurAmount = 0.6f;
        t.Step();
        Assert.Equal(new CameraView(new Vector2(100, -50), 480f, 1080, 1920), t.Runtime.DrawList.View);
        Assert.True(t.Runtime.DrawList.MotionBlurEnabled);
        Assert.Equal(0.6f, t.Runtime.DrawList.MotionBlurAmount);
    }

    [Fact]
    public void Dump_lists_one_line_per_item()
    {
        using var t = new TestRuntime();
        var canvas = Canvas("canvas");
        Image("icon", canvas, x: 12, y: -4, w: 30, h: 40);
        var txt = Node("label", canvas, w: 200, h: 50).AddComponent<Text>();
        txt.Content = "Hello";
        txt.FontSize = 25;
        t.Step();
        // Empty pieces are dropped, so a line break at the end does not count as a line.
        var lines = t.Runtime.DrawList.Dump().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.Equal("0 Sprite 'icon' layer=Default order=0 pos=(12,-4) size=(30,40) color=#ffffff sprite=icon_sprite", lines[0]);
        // Only the start and end of the text line are pinned; fields between them may change
        // without breaking this test.
        Assert.StartsWith("1 Text 'label' layer=Default order=0 pos=(0,0) size=(200,50) color=#ffffff font=default size=25", lines[1]);
        Assert.EndsWith("text=\"Hello\"", lines[1]);
    }

    /// <summary>
    /// Raises each vertex by its own x, so (50, 0) becomes (50, 50) and (-50, 0) becomes (-50,
    /// -50). The centre stays put, and the result is a slant that no plain move could give.
    /// </summary>
    private sealed class Shear : Component, IMeshModifier
    {
        /// <summary>
        /// A plain field: setting it tells the runtime nothing, so a test that changes it must mark
        /// the scene as changed itself.
        /// </summary>
        public bool Active = true;
        public bool IsMeshModifierActive => Active;

        public void ModifyMesh(List<Vector2> verts)
        {
            for (var i = 0; i < verts.Count; i++) verts[i] = new Vector2(verts[i].X, verts[i].Y + verts[i].X);
        }
    }

    /// <summary>
    /// The same slant as Shear, with a switch that makes the redraw fail.
    /// </summary>
    private sealed class ThrowingShear : Component, IMeshModifier
    {
        public bool Throws;
        public bool IsMeshModifierActive => true;

        public void ModifyMesh(List<Vector2> verts)
        {
            // Throws before any vertex is touched, so the failure comes in the middle of a redraw
            // with the vertices unchanged.
            if (Throws) throw new InvalidOperationException("broken modifier");
            for (var i = 0; i < verts.Count; i++) verts[i] = new Vector2(verts[i].X, verts[i].Y + verts[i].X);
        }
    }

    [Fact]
    public void A_list_whose_redraw_threw_is_built_afresh_on_the_next_read()
    {
        using var t = new TestRuntime();
        var image = Image("sheared", Canvas("canvas"));
        var shear = image.Owner.AddComponent<ThrowingShear>();
        t.Step();
        // Reads once so that a good list exists before the failing redraw.
        _ = t.Runtime.DrawList.Dump();

        shear.Throws = true;
        image.Owner.LocalPosition = new Vector3(30, 0, 0);
        // The step itself passes; the modifier runs, and throws, only when the list is read.
        t.Step();
        Assert.Throws<InvalidOperationException>(() => t.Runtime.DrawList.Dump());

        shear.Throws = false;
        // Nothing in the scene has been moved since the failure, so the list has to remember by
        // itself that its last redraw was not finished.
        t.Step();
        var lazy = t.Runtime.DrawList.Dump();
        t.Runtime.DrawList.Build();
        Assert.Equal(t.Runtime.DrawList.Dump(), lazy);
    }

    [Fact]
    public void A_mesh_modifier_on_an_image_reshapes_it_in_the_draw_list_and_an_inactive_one_does_not()
    {
        using var t = new TestRuntime();
        var image = Image("sheared", Canvas("canvas"), x: 10f);
        var shear = image.Owner.AddComponent<Shear>();
        t.Step();
        var m = t.Runtime.DrawList.Items.Single().Transform;
        var plain = Matrix3x2.CreateTranslation(10f, 0f);
        // The slant leaves the image's centre at its place, x = 10.
        Assert.Equal(new Vector2(10f, 0f), Vector2.Transform(Vector2.Zero, m));
        // The right edge of a 100 wide image rises by 100 against its left edge.
        Assert.Equal(100f, Vector2.Transform(new Vector2(50f, 0f), m).Y - Vector2.Transform(new Vector2(-50f, 0f), m).Y, 3);

        shear.Active = false;
        // Without this the changed field would go unnoticed and the slanted item could be kept.
        t.Runtime.MarkVisualChanged();
        t.Step();
        // An inactive modifier must leave exactly the plain translation, with no trace of the
        // slant.
        Assert.Equal(plain, t.Runtime.DrawList.Items.Single().Transform);
    }
}
