using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Rendering;
using Meadowglass.Engine.Resources;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Board;

/// <summary>
/// What the player watches while an undo takes a move back: the layout card flying home and turning back,
/// the waste card flying back from an obstacle's card, and a butterfly returning with its card.
/// On undo_moves.xml: waste top 7 of clubs with nothing under it, the 6 of hearts free at (60, 60),
/// a spices card of health 2 at (310, 60).
/// </summary>
public sealed class UndoFlightTests
{
    private static PlayedLevel Level() => UndoTests.Level();

    private static Sprite? Face(string id) => Globals.gGameApp!.GetCarImageByNameAndSuit(id);

    private static void AssertOrdersFollowSiblings(GameBoard board)
    {
        foreach (var c in board.m_cards)
            Assert.Equal(CommonFunctions.GetSortingOrderFromSybling(c.Owner.SiblingIndex), c.Owner.GetComponent<Canvas>()!.SortingOrder);
        foreach (var l in board.m_cardLockers)
            Assert.Equal(CommonFunctions.GetSortingOrderFromSybling(l.Owner.SiblingIndex) + l.m_sortingOrderAddValue, l.Owner.GetComponent<Canvas>()!.SortingOrder);
    }

    // The turn goes the short way: an angle above 180 turns back through the negative side.
    [Theory]
    [InlineData(20f, 20f)]
    [InlineData(180f, 180f)]
    [InlineData(270f, -90f)]
    public void A_layout_card_taken_back_flies_above_the_stock_and_turns_back_the_short_way(float angle, float target)
    {
        using var l = Level();
        var six = l.CardAt(60f, 60f);
        six.Owner.LocalAngle = angle;
        var home = six.Owner.Position;
        l.Play("tap 60,60; wait 1");
        Assert.Equal("6_hearts", l.Deck.m_upperCardNameAnSuit);

        l.Board.MakeUndoAction();
        // The old waste top shows at once, not when the card lands.
        Assert.Equal("7_clubs", l.Deck.m_upperCardNameAnSuit);
        Assert.Same(Face("7_clubs"), l.Deck.m_upperCardImage!.Sprite);
        var canvas = six.Owner.GetComponent<Canvas>()!;
        Assert.True(canvas.OverrideSorting);
        Assert.Equal(CommonFunctions.GetSortingOrderFromSybling(l.Board.GetDeckSybling() + 1), canvas.SortingOrder);
        AssertOrdersFollowSiblings(l.Board);

        // Half-way through its 0.45 s the turn is half done, linearly.
        l.Host.StepSeconds(0.225f);
        Assert.Equal(target * 0.5f, six.Owner.LocalAngle, 0.5f + MathF.Abs(target) * 0.05f);
        l.Host.StepSeconds(0.4f);
        Assert.Equal(target, six.Owner.LocalAngle, 2);
        Assert.Equal(home.X, six.Owner.Position.X, 1);
        Assert.Equal(home.Y, six.Owner.Position.Y, 1);
        Assert.Contains(six, l.Board.m_cards);

        // Taken again, it shows on the waste as it lands.
        l.Play("tap 60,60; wait 1");
        Assert.Equal("6_hearts", l.Deck.m_upperCardNameAnSuit);
        Assert.Same(Face("6_hearts"), l.Deck.m_upperCardImage!.Sprite);
    }

    // At health 1 the hit clears the spices, and the undo binds it to its card again.
    [Theory]
    [InlineData(2)]
    [InlineData(1)]
    public void The_waste_card_flies_back_from_the_obstacle_card_showing_its_face_and_taps_wait_for_it(int health)
    {
        using var l = Level();
        var spices = l.CardAt(310f, 60f);
        spices.ChangeNameAndSuit("6_spades", true);
        var obstacle = spices.m_attachedLocker!;
        obstacle.m_health = health;
        l.Play("tap 310,60; wait 2");
        Assert.Equal(health == 1, !l.Board.m_cardLockers.Contains(obstacle));
        Assert.NotEqual("7_clubs", l.Deck.m_upperCardNameAnSuit); // the stock opened a card, the waste being empty under it
        var before = l.Board.m_cardsLayer!.Children.ToHashSet();

        l.Board.MakeUndoAction();
        // The stock's own card flies back under the waste; the copy of the obstacle's card is the one that is a card.
        var copy = Assert.Single(l.Board.m_cardsLayer.Children, c => !before.Contains(c) && c.GetComponent<Card>() != null);
        Assert.Same(Face("7_clubs"), copy.FindChild("card_image")!.GetComponent<Image>()!.Sprite);
        Assert.Equal(spices.Owner.Position, copy.Position);
        var to = l.Deck.m_upperCardObj!.Position;
        // The waste had nothing under its top: the top hides until the copy lands.
        Assert.False(l.Deck.m_upperCardObj.ActiveSelf);
        Assert.Equal(health, obstacle.m_health);
        Assert.Same(obstacle, spices.m_attachedLocker);
        Assert.Equal(spices.Owner.SiblingIndex + 1, obstacle.Owner.SiblingIndex);
        AssertOrdersFollowSiblings(l.Board);

        l.Host.StepSeconds(0.5f);
        Assert.True(Vector3.Distance(copy.Position, to) < 0.5f * Vector3.Distance(spices.Owner.Position, to), "the copy flies to the waste top");
        l.Host.StepSeconds(0.48f);
        Assert.True(l.Board.m_ignoreInputTimeLeft > 0f, "taps wait until just after the copy lands");
        Assert.True(copy.IsAlive);
        Assert.False(l.Deck.m_upperCardObj.ActiveSelf);
        l.Host.StepSeconds(0.12f);
        Assert.False(copy.IsAlive);
        Assert.True(l.Board.m_ignoreInputTimeLeft <= 0f);
        Assert.True(l.Deck.m_upperCardObj.ActiveSelf);
        Assert.Equal("7_clubs", l.Deck.m_upperCardNameAnSuit);
        Assert.Same(Face("7_clubs"), l.Deck.m_upperCardImage!.Sprite);
    }

    // A take after the spices went moves the cards drawn before them; the undo that lays the spices back on their
    // card draws them in their new place, over the card.
    [Fact]
    public void Spices_laid_back_on_their_card_after_a_later_take_draw_in_their_new_place()
    {
        using var l = Level();
        var spices = l.CardAt(310f, 60f);
        spices.ChangeNameAndSuit("6_spades", true);
        var obstacle = spices.m_attachedLocker!;
        obstacle.m_health = 1;
        l.Play("tap 310,60; wait 2");
        Assert.DoesNotContain(obstacle, l.Board.m_cardLockers);
        var six = l.CardAt(60f, 60f);
        l.Deck.SetUpperCardNameAndSuit("7_hearts", true);
        l.Play("tap 60,60; wait 1");
        Assert.DoesNotContain(six, l.Board.m_cards);
        l.Board.MakeUndoAction();
        l.Host.StepSeconds(1.2f);

        l.Board.MakeUndoAction();
        Assert.Same(obstacle, spices.m_attachedLocker);
        AssertOrdersFollowSiblings(l.Board);
    }

    [Fact]
    public void A_butterfly_that_left_with_its_card_comes_back_on_it_when_the_card_lands()
    {
        using var f = new BoardFixture();
        f.Board.m_cardsLayerScale = 0.5f;
        var card = f.AddCard("5_clubs", 0, 0, angle: 10f);
        var butterfly = f.AddLockerFromTemplate(GameBoard.ObstacleTemplatesFolder + Butterfly.RedName, 0, 0, card);
        var sparks = Obstacles.KindTestParts.Particles(butterfly.Owner);
        f.AddCard("9_hearts", 400, 400);
        f.AddDeck("4_spades", "8_spades");
        f.Tap(card);
        f.StepSeconds(1.5f);
        f.Board.UpdateLockers(); // the board's frame step, off in the fixture
        Assert.DoesNotContain(card, f.Board.m_cards);
        Assert.DoesNotContain(butterfly, f.Board.m_cardLockers);
        Assert.Same(f.Layer, card.Owner.Parent);
        Assert.Same(f.Layer, butterfly.Owner.Parent);
        Assert.Same(butterfly, f.Board.m_undoInfo[^1].m_cardFlyToDeckWithAttachedLocker);
        butterfly.m_firedTriggers.Clear();

        f.Board.MakeUndoAction();
        f.StepSeconds(0.55f);
        Assert.Contains(card, f.Board.m_cards);
        Assert.True(butterfly.Owner.ActiveSelf);
        Assert.Contains("appearing", butterfly.m_firedTriggers);
        Assert.All(butterfly.m_boxColliders, c => Assert.True(c.Enabled));
        Assert.Equal(1f, butterfly.Owner.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Same(butterfly, card.m_attachedLocker);
        Assert.Single(f.Board.m_cardLockers, x => ReferenceEquals(x, butterfly));
        Assert.Same(f.Layer, butterfly.Owner.Parent);
        Assert.Equal(card.Owner.LocalPosition, butterfly.Owner.LocalPosition);
        Assert.Equal(card.Owner.LocalScale, butterfly.Owner.LocalScale);
        Assert.Equal(card.Owner.LocalAngle, butterfly.Owner.LocalAngle);
        Assert.Equal(card.Owner.SiblingIndex + 1, butterfly.Owner.SiblingIndex);
        Assert.Equal(0.5f, sparks.Owner.LocalScale.X, 4);
        AssertOrdersFollowSiblings(f.Board);
        f.Board.UpdateLockers();
        Assert.Contains(butterfly, f.Board.m_cardLockers);
    }
}
