using System.Text.Json;
using Meadowglass.Tools;
using Meadowglass.Tools.Board;
using Meadowglass.Tools.Run;

namespace Meadowglass.Game.Tests.Tools;

/// <summary>Input to the tools that asks for the impossible: waits that would never return, names of megabytes.</summary>
public sealed class ToolInputBoundsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mg-tool-bounds", Guid.NewGuid().ToString("N"));

    public ToolInputBoundsTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Theory]
    [InlineData("wait 1e30", "at most 3600")]
    [InlineData("wait 3600.5", "at most 3600")]
    [InlineData("frames 2000000000", "at most 3600")]
    [InlineData("wait NaN", "wants a number of seconds")]
    public void A_run_step_longer_than_an_hour_of_game_time_is_refused(string step, string message)
    {
        using var host = RunCommand.CreateHost(GameTestRuntime.RepoResources, Path.Combine(_dir, "data"), 1);
        Assert.Contains(message, RunCommand.RunStep(host, ScriptStep.Parse(step)[0]));
        Assert.Equal(0, host.Runtime.Clock.FrameCount);
    }

    [Fact]
    public void A_board_action_longer_than_an_hour_is_skipped_with_its_reason()
    {
        var errors = new StringWriter();
        var actions = BoardActions.Parse("wait 1e30; draw; wait 2", errors);
        Assert.Equal(new[] { "draw", "wait" }, actions.Select(a => a.Kind));
        Assert.Contains("'wait 1e30' is skipped", errors.ToString());
        Assert.Contains("at most 3600", errors.ToString());
    }

    [Fact]
    public void A_level_of_non_finite_numbers_prints_as_json()
    {
        var output = new StringWriter();
        var file = Path.Combine(AppContext.BaseDirectory, "Board", "Levels", "non_finite.xml");
        Assert.Equal(0, BoardCommand.Execute(new Args(new[] { "--file", file, "--resources", GameTestRuntime.RepoResources }), output));
        using var d = JsonDocument.Parse(output.ToString());
        Assert.Equal(3, d.RootElement.GetProperty("cards").GetArrayLength());
    }

    [Fact]
    public void A_huge_image_name_is_cut_in_the_printout_and_in_the_log()
    {
        var name = new string('x', 200_000);
        var file = Path.Combine(_dir, "huge.xml");
        File.WriteAllText(file, $"<Level><Object image=\"{name}_hearts\" center_pos=\"540 900\" />"
            + $"<Object image=\"7_hearts\" center_pos=\"300 900\" /></Level>", System.Text.Encoding.UTF8);
        var output = new StringWriter();

        Assert.Equal(0, BoardCommand.Execute(new Args(new[] { "--file", file, "--resources", GameTestRuntime.RepoResources }), output));

        Assert.InRange(output.ToString().Length, 1, 30_000);
        using var d = JsonDocument.Parse(output.ToString());
        var id = d.RootElement.GetProperty("cards")[0].GetProperty("id").GetString()!;
        Assert.StartsWith("xxxx", id);
        Assert.EndsWith("(200007 characters)", id);
        Assert.All(d.RootElement.GetProperty("problems").EnumerateArray(),
            p => Assert.InRange(p.GetString()!.Length, 1, CommonFunctions.MaxAssertionTextLength + 200));
    }
}
