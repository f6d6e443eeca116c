/*
 * Plays the adventure through a whole running game: a prepared profile brings up the map, taps and
 * dialog buttons drive it, and the assertions read the board's fields, the profile's flags and the
 * global active adventure. Map builds the host and keeps it for Dispose, and PressEntry is the
 * shared way both in and out. The adventure, the last level's result and the dialog times are
 * static globals, so a test sets them before the step that reads them. Most state changes only as
 * simulated time passes, which is why actions are followed by timed or conditional waits.
 */
using Meadowglass.Engine.UI;
using Meadowglass.Game.Tests.Dialogs;

namespace Meadowglass.Game.Tests.Map;

/// <summary>Into the adventure from the map and out of it: its entry, its time running out, its chest, and a restart in between.</summary>
public sealed class AdventureMapTests : IDisposable
{
    /// <summary>
    /// Holds one host per test, as xUnit makes a new instance of the class for each. It is still
    /// null if a test fails before calling Map, hence the null check in Dispose.
    /// </summary>
    private LevelFlowHost? _host;

    public void Dispose() => _host?.Dispose();

    /// <summary>Locations 1 to 3 finished and location 4 up to level 10: the adventure is available.</summary>
    private static void AdventureAvailable(User u)
    {
        // Writes only the last level of one location and the first of the next: l = 3 gives
        // lr_3_20 and lr_4_1. The levels in between stay unset.
        for (var l = 1; l <= 3; l++)
        {
            u.SetFlag($"lr_{l}_20", "3");
            u.SetFlag($"lr_{l + 1}_1", "3");
        }
        // Ten wins leave level 11 as the next one in location 4.
        for (var k = 1; k <= 10; k++) u.SetFlag($"lr_4_{k}", "3");
    }

    private LevelFlowHost Map(Action<User>? profile = null) => _host = LevelFlowHost.OnMap(profile);

    /// <summary>
    /// Looks the board up anew on each call, since loading the map scene again replaces it. A
    /// MapBoard kept from before such a load is stale.
    /// </summary>
    private static MapBoard Board(LevelFlowHost h) => Assert.IsType<MapBoard>(h.App.Board);

    /// <summary>A press on the adventure's way in or out, then the darkening and the switch behind it.</summary>
    private static void PressEntry(LevelFlowHost h)
    {
        var entry = Board(h).m_adventureButton;
        Assert.NotNull(entry);
        // The entry is fetched first, but tapped only once the board's input lock has run out.
        h.App.Until(() => Board(h).m_lockMouseInputTime <= 0f, 5f, "the map takes presses");
        // A tap while the row still glides only stops it.
        h.Seconds(2f);
        h.App.Host.Tap(entry!);
        // With a show time of 0.5 s the switch comes within 0.55 s of the first darkening, so 1.5
        // s leaves room for it.
        h.Seconds(1.5f);
    }

    [Fact]
    public void The_entry_starts_an_adventure_enters_its_map_and_takes_the_player_back_to_the_furthest_location()
    {
        var h = Map(AdventureAvailable);
        var map = Board(h);
        Assert.Equal(4, map.m_activeBackId);
        Assert.NotNull(Globals.gActiveAdventure);
        // The flag holds two numbers per level, so twelve parts are six levels.
        Assert.Equal(12, h.User.GetFlag("adventure_levels").Split('_').Length);

        PressEntry(h);
        Assert.Equal(CommonFunctions.AdventureLocationId, map.m_activeBackId);
        // Six level icons and the dragon's chest; its levels count from 1, whatever the locations before.
        Assert.Equal(7, map.m_selectLevelButtons.Count);
        Assert.Equal(new[] { "1", "2", "3", "4", "5", "6", "" },
            map.m_selectLevelButtonsTextLables.Select(l => l.GetComponentInChildren<Text>(true)!.Content));

        PressEntry(h);
        Assert.Equal(4, map.m_activeBackId);
        // Walking out by the entry does not end the adventure; only running out of time or taking
        // its chest does so in these tests.
        Assert.NotNull(Globals.gActiveAdventure);
    }

    [Fact]
    public void On_the_adventure_with_its_dragon_chest_active_an_owed_start_dialog_is_refused_and_stays_owed()
    {
        var h = Map(AdventureAvailable);
        var map = Board(h);
        var n = CommonFunctions.GetLevelsInAdventureCount();
        // With the numbered levels won, the furthest place in the row is the chest's, n + 1: 7 for
        // six levels.
        for (var l = 1; l <= n; l++) h.User.SetFlag($"lr_1000_{l}", "3");
        PressEntry(h);
        Assert.Equal(n + 1, map.m_maxAvailableLevel);
        h.App.Until(() => h.Game.m_dialogs.Count == 0 && map.m_lockMouseInputTime <= 0f, 5f, "the adventure's map at rest");
        // Counted only once the map is at rest, so that assertions raised on the way in are not
        // taken for the refusal's.
        var told = h.App.AssertionCount;

        map.m_needOpenMaxAvailableLevelStartDialogAfterCloseAllDialogs = true;
        h.App.Frames(1);
        // The refusal shows as exactly one more assertion after a single frame. After two more
        // seconds only the standing request and the absent dialog are checked, not the count.
        Assert.Equal(told + 1, h.App.AssertionCount);
        h.Seconds(2f);
        Assert.True(map.m_needOpenMaxAvailableLevelStartDialogAfterCloseAllDialogs);
        Assert.Null(h.Game.GetDialog(DialogTypes.BUY_CARDS_DIALOG));
    }

    [Fact]
    public void A_start_dialog_opened_on_the_adventures_map_wears_the_dragon_and_one_elsewhere_does_not()
    {
        var h = Map(AdventureAvailable);
        var map = Board(h);
        // The dragon is recognised by a child object under "back"; a dialog without "back" counts
        // as having none.
        static bool Dragon(BuyCardsDialog d) => d.Owner.FindChild("back")?.FindChild("buy_cards_dragon") != null;

        var plain = Assert.IsType<BuyCardsDialog>(map.CreateLevelStartDialog(4, 11, 0f));
        Assert.False(Dragon(plain));
        // The dialog is closed only after its showing has ended, and the list must be empty before
        // the entry is pressed.
        h.App.Until(() => !plain.m_inShowProccess, 4f, "the start dialog shown");
        plain.Close(1f, 0f);
        h.App.Until(() => h.Game.m_dialogs.Count == 0, 6f, "the start dialog gone");

        PressEntry(h);
        Assert.Equal(CommonFunctions.AdventureLocationId, map.m_activeBackId);
        Assert.True(Dragon(Assert.IsType<BuyCardsDialog>(map.CreateLevelStartDialog(CommonFunctions.AdventureLocationId, 1, 0f))));
    }

    [Fact]
    public void An_adventure_comes_back_after_a_restart_with_its_levels_goals_and_time_left()
    {
        var h = Map(u =>
        {
            AdventureAvailable(u);
            u.SetFlag("adventure_levels", "3_1_4_1_3_2_4_3_3_4_4_5");
            u.SetFlag("adventure_tasks", "sch_nqk_shd_n1j_scs_nka2");
            // The adventure runs when the player leaves, so its time is saved with the profile.
            Globals.gActiveAdventure = new AdventureInfo();
            // Init runs after both flags are written and before the time is set, so the 5000 s
            // stands whatever time Init gives.
            Globals.gActiveAdventure.Init();
            Globals.gActiveAdventure.m_activeTimeLeft = 5000f;
        });
        var a = Globals.gActiveAdventure;
        Assert.NotNull(a);
        // Levels are read as pairs and both lists count from 0: index 2 is the third pair, 3_2,
        // and task index 3 is the fourth code, n1j.
        Assert.Equal((3, 2), (a!.m_adventureLevels[2].Key, a.m_adventureLevels[2].Value));
        Assert.Equal("n1j", a.m_levelAdditionalTasksInfo[3]);
        // The margin of 100 s allows for the time that runs while the map comes up.
        Assert.InRange(a.m_activeTimeLeft, 4900f, 5000f);
        h.User.Save(false);
        Assert.InRange(h.User.GetIntFlag("adventure_time_left", 0), 4900, 5000);
    }

    [Fact]
    public void With_its_time_over_the_entry_tells_so_and_continuing_ends_the_adventure_and_leaves_its_map()
    {
        var h = Map(u =>
        {
            AdventureAvailable(u);
            // Two added levels make eight, so the flag below has 16 parts instead of 12. Losing
            // the adventure takes this count down to 1.
            u.SetFlag("adv_add_levels", "2");
        });
        var map = Board(h);
        PressEntry(h);
        Assert.Equal(CommonFunctions.AdventureLocationId, map.m_activeBackId);
        Assert.Equal(16, h.User.GetFlag("adventure_levels").Split('_').Length);

        Globals.gActiveAdventure!.m_activeTimeLeft = 0f;
        // Kept in a local because the check at the end needs the old button itself, after the
        // board has left the adventure.
        var entry = map.m_adventureButton;
        // The same press that would lead out now opens the dialog, and the switch back waits for
        // its continue button.
        PressEntry(h);
        var info = Assert.IsType<InfoDialog>(h.Game.GetDialog(DialogTypes.INFO_DIALOG));
        Assert.True(info.m_adventureTimeLeftInfoDialog);
        h.Press(info.m_continueButton);
        h.Seconds(1.5f);

        Assert.Null(Globals.gActiveAdventure);
        Assert.Equal("", h.User.GetFlag("adventure_levels"));
        Assert.Equal("", h.User.GetFlag("adventure_tasks"));
        Assert.Equal(1, h.User.GetIntFlag("adv_add_levels", 0));
        Assert.Equal(4, map.m_activeBackId);
        Assert.False(entry!.IsAlive);
    }

    [Fact]
    public void Taking_the_adventure_chest_ends_the_adventure_as_won_and_returns_to_the_furthest_location()
    {
        var h = Map(AdventureAvailable);
        var map = Board(h);
        PressEntry(h);
        // The chest dialog is made directly, without winning the levels first; taking it is what
        // ends the adventure.
        var chest = h.Game.CreateLastLevelChestDialog(CommonFunctions.AdventureLocationId)!;
        h.PressWhenTaken(chest.m_takeButton);
        h.Seconds(1.5f);
        Assert.Null(Globals.gActiveAdventure);
        Assert.Equal("", h.User.GetFlag("adventure_levels"));
        // A win raises the count of added levels, here from unset to 1, where running out of time
        // lowers it.
        Assert.Equal(1, h.User.GetIntFlag("adv_add_levels", 0));
        Assert.Equal(4, map.m_activeBackId);
        Assert.Null(map.m_adventureButton);
    }

    [Fact]
    public void On_the_adventures_map_with_its_dragon_won_and_its_chest_untaken_the_due_chain_opens_that_chest()
    {
        var h = Map(AdventureAvailable);
        var map = Board(h);
        PressEntry(h);
        Assert.Equal(CommonFunctions.AdventureLocationId, map.m_activeBackId);
        h.App.Until(() => h.Game.GetDialogsCount(false) == 0, 5f, "no dialog listed");
        // The app closed after the dragon's win, before its chest was taken.
        h.User.SetFlag($"lr_1000_{CommonFunctions.GetLevelsInAdventureCount() + 1}", "3");
        // Called directly instead of waiting for the game to do so. It returns true once it has
        // opened something, and the chest is found without a frame in between.
        Assert.True(map.TryOpenNeededDialogOnGameStartOrOnFocusOrOnStarEndFly());
        var chest = Assert.IsType<ChestDialog>(h.Game.GetDialog(DialogTypes.CHEST_DIALOG));
        Assert.Equal(CommonFunctions.AdventureLocationId, chest.m_mapBackId);
    }

    [Fact]
    public void The_way_into_the_adventure_darkens_the_screen_over_the_show_time_switches_and_lifts_it_over_the_hide_time()
    {
        var h = Map(AdventureAvailable);
        var map = Board(h);
        var entry = map.m_adventureButton!;
        // Waits as PressEntry does, but taps by hand, because PressEntry would run past the
        // moments measured here.
        h.App.Until(() => map.m_lockMouseInputTime <= 0f, 5f, "the map takes presses");
        h.Seconds(2f);
        Assert.Equal(4, map.m_activeBackId);
        // The backdrop's default times, as at start-up.
        Globals.gLastDialogShowTime = Globals.gLastDialogHideTime = 0.5f;
        var dark = h.Game.m_dialogsLayerDarkImage!;
        h.App.Host.Tap(entry);
        // The times below count from the first frame with any darkness, not from the tap.
        h.App.Until(() => dark.Color.A > 0f, 1f, "the darkening");
        h.Seconds(0.4f);
        Assert.Equal(4, map.m_activeBackId);
        Assert.InRange(dark.Color.A, 0.3f, 0.999f);
        // 0.55 s in all, just past the 0.5 s show time, so the switch has happened.
        h.Seconds(0.15f);
        Assert.Equal(CommonFunctions.AdventureLocationId, map.m_activeBackId);
        // It lifts 0.15 s after the switch, over half a second.
        h.Seconds(0.55f);
        Assert.InRange(dark.Color.A, 0.001f, 0.7f);
        // The lift runs from about 0.65 s to 1.15 s. The check above falls at 1.1 s, near its end,
        // and this one at 1.3 s, after it.
        h.Seconds(0.2f);
        Assert.Equal(0f, dark.Color.A);
    }

    [Theory]
    // A first win on the adventure's map with the star chest full: the chest holds the next start back. After its
    // fifth level the start of the sixth is owed; after its last (sixth) level none is.
    [InlineData(5, true)]
    [InlineData(6, false)]
    public void Back_on_the_adventures_map_after_its_last_level_no_start_dialog_is_owed(int level, bool owed)
    {
        var h = Map(AdventureAvailable);
        var map = Board(h);
        PressEntry(h);
        Assert.Equal(CommonFunctions.AdventureLocationId, map.m_activeBackId);
        for (var l = 1; l <= level; l++) h.User.SetFlag($"lr_1000_{l}", "3");
        h.User.SetFlag("chest_stars", "20");
        // Has to be set before the scene loads, as the new map works from it. A result going from
        // 0 to 3 makes it a first win.
        Globals.gLastLevelInfo = new LastLevelInfo { m_mapBackId = CommonFunctions.AdventureLocationId, m_levelId = level, m_prevResult = 0, m_nowResult = 3 };
        h.Game.StartLoadScene("map");
        // The old board is also a MapBoard, so the wait must ask for a different instance.
        h.App.Until(() => h.App.Board is MapBoard b && b != map && h.Game.m_afterTransfertEndDelay <= 0f, 5f, "the map again");
        var back = Board(h);
        // After level 5 the furthest place is level 6; after level 6 it is 7, the chest, which has
        // no start dialog to owe.
        Assert.Equal((CommonFunctions.AdventureLocationId, level + 1), (back.m_activeBackId, back.m_maxAvailableLevel));
        h.App.Until(() => h.Game.GetDialog(DialogTypes.CHEST_DIALOG) != null, 5f, "the full star chest");
        h.Seconds(1.5f);
        Assert.Equal(owed, back.m_needOpenMaxAvailableLevelStartDialogAfterCloseAllDialogs);
    }

    [Fact]
    public void Before_the_adventure_opens_the_entry_says_when_it_will()
    {
        var h = Map(u => u.SetFlag("lr_2_5", "3"));
        PressEntry(h);
        var info = Assert.IsType<InfoDialog>(h.Game.GetDialog(DialogTypes.INFO_DIALOG));
        Assert.Equal(h.Text(MapBoard.AdventureNotAvailableTextId), info.Owner.FindChild("text_label")!.GetComponent<Meadowglass.Engine.UI.Text>()!.Content);
        Assert.NotEqual(CommonFunctions.AdventureLocationId, Board(h).m_activeBackId);
    }
    /// <summary>
    /// Copies the positions of the direct children, so a snapshot does not change when the layers
    /// move later.
    /// </summary>
    private static System.Numerics.Vector3[] BackPlaces(MapBoard map) => map.m_mapBackObj!.Children.Select(c => c.LocalPosition).ToArray();

    /// <summary>The background as drawn against where the row's offset puts it.</summary>
    private static void BackgroundDrawnFor(MapBoard map, float shift)
    {
        // The snapshot must come first: the call below moves the layers itself, and the two sets
        // agree only if they already stood there.
        var drawn = BackPlaces(map);
        CommonFunctions.ApplayLevelButtonsShiftToBackParalax(map.m_mapBackObj!, map.m_activeBackId, shift,
            map.m_selectLevelButtonsMinShift, map.m_selectLevelButtonsMaxShift, false);
        Assert.Equal(BackPlaces(map), drawn);
    }

    [Fact]
    public void The_adventures_wide_background_is_placed_for_the_row_at_once_when_built_and_at_the_end_of_its_follow()
    {
        var h = Map(AdventureAvailable);
        var map = Board(h);
        PressEntry(h);
        Assert.Equal(CommonFunctions.AdventureLocationId, map.m_activeBackId);
        for (var l = 1; l <= 3; l++) h.User.SetFlag($"lr_1000_{l}", "3");

        // Built again, as a switch builds it: level 4 centred at once, and before any frame the background with it.
        map.SetActiveBackId(CommonFunctions.AdventureLocationId);
        Assert.Equal(4, map.m_maxAvailableLevel);
        Assert.Equal(0f, map.m_selectLevelButtons[3].LocalPosition.X, 2);
        // No frame has run since the build, so the background's offset was set with the row's and
        // did not follow it.
        Assert.Equal(map.m_selectLevelButtonsShift, Globals.gBackParralaxShift);
        BackgroundDrawnFor(map, Globals.gBackParralaxShift);
        var atFour = BackPlaces(map);

        // Back to level 1: the background follows and ends where the new offset draws it, its layers moved.
        h.Seconds(1f);
        map.SetBackShiftByLevelId(1, true);
        h.Seconds(3f);
        // Compared with the offset the row was heading for, which shows that the follow has
        // finished.
        Assert.Equal(map.m_selectLevelButtonsNeedShift, Globals.gBackParralaxShift);
        BackgroundDrawnFor(map, Globals.gBackParralaxShift);
        // Without this check a background that never moved could pass the comparison above.
        Assert.NotEqual(atFour, BackPlaces(map));
    }
}
