using System.Diagnostics;
using System.Globalization;

namespace Meadowglass.Tools.Bench;

/// <summary>
/// A target for a figure: a median time, bytes allocated and bytes sent per iteration, each may be left open.
/// A figure that is not a time (a share of a core, a growth exponent) names its <paramref name="Unit"/>; its
/// median column then holds that figure.
/// </summary>
public sealed record BenchGoal(double? MaxMedianUs = null, double? MaxBytes = null, double? MaxSentBytes = null, string? Unit = null)
{
    public bool Met(BenchResult r) =>
        (MaxMedianUs == null || r.MedianUs <= MaxMedianUs) && (MaxBytes == null || r.AllocatedBytesPerIteration <= MaxBytes)
        && (MaxSentBytes == null || (r.SentBytesPerIteration ?? 0) <= MaxSentBytes);

    public override string ToString()
    {
        var parts = new List<string>();
        if (MaxMedianUs is { } v && Unit != null) parts.Add(string.Create(CultureInfo.InvariantCulture, $"≤ {v:0.##}{(Unit.Length > 0 ? " " + Unit : "")}"));
        else if (MaxMedianUs is { } us) parts.Add(us >= 1000 ? string.Create(CultureInfo.InvariantCulture, $"≤ {us / 1000:0.##} ms") : string.Create(CultureInfo.InvariantCulture, $"≤ {us:0.##} µs"));
        if (MaxBytes is { } b) parts.Add(string.Create(CultureInfo.InvariantCulture, $"≤ {b:0} B"));
        if (MaxSentBytes is { } sent) parts.Add(string.Create(CultureInfo.InvariantCulture, $"≤ {sent:0} B sent"));
        return string.Join(", ", parts);
    }
}

/// <summary>One measured quantity: per-iteration time in microseconds and bytes allocated.</summary>
public sealed record BenchResult(string Name, int Iterations, double MedianUs, double P10Us, double P90Us, double AllocatedBytesPerIteration, string? Note = null)
{
    public BenchGoal? Goal { get; init; }
    /// <summary>Bytes a benchmark sends per iteration (the web player's frames), when it measures that.</summary>
    public double? SentBytesPerIteration { get; init; }
}

public static class BenchRunner
{
    /// <summary>
    /// Runs <paramref name="iteration"/> after a warm-up and reports the median and the 10th/90th
    /// percentiles of its time, and the bytes it allocates on this thread per call.
    /// </summary>
    public static BenchResult Measure(string name, Action iteration, int iterations, int warmup = 50, string? note = null, BenchGoal? goal = null)
    {
        for (var i = 0; i < warmup; i++) iteration();
        var samples = new double[iterations];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < iterations; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            iteration();
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        return FromSamples(name, samples, allocated, note, goal);
    }

    /// <summary>
    /// Runs <paramref name="iteration"/> until the JIT has compiled nothing for half a second (at most
    /// five seconds, a quick run one), so the figures that follow time optimized code. A player's frames
    /// and builds run long after their first; back to back from the start, much of it is not yet optimized.
    /// </summary>
    public static (int Runs, double Seconds) SettleJit(Action iteration, double scale)
    {
        var settleFor = TimeSpan.FromSeconds(Math.Max(1.0, 5.0 * scale));
        var settle = Stopwatch.StartNew();
        var quietSince = TimeSpan.Zero;
        var compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        var runs = 0;
        while (settle.Elapsed - quietSince < TimeSpan.FromMilliseconds(500) && settle.Elapsed < settleFor)
        {
            iteration();
            runs++;
            var now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (now == compiled) continue;
            compiled = now;
            quietSince = settle.Elapsed;
        }
        return (runs, settle.Elapsed.TotalSeconds);
    }

    /// <summary>A result from timings in microseconds and the bytes allocated over all of them.</summary>
    public static BenchResult FromSamples(string name, IReadOnlyList<double> timesUs, long allocatedBytes, string? note = null, BenchGoal? goal = null)
    {
        var sorted = timesUs.ToArray();
        Array.Sort(sorted);
        return new BenchResult(name, sorted.Length, Percentile(sorted, 0.5), Percentile(sorted, 0.1), Percentile(sorted, 0.9),
            sorted.Length == 0 ? 0 : (double)allocatedBytes / sorted.Length, note) { Goal = goal };
    }

    private static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        var idx = p * (sorted.Length - 1);
        var lo = (int)Math.Floor(idx);
        var hi = Math.Min(lo + 1, sorted.Length - 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (idx - lo);
    }

    /// <summary>The table, each figure with its goal beside it and MISSED where the goal is not met.</summary>
    public static void PrintTable(IEnumerable<BenchResult> results, TextWriter output)
    {
        var rows = results.ToList();
        var w = Math.Max(10, rows.Count == 0 ? 10 : rows.Max(r => r.Name.Length));
        var g = Math.Max(4, rows.Count == 0 ? 4 : rows.Max(r => r.Goal?.ToString().Length ?? 0));
        output.WriteLine($"{"benchmark".PadRight(w)}  {"n",7}  {"median µs",11}  {"p10 µs",10}  {"p90 µs",10}  {"alloc B/op",11}  {"goal".PadRight(g)}  {"",6}  note");
        output.WriteLine(new string('-', w + g + 76));
        foreach (var r in rows)
        {
            var verdict = r.Goal == null ? "" : r.Goal.Met(r) ? "ok" : "MISSED";
            output.WriteLine($"{r.Name.PadRight(w)}  {r.Iterations,7}  {r.MedianUs,11:F2}  {r.P10Us,10:F2}  {r.P90Us,10:F2}  {r.AllocatedBytesPerIteration,11:F1}  {(r.Goal?.ToString() ?? "").PadRight(g)}  {verdict,-6}  {r.Note}");
        }
    }
}
