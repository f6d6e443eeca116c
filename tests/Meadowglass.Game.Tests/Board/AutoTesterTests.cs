/*
 * Checks the developer switch, the buttons it adds to the level board and the tester that plays
 * levels unattended. The board tests build an AppHost through Host, enter a level, wait for the
 * deal and then press buttons or start the tester, with TestOneLevel collecting its result lines.
 * TesterWalkTests needs no board: it calls StartNext over a folder of nearly empty level files.
 * Much of the state is static, in Globals, LevelTesterInfo and Time, so several tests also check
 * that cheats and speed are back to normal at the end.
 */
using Meadowglass.Engine;
using Meadowglass.Game.Tests.Core;

namespace Meadowglass.Game.Tests.Board;

/// <summary>
/// The developer switch, its buttons on the level board, the pass-level cheat and the level
/// auto-tester playing real levels headless.
/// </summary>
public sealed class AutoTesterTests
{
    /// <summary>
    /// Scene object names, looked up with FindByName; a button renamed on the board must be renamed
    /// here too, or the case with the switch on fails.
    /// </summary>
    private static readonly string[] DeveloperButtonNames =
    {
        "cheats_button", "cheats_pass_level_button", "cheats_lose_level_button", "test_level_button",
        "test_level_super_speed_button", "cheats_load_level_button",
    };

    /// <summary>
    /// The switch is set after the host is constructed but before a test starts it or enters a
    /// level, so the board is built with the wanted value.
    /// </summary>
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

    /// <summary>
    /// Surrounding spaces and letter case do not matter, so " True " counts as true. A missing
    /// file, element or attribute, a blank, other text or XML that breaks off gives false, without
    /// an exception.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("<game_settings/>", false)]
    [InlineData("<game_settings><developer cheat_buttons=\"false\"/></game_settings>", false)]
    [InlineData("<game_settings><developer cheat_buttons=\"true\"/></game_settings>", true)]
    [InlineData("<game_settings><developer cheat_buttons=\"yes please\"/></game_settings>", false)]
    [InlineData("<game_settings><developer", false)]
    [InlineData("<game_settings><developer/></game_settings>", false)]
    [InlineData("<game_settings><developer cheat_buttons=\"  \"/></game_settings>", false)]
    [InlineData("<game_settings><developer cheat_buttons=\" True \"/></game_settings>", true)]
    public void The_settings_file_switches_the_developer_build_on_only_when_it_says_true(string? xml, bool on)
    {
        using var rt = new GameTestRuntime();
        Assert.Equal(on, DeveloperSwitch.FromSettings(xml));
    }

    [Fact]
    public void The_shipped_settings_leave_the_developer_switch_off()
    {
        // The host's own flag is off, so it cannot be what decides the result here.
        using var host = Host(false).Start();
        Assert.False(Globals.gNeedCheatButtons);
    }

    /// <summary>A level of a developer build with the developer buttons brought in by the options press, and the options dialog closed.</summary>
    private static GameBoard WithButtonsIn(AppHost host, int level)
    {
        var board = host.EnterLevel(1, level);
        host.Until(() => board.m_cardsUnfoldfinished, 20f, "the deal");
        var pass = board.m_cheatsPassLevelButton!;
        // The origin is the middle of the screen, so minus half the width is its left edge: the
        // button waits beyond it and has crossed it a second after the press.
        Assert.True(pass.Position.X < -Globals.gGameWidth / 2f, "the developer buttons start off screen");
        host.Host.Tap(board.m_optionsButton!);
        host.Seconds(1f);
        Assert.True(pass.Position.X > -Globals.gGameWidth / 2f, "the options press brings them in");
        // The options dialog opened with them; it is closed before a developer button is pressed.
        host.Host.PressBack();
        var backdrop = SceneObject.FindByName("DlgFadeImage")!.GetComponent<Meadowglass.Engine.UI.Image>()!;
        // The dialog leaving the list is not enough; its backdrop has to finish fading as well
        // before the caller taps a button.
        host.Until(() => host.App.m_dialogs.Count == 0 && backdrop.Color.A == 0f, 10f, "the options dialog and its backdrop gone");
        return board;
    }

    [Fact]
    public void The_cheats_toggle_lets_every_card_match_and_lose_level_opens_the_out_of_moves_dialog()
    {
        using var host = Host(true);
        var board = WithButtonsIn(host, 3);
        host.Host.Tap(board.m_cheatsButton!);
        host.Seconds(0.5f);
        Assert.True(Globals.gGameBoardCheatsEnabled);
        Assert.Equal("cheats on", board.m_cheatsButton!.FindChild("text_label")!.GetComponent<Meadowglass.Engine.UI.Text>()!.Content);
        // 2 and 9 are not neighbours and the suits differ, so the match comes from the cheat.
        Assert.True(CommonFunctions.IsNearCardsNames("2", "9", "clubs", "hearts"));
        host.Host.Tap(board.m_cheatsButton!);
        host.Seconds(0.5f);
        Assert.False(Globals.gGameBoardCheatsEnabled);

        // The stock is counted before the press to show that losing this way opens the dialog
        // without using up the cards left.
        var stock = board.m_deck!.GetCardsInDeckLeftCount();
        host.Host.Tap(board.m_cheatsLoseLevelButton!);
        host.Until(() => host.App.GetDialog(DialogTypes.BUY_CARDS_DIALOG) != null, 5f, "the out-of-moves dialog");
        Assert.Equal(stock, board.m_deck!.GetCardsInDeckLeftCount());
    }

    [Fact]
    public void The_options_press_brings_the_buttons_in_and_pass_level_wins_the_level_by_itself()
    {
        using var host = Host(true);
        var board = WithButtonsIn(host, 3);
        var pass = board.m_cheatsPassLevelButton!;
        host.Host.Tap(pass);
        host.Until(() => board.m_gameplayFinsihed, 30f, "the level won by the pass cheat");
        // Winning by the cheat clears the board, and the cheats flag must not stay on afterwards.
        Assert.Empty(board.m_cards);
        Assert.False(Globals.gGameBoardCheatsEnabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_tester_plays_a_level_to_its_end_each_run_and_writes_the_result(bool superSpeed)
    {
        // The tester writes its result file into the host's data folder, so this test takes a
        // fresh one and reads the file from there.
        var data = TestPaths.NewTempFolder("mg-tester");
        using var host = Host(true, data);
        var line = Assert.Single(TestOneLevel(host, 1, 5, 3, superSpeed));
        var m = System.Text.RegularExpressions.Regex.Match(line, @"^Level - 1 5 lose - (\d+) win - (\d+) \d+\.\d stars - \d+\.\d$");
        Assert.True(m.Success, line);
        // Wins and losses depend on the play, so just their sum is fixed: 2 lost and 1 won is as
        // good as 0 and 3, as long as all 3 runs are counted.
        Assert.Equal(3, int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) + int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
        Assert.Equal(1f, Time.TimeScale);
        var file = File.ReadAllLines(Path.Combine(data, LevelTesterInfo.ResultFileName));
        // The line handed to the callback is also the last one in the file.
        Assert.Equal(line, file[^1]);
        Assert.Equal(1f, Globals.gGamePlaySpeedMult);
    }

    // A card freed after the drop (its cover's removal still under way then) is opened by the second look 2 s later.
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Under_the_tester_the_board_looks_for_uncovered_cards_again_two_seconds_after_dropping_obstacles(bool tester, bool opened)
    {
        using var f = new BoardFixture();
        f.AddDeck("2_clubs", "3_spades");
        var done = f.AddLocker("stone_card", 400, 400);
        done.m_shouldBeDeleted = true;
        Globals.gLevelTesterInfo.m_active = tester;
        f.Board.UpdateLockers();
        // The card is added closed after UpdateLockers has returned, so the look made during that
        // call cannot have found it. The 2.5 s that follow reach past the second look at 2 s,
        // which happens with the tester active and not without it.
        var freed = f.AddCard("9_hearts", -300, 300, open: false);
        f.StepSeconds(2.5f);
        // Lowered before the assertion, so that a failed check does not leave the shared tester
        // active for later tests.
        Globals.gLevelTesterInfo.m_active = false;
        Assert.Equal(opened, freed.m_opened);
    }

    // Level 11:9 has two rows of leaves for each broom, so every broom would wait for a pick the tester never makes;
    // on 10:20 lava stays on uncovered cards once the one scarab has gone, and only the stock is left to play.
    [Theory]
    [InlineData(11, 9)]
    [InlineData(10, 20)]
    public void The_tester_plays_a_level_whose_moves_need_no_pick_to_its_end(int location, int level)
    {
        using var host = Host(true, TestPaths.NewTempFolder("mg-tester"));
        // Either outcome will do for both runs; what matters is that the level reaches a result
        // line instead of running into the time limit.
        Assert.Matches($@"^Level - {location} {level} lose - \d+ win - \d+ ", Assert.Single(TestOneLevel(host, location, level, 2, true)));
    }

    /// <summary>The tester's runs of one level, from its deal to its result lines.</summary>
    private static List<string> TestOneLevel(AppHost host, int location, int level, int runs, bool superSpeed)
    {
        var board = host.EnterLevel(location, level);
        host.Until(() => board.m_cardsUnfoldfinished, 20f, "the deal");
        LevelTesterInfo.m_iterationsCount = runs;
        var results = new List<string>();
        var tester = Globals.gLevelTesterInfo;
        board.StartLevelTest(superSpeed);
        // The empty list gives the tester no further level, so it turns inactive after its runs of
        // this one and the wait below can end.
        tester.SetLevelList(Array.Empty<(int, int)>());
        tester.m_onLevelResult = results.Add;
        // Two minutes of frames; the tester runs its clock a hundred times faster.
        host.Until(() => !tester.m_active, 120f, "the tester's runs");
        return results;
    }

    [Fact]
    public void Started_on_the_first_level_the_tester_walks_the_levels_once_each_with_cheats_and_records_no_result()
    {
        using var host = Host(true);
        var board = host.EnterLevel(1, 1);
        host.Until(() => board.m_cardsUnfoldfinished, 20f, "the deal");
        var results = new List<string>();
        var tester = Globals.gLevelTesterInfo;
        board.StartLevelTest(true);
        // Started on level 1 of location 1, the tester takes a single run per level and switches
        // the cheats on, unlike a start on another level, which keeps the count set before it.
        Assert.Equal(1, LevelTesterInfo.m_iterationsCount);
        Assert.True(Globals.gGameBoardCheatsEnabled);
        // The list holds what comes after the level being played, so one entry gives two results:
        // level 1, already on the board, and then level 2.
        tester.SetLevelList(new[] { (1, 2) });
        tester.m_onLevelResult = results.Add;
        host.Until(() => !tester.m_active, 120f, "the walk over levels 1 and 2");
        Assert.Equal(2, results.Count);
        Assert.StartsWith("Level - 1 1 lose - 0 win - 1 ", results[0]);
        Assert.StartsWith("Level - 1 2 lose - 0 win - 1 ", results[1]);
        // The tester counts the win before the last card: no level ends, nothing goes into the profile.
        var user = host.App.m_user;
        // A result of zero or less means that the profile holds none for the level.
        Assert.True(user.GetLevelResult(1, 1) <= 0 && user.GetLevelResult(1, 2) <= 0);
        Assert.False(Globals.gGameBoardCheatsEnabled);
        Assert.Equal(1f, Time.TimeScale);
    }
}

/// <summary>Where the tester goes after a level: the next level that has a file, over the locations, then nowhere.</summary>
public sealed class TesterWalkTests
{
    [Fact]
    public void The_tester_walks_on_to_the_next_level_that_has_a_file_and_stops_after_the_last()
    {
        var root = TestPaths.NewTempFolder("mg-tester-walk");
        try
        {
            // The gaps are deliberate: level 2 of location 1 and the whole of location 2 have no
            // file, and location 3 has a chest level besides its numbered one.
            foreach (var file in new[] { "loc_1/level_1.xml", "loc_1/level_3.xml", "loc_3/level_2.xml", "loc_3/level_chest_1.xml", $"loc_{Globals.gMapBacksCount}/level_1.xml" })
            {
                var path = Path.Combine(root, "data", "game_boards", file);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllText(path, "<Level></Level>");
            }
            using var rt = new GameTestRuntime(resourceRoot: root);
            var tester = Globals.gLevelTesterInfo;
            (Globals.gMapBackdId, Globals.gGameBoardId) = (1, 1);
            var walk = new List<(int, int)>();
            while (tester.StartNext()) walk.Add((Globals.gMapBackdId, Globals.gGameBoardId));
            // From (1, 1) the walk skips the missing level 2 to (1, 3), passes over location 2 to
            // (3, 2), then takes the chest level, numbered one past the location's ordinary
            // levels, and ends in the last location. The starting level itself is not visited
            // again.
            Assert.Equal(new[] { (1, 3), (3, 2), (3, CommonFunctions.GetLevelsInLocationCount(3) + 1), (Globals.gMapBacksCount, 1) }, walk);
            Assert.False(tester.m_active);
            Assert.True(rt.LogContains("All levels was tested"));
        }
        finally
        {
            // Runs on failure too, and after the runtime has been disposed, since that is declared
            // inside the try block.
            TestPaths.DeleteFolder(root);
        }
    }
}
