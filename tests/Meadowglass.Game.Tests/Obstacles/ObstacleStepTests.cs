using Meadowglass.Engine.Animation;
using Meadowglass.Engine.UI;
using Meadowglass.Game.Tests.Board;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>The steps several kinds share: hidden after leaving with their card, and brought back onto it by an undo.</summary>
public class ObstacleStepTests
{
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 0.5f)]
    public void An_obstacle_that_left_with_its_card_is_hidden_a_second_on_at_play_speed(float speed, float hiddenAt)
    {
        using var f = new BoardFixture();
        var candle = f.AddLocker("candle_card", 0, 0, f.AddCard("5_clubs", 0, 0));
        Globals.gGamePlaySpeedMult = speed;
        try
        {
            candle.StartLockerDeleteEffect(0f, 0f, "");
            Assert.True(candle.IsShouldBeDeleted());
            f.StepSeconds(hiddenAt - 0.05f);
            Assert.True(candle.Owner.ActiveSelf);
            f.StepSeconds(0.1f);
            Assert.False(candle.Owner.ActiveSelf);
        }
        finally
        {
            Globals.gGamePlaySpeedMult = 1f;
        }
    }

    // A fishing float or fish stops counting at once, plays its end after the call's delay and is hidden 5.5 s after that.
    [Theory]
    [InlineData("float_fishing")]
    [InlineData("fish_fishing")]
    public void A_fishing_obstacle_plays_its_end_after_the_delay_and_is_hidden_5_5_s_later(string kind)
    {
        using var f = new BoardFixture();
        var l = f.AddLocker(kind, 0, 0);
        l.StartLockerDeleteEffect(0.5f, 0f, "");
        Assert.True(l.IsShouldBeDeleted());
        f.StepSeconds(0.45f);
        Assert.DoesNotContain("action", l.m_firedTriggers);
        f.StepSeconds(0.1f);
        Assert.Contains("action", l.m_firedTriggers);
        f.StepSeconds(5.4f);
        Assert.True(l.Owner.ActiveSelf);
        f.StepSeconds(0.1f);
        Assert.False(l.Owner.ActiveSelf);
    }

    // A barrel rising above the stock for its blast draws there at once: the board re-derives every drawing order.
    [Fact]
    public void A_barrel_raised_for_its_blast_draws_over_the_stock_at_once()
    {
        using var f = new BoardFixture();
        var card = f.AddCard("5_clubs", 0, 0);
        var barrel = f.AddLockerFromTemplate("prefabs/cards/" + ExplodingBarrel.Name, 0, 0, card);
        f.AddCard("6_clubs", 300, 0);
        f.AddDeck("3_spades", "4_spades");
        f.Board.SetCardsOrderInLayerFromSybling();
        barrel.StartLockerDeleteEffect(0f, 0f, "");
        Assert.Equal(CommonFunctions.GetSortingOrderFromSybling(barrel.Owner.SiblingIndex), barrel.m_canvas!.SortingOrder);
        Assert.Equal(f.Deck.Owner.SiblingIndex + 1, barrel.Owner.SiblingIndex);
    }

    // undo_swamp.xml: a swamp on the card at (60, -300), which the waste card clears.
    [Fact]
    public void A_swamp_an_undo_brings_back_lies_over_its_card_again_comes_in_and_takes_taps()
    {
        using var l = new PlayedLevel("undo_swamp.xml", profile: u =>
        {
            u.m_coins = 100;
            u.SetFlag("was_undo_tutor", "yes");
            foreach (var t in new[] { "show_cards", "replace_cards", "remove_cards", "mix_cards" }) u.SetFlag($"was_{t}_tutor", "yes");
        });
        var card = l.CardAt(60f, -300f);
        card.ChangeNameAndSuit("6_diamonds", true);
        var swamp = card.m_attachedLocker!;
        var sparks = new Meadowglass.Engine.SceneObject("sparks");
        sparks.SetParent(swamp.Owner, false);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        l.Play("tap 60,-300; wait 4");
        Assert.DoesNotContain(swamp, l.Board.m_cardLockers);
        Assert.False(swamp.Owner.ActiveSelf);
        ps.Stop(true);
        swamp.m_firedTriggers.Clear();

        l.Play("undo; wait 1.2");
        Assert.True(swamp.Owner.ActiveSelf);
        Assert.Contains(swamp, l.Board.m_cardLockers);
        Assert.Same(swamp, card.m_attachedLocker);
        Assert.Equal(card.Owner.SiblingIndex + 1, swamp.Owner.SiblingIndex);
        Assert.All(swamp.m_boxColliders, c => Assert.True(c.Enabled));
        Assert.Contains("appearing", swamp.m_firedTriggers);
        Assert.True(ps.IsPlaying);
        Assert.Equal(1f, swamp.Owner.GetComponent<CanvasGroup>()!.Alpha);
    }

    // A spices card the undo gives a portion back: with one portion it lies on its card again, as the whole
    // spices (the spilled upper half is forgotten); with two it was still there and keeps what it was.
    [Theory]
    [InlineData(0, 1, true, "")]
    [InlineData(1, 2, false, SpicesCard.UpPart)]
    public void An_undo_gives_spices_a_portion_back_and_lays_them_on_their_card_when_they_were_gone(
        int health, int healthAfter, bool laidBack, string paramAfter)
    {
        using var f = new BoardFixture();
        var card = f.AddCard("5_clubs", 0, 0);
        var spices = f.AddLocker(SpicesCard.Name, 0, 0);
        spices.m_health = health;
        spices.m_additionalLockerParam = SpicesCard.UpPart;
        if (laidBack) f.Board.m_cardLockers.Remove(spices);
        else card.AttachLocker(spices);
        new SpicesCard().UndoWasteCard(f.Board, spices, card);
        Assert.Equal((healthAfter, paramAfter), (spices.m_health, spices.m_additionalLockerParam));
        Assert.Single(f.Board.m_cardLockers, x => x == spices);
        Assert.Same(spices, card.m_attachedLocker);
        Assert.Equal(0, f.Rt.AssertionCount);
    }

    // A holder card drawn over a face-down card and a slug leaves the board: the card it uncovers opens, unless it is a
    // forge card, which turns only with the waste, and the slug sets off for the mushroom in view.
    [Theory]
    [InlineData("", true)]
    [InlineData("forge_card", false)]
    public void An_obstacle_dropped_from_the_board_uncovers_cards_and_movers(string onCard, bool opens)
    {
        using var f = new BoardFixture();
        var card = f.AddCard("5_clubs", -60f, 0f, open: false);
        if (onCard.Length > 0) f.AddLockerFromTemplate(GameBoard.ObstacleTemplatesFolder + onCard, 0f, 0f, card);
        var slug = f.AddLockerFromTemplate(GameBoard.ObstacleTemplatesFolder + "swamp_slug", 120f, 0f);
        f.AddLockerFromTemplate(GameBoard.ObstacleTemplatesFolder + "swamp_mushroom", 600f, 600f);
        var holder = f.AddLockerFromTemplate(GameBoard.ObstacleTemplatesFolder + "holder_card", 30f, 0f);
        f.AddDeck("2_hearts", "9_spades");
        f.Step();
        Assert.False(f.Board.IsUpperCard(card, null));
        Assert.False(f.Board.IsUpperCardLocker(slug));

        holder.m_shouldBeDeleted = true;
        f.Board.UpdateLockers();
        Assert.DoesNotContain(holder, f.Board.m_cardLockers);
        Assert.Equal(opens, card.m_opened || card.m_inOpenProccess);
        Assert.True(slug.m_inMoveToOtherLockerOrEatProccess);
    }

    // The auto-tester's moves come faster than some removals settle: 2 s after an obstacle left, the board looks for
    // uncovered cards once more. A card uncovered meanwhile turns over with its animation, an obstacle uncovered is
    // told, and a forge card still turns only with the waste.
    [Fact]
    public void Under_the_auto_tester_a_second_opening_pass_comes_2_s_after_an_obstacle_left()
    {
        using var f = new BoardFixture();
        var holder = f.AddLockerFromTemplate(GameBoard.ObstacleTemplatesFolder + "holder_card", -600f, 600f);
        var plain = f.AddCard("5_clubs", 250f, 0f, open: false);
        var forge = f.AddCard("6_clubs", 470f, 0f, open: false);
        f.AddLockerFromTemplate(GameBoard.ObstacleTemplatesFolder + "forge_card", 0f, 0f, forge);
        var mushroom = f.AddLockerFromTemplate(GameBoard.ObstacleTemplatesFolder + "swamp_mushroom", -300f, -400f);
        var covers = new[] { f.AddCard("9_hearts", 360f, 0f), f.AddCard("10_hearts", -300f, -400f) };
        f.AddDeck("2_hearts", "9_spades");
        f.Step();
        Assert.False(f.Board.IsUpperCard(plain, null) || f.Board.IsUpperCardLocker(mushroom));
        Globals.gLevelTesterInfo.m_active = true;
        try
        {
            holder.m_shouldBeDeleted = true;
            f.Board.UpdateLockers();
            // The covering cards go without a pass of their own.
            foreach (var c in covers) f.Board.m_cards.Remove(c);
            var frames = 0;
            while (!(plain.m_opened || plain.m_inOpenProccess) && frames < 200)
            {
                f.Step();
                frames++;
            }
            Assert.InRange(frames * BoardFixture.Dt, 1.95f, 2.05f);
            Assert.True(plain.m_inOpenProccess && !plain.m_opened, "the card turns over with its animation");
            Assert.True(mushroom.m_wasFirstTimeUpper);
            Assert.False(forge.m_opened || forge.m_inOpenProccess);
        }
        finally
        {
            Globals.gLevelTesterInfo.m_active = false;
        }
    }
}
