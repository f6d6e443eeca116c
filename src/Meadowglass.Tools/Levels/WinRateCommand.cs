/*
 * Plays every chosen level over the same run of seeds and reports how often it is won. Execute
 * checks the options, spreads the deals over parallel jobs that each call LevelPlayer.PlayDeal,
 * and prints a level's Row once its last deal is in. The jobs share the result grid, the
 * countdowns and the totals, which they touch only under one lock. The table goes to the given
 * writer and a buffer for --out, while stuck deals and timing go to standard error.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Meadowglass.Tools.Levels;

/// <summary>
/// `winrate`: plays each level over many deals with <see cref="LevelPlayer"/> and prints each one's
/// win rate; with --out the table is also written to a file (the committed report).
/// </summary>
public static class WinRateCommand
{
    public const int DefaultDeals = 50;

    public const string Usage =
        "winrate [--levels LIST | --location L] [--deals N] [--seed S] [--crown C] [--jokers N] [--bombs N] [--rockets N] [--out FILE] [--time-scale X] [--jobs J] [--resources DIR]\n" +
        "    plays every level whose file exists (or the list: " + LevelList.Usage + ") over N deals (seeds S..S+N-1, default 50 from 1)\n" +
        "    on the real board, as a player with the crown C (default 1) and the boosters given, and prints each level's win rate;\n" +
        "    the headless clock runs X game seconds per frame second (default 4); J deals are played side by side, each a game\n" +
        "    of its own (default one per core), and the report is the same for any J";

    /// <summary>
    /// Returns 0 when the table was made, and 1 when no level was found or the --out file could not
    /// be written. A bad option value throws UsageException before any deal starts.
    /// </summary>
    public static int Execute(Args args, TextWriter output)
    {
        var resources = ToolPaths.ResolveResources(args.Get("resources"));
        var levels = Levels(args, resources);
        if (levels.Count == 0)
        {
            Console.Error.WriteLine($"No level files found under {resources}.");
            return 1;
        }
        var deals = args.GetInt("deals", DefaultDeals);
        if (deals < 1) throw new UsageException("--deals wants at least 1.");
        var firstSeed = args.GetInt("seed", 1);
        // Three outcomes: a number in 0.5..20 is used, an option given with anything else is
        // refused, and an absent option takes the player's default.
        var timeScale = args.Get("time-scale") is { } ts
            && float.TryParse(ts, NumberStyles.Float, CultureInfo.InvariantCulture, out var x) && x is >= 0.5f and <= 20f
                ? x
                : args.Has("time-scale") ? throw new UsageException("--time-scale wants a number in 0.5..20.") : LevelPlayer.DefaultTimeScale;
        var jobs = args.GetInt("jobs", Environment.ProcessorCount);
        if (jobs < 1) throw new UsageException("--jobs wants at least 1.");
        var kit = new PlayerKit(Count(args, "crown", 1, 3), Count(args, "jokers", 0, 9), Count(args, "bombs", 0, 9), Count(args, "rockets", 0, 9));

        var report = new StringBuilder();
        // Keeps the printed table and the saved one alike; the buffer ends its lines with '\n' on
        // every platform.
        void Line(string s)
        {
            output.WriteLine(s);
            report.Append(s).Append('\n');
        }
        Line($"# Win rates on the real board: {deals} deals per level (seeds {firstSeed}..{firstSeed + deals - 1}),");
        Line($"# crown {kit.Crown}, jokers {kit.Jokers}, bombs {kit.Bombs}, rockets {kit.Rockets}; no bought cards, no card tools.");
        Line($"{"level",-10} {"deals",5} {"wins",5} {"win rate",8} {"stars/win",9} {"left/loss",9} {"moves",6}");
        var watch = Stopwatch.StartNew();
        double gameSeconds = 0;
        var stuck = 0;
        // Every deal is a game of its own on its own seed, so they run side by side in any order; a level's line
        // is printed once all its deals are in, and the lines keep the levels' order.
        var results = new DealResult?[levels.Count, deals];
        // Deals still to come for each level; a level may be printed only when its entry reaches
        // 0.
        var left = Enumerable.Repeat(deals, levels.Count).ToArray();
        var printed = 0;
        var gate = new object();
        Parallel.For(0, levels.Count * deals, new ParallelOptions { MaxDegreeOfParallelism = jobs }, job =>
        {
            // The flat job number holds both level and deal: with 50 deals, job 120 is level index
            // 2 and deal 20, played on firstSeed + 20. Every level thus meets the same seeds,
            // whichever thread takes the job.
            var (l, d) = (job / deals, job % deals);
            var r = LevelPlayer.PlayDeal(resources, levels[l], firstSeed + d, kit, timeScale);
            // The deal itself runs outside the lock, so jobs wait for each other only while they
            // book a result.
            lock (gate)
            {
                if (r.Stuck != null)
                {
                    stuck++;
                    Console.Error.WriteLine($"{levels[l]} seed {r.Seed}: {r.Stuck}");
                }
                gameSeconds += r.GameSeconds;
                results[l, d] = r;
                left[l]--;
                // One finish can release several rows: if levels 1 and 2 end before level 0,
                // nothing prints until level 0 is done, then all three follow in order. ToList
                // must read the results at once, because the lambda captures printed, which the
                // loop then advances.
                for (; printed < levels.Count && left[printed] == 0; printed++)
                    Line(Row(levels[printed], Enumerable.Range(0, deals).Select(i => results[printed, i]!).ToList()));
            }
        });
        // Timing differs from run to run, so it stays out of the report.
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{levels.Count * deals} deals in {watch.Elapsed.TotalSeconds:0.0} s, {gameSeconds / Math.Max(watch.Elapsed.TotalSeconds, 1e-6):0} x real time{(stuck > 0 ? $", {stuck} stuck" : "")}"));
        if (args.Get("out") is { } outFile)
        {
            try
            {
                // GetFullPath gives a bare file name the current directory as its parent; a
                // missing folder is created before the write.
                var dir = Path.GetDirectoryName(Path.GetFullPath(outFile));
                if (dir != null) Directory.CreateDirectory(dir);
                File.WriteAllText(outFile, report.ToString());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"The report could not be written to '{outFile}': {e.Message}");
                return 1;
            }
        }
        return 0;
    }

    /// <summary>One level's line: deals, wins, the win rate, stars per win, cards left per loss, moves per deal.</summary>
    public static string Row(LevelRef level, IReadOnlyList<DealResult> results)
    {
        // The two averages below run over wins or losses alone, and each shows 0 when its group is
        // empty, since Average throws on an empty sequence. For example, 3 wins in 50 deals print
        // as 6%.
        var wins = results.Where(r => r.Won).ToList();
        var losses = results.Where(r => !r.Won).ToList();
        return string.Create(CultureInfo.InvariantCulture,
            $"{level.Name,-10} {results.Count,5} {wins.Count,5} {100.0 * wins.Count / Math.Max(results.Count, 1),7:0}% {(wins.Count > 0 ? wins.Average(r => r.Stars) : 0),9:0.0} {(losses.Count > 0 ? losses.Average(r => r.CardsLeft) : 0),9:0.0} {results.Average(r => r.Moves),6:0}");
    }

    public static List<LevelRef> Levels(Args args, string resources)
    {
        // --levels takes precedence over --location. A location outside the known range yields an
        // empty list, which Execute turns into exit code 1, whereas a bad --levels item throws.
        if (args.Get("levels") is { } list) return LevelList.Parse(list, resources);
        if (args.Get("location") != null) return LevelList.Existing(resources, args.GetInt("location", 1));
        return LevelList.AllExisting(resources);
    }

    private static int Count(Args args, string name, int fallback, int max)
    {
        var v = args.GetInt(name, fallback);
        if (v < 0 || v > max) throw new UsageException($"--{name} wants 0..{max}, not {v}.");
        return v;
    }
}
