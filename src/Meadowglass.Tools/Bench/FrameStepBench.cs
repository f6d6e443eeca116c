using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Hosting;

namespace Meadowglass.Tools.Bench;

/// <summary>The runtime's frame step over a scene of 300 objects that move every frame.</summary>
public sealed class FrameStepBench : IBenchmark
{
    public string Name => "frame-step";

    private sealed class Drift : Component
    {
        public float Phase;
        protected override void Update()
        {
            Phase += Time.DeltaTime;
            var p = Owner.LocalPosition;
            Owner.LocalPosition = new Vector3(p.X, MathF.Sin(Phase) * 100f, p.Z);
        }
    }

    public IEnumerable<BenchResult> Run(double scale)
    {
        var empty = Path.Combine(Path.GetTempPath(), "meadowglass-bench-empty");
        Directory.CreateDirectory(empty);
        using var host = new HeadlessHost(new HeadlessOptions { ResourceRoot = empty });
        host.Runtime.MakeCurrent();
        var root = new SceneObject("bench");
        for (var i = 0; i < 300; i++)
        {
            var o = new SceneObject($"o{i}", root) { LocalPosition = new Vector3(i % 20 * 50f, i / 20 * 60f, 0) };
            o.AddComponent<Drift>().Phase = i * 0.1f;
        }
        host.StepFrames(5);
        yield return BenchRunner.Measure("frame-step 300 objects", () => host.Runtime.Step(1f / 60f),
            (int)(2000 * scale) + 10, note: "moving objects");
    }
}
