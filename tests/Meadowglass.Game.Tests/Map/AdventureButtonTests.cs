/*
 * Drives the running game through its map screen and checks the adventure button: when it exists,
 * what it shows, where taps on it lead and how it goes away. Many tests save a player profile to a
 * temporary folder, start an AppHost on it and wait until the map has faded in; they then advance
 * game time by hand and read the board's fields, the dialogs and the profile flags. Two layout and
 * unlock tests build a MapHost from flags instead. The active adventure, the tutorial switch and
 * the screen sizes live in Globals, so a profile has to be complete before the app starts.
 */
using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.UI;
using Meadowglass.Game.Tests.Core;

namespace Meadowglass.Game.Tests.Map;

/// <summary>
/// The map's adventure button as a player meets it: where it shows and what it says, the taps that
/// take the player into the adventure and out again, its chest left from a closed app, its tutorials
/// and the dragon on it.
/// </summary>
public sealed class AdventureButtonTests : IDisposable
{
    private readonly string _data = TestPaths.NewTempFolder("mg-adventure-button-tests");
    /// <summary>
    /// Stays null in the tests that use a MapHost or only format a time, which is why Dispose has
    /// to allow for null.
    /// </summary>
    private AppHost? _app;

    public void Dispose()
    {
        // The app goes before its folder, so nothing is still running on the profile when the
        // files are deleted.
        _app?.Dispose();
        TestPaths.DeleteFolder(_data);
    }

    /// <summary>Locations 1 to 4 won, location 5 open: the map opens on 5 with the adventure available.</summary>
    private static void FourLocationsWon(User u)
    {
        for (var l = 1; l <= 4; l++)
            for (var k = 1; k <= 20; k++) u.SetFlag($"lr_{l}_{k}", "3");
        // Level 1 of location 5 is won as well, so the player has already begun the location on
        // which the map opens.
        u.SetFlag("lr_5_1", "3");
        u.SetFlag("location_presentation", "5");
        u.SetFlag("update_str", "503");
        // The starter offer was had: no shop opens over the map.
        u.SetFlag("last_enabled_offer", CommonFunctions.StarterSku);
        // The four tutorials are marked as had. A test that wants one clears its flag after this
        // helper has run, so that only the chosen tutorial can be due.
        foreach (var tutor in new[] { "was_task_tutor", "was_store_ad_tutor", "was_adv_tutor", "was_buy_5_card_tutor" }) u.SetFlag(tutor, "yes");
        u.m_timeToFreeSpin = 100000f;
        u.m_coins = 100000;
    }

    /// <summary>An adventure of six levels borrowed from location 3, as a running one is saved.</summary>
    private static void RunningAdventure(User u) => AppHost.BeginAdventure(u, "3_1_3_2_3_3_3_4_3_5_3_6");

    /// <summary>
    /// Writes the profile, starts the app on the same folder and returns the board only when the
    /// map is up, the scene change is over and the fade has ended. A tap or a reading made earlier
    /// could meet the previous screen.
    /// </summary>
    private MapBoard Map(Action<User> profile, bool tutorials = false)
    {
        AppHost.SaveProfile(_data, profile);
        _app = new AppHost(_data);
        // Set before Start so that the first map already follows it; a tutorial due on arrival
        // would otherwise take the taps of tests that are not about it.
        Globals.gTutorialsOff = !tutorials;
        _app.Start();
        _app.Until(() => _app.Board is MapBoard && !_app.App.IsTransfertTo(), 8f, "the map");
        _app.Until(() => _app.App.FadeAlpha == 0f, 2f, "screen faded in");
        return (MapBoard)_app.Board!;
    }

    /// <summary>
    /// The extra changes run last, so they can overwrite a flag that the common profile has set,
    /// such as clearing "was_adv_tutor".
    /// </summary>
    private MapBoard MapWithAdventure(Action<User>? more = null, bool tutorials = false) => Map(u =>
    {
        FourLocationsWon(u);
        RunningAdventure(u);
        more?.Invoke(u);
    }, tutorials);

    private GameApp App => _app!.App;

    /// <summary>
    /// A missing child or a child without Text gives "", so a comparison with the expected words
    /// fails as an unequal text instead of a null reference.
    /// </summary>
    private static string Label(SceneObject o, string child) => o.Find(child)?.GetComponent<Text>()?.Content ?? "";

    /// <summary>A tap on the button where it is drawn, once the map takes taps, then the switch behind the backdrop.</summary>
    private void TapButton(MapBoard map)
    {
        // The board holds a countdown during which it refuses input; a tap sent before it reaches
        // zero would be lost and the test would blame the button.
        _app!.Until(() => map.m_lockMouseInputTime <= 0f, 5f, "the map takes taps");
        _app.Seconds(2f);
        Assert.NotNull(map.m_adventureButton);
        _app.Host.Tap(map.m_adventureButton!);
        // Long enough for the change of location to finish, since callers read m_activeBackId
        // straight after this returns.
        _app.Seconds(1.5f);
    }

    /// <summary>
    /// Follows one button through a full round trip: location 5, the adventure, location 5 again.
    /// Header text and the dragon or compass icon have to change with the location on each leg.
    /// </summary>
    [Fact]
    public void On_location_5_the_button_shows_the_adventure_and_its_taps_go_in_and_come_back_out()
    {
        var map = MapWithAdventure(u =>
        {
            // The results "3" and "2" both count as won. Two wins of seven steps give a bar of 216
            // × 2 / 7, about 61.71.
            u.SetFlag("lr_1000_1", "3");
            u.SetFlag("lr_1000_2", "2");
        });
        Assert.Equal(5, map.m_activeBackId);
        var button = map.m_adventureButton!;
        Assert.NotNull(button);
        // At the left edge, below the top panel.
        Assert.True(button.Position.X < 0f);
        Assert.False(button.FindChild("coming_soon")!.ActiveSelf);
        Assert.Equal(App.GetGameText(MapBoard.AdventureHeaderTextId), Label(button, "text_label_header"));
        Assert.Equal(MapBoard.AdventureTimeText(User.WholeSeconds(Globals.gActiveAdventure!.m_activeTimeLeft), App.GetGameText), Label(button, "text_label"));
        // One day is shown from 86400 s up to 172799 s, so an adventure of 48 hours that has just
        // begun to run already reads as 1 day and some hours.
        Assert.StartsWith("1 " + App.GetGameText(MapBoard.DaysTextId), Label(button, "text_label"));
        // Two of six levels and the dragon.
        Assert.Equal(216f * 2 / 7, button.FindChild("progress")!.Size.X, 2);
        Assert.True(map.m_adventureButtonDragon!.ActiveSelf);
        Assert.False(map.m_adventureButtonCompas!.ActiveSelf);

        TapButton(map);
        Assert.Equal(CommonFunctions.AdventureLocationId, map.m_activeBackId);
        // Six levels and the dragon, which takes the last place.
        Assert.Equal(7, map.m_selectLevelButtons.Count);
        // The switch reuses the button object, so its label and icons must be updated in place;
        // the next test covers a button built afresh.
        Assert.Same(button, map.m_adventureButton);
        Assert.Equal(App.GetGameText(MapBoard.AdventureHeaderOnAdventureTextId), Label(button, "text_label_header"));
        Assert.True(map.m_adventureButtonCompas.ActiveSelf);
        Assert.False(map.m_adventureButtonDragon.ActiveSelf);

        TapButton(map);
        Assert.Equal(5, map.m_activeBackId);
        Assert.Equal(App.GetGameText(MapBoard.AdventureHeaderTextId), Label(button, "text_label_header"));
        Assert.True(map.m_adventureButtonDragon.ActiveSelf);
    }

    /// <summary>
    /// Loading the scene again builds a new board and a new button while the player is still on the
    /// adventure. The compass must therefore be chosen when the button is made, not only when the
    /// location changes.
    /// </summary>
    [Fact]
    public void A_map_entered_on_the_adventure_shows_the_compass_on_its_new_button()
    {
        var map = MapWithAdventure();
        TapButton(map);
        Assert.Equal(CommonFunctions.AdventureLocationId, map.m_activeBackId);
        App.StartLoadScene("map");
        // The old board is a MapBoard too, so without the comparison the wait could end on it
        // before the new scene is there.
        _app!.Until(() => _app.Board is MapBoard b && b != map && !App.IsTransfertTo(), 8f, "the map again");
        var again = (MapBoard)_app.Board!;
        Assert.Equal(CommonFunctions.AdventureLocationId, again.m_activeBackId);
        Assert.Equal(App.GetGameText(MapBoard.AdventureHeaderOnAdventureTextId), Label(again.m_adventureButton!, "text_label_header"));
        Assert.True(again.m_adventureButtonCompas!.ActiveSelf);
        Assert.False(again.m_adventureButtonDragon!.ActiveSelf);
    }

    /// <summary>
    /// Starts at 3605 s, shown as 1:00:05, so the wait crosses the hour. After about 11 s some 3594
    /// s are left, shown as 59:54, which also proves that the label changes its format while
    /// running.
    /// </summary>
    [Fact]
    public void The_hearts_counter_refresh_keeps_the_buttons_clock_running()
    {
        var map = MapWithAdventure();
        Globals.gActiveAdventure!.m_activeTimeLeft = 3605f;
        _app!.Seconds(1f);
        // Refreshed twice a second: within a second of the clock.
        Assert.StartsWith("1:00:0", Label(map.m_adventureButton!, "text_label"));
        _app.Seconds(10f);
        Assert.StartsWith("59:5", Label(map.m_adventureButton!, "text_label"));
    }

    /// <summary>
    /// The bar's width is 216 × k / 7, where k is the length of the unbroken run of wins from level
    /// 1. Later wins add nothing until the gap before them is closed.
    /// </summary>
    [Fact]
    public void The_bar_counts_the_won_levels_from_the_first_without_a_gap_the_dragon_as_the_last()
    {
        var map = MapWithAdventure();
        var bar = map.m_adventureButton!.FindChild("progress")!;
        // Examples: wins on 2 and 3 give 0 because level 1 is missing; wins on 1, 2, 4 and 5 give
        // 2 because level 3 breaks the run; eight wins still give 7, the full bar.
        var cases = new (int[] Won, int K)[]
        {
            (Array.Empty<int>(), 0), (new[] { 1 }, 1), (new[] { 2, 3 }, 0), (new[] { 1, 2, 4, 5 }, 2),
            (new[] { 1, 2, 3, 4, 5, 6 }, 6), (new[] { 1, 2, 3, 4, 5, 6, 7 }, 7), (new[] { 1, 2, 3, 4, 5, 6, 7, 8 }, 7),
        };
        foreach (var (won, k) in cases)
        {
            // All eight flags are rewritten for each case, so that wins of the previous case
            // cannot lengthen the next run.
            for (var level = 1; level <= 8; level++) App.m_user.SetFlag($"lr_1000_{level}", won.Contains(level) ? "3" : "");
            map.SetAdventureButtonTextAndProgress();
            Assert.True(Math.Abs(216f * k / 7 - bar.Size.X) < 0.01f, $"levels {string.Join(",", won)}: width {bar.Size.X}, not {k}/7 of 216");
        }
        // A level played without a win stops the count like one never played.
        App.m_user.SetFlag("lr_1000_1", "0");
        // The flags alone do not move the bar; this call recounts them and resizes the same object
        // that was fetched at the start.
        map.SetAdventureButtonTextAndProgress();
        Assert.Equal(0f, bar.Size.X);
    }

    /// <summary>
    /// From 86400 s on the text has days and two-digit hours, from 3600 s on h:mm:ss, and below
    /// that mm:ss. For 93784 s, one day leaves 7384 s, which is 2 full hours; the last 184 s are
    /// dropped, giving "1 d02 h".
    /// </summary>
    [Theory]
    [InlineData(172800, "2 d00 h")]
    [InlineData(93784, "1 d02 h")]
    [InlineData(86400, "1 d00 h")]
    [InlineData(86399, "23:59:59")]
    [InlineData(5400, "1:30:00")]
    [InlineData(3600, "1:00:00")]
    [InlineData(3599, "59:59")]
    [InlineData(754, "12:34")]
    [InlineData(0, "00:00")]
    public void The_time_left_reads_in_days_and_hours_then_a_long_clock_then_minutes(int seconds, string expected)
    {
        // Supplies fixed letters in place of the game's texts, so the expected strings do not
        // depend on a language; a request for another text id would show up as "?".
        static string Text(int id) => id switch { MapBoard.DaysTextId => "d", MapBoard.HoursTextId => "h", _ => "?" };
        Assert.Equal(expected, MapBoard.AdventureTimeText(seconds, Text));
    }

    /// <summary>The map of a player who has the adventure open and is in the wait after one: no button.</summary>
    private MapBoard MapInTheWait()
    {
        // Only 100 s have passed since the last adventure, which is less than the pause, and no
        // running adventure is saved. The locations already won would otherwise be enough for a
        // button.
        var map = Map(u =>
        {
            FourLocationsWon(u);
            u.m_timeFromLastAdventure = 100f;
        });
        Assert.Null(map.m_adventureButton);
        return map;
    }

    /// <summary>
    /// The wait is ended by changing the user in memory, and the scene is then loaded again.
    /// Building the new map both starts an adventure and makes its button, without the "coming
    /// soon" cover.
    /// </summary>
    [Fact]
    public void During_the_wait_after_an_adventure_the_map_shows_no_button_and_the_first_visit_after_it_does()
    {
        var map = MapInTheWait();
        Assert.Null(Globals.gActiveAdventure);

        // One second past the pause, so the result does not hang on how the exact limit is
        // compared.
        App.m_user.m_timeFromLastAdventure = CommonFunctions.AdventurePauseSeconds + 1f;
        App.StartLoadScene("map");
        _app!.Until(() => _app.Board is MapBoard { IsAlive: true } m && m != map && !App.IsTransfertTo(), 8f, "the map again");
        var again = (MapBoard)_app.Board!;
        Assert.NotNull(again.m_adventureButton);
        Assert.NotNull(Globals.gActiveAdventure);
        Assert.False(again.m_adventureButton!.FindChild("coming_soon")!.ActiveSelf);
    }

    /// <summary>
    /// Pins the threshold from both sides: with four wins on location 2 there is no button, with
    /// five there is one.
    /// </summary>
    [Theory]
    // Levels won on location 2: the button comes with the fifth.
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void The_map_has_no_adventure_button_before_level_5_of_location_2_is_won(int won, bool shown)
    {
        var flags = new Dictionary<string, string> { ["update_str"] = "503" };
        // Location 1 is won completely, so the number of wins on location 2 is the only thing that
        // differs between the two cases.
        for (var l = 1; l <= CommonFunctions.GetLevelsInLocationCount(1); l++) flags[$"lr_1_{l}"] = "3";
        for (var l = 1; l <= won; l++) flags[$"lr_2_{l}"] = "3";
        using var h = new MapHost(flags);
        Assert.Equal(shown, h.Map.m_adventureButton != null);
        // Holds in both cases: the button appears on location 2 before there is any adventure
        // behind it.
        Assert.Null(Globals.gActiveAdventure);
    }

    /// <summary>The map of a player in the wait after an adventure, without its button; then the wait runs out and the button is made.</summary>
    private MapBoard ButtonMadeAfterTheWait(bool underThePicker)
    {
        // Leaves the board as it is and ends the wait under it, so the button comes from the
        // direct call and not from a newly loaded map.
        var map = MapInTheWait();
        if (underThePicker)
        {
            // The picker must be open before the button is made; otherwise the button would be
            // hidden by the opening itself and not by its own creation.
            map.EnableSelectBackMode();
            _app!.Seconds(1f);
        }
        App.m_user.m_timeFromLastAdventure = CommonFunctions.AdventurePauseSeconds + 1f;
        map.CreateAdventureButtonIfNeed(false);
        Assert.NotNull(map.m_adventureButton);
        return map;
    }

    /// <summary>
    /// No game time passes between the button's creation and this check, so the label has to be
    /// filled in by the creation itself and cannot wait for the periodic refresh.
    /// </summary>
    [Fact]
    public void A_button_made_once_the_wait_is_over_shows_the_new_adventures_time_at_once()
    {
        var map = ButtonMadeAfterTheWait(false);
        Assert.Equal(MapBoard.AdventureTimeText(User.WholeSeconds(Globals.gActiveAdventure!.m_activeTimeLeft), App.GetGameText),
            Label(map.m_adventureButton!, "text_label"));
    }

    [Fact]
    public void A_button_made_while_the_picker_is_open_is_hidden_with_the_other_side_buttons_and_shows_again_when_it_closes()
    {
        var map = ButtonMadeAfterTheWait(true);
        var button = map.m_adventureButton!;
        // What is drawn takes every opacity group on the button.
        float Drawn() => button.GetComponents<CanvasGroup>().Where(g => g.Enabled).Aggregate(1f, (a, g) => a * g.Alpha);
        // The alphas of the enabled groups are multiplied, so a single group at 0 hides the button
        // whatever the others hold; a button with no enabled group would count as 1.
        Assert.Equal(0f, Drawn());
        map.DisableSelectBackMode();
        // Gives the closing picker time to bring the side buttons back to full opacity.
        _app!.Seconds(1f);
        Assert.Equal(1f, Drawn());
    }

    /// <summary>
    /// Six wins on location 2 are past the five that bring the button, yet the adventure is still
    /// closed. The button therefore exists without an active adventure, shows locked texts, and its
    /// tap opens an information dialog instead of changing the location.
    /// </summary>
    [Fact]
    public void Before_location_4_the_button_is_covered_as_coming_soon_and_its_tap_says_when_the_adventure_opens()
    {
        var map = Map(u =>
        {
            for (var k = 1; k <= 20; k++) u.SetFlag($"lr_1_{k}", "3");
            for (var k = 1; k <= 6; k++) u.SetFlag($"lr_2_{k}", "3");
            u.SetFlag("level_chest", "1");
            u.SetFlag("location_presentation", "2");
            u.SetFlag("update_str", "503");
            u.SetFlag("last_enabled_offer", CommonFunctions.StarterSku);
            u.m_timeToFreeSpin = 100000f;
        });
        var button = map.m_adventureButton!;
        Assert.NotNull(button);
        Assert.Null(Globals.gActiveAdventure);
        Assert.True(button.FindChild("coming_soon")!.ActiveSelf);
        Assert.Equal(App.GetGameText(MapBoard.AdventureComingSoonTextId), Label(button, "coming_soon/text_label"));
        Assert.Equal(App.GetGameText(MapBoard.AdventureLockedTextId), Label(button, "text_label"));
        TapButton(map);
        var info = Assert.IsType<InfoDialog>(App.GetDialog(DialogTypes.INFO_DIALOG));
        Assert.Equal(App.GetGameText(MapBoard.AdventureNotAvailableTextId), Label(info.Owner, "text_label"));
        // The tap has only informed; the map is still on the player's own location.
        Assert.Equal(2, map.m_activeBackId);
    }

    /// <summary>
    /// Covers a reward left open by a closed app: the seventh win, the dragon's, is already stored,
    /// but the adventure has not been ended. The chest waits until the player enters the adventure,
    /// and taking it ends the adventure.
    /// </summary>
    [Fact]
    public void A_dragon_won_before_the_app_closed_offers_its_chest_on_the_way_in_and_grants_it_once()
    {
        var map = MapWithAdventure(u =>
        {
            for (var k = 1; k <= 7; k++) u.SetFlag($"lr_1000_{k}", "3");
        });
        // The answer depends on the location asked about: no for location 5, yes for the
        // adventure's own, although the same wins are stored both times.
        Assert.False(map.IsAdventureChestOnLocationShouldBeOpened(5));
        Assert.Null(App.GetDialog(DialogTypes.CHEST_DIALOG));
        Assert.Equal(216f, map.m_adventureButton!.FindChild("progress")!.Size.X, 2);

        TapButton(map);
        Assert.True(map.IsAdventureChestOnLocationShouldBeOpened(CommonFunctions.AdventureLocationId));
        var chest = Assert.IsType<ChestDialog>(App.GetDialog(DialogTypes.CHEST_DIALOG));
        Assert.Equal(CommonFunctions.AdventureLocationId, chest.m_mapBackId);
        // Read before the chest is taken, as the reward is checked as a difference of at least 20
        // coins.
        var coins = App.m_user.m_coins;
        // Kept in a local because the board's field is null afterwards, while the test still has
        // to see that the object itself is gone.
        var button = map.m_adventureButton!;
        _app!.TapWhenTaken(chest.m_takeButton!);
        _app.Seconds(3f);
        Assert.True(App.m_user.m_coins >= coins + 20, $"coins {App.m_user.m_coins}, had {coins}");
        var granted = App.m_user.m_coins;
        Assert.Null(Globals.gActiveAdventure);
        // Clearing the dragon's result is part of settling the reward; a stored win would make the
        // chest due again.
        Assert.Equal("", App.m_user.GetFlag("lr_1000_7"));
        // A finished adventure adds one level to the next, which then has 6 + 1 = 7; a timed-out
        // one stores -1 instead.
        Assert.Equal(1, App.m_user.GetIntFlag("adv_add_levels", 0));
        Assert.Equal(5, map.m_activeBackId);
        Assert.Null(map.m_adventureButton);
        Assert.False(button.IsAlive);
        // Nothing more is owed: the next visit brings neither the chest nor its coins again.
        App.StartLoadScene("map");
        _app.Until(() => _app.Board is MapBoard { IsAlive: true } m && m != map && !App.IsTransfertTo(), 8f, "the map again");
        // Time for a chest that was still owed to open; checked at once, its absence would prove
        // little.
        _app.Seconds(2f);
        Assert.Null(App.GetDialog(DialogTypes.CHEST_DIALOG));
        Assert.Equal(granted, App.m_user.m_coins);
    }

    /// <summary>
    /// Ending by time takes two steps: the tap on the button opens the message, and only its
    /// continue button removes the button, clears the adventure and returns the map to location 5.
    /// </summary>
    [Fact]
    public void The_time_out_tells_so_and_its_continue_slides_the_button_away_and_leaves_the_adventure()
    {
        var map = MapWithAdventure();
        TapButton(map);
        Assert.Equal(CommonFunctions.AdventureLocationId, map.m_activeBackId);
        // Sets the clock to zero directly instead of letting two days of game time run.
        Globals.gActiveAdventure!.m_activeTimeLeft = 0f;
        var button = map.m_adventureButton!;
        // The slide is measured from here, in the button's local position.
        var x = button.LocalPosition.X;
        TapButton(map);
        var info = Assert.IsType<InfoDialog>(App.GetDialog(DialogTypes.INFO_DIALOG));
        Assert.True(info.m_adventureTimeLeftInfoDialog);
        Assert.Equal(App.GetGameText(InfoDialog.AdventureTimeOverTextId), Label(info.Owner, "text_label"));
        // The tap only tells: the map stays on the adventure until the player goes on.
        Assert.Equal(CommonFunctions.AdventureLocationId, map.m_activeBackId);
        _app!.TapWhenTaken(info.m_continueButton!);
        // Caught in mid-slide: at 0.6 s the button must have left its place by more than one unit
        // but not yet have covered half the screen's width.
        _app.Seconds(0.6f);
        // Half a screen's width to the left in 1 s.
        Assert.InRange(button.LocalPosition.X, x - Globals.gGameWidth / 2f + 1f, x - 1f);
        _app.Seconds(1.5f);
        Assert.False(button.IsAlive);
        Assert.Null(map.m_adventureButton);
        Assert.Null(Globals.gActiveAdventure);
        // The count is lowered for the next adventure, whose length still does not fall below six
        // levels.
        Assert.Equal(-1, App.m_user.GetIntFlag("adv_add_levels", 0));
        Assert.Equal(5, map.m_activeBackId);
    }

    /// <summary>
    /// Runs the time-out where there is no button to slide away. The adventure must still end and
    /// the map must still go back, with the missing button reported as exactly one assertion.
    /// </summary>
    [Fact]
    public void An_adventure_timed_out_without_its_button_still_ends_says_so_and_the_map_leaves_it()
    {
        var map = MapInTheWait();
        _app!.Seconds(1f);
        // Puts the map on the adventure without a tap, as the wait has left no button to tap.
        // Afterwards there is an active adventure, which is what the time-out needs to end.
        map.SetActiveBackId(CommonFunctions.AdventureLocationId);
        Assert.NotNull(Globals.gActiveAdventure);
        var before = _app.AssertionCount;
        map.MakeAdventureTimeLeftAction();
        Assert.Null(Globals.gActiveAdventure);
        Assert.Equal(1, _app.AssertionCount - before);
        _app.Seconds(1.5f);
        Assert.Equal(5, map.m_activeBackId);
        Assert.Equal(-1, App.m_user.GetIntFlag("adv_add_levels", 0));
    }

    /// <summary>
    /// Makes two dialogs due at the same moment and checks their order: first the finished task,
    /// then the end of the adventure.
    /// </summary>
    [Fact]
    public void A_finished_tasks_dialog_comes_before_the_adventures_time_out()
    {
        var map = MapWithAdventure();
        // Nothing may be due yet, or the chain read at the end would contain dialogs that this
        // test did not cause.
        Assert.Empty(DueDialogTests.Chain(_app!));
        var task = Assert.IsType<GameTask>(Globals.gActiveTask);
        task.m_have = task.m_need;
        Globals.gActiveAdventure!.m_activeTimeLeft = 0f;
        // Asks the board to look for due dialogs again, since the search made on arrival is
        // already over.
        map.m_needTryOpenOtherNeededDialogOnStart = true;
        Assert.Equal(new[] { DialogTypes.TASK_DIALOG, DialogTypes.INFO_DIALOG }, DueDialogTests.Chain(_app!));
    }

    /// <summary>
    /// The tutorial opens by itself on arrival and waits for one particular tap. A tap elsewhere
    /// must change nothing, while a tap on the button has to pass through the tutorial and enter
    /// the adventure.
    /// </summary>
    [Fact]
    public void The_adventure_tutorial_opens_on_the_first_visit_and_its_awaited_tap_on_the_button_enters_the_adventure()
    {
        var map = Map(u =>
        {
            FourLocationsWon(u);
            u.SetFlag("was_adv_tutor", "");
        }, tutorials: true);
        Assert.NotNull(map.m_adventureButton);
        _app!.Until(() => App.m_dialogs.OfType<TutorialDialog>().Any(), 5f, "the adventure tutorial");
        var tutor = App.m_dialogs.OfType<TutorialDialog>().Single();
        Assert.Equal("adventure_tutor", tutor.m_tutorialName);
        // The flag is written when the tutorial opens, not when it is finished, so it is no longer
        // due even while it is still on the screen.
        Assert.Equal("yes", App.m_user.GetFlag("was_adv_tutor"));
        // Its one phrase lifts the button and points the hand at it.
        var phrase = tutor.CurrentPhrase!;
        Assert.Equal(new[] { map.m_adventureButton }, phrase.m_highlitedObjects.Select(r => r.m_gameObject));
        // The hand hangs on the raised copy of the button, not on the button itself.
        Assert.Same(phrase.m_highlitedObjects[0].m_clonedObject, phrase.m_hintButtonHandObj!.Parent);
        Assert.False(map.IsNeedAdventureTutorial());
        _app.Seconds(2f);
        // A tap beside the button leaves the phrase waiting.
        _app.Host.TapWorld(new System.Numerics.Vector2(0f, 0f));
        _app.Seconds(1.5f);
        Assert.NotEqual(CommonFunctions.AdventureLocationId, map.m_activeBackId);
        _app.Host.Tap(map.m_adventureButton!);
        _app.Seconds(3f);
        Assert.Equal(CommonFunctions.AdventureLocationId, map.m_activeBackId);
    }

    /// <summary>
    /// Both flags are cleared, so both tutorials want to open on the same arrival. Only the
    /// adventure's may do so, and the other one stays owed.
    /// </summary>
    [Fact]
    public void The_adventure_tutorial_comes_before_the_task_tutorial_when_both_are_due_on_arrival()
    {
        var map = Map(u =>
        {
            FourLocationsWon(u);
            u.SetFlag("was_adv_tutor", "");
            u.SetFlag("was_task_tutor", "");
        }, tutorials: true);
        _app!.Until(() => App.m_dialogs.OfType<TutorialDialog>().Any(), 5f, "a tutorial");
        Assert.NotNull(map.m_taskButton);
        Assert.True(map.IsNeedTaskTutorial());
        var first = App.m_dialogs.OfType<TutorialDialog>().Single();
        Assert.Equal("adventure_tutor", first.m_tutorialName);
        // The task tutorial's flag is still unset, so being passed over has not used it up.
        Assert.Equal(("yes", ""), (App.m_user.GetFlag("was_adv_tutor"), App.m_user.GetFlag("was_task_tutor")));
        // Further time passes with the first tutorial left unanswered, to show that the second
        // does not open on top of it.
        _app.Seconds(3f);
        Assert.Equal(new[] { "adventure_tutor" }, App.m_dialogs.OfType<TutorialDialog>().Select(t => t.m_tutorialName));
    }

    /// <summary>
    /// Chains two tutorials across the entry into the adventure while a level's start dialog is
    /// also owed. The second tutorial has to win over that dialog, and its own tap on the first
    /// icon then opens the start of level 1.
    /// </summary>
    [Fact]
    public void Entering_with_a_start_dialog_owed_after_the_adventure_tutorial_shows_the_first_adventure_tutorial_whose_tap_opens_level_1()
    {
        var map = MapWithAdventure(u =>
        {
            u.SetFlag("was_adv_tutor", "");
        }, tutorials: true);
        _app!.Until(() => App.m_dialogs.OfType<TutorialDialog>().Any(), 5f, "the adventure tutorial");
        // Set while the first tutorial is open and cleared once the second has been shown, so it
        // carries the request across the change of location.
        Assert.True(map.m_needTutorAfterFirstEnterInAdventure);
        // The next level's start was owed when the tutorial opened.
        map.m_needOpenMaxAvailableLevelStartDialogAfterCloseAllDialogs = true;
        _app.Seconds(2f);
        _app.Host.Tap(map.m_adventureButton!);
        _app.Until(() => App.m_dialogs.OfType<TutorialDialog>().FirstOrDefault() is { m_tutorialName: "first_adventure_tutor" }, 8f,
            "the first adventure tutorial");
        Assert.Equal(CommonFunctions.AdventureLocationId, map.m_activeBackId);
        Assert.False(map.m_needTutorAfterFirstEnterInAdventure);
        // The owed start dialog must not have opened together with the tutorial.
        Assert.Null(App.GetDialog(DialogTypes.BUY_CARDS_DIALOG));
        var tutor = App.m_dialogs.OfType<TutorialDialog>().Single();
        // The first phrase takes any tap; the second waits for the button or the first level.
        _app.Until(() => tutor.CurrentPhrase?.m_specialMarker == "first_adventure_tutor_1" && tutor.TakesTaps, 5f, "the first phrase");
        // The first phrase lifts the whole row of icons and their numbers; the second the button, the first icon and its number.
        Assert.Equal(map.m_selectLevelButtons.Concat(map.m_selectLevelButtonsTextLables), tutor.CurrentPhrase!.m_highlitedObjects.Select(r => r.m_gameObject));
        Assert.Null(tutor.CurrentPhrase.m_hintButtonHandObj);
        // The wait before this tap includes TakesTaps, because a phrase can be current before it
        // accepts input and the tap would then be lost.
        _app.Host.TapWorld(new System.Numerics.Vector2(0f, 0f));
        _app.Until(() => tutor.CurrentPhrase?.m_specialMarker == "first_adventure_tutor_2" && tutor.TakesTaps, 5f, "the second phrase");
        Assert.Equal(new[] { map.m_adventureButton, map.m_selectLevelButtons[0], map.m_selectLevelButtonsTextLables[0] },
            tutor.CurrentPhrase!.m_highlitedObjects.Select(r => r.m_gameObject));
        Assert.Null(tutor.CurrentPhrase.m_hintButtonHandObj);
        // Taps the level itself, one of the objects raised by the second phrase, so the same tap
        // ends the phrase and starts the level. The darkening is switched off at once, before the
        // dialog appears.
        _app.Host.Tap(map.m_selectLevelButtons[0]);
        Assert.False(tutor.m_needDarkAlpha);
        _app.Until(() => App.GetDialog(DialogTypes.BUY_CARDS_DIALOG) != null, 5f, "the start dialog of level 1");
        Assert.Equal(1, Globals.gGameBoardId);
        Assert.Equal(CommonFunctions.AdventureLocationId, Globals.gMapBackdId);
    }

    /// <summary>
    /// Counts bursts of fire over long stretches of game time: some with the map in normal use,
    /// none while the picker is open, and some again after it closes.
    /// </summary>
    [Fact]
    public void The_dragon_on_the_button_breathes_fire_from_its_idle_clip_and_not_while_the_picker_is_open()
    {
        var map = MapWithAdventure();
        var dragon = map.m_adventureButtonDragon!;
        var animator = dragon.GetComponent<Animator>()!;
        var fire = dragon.GetComponent<ParticleSystem>()!;
        int Fires(float seconds)
        {
            var fires = 0;
            var wasFiring = false;
            for (var t = 0f; t < seconds; t += 0.1f)
            {
                _app!.Seconds(0.1f);
                var firing = animator.IsInState("fire");
                // Counts only the change into the "fire" state, so a clip that lasts over several
                // steps of 0.1 s is one burst, not many.
                if (firing && !wasFiring) fires++;
                wasFiring = firing;
            }
            return fires;
        }
        var before = Fires(90f);
        Assert.InRange(before, 1, 5);
        Assert.True(fire.IsPlaying || fire.ParticleCount > 0 || before > 0);

        map.EnableSelectBackMode();
        // As long as the first stretch, which had at least one burst, so silence here comes from
        // the picker and not from too short a watch.
        Assert.Equal(0, Fires(90f));
        map.DisableSelectBackMode();
        Assert.True(Fires(120f) >= 1);
    }

    /// <summary>
    /// Removes the component that plays the dragon's clips. The picker must still open and close,
    /// and each of the two reports the missing part once, which makes two assertions.
    /// </summary>
    [Fact]
    public void A_dragon_without_its_clip_player_is_reported_when_the_picker_opens_and_closes_and_the_picker_works()
    {
        var map = MapWithAdventure();
        SceneObject.Destroy(map.m_adventureButtonDragon!.GetComponent<AnimEnd>());
        // The destroyed component is gone only after a frame has run; the check below makes sure
        // of it before the picker is used.
        _app!.Frames(1);
        Assert.Null(map.m_adventureButtonDragon.GetComponent<AnimEnd>());
        var before = _app.AssertionCount;
        map.EnableSelectBackMode();
        _app.Seconds(1f);
        Assert.True(map.m_inSelectMapBackMode);
        map.DisableSelectBackMode();
        _app.Seconds(1f);
        Assert.False(map.m_inSelectMapBackMode);
        Assert.Equal(2, _app.AssertionCount - before);
    }

    /// <summary>
    /// The slide needs all of it: location 2, level 5, no win before (0 or -1) and a win now. An
    /// old result of 1 means an earlier win, so going from 1 to 3 leaves the button in place from
    /// the start.
    /// </summary>
    [Theory]
    // Screen, the last level played (location, level, before, now), whether the button slides in from the left.
    // Its own 240 x 280 at (-W/2 + 120 s + 110 s, H/2 - 140 s - 200 s); the slide starts at -W/2 - 120 s - 20 s.
    [InlineData(1080, 1920, 2, 5, 0, 3, true)]
    [InlineData(1080, 1920, 2, 5, -1, 1, true)]
    [InlineData(1080, 1920, 2, 5, 0, 0, false)]
    [InlineData(1080, 1920, 2, 6, 0, 3, false)]
    [InlineData(1080, 1920, 1, 5, 0, 3, false)]
    [InlineData(720, 900, 2, 5, 0, 3, true)]
    [InlineData(720, 900, 2, 5, 1, 3, false)]
    public void The_button_stands_at_the_left_edge_by_the_screens_scale_and_slides_in_only_on_the_first_win_of_level_5_of_location_2(
        int screenW, int screenH, int location, int level, int before, int now, bool slides)
    {
        var flags = new Dictionary<string, string> { ["update_str"] = "503" };
        for (var l = 1; l <= CommonFunctions.GetLevelsInLocationCount(1); l++) flags[$"lr_1_{l}"] = "3";
        // Six wins on location 2 are enough for the button in every row, so the last level's
        // result decides only whether it slides.
        for (var l = 1; l <= 6; l++) flags[$"lr_2_{l}"] = "3";
        using var h = new MapHost(flags, new LastLevelInfo { m_mapBackId = location, m_levelId = level, m_prevResult = before, m_nowResult = now },
            screen: (screenW, screenH));
        // For 720 × 900 the scale is 900 / 1920 = 0.46875, the smaller of the two ratios. Then x =
        // -360 + 230 × 0.46875 = -252.1875, y = 450 - 340 × 0.46875 = 290.625, and the slide
        // starts at -360 - 140 × 0.46875 = -425.625. The fire has 0.46875 × 2/3 = 0.3125.
        var (s, x, y, outside, sparks) = screenW == 1080 ? (1f, -310f, 620f, -680f, 1f) : (0.46875f, -252.1875f, 290.625f, -425.625f, 0.3125f);
        Assert.Equal(s, Globals.gNeedHudScale);
        var button = h.Map.m_adventureButton!;
        Assert.Equal("adventure_button", button.Name);
        Assert.Equal(new Vector3(s, s, 1f), button.LocalScale);
        // The dragon's fire takes the HUD scale times the low-resolution one.
        Assert.Equal(sparks, h.Map.m_adventureButtonDragon!.LocalScale.X, 4);
        Assert.Equal(y, button.LocalPosition.Y, 2);
        if (!slides)
        {
            Assert.Equal(x, button.LocalPosition.X, 2);
            return;
        }
        // Allows the slide to have covered up to a tenth of its way while the map was starting:
        // for 1080 × 1920 that is from -680 to -643. The small margin below it is for rounding.
        Assert.InRange(button.LocalPosition.X, outside - 0.01f, outside + (x - outside) * 0.1f);
        h.App.Seconds(1.05f);
        Assert.Equal(x, button.LocalPosition.X, 2);
    }
}
