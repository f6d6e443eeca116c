using System.Diagnostics;

namespace Meadowglass.Tools.Bench;

/// <summary>One measured quantity: per-iteration time in microseconds and bytes allocated.</summary>
public sealed record BenchResult(string Name, int Iterations, double MedianUs, double P10Us, double P90Us, double AllocatedBytesPerIteration, string? Note = null);

public static class BenchRunner
{
    /// <summary>
    /// Runs <paramref name="iteration"/> after a warm-up and reports the median and the 10th/90th
    /// percentiles of its time, and the bytes it allocates on this thread per call.
    /// </summary>
    public static BenchResult Measure(string name, Action iteration, int iterations, int warmup = 50, string? note = null)
    {
        for (var i = 0; i < warmup; i++) iteration();
        var samples = new double[iterations];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var allocBefore = GC.GetAllocatedBytesForCurrentThread();
        long allocInsideTiming = 0;
        for (var i = 0; i < iterations; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            iteration();
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        allocInsideTiming = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        Array.Sort(samples);
        return new BenchResult(name, iterations, Percentile(samples, 0.5), Percentile(samples, 0.1), Percentile(samples, 0.9),
            (double)allocInsideTiming / iterations, note);
    }

    private static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        var idx = p * (sorted.Length - 1);
        var lo = (int)Math.Floor(idx);
        var hi = Math.Min(lo + 1, sorted.Length - 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (idx - lo);
    }

    public static void PrintTable(IEnumerable<BenchResult> results, TextWriter output)
    {
        var rows = results.ToList();
        var w = Math.Max(10, rows.Count == 0 ? 10 : rows.Max(r => r.Name.Length));
        output.WriteLine($"{"benchmark".PadRight(w)}  {"n",7}  {"median µs",11}  {"p10 µs",10}  {"p90 µs",10}  {"alloc B/op",11}  note");
        output.WriteLine(new string('-', w + 66));
        foreach (var r in rows)
            output.WriteLine($"{r.Name.PadRight(w)}  {r.Iterations,7}  {r.MedianUs,11:F2}  {r.P10Us,10:F2}  {r.P90Us,10:F2}  {r.AllocatedBytesPerIteration,11:F1}  {r.Note}");
    }
}
