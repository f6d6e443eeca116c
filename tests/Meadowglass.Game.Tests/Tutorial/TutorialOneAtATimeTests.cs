using Meadowglass.Engine;
using Meadowglass.Game.Tests.Core;

namespace Meadowglass.Game.Tests.Tutorial;

/// <summary>
/// Tutorials that become due together on a level's start show one at a time, each after the one
/// before has gone, in the order they became due; each keeps its own starter and flag.
/// </summary>
public sealed class TutorialOneAtATimeTests
{
    /// <summary>Watches the listed dialogs every frame: the most tutorials ever listed at once, and the order they opened.</summary>
    private sealed class TutorialWatch : Component
    {
        public int MostAtOnce;
        public readonly List<string> Opened = new();
        private readonly HashSet<TutorialDialog> _seen = new();

        protected override void Update()
        {
            if (Globals.gGameApp is not { } app) return;
            var listed = app.m_dialogs.OfType<TutorialDialog>().ToList();
            MostAtOnce = Math.Max(MostAtOnce, listed.Count);
            foreach (var t in listed)
                if (_seen.Add(t)) Opened.Add(t.m_tutorialName);
        }
    }

    // Location 2 on a winning streak of two (a joker and a bomb on the board), location 5 with a bought
    // bomb, location 12 with a bought joker: the location's tutorial and the boosters' ones fall due together.
    public static TheoryData<int, int, int, string[]> Stacks() => new()
    {
        { 2, 1, 1, new[] { "holder_card_tutor", "bomb_tutor", "joker_tutor" } },
        { 5, 0, 1, new[] { "waterfall_card_tutor", "bomb_tutor" } },
        { 12, 1, 0, new[] { "flower_bee_tutor", "joker_tutor" } },
    };

    [Theory, MemberData(nameof(Stacks))]
    public void Tutorials_due_together_show_one_after_another(int location, int jokers, int bombs, string[] expected)
    {
        using var h = new AppHost();
        Globals.gTutorialsOff = false;
        Globals.gNeedJockerCardsOnGameBoard = jokers;
        Globals.gNeedBombCardsOnGameBoard = bombs;
        var board = h.EnterLevel(location, 1);
        var watch = new SceneObject("tutorial watch").AddComponent<TutorialWatch>();
        foreach (var name in expected)
        {
            h.Until(() => h.App.m_dialogs.OfType<TutorialDialog>().Any(t => !t.IsOnClose && !t.m_inShowProccess), 20f, $"the tutorial '{name}'");
            var t = h.App.m_dialogs.OfType<TutorialDialog>().Single(d => !d.IsOnClose);
            Assert.Equal(name, t.m_tutorialName);
            TutorialCatalogueTests.PlayThrough(h, t);
            h.Until(() => !t.IsAlive, 5f, $"'{name}' gone");
        }
        h.Seconds(4f);
        Assert.Equal(expected, watch.Opened);
        Assert.Equal(1, watch.MostAtOnce);
        Assert.Empty(h.App.WaitingTutorials);
        Assert.Equal(board.GetTutorMarker(), h.App.m_user.GetFlag("last_tutor_marker"));
        if (jokers > 0) Assert.Equal("yes", h.App.m_user.GetFlag("was_joker_tutor"));
        if (bombs > 0) Assert.Equal("yes", h.App.m_user.GetFlag("was_bomb_tutor"));
        Assert.True(board.IsAlive && !board.m_gameplayFinsihed);
    }

    // The starter marks its tutorial seen as it asks; one dropped unseen gives the mark back, so it comes again.
    [Theory]
    [InlineData("first_combo", "was_combo_tutor", true)]
    [InlineData("joker_tutor", "was_joker_tutor", true)]
    [InlineData("bomb_tutor", "was_bomb_tutor", true)]
    [InlineData("rocket_tutor", "was_rocket_tutor", true)]
    [InlineData("undo", "was_undo_tutor", true)]
    [InlineData("add_star_tutor", "was_add_star_tutor", true)]
    [InlineData("dragon_tutor_1", "was_dragon_tutor", true)]
    // The one before it still open at the load: both go with the old scene.
    [InlineData("joker_tutor", "was_joker_tutor", false)]
    public void A_tutorial_waiting_when_its_level_is_left_is_dropped_with_a_line_in_the_log_and_its_seen_flag_taken_back(string waiting, string seenFlag, bool firstClosed)
    {
        using var h = new AppHost();
        var board = h.EnterLevel(5, 3, File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Board", "Levels", "undo_swamp.xml")));
        h.Until(() => board.m_cardsUnfoldfinished && h.App.m_dialogs.Count == 0, 10f, "play");
        Globals.gTutorialsOff = false;
        var first = h.App.CreateTutorialDialog("undo", 0f)!;
        h.App.m_user.SetFlag(seenFlag, "yes");
        Assert.Null(h.App.CreateTutorialDialog(waiting, 0f));
        Assert.Equal(new[] { waiting }, h.App.WaitingTutorials);
        h.Seconds(1.5f);
        if (firstClosed) first.Close(1f, 0f);
        h.App.StartLoadScene("map");
        h.Until(() => h.App.m_board is MapBoard { IsAlive: true }, 10f, "the map");
        h.Seconds(2f);
        Assert.Null(h.App.GetDialog(DialogTypes.TUTORIAL_DIALOG));
        Assert.Empty(h.App.WaitingTutorials);
        Assert.True(h.LogContains(firstClosed ? $"'{waiting}' waited for another" : $"'{waiting}' was still waiting"));
        Assert.Equal("", h.App.m_user.GetFlag(seenFlag));
    }

    [Theory]
    // the level whose location tutorial the marker names when the tutorial is asked for -> the marker after the drop
    [InlineData(true, "")]
    [InlineData(false, "4_1")]
    public void A_location_tutorial_dropped_unseen_gives_back_the_marker_only_while_it_names_its_level(bool thisLevel, string after)
    {
        using var h = new AppHost();
        var board = h.EnterLevel(5, 3, File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Board", "Levels", "undo_swamp.xml")));
        h.Until(() => board.m_cardsUnfoldfinished && h.App.m_dialogs.Count == 0, 10f, "play");
        Globals.gTutorialsOff = false;
        var user = h.App.m_user;
        user.SetFlag(GameBoard.LastTutorMarkerFlag, thisLevel ? board.GetTutorMarker() : "4_1");
        h.App.CreateTutorialDialog("undo", 0f);
        Assert.Null(h.App.CreateTutorialDialog("waterfall_card_tutor", 0f));
        Assert.Null(h.App.CreateTutorialDialog("store_ad_tutor", 0f));

        h.App.StartLoadScene("map");
        h.Until(() => h.App.m_board is MapBoard { IsAlive: true }, 10f, "the map");

        Assert.Equal(after, user.GetFlag(GameBoard.LastTutorMarkerFlag));
        // Tutorials that record nothing write no flag of an empty name, opened or dropped.
        Assert.False(user.m_flags.ContainsKey(""));
        Assert.Equal("", user.GetFlag("was_store_ad_tutor"));
    }

    [Fact]
    public void A_tutorial_waiting_when_the_level_has_ended_is_dropped_as_the_one_before_closes()
    {
        using var h = new AppHost();
        var board = h.EnterLevel(5, 3, File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Board", "Levels", "undo_swamp.xml")));
        h.Until(() => board.m_cardsUnfoldfinished && h.App.m_dialogs.Count == 0, 10f, "play");
        Globals.gTutorialsOff = false;
        var first = h.App.CreateTutorialDialog("undo", 0f)!;
        h.App.m_user.SetFlag("was_joker_tutor", "yes");
        Assert.Null(h.App.CreateTutorialDialog("joker_tutor", 0f));
        h.Seconds(1.5f);
        // The level is over (its last move played) while the first tutorial still shows.
        board.m_gameplayFinsihed = true;
        first.Close(1f, 0f);
        h.Seconds(2f);

        Assert.Null(h.App.GetDialog(DialogTypes.TUTORIAL_DIALOG));
        Assert.Empty(h.App.WaitingTutorials);
        Assert.True(h.LogContains("'joker_tutor' waited for another"));
        Assert.Equal("", h.App.m_user.GetFlag("was_joker_tutor"));
    }

    // Two cards that follow the waste top: played without a combo, the second reaches the first star and clears the layout.
    private const string TwoCardLevel = "<Level force_opened_card=\"7_clubs\">\n"
                                        + "<Object image=\"8_hearts\" center_pos=\"340 900\" render_queue=\"1\" />\n"
                                        + "<Object image=\"9_spades\" center_pos=\"740 900\" render_queue=\"2\" />\n</Level>";

    [Fact]
    public void The_first_stars_tutorial_never_opens_once_the_move_that_reached_it_won_the_level()
    {
        var data = TestPaths.NewTempFolder("mg-tutorial-tests");
        try
        {
            // Level 2 won: the stars carry crown cards, which the tutorial is about.
            AppHost.SaveProfile(data, u => u.SetFlag("lr_1_2", "3"));
            using var h = new AppHost(data);
            Globals.gTutorialsOff = false;
            var board = h.EnterLevel(5, 3, TwoCardLevel);
            h.Until(() => board.TakesMoves && h.App.IsAtRest, 10f, "play");
            Assert.NotEmpty(board.m_starsPanel!.m_addCardFlyObjects);
            var watch = new SceneObject("tutorial watch").AddComponent<TutorialWatch>();
            foreach (var id in new[] { "8_hearts", "9_spades" })
            {
                h.Until(() => board.TakesMoves, 5f, "the board taking taps");
                h.Host.Tap(board.m_cards.Single(c => c.NameAndSuit == id).Owner);
                h.Frames(2);
            }
            Assert.True(board.m_gameplayFinsihed);
            Assert.True(board.m_starsPanel.m_starICollected[0], "the last card reached the first star");
            h.Until(() => h.App.GetDialog(DialogTypes.WIN_DIALOG) != null, 20f, "the win dialog");
            h.Seconds(2f);
            Assert.Empty(watch.Opened);
            // Not seen: a later level's first star reached in play brings it.
            Assert.NotEqual("yes", h.App.m_user.GetFlag("was_add_star_tutor"));
        }
        finally { TestPaths.DeleteFolder(data); }
    }
}
