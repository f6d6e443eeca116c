using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.Hosting;
using Meadowglass.Engine.Physics;

namespace Meadowglass.Tools.Bench;

/// <summary>
/// Board-sized collider work: 60 overlapping, turned cards under a scaled layer (tap ray cast, a
/// rocket's swept circle, a full pairwise cover pass, a frame with its sync) and 20 particle effects.
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
    public string Name => "physics";

    private const string Cards = "CardsLayer";

    public IEnumerable<BenchResult> Run(double scale)
    {
        var empty = Path.Combine(Path.GetTempPath(), "meadowglass-bench-empty");
        Directory.CreateDirectory(empty);
        using var host = new HeadlessHost(new HeadlessOptions { ResourceRoot = empty });
        var rt = host.Runtime;
        rt.MakeCurrent();

        var layer = new SceneObject("CardsLayer") { LocalScale = new Vector3(0.9f, 0.9f, 1f) };
        var colliders = new List<BoxCollider>();
        for (var i = 0; i < 60; i++)
        {
            var card = new SceneObject($"card{i}", layer)
            {
                LocalPosition = new Vector3(i % 10 * 90f - 400f, i / 10 * 120f - 300f, 0f),
                LocalAngle = i % 7 * 5f - 15f,
            };
            var c = card.AddComponent<BoxCollider>();
            c.Size = new Vector2(140f, 190f);
            c.Layer = Cards;
            colliders.Add(c);
        }
        host.StepFrames(2);

        var n = (int)(2000 * scale) + 10;
        var hits = new List<RaycastHit2D>();
        yield return BenchRunner.Measure("ray cast, 60 cards", () =>
            Physics2D.RaycastAll(new Vector2(10f, 20f), Vector2.UnitY, 1f, Cards, hits), n, note: "tap");
        yield return BenchRunner.Measure("swept circle, 60 cards", () =>
            Physics2D.CircleCastAll(new Vector2(0f, -960f), 144f, Vector2.UnitY, 1920f, Cards, hits), n, note: "rocket column");
        yield return BenchRunner.Measure("contact pass, 60 x 60", () =>
        {
            var touching = 0;
            foreach (var a in colliders)
                foreach (var b in colliders)
                    if (a.IsTouching(b)) touching++;
        }, n / 4 + 10, note: "cover pass");
        yield return BenchRunner.Measure("frame with 60 colliders", () => rt.Step(1f / 60f), n, note: "includes the sync");

        for (var i = 0; i < 20; i++)
        {
            var ps = new SceneObject($"fx{i}") { LocalPosition = new Vector3(i * 40f - 400f, 0f, 0f) }.AddComponent<ParticleSystem>();
            ps.RateOverTime = 40f;
            ps.StartLifetimeMin = 0.5f;
            ps.StartLifetimeMax = 1.5f;
            ps.StartSpeedMin = 50f;
            ps.StartSpeedMax = 250f;
            ps.GravityModifier = 0.3f;
            ps.Shape = ParticleShape.Circle;
            ps.ShapeRadius = 30f;
        }
        host.StepFrames(120);
        yield return BenchRunner.Measure("frame with 20 particle effects", () => rt.Step(1f / 60f), n,
            note: "about 1600 live particles");
    }
}
