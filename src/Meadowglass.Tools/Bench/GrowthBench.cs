using System.Diagnostics;
using System.Globalization;
using Meadowglass.Game;
using Meadowglass.Tools.Board;

namespace Meadowglass.Tools.Bench;

/// <summary>
/// The build and the steady frame of levels from 40 to 10,000 cards, and how they grow: the exponent of
/// the cost between 1,000 and 10,000 cards (1 is linear).
/// </summary>
public sealed class GrowthBench : IBenchmark
{
    public static readonly int[] Sizes = [40, 100, 1000, 2000, 5000, 10000];

    /// <summary>The growth a doubling of the cards may bring at most, as an exponent of the card count.</summary>
    public const double MaxExponent = 1.1;

    public string Name => "growth";

    public IEnumerable<BenchResult> Run(double scale)
    {
        var resources = ToolPaths.ResolveResources(null);
        var builds = new Dictionary<int, double>();
        var frames = new Dictionary<int, double>();
        var results = new List<BenchResult>();
        foreach (var cards in Sizes)
        {
            var data = Path.Combine(Path.GetTempPath(), "mg-bench-growth-" + Guid.NewGuid().ToString("N"));
            try
            {
                using var host = BoardPlayBench.NewGameHost(resources, data);
                Globals.gTutorialsOff = true;
                var text = BoardPlayBench.TiledLevel(cards);
                var t0 = Stopwatch.GetTimestamp();
                var board = BoardCommand.Build(host, 1, 5, text);
                var firstBuild = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (board == null) continue;
                host.StepUntil(() => board.m_cardsUnfoldfinished, 60f);

                // As in the other build benches, the build is timed once the JIT has settled on it: the sizes
                // before a big one would otherwise time its code while it is still being optimized.
                var (settleBuilds, _) = BenchRunner.SettleJit(() =>
                {
                    BoardPlayBench.RecreateDestroyingTheOld(board);
                    host.Runtime.Step(1f / 60f);
                }, scale);
                // Fewer runs for the big levels: each costs about as much as its cards.
                var runs = Math.Max(3, (int)(Math.Min(40, 40_000 / cards) * scale) + 2);
                var build = new List<double>();
                long buildBytes = 0;
                for (var i = 0; i < runs + 1; i++)
                {
                    var b0 = GC.GetAllocatedBytesForCurrentThread();
                    var s0 = Stopwatch.GetTimestamp();
                    BoardPlayBench.RecreateDestroyingTheOld(board);
                    host.Runtime.Step(1f / 60f);
                    var us = Stopwatch.GetElapsedTime(s0).TotalMicroseconds;
                    if (i == 0) continue;
                    build.Add(us);
                    buildBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
                }
                host.StepUntil(() => board.m_cardsUnfoldfinished, 60f);
                // The cards fly in one after another, 0.05 s apart (500 s for the last of 10,000): the clock runs
                // fast until the last one has set off, so the frame is timed on a layout at rest at every size.
                var lastCard = board.m_cards.Count > 0 ? board.m_cards[^1] : null;
                host.Runtime.Clock.TimeScale = 30f;
                host.StepUntil(() => lastCard == null || !host.Runtime.Tweens.IsTweening(lastCard), 60f);
                host.Runtime.Clock.TimeScale = 1f;
                host.StepSeconds(3f);

                var frame = new List<double>();
                var frameRuns = Math.Max(20, (int)(Math.Min(600, 600_000 / cards) * scale));
                // The draw list read once before: its arrays grow to the layout's size on the first read, not at rest.
                for (var i = 0; i < 10; i++)
                {
                    host.Runtime.Step(1f / 60f);
                    _ = host.Runtime.DrawList.ItemSpan.Length;
                }
                var f0 = GC.GetAllocatedBytesForCurrentThread();
                for (var i = 0; i < frameRuns; i++)
                {
                    var s0 = Stopwatch.GetTimestamp();
                    host.Runtime.Step(1f / 60f);
                    _ = host.Runtime.DrawList.ItemSpan.Length;
                    frame.Add(Stopwatch.GetElapsedTime(s0).TotalMicroseconds);
                }
                var frameBytes = GC.GetAllocatedBytesForCurrentThread() - f0;

                var b = BenchRunner.FromSamples($"growth: build {cards} cards", build, buildBytes,
                    note: string.Create(CultureInfo.InvariantCulture, $"the layout and its first frame, the old one destroyed; the first build {firstBuild:0} ms, then {settleBuilds} for the JIT"),
                    goal: cards == 10000 ? new BenchGoal(1_000_000) : null);
                var f = BenchRunner.FromSamples($"growth: frame {cards} cards", frame, frameBytes, note: "the layout at rest, every card landed, the draw list read");
                builds[cards] = b.MedianUs;
                frames[cards] = f.MedianUs;
                results.Add(b);
                results.Add(f);
            }
            finally
            {
                try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        results.Add(Exponent("growth: build exponent 1,000-10,000", builds));
        results.Add(Exponent("growth: frame exponent 1,000-10,000", frames));
        return results;
    }

    // The exponent as a figure of its own: the table's "median" column carries it.
    private static BenchResult Exponent(string name, Dictionary<int, double> costs)
    {
        var e = costs.TryGetValue(1000, out var small) && costs.TryGetValue(10000, out var big) && small > 0
            ? Math.Log(big / small) / Math.Log(10)
            : double.NaN;
        return new BenchResult(name, 1, e, e, e, 0, Note: "the cost's growth as a power of the card count (1 is linear)")
        {
            Goal = new BenchGoal(MaxMedianUs: MaxExponent, Unit: ""),
        };
    }
}
