/*
 * Drives a whole map board in a headless host and checks the star badges of locations through
 * their life: the announcement dialog after a win, the icons on the location picker, the ribbon
 * naming a reached badge, and the notice that leads to a level worth replaying. Each test writes a
 * player's level results as string flags, starts the map, plays through the due dialogs and then
 * steps time, as the picker is reached only once they are over. Flag keys read lr_location_level,
 * with the stars won as value. Many checks sit just before or after a timed change, so the waits
 * between them add up and can't be altered singly.
 */
using Meadowglass.Engine.UI;
using Meadowglass.Game.Tests.Dialogs;

namespace Meadowglass.Game.Tests.Map;

/// <summary>Location achievements: announced once each, the third making its chest due, and shown in the picker.</summary>
public sealed class AchievementTests
{
    /// <summary>
    /// The profile callback runs after the two fixed flags, so a test can override them. With
    /// was_ach already "yes" the announcement's continue button can be tapped as soon as the dialog
    /// is shown; the test of the very first achievement leaves that flag out.
    /// </summary>
    private static LevelFlowHost AchievementMap(Action<User> profile) => LevelFlowHost.OnMap(u =>
    {
        u.SetFlag("update_str", "503");
        u.SetFlag("was_ach", "yes");
        profile(u);
    });

    // Location 1 won and location 2 won with 25 stars, its first badge reached; the map's location picker open.
    private static LevelFlowHost PickerOnLocationTwo(out MapBoard map) => PickerOpen(u =>
    {
        for (var l = 1; l <= 20; l++) u.SetFlag($"lr_1_{l}", "1");
        // Five levels at 2 stars and fifteen at 1 give 10 + 15 = 25, the exact need of the first
        // badge. The second needs 40, so it stays open.
        for (var l = 1; l <= 20; l++) u.SetFlag($"lr_2_{l}", l <= 5 ? "2" : "1");
    }, out map);

    // The due dialogs over and the location picker opened by the map button.
    private static LevelFlowHost PickerOpen(Action<User> profile, out MapBoard map)
    {
        // The order matters: the due dialogs are played out first, then the map gets time to
        // settle before its button is tapped, then the picker gets time to open. The caller owns
        // the returned host and disposes it with its own using.
        var h = AchievementMap(profile);
        map = Assert.IsType<MapBoard>(h.App.Board);
        DueDialogTests.Chain(h.App);
        h.Seconds(1.5f);
        h.App.Host.Tap(map.m_mapButton!);
        h.Seconds(1.5f);
        return h;
    }

    private static AchievementDialog Announced(LevelFlowHost h)
    {
        // The pattern fails both while no such dialog exists and while it is still being shown, so
        // the wait ends only on a dialog that is ready for input. Four seconds is the limit, not a
        // fixed delay.
        h.App.Until(() => h.Game.GetDialog(DialogTypes.ACHIEVEMENT_DIALOG) is { m_inShowProccess: false }, 4f, "the achievement dialog");
        return Assert.IsType<AchievementDialog>(h.Game.GetDialog(DialogTypes.ACHIEVEMENT_DIALOG));
    }

    [Theory]
    // Location 2 has 20 levels: 25, 40 and 60 stars.
    [InlineData(25, 1)]
    [InlineData(40, 2)]
    [InlineData(60, 3)]
    public void Each_need_is_announced_once_and_the_third_makes_the_chest_due(int stars, int n)
    {
        // Leaves the profile one star short of the need, then wins that star through
        // LevelFinsihed, so the achievement flag comes from the game's rule and is not written by
        // the test.
        using var h = AchievementMap(u =>
        {
            // The win that reaches the need sets the flag (the profile's own rule); the map announces it.
            for (var l = 1; l <= 20; l++) u.SetFlag($"lr_2_{l}", "1");
            // Raises levels from the front until the total is one below the need. It counts on
            // level l still having 1 star, hence the 1 + missing, capped at 3. For 25 stars: the
            // total is 20 and 4 are missing, so level 1 gets 3 (22), level 2 gets 3 (24) and the
            // loop stops. For 40, levels 1 to 9 get 3 (38) and level 10 gets 2 (39).
            for (var l = 1; l <= 20 && u.GetMapBackStarsCount(2) < stars - 1; l++)
                u.SetFlag($"lr_2_{l}", Math.Min(3, 1 + stars - 1 - u.GetMapBackStarsCount(2)).ToString(Globals.gTryParseCulture));
            // The third argument counts as extra stars: with 0 the badge is still missing, with 1
            // it is reached. The pair proves that the profile stands exactly one star below the
            // need.
            Assert.False(CommonFunctions.IsAchievemntAchieved(2, n, 0));
            Assert.True(CommonFunctions.IsAchievemntAchieved(2, n, 1));
            // A level below 3 stars is needed so that one more star is a valid result. In the 25
            // case that is level 3, going from 1 to 2; in the 60 case it is level 20, going from 2
            // to 3.
            var level = Enumerable.Range(1, 20).First(l => u.GetLevelResult(2, l) < 3);
            u.LevelFinsihed(2, level, u.GetLevelResult(2, level) + 1);
            Assert.Equal($"2_{n}", u.GetFlag("achievement"));
            u.SetFlag("chest_stars", "0");
        });
        Assert.Equal(20, CommonFunctions.GetLevelsInLocationCount(2));
        var dialog = Announced(h);
        // Showing the dialog has emptied the flag that asked for it, which is what keeps the same
        // badge from being announced again.
        Assert.Equal("", h.User.GetFlag("achievement"));
        Assert.Equal((2, n), (dialog.m_locationId, dialog.m_achievementId));
        var bubble = dialog.Owner.Find("bubble_root/bubble_text")!.GetComponent<Text>()!.Content;
        // Text 831 is the sentence and the badge's name is put into it. For location 2 the names
        // are 838, 839 and 840, since 831 + 6 + n starts at 838 for n = 1.
        Assert.Equal(string.Format(Globals.gTryParseCulture, h.Text(831), h.Text(831 + 6 + n)), bubble);
        // The third badge alone raises the chest flag, and its dialog also carries the longer
        // extra removal time, 2.3 against 0.8.
        Assert.Equal(n == 3 ? "yes" : "", h.User.GetFlag("ach_chest"));
        Assert.Equal(n == 3 ? 2.3f : 0.8f, dialog.m_dialogRemoveAddTime);
        Assert.Equal(832, Globals.gForceFairyTextIdInLevelStartDialog);
        Assert.Same(dialog.m_achievemntObjOnPanel, dialog.m_achievementsPanel!.Find($"map_achievement_root/map_achievement_{n}"));

        h.App.Host.Tap(dialog.m_continueButton!);
        h.Seconds(0.2f);
        // Closing has two stages: IsOnClose is set soon after the tap, while the dialog stays in
        // m_dialogs until its removal time has run out. The wait below therefore has a generous
        // limit.
        Assert.True(dialog.IsOnClose);
        h.App.Until(() => !h.Game.m_dialogs.Contains(dialog), 6f, "the achievement dialog gone");
        // Nothing is announced twice; the third one's chest follows.
        var rest = DueDialogTests.Chain(h.App);
        Assert.DoesNotContain(DialogTypes.ACHIEVEMENT_DIALOG, rest);
        // The chest must come in the dialogs that follow for the third badge and must not for the
        // other two. Its flag is empty afterwards in all three cases, so the chest is not due a
        // second time.
        Assert.Equal(n == 3, rest.Contains(DialogTypes.CHEST_DIALOG));
        Assert.Equal("", h.User.GetFlag("ach_chest"));
    }

    [Fact]
    public void The_first_achievement_waits_for_a_tap_after_a_second_before_its_continue_button_shows()
    {
        // Asks for the announcement by writing the flag directly, with no win behind it, and
        // leaves was_ach unset so that the dialog takes its first-time course.
        using var h = LevelFlowHost.OnMap(u =>
        {
            u.SetFlag("update_str", "503");
            u.SetFlag("achievement", "1_1");
        });
        var dialog = Announced(h);
        // The flag is already "yes" while the first dialog is still up, so the special course is
        // taken once per profile.
        Assert.Equal("yes", h.User.GetFlag("was_ach"));
        Assert.False(dialog.m_continueButton!.ActiveSelf);
        var bubble = dialog.Owner.Find("bubble_root/bubble_text")!.GetComponent<Text>()!;
        Assert.Equal(h.Text(832), bubble.Content);
        h.App.Host.TapWorld(new System.Numerics.Vector2(0f, -700f));
        h.Seconds(1f);
        // Confirms that the dialog's own clock is past one second before the second tap, since the
        // tap must come after that wait. The button then gets 1.2 s to appear, and by then the
        // bubble holds its full text.
        Assert.True(dialog.m_time > 1f);
        h.App.Host.TapWorld(new System.Numerics.Vector2(0f, -700f));
        h.Seconds(1.2f);
        Assert.True(dialog.m_continueButton.ActiveSelf);
        Assert.Equal(dialog.m_bubbleText, bubble.Content);
    }

    /// <summary>
    /// The last digit decides: 1 gives 828 (1, 21, 111), 2 and 4 give 827 (2, 4, 24) and 5 gives
    /// 829. The cases 11 and 14 take 829 in spite of their last digit.
    /// </summary>
    [Theory]
    [InlineData(1, 828)]
    [InlineData(2, 827)]
    [InlineData(4, 827)]
    [InlineData(5, 829)]
    [InlineData(11, 829)]
    [InlineData(14, 829)]
    [InlineData(21, 828)]
    [InlineData(24, 827)]
    [InlineData(111, 828)]
    public void The_word_for_the_stars_left_follows_the_number(int n, int textId) =>
        Assert.Equal(textId, MapBoard.StarsWordTextId(n));

    [Fact]
    public void The_picker_shows_a_locations_stars_and_its_icons_and_a_tap_on_a_missing_one_explains_it()
    {
        // Location 1 is finished, so location 2 is open and is the one the picker starts on. Its
        // 17 stars are below the first need, while location 1's 5 x 2 + 15 x 1 = 25 just meet it.
        using var h = AchievementMap(u =>
        {
            // Location 1: 20 levels, 25 stars reached (achievement 1 of 25), 17 of location 2.
            for (var l = 1; l <= 20; l++) u.SetFlag($"lr_1_{l}", l <= 5 ? "2" : "1");
            for (var l = 1; l <= 17; l++) u.SetFlag($"lr_2_{l}", "1");
        });
        var map = Assert.IsType<MapBoard>(h.App.Board);
        DueDialogTests.Chain(h.App);
        h.Seconds(1.5f);
        Assert.Equal(25, h.User.GetMapBackStarsCount(1));
        h.App.Host.Tap(map.m_mapButton!);
        h.Seconds(1.5f);
        Assert.True(map.m_inSelectMapBackMode);
        var shown = map.m_locationIdStarsCount;
        Assert.Equal(2, shown);
        // The counter's second number is three stars for each level: 20 x 3 = 60.
        Assert.Equal("17/60", map.m_locationStarsCountObj!.GetComponent<Text>()!.Content);
        var icons = map.m_locationAchievements;
        Assert.Equal(3, icons.Count);
        // Achievement 1 needs 25: 8 stars missing, shown on the first icon only; the third keeps its chest.
        Assert.Equal("8", icons[0].Find("Image/text")!.GetComponent<Text>()!.Content);
        Assert.True(icons[0].Find("Image/star")!.ActiveSelf);
        Assert.False(icons[1].Find("Image/star")!.ActiveSelf || icons[1].Find("Image/text")!.ActiveSelf);
        Assert.True(icons[2].Find("Image/chest")!.ActiveSelf);
        Assert.False(icons[0].Find("Image/chest")!.ActiveSelf);

        // Moves the panel straight to location 1 without dragging the strip. The 0.8 s outlast the
        // 0.3 s cross-fade, so the checks below see the new icons alone.
        map.SetLocationStarsCount(1);
        h.Seconds(0.8f);
        Assert.Equal("25/60", map.m_locationStarsCountObj!.GetComponent<Text>()!.Content);
        var badge = map.m_locationAchievements[0].FindChild("Image")!.GetComponent<Image>()!;
        Assert.Equal(AchievementDialog.BadgeSprite(1, 1), badge.Sprite);
        // The number has moved on to the second icon, the next one to reach: 40 - 25 = 15.
        Assert.Equal("15", map.m_locationAchievements[1].Find("Image/text")!.GetComponent<Text>()!.Content);

        // A tap on the reached badge names it; a tap on a missing one opens the notice.
        h.App.Host.Tap(map.m_locationAchievements[0]);
        h.Seconds(0.5f);
        // The ribbon's name counts badges from zero, so the first badge of location 1 is "1_0"
        // here but "1_1" in the achievement flag. Mixing the two up would point at the
        // neighbouring badge.
        Assert.Equal("1_0", map.m_achievemntNameObj!.Name);
        Assert.Equal(h.Text(835), map.m_achievemntNameObj.FindChild("text_label")!.GetComponent<Text>()!.Content);
        h.App.Host.Tap(map.m_locationAchievements[1]);
        h.App.Until(() => h.Game.GetDialog(DialogTypes.NOT_ENOUGHT_STAR_FOR_ACHIEVEMENT_DIALOG) is { m_inShowProccess: false }, 3f, "the notice");
        var notice = Assert.IsType<NotEnoughtStarForAchievementDialog>(h.Game.GetDialog(DialogTypes.NOT_ENOUGHT_STAR_FOR_ACHIEVEMENT_DIALOG));
        // The notice is given the number missing and the word that goes with it: 15 ends in 5,
        // hence text 829. Line breaks are taken out of the label first, so the comparison doesn't
        // depend on where the text wraps.
        Assert.Equal(CommonFunctions.FormatText(h.Text(834), 15, h.Text(829)),
            notice.Owner.FindChild("text_label")!.GetComponent<Text>()!.Content.Replace("\n", "", StringComparison.Ordinal));
        Assert.True(notice.m_findStarsButton!.ActiveSelf);

        // Find stars: the picker closes and the first one-star level's start dialog opens.
        h.App.Host.Tap(notice.m_findStarsButton);
        h.App.Until(() => h.Game.GetDialog(DialogTypes.BUY_CARDS_DIALOG) != null, 4f, "a level to win stars");
        Assert.False(map.m_inSelectMapBackMode);
        Assert.Equal(1, map.m_activeBackId);
        // Levels 1 to 5 have 2 stars and none is left unwon, so the search must land on a level
        // with a single star.
        Assert.Equal(1, h.User.GetLevelResult(1, Globals.gGameBoardId));
    }

    /// <summary>
    /// At 60 frames a second 2.5 s are 150 frames. The cases stay one frame clear on either side,
    /// as rounding in the summed frame times could tip frame 150 either way; the exact limit has
    /// its own test below.
    /// </summary>
    [Theory]
    // Frames held on the badge, then frames with the finger up: the name stays 2.5 s after the last held frame.
    [InlineData(180, 149, true)]
    [InlineData(180, 151, false)]
    [InlineData(1, 149, true)]
    [InlineData(1, 151, false)]
    public void The_badges_name_goes_two_and_a_half_seconds_after_the_finger_lifts_and_not_while_it_is_held(int heldFrames, int upFrames, bool shown)
    {
        using var h = AchievementMap(u =>
        {
            for (var l = 1; l <= 20; l++) u.SetFlag($"lr_1_{l}", l <= 5 ? "2" : "1");
        });
        var map = Assert.IsType<MapBoard>(h.App.Board);
        DueDialogTests.Chain(h.App);
        h.Seconds(1.5f);
        h.App.Host.Tap(map.m_mapButton!);
        h.Seconds(1.5f);
        map.SetLocationStarsCount(1);
        h.Seconds(0.8f);

        var badge = map.m_locationAchievements[0];
        var at = h.App.Host.DrawnCentre(badge);
        h.App.Host.PressWorld(at);
        // The press and the release each count as the first frame of their span, hence the minus
        // one here and below. A hold of 180 frames lasts longer than 2.5 s and still shows the
        // name, so time under the finger is not counted.
        h.App.Host.StepFrames(heldFrames - 1);
        Assert.Equal("1_0", map.m_achievemntNameObj?.Name);
        h.App.Host.Release(at);
        h.App.Host.StepFrames(upFrames - 1);
        Assert.Equal(shown, map.m_achievemntNameObj != null);
    }

    [Theory]
    // The time without the finger that the next frame brings to exactly 2.5 s, or to just under it.
    [InlineData(true)]
    [InlineData(false)]
    public void The_badges_name_goes_as_the_time_without_the_finger_reaches_exactly_two_and_a_half_seconds(bool reaches)
    {
        using var h = PickerOnLocationTwo(out var map);
        h.App.Host.Tap(map.m_locationAchievements[0]);
        h.App.Host.StepFrames(2);
        Assert.NotNull(map.m_achievemntNameObj);
        const float hideAfter = 2.5f;
        // One frame's time below the limit, so that the next step lands on 2.5 exactly.
        // BitDecrement takes the nearest smaller float for the other case, and the asserts below
        // prove that the rounded sum really is equal to the limit or under it.
        var before = hideAfter - Core.AppHost.Dt;
        if (!reaches) before = MathF.BitDecrement(before);
        if (reaches) Assert.Equal(hideAfter, before + Core.AppHost.Dt);
        else Assert.True(before + Core.AppHost.Dt < hideAfter);
        // Writes the map's timer directly, as stepping there frame by frame would not give an
        // exact value. Equality must already hide the name, so the limit is inclusive.
        map.m_notInMouseDownTime = before;
        h.App.Host.StepFrames(1);
        Assert.Equal(reaches, map.m_achievemntNameObj == null);
    }

    [Theory]
    // The badge pressed while the strip glides: the reached first one stops the glide, the open second one leaves it.
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void A_press_on_a_reached_badge_stops_the_strips_glide_and_one_on_an_open_badge_leaves_it(int badge, bool glides)
    {
        using var h = PickerOnLocationTwo(out var map);
        Assert.Equal(2, map.m_locationIdStarsCount);
        Assert.Equal("25/60", map.m_locationStarsCountObj!.GetComponent<Text>()!.Content);

        var at = new System.Numerics.Vector2(0f, 170f);
        // A short drag of 100 units to the left sets off the glide that the press must meet; the
        // tween's presence is checked first, or the test would prove nothing.
        h.App.Host.Drag(at, at - new System.Numerics.Vector2(100f, 0f), 5);
        Assert.NotNull(map.m_selectMapBackTweenDesc);
        // Pressed and not yet released, so what follows is the effect of the press alone. A
        // reached badge ends the tween and shows its ribbon; an open one does neither.
        h.App.Host.PressWorld(h.App.Host.DrawnCentre(map.m_locationAchievements[badge]));
        Assert.Equal(glides, map.m_selectMapBackTweenDesc != null);
        Assert.Equal(badge == 0, map.m_achievemntNameObj != null);
        // A stopped strip stays where the press caught it.
        var caught = map.m_selectMapBackButtonsShift;
        h.App.Host.StepFrames(6);
        Assert.Equal(glides, map.m_selectMapBackButtonsShift != caught);
        h.App.Host.Release(h.App.Host.DrawnCentre(map.m_locationAchievements[badge]));
    }

    [Fact]
    public void Closing_the_picker_hides_the_badges_name()
    {
        using var h = PickerOnLocationTwo(out var map);
        h.App.Host.Tap(map.m_locationAchievements[0]);
        h.Seconds(0.5f);
        var ribbon = map.m_achievemntNameObj;
        Assert.NotNull(ribbon);
        // The map drops its reference at once, while the ribbon object may live on to fade. That
        // is why the test keeps its own reference and checks the object only after 0.55 s.
        map.DisableSelectBackMode();
        Assert.Null(map.m_achievemntNameObj);
        h.Seconds(0.55f);
        Assert.False(ribbon!.IsAlive);
    }

    /// <summary>
    /// Digit l of the string is level l's result. In the second case no level has 0 or 1, so the 2
    /// at level 3 is chosen; in the third the single star at level 8 wins over the two stars at
    /// level 3, although it comes later.
    /// </summary>
    [Theory]
    [InlineData("33333000000000000000", 6, false)]
    [InlineData("33233333333333333333", 3, false)]
    [InlineData("33233331333333333333", 8, false)]
    // Nothing left to win: level 1, with a soft assertion.
    [InlineData("33333333333333333330", 1, true)]
    [InlineData("33333333333333333331", 20, false)]
    public void Find_stars_chooses_the_first_level_not_won_else_a_one_star_then_a_two_star_level(string results, int expected, bool asserted)
    {
        using var h = LevelFlowHost.OnMap();
        Assert.Equal(20, CommonFunctions.GetLevelsInLocationCount(2));
        // A 0 in the string is stored as "-1", the value for a level not won.
        for (var l = 1; l <= 20; l++) h.User.SetFlag($"lr_2_{l}", results[l - 1] == '0' ? "-1" : results[l - 1].ToString());
        // Assertions are counted from here, so any raised while the map was starting don't matter.
        var before = h.App.AssertionCount;
        Assert.Equal(expected, MapBoard.FindStarsLevel(h.User, 2));
        Assert.Equal(asserted ? 1 : 0, h.App.AssertionCount - before);
    }

    // Every level of location l won with the given stars, level by level.
    private static void Won(User u, int location, string stars)
    {
        // A string shorter than the location leaves the later levels unset, which the tests use to
        // win a location only in part.
        for (var l = 1; l <= stars.Length; l++) u.SetFlag($"lr_{location}_{l}", stars[l - 1].ToString());
    }

    // Locations 1 to 36 finished and the first level of each next one won: all 37 are open.
    private static void AllOpen(User u)
    {
        // Sets just the last level of each location and the first of the next, so the star totals
        // stay low. Call it before Won for the last location: it writes 1 star to that location's
        // first level and would overwrite a better result.
        for (var l = 1; l < Globals.gMapBacksCount; l++)
        {
            u.SetFlag($"lr_{l}_{CommonFunctions.GetLevelsInLocationCount(l)}", "1");
            u.SetFlag($"lr_{l + 1}_1", "1");
        }
    }

    // An icon: "B" its badge, "-" the template's picture with no number, digits the stars left shown on it; where it stands.
    public sealed record PanelCase(string Name, Action<User> Profile, int Location, string Counter, (string Face, float X, float Y)[] Icons) : INamedRow;

    /// <summary>
    /// The theory takes only the names, since a row holds a delegate that a test runner can't
    /// serialise; the test then looks the row up again. Each name must therefore pick out a single
    /// row.
    /// </summary>
    public static TheoryData<string> PanelCaseNames => NamedRows.Names(PanelCases);

    /// <summary>
    /// The numbers follow from three stars a level and the next need. Location 37 with 10 x 3 + 30
    /// x 2 = 90 has 30 left to 120; location 29 with 5 x 2 + 30 = 40 of 35 x 3 = 105 has its first
    /// badge, but shows no number as it isn't open. The badge shifts are part of the data: -15
    /// becomes -25, or -5 becomes -13.
    /// </summary>
    public static TheoryData<PanelCase> PanelCases => new()
    {
        new("17 of 60: the first shows 8 left", u =>
        {
            Won(u, 1, new string('1', 20));
            Won(u, 2, new string('1', 17));
        }, 2, "17/60", new[] { ("8", -230f, -5f), ("-", -15f, -5f), ("-", 210f, -5f) }),
        new("40 of 60: two badges, the second moved 10 left", u => Won(u, 1, new string('2', 20)),
            1, "40/60", new[] { ("B", -230f, -5f), ("B", -25f, -5f), ("20", 210f, -5f) }),
        new("the last location, open, with 90 of 120", u =>
        {
            AllOpen(u);
            Won(u, 37, new string('3', 10) + new string('2', 30));
        }, 37, "90/120", new[] { ("B", -230f, -5f), ("B", -15f, -5f), ("30", 210f, -5f) }),
        new("every star of the last location", u =>
        {
            AllOpen(u);
            Won(u, 37, new string('3', 40));
        }, 37, "120/120", new[] { ("B", -230f, -5f), ("B", -15f, -5f), ("B", 210f, -5f) }),
        new("a location not open yet shows no number; its badge moved 8 down", u => Won(u, 29, new string('2', 5) + new string('1', 30)),
            29, "40/105", new[] { ("B", -230f, -13f), ("-", -15f, -5f), ("-", 210f, -5f) }),
        new("the coming-soon card", _ => { }, Globals.gMapBacksCount + 1, "", new[] { ("-", -230f, -5f), ("-", -15f, -5f), ("-", 210f, -5f) }),
    };

    [Theory]
    [MemberData(nameof(PanelCaseNames))]
    public void The_panel_shows_the_locations_stars_and_for_each_icon_its_badge_or_the_stars_left(string name)
    {
        var c = NamedRows.Find(PanelCases, name);
        using var h = PickerOpen(c.Profile, out var map);
        map.SetLocationStarsCount(c.Location);
        h.Seconds(0.8f);
        Assert.Equal(c.Location, map.m_locationIdStarsCount);
        Assert.Equal(c.Counter, map.m_locationStarsCountObj!.GetComponent<Text>()!.Content);
        var icons = map.m_locationAchievements;
        Assert.Equal(3, icons.Count);
        // The template's own picture is read at run time, so an icon without a badge is compared
        // with whatever the template holds.
        var template = GameResources.LoadTemplate(MapBoard.AchievementIconTemplate)!.FindChild("Image")!.GetComponent<Image>()!.Sprite;
        for (var i = 1; i <= 3; i++)
        {
            var (face, x, y) = c.Icons[i - 1];
            var icon = icons[i - 1];
            var image = icon.FindChild("Image")!;
            var badge = face == "B";
            var left = face is not ("B" or "-");
            // The third icon shows its chest until its badge is reached, and the picture behind
            // the chest is switched off meanwhile. A number can stand beside it, as in the 40 of
            // 60 case.
            var chest = i == 3 && !badge;
            Assert.Equal($"achievement_{i}", icon.Name);
            Assert.Same(map.m_ribbonStarImageBackObj, icon.Parent);
            // The index is put into both tuples so that a failing check tells which icon was
            // wrong.
            Assert.Equal((i, badge ? AchievementDialog.BadgeSprite(c.Location, i) : template), (i, image.GetComponent<Image>()!.Sprite));
            Assert.Equal((i, !chest, chest), (i, image.GetComponent<Image>()!.Enabled, image.FindChild("chest")!.ActiveSelf));
            Assert.Equal((i, left, left), (i, image.FindChild("star")!.ActiveSelf, image.FindChild("text")!.ActiveSelf));
            if (left) Assert.Equal(face, image.FindChild("text")!.GetComponent<Text>()!.Content);
            Assert.Equal((i, x, y), (i, icon.LocalPosition.X, icon.LocalPosition.Y));
            Assert.Equal(System.Numerics.Vector3.One, icon.LocalScale);
            Assert.Equal((i, badge), (i, Sparkling(map.m_locationAchievementParticles[i - 1])));
        }
        Assert.Equal(3, map.m_locationAchievementParticles.Count);
        // Each new icon becomes the panel's fourth child, so the last made stands at index 3.
        Assert.Equal(3, icons[2].SiblingIndex);
    }

    [Fact]
    public void A_new_location_cross_fades_the_icons_reached_in_either_and_switches_the_others_at_once()
    {
        // Location 2 with its first star badge, location 1 with both: the strip moves from 2 to 1.
        using var h = PickerOpen(u =>
        {
            // Location 1 gets 40 stars, enough for two badges, and location 2 gets 25, enough for
            // one. Between them the three icons cover reached in both, reached in one and reached
            // in neither.
            Won(u, 1, new string('2', 20));
            Won(u, 2, new string('2', 5) + new string('1', 15));
        }, out var map);
        Assert.Equal(2, map.m_locationIdStarsCount);
        // Copies are needed because the map's lists are filled anew when the location changes; the
        // old objects have to be watched after that.
        var sparkles = map.m_locationAchievementParticles.ToList();
        var sparkleAt = sparkles.Select(o => o.LocalPosition).ToList();
        var old = map.m_locationAchievements.ToList();
        var oldCounter = map.m_locationStarsCountObj!;
        h.App.Host.Tap(old[0]);
        h.Seconds(0.5f);
        Assert.NotNull(map.m_achievemntNameObj);

        map.SetLocationStarsCount(1);
        Assert.Null(map.m_achievemntNameObj);
        var icons = map.m_locationAchievements;
        Assert.NotSame(old[0], icons[0]);
        // New: reached in either starts unseen and fades in; the third is there at once.
        Assert.Equal((0f, 0f, 1f), (Alpha(icons[0]), Alpha(icons[1]), Alpha(icons[2])));
        // Old: reached in both or in one fade out in 0.3 s; the third, reached in neither, goes at once.
        Assert.Equal(0f, Alpha(old[2]));
        // The old third icon is unseen at once, but its removal is checked a frame later.
        h.App.Frames(1);
        Assert.False(old[2].IsAlive);
        var counter = map.m_locationStarsCountObj!;
        Assert.NotSame(oldCounter, counter);
        Assert.Equal("40/60", counter.GetComponent<Text>()!.Content);
        Assert.Same(map.m_ribbonStarImageObj, counter.Parent);
        Assert.Equal("location_stars_count", counter.Name);
        Assert.Equal((new System.Numerics.Vector3(15f, -5f, 0f), new System.Numerics.Vector2(207f, 45f)), (counter.LocalPosition, counter.Size));
        var label = counter.GetComponent<Text>()!;
        Assert.Equal((Globals.gDigitsFont, MapBoard.LocationNameColor, 60, true, 60, Engine.Rendering.TextAlign.MiddleCenter, false),
            (label.Font, label.Color, label.FontSize, label.BestFit, label.MaxSize, label.Alignment, label.RaycastTarget));
        Assert.NotNull(counter.GetComponent<CanvasGroup>());

        // The icons' "show" at 0.3, 0.5 and 0.7 s, each 0.35 s long.
        var elapsed = 1f / 60f;
        foreach (var (t, s1, s2, s3) in new[]
        {
            (0.15f, "idle", "idle", "idle"),
            (0.25f, "idle", "idle", "idle"),
            (0.35f, "show", "idle", "idle"),
            (0.55f, "show", "show", "idle"),
            (0.75f, "idle", "show", "show"),
        })
        {
            h.Seconds(t - elapsed);
            elapsed = t;
            // The states follow from start plus 0.35 s: the first icon plays from 0.3 to 0.65, the
            // second from 0.5 to 0.85 and the third from 0.7 to 1.05. At 0.75 the first is
            // therefore idle again while the other two play.
            Assert.Equal((t, s1, s2, s3), (t, LevelFlowHost.State(icons[0]), LevelFlowHost.State(icons[1]), LevelFlowHost.State(icons[2])));
            if (t == 0.15f)
            {
                // At 0.15 s the 0.3 s fade is half done, so old and new must both be partly
                // visible. At 0.35 s the old ones must be gone and the new ones full.
                Assert.True(old[0].IsAlive && old[1].IsAlive && oldCounter.IsAlive);
                Assert.InRange(Alpha(old[0]), 0.01f, 0.99f);
                Assert.InRange(Alpha(old[1]), 0.01f, 0.99f);
                Assert.InRange(Alpha(oldCounter), 0.01f, 0.99f);
                Assert.InRange(Alpha(icons[0]), 0.01f, 0.99f);
                Assert.InRange(Alpha(icons[1]), 0.01f, 0.99f);
            }
            if (t == 0.35f)
            {
                Assert.False(old[0].IsAlive || old[1].IsAlive || oldCounter.IsAlive);
                Assert.Equal((1f, 1f, 1f), (Alpha(icons[0]), Alpha(icons[1]), Alpha(icons[2])));
            }
        }
        // The sparkles are made once and keep the first location's places; only the reached one plays.
        Assert.Equal(sparkles, map.m_locationAchievementParticles);
        Assert.Equal(sparkleAt, map.m_locationAchievementParticles.Select(o => o.LocalPosition).ToList());
        // The sparkles were placed for location 2 and are not moved: the second stays at -15
        // although location 1's badge now stands at -25.
        Assert.Equal(new System.Numerics.Vector3(-15f, -5f, 0f), sparkleAt[1]);
        Assert.Equal(new System.Numerics.Vector3(-25f, -5f, 0f), icons[1].LocalPosition);
        Assert.Equal(new[] { true, true, false }, sparkles.Select(Sparkling));

        // The same location again, or any while the picker is closed, changes nothing.
        map.SetLocationStarsCount(1);
        Assert.Equal(icons, map.m_locationAchievements);
        map.DisableSelectBackMode();
        map.SetLocationStarsCount(2);
        // Closing sets the shown location to -1, and the call made while closed must leave it
        // there.
        Assert.Equal(-1, map.m_locationIdStarsCount);
    }

    [Theory]
    [InlineData(2)]
    // Location 1 as the furthest open one: the picker reopens on the card it showed when it closed.
    [InlineData(1)]
    public void Closing_the_picker_fades_the_icons_out_in_half_a_second_and_the_next_opening_replaces_them(int location)
    {
        // 25 stars either way: the first badge reached.
        using var h = location == 2 ? PickerOnLocationTwo(out var map) : PickerOpen(u => Won(u, 1, "3333311111111111111"), out map);
        // For location 1 the last level is left unwon, so location 2 stays shut and the picker
        // opens on location 1. In both cases the first badge alone is reached, as the sparkles
        // show.
        Assert.Equal(location, map.m_locationIdStarsCount);
        var icons = map.m_locationAchievements.ToList();
        Assert.Equal(new[] { true, false, false }, map.m_locationAchievementParticles.Select(Sparkling));
        map.DisableSelectBackMode();
        Assert.Equal(-1, map.m_locationIdStarsCount);
        Assert.All(map.m_locationAchievementParticles, o => Assert.False(Sparkling(o)));
        // The reached badge's sparkles stop emitting; what they show dies out on its own.
        Assert.True(map.m_locationAchievementParticles[0].SelfAndDescendants()
            .SelectMany(o => o.GetComponents<Engine.Animation.ParticleSystem>()).Sum(ps => ps.ParticleCount) > 0);
        h.Seconds(0.4f);
        // At 0.4 s of the half second the icons are still partly visible. At 0.55 s they are fully
        // faded yet still alive, with their layer switched off.
        Assert.All(icons, i => Assert.InRange(Alpha(i), 0.01f, 0.99f));
        h.Seconds(0.15f);
        Assert.All(icons, i => Assert.True(i.IsAlive && Alpha(i) == 0f));
        Assert.False(map.m_beforeBackLayer!.ActiveSelf);

        h.Seconds(0.6f);
        h.App.Host.Tap(map.m_mapButton!);
        h.Seconds(1.5f);
        Assert.True(map.m_inSelectMapBackMode);
        Assert.Equal(location, map.m_locationIdStarsCount);
        // The old icons are removed by the next opening, not by the close, so between the two the
        // map's list still holds faded ones.
        Assert.All(icons, i => Assert.False(i.IsAlive));
        Assert.Equal(3, map.m_locationAchievements.Count);
        Assert.All(map.m_locationAchievements, i => Assert.Equal(1f, Alpha(i)));
    }

    [Fact]
    public void A_badge_reached_on_the_card_before_and_not_on_this_one_stops_its_sparkles_and_lets_them_die_out()
    {
        // Location 2 has its first badge (25 stars), location 1 not (20).
        using var h = PickerOnLocationTwo(out var map);
        var first = map.m_locationAchievementParticles[0];
        Assert.True(Sparkling(first));
        // Goes from 25 stars to 20, below the first need. Emission must end at once, while the
        // particles already out remain and are not cleared.
        map.SetLocationStarsCount(1);
        Assert.False(Sparkling(first));
        Assert.True(first.SelfAndDescendants().SelectMany(o => o.GetComponents<Engine.Animation.ParticleSystem>()).Sum(ps => ps.ParticleCount) > 0);
    }

    /// <summary>
    /// Expects a CanvasGroup on the object itself; icons, counters and ribbons each carry one for
    /// their fades.
    /// </summary>
    private static float Alpha(Engine.SceneObject o) => o.GetComponent<CanvasGroup>()!.Alpha;

    /// <summary>
    /// Looks at emission in the whole subtree, not at live particles, so a sparkle that is only
    /// dying out counts as off.
    /// </summary>
    private static bool Sparkling(Engine.SceneObject sparkle) =>
        sparkle.SelfAndDescendants().SelectMany(o => o.GetComponents<Engine.Animation.ParticleSystem>()).Any(ps => ps.IsEmitting);

    [Fact]
    public void A_reached_badges_ribbon_names_it_above_the_panel_one_tap_again_keeps_it_and_another_badge_replaces_it()
    {
        using var h = PickerOpen(u => Won(u, 1, new string('2', 20)), out var map);
        var icons = map.m_locationAchievements;
        var asserts = h.App.AssertionCount;
        h.App.Host.Tap(icons[0]);
        var ribbon = map.m_achievemntNameObj!;
        Assert.Equal("1_0", ribbon.Name);
        Assert.Same(map.m_beforeBackLayer, ribbon.Parent);
        // As the layer's last child the ribbon comes after its siblings there; its canvas sets its
        // own sorting as well.
        Assert.Equal(ribbon.Parent!.ChildCount - 1, ribbon.SiblingIndex);
        Assert.Equal(new System.Numerics.Vector3(0f, map.m_ribbonStarImageBackObj!.LocalPosition.Y + 132f, 0f), ribbon.LocalPosition);
        Assert.Equal(System.Numerics.Vector3.One, ribbon.LocalScale);
        var canvas = ribbon.GetComponent<Canvas>()!;
        Assert.Equal((true, "BackLayer", 61), (canvas.OverrideSorting, canvas.SortingLayerName, canvas.SortingOrder));
        var label = ribbon.FindChild("text_label")!;
        var text = label.GetComponent<Text>()!;
        Assert.Equal(h.Text(835), text.Content);
        Assert.Equal((Globals.gNamesFont, MapBoard.LocationNameColor, 45, Engine.Rendering.TextAlign.MiddleCenter, false),
            (text.Font, text.Color, text.FontSize, text.Alignment, text.RaycastTarget));
        Assert.Equal(new System.Numerics.Vector2(670f, 50f), label.Size);
        Assert.Equal(new System.Numerics.Vector3(0f, 2f, 0f), label.LocalPosition);
        // The ribbon follows its text: the preferred width cut to a whole number, plus 120 for
        // both ends together.
        Assert.Equal((int)text.PreferredWidth + 120, ribbon.Size.X);
        Assert.Equal(new[] { "ribbon_achievements_left", "ribbon_achievements_central", "ribbon_achievements_left" },
            new[] { "left", "middle", "right" }.Select(n => ribbon.FindChild(n)!.GetComponent<Image>()!.Sprite!.Name));
        Assert.Equal(5f, ribbon.FindChild("middle")!.LocalPosition.Y);
        // It fades in over 0.4 s.
        h.Seconds(0.2f);
        Assert.InRange(Alpha(ribbon), 0.01f, 0.99f);
        h.Seconds(0.25f);
        Assert.Equal(1f, Alpha(ribbon));

        h.App.Host.Tap(icons[0]);
        // A second tap keeps the same object at full alpha; a restarted fade would show here as a
        // value below 1.
        Assert.Same(ribbon, map.m_achievemntNameObj);
        Assert.Equal(1f, Alpha(ribbon));

        h.App.Host.Tap(icons[1]);
        Assert.Equal("1_1", map.m_achievemntNameObj!.Name);
        Assert.Equal(h.Text(836), map.m_achievemntNameObj.FindChild("text_label")!.GetComponent<Text>()!.Content);
        // The replaced ribbon is no longer the map's, but fades for about 0.4 s: partly visible
        // after 0.3 s and gone after 0.45 s.
        h.Seconds(0.3f);
        Assert.True(ribbon.IsAlive);
        Assert.InRange(Alpha(ribbon), 0.01f, 0.99f);
        h.Seconds(0.15f);
        Assert.False(ribbon.IsAlive);
        // The presses look at the three icons only.
        Assert.Equal(asserts, h.App.AssertionCount);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1080, 1440)]
    public void A_badges_name_keeps_its_ribbons_scale_on_a_scaled_screen(int screenW, int screenH)
    {
        var flags = Enumerable.Range(1, 20).ToDictionary(l => $"lr_1_{l}", _ => "2");
        flags["update_str"] = "503";
        flags["was_ach"] = "yes";
        // Uses MapHost because the screen size has to be chosen; the flags match AchievementMap's,
        // with 40 stars in location 1 so that the first badge has a name to show.
        using var h = new MapHost(flags, screen: (screenW, screenH));
        DueDialogTests.Chain(h.App);
        h.App.Seconds(1.5f);
        h.Tap(h.Map.m_mapButton!);
        h.App.Seconds(1.5f);
        h.Tap(h.Map.m_locationAchievements[0]);
        var ribbon = h.Map.m_achievemntNameObj!;
        var label = ribbon.FindChild("text_label")!;
        // The label's own scale must be 1, so that it takes its size from the ribbon. On a scaled
        // screen a label that kept its world scale when attached would fail here.
        Assert.Equal(System.Numerics.Vector3.One, label.LocalScale);
        Assert.Equal(ribbon.LossyScale, label.LossyScale);
    }

    /// <summary>
    /// At 1080 x 1920 half the side is 50 and the edge itself misses, so 49 hits and 50 doesn't. At
    /// 1080 x 1440 the cases fit a scale of 0.75: half the side is 37.5, so 37 hits and 38 misses.
    /// </summary>
    [Theory]
    // The press hits strictly inside a square of 100 x the HUD scale around the icon.
    [InlineData(1080, 1920, 49f, 0f, true)]
    [InlineData(1080, 1920, -49f, 49f, true)]
    [InlineData(1080, 1920, 51f, 0f, false)]
    [InlineData(1080, 1920, 50f, 0f, false)]
    [InlineData(1080, 1920, 0f, -50f, false)]
    [InlineData(1080, 1920, 0f, -51f, false)]
    [InlineData(1080, 1440, 37f, -37f, true)]
    [InlineData(1080, 1440, -38f, 0f, false)]
    [InlineData(1080, 1440, 0f, 38f, false)]
    public void A_press_hits_an_icon_inside_its_square_of_the_hud_scale(int screenW, int screenH, float dx, float dy, bool hit)
    {
        using var h = new MapHost(new Dictionary<string, string> { ["update_str"] = "503", ["was_ach"] = "yes" }, screen: (screenW, screenH));
        DueDialogTests.Chain(h.App);
        h.App.Seconds(1.5f);
        h.Tap(h.Map.m_mapButton!);
        h.App.Seconds(1.5f);
        var map = h.Map;
        Assert.Equal(3, map.m_locationAchievements.Count);
        var at = map.m_locationAchievements[1].Position;
        // The pointer is only moved, not pressed, and one frame is played so that the map sees the
        // new position. The hit test can then be asked directly, without starting the actions of a
        // tap.
        h.App.Host.PointerMoveWorld(new System.Numerics.Vector2(at.X + dx, at.Y + dy));
        h.App.Frames(1);
        Assert.Equal(hit, map.CheckClickOnAchievementIcon(1));
        Assert.False(map.CheckClickOnAchievementIcon(0));
        // An index outside the three icons never hits, and each is a soft assertion.
        var asserts = h.App.AssertionCount;
        Assert.False(map.CheckClickOnAchievementIcon(3));
        Assert.False(map.CheckClickOnAchievementIcon(-1));
        Assert.Equal(asserts + 2, h.App.AssertionCount);
    }

    [Fact]
    public void Find_stars_closes_the_picker_and_centres_the_level_after_point_nine_seconds_and_opens_its_start_a_second_later()
    {
        // Location 1 won, level 3 with one star: 58 stars, the third badge 2 short.
        using var h = PickerOpen(u => Won(u, 1, "33133333333333333333"), out var map);
        Assert.Equal(1, map.m_locationIdStarsCount);
        h.App.Host.Tap(map.m_locationAchievements[2]);
        // The tapped icon is slightly shrunk straight after the tap, as feedback on an open badge.
        Assert.InRange(map.m_locationAchievements[2].LocalScale.X, 0.9f, 0.99f);
        h.App.Until(() => h.Game.GetDialog(DialogTypes.NOT_ENOUGHT_STAR_FOR_ACHIEVEMENT_DIALOG) is { m_inShowProccess: false }, 3f, "the notice");
        var notice = Assert.IsType<NotEnoughtStarForAchievementDialog>(h.Game.GetDialog(DialogTypes.NOT_ENOUGHT_STAR_FOR_ACHIEVEMENT_DIALOG));
        Assert.Equal(h.Text(782), LevelFlowHost.Label(notice.m_findStarsButton));
        h.App.Host.Tap(notice.m_findStarsButton!);
        // This moment is the zero of the times below: 0.85 s before the picker closes, 0.95 s
        // after, 1.85 s before the level's dialog and 1.95 s after. They bracket 0.9 s and 1.9 s.
        h.App.Until(() => notice.IsOnClose, 0.5f, "the find-stars press");
        var level3 = map.m_selectLevelButtons[2];
        h.Seconds(0.85f);
        Assert.True(map.m_inSelectMapBackMode);
        // Level 3 must start well away from the centre, or finding it centred later would prove
        // nothing.
        Assert.True(MathF.Abs(level3.Position.X) > 100f);
        h.Seconds(0.1f);
        Assert.False(map.m_inSelectMapBackMode);
        Assert.Equal(0f, map.m_selectLevelButtons[2].Position.X, 1);
        h.Seconds(0.9f);
        Assert.Null(h.Game.GetDialog(DialogTypes.BUY_CARDS_DIALOG));
        h.Seconds(0.1f);
        Assert.NotNull(h.Game.GetDialog(DialogTypes.BUY_CARDS_DIALOG));
        Assert.Equal((1, 3), (map.m_activeBackId, Globals.gGameBoardId));
    }

    [Fact]
    public void Find_stars_with_the_picker_closed_meanwhile_looks_on_the_active_location()
    {
        using var h = PickerOpen(u => Won(u, 1, "33133333333333333333"), out var map);
        h.App.Host.Tap(map.m_locationAchievements[2]);
        h.App.Until(() => h.Game.GetDialog(DialogTypes.NOT_ENOUGHT_STAR_FOR_ACHIEVEMENT_DIALOG) is { m_inShowProccess: false }, 3f, "the notice");
        var notice = (NotEnoughtStarForAchievementDialog)h.Game.GetDialog(DialogTypes.NOT_ENOUGHT_STAR_FOR_ACHIEVEMENT_DIALOG)!;
        h.App.Host.Tap(notice.m_findStarsButton!);
        h.App.Until(() => notice.IsOnClose, 0.5f, "the find-stars press");
        // Closes the picker inside the 0.9 s wait between the press and the search. The shown
        // location is then -1, so the search has to fall back on the active one, location 1, and
        // still finds level 3.
        map.DisableSelectBackMode();
        Assert.Equal(-1, map.m_locationIdStarsCount);
        h.App.Until(() => h.Game.GetDialog(DialogTypes.BUY_CARDS_DIALOG) != null, 3f, "the level's start dialog");
        Assert.Equal((1, 3), (map.m_activeBackId, Globals.gGameBoardId));
    }

    [Theory]
    // The furthest open location is 2: a notice about it offers find-stars, one about 3 only its close button.
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void The_notice_offers_find_stars_only_for_an_open_location_and_its_close_button_closes_it(int location, bool findStars)
    {
        // Finishing location 1 opens location 2, and one win there isn't enough to open location
        // 3.
        using var h = AchievementMap(u =>
        {
            Won(u, 1, new string('1', 20));
            Won(u, 2, "1");
        });
        DueDialogTests.Chain(h.App);
        Assert.Equal(2, CommonFunctions.GetMaxAvailableBackId());
        // Creates the notice directly with a text and a location, without the picker. The location
        // decides whether the find-stars button is active; the text is shown as given.
        var notice = h.Game.CreateNotEnoughtStarForAchievemntDialog("Eight stars more", location)!;
        h.App.Until(() => !notice.m_inShowProccess, 3f, "the notice shown");
        Assert.Equal("Eight stars more", notice.Owner.FindChild("text_label")!.GetComponent<Text>()!.Content);
        Assert.Equal(findStars, notice.m_findStarsButton!.ActiveSelf);
        Assert.Equal("button_close", notice.m_closeButton!.Name);
        h.App.Host.Tap(notice.m_closeButton);
        h.App.Until(() => !h.Game.m_dialogs.Contains(notice), 3f, "the notice gone");
        // The close button only dismisses the notice: no level may be opened, even where
        // find-stars was offered.
        Assert.Null(h.Game.GetDialog(DialogTypes.BUY_CARDS_DIALOG));
    }
}
