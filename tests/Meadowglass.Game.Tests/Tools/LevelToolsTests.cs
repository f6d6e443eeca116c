/*
 * Runs the autotest and winrate commands in process on the repository's resources and checks their
 * exit codes, printed lines and written report. Both go through Run, which takes the command as a
 * delegate and returns its code and text for the test to judge. An exception from a command passes
 * straight through Run, which the test of refused options depends on.
 */
using Meadowglass.Tools;
using Meadowglass.Tools.Levels;

namespace Meadowglass.Game.Tests.Tools;

/// <summary>The autotest and winrate commands as a level author runs them.</summary>
public sealed class LevelToolsTests : IDisposable
{
    /// <summary>
    /// Only a path, not created here: the winrate test names a report inside it, so the command has
    /// to make the folder itself.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mg-level-tools", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that wrote nothing has no folder to delete. The exception for a missing directory
        // is an IOException, so it is swallowed here too.
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static (int Code, string Output) Run(Func<Args, TextWriter, int> command, params string[] args)
    {
        var output = new StringWriter();
        var code = command(new Args(args.Concat(new[] { "--resources", GameTestRuntime.RepoResources })), output);
        return (code, output.ToString());
    }

    [Fact]
    public void Autotest_prints_one_result_line_for_each_level_of_the_list()
    {
        var (code, output) = Run(AutoTestCommand.Execute, "--levels", "1:2,1:4", "--runs", "2", "--super-speed");
        Assert.Equal(0, code);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(2, lines.Length);
        // Two runs keep each count to a single digit. The lines are already trimmed, so the space
        // that ends the pattern means more text must follow the wins.
        Assert.Matches(@"^Level - 1 2 lose - \d win - \d ", lines[0]);
        Assert.Matches(@"^Level - 1 4 lose - \d win - \d ", lines[1]);
    }

    [Fact]
    public void Winrate_prints_each_levels_rate_and_writes_the_report()
    {
        var report = Path.Combine(_dir, "win_rates.txt");
        var (code, output) = Run(WinRateCommand.Execute, "--levels", "1:1-2", "--deals", "3", "--out", report);
        Assert.Equal(0, code);
        // The tutorial levels are won on every deal.
        Assert.Matches(@"(?m)^1:1 +3 +3 +100%", output);
        Assert.Matches(@"(?m)^1:2 +3 +3 +100%", output);
        // The report has to hold the printed text with bare line feeds on every platform, so only
        // the console side is normalised.
        Assert.Equal(output.Replace("\r\n", "\n", StringComparison.Ordinal), File.ReadAllText(report));
    }

    [Fact]
    public void Winrate_deals_side_by_side_give_the_report_of_deals_one_after_another()
    {
        // Levels with obstacles and losses, so a deal that read another's game would show in its line.
        var one = Run(WinRateCommand.Execute, "--levels", "1:5-6,5:3", "--deals", "4", "--jobs", "1");
        var many = Run(WinRateCommand.Execute, "--levels", "1:5-6,5:3", "--deals", "4", "--jobs", "6");
        Assert.Equal((0, 0), (one.Code, many.Code));
        Assert.Equal(one.Output, many.Output);
        Assert.Equal(6, one.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Theory]
    [InlineData("--deals", "0")]
    [InlineData("--jobs", "0")]
    [InlineData("--crown", "7")]
    [InlineData("--levels", "38")]
    [InlineData("--time-scale", "1000")]
    public void Winrate_refuses_what_it_cannot_play(string option, string value)
    {
        Assert.Throws<UsageException>(() => Run(WinRateCommand.Execute, option, value));
    }
}
