using Meadowglass.Game.Tests.Core;
using Meadowglass.Game.Tests.Tutorial;

namespace Meadowglass.Game.Tests.Board;

/// <summary>
/// The level that introduces a location's obstacle, from its own file: its tutorial opens, every
/// phrase that points at the board finds what it points at, and the level plays on afterwards.
/// </summary>
public sealed class LocationTutorialTests
{
    public static TheoryData<string, int, int> Introductions()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var row in TutorialCatalogueTests.LocationTutorials())
        {
            var (name, location, level) = ((string)row[0], (int)row[1], (int)row[2]);
            if (location > 1 && File.Exists(LevelFile(location, level))) data.Add(name, location, level);
        }
        return data;
    }

    private static string LevelFile(int location, int level) => Path.Combine(GameTestRuntime.RepoResources, "data", "game_boards",
        "loc_" + location.ToString(CultureInfo.InvariantCulture), "level_" + level.ToString(CultureInfo.InvariantCulture) + ".xml");

    [Theory, MemberData(nameof(Introductions))]
    public void The_level_that_introduces_an_obstacle_holds_what_its_tutorial_shows(string name, int location, int level)
    {
        using var h = new AppHost();
        Globals.gTutorialsOff = false;
        var board = h.EnterLevel(location, level);
        h.Until(() => board.m_cardsUnfoldfinished, 20f, "the level unfolded");
        h.Until(() => h.App.GetDialog(DialogTypes.TUTORIAL_DIALOG) is TutorialDialog { m_inShowProccess: false }, 8f, $"the tutorial '{name}'");
        var t = Assert.IsType<TutorialDialog>(h.App.GetDialog(DialogTypes.TUTORIAL_DIALOG));
        Assert.Equal(name, t.m_tutorialName);
        // The first phrase shows the obstacle itself (the snow remover's points at the show-cards booster instead).
        if (name != "snow_card_remover_tutor")
            Assert.True(t.CurrentPhrase!.m_highlitedObjects.Any(o => o.m_gameObject is { } obj && board.IsGameObjectCardWithAttachedLockerOrLocker(obj)),
                $"{name} points at no obstacle of level {location}:{level}");
        var empty = new List<string>();
        TutorialCatalogueTests.PlayThrough(h, t, phrase =>
        {
            if (phrase.m_specialMarker.Length > 0 && phrase.m_highlitedObjects.Count == 0) empty.Add(phrase.m_specialMarker);
        });
        Assert.True(empty.Count == 0, $"{location}:{level}: nothing on the board for {string.Join(", ", empty)}");
        // A sound dropped while every source plays is the mixer's business, not the level's.
        Assert.DoesNotContain(h.Runtime.LogSink.Lines, l => l.Message.StartsWith("Assertion failed", StringComparison.Ordinal)
            && !l.Message.Contains("Every audio source plays", StringComparison.Ordinal));
        h.Seconds(1f);
        Assert.True(board.IsAlive && !board.m_gameplayFinsihed);
    }

    // Location, level, chest stage (−1 off a chest level), the skip flag, and what follows: the tutorial
    // (none when only the marker is written), its delay (0: at once) and the input hold it raises.
    private static readonly (int Location, int Level, int Stage, bool Skip, string? Tutor, float Delay, float Ignore)[] s_starts =
    [
        (1, 21, 1, false, "key_card_tutor", 1.1f, 4f), (1, 21, 2, false, "key_card_tutor_2", 1.1f, 4f), (1, 21, 3, false, null, 0f, 0f),
        (2, 21, 1, true, "key_card_tutor", 1.1f, 4f), (2, 21, 2, true, "key_card_tutor_2", 1.1f, 4f),
        (2, 1, -1, false, "holder_card_tutor", 0f, 0f), (3, 1, -1, false, "swamp_card_tutor", 1.1f, 3f),
        (4, 1, -1, false, "stone_card_tutor", 1.1f, 4f), (5, 1, -1, false, "waterfall_card_tutor", 0f, 0f),
        (6, 1, -1, false, "snow_card_tutor", 1.1f, 4f), (6, 2, -1, false, "snow_card_remover_tutor", 0f, 0f),
        (7, 1, -1, false, "lava_card_tutor", 1.2f, 4f), (8, 1, -1, false, "runa_tutor", 1f, 4f),
        (9, 1, -1, false, "liana_tutor", 2f, 4f), (10, 1, -1, false, "swamp_slug_tutor", 0f, 0f),
        (11, 1, -1, false, "broom_leaf_tutor", 2f, 4f), (12, 1, -1, false, "flower_bee_tutor", 1.5f, 4f),
        (13, 1, -1, false, "flashlight_tutor", 1.1f, 4f), (14, 1, -1, false, "spice_card_tutor", 1.1f, 3f),
        (15, 1, -1, false, "portal_tutor", 1.1f, 3f), (16, 1, -1, false, "lizzard_big_tutor", 1.1f, 3f),
        (16, 4, -1, false, "lizzard_small_tutor", 1.1f, 3f), (17, 1, -1, false, "wineskin_tutor", 1.1f, 3f),
        (18, 1, -1, false, "crystal_tutor", 1.8f, 3f), (19, 1, -1, false, "crab_tutor", 1.8f, 3f),
        (20, 1, -1, false, "barrel_tutor_1", 1.8f, 3f), (21, 1, -1, false, "coral_tutor", 1.8f, 3f),
        (22, 1, -1, false, "geyser_tutor", 1.8f, 3f), (23, 1, -1, false, "peacock_tutor", 1.8f, 3f),
        (24, 1, -1, false, "forge_tutor", 1.8f, 3f), (25, 1, -1, false, "rose_tutor", 1.8f, 3f),
        (26, 1, -1, false, "iron_grid_tutor", 1.8f, 3f), (27, 1, -1, false, "lightouse_tutor", 1.8f, 3f),
        (28, 1, -1, false, "up_down_card_tutor", 1.2f, 3f), (29, 1, -1, false, "ice_horn_card_tutor", 1.2f, 3f),
        (30, 1, -1, false, "fruit_basket_tutor", 1.2f, 3f), (31, 1, -1, false, "mirror_card_tutor", 1.2f, 3f),
        (32, 1, -1, false, "additional_cards_tutor", 1.2f, 3f), (33, 1, -1, false, "iceberg_tutor", 1.2f, 3f),
        (34, 1, -1, false, "fishing_tutor", 1.2f, 3f), (35, 1, -1, false, "cards_tree_tutor", 1.2f, 3f),
        (36, 1, -1, false, "bear_tutor", 1.2f, 3f), (37, 1, -1, false, "butterfly_tutor", 1.2f, 3f),
    ];

    /// <summary>
    /// Each level that starts a location tutorial, on one board: the marker is written first, then the
    /// tutorial opens at once or after its delay (not 0.05 s before it), with taps held for at least its
    /// time meanwhile. The levels that start nothing leave the marker as it was.
    /// </summary>
    [Fact]
    public void Each_location_tutorial_opens_after_its_own_delay_behind_its_own_hold_on_taps()
    {
        using var h = new AppHost();
        var board = TutorialLevel.Enter(h, "undo_swamp.xml");
        var user = h.App.m_user;
        Globals.gTutorialsOff = false;
        TutorialDialog? Tutorial() => h.App.GetDialog(DialogTypes.TUTORIAL_DIALOG) as TutorialDialog;
        void Begin(int location, int level, int stage, bool skip, string marker, bool dragon = false, float hold = 0f)
        {
            h.App.KillAllDialogs();
            h.Frames(1);
            (board.m_mapBackObjId, Globals.gGameBoardId, board.m_levelChestId, board.m_dragonLevel) = (location, level, stage, dragon);
            user.SetFlag("skip_tutor_and_levels", skip ? "yes" : "");
            user.SetFlag("last_tutor_marker", marker);
            board.m_ignoreInputTimeLeft = hold;
            board.StartLocationTutorialIfNeed();
        }

        foreach (var (location, level, stage, skip, tutor, delay, ignore) in s_starts)
        {
            var row = $"{location}:{level}:{stage}";
            var marker = location + "_" + level + (stage != -1 ? "_" + stage.ToString(CultureInfo.InvariantCulture) : "");
            Begin(location, level, stage, skip, "none");
            Assert.Equal(marker, user.GetFlag("last_tutor_marker"));
            if (tutor == null)
            {
                Assert.True(Tutorial() == null, $"{row} opened a tutorial");
                continue;
            }
            if (delay > 0f)
            {
                Assert.True(board.m_ignoreInputTimeLeft == ignore, $"{row} holds taps {board.m_ignoreInputTimeLeft} s");
                Assert.True(Tutorial() == null, $"{row} opened at once");
                h.Seconds(delay - 0.05f);
                Assert.True(Tutorial() == null, $"{row} opened before {delay} s");
                h.Seconds(0.1f);
            }
            Assert.True(Tutorial()?.m_tutorialName == tutor, $"{row}: {Tutorial()?.m_tutorialName ?? "nothing"} instead of {tutor}");
        }

        // A hold already longer is kept.
        Begin(3, 1, -1, false, "none", hold: 5f);
        Assert.Equal(5f, board.m_ignoreInputTimeLeft);
        h.Seconds(1.2f);

        // Nothing starts, and the marker stays: the tutorial already ran for this marker, the level has a
        // result of 1, location 2's chest level without the skip flag, level 2 of location 3 and the levels
        // after the snow remover's and the small lizard's (no row).
        foreach (var (location, level, stage, skip, result, marker) in new[]
                 {
                     (3, 1, -1, false, -1, "3_1"), (3, 1, -1, false, 1, "none"), (2, 21, 1, false, -1, "none"),
                     (3, 2, -1, false, -1, "none"), (6, 3, -1, false, -1, "none"), (16, 5, -1, false, -1, "none"),
                 })
        {
            user.SetFlag(User.LevelResultKey(location, level), result.ToString(CultureInfo.InvariantCulture));
            Begin(location, level, stage, skip, marker);
            h.Seconds(1.2f);
            Assert.True(Tutorial() == null, $"{location}:{level} with result {result} opened a tutorial");
            Assert.Equal(marker, user.GetFlag("last_tutor_marker"));
            user.SetFlag(User.LevelResultKey(location, level), "");
        }
        // A result of 0 (a level played and lost) still starts it.
        user.SetFlag(User.LevelResultKey(3, 1), "0");
        Begin(3, 1, -1, false, "none");
        h.Seconds(1.2f);
        Assert.Equal("swamp_card_tutor", Tutorial()?.m_tutorialName);

        // Location 1's first level opens the skip dialog at once and writes no marker.
        Begin(1, 1, -1, false, "none");
        Assert.NotNull(h.App.GetDialog(DialogTypes.SKIP_TUTOR_AND_LEVELS_DIALOG));
        Assert.Equal("none", user.GetFlag("last_tutor_marker"));

        // An adventure dragon level: its own flag instead of the marker, 1.1 s behind a hold of 3 s, once.
        Begin(CommonFunctions.AdventureLocationId, 2, -1, false, "none", dragon: true);
        Assert.Equal(("yes", "none", 3f), (user.GetFlag("was_dragon_tutor"), user.GetFlag("last_tutor_marker"), board.m_ignoreInputTimeLeft));
        h.Seconds(1.05f);
        Assert.Null(Tutorial());
        h.Seconds(0.1f);
        Assert.Equal("dragon_tutor_1", Tutorial()?.m_tutorialName);
        Begin(CommonFunctions.AdventureLocationId, 2, -1, false, "none", dragon: true);
        h.Seconds(1.2f);
        Assert.Null(Tutorial());
        user.SetFlag("was_dragon_tutor", "");
        Begin(CommonFunctions.AdventureLocationId, 2, -1, false, "none");
        h.Seconds(1.2f);
        Assert.Null(Tutorial());
    }
    // The location tutorials, marked by the level's marker, against the ones with a flag of their own.
    [Theory]
    [InlineData("swamp_card_tutor", true)]
    [InlineData("butterfly_tutor", true)]
    [InlineData("key_card_tutor", true)]
    [InlineData("key_card_tutor_2", true)]
    [InlineData("snow_card_remover_tutor", true)]
    [InlineData("lizzard_small_tutor", true)]
    [InlineData("bomb_tutor", false)]
    [InlineData("dragon_tutor_1", false)]
    [InlineData("Swamp_card_tutor", false)]
    [InlineData("", false)]
    public void A_location_tutorial_is_known_by_its_exact_name(string name, bool location) =>
        Assert.Equal(location, GameBoard.IsLocationTutorial(name));
}
