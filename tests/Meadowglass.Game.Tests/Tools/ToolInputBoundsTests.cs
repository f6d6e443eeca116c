/*
 * Gives the tools waits, board numbers, files and names beyond their limits, and checks that each
 * is refused or cut short. A refusal takes a different form in each place: RunStep returns a
 * message, BoardActions.Parse writes to the error writer and skips the action, and
 * BoardCommand.Execute throws a UsageException before printing anything. Input that is odd but
 * playable must still end with exit code 0 and valid JSON.
 */
using System.Text.Json;
using Meadowglass.Tools;
using Meadowglass.Tools.Board;
using Meadowglass.Tools.Run;

namespace Meadowglass.Game.Tests.Tools;

/// <summary>Input to the tools that asks for the impossible: waits that would never return, names of megabytes.</summary>
public sealed class ToolInputBoundsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mg-tool-bounds", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The tests write their level files straight into this folder, and File.Create does not make
    /// missing directories.
    /// </summary>
    public ToolInputBoundsTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// The limit is 3600 seconds of game time, and a frames step is held to it as well. NaN needs
    /// its own case because every ordering comparison with it is false, so a plain test against the
    /// maximum would let it through.
    /// </summary>
    [Theory]
    [InlineData("wait 1e30", "at most 3600")]
    [InlineData("wait 3600.5", "at most 3600")]
    [InlineData("frames 2000000000", "at most 3600")]
    [InlineData("wait NaN", "wants a number of seconds")]
    public void A_run_step_longer_than_an_hour_of_game_time_is_refused(string step, string message)
    {
        using var host = RunCommand.CreateHost(GameTestRuntime.RepoResources, Path.Combine(_dir, "data"), 1);
        Assert.Contains(message, RunCommand.RunStep(host, ScriptStep.Parse(step)[0]));
        // No frame has passed, so the step was refused before it began and not stopped part way.
        Assert.Equal(0, host.Runtime.Clock.FrameCount);
    }

    [Fact]
    public void A_board_action_longer_than_an_hour_is_skipped_with_its_reason()
    {
        var errors = new StringWriter();
        var actions = BoardActions.Parse("wait 1e30; draw; wait 2", errors);
        // Unlike a bad step in a run script, a bad action does not end the reading: the draw and
        // the short wait after it are kept.
        Assert.Equal(new[] { "draw", "wait" }, actions.Select(a => a.Kind));
        Assert.Contains("'wait 1e30' is skipped", errors.ToString());
        Assert.Contains("at most 3600", errors.ToString());
    }

    /// <summary>
    /// The cases sit on the edges: locations 0 and 38 around 1..37, 999 beside the adventure's
    /// 1000, and level 22 just past the chest level 21. 2147483647 is the largest int, where adding
    /// one would wrap to a negative number. The last case shows that naming a file does not lift
    /// the check on the level.
    /// </summary>
    [Theory]
    [InlineData("--location -1 --level 1", "--location -1 names no location; the locations are 1..37, and 1000 the adventure")]
    [InlineData("--location 0 --level 1", "--location 0 names no location")]
    [InlineData("--location 38 --level 1", "--location 38 names no location")]
    [InlineData("--location 999 --level 1", "--location 999 names no location")]
    [InlineData("--location 1000 --level 0", "--level 0 names no level of location 1000; its levels are 1..12, and 13 the dragon level")]
    [InlineData("--location 1000 --level 2147483647", "--level 2147483647 names no level")]
    [InlineData("--location 1 --level 0", "--level 0 names no level of location 1; its levels are 1..20, and 21 its chest level")]
    [InlineData("--location 1 --level -3", "--level -3 names no level")]
    [InlineData("--location 1 --level 22", "--level 22 names no level")]
    [InlineData("--location 1 --level 2147483647", "--level 2147483647 names no level")]
    [InlineData("--file x.xml --location 1 --level 0", "--level 0 names no level")]
    public void A_board_of_no_level_is_refused_with_the_reason(string args, string reason)
    {
        var output = new StringWriter();
        var e = Assert.Throws<UsageException>(() => BoardCommand.Execute(
            new Args(args.Split(' ').Concat(new[] { "--resources", GameTestRuntime.RepoResources })), output));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
        Assert.Empty(output.ToString());
    }

    [Fact]
    public void A_level_file_over_the_limit_or_endless_is_refused_without_reading_it_all()
    {
        var big = Path.Combine(_dir, "big.xml");
        // Setting the length makes a file one byte over the limit without writing its content.
        using (var f = File.Create(big)) f.SetLength(BoardCommand.MaxLevelFileBytes + 1);
        var files = new List<string> { big };
        // Where this device exists it never ends, so the limit has to hold while reading and
        // cannot rest on the file's reported size.
        if (File.Exists("/dev/zero")) files.Add("/dev/zero");
        foreach (var file in files)
        {
            var output = new StringWriter();
            var e = Assert.Throws<UsageException>(() => BoardCommand.Execute(
                new Args(new[] { "--file", file, "--resources", GameTestRuntime.RepoResources }), output));
            Assert.Contains($"The level file '{file}' is over the limit of {BoardCommand.MaxLevelFileBytes} bytes", e.Message, StringComparison.Ordinal);
            Assert.Empty(output.ToString());
        }
    }

    [Fact]
    public void A_level_of_non_finite_numbers_prints_as_json()
    {
        var output = new StringWriter();
        var file = Path.Combine(AppContext.BaseDirectory, "Board", "Levels", "non_finite.xml");
        Assert.Equal(0, BoardCommand.Execute(new Args(new[] { "--file", file, "--resources", GameTestRuntime.RepoResources }), output));
        // JSON has no number for NaN or infinity, so parsing the output again shows that such
        // values were turned into something valid, and all three cards are still listed.
        using var d = JsonDocument.Parse(output.ToString());
        Assert.Equal(3, d.RootElement.GetProperty("cards").GetArrayLength());
    }

    [Fact]
    public void A_huge_image_name_is_cut_in_the_printout_and_in_the_log()
    {
        // With _hearts added, the name has 200,000 + 7 = 200,007 characters, the count that the
        // shortened id must state at its end.
        var name = new string('x', 200_000);
        var file = Path.Combine(_dir, "huge.xml");
        File.WriteAllText(file, $"<Level><Object image=\"{name}_hearts\" center_pos=\"540 900\" />"
            + $"<Object image=\"7_hearts\" center_pos=\"300 900\" /></Level>", System.Text.Encoding.UTF8);
        var output = new StringWriter();

        Assert.Equal(0, BoardCommand.Execute(new Args(new[] { "--file", file, "--resources", GameTestRuntime.RepoResources }), output));

        // The whole printout is far shorter than the name, so the full name cannot appear anywhere
        // in it, under the id or elsewhere.
        Assert.InRange(output.ToString().Length, 1, 30_000);
        using var d = JsonDocument.Parse(output.ToString());
        var id = d.RootElement.GetProperty("cards")[0].GetProperty("id").GetString()!;
        Assert.StartsWith("xxxx", id);
        Assert.EndsWith("(200007 characters)", id);
        // Problem texts are cut as well; the extra 200 characters leave room for the words around
        // the shortened text.
        Assert.All(d.RootElement.GetProperty("problems").EnumerateArray(),
            p => Assert.InRange(p.GetString()!.Length, 1, CommonFunctions.MaxAssertionTextLength + 200));
    }
}
