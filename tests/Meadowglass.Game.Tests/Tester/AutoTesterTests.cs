using Meadowglass.Engine;
using Meadowglass.Game.Tests.Core;

namespace Meadowglass.Game.Tests.Tester;

/// <summary>
/// The developer switch, its buttons on the level board, the pass-level cheat and the level
/// auto-tester playing real levels headless.
/// </summary>
public sealed class AutoTesterTests
{
    private static readonly string[] DeveloperButtonNames =
    {
        "cheats_button", "cheats_pass_level_button", "cheats_lose_level_button", "test_level_button",
        "test_level_super_speed_button", "cheats_load_level_button",
    };

    private static AppHost Host(bool developer, string? dataPath = null)
    {
        var host = new AppHost(dataPath);
        DeveloperSwitch.HostSwitchedOn = developer;
        return host;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_developer_buttons_exist_only_with_the_switch_on(bool developer)
    {
        using var host = Host(developer);
        var board = host.EnterLevel(1, 3);
        Assert.Equal(developer, Globals.gNeedCheatButtons);
        foreach (var name in DeveloperButtonNames)
            Assert.Equal(developer, SceneObject.FindByName(name) != null);
        Assert.Equal(developer, board.m_testLevelButton != null);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("<game_settings/>", false)]
    [InlineData("<game_settings><developer cheat_buttons=\"false\"/></game_settings>", false)]
    [InlineData("<game_settings><developer cheat_buttons=\"true\"/></game_settings>", true)]
    [InlineData("<game_settings><developer cheat_buttons=\"yes please\"/></game_settings>", false)]
    [InlineData("<game_settings><developer", false)]
    public void The_settings_file_switches_the_developer_build_on_only_when_it_says_true(string? xml, bool on)
    {
        using var rt = new GameTestRuntime();
        Assert.Equal(on, DeveloperSwitch.FromSettings(xml));
    }

    [Fact]
    public void The_shipped_settings_leave_the_developer_switch_off()
    {
        using var host = Host(false).Start();
        Assert.False(Globals.gNeedCheatButtons);
    }

    [Fact]
    public void The_options_press_brings_the_buttons_in_and_pass_level_wins_the_level_by_itself()
    {
        using var host = Host(true);
        var board = host.EnterLevel(1, 3);
        host.Until(() => board.m_cardsUnfoldfinished, 20f, "the deal");
        var pass = board.m_cheatsPassLevelButton!;
        var offX = pass.Position.X;
        Assert.True(offX < -Globals.gGameWidth / 2f, "the developer buttons start off screen");

        host.Host.Tap(board.m_optionsButton!);
        host.Seconds(1f);
        Assert.True(pass.Position.X > -Globals.gGameWidth / 2f, "the options press brings them in");
        // The options dialog opened with them; it is closed before the cheat is pressed.
        host.Host.PressBack();
        var backdrop = SceneObject.FindByName("DlgFadeImage")!.GetComponent<Meadowglass.Engine.UI.Image>()!;
        host.Until(() => host.App.m_dialogs.Count == 0 && backdrop.Color.A == 0f, 10f, "the options dialog and its backdrop gone");
        host.Host.Tap(pass);
        host.Until(() => board.m_gameplayFinsihed, 30f, "the level won by the pass cheat");
        Assert.Empty(board.m_cards);
        Assert.False(Globals.gGameBoardCheatsEnabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_tester_plays_a_level_to_its_end_each_run_and_writes_the_result(bool superSpeed)
    {
        var data = TestPaths.NewTempFolder("mg-tester");
        using var host = Host(true, data);
        var board = host.EnterLevel(1, 5);
        host.Until(() => board.m_cardsUnfoldfinished, 20f, "the deal");
        LevelTesterInfo.m_iterationsCount = 3;
        var results = new List<string>();
        var tester = Globals.gLevelTesterInfo;
        board.StartLevelTest(superSpeed);
        tester.SetLevelList(Array.Empty<(int, int)>());
        tester.m_onLevelResult = results.Add;
        // Game time: the tester's time scale makes an hour of it a few thousand frames.
        host.Until(() => !tester.m_active, 3600f, "the tester's three runs");
        var line = Assert.Single(results);
        var m = System.Text.RegularExpressions.Regex.Match(line, @"^Level - 1 5 lose - (\d+) win - (\d+) \d+\.\d stars - \d+\.\d$");
        Assert.True(m.Success, line);
        Assert.Equal(3, int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) + int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
        Assert.Equal(1f, Time.TimeScale);
        var file = File.ReadAllLines(Path.Combine(data, LevelTesterInfo.ResultFileName));
        Assert.Equal(line, file[^1]);
        Assert.Equal(1f, Globals.gGamePlaySpeedMult);
    }
}
