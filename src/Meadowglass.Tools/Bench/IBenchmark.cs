namespace Meadowglass.Tools.Bench;

public interface IBenchmark
{
    /// <summary>Short name to pick it on the command line.</summary>
    string Name { get; }
    /// <summary>Runs the benchmark; <paramref name="scale"/> multiplies the iteration counts (a quick run uses less).</summary>
    IEnumerable<BenchResult> Run(double scale);
}
