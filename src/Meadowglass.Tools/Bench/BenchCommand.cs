/*
 * Picks benchmarks by the positional names, runs them one after another and prints a single table
 * once the last has finished. The exit code is 2 when no name matches and 0 after a listing or a
 * run, even if the table shows a missed goal.
 */
using System.Globalization;

namespace Meadowglass.Tools.Bench;

/// <summary>`bench`: runs the benchmarks and prints a table.</summary>
public static class BenchCommand
{
    public const string Usage = "bench [NAME ...] [--quick]   (names: " + "frame-step and the others listed by --list" + ")";

    /// <summary>Every benchmark; subsystems add theirs.</summary>
    public static readonly List<IBenchmark> All = new()
    {
        new FrameStepBench(),
        new PhysicsBench(),
        new FrameEncodingBench(),
        new WebFramesBench(),
        new ProfileBench(),
        new BoardPlayBench(),
        new BoardBuildBench(),
        new CoverBench(),
        new TextLayoutBench(),
        new LevelPlayBench(),
        new GrowthBench(),
        new HostIdleBench(),
    };

    public static int Execute(Args args, TextWriter output)
    {
        if (args.Has("list"))
        {
            foreach (var b in All) output.WriteLine(b.Name);
            return 0;
        }
        var wanted = args.Positional;
        // Filtering All keeps its order, whatever order the names were typed in.
        var chosen = wanted.Count == 0 ? All : All.Where(b => wanted.Contains(b.Name, StringComparer.OrdinalIgnoreCase)).ToList();
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine($"No benchmark named {string.Join(", ", wanted)}; --list shows them.");
            return 2;
        }
        // In board-build, for example, 0.1 gives 9 iterations instead of 45.
        var scale = args.Has("quick") ? 0.1 : 1.0;
        var results = new List<BenchResult>();
        // Run may be a lazy iterator, as in BoardBuildBench; AddRange enumerates it, and that is
        // when the benchmark executes.
        foreach (var b in chosen) results.AddRange(b.Run(scale));
        BenchRunner.PrintTable(results, output);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"({Environment.ProcessorCount} cores, {(scale < 1 ? "quick" : "full")} run)"));
        return 0;
    }
}
