/*
 * Runs the run command on the sample scene of the engine's tests, with a data folder of its own
 * for each test. A good script must end with exit code 0 and a JSON state on the output. A bad
 * step must give code 2, an empty output and a message on the console's error stream. Script
 * parsing is also checked alone, without a scene.
 */
using System.Text.Json;
using Meadowglass.Tools;
using Meadowglass.Tools.Run;

namespace Meadowglass.Game.Tests.Tools;

public class RunCommandTests : IDisposable
{
    /// <summary>
    /// Left uncreated on purpose for the test of a good script, which checks that the command makes
    /// it.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "mg-run-" + Guid.NewGuid().ToString("N"));

    private static string SampleResources =>
        Path.GetFullPath(Path.Combine(GameTestRuntime.RepoResources, "..", "tests", "Meadowglass.Engine.Tests", "SampleResources"));

    public void Dispose()
    {
        // The parsing test never creates the folder, and deleting a missing one would throw.
        if (Directory.Exists(_data)) Directory.Delete(_data, true);
    }

    private (int Code, string Output) Run(params string[] extra)
    {
        var args = new List<string> { "--resources", SampleResources, "--scene", "sample", "--data", _data };
        args.AddRange(extra);
        var output = new StringWriter();
        var code = RunCommand.Execute(new Args(args), output);
        return (code, output.ToString());
    }

    [Fact]
    public void A_script_runs_and_the_state_lists_the_scene_tree_and_draw_list()
    {
        var (code, output) = Run("--steps", "wait 0.5; frames 3; tap 540 960; key back; focus false; focus true; seed 7");
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(output);
        var root = doc.RootElement;
        Assert.Equal("sample", root.GetProperty("scene").GetString());
        // Half a second counts as 30 frames, at 60 a second, and the frames step adds 3. The check
        // is a lower bound, so the other steps may advance frames too.
        Assert.True(root.GetProperty("frame").GetInt32() >= 30 + 3);
        Assert.Contains(root.GetProperty("tree").EnumerateArray(), o => o.GetProperty("name").GetString() == "Board");
        var draw = root.GetProperty("drawList").EnumerateArray().ToList();
        Assert.NotEmpty(draw);
        Assert.Contains(draw, d => d.GetProperty("kind").GetString() == "sprite");
        Assert.True(Directory.Exists(_data), "the data folder is created when missing");
    }

    [Theory]
    [InlineData("jump 3", "unknown step")]
    [InlineData("wait soon", "seconds")]
    [InlineData("tap 540", "X and Y")]
    [InlineData("tap 5000 10", "outside")]
    [InlineData("key home", "back")]
    [InlineData("coins many", "whole number")]
    public void A_bad_step_stops_the_run_with_its_line(string steps, string message)
    {
        var error = new StringWriter();
        var old = Console.Error;
        // The error stream belongs to the whole process, so it is put back in the finally block
        // even when an assertion fails.
        Console.SetError(error);
        try
        {
            // The valid first step puts the bad one second, so the message must say step 2.
            // Nothing is printed even though the first step was fine.
            var (code, output) = Run("--steps", "frames 1\n" + steps);
            Assert.Equal(2, code);
            Assert.Equal("", output);
        }
        finally { Console.SetError(old); }
        Assert.Contains("step 2", error.ToString());
        Assert.Contains(message, error.ToString());
    }

    [Fact]
    public void Script_files_allow_comments_and_quoted_words()
    {
        var steps = ScriptStep.Parse("# warm up\nwait 0.1 # a little\nscene \"my scene\"; frames 2\n");
        Assert.Equal(new[] { "wait", "scene", "frames" }, steps.Select(s => s.Verb));
        Assert.Equal("my scene", steps[1].Args[0]);
        Assert.Equal(3, steps[1].Line);
    }
}
