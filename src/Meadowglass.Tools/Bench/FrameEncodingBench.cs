using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Rendering;
using Meadowglass.Web;

namespace Meadowglass.Tools.Bench;

/// <summary>The web player's frame encoding over a 300-object draw list: bytes sent and time per frame.</summary>
public sealed class FrameEncodingBench : IBenchmark
{
    public string Name => "frame-encoding";

    private static DrawItem[] Scene()
    {
        var items = new DrawItem[300];
        for (var i = 0; i < items.Length; i++)
        {
            var text = i % 10 == 9;
            items[i] = new DrawItem
            {
                Kind = text ? DrawKind.Text : DrawKind.Sprite,
                ObjectId = i + 1,
                Transform = Matrix3x2.CreateTranslation(-500 + i % 20 * 50, -900 + i / 20 * 110),
                Size = new Vector2(120, 170),
                Pivot = new Vector2(0.5f, 0.5f),
                Color = Color.White,
                Sprite = text ? null : $"card_{i % 52}",
                FillAmount = 1,
                Text = text ? $"Label {i}" : null,
                Font = text ? "title" : null,
                FontSize = 48,
                Align = TextAlign.MiddleCenter,
            };
        }
        return items;
    }

    public IEnumerable<BenchResult> Run(double scale)
    {
        var iterations = (int)(5000 * scale) + 10;
        var items = Scene();
        var encoder = new FrameEncoder();
        encoder.Encode(items, FrameView.Design);
        var keyBytes = encoder.Message.Length;

        var sent = 0L;
        var frames = 0L;
        void Static()
        {
            if (encoder.Encode(items, FrameView.Design)) sent += encoder.Message.Length;
            frames++;
        }
        var still = BenchRunner.Measure("frame-encoding static 300", Static, iterations);
        yield return still with { Note = $"{(double)sent / frames:F0} B/frame sent (nothing changed; a key frame is {keyBytes} B)" };

        var moving = Scene();
        var tick = 0;
        sent = frames = 0;
        void Move()
        {
            tick++;
            for (var k = 0; k < 20; k++)
            {
                var j = k * 15;
                moving[j].Transform = Matrix3x2.CreateRotation(tick * 0.01f) * Matrix3x2.CreateTranslation(-500 + j % 20 * 50 + tick % 7, -900 + j / 20 * 110);
            }
            if (encoder.Encode(moving, FrameView.Design)) sent += encoder.Message.Length;
            frames++;
        }
        var moved = BenchRunner.Measure("frame-encoding 20 of 300 move", Move, iterations);
        yield return moved with { Note = $"{(double)sent / frames:F0} B/frame sent" };
    }
}
