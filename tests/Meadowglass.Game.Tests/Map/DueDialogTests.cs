/*
 * Checks which dialogs the map opens by itself, in what order and on which occasion. Most tests
 * save a profile through LevelFlowHost.OnMap, let the map settle with Chain, then make something
 * due and either set m_needTryOpenOtherNeededDialogOnStart or call RegainFocus; the first starts a
 * whole chain, the second opens a single dialog. MapHost serves the tests that arrive from a won
 * level with stars still to fly. What is due comes partly from user flags and partly from static
 * Globals, so the moment a value is set, before or after arrival, is part of each test.
 */
using Meadowglass.Game.Tests.Core;
using Meadowglass.Game.Tests.Dialogs;

namespace Meadowglass.Game.Tests.Map;

/// <summary>
/// The dialogs due on the map open one at a time, in their fixed order, each at most once per
/// visit: on the first arrival, after a won level's stars reach the chest, and when focus returns.
/// </summary>
public sealed class DueDialogTests
{
    /// <summary>
    /// Closes every dialog the map opens, one after another, and names them in order; fails when two
    /// are open at once. Ends when nothing more opens for a few seconds.
    /// </summary>
    internal static List<DialogTypes> Chain(AppHost app)
    {
        // Holds the types in the order they opened. An empty result means that three seconds
        // passed with no dialog open, so a call also serves to let the map come to rest.
        var seen = new List<DialogTypes>();
        while (app.Host.StepUntil(() => app.App.m_dialogs.Any(d => !d.IsOnClose), 3f))
        {
            // Dialogs already closing are left out, since one may still be in the list while it
            // leaves.
            var open = app.App.m_dialogs.Where(d => !d.IsOnClose).ToList();
            Assert.True(open.Count == 1, "open at once: " + string.Join(",", open.Select(d => d.Type)));
            var dialog = open[0];
            seen.Add(dialog.Type);
            // A dialog that stays due after closing would reopen forever; the twentieth one fails
            // the test and names the whole sequence.
            Assert.True(seen.Count < 20, "the chain does not end: " + string.Join(",", seen));
            // The dialog is closed only once its opening has finished, as a player would find it.
            app.Until(() => !dialog.m_inShowProccess, 4f, $"{dialog.Type} shown");
            dialog.Close(1f, 0f);
            // Waits until the dialog has left the list, not merely begun to close, so the next
            // round cannot mistake it for a new one.
            app.Until(() => !app.App.m_dialogs.Contains(dialog), 6f, $"{dialog.Type} removed");
        }
        return seen;
    }

    /// <summary>
    /// One way of arriving on the map: Profile prepares the user beforehand, Expected lists the
    /// dialogs in order, and After, when given, checks the user once the chain has ended.
    /// </summary>
    public sealed record Arrival(string Name, Action<User> Profile, DialogTypes[] Expected, Action<User>? After = null) : INamedRow;

    /// <summary>
    /// The theory receives names alone, because rows hold delegates, which xUnit cannot serialize.
    /// The test finds its row again by name, so names have to differ.
    /// </summary>
    public static TheoryData<string> FreshArrivalNames => NamedRows.Names(FreshArrivals);

    public static TheoryData<Arrival> FreshArrivals => new()
    {
        new Arrival("full chest, gift and free spin", u =>
        {
            // Three things are due at once here, so the row checks their order as well as their
            // opening.
            u.SetFlag("chest_stars", "20");
            u.SetFlag("need_gift", "coins 5");
            u.m_timeToFreeSpin = 0f;
        }, new[] { DialogTypes.CHEST_DIALOG, DialogTypes.GIFT_DIALOG, DialogTypes.ROULETTE_DIALOG }),
        new Arrival("what's new after level 15, then share", u =>
        {
            // The notice needs a stored version behind 503 and a result above 0 on level 15;
            // share_wins at 20 makes the share prompt due, and showing it sets the count back to
            // 0.
            for (var l = 1; l <= 15; l++) u.SetFlag($"lr_1_{l}", "3");
            u.SetFlag("update_str", "502");
            u.SetFlag("share_wins", "20");
        }, new[] { DialogTypes.UPDATE_INFO_DIALOG, DialogTypes.SHARE_GAME_DIALOG },
            u => Assert.Equal("0", u.GetFlag("share_wins"))),
        // Not far enough for the notice: its version is stored without showing it.
        new Arrival("what's new before level 15", u => u.SetFlag("update_str", "502"), Array.Empty<DialogTypes>(),
            u => Assert.Equal("503", u.GetFlag("update_str"))),
        // Level 15 won without a star holds no result above 0.
        new Arrival("what's new after level 15 won without a star", u =>
        {
            // Differs from the row that shows the notice in level 15, whose result is 0. The
            // version is still brought up to 503, so the notice will not come later either.
            for (var l = 1; l <= 14; l++) u.SetFlag($"lr_1_{l}", "3");
            u.SetFlag("lr_1_15", "0");
            u.SetFlag("update_str", "502");
        }, Array.Empty<DialogTypes>(), u => Assert.Equal("503", u.GetFlag("update_str"))),
        // The third achievement makes its chest due, and the chain opens it right after.
        new Arrival("third achievement then its chest", u => u.SetFlag("achievement", "3_3"),
            new[] { DialogTypes.ACHIEVEMENT_DIALOG, DialogTypes.CHEST_DIALOG },
            u => Assert.Equal(("", ""), (u.GetFlag("achievement"), u.GetFlag("ach_chest")))),
        // Every start of the application counts one more: the value saved here is one below the one read.
        new Arrival("promotion after 10 starts, nothing clicked", u => u.SetFlag("after_more_games", "9"),
            new[] { DialogTypes.ONE_MORE_GAMES_DIALOG }),
        new Arrival("promotion after 14 starts, one game clicked", u =>
        {
            // Read as 14 after the start. With one game clicked that is not a count at which the
            // promotion opens, though 10 is with none clicked.
            u.SetFlag("after_more_games", "13");
            u.SetFlag("more_games_click_quillon", "yes");
        }, Array.Empty<DialogTypes>()),
        new Arrival("promotion after 20 starts, two games clicked", u =>
        {
            // The saved 19 is read as 20, which opens the promotion even with two games clicked.
            u.SetFlag("after_more_games", "19");
            u.SetFlag("more_games_click_tessmoor", "yes");
            u.SetFlag("more_games_click_orvella", "yes");
        }, new[] { DialogTypes.ONE_MORE_GAMES_DIALOG }),
        new Arrival("promotion after 19 starts, two games clicked", u =>
        {
            // The neighbour of the row above: 18 is read as 19, one short, and nothing opens.
            u.SetFlag("after_more_games", "18");
            u.SetFlag("more_games_click_tessmoor", "yes");
            u.SetFlag("more_games_click_orvella", "yes");
        }, Array.Empty<DialogTypes>()),
        new Arrival("complete task", u =>
        {
            // A result on this level brings the task to the map; without it the task set below
            // would have no place there.
            u.SetFlag("lr_2_10", "3");
            Live("csh_1_50_50_5_100");
        }, new[] { DialogTypes.TASK_DIALOG }),
        new Arrival("expired task", u =>
        {
            u.SetFlag("lr_2_10", "3");
            Live("cs_2_3_15_10_0");
        }, new[] { DialogTypes.TASK_DIALOG }),
    };

    // The live task is what the profile saves.
    private static void Live(string saved)
    {
        // Must run while the profile is being prepared, before it is saved. The assertion makes a
        // malformed string fail here instead of showing up later as a missing dialog.
        Globals.gActiveTask = new GameTask();
        Assert.True(Globals.gActiveTask.LoadFromSerializedString(saved));
    }

    [Theory, MemberData(nameof(FreshArrivalNames))]
    public void A_fresh_map_opens_what_is_due_one_at_a_time_in_order(string name)
    {
        var arrival = NamedRows.Find(FreshArrivals, name);
        using var h = LevelFlowHost.OnMap(u =>
        {
            // A quiet starting point: version 503 is current and no starts are counted, so neither
            // the notice nor the promotion is due. It comes before the row's own setup, which may
            // overwrite both.
            u.SetFlag("update_str", "503");
            u.SetFlag("after_more_games", "0");
            arrival.Profile(u);
        });
        // Comparing the whole list also fails on a dialog that opens without being expected.
        Assert.Equal(arrival.Expected, Chain(h.App));
        arrival.After?.Invoke(h.User);
    }

    [Fact]
    public void An_adventure_whose_time_ran_out_is_announced_on_arrival_and_the_chain_goes_on_once_the_notice_is_gone()
    {
        using var h = LevelFlowHost.OnMap(u =>
        {
            u.SetFlag("update_str", "503");
            u.SetFlag("after_more_games", "0");
            u.SetFlag("share_wins", "20");
            // No time left makes the adventure expired at the moment of arrival.
            AdventureUnderWay(u, 0f);
        });
        // The notice is looked at before Chain runs, because Chain closes it and returns only its
        // type.
        h.App.Until(() => h.Game.GetDialog(DialogTypes.INFO_DIALOG) != null, 3f, "the time-out notice");
        var notice = h.Game.GetDialog(DialogTypes.INFO_DIALOG)!;
        Assert.Contains(h.Game.GetGameText(InfoDialog.AdventureTimeOverTextId),
            notice.Owner.GetComponentsInChildren<Meadowglass.Engine.UI.Text>(true).Select(t => t.Content));
        // The notice is still open here, so it comes first; the share prompt follows only after it
        // has gone.
        Assert.Equal(new[] { DialogTypes.INFO_DIALOG, DialogTypes.SHARE_GAME_DIALOG }, Chain(h.App));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_shop_ad_tutorial_is_due_with_an_ad_ready_only_while_tutorials_are_on(bool tutorialsOff, bool due)
    {
        using var h = LevelFlowHost.OnMap(u =>
        {
            u.SetFlag("update_str", "503");
            u.SetFlag("lr_2_7", "1");
        });
        var map = Assert.IsType<MapBoard>(h.App.Board);
        // The ad marker has to be on the button first, so that the result below depends on the
        // tutorials switch alone.
        Assert.True(map.IsAdAvailableMarkerShouldShownOnStoreButton());
        Globals.gTutorialsOff = tutorialsOff;
        Assert.Equal(due, map.IsNeedStoreAdRewardTutorial());
    }

    [Theory]
    // A level that brings the map's button or marker, and the tutorial then due with its seen flag.
    [InlineData("lr_2_7", "was_store_ad_tutor")]
    [InlineData("lr_2_10", "was_task_tutor")]
    public void A_due_map_tutorial_opens_as_itself_and_is_seen_from_then_on(string level, string seen)
    {
        using var h = LevelFlowHost.OnMap(u =>
        {
            u.SetFlag("update_str", "503");
            u.SetFlag(level, "1");
            // Puts the free spin far off, so that the roulette does not open in between.
            u.m_timeToFreeSpin = 100000f;
        });
        var map = Assert.IsType<MapBoard>(h.App.Board);
        // Tutorials are still off during arrival, so nothing opens and the first chain ends.
        Assert.Empty(Chain(h.App));
        Globals.gTutorialsOff = false;
        // Starts the chain again on the same visit, this time with tutorials on.
        map.m_needTryOpenOtherNeededDialogOnStart = true;
        Assert.Equal(new[] { DialogTypes.TUTORIAL_DIALOG }, Chain(h.App));
        Assert.Equal("yes", h.User.GetFlag(seen));
    }

    [Fact]
    public void Once_the_chain_finds_nothing_more_it_rests_and_a_dialog_due_later_waits_for_the_next_focus()
    {
        using var h = LevelFlowHost.OnMap(u =>
        {
            u.SetFlag("update_str", "503");
            u.SetFlag("chest_stars", "20");
            u.m_timeToFreeSpin = 100000f;
        });
        var map = Assert.IsType<MapBoard>(h.App.Board);
        Assert.Equal(new[] { DialogTypes.CHEST_DIALOG }, Chain(h.App));
        Assert.True(map.IsAtRest);
        // Made due after the chain has come to rest. Two seconds pass without a dialog, which
        // shows that the map does not keep looking; the focus does it.
        Globals.gNeedRateDialog = true;
        h.App.Seconds(2f);
        Assert.Empty(h.Game.m_dialogs);
        RegainFocus(h);
        Assert.Equal(new[] { DialogTypes.RAIT_DIALOG }, Chain(h.App));
    }

    [Fact]
    public void Focus_while_the_last_dialog_is_still_closing_opens_nothing()
    {
        using var h = LevelFlowHost.OnMap(u => u.SetFlag("update_str", "503"));
        Assert.Empty(Chain(h.App));
        h.User.SetFlag("need_gift", "coins 5");
        RegainFocus(h);
        var gift = Assert.IsAssignableFrom<Dialog>(h.Game.GetDialog(DialogTypes.GIFT_DIALOG));
        h.App.Until(() => !gift.m_inShowProccess, 4f, "the gift shown");
        gift.Close(1f, 0f);
        // One frame is enough for the dialog to be closing but not yet gone, which is the state
        // this test is about.
        h.App.Frames(1);
        Assert.True(gift.IsOnClose);
        h.User.m_timeToFreeSpin = 0f;
        RegainFocus(h);
        // The gift is still in the list after the focus frames, so the focus did arrive during the
        // closing.
        Assert.Contains(gift, h.Game.m_dialogs);
        h.App.Until(() => !h.Game.m_dialogs.Contains(gift), 6f, "the gift removed");
        // The free spin is ready, yet the ignored focus is not made up for once the gift has gone.
        Assert.Empty(Chain(h.App));
    }

    [Fact]
    public void The_chain_runs_on_after_the_share_prompt_so_a_dialog_due_meanwhile_opens_once_it_is_gone()
    {
        using var h = LevelFlowHost.OnMap(u =>
        {
            u.SetFlag("update_str", "503");
            u.SetFlag("after_more_games", "0");
            u.SetFlag("share_wins", "20");
        });
        h.App.Until(() => h.Game.GetDialog(DialogTypes.SHARE_GAME_DIALOG) != null, 3f, "the share prompt");
        // The gift stands before the share prompt in the fixed order, so opening it afterwards
        // shows that the chain looks from the beginning again after each dialog.
        h.User.SetFlag("need_gift", "coins 5");
        Assert.Equal(new[] { DialogTypes.SHARE_GAME_DIALOG, DialogTypes.GIFT_DIALOG }, Chain(h.App));
    }

    [Fact]
    public void A_map_tutorial_that_cannot_open_is_passed_over_for_the_next_due_dialog()
    {
        using var h = LevelFlowHost.OnMap(u =>
        {
            u.SetFlag("update_str", "503");
            // With 10000 left the adventure is running, so no time-out notice opens, and the seen
            // flag keeps its tutorial from being due on arrival.
            AdventureUnderWay(u, 10000f);
            u.SetFlag("was_adv_tutor", "yes");
        });
        var map = Assert.IsType<MapBoard>(h.App.Board);
        Assert.Empty(Chain(h.App));
        // Tutorials switched off: the adventure tutorial is due but does not open.
        h.User.SetFlag("was_adv_tutor", "");
        Assert.True(map.IsNeedAdventureTutorial());
        h.User.SetFlag("share_wins", "20");
        // Both the tutorial and the share prompt are due now; a tutorial that fails to open must
        // not use up the single dialog a focus allows.
        RegainFocus(h);
        Assert.Equal(new[] { DialogTypes.SHARE_GAME_DIALOG }, Chain(h.App));
    }

    [Fact]
    public void A_full_star_chest_opened_on_arrival_turns_its_button_back_to_the_resting_look()
    {
        using var h = LevelFlowHost.OnMap(u =>
        {
            u.SetFlag("update_str", "503");
            u.SetFlag("after_more_games", "0");
            u.SetFlag("chest_stars", "20");
        });
        var map = Assert.IsType<MapBoard>(h.App.Board);
        h.App.Until(() => h.Game.GetDialog(DialogTypes.CHEST_DIALOG) != null, 3f, "the star chest");
        // Gives the button's animation time to return while the chest dialog is open.
        h.App.Seconds(1f);
        Assert.Equal("stay", map.m_chestIconAnimator!.CurrentStateName);
    }

    [Theory]
    // The location asked about, the adventure levels won (its pairs, then its dragon level), whether its chest is owed.
    [InlineData(1000, 7, true)]
    [InlineData(1000, 6, false)]
    [InlineData(1000, 0, false)]
    [InlineData(1, 7, false)]
    public void The_adventure_chest_is_owed_on_the_adventures_map_once_its_dragon_level_is_won(int location, int won, bool owed)
    {
        using var h = LevelFlowHost.OnMap(u => u.SetFlag("update_str", "503"));
        var map = Assert.IsType<MapBoard>(h.App.Board);
        // Six borrowed levels, so the dragon level is number 7. That is why seven wins owe the
        // chest and six do not.
        var n = CommonFunctions.GetLevelsInAdventureCount();
        Assert.Equal(6, n);
        for (var l = 1; l <= won; l++) h.User.SetFlag($"lr_1000_{l}", "3");
        Assert.Equal(owed, map.IsAdventureChestOnLocationShouldBeOpened(location));
        // A dragon level played without a win owes nothing.
        h.User.SetFlag($"lr_1000_{n + 1}", "0");
        Assert.False(map.IsAdventureChestOnLocationShouldBeOpened(location));
    }

    [Fact]
    public void Everything_due_at_once_opens_in_the_fixed_order()
    {
        using var h = LevelFlowHost.OnMap(u =>
        {
            u.SetFlag("update_str", "503");
            u.SetFlag("after_more_games", "0");
            // Brings a task to the map, which the test completes further down.
            u.SetFlag("lr_2_10", "3");
            u.m_timeToFreeSpin = 100000f;
        });
        var map = Assert.IsType<MapBoard>(h.App.Board);
        // The arrival is played out first, so that all that follows is set on a resting map.
        Assert.Empty(Chain(h.App));
        var task = Assert.IsType<GameTask>(Globals.gActiveTask);

        var u = h.User;
        u.SetFlag("share_wins", "20");
        // Having as much as is needed makes the task complete, and its dialog due.
        task.m_have = task.m_need;
        // A star flight in this visit keeps the frame step from opening the offer's shop itself.
        map.m_wasFlyStarsFromLevelIconToChest = true;
        Globals.gActiveOffer = new OfferInfo { m_sku = CommonFunctions.StarterSku, m_workTimeLeft = 100f, m_needShowOfferDialog = true };
        // Set after the application has started, so nothing is added to it: this is the 10 that
        // opens the promotion with no game clicked.
        u.SetFlag("after_more_games", "10");
        Globals.gTutorialsOff = false;
        u.m_timeToFreeSpin = 0f;
        // The achievement and its chest are due separately here, so the chest comes before the
        // achievement dialog, unlike in the row where the achievement itself brings the chest.
        u.SetFlag("achievement", "1_1");
        u.SetFlag("ach_chest", "yes");
        u.SetFlag("need_gift", "coins 5");
        u.SetFlag("lr_1_15", "3");
        u.SetFlag("update_str", "502");
        Globals.gNeedRateDialog = true;
        u.SetFlag("chest_stars", "20");
        // Set last, and no frame runs between these lines, so the chain finds all of it due from
        // its first look.
        map.m_needTryOpenOtherNeededDialogOnStart = true;

        // CHEST_DIALOG stands twice: the first is the full star chest, and the one after the gift
        // is the achievement's.
        Assert.Equal(new[]
        {
            DialogTypes.CHEST_DIALOG, DialogTypes.RAIT_DIALOG, DialogTypes.UPDATE_INFO_DIALOG, DialogTypes.GIFT_DIALOG,
            DialogTypes.CHEST_DIALOG, DialogTypes.ACHIEVEMENT_DIALOG, DialogTypes.ROULETTE_DIALOG, DialogTypes.TUTORIAL_DIALOG,
            DialogTypes.ONE_MORE_GAMES_DIALOG, DialogTypes.STORE_DIALOG, DialogTypes.TASK_DIALOG, DialogTypes.SHARE_GAME_DIALOG,
        }, Chain(h.App));
        // Confirms that the tutorial shown was the task's, and that opening the chest and the
        // rating dialog used up what made them due.
        Assert.Equal(("yes", "", false), (u.GetFlag("was_task_tutor"), u.GetFlag("ach_chest"), Globals.gNeedRateDialog));
    }

    [Fact]
    public void The_vesk_build_never_asks_for_a_rating_nor_shows_the_promotion()
    {
        using var h = LevelFlowHost.OnMap(u => u.SetFlag("update_str", "503"));
        var map = Assert.IsType<MapBoard>(h.App.Board);
        Assert.Empty(Chain(h.App));
        // Switched on only now, with both the rating and the promotion made due next, so the build
        // flag is the one thing that can hold them back.
        Globals.gVeskBuild = true;
        Globals.gNeedRateDialog = true;
        h.User.SetFlag("after_more_games", "30");
        map.m_needTryOpenOtherNeededDialogOnStart = true;
        Assert.Empty(Chain(h.App));
        // The counterpart: with the flag off and the rest left as it is, both dialogs open, which
        // proves that they had been due.
        Globals.gVeskBuild = false;
        map.m_needTryOpenOtherNeededDialogOnStart = true;
        Assert.Equal(new[] { DialogTypes.RAIT_DIALOG, DialogTypes.ONE_MORE_GAMES_DIALOG }, Chain(h.App));
    }

    [Fact]
    public void Focus_opens_one_due_dialog_and_a_kind_already_shown_in_this_visit_stays_away()
    {
        using var h = LevelFlowHost.OnMap(u => u.SetFlag("update_str", "503"));
        Assert.Empty(Chain(h.App));

        // The gift and the free spin are due together, so a chain would show both.
        h.User.SetFlag("need_gift", "coins 5");
        h.User.m_timeToFreeSpin = 0f;
        RegainFocus(h);
        // The focus call does not start a chain: the gift alone.
        Assert.Equal(new[] { DialogTypes.GIFT_DIALOG }, Chain(h.App));

        // The gift has been shown, and the second focus moves on to the roulette.
        RegainFocus(h);
        Assert.Equal(new[] { DialogTypes.ROULETTE_DIALOG }, Chain(h.App));
        // Dismissed without a spin: the free spin is still ready, but not again in this visit.
        Assert.True(h.User.m_timeToFreeSpin <= 0f);
        RegainFocus(h);
        Assert.Empty(Chain(h.App));
    }

    // An adventure of location 3's levels under way, with the given time left.
    internal static void AdventureUnderWay(User u, float timeLeft)
    {
        // Location and level alternate in this list, from 3_1 to 3_6, giving the six levels.
        u.SetFlag("adventure_levels", "3_1_3_2_3_3_3_4_3_5_3_6");
        u.SetFlag("adventure_tasks", "sch_nqk_shd_n1j_scs_nka");
        Globals.gActiveAdventure = new AdventureInfo();
        Globals.gActiveAdventure.Init();
        // Set after Init, so that the time asked for is the one that remains.
        Globals.gActiveAdventure.m_activeTimeLeft = timeLeft;
    }

    private static void RegainFocus(LevelFlowHost h)
    {
        // Focus has to be lost before it can return; the frames after each change let the
        // application notice it.
        h.App.Host.SetFocus(false);
        h.App.Frames(2);
        h.App.Host.SetFocus(true);
        h.App.Frames(2);
    }

    [Fact]
    public void After_a_win_the_full_chest_opens_once_the_last_star_has_landed()
    {
        // The profile counted the three new stars already; the map shows them arriving.
        var last = new LastLevelInfo { m_mapBackId = 1, m_levelId = 2, m_prevResult = 0, m_nowResult = 3 };
        // The stored 21 stars already fill the chest, so only the stars still in flight can be
        // delaying it.
        using var host = new MapHost(new Dictionary<string, string> { ["lr_1_2"] = "3", ["chest_stars"] = "21", ["update_str"] = "503" }, last);
        var app = host.App;
        app.Seconds(2.5f);
        Assert.Empty(app.App.m_dialogs);
        // Confirms that the lack of dialogs comes from stars under way and not from a chest that
        // was never due.
        Assert.True(host.Map.m_startFlyToChestCount > 0);
        app.Until(() => app.App.GetDialog(DialogTypes.CHEST_DIALOG) != null, 3f, "the chest after the stars");
        Assert.Equal(0, host.Map.m_startFlyToChestCount);
        // Only the first dialog matters here; what may follow the chest is left open.
        Assert.Equal(new[] { DialogTypes.CHEST_DIALOG }, Chain(app).Take(1));
    }

    [Fact]
    public void The_next_levels_start_dialog_owed_behind_the_chest_opens_1_4_s_after_the_chest_has_gone()
    {
        var last = new LastLevelInfo { m_mapBackId = 1, m_levelId = 2, m_prevResult = 0, m_nowResult = 3 };
        using var host = new MapHost(new Dictionary<string, string> { ["lr_1_2"] = "3", ["chest_stars"] = "21", ["update_str"] = "503" }, last);
        var app = host.App;
        var map = host.Map;
        // The flag is raised while the chest is still open, which is why the chest can be fetched
        // right after.
        app.Until(() => map.m_needOpenMaxAvailableLevelStartDialogAfterCloseAllDialogs, 6f, "the start dialog owed");
        var chest = Assert.IsAssignableFrom<Dialog>(app.App.GetDialog(DialogTypes.CHEST_DIALOG));
        app.Until(() => !chest.m_inShowProccess, 4f, "the chest shown");
        chest.Close(1f, 0f);
        // The flag drops when the opening is scheduled, not when the dialog appears, so the time
        // measured below starts here.
        app.Until(() => !map.m_needOpenMaxAvailableLevelStartDialogAfterCloseAllDialogs, 6f, "the owed opening scheduled");
        Assert.Empty(app.App.m_dialogs);
        Assert.True(map.m_lockMouseInputTime > 1.3f);
        // Checks on both sides of 1.4 seconds: nothing is open after 1.3, and the dialog is there
        // after 1.5.
        app.Seconds(1.3f);
        Assert.False(host.IsOpen(DialogTypes.BUY_CARDS_DIALOG));
        app.Seconds(0.2f);
        Assert.True(host.IsOpen(DialogTypes.BUY_CARDS_DIALOG));
        // Level 2 of location 1 was won, so the dialog belongs to level 3 of the same location.
        Assert.Equal((1, 3), (Globals.gMapBackdId, Globals.gGameBoardId));
    }

    [Fact]
    public void Nothing_opens_while_a_new_location_is_presented()
    {
        using var h = LevelFlowHost.OnMap(u => u.SetFlag("update_str", "503"));
        var map = Assert.IsType<MapBoard>(h.App.Board);
        h.User.SetFlag("need_gift", "coins 5");
        map.m_locationPresentationProccess = true;
        // Called directly, with no frame between the two calls, so the presentation flag is the
        // only difference between refusing and opening the gift.
        Assert.False(map.TryOpenNeededDialogOnGameStartOrOnFocusOrOnStarEndFly());
        map.m_locationPresentationProccess = false;
        Assert.True(map.TryOpenNeededDialogOnGameStartOrOnFocusOrOnStarEndFly());
        Assert.NotNull(h.Game.GetDialog(DialogTypes.GIFT_DIALOG));
    }
}
