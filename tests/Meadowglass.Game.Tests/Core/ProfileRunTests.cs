using System.Text.Json;
using Meadowglass.Engine;
using Meadowglass.Engine.Hosting;
using Meadowglass.Tools;
using Meadowglass.Tools.Run;

namespace Meadowglass.Game.Tests.Core;

public sealed class ProfileRunTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "mg-game-tests", "run-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        TestPaths.DeleteFolder(_data);
    }

    private HeadlessHost NewHost() => RunCommand.CreateHost(GameTestRuntime.RepoResources, _data, 1);

    private static void Run(HeadlessHost host, string steps)
    {
        foreach (var step in ScriptStep.Parse(steps)) Assert.Null(RunCommand.RunStep(host, step));
    }

    private static JsonElement ProfileState(HeadlessHost host)
    {
        var text = new StringWriter();
        RunCommand.WriteState(host, text);
        return JsonDocument.Parse(text.ToString()).RootElement.GetProperty("profile");
    }

    [Fact]
    public void Steps_before_the_game_runs_are_saved_for_the_next_start()
    {
        using (var host = NewHost())
        {
            Run(host, "flag lr_1_1 3; coins 1005; flag crown 2; flag crown \"\"");
            var state = ProfileState(host);
            Assert.Equal(1005, state.GetProperty("coins").GetInt32());
            Assert.Equal(5, state.GetProperty("hearts").GetInt32());
            Assert.Equal(900, state.GetProperty("timeToHeart").GetDouble());
            Assert.Equal("3", state.GetProperty("flags").GetProperty("lr_1_1").GetString());
            Assert.False(state.GetProperty("flags").TryGetProperty("crown", out _));
        }

        using var rt = new GameTestRuntime(_data);
        rt.User.Load();
        Assert.Equal(1005, rt.User.m_coins);
        Assert.Equal(1, CommonFunctions.GetMaxAvailableLevelOnBack(1));
        Assert.Equal(3, rt.User.GetLevelResult(1, 1));
    }

    [Fact]
    public void Steps_change_the_live_profile_when_the_game_runs()
    {
        using var host = NewHost();
        host.Runtime.MakeCurrent();
        var app = new SceneObject("GameApp").AddComponent<GameApp>();
        Globals.gGameApp = app;
        app.m_user.Load();

        Run(host, "coins 20; flag was_rate yes");

        Assert.Equal(20, app.m_user.m_coins);
        Assert.Equal("yes", app.m_user.GetFlag("was_rate"));
        Assert.True(app.m_user.m_needSave);
    }

    [Theory]
    [InlineData("coins -5")]
    [InlineData("coins many")]
    [InlineData("coins")]
    [InlineData("flag lr_1_1")]
    public void Malformed_profile_steps_are_refused(string step)
    {
        using var host = NewHost();
        Assert.NotNull(RunCommand.RunStep(host, ScriptStep.Parse(step)[0]));
    }
}
