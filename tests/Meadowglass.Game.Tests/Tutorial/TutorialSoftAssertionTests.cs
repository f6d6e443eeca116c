using Meadowglass.Engine;
using Meadowglass.Game.Tests.Board;
using Meadowglass.Game.Tests.Dialogs;
using static Meadowglass.Game.Tests.Tutorial.ObstacleTutorialLiftTests;

namespace Meadowglass.Game.Tests.Tutorial;

/// <summary>
/// A tutorial whose phrase talks about something the board does not hold says so once in the log and
/// goes on with fewer objects; on a board that holds everything it says nothing.
/// </summary>
public sealed class TutorialSoftAssertionTests
{
    // The tutorial's own soft assertions: this fixture has no dialogs layer and no backdrop, which the app asserts for itself.
    private static List<string> Assertions(GameTestRuntime rt) => rt.Runtime.LogSink.Lines.Select(l => l.Message)
        .Where(m => m.StartsWith("Assertion failed", StringComparison.Ordinal) && !m.Contains("(GameApp.Dialogs", StringComparison.Ordinal)).ToList();

    private static BoardFixture Fixture()
    {
        var f = new BoardFixture();
        f.Board.m_overDlgFadeImage = new SceneObject("OverDlgFade");
        return f;
    }

    // Layouts as in TutorialAwaitedTargetTests, and: "three" a 7, a 5 and a 7 that all fit the waste
    // top 6; "stars" the star panel and the HUD's top bar beside the "fits" cards; "free bomb" a bomb
    // lying on no card.
    public static TheoryData<string, string, string, int> Rows() => new()
    {
        { "level_1", "fits", "", 0 },
        { "undo", "fits", "", 0 },
        { "rocket_tutor", "rocket", "", 0 },
        { "bomb_tutor", "bomb", "", 0 },
        { "joker_tutor", "joker card", "", 0 },
        { "first_combo", "stars", "", 0 },
        { "add_star_tutor", "stars", "", 0 },
        { "peacock_tutor", "fits", "", 0 },
        { "level_1", "three", "The first tutorial expects two playable cards, found 3", 1 },
        { "bomb_tutor", "stuck", "No obstacle 'booster_bomb_fx' on the board", 1 },
        { "rocket_tutor", "stuck", "No obstacle 'booster_rocket_fx' on the board", 1 },
        { "bomb_tutor", "free bomb", "The bomb_tutor obstacle sits on no card", 1 },
        // The board's look-up for the joker says it found none.
        { "joker_tutor", "stuck", "in GetCardByNameAndSuit", 1 },
        // Neither the star panel nor the HUD's top bar is there.
        { "first_combo", "fits", "A missing object in the tutorial's 'first_combo'", 2 },
        // A map tutorial on a level board: each of its two phrases.
        { "first_adventure_tutor", "fits", "Marker 'first_adventure_tutor_2' on the wrong board", 2 },
        // With levels left to play, the adventure tutorial's request is the map's, and so is its phrase.
        { "adventure_tutor", "fits", "The adventure tutorial raises its request on the map only", 2 },
    };

    [Theory, MemberData(nameof(Rows))]
    public void A_phrase_missing_what_it_talks_about_says_so_once_and_goes_on(string tutorial, string layout, string logged, int count)
    {
        using var f = Fixture();
        switch (layout)
        {
            case "three":
                f.AddCard("7_hearts", -300f, 300f);
                f.AddCard("5_hearts", 0f, 300f);
                f.AddCard("7_spades", 300f, 300f);
                f.AddDeck("6_clubs", "2_spades", "3_spades");
                break;
            case "stars":
                TutorialAwaitedTargetTests.Layout(f, "fits");
                f.AddStarPanel();
                _ = new SceneObject("hud_top");
                break;
            case "free bomb":
                f.AddCard("9_clubs", -300f, 300f);
                f.AddLocker(BoosterBomb.Name, 300f, 300f);
                f.AddDeck("6_clubs", "2_spades");
                break;
            case "joker card":
                f.AddCard("9_clubs", -300f, 300f);
                f.AddCard("joker_wild", 300f, 300f);
                f.AddDeck("6_clubs", "2_spades");
                break;
            default:
                TutorialAwaitedTargetTests.Layout(f, layout);
                break;
        }
        var t = Open(f, tutorial);
        var shown = 1;
        while (t.m_phraseId < t.m_phrases.Count - 1)
        {
            t.ShowNextPhrase();
            shown++;
        }
        Assert.Equal(t.m_phrases.Count, shown);
        var lines = Assertions(f.Rt);
        Assert.True(lines.Count == count, string.Join("\n", lines));
        if (logged.Length > 0) Assert.Contains(lines, l => l.Contains(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_tutorial_on_the_map_says_so_on_its_show_and_on_each_tap_and_waits()
    {
        using var s = new DialogScene(onMap: true);
        var h = s.Host;
        Globals.gTutorialsOff = false;
        var t = h.App.CreateTutorialDialog("holder_card_tutor", 0f)!;
        Assert.True(h.LogContains("Marker 'holder_card_tutor' on the wrong board"));
        Assert.Empty(t.CurrentPhrase!.m_highlitedObjects);
        h.Until(() => t.TakesTaps, 5f, "the tutorial shown");
        h.Host.TapScreen(540f, 960f);
        Assert.True(h.LogContains("Marker 'holder_card_tutor' wants the level board"));
        h.Seconds(1.2f);
        Assert.Equal((0, false), (t.m_phraseId, t.IsOnClose));
    }

    // On the map, the phrases that lift nothing of a level board ("finish_level", the key's text) say nothing.
    [Theory]
    [InlineData("key_card_tutor", 1)]
    [InlineData("level_1", 4)]
    public void A_level_tutorial_on_the_map_says_so_for_each_phrase_that_wants_the_level_board(string tutorial, int count)
    {
        using var s = new DialogScene(onMap: true);
        Globals.gTutorialsOff = false;
        var t = s.App.CreateTutorialDialog(tutorial, 0f)!;
        while (t.m_phraseId < t.m_phrases.Count - 1) t.ShowNextPhrase();
        var lines = s.Host.Runtime.LogSink.Lines.Select(l => l.Message).Where(m => m.Contains("on the wrong board", StringComparison.Ordinal)).ToList();
        Assert.True(lines.Count == count, string.Join("\n", lines));
    }

    [Fact]
    public void A_map_tutorial_on_a_level_board_says_so_on_its_clock_and_on_the_tap()
    {
        using var f = Fixture();
        TutorialAwaitedTargetTests.Layout(f, "fits");
        var t = Open(f, "first_adventure_tutor");
        Assert.True(f.Rt.LogContains("Marker 'first_adventure_tutor_1' on the wrong board"));
        for (var n = 0; !t.TakesTaps; n++)
        {
            Assert.True(n < 300, "the tutorial takes no taps");
            f.Step();
        }
        // Its action clock starts at 1.5 s and wants the map at each whole second.
        f.StepSeconds(0.6f);
        Assert.True(f.Rt.LogContains("The first adventure tutorial wants the map"));
        t.ShowNextPhrase();
        f.StepSeconds(0.4f);
        f.Rt.Host.TapScreen(540f, 960f);
        Assert.True(f.Rt.LogContains("Marker 'first_adventure_tutor_2' wants the map"));
        Assert.Equal((1, false), (t.m_phraseId, t.IsOnClose));
    }
}
