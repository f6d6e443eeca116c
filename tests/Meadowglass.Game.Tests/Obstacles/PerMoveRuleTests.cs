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

    // After a move an up/down card steps one rank only while it lies face up, uncovered and settled on the layout: one
    // still face down, turning over, covered, or leaving with its taken card keeps its rank.
    [Theory]
    [InlineData("uncovered", "6_clubs")]
    [InlineData("covered", "5_clubs")]
    [InlineData("face down", "5_clubs")]
    [InlineData("turning over", "5_clubs")]
    [InlineData("taken", "5_clubs")]
    public void After_a_move_only_a_settled_uncovered_up_down_card_steps(string state, string after)
    {
        using var f = new BoardFixture();
        var card = f.AddCard("5_clubs", 0f, 0f, open: state is not ("face down" or "turning over"));
        f.AddLocker(UpDownCard.Name, 0f, 0f, card).m_health = 1;
        if (state == "covered") f.AddCard("6_hearts", 40f, 40f);
        f.AddDeck("2_hearts", "9_spades");
        f.Step();
        if (state == "turning over") card.Open(true, 0f);
        if (state == "taken")
        {
            f.Board.RemoveLockerWhenClickOnCard(card);
            f.Board.RemoveCardFromCardsList(card);
        }

        f.Board.ChangeForgeCardOpenClosedState(false);
        f.StepSeconds(1f);
        Assert.Equal(after, card.NameAndSuit);
    }

    // A move asks the lighthouse to turn two frames on; a second move asked before that is a fault of the caller.
    [Fact]
    public void A_second_move_before_the_lighthouse_turned_is_a_soft_assertion()
    {
        using var f = new BoardFixture();
        f.AddCard("5_clubs", 0f, 0f);
        f.AddDeck("2_hearts", "9_spades");
        f.Board.ChangeForgeCardOpenClosedState(false);
        Assert.Equal(0, f.Rt.AssertionCount);
        f.Board.ChangeForgeCardOpenClosedState(false);
        Assert.True(f.Rt.LogContains("Assertion failed in ChangeForgeCardOpenClosedState ("));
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

    // Without a candle count from the start (none counted, or the count is 0) nothing lights, and the caller is told.
    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    public void Without_a_candle_count_from_the_start_no_flashlight_lights(int? candles)
    {
        using var f = new BoardFixture();
        var light = f.AddLocker(FlashlightCard.Name, 0f, 0f);
        f.AddDeck("2_hearts", "9_spades");
        if (candles is { } n) f.Board.m_lockerCountByNameOnStart[CandleCard.Name] = n;
        f.Board.ActivateFlashlightLockers(0);
        Assert.False(light.m_activated);
        Assert.True(f.Rt.LogContains("Assertion failed in ActivateFlashlightLockers ("));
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

    // A card held covered for less than 0.8 s brings an opening pass 0.9 s on: the uncovered cards open by their
    // animation (one held closed only through the first opening too) and the uncovered obstacles are looked at. A hold
    // of 0.8 s or more brings no pass of its own.
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.79f, true)]
    [InlineData(0.8f, false)]
    [InlineData(1.5f, false)]
    public void A_flashlight_card_held_less_than_0_8_s_brings_an_opening_pass_0_9_s_on(float hold, bool pass)
    {
        using var f = new BoardFixture();
        var lit = f.AddCard("5_clubs", 300f, 0f, open: false);
        f.AddLocker(FlashlightCard.Name, 0f, 0f, lit);
        var waiting = f.AddCard("9_hearts", -300f, 0f, open: false);
        waiting.m_forceClosedOnStartBoard = true;
        var crystal = f.AddLocker(Crystal.Name, -600f, 600f);
        f.AddDeck("2_hearts", "9_spades");
        lit.m_forceNotUpperCardTimeLeft = hold;

        f.Board.RemoveFlashlightsFromCards();
        var clock = new FixtureClock(f);
        clock.At(0.88f);
        Assert.False(waiting.m_opened || waiting.m_inOpenProccess || crystal.m_wasFirstTimeUpper);
        clock.At(0.92f);
        Assert.Equal((pass, false, pass), (waiting.m_inOpenProccess, waiting.m_opened, crystal.m_wasFirstTimeUpper));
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

    // Without a stock there is no waste card to mirror: the changes after a move leave a mirror card as it is.
    [Fact]
    public void Without_a_stock_a_mirror_card_keeps_its_identity_after_a_move()
    {
        using var f = new BoardFixture();
        var card = f.AddCard("5_clubs", 0f, 0f, open: false);
        f.AddLocker(Mirror.Name, 0f, 0f, card);
        f.Board.ChangeForgeCardOpenClosedState(false);
        f.StepSeconds(0.6f);
        Assert.Equal("5_clubs", card.NameAndSuit);
    }

    // A barrel 2920 from the stock flies for t = 2920 × 0.5 / 730 = 2 s: its animation runs at 0.5 / t over the flight,
    // and the explosion's particles take the cards layer's scale.
    [Fact]
    public void An_exploding_barrels_animation_follows_its_flight_time_and_its_explosion_the_layers_scale()
    {
        using var f = new BoardFixture();
        var deck = f.AddDeck("2_hearts", "9_spades", "8_spades", "7_spades", "6_spades");
        f.Board.m_cardsLayerScale = 0.5f;
        var at = deck.Owner.LocalPosition + new System.Numerics.Vector3(0f, 2920f, 0f);
        var card = f.AddCard("5_clubs", at.X, at.Y);
        var barrel = f.AddLockerFromTemplate("prefabs/cards/exploding_barrel", 0f, 0f, card);
        var animator = barrel.Owner.GetComponent<Meadowglass.Engine.Animation.Animator>()!;

        f.Board.MakeExplodingBarrelAction(barrel);
        var clock = new FixtureClock(f);
        clock.At(1f);
        Assert.Equal(0.25f, animator.Speed, 3);
        clock.At(2.55f);
        var boom = f.Layer.FindChild("booster_remove_card_explosion")!;
        var sparks = boom.SelfAndDescendants().Where(o => o.GetComponent<Meadowglass.Engine.Animation.ParticleSystem>() != null).ToList();
        Assert.NotEmpty(sparks);
        Assert.All(sparks, o => Assert.Equal(new System.Numerics.Vector3(0.5f, 0.5f, 0.5f), o.LocalScale));
    }

    // A mirror card takes the waste card's identity as it is at the call: at once while its face is not shown, 0.51 s on
    // with its smooth change while it is, and so after every move. A mirror already leaving, or one that went off with its
    // card over a peacock, is left alone.
    [Theory]
    [InlineData(false, "staying", 0f)]
    [InlineData(true, "staying", 0.51f)]
    [InlineData(false, "leaving", -1f)]
    [InlineData(false, "taken with its card", -1f)]
    [InlineData(false, "after a move", 0f)]
    [InlineData(false, "turning over", 0f)]
    [InlineData(false, "beside a mirror on no card", 0f)]
    public void A_mirror_card_takes_the_waste_cards_identity(bool faceShown, string mirrorState, float at)
    {
        using var f = new BoardFixture();
        var card = f.AddCard("5_clubs", 0f, 0f, open: faceShown);
        var mirror = f.AddLocker(Mirror.Name, 0f, 0f, card);
        mirror.m_lockerDeleteEffectStarted = mirrorState == "leaving";
        var deck = f.AddDeck("queen_hearts", "9_spades");
        Assert.Equal(faceShown, card.m_cardImageCnangedToOpened);
        if (mirrorState == "taken with its card")
        {
            f.Board.RemoveLockerWhenClickOnCard(card);
            f.Board.RemoveCardFromCardsList(card);
        }

        if (mirrorState == "turning over") card.Open(true, 0f);
        if (mirrorState == "beside a mirror on no card") f.AddLocker(Mirror.Name, 600f, 0f);

        if (mirrorState == "after a move") f.Board.ChangeForgeCardOpenClosedState(false);
        else f.Board.ChangeMirrorCardNamesOnChangeOpenDeckCard();
        // A card still turning over shows its new face only when the turn gets there.
        if (mirrorState == "turning over") Assert.False(card.m_cardImageCnangedToOpened);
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
