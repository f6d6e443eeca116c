using Meadowglass.Game.Tests.Board;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>The forge cards that turn with each move, and the flashlights that light as the candles go.</summary>
public class PerMoveRuleTests
{
    // An uncovered forge card turns over by its animation when closed and closes when open, with one forge sound 0.2 s
    // later; a covered one stays as it is, and with no uncovered one there is no sound.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_move_turns_the_uncovered_forge_cards_over_with_one_forge_sound(bool uncovered)
    {
        using var f = new BoardFixture();
        Card? closed = null, open = null;
        if (uncovered)
        {
            closed = f.AddCard("5_clubs", -400f, 300f, open: false);
            f.AddLocker(ForgeCard.Name, 0f, 0f, closed);
            open = f.AddCard("6_clubs", 0f, 300f);
            f.AddLocker(ForgeCard.Name, 0f, 0f, open);
        }
        var covered = f.AddCard("7_clubs", 400f, 300f, open: false);
        f.AddLocker(ForgeCard.Name, 0f, 0f, covered);
        f.AddCard("8_clubs", 420f, 250f);
        f.AddDeck("2_hearts", "9_spades");
        KindTestParts.Sounds(f);
        f.Step();
        var log = new SoundLog(f.Rt.Runtime);

        f.Board.ChangeForgeCardOpenClosedState(false);
        log.Frame(0f);

        if (uncovered)
        {
            Assert.True(closed!.m_inOpenProccess && !closed.m_opened);
            Assert.False(open!.m_opened || open.m_inOpenProccess);
        }
        Assert.False(covered.m_opened || covered.m_inOpenProccess);
        Assert.Matches(uncovered ? @"^forge_[123]@0\.2$" : "^$", log.Heard("forge_"));
    }

    /// <summary>The first (1 - candles left / candles at the start) × flashlights flashlights light, in list order.</summary>
    [Theory]
    [InlineData(2, 1, 0, 1)]
    [InlineData(4, 3, 1, 2)]
    [InlineData(4, 3, 2, 1)]
    [InlineData(4, 3, 3, 0)]
    [InlineData(4, 3, 0, 3)]
    public void The_flashlights_light_by_the_share_of_candles_taken(int candles, int flashlights, int left, int lit)
    {
        using var f = new BoardFixture();
        var lights = Enumerable.Range(0, flashlights).Select(i => f.AddLocker(FlashlightCard.Name, -400f + 300f * i, 0f)).ToList();
        f.AddDeck("2_hearts", "9_spades");
        f.Board.m_lockerCountByNameOnStart[CandleCard.Name] = candles;
        f.Board.ActivateFlashlightLockers(left);
        Assert.Equal(Enumerable.Range(0, flashlights).Select(i => i < lit), lights.Select(l => l.m_activated));
    }

    // A flashlight that went with its card (a blast took it) no longer counts among the flashlights to light.
    [Fact]
    public void A_flashlight_taken_with_its_card_is_left_out_of_the_lighting()
    {
        using var f = new BoardFixture();
        var lights = Enumerable.Range(0, 3).Select(i => f.AddLocker(FlashlightCard.Name, 0f, 0f, f.AddCard("9_clubs", -400f + 300f * i, 0f))).ToList();
        f.AddDeck("2_hearts", "9_spades");
        f.Board.m_lockerCountByNameOnStart[CandleCard.Name] = 2;
        f.Board.RemoveLockerWhenClickOnCard(lights[0].m_attachedCard!);
        f.Board.ActivateFlashlightLockers(1);
        Assert.Equal(new[] { true, false }, lights.Skip(1).Select(l => l.m_activated));
    }

    // With the last candle every flashlight leaves its card; a card held covered for less than 0.8 s is held 0.8 s, a
    // longer hold is kept.
    [Fact]
    public void With_the_last_candle_the_flashlights_leave_their_cards_which_stay_covered_at_least_0_8_s()
    {
        using var f = new BoardFixture();
        var free = f.AddCard("5_clubs", -300f, 0f, open: false);
        f.AddLocker(FlashlightCard.Name, 0f, 0f, free);
        var held = f.AddCard("6_clubs", 300f, 0f, open: false);
        f.AddLocker(FlashlightCard.Name, 0f, 0f, held);
        f.AddDeck("2_hearts", "9_spades");
        held.m_forceNotUpperCardTimeLeft = 1.5f;
        f.Board.RemoveFlashlightsFromCards();
        Assert.Null(free.m_attachedLocker);
        Assert.Null(held.m_attachedLocker);
        Assert.Equal(0.8f, free.m_forceNotUpperCardTimeLeft);
        Assert.Equal(1.5f, held.m_forceNotUpperCardTimeLeft);
    }

    // After a move an uncovered barrel counts down and shows its count; one on the card just taken or under another card
    // keeps its count, and after an undo a barrel counts back up to at most 5, showing the count it comes back to.
    [Theory]
    [InlineData("uncovered", -1, 3, 2, "stay_2")]
    [InlineData("on the taken card", -1, 3, 3, null)]
    [InlineData("covered", -1, 3, 3, null)]
    [InlineData("uncovered", 1, 4, 5, "undo_5")]
    [InlineData("uncovered", 1, 5, 5, null)]
    public void A_move_counts_down_only_the_uncovered_barrels_not_on_the_taken_card(string where, int direction, int health, int after, string? shown)
    {
        using var f = new BoardFixture();
        var card = f.AddCard("5_clubs", 0f, 0f);
        var barrel = f.AddLocker(ExplodingBarrel.Name, 0f, 0f, card);
        barrel.m_health = health;
        if (where == "covered") f.AddCard("6_clubs", 40f, 40f);
        f.AddDeck("2_hearts", "9_spades");
        f.Step();
        barrel.m_firedTriggers.Clear();
        f.Board.CheckExplodingBarrel(where == "on the taken card" ? card : null, direction);
        Assert.Equal(after, barrel.m_health);
        Assert.Equal(shown, barrel.m_firedTriggers.SingleOrDefault());
    }

    // A barrel 1460 from the stock: t = 1460 × 0.5 / 730 = 1 s. It frees its card at once, flies to the stock from 0.9 s to
    // 1.9 s, the explosion shows at the stock at 1.5 s, the stock loses cards at 2 s, and at 4.5 s the explosion and the
    // barrel go.
    [Fact]
    public void An_exploding_barrel_flies_into_the_stock_and_blows_up_on_its_own_times()
    {
        using var f = new BoardFixture();
        var deck = f.AddDeck("2_hearts", "9_spades", "8_spades", "7_spades", "6_spades");
        var at = deck.Owner.LocalPosition + new System.Numerics.Vector3(0f, 1460f, 0f);
        var card = f.AddCard("5_clubs", at.X, at.Y);
        var barrel = f.AddLocker(ExplodingBarrel.Name, 0f, 0f, card);
        var stock = deck.m_deckCardObjects.Count;
        Meadowglass.Engine.SceneObject? Boom() => f.Layer.FindChild("booster_remove_card_explosion");

        f.Board.MakeExplodingBarrelAction(barrel);
        Assert.True(barrel.m_skipDeleteEffect);
        Assert.Null(card.m_attachedLocker);
        var clock = new FixtureClock(f);
        clock.At(0.88f);
        Assert.Equal(at, barrel.Owner.LocalPosition);
        clock.At(1.45f);
        Assert.NotEqual(at, barrel.Owner.LocalPosition);
        Assert.Null(Boom());
        clock.At(1.55f);
        var boom = Boom()!;
        Assert.Equal(deck.Owner.LocalPosition, boom.LocalPosition);
        Assert.Equal(System.Numerics.Vector3.One, boom.LocalScale);
        clock.At(1.95f);
        Assert.Equal(deck.Owner.LocalPosition, barrel.Owner.LocalPosition);
        Assert.Equal(stock, deck.m_deckCardObjects.Count);
        clock.At(2.05f);
        Assert.Equal(stock - 3, deck.m_deckCardObjects.Count);
        clock.At(4.45f);
        Assert.True(boom.IsAlive && barrel.Owner.ActiveSelf);
        clock.At(4.55f);
        Assert.False(boom.IsAlive || barrel.Owner.ActiveSelf);
    }

    // A mirror card takes the waste card's identity as it is at the call: at once while its face is not shown, 0.51 s on
    // with its smooth change while it is. A mirror already leaving is left alone.
    [Theory]
    [InlineData(false, false, 0f)]
    [InlineData(true, false, 0.51f)]
    [InlineData(false, true, -1f)]
    public void A_mirror_card_takes_the_waste_cards_identity(bool faceShown, bool leaving, float at)
    {
        using var f = new BoardFixture();
        var card = f.AddCard("5_clubs", 0f, 0f, open: faceShown);
        var mirror = f.AddLocker(Mirror.Name, 0f, 0f, card);
        mirror.m_lockerDeleteEffectStarted = leaving;
        var deck = f.AddDeck("queen_hearts", "9_spades");
        Assert.Equal(faceShown, card.m_cardImageCnangedToOpened);

        f.Board.ChangeMirrorCardNamesOnChangeOpenDeckCard();
        deck.m_upperCardNameAnSuit = "2_spades";
        var clock = new FixtureClock(f);
        if (at > 0f)
        {
            clock.At(at - 0.02f);
            Assert.Equal("5_clubs", card.NameAndSuit);
            clock.At(at + 0.02f);
        }
        Assert.Equal(at < 0f ? "5_clubs" : "queen_hearts", card.NameAndSuit);
    }
}
