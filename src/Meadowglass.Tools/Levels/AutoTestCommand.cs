using Meadowglass.Engine.Hosting;
using Meadowglass.Game;
using Meadowglass.Tools.Board;
using Meadowglass.Tools.Run;

namespace Meadowglass.Tools.Levels;

/// <summary>
/// `autotest`: the developer build's level auto-tester over a list of levels, headless. The game's
/// own tester plays each level its runs and the result line of each level is printed as it ends.
/// </summary>
public static class AutoTestCommand
{
    public const int DefaultRuns = 10;
    // Frame time, not game time: the tester runs its clock up to a hundred times faster.
    public const float MaxSecondsPerRun = 300f;

    public const string Usage =
        "autotest [--levels LIST | --location L] [--runs N] [--super-speed] [--seed N] [--resources DIR]\n" +
        "    runs the developer build's level auto-tester over the levels (default every level whose file exists; " + LevelList.Usage + "),\n" +
        "    N runs each (default " + "10" + "), and prints each level's result line";

    public static int Execute(Args args, TextWriter output)
    {
        var resources = ToolPaths.ResolveResources(args.Get("resources"));
        var levels = WinRateCommand.Levels(args, resources);
        if (levels.Count == 0)
        {
            Console.Error.WriteLine($"No level files found under {resources}.");
            return 1;
        }
        var runs = args.GetInt("runs", DefaultRuns);
        if (runs < 1) throw new UsageException("--runs wants at least 1.");
        var results = Run(resources, levels, runs, args.Has("super-speed"), args.GetInt("seed", 1), output.WriteLine);
        if (results == null)
        {
            Console.Error.WriteLine($"The first level {levels[0]} did not build.");
            return 1;
        }
        if (results.Count < levels.Count)
        {
            Console.Error.WriteLine($"The tester stopped after {results.Count} of {levels.Count} levels.");
            return 1;
        }
        return 0;
    }

    /// <summary>Runs the tester; the result lines, one per level, or null when the first level did not build.</summary>
    public static List<string>? Run(string resources, IReadOnlyList<LevelRef> levels, int runs, bool superSpeed, int seed, Action<string>? onLine = null)
    {
        using var host = new HeadlessHost(new HeadlessOptions
        {
            ResourceRoot = resources,
            Seed = seed,
            ComponentAssemblies = RunCommand.GameAssemblies(),
            // Every game of a run reads the same resources, untouched while it runs.
            ShareResources = true,
            // Saves go to a throwaway folder; the game's thread need not wait for them.
            BackgroundFileWrites = true,
        });
        DeveloperSwitch.HostSwitchedOn = true;
        // The tester plays levels for their results: a tutorial would only hold its taps.
        Globals.gTutorialsOff = true;
        var board = BoardCommand.Build(host, levels[0].Location, levels[0].Level, null);
        if (board == null) return null;
        var lines = new List<string>();
        var tester = Globals.gLevelTesterInfo;
        host.StepUntil(() => board.m_cardsUnfoldfinished, BoardActions.MaxUnfoldSeconds);
        board.StartLevelTest(superSpeed);
        // The tester's own walk from the first level plays each level once with cheats; a list plays them as they are.
        LevelTesterInfo.m_iterationsCount = runs;
        Globals.gGameBoardCheatsEnabled = false;
        tester.SetLevelList(levels.Skip(1).Select(l => (l.Location, l.Level)));
        tester.m_onLevelResult = line =>
        {
            lines.Add(line);
            onLine?.Invoke(line);
        };
        host.StepUntil(() => !tester.m_active, MaxSecondsPerRun * runs * levels.Count);
        return lines;
    }
}
