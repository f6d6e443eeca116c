using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Rendering;
using Meadowglass.Web;

namespace Meadowglass.Web.Tests;

public class FrameEncoderTests
{
    internal static DrawItem Sprite(long id, float x, float y, string? sprite = "card") => new()
    {
        Kind = DrawKind.Sprite, ObjectId = id, Transform = Matrix3x2.CreateTranslation(x, y),
        Size = new Vector2(120, 170), Pivot = new Vector2(0.5f, 0.5f), Color = Color.White, Sprite = sprite, FillAmount = 1,
    };

    internal static DrawItem Label(long id, string text) => new()
    {
        Kind = DrawKind.Text, ObjectId = id, Transform = Matrix3x2.CreateTranslation(0, 800), Size = new Vector2(600, 80),
        Pivot = new Vector2(0.5f, 0.5f), Color = new Color(1, 0.9f, 0.2f), Text = text, Font = "title", FontSize = 64, LineHeight = 76.8f,
        Align = TextAlign.MiddleCenter, HasGradient = true, GradientTop = Color.White, GradientBottom = new Color(1, 0.5f, 0),
    };

    /// <summary>A board-like frame: a background, 300 cards in rows, a title.</summary>
    internal static List<DrawItem> Board(int cards = 300)
    {
        var list = new List<DrawItem> { Sprite(1, 0, 0, "background") with { Size = new Vector2(1080, 1920) } };
        for (var i = 0; i < cards; i++) list.Add(Sprite(100 + i, -500 + i % 20 * 50, -900 + i / 20 * 110));
        list.Add(Label(2, "Level 1"));
        return list;
    }

    public static TheoryData<string> Edits => new()
    {
        "move 20", "slide 20", "insert at front", "remove one", "append", "swap two", "new text", "fade", "grey and fill",
        "sprite to plain rectangle", "kind change", "flip and bevel", "clear all", "second item of one object",
        "clip and colour runs", "unclip",
    };

    private static void Apply(string edit, List<DrawItem> f)
    {
        switch (edit)
        {
            case "move 20":
                for (var i = 0; i < 20; i++)
                {
                    var j = 1 + i * 15;
                    f[j] = f[j] with { Transform = f[j].Transform * Matrix3x2.CreateRotation(0.1f) * Matrix3x2.CreateTranslation(3, -7) };
                }
                break;
            case "slide 20":
                for (var i = 0; i < 20; i++)
                {
                    var j = 1 + i * 15;
                    f[j] = f[j] with { Transform = f[j].Transform * Matrix3x2.CreateTranslation(3.25f, -7) };
                }
                break;
            case "insert at front": f.Insert(0, Sprite(9999, 10, 10, "glow")); break;
            case "remove one": f.RemoveAt(150); break;
            case "append": f.Add(Sprite(9999, 0, 0, "star")); break;
            case "swap two": (f[10], f[200]) = (f[200], f[10]); break;
            case "new text": f[^1] = f[^1] with { Text = "Level <color=#ff0000>2</color> ünïcode" }; break;
            case "fade": f[5] = f[5] with { Color = f[5].Color.WithAlpha(0.25f) }; break;
            case "grey and fill": f[6] = f[6] with { Grey = 1, Fill = FillMethod.Radial360, FillAmount = 0.3f }; break;
            case "sprite to plain rectangle": f[7] = f[7] with { Sprite = null, Color = new Color(0, 0, 0, 0.5f) }; break;
            case "kind change": f[8] = Label(f[8].ObjectId, "now a text"); break;
            case "flip and bevel":
                f[9] = f[9] with { FlipX = true, FlipY = true };
                f[^1] = f[^1] with { HasBevel = true, BevelHighlight = Color.White, BevelShadow = Color.Black };
                break;
            case "clear all": f.Clear(); break;
            case "clip and colour runs":
                f[20] = f[20] with { HasClip = true, ClipMin = new Vector2(-500, -800), ClipMax = new Vector2(505, 790) };
                f[^1] = f[^1] with { Text = "Willow", Runs = "5:;1:#ffffffBE" };
                break;
            case "unclip":
                Apply("clip and colour runs", f);
                f[20] = f[20] with { HasClip = false, ClipMin = default, ClipMax = default };
                break;
            case "second item of one object": f.Insert(12, Sprite(f[11].ObjectId, 1, 2, "shadow")); break;
            default: throw new ArgumentException(edit);
        }
    }

    [Theory]
    [MemberData(nameof(Edits))]
    public void A_delta_rebuilds_the_edited_frame_and_is_smaller_than_a_whole_one(string edit)
    {
        var encoder = new FrameEncoder();
        var reader = new FrameReader();
        var frame = Board();
        Assert.True(encoder.Encode(frame, FrameView.Design));
        var keySize = encoder.Message.Length;
        reader.Read(encoder.Message);
        AssertSame(frame, reader.Items);

        var edited = new List<DrawItem>(frame);
        Apply(edit, edited);
        Assert.True(encoder.Encode(edited, FrameView.Design));
        reader.Read(encoder.Message);
        Assert.False(reader.LastWasKeyFrame);
        AssertSame(edited, reader.Items);
        Assert.True(encoder.Message.Length < keySize / 4, $"{edit}: delta of {encoder.Message.Length} bytes against a key frame of {keySize}");
    }

    [Fact]
    public void An_unchanged_frame_gives_nothing_to_send_and_the_next_change_still_applies()
    {
        var encoder = new FrameEncoder();
        var reader = new FrameReader();
        var frame = Board();
        encoder.Encode(frame, FrameView.Design);
        reader.Read(encoder.Message);

        Assert.False(encoder.Encode(Board(), FrameView.Design));

        var moved = Board();
        moved[3] = moved[3] with { Transform = Matrix3x2.CreateTranslation(1, 1) };
        Assert.True(encoder.Encode(moved, FrameView.Design));
        reader.Read(encoder.Message);
        AssertSame(moved, reader.Items);
    }

    [Fact]
    public void After_a_reset_a_new_page_can_start_from_the_next_frame_alone()
    {
        var encoder = new FrameEncoder();
        encoder.Encode(Board(), FrameView.Design);
        encoder.Reset();
        var frame = Board();
        Assert.True(encoder.Encode(frame, new FrameView(10, -20, 480)));

        var fresh = new FrameReader();
        fresh.Read(encoder.Message);
        Assert.True(fresh.LastWasKeyFrame);
        Assert.Equal(new FrameView(10, -20, 480), fresh.View);
        AssertSame(frame, fresh.Items);
    }

    [Fact]
    public void A_text_that_keeps_changing_does_not_grow_the_string_table_without_bound()
    {
        var encoder = new FrameEncoder { MaxStrings = 8 };
        var reader = new FrameReader();
        var keyFrames = 0;
        for (var second = 0; second < 40; second++)
        {
            var frame = Board(10);
            frame[^1] = frame[^1] with { Text = $"00:{second:00}" };
            Assert.True(encoder.Encode(frame, FrameView.Design));
            reader.Read(encoder.Message);
            if (reader.LastWasKeyFrame) keyFrames++;
            AssertSame(frame, reader.Items);
            Assert.True(reader.StringCount <= 8 + 3, $"string table at {reader.StringCount}");
        }
        Assert.True(keyFrames > 1);
    }

    [Fact]
    public void A_moved_camera_is_sent_even_when_no_item_changed()
    {
        var encoder = new FrameEncoder();
        var reader = new FrameReader();
        encoder.Encode(Board(), FrameView.Design);
        reader.Read(encoder.Message);
        Assert.True(encoder.Encode(Board(), new FrameView(0, 300, 960)));
        reader.Read(encoder.Message);
        Assert.Equal(new FrameView(0, 300, 960), reader.View);
    }

    internal static void AssertSame(IReadOnlyList<DrawItem> expected, IReadOnlyList<DrawItem> actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        for (var i = 0; i < expected.Count; i++)
        {
            var (e, a) = (expected[i], actual[i]);
            var where = $"item {i}";
            Assert.True(e.Kind == a.Kind, where);
            Assert.True(e.Transform == a.Transform && e.Size == a.Size && e.Pivot == a.Pivot, where + " geometry");
            AssertColor(e.Color, a.Color, where);
            Assert.True(e.FlipX == a.FlipX && e.FlipY == a.FlipY, where + " flips");
            if (e.Kind == DrawKind.Sprite)
            {
                Assert.True(e.Sprite == a.Sprite && e.Fill == a.Fill, where + " sprite");
                Assert.InRange(a.FillAmount, e.FillAmount - 1e-4f, e.FillAmount + 1e-4f);
                Assert.InRange(a.Grey, e.Grey - 0.003f, e.Grey + 0.003f);
            }
            else
            {
                Assert.True(e.Text == a.Text && e.Font == a.Font && e.FontSize == a.FontSize && e.LineHeight == a.LineHeight && e.Align == a.Align, where + " text");
                Assert.True(e.HasGradient == a.HasGradient && e.HasBevel == a.HasBevel, where + " effects");
                AssertColor(e.GradientTop, a.GradientTop, where);
                AssertColor(e.GradientBottom, a.GradientBottom, where);
                AssertColor(e.BevelHighlight, a.BevelHighlight, where);
                AssertColor(e.BevelShadow, a.BevelShadow, where);
            }
        }
    }

    private static void AssertColor(Color e, Color a, string where)
    {
        const float q = 0.5f / 255f + 1e-6f;
        Assert.True(Math.Abs(e.R - a.R) <= q && Math.Abs(e.G - a.G) <= q && Math.Abs(e.B - a.B) <= q && Math.Abs(e.A - a.A) <= q,
            $"{where}: colour {e} came back as {a}");
    }
}
