using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Rendering;
using Meadowglass.Web;
using Xunit.Abstractions;

namespace Meadowglass.Web.Tests;

/// <summary>Items the page carries on by their motions: what it draws each frame, and which frames go out.</summary>
public class FrameMotionTests
{
    private const float Dt = 1f / 60;
    private readonly ITestOutputHelper _out;

    public FrameMotionTests(ITestOutputHelper output) { _out = output; }

    /// <summary>
    /// A scene stepped a display frame at a time as the game steps it, in single precision: a background, a label, and
    /// whatever the script names moving.
    /// </summary>
    internal sealed class Scene(string script)
    {
        private Vector2 _slide = new(-604.25f, -709.5f);
        private float _turn = -0.61f;
        private float _scale = 0.9389f;
        private float _fall;
        private float _fallSpeed;
        private int _frame;
        private int _serial;
        private readonly List<(int Serial, Vector2 At, Vector2 Velocity, float Alpha, float AlphaRate, int Dies)> _particles = new();

        public List<DrawItem> Next()
        {
            _frame++;
            var items = new List<DrawItem> { FrameEncoderTests.Sprite(1, 0, 0, "background") with { Size = new Vector2(1080, 1920) } };
            if (Has("slide"))
            {
                if (_frame > 1) _slide += new Vector2(-0.028f, -0.557f) * (Dt * 60);
                items.Add(FrameEncoderTests.Sprite(10, _slide.X, _slide.Y, "sparkle") with { Size = new Vector2(14, 14) });
            }
            if (Has("turn"))
            {
                if (_frame > 1)
                {
                    _turn -= 300f * MathF.PI / 180f * Dt;
                    _scale += 0.33f * Dt;
                }
                items.Add(FrameEncoderTests.Sprite(11, 0, 0, "spiral") with
                {
                    Size = new Vector2(260, 260),
                    Transform = Matrix3x2.CreateScale(_scale) * Matrix3x2.CreateRotation(_turn) * Matrix3x2.CreateTranslation(-310, 883),
                });
            }
            if (Has("fall"))
            {
                // Gravity: no even motion.
                if (_frame > 1)
                {
                    _fall += _fallSpeed * Dt;
                    _fallSpeed -= 200 * Dt;
                }
                items.Add(FrameEncoderTests.Sprite(12, 200, 300 + _fall, "coin"));
            }
            if (Has("particles") || Has("cut off"))
            {
                // One born every fourth frame, fading to nothing over 40 frames; with "cut off" every third one ends in full
                // view, between births.
                if (_frame % 4 == 1)
                {
                    var angle = _serial * 2.1f;
                    var velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 31.5f;
                    var cut = Has("cut off") && _serial % 3 == 1;
                    _particles.Add((++_serial, new Vector2(-250, 880), velocity, 1f, -1.5f, cut ? _frame + 14 : int.MaxValue));
                }
                for (var i = 0; i < _particles.Count; i++)
                {
                    var p = _particles[i];
                    if (p.Dies != int.MaxValue && _frame == p.Dies) { _particles.RemoveAt(i--); continue; }
                    if (_frame > 1 && p.Serial != _serial || _frame % 4 != 1)
                    {
                        p.At += p.Velocity * Dt;
                        p.Alpha += p.AlphaRate * Dt;
                    }
                    if (p.Alpha <= 0) { _particles.RemoveAt(i--); continue; }
                    _particles[i] = p;
                    items.Add(FrameEncoderTests.Sprite(20, p.At.X, p.At.Y, "spark") with
                    {
                        Size = new Vector2(10, 10), Instance = p.Serial, Color = new Color(1, 0.949f, 0.69f, p.Alpha),
                        Velocity = p.Velocity, AlphaRate = p.AlphaRate,
                    });
                }
            }
            items.Add(FrameEncoderTests.Label(2, "Level 1"));
            return items;
        }

        private bool Has(string part) => script == "all" || script.Contains(part, StringComparison.Ordinal);
    }

    public static TheoryData<string> Scripts => new() { "slide", "turn", "fall", "particles", "cut off", "all" };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Every_frame_the_page_draws_is_the_games_at_the_precision_it_draws(string script)
    {
        var scene = new Scene(script);
        var encoder = new FrameEncoder { Motion = true };
        var reader = new FrameReader();
        var sent = 0;
        for (uint frame = 1; frame <= 240; frame++)
        {
            var items = scene.Next();
            if (encoder.Encode(items, FrameView.Design, frame))
            {
                reader.Read(encoder.Message);
                sent++;
            }
            AssertDrawsAlike(items, reader.At(frame), $"{script}, frame {frame}");
        }
        Assert.True(sent > 1, $"{script}: {sent} frames sent");
    }

    [Theory]
    [InlineData("slide")]
    [InlineData("turn")]
    public void An_item_that_moves_evenly_goes_out_with_its_motion_and_then_only_often_enough_to_keep_the_page_going(string script)
    {
        var scene = new Scene(script);
        var encoder = new FrameEncoder { Motion = true };
        var frames = new List<uint>();
        for (uint frame = 1; frame <= 240; frame++)
            if (encoder.Encode(scene.Next(), FrameView.Design, frame)) frames.Add(frame);
        // The first frame, the second with the motion it shows, then one at least every RefreshFrames (a turn that
        // drifts past the tolerance goes out sooner), well before the page stops.
        Assert.Equal(new uint[] { 1, 2 }, frames.Take(2));
        var gaps = frames.Zip(frames.Skip(1), (a, b) => (int)(b - a)).Skip(1).ToList();
        Assert.All(gaps, g => Assert.InRange(g, 1, FrameEncoder.RefreshFrames));
        Assert.InRange(240 - (int)frames[^1], 0, FrameEncoder.RefreshFrames - 1);
        Assert.True(FrameEncoder.RefreshFrames < FrameEncoder.MaxAheadFrames);
        Assert.True(frames.Count <= 240 / 10, $"{script}: {frames.Count} of 240 frames sent ({string.Join(", ", frames)})");
    }

    [Fact]
    public void A_frame_skipped_as_the_same_list_again_sends_what_encoding_it_would_have()
    {
        // Still, then a slide that stops (the page carries it on past the stop until told), still again, a page that
        // asks for a key frame, and a camera that moves with nothing else.
        var slide = Vector2.Zero;
        List<DrawItem> ItemsAt(uint frame)
        {
            if (frame is > 30 and <= 50) slide += new Vector2(0.75f, -0.5f);
            var items = FrameEncoderTests.Board(12);
            items.Add(FrameEncoderTests.Sprite(50, slide.X, slide.Y, "sparkle"));
            return items;
        }
        FrameView ViewAt(uint frame) => frame < 150 ? FrameView.Design : FrameView.Design with { CenterY = 40 };

        var encoded = new FrameEncoder { Motion = true };
        var skipping = new FrameEncoder { Motion = true };
        List<DrawItem>? last = null;
        var skipped = 0;
        for (uint frame = 1; frame <= 200; frame++)
        {
            var items = ItemsAt(frame);
            if (frame == 120)
            {
                encoded.Reset();
                skipping.Reset();
            }
            var view = ViewAt(frame);
            var sent = encoded.Encode(items, view, frame);
            var same = last != null && last.Count == items.Count && last.Zip(items).All(p => p.First.SameAs(in p.Second));
            bool sentToo;
            if (same && skipping.SkipUnchanged(view, frame))
            {
                sentToo = false;
                skipped++;
            }
            else sentToo = skipping.Encode(items, view, frame);
            last = items;
            Assert.True(sent == sentToo, $"frame {frame}: sent {sent}, skipping sent {sentToo}");
            if (sent) Assert.True(encoded.Message.SequenceEqual(skipping.Message), $"frame {frame}: the messages differ");
        }
        Assert.True(skipped > 100, $"{skipped} frames skipped");
    }

    [Fact]
    public void Without_motion_every_changed_frame_goes_out_as_before()
    {
        var scene = new Scene("slide");
        var encoder = new FrameEncoder();
        var reader = new FrameReader();
        for (var i = 0; i < 30; i++)
        {
            var items = scene.Next();
            Assert.True(encoder.Encode(items, FrameView.Design));
            reader.Read(encoder.Message);
            Assert.All(reader.Motions, m => Assert.True(m.Motion.IsNone));
            FrameEncoderTests.AssertSame(items, reader.Items);
        }
    }

    /// <summary>Frame 4 of an even slide and a fading particle, as the page draws it, against what the game puts there instead.</summary>
    public static TheoryData<string, bool> Strays => new()
    {
        { "as carried on", false },
        { "half the tolerance off", false },
        { "twice the tolerance off", true },
        { "one alpha level fainter", true },
        { "another sprite", true },
        { "the particle gone at no alpha", false },
        { "the particle gone while it shows", true },
        { "a new item", true },
    };

    [Theory]
    [MemberData(nameof(Strays))]
    public void A_frame_goes_out_exactly_when_the_page_would_draw_it_otherwise(string stray, bool goesOut)
    {
        var encoder = new FrameEncoder { Motion = true };
        var reader = new FrameReader();
        const float step = 0.557f;
        DrawItem Slide(int n) => FrameEncoderTests.Sprite(10, 300, 100 - step * n, "sparkle") with { Size = new Vector2(14, 14) };
        DrawItem Spark(int n, float alpha) => FrameEncoderTests.Sprite(20, 0, 0, "spark") with
        {
            Size = new Vector2(10, 10), Instance = 7, Color = Color.White.WithAlpha(alpha), AlphaRate = -0.6f * 60 / 255,
        };
        // The spark loses 0.6 of an alpha level a frame from 2.4 levels: drawn 2, 2, 1, 1, then none.
        float SparkAlpha(int n) => (2.4f - 0.6f * (n - 1)) / 255;
        for (var n = 1; n <= 3; n++)
        {
            Assert.True(n == 3 ^ encoder.Encode(new List<DrawItem> { Slide(n), Spark(n, SparkAlpha(n)) }, FrameView.Design, (uint)n), $"frame {n}");
            if (n < 3) reader.Read(encoder.Message);
        }

        var slide = Slide(4);
        var frame = new List<DrawItem> { slide, Spark(4, SparkAlpha(4)) };
        var moved = (float dx) => frame[0] = slide with { Transform = slide.Transform * Matrix3x2.CreateTranslation(dx, 0) };
        switch (stray)
        {
            case "as carried on": break;
            case "half the tolerance off": moved(FrameEncoder.PoseTolerance / 2); break;
            case "twice the tolerance off": moved(FrameEncoder.PoseTolerance * 2); break;
            case "one alpha level fainter": frame[1] = frame[1] with { Color = Color.White.WithAlpha(0f) }; break;
            case "another sprite": frame[0] = slide with { Sprite = "star" }; break;
            case "the particle gone while it shows": frame.RemoveAt(1); break;
            case "a new item": frame.Add(FrameEncoderTests.Sprite(30, 5, 5)); break;
            case "the particle gone at no alpha":
                // Drawn at 0.6 levels by frame 5: nothing.
                frame = new List<DrawItem> { Slide(4), Spark(4, SparkAlpha(4)) };
                Assert.False(encoder.Encode(frame, FrameView.Design, 4));
                frame = new List<DrawItem> { Slide(5) };
                Assert.Equal(0u, FrameEncoder.PoseAt(reader.Items[1], reader.Motions[1].Motion, 5 - (int)reader.Motions[1].Written).Alpha);
                Assert.Equal(goesOut, encoder.Encode(frame, FrameView.Design, 5));
                return;
            default: throw new ArgumentException(stray);
        }
        Assert.Equal(goesOut, encoder.Encode(frame, FrameView.Design, 4));
        if (goesOut) reader.Read(encoder.Message);
        AssertDrawsAlike(frame, reader.At(4), stray);
    }

    [SkippableFact]
    public async Task The_pages_script_carries_motions_on_to_the_very_poses_the_host_reckons()
    {
        var scene = new Scene("all");
        var encoder = new FrameEncoder { Motion = true };
        var reader = new FrameReader();
        var steps = new List<(uint Frame, string? Message)>();
        var expected = new List<List<DrawItem>>();
        for (uint frame = 1; frame <= 150; frame++)
        {
            var sent = encoder.Encode(scene.Next(), FrameView.Design, frame);
            if (sent) reader.Read(encoder.Message);
            steps.Add((frame, sent ? Convert.ToBase64String(encoder.Message) : null));
            expected.Add(reader.At(frame));
        }
        Assert.Contains(reader.Motions, m => (m.Motion.Parts & FrameEncoder.MotionRotation) != 0);

        await using var session = await BrowserSession.StartAsync(_out);
        await using var host = await WebTestHost.StartAsync();
        var page = await session.NewPageAsync(540, 960);
        await page.GotoAsync(host.Address.ToString());
        await page.WaitForFunctionAsync("typeof FrameDecoder === 'function'");
        var drawn = await page.EvaluateAsync<double[][][]>(@"(steps) => {
            const d = new FrameDecoder();
            return steps.map(([frame, message]) => {
              if (message !== null) {
                const bytes = Uint8Array.from(atob(message), (c) => c.charCodeAt(0));
                if (!d.decode(bytes.buffer)) throw new Error('frame ' + frame + ' refused');
              }
              return d.items.map((it) => { const p = FrameDecoder.pose(it, frame); return [...p.m, p.alpha]; });
            });
          }", steps.Select(s => new object?[] { (int)s.Frame, s.Message }).ToArray());

        for (var n = 0; n < expected.Count; n++)
        {
            Assert.Equal(expected[n].Count, drawn[n].Length);
            for (var i = 0; i < expected[n].Count; i++)
            {
                var t = expected[n][i].Transform;
                var pose = drawn[n][i];
                var at = $"frame {n + 1}, item {i}";
                // Single precision on both sides: the places and the alpha to the bit, the axes to what cos and sin may differ by.
                Assert.True(t.M31 == (float)pose[4] && t.M32 == (float)pose[5], $"{at}: ({pose[4]}, {pose[5]}), the host's ({t.M31}, {t.M32})");
                Assert.Equal(FrameEncoder.Rgba(expected[n][i].Color) & 0xff, (uint)pose[6]);
                var axes = new[] { t.M11 - pose[0], t.M12 - pose[1], t.M21 - pose[2], t.M22 - pose[3] }.Max(Math.Abs);
                Assert.True(axes <= 1e-6, $"{at}: axes {axes} apart");
            }
        }
    }

    /// <summary>The page's picture and the game's hold the same visible items, each within the tolerance, its colour in the same bytes.</summary>
    internal static void AssertDrawsAlike(IReadOnlyList<DrawItem> game, IReadOnlyList<DrawItem> page, string where)
    {
        static List<DrawItem> Shown(IReadOnlyList<DrawItem> items) => items.Where(i => (FrameEncoder.Rgba(i.Color) & 0xff) != 0).ToList();
        var (g, p) = (Shown(game), Shown(page));
        Assert.True(g.Count == p.Count, $"{where}: {p.Count} items shown, the game shows {g.Count}");
        for (var i = 0; i < g.Count; i++)
        {
            var (a, b) = (g[i], p[i]);
            var at = $"{where}, item {i} ({a.Sprite ?? a.Text})";
            Assert.True(a.Sprite == b.Sprite && a.Text == b.Text && a.Size == b.Size && a.Pivot == b.Pivot, at);
            Assert.True(FrameEncoder.Rgba(a.Color) == FrameEncoder.Rgba(b.Color), $"{at}: colour {FrameEncoder.Rgba(b.Color):X8}, the game's {FrameEncoder.Rgba(a.Color):X8}");
            var (ta, tb) = (a.Transform, b.Transform);
            var reach = Math.Max(a.Size.X, a.Size.Y);
            var off = Math.Max(Math.Abs(ta.M31 - tb.M31), Math.Abs(ta.M32 - tb.M32));
            var axes = new[] { ta.M11 - tb.M11, ta.M12 - tb.M12, ta.M21 - tb.M21, ta.M22 - tb.M22 }.Max(Math.Abs) * reach;
            Assert.True(off <= FrameEncoder.PoseTolerance && axes <= FrameEncoder.PoseTolerance, $"{at}: {off} off, axes {axes} off");
        }
    }
}
