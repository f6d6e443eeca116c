using Meadowglass.Engine;
using Meadowglass.Game.Tests.Board;
using static Meadowglass.Game.Tests.Tutorial.ObstacleTutorialLiftTests;

namespace Meadowglass.Game.Tests.Tutorial;

/// <summary>
/// The object a waiting phrase wants tapped, as the tools that answer tutorials tap it. Each layout puts
/// a card the player could not mean first in the layout's order, so an answer that fell back to "the
/// first free card" shows.
/// </summary>
public sealed class TutorialAwaitedTargetTests
{
    // Layouts, cards in layout order: "fits" has the waste top 6 with a 9 first, then a 7 and a 5 that
    // fit; "stuck" has only the 9; "rocket" a free 9 and a 7 carrying a rocket; "joker" a 9 carrying a
    // stone, a face-down 4, then a free open 8; "locked" only cards that carry an obstacle.
    // Expected: a card by its name, "stock" the stock's tap area, "undo" the undo button, "" none.
    public static TheoryData<string, int, string, string> Rows() => new()
    {
        // The first level: card 1 of the two that fit, then the stock, then the first card that fits.
        { "level_1", 3, "fits", "7_hearts" },
        { "level_1", 4, "fits", "stock" },
        { "level_1", 5, "fits", "7_hearts" },
        { "level_1", 5, "stuck", "stock" },
        { "rocket_tutor", 1, "rocket", "7_hearts" },
        { "bomb_tutor", 1, "bomb", "7_hearts" },
        // A bomb already going off is still the one the tutorial shows.
        { "bomb_tutor", 1, "bomb going", "7_hearts" },
        { "undo", 1, "fits", "undo" },
        // Any card of the layout is answered; the tools tap the first uncovered open card without an obstacle.
        { "joker_tutor", 2, "joker", "8_clubs" },
        { "joker_tutor", 2, "locked", "" },
        // Phrases that take any tap want nothing in particular.
        { "holder_card_tutor", 1, "fits", "" },
        { "first_combo", 1, "fits", "" },
        { "add_star_tutor", 1, "fits", "" },
    };

    [Theory, MemberData(nameof(Rows))]
    public void A_waiting_phrase_wants_the_object_of_its_row_tapped(string tutorial, int phrase, string layout, string expected)
    {
        using var f = new BoardFixture();
        Layout(f, layout);
        var t = Open(f, tutorial);
        for (var i = 1; i < phrase; i++) t.ShowNextPhrase();
        var target = TutorialDialog.AwaitedTarget(t.CurrentPhrase!);
        var deck = f.Deck;
        var name = target == null ? ""
            : ReferenceEquals(target, deck.m_deckCardsColliderObj) ? "stock"
            : ReferenceEquals(target, deck.m_undoObj) ? "undo"
            : target.GetComponent<Card>()?.NameAndSuit ?? target.Name;
        Assert.Equal(expected, name);
    }

    [Fact]
    public void A_target_that_is_gone_is_no_target()
    {
        using var f = new BoardFixture();
        Layout(f, "fits");
        var t = Open(f, "undo");
        Assert.NotNull(TutorialDialog.AwaitedTarget(t.CurrentPhrase!));
        SceneObject.Destroy(f.Deck.m_undoObj!);
        f.Step();
        Assert.Null(TutorialDialog.AwaitedTarget(t.CurrentPhrase!));
        Assert.True(TutorialDialog.IsAwaitedTargetMissing(t.CurrentPhrase!));
    }

    internal static void Layout(BoardFixture f, string layout)
    {
        switch (layout)
        {
            case "fits":
                f.AddCard("9_clubs", -300f, 300f);
                f.AddCard("7_hearts", 0f, 300f);
                f.AddCard("5_hearts", 300f, 300f);
                break;
            case "stuck":
                f.AddCard("9_clubs", -300f, 300f);
                break;
            case "rocket":
            case "bomb":
            case "bomb going":
                f.AddCard("9_clubs", -300f, 300f);
                var locker = f.AddLocker(layout == "rocket" ? BoosterRocket.Name : BoosterBomb.Name, 0f, 0f, f.AddCard("7_hearts", 300f, 300f));
                locker.m_lockerDeleteEffectStarted = layout == "bomb going";
                break;
            case "joker":
                f.AddLocker(StoneCard.Name, 0f, 0f, f.AddCard("9_clubs", -300f, 300f));
                f.AddCard("4_spades", 0f, 300f, open: false);
                f.AddCard("8_clubs", 300f, 300f);
                break;
            case "locked":
                f.AddLocker(StoneCard.Name, 0f, 0f, f.AddCard("9_clubs", -300f, 300f));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(layout), layout, "no such layout");
        }
        f.AddDeck("6_clubs", "2_spades", "3_spades");
    }
}
