using System.Globalization;
using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Hosting;
using Meadowglass.Engine.Physics;
using Meadowglass.Engine.Resources;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Tools.Bench;

/// <summary>
/// The runtime's frame step over a scene of 300 objects, each with a box collider, a looping tween
/// and a text, the way a level's layout looks while cards bob and counters show.
/// </summary>
public sealed class FrameStepBench : IBenchmark
{
    public string Name => "frame-step";

    public IEnumerable<BenchResult> Run(double scale)
    {
        var empty = Path.Combine(Path.GetTempPath(), "meadowglass-bench-empty");
        Directory.CreateDirectory(empty);
        using var host = new HeadlessHost(new HeadlessOptions { ResourceRoot = empty });
        host.Runtime.MakeCurrent();
        var font = new Font("bench", "sans-serif");
        var root = new SceneObject("bench");
        root.AddComponent<Canvas>();
        for (var i = 0; i < 300; i++)
        {
            var o = new SceneObject($"o{i}", root)
            {
                LocalPosition = new Vector3(i % 20 * 50f - 500f, i / 20 * 110f - 800f, 0),
                Size = new Vector2(140, 190),
            };
            o.AddComponent<BoxCollider>().Size = new Vector2(140, 190);
            o.AddComponent<Image>();
            var label = new SceneObject("label", o).AddComponent<Text>();
            label.Font = font;
            label.FontSize = 40;
            label.Content = (i * 37).ToString(CultureInfo.InvariantCulture);
            Tween.MoveLocalY(o, o.LocalPosition.Y + 30f, 0.8f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }
        host.StepFrames(10);
        void Frame()
        {
            host.Runtime.Step(1f / 60f);
            _ = host.Runtime.DrawList.ItemSpan.Length;
        }
        BenchRunner.SettleJit(Frame, scale);
        yield return BenchRunner.Measure("frame-step 300 objects", Frame, (int)(3000 * scale) + 10,
            note: "colliders, looping tweens, texts; the JIT settled", goal: new BenchGoal(100, 0));
    }
}
