namespace Meadowglass.Game.Tests.Board;

public class WasteFlightTests
{
    /// <summary>A swamp card 5 the waste top 4 can clear, and an open 3 that follows a 4.</summary>
    private static (BoardFixture F, Card Swamped, Card Three) SwampOverEmptyWaste(params string[] stock)
    {
        var f = new BoardFixture();
        var swamped = f.AddCard("5_hearts", -300, 300);
        f.AddLocker("swamp_card", 0, 0, swamped);
        var three = f.AddCard("3_hearts", 300, 300);
        f.AddDeck("4_clubs", stock);
        return (f, swamped, three);
    }

    /// <summary>Seconds from the tap until the obstacle is off its card, or null when it is still on it after 4 s.</summary>
    private static float? SecondsUntilOffItsCard(string kind, int health)
    {
        using var f = new BoardFixture();
        var card = f.AddCard("5_hearts", -300, 300);
        var locker = f.AddLocker(kind, 0, 0, card);
        locker.m_health = health;
        f.AddCard("3_hearts", 300, 300);
        f.AddDeck("4_clubs", "9_spades");
        f.Tap(card);
        for (var frame = 1; frame <= 4f / BoardFixture.Dt; frame++)
        {
            f.Step();
            if (card.m_attachedLocker == null) return frame * BoardFixture.Dt;
        }
        return null;
    }

    // How long after the waste card lands each kind leaves its card: the swamp at once, as the bee and a crab that
    // walks to another card; the last spices a second on; a crab's last hit 0.35 s on. Spices left stay.
    [Theory]
    [InlineData("flower_bee_card", 1, 0f)]
    [InlineData("spices_card", 1, 1f)]
    [InlineData("spices_card", 2, null)]
    [InlineData("crab", 0, 0.35f)]
    [InlineData("crab", 1, 0f)]
    public void A_waste_card_takes_the_obstacle_it_lands_on_off_its_card_at_the_kinds_time(string kind, int health, float? after)
    {
        var landed = SecondsUntilOffItsCard("swamp_card", 1)!.Value;
        var off = SecondsUntilOffItsCard(kind, health);
        if (after == null) Assert.Null(off);
        else Assert.Equal(after.Value, off!.Value - landed, 0.04f);
    }

    // A crown card still on its way to the empty stock draws nothing yet either.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_nothing_under_the_waste_top_and_an_empty_stock_the_waste_stays_empty_and_matches_no_tap(bool crownFlying)
    {
        var (f, swamped, three) = SwampOverEmptyWaste();
        using var _ = f;
        if (crownFlying) f.AddStarPanel().m_flyedToDeckFromStartCardsCount = 1;
        f.Tap(swamped);
        Assert.Equal(1, f.Deck.GetFlyedToCardsWithAttachedLockersCount());
        Assert.Equal("", f.Deck.m_upperCardName);
        Assert.Equal("", f.Deck.m_upperCardNameAnSuit);
        Assert.False(f.Deck.m_upperCardObj!.ActiveSelf);
        f.StepSeconds(2f);
        f.Tap(three);
        Assert.Contains(three, f.Board.m_cards);
        Assert.Equal("", f.Deck.m_upperCardName);
        Assert.False(f.Rt.LogContains("has no '_'"));
    }

    // An obstacle taken off its card by other means while the waste card waits out its time to leave is not
    // removed a second time; the copy is cleared away 3 s after landing all the same.
    [Theory]
    [InlineData("spices_card", 0.5f)]
    public void An_obstacle_gone_before_the_waste_card_is_done_with_it_is_not_removed_again(string kind, float goneAfterLanding)
    {
        using var f = new BoardFixture();
        var (card, copy, flight) = SendWasteTopAtObstacleCard(f, kind);
        f.StepSeconds(flight - 0.1f + goneAfterLanding);
        Assert.NotNull(card.m_attachedLocker);
        f.Board.RemoveLockerFromCard(card);
        f.StepSeconds(2.8f - goneAfterLanding);
        Assert.True(copy.IsAlive);
        f.StepSeconds(0.4f);
        Assert.False(copy.IsAlive);
        Assert.False(f.Rt.LogContains("has no obstacle to remove"));
    }

    // Taken off while the copy is still in the air: the landing has no obstacle to play, yet it holds the card
    // and undo back as any landing does and clears the copy away 3 s later.
    [Fact]
    public void A_copy_landing_on_a_card_whose_obstacle_went_during_the_flight_plays_nothing_and_goes()
    {
        using var f = new BoardFixture();
        var (card, copy, flight) = SendWasteTopAtObstacleCard(f, "spices_card");
        f.StepSeconds(flight / 2f);
        f.Board.RemoveLockerFromCard(card);
        Assert.Null(card.m_attachedLocker);
        f.StepSeconds(flight / 2f + 0.05f);
        Assert.Empty(f.Deck.m_flyedToCardsWithAttachedLockers);
        Assert.True(f.Board.m_ignoreUndoTimeLeft > 1.3f);
        Assert.False(copy.GetComponent<Meadowglass.Engine.Animation.Animator>()?.IsTriggerSet("_remove_anim") ?? false);
        f.StepSeconds(2.8f);
        Assert.True(copy.IsAlive);
        f.StepSeconds(0.3f);
        Assert.False(copy.IsAlive);
    }

    // A waste top sent at a card under a one-health obstacle: the card, the flying copy and its flight time.
    static (Card card, Meadowglass.Engine.SceneObject copy, float flight) SendWasteTopAtObstacleCard(BoardFixture f, string kind)
    {
        var card = f.AddCard("5_hearts", -300, 300);
        f.AddLocker(kind, 0, 0, card).m_health = 1;
        f.AddCard("3_hearts", 300, 300);
        f.AddDeck("4_clubs", "9_spades");
        var flight = System.Numerics.Vector3.Distance(f.Deck.m_upperCardObj!.Position, card.Owner.Position) / 1400f;
        f.Tap(card);
        return (card, Assert.Single(f.Deck.m_flyedToCardsWithAttachedLockers), flight);
    }

    [Fact]
    public void With_nothing_under_the_waste_top_the_next_stock_card_is_drawn()
    {
        var (f, swamped, _) = SwampOverEmptyWaste("9_spades");
        using var _f = f;
        f.Tap(swamped);
        Assert.Equal("9", f.Deck.m_upperCardName);
        Assert.Equal(0, f.Deck.GetCardsInDeckLeftCount());
        f.StepSeconds(1f);
        Assert.True(f.Deck.m_upperCardObj!.ActiveSelf);
    }

    [Fact]
    public void A_card_added_to_the_stock_after_the_waste_emptied_is_drawn_onto_it_and_shows()
    {
        var (f, swamped, _) = SwampOverEmptyWaste();
        using var _f = f;
        f.Tap(swamped);
        f.StepSeconds(2f);
        f.Deck.AddCardsFromBuyCardsDlg(1);
        f.StepSeconds(4f);
        f.Draw();
        Assert.NotEqual("", f.Deck.m_upperCardName);
        Assert.True(f.Deck.m_upperCardObj!.ActiveSelf);
        Assert.False(f.Rt.LogContains("has no '_'"));
    }

    /// <summary>
    /// The waste emptied by a swamp card, then one card added to the stock and drawn onto it as the six of
    /// spades: the history under the top holds only the empty waste. A swamp card 7 and an open 5 both take the 6.
    /// </summary>
    private static (BoardFixture F, Card Seven, Card Five, Card Forge) SixDrawnOntoAnEmptyWaste(bool waitForTheTurn)
    {
        var (f, swamped, _) = SwampOverEmptyWaste();
        var seven = f.AddCard("7_hearts", 0, 300);
        f.AddLocker("swamp_card", 0, 0, seven);
        var five = f.AddCard("5_clubs", 300, -100);
        var forge = f.AddCard("8_clubs", -300, -100);
        f.AddLocker(ForgeCard.Name, 0, 0, forge);
        f.Tap(swamped);
        f.StepSeconds(2f);
        f.Deck.AddCardsFromBuyCardsDlg(1);
        f.StepSeconds(4f);
        f.Deck.m_deckCardNames[0] = "6_spades";
        if (waitForTheTurn) f.Draw();
        else
        {
            f.Tap(f.Deck.m_deckCardsColliderObj!.Position);
            f.Step();
        }
        Assert.Equal("6_spades", f.Deck.m_upperCardNameAnSuit);
        Assert.True(GameDeck.NothingUnderUpperCard(f.Deck.m_underUpperCardNames));
        return (f, seven, five, forge);
    }

    // Sending on a waste top with only the empty waste under it empties the history: that is a move, and the
    // forge cards turn over with it.
    [Fact]
    public void Sending_on_a_waste_top_drawn_onto_an_empty_waste_is_a_move_that_turns_the_forge_cards()
    {
        var (f, seven, _, forge) = SixDrawnOntoAnEmptyWaste(waitForTheTurn: true);
        using var _f = f;
        f.StepSeconds(1f);
        var wasOpen = forge.m_opened || forge.m_inOpenProccess;
        f.Tap(seven);
        Assert.Single(f.Deck.m_flyedToCardsWithAttachedLockers);
        Assert.Equal("", f.Deck.m_upperCardNameAnSuit);
        Assert.NotEqual(wasOpen, forge.m_opened || forge.m_inOpenProccess);
    }

    // Sent on while it still turns over, the drawn card stays the waste top for the rest of its turn: a card next
    // to it is still taken.
    [Fact]
    public void A_drawn_card_sent_on_while_it_turns_over_stays_the_waste_top_to_the_end_of_its_turn()
    {
        var (f, seven, five, _) = SixDrawnOntoAnEmptyWaste(waitForTheTurn: false);
        using var _f = f;
        Assert.NotNull(f.Deck.m_activeDeckCardOnOpenProcces);
        f.Tap(seven);
        Assert.Single(f.Deck.m_flyedToCardsWithAttachedLockers);
        Assert.Equal("6_spades", f.Deck.m_upperCardNameAnSuit);
        f.Step();
        f.Tap(five);
        Assert.DoesNotContain(five, f.Board.m_cards);
        Assert.Equal("5_clubs", f.Deck.m_upperCardNameAnSuit);
    }

    [Fact]
    public void Undoing_the_flight_onto_an_empty_waste_shows_the_card_again_and_takes_nothing_from_the_stock()
    {
        var (f, swamped, _) = SwampOverEmptyWaste();
        using var _f = f;
        f.Tap(swamped);
        f.StepSeconds(3f);
        var removedBefore = f.Deck.m_removedDeckCardObjects.Count;
        f.Board.MakeUndoAction();
        f.StepSeconds(2f);
        Assert.Equal("4", f.Deck.m_upperCardName);
        Assert.True(f.Deck.m_upperCardObj!.ActiveSelf);
        Assert.Equal(removedBefore, f.Deck.m_removedDeckCardObjects.Count);
        Assert.Equal(0, f.Deck.GetCardsInDeckLeftCount());
        Assert.Contains(f.Board.m_cardLockers, l => l.m_name == "swamp_card");
    }

    // The curve's control point: 200 scaled units up and 200 towards the centre line (and along z as the
    // card lies), never past the centre line.
    [Theory]
    [InlineData(300f, 100f, 0f, 1f, 100f, 300f, 0f)]
    [InlineData(-300f, 0f, 0f, 1f, -100f, 200f, 0f)]
    [InlineData(100f, 100f, 0f, 1f, 0f, 300f, 0f)]
    [InlineData(-50f, 0f, 0f, 1f, 0f, 200f, 0f)]
    [InlineData(300f, 100f, 0f, 0.5f, 200f, 200f, 0f)]
    [InlineData(0f, 50f, 0f, 1f, 0f, 250f, 0f)]
    [InlineData(300f, 0f, 400f, 1f, 180f, 200f, 560f)]
    public void A_card_flies_to_the_waste_on_a_curve_towards_the_centre_line(float x, float y, float z, float scale, float cx, float cy, float cz)
    {
        var c = GameDeck.FlyControlPoint(new System.Numerics.Vector3(x, y, z), scale);
        Assert.Equal((cx, cy, cz), (MathF.Round(c.X, 3), MathF.Round(c.Y, 3), MathF.Round(c.Z, 3)));
    }

    /// <summary>
    /// A flight lasts its distance over 1300 scaled units a second, at least 0.8 s; a card taken while
    /// another flies lands 0.1 s after it at the earliest, and flies above the whole stock.
    /// </summary>
    [Fact]
    public void A_flight_lasts_its_distance_at_1300_a_second_at_least_0_8_s_and_lands_after_the_one_before()
    {
        using var f = new BoardFixture();
        var far = f.AddCard("5_hearts", 0, 0);
        var near = f.AddCard("6_hearts", 0, 0);
        f.AddDeck("4_clubs", "9_spades");
        f.Step();
        var deck = f.Deck;
        var top = deck.m_upperCardObj!.Position;
        var unit = 1300f * f.Board.m_cardsLayerScale;
        foreach (var (d, t) in new[] { (2f, 2f), (1f, 1f), (0.81f, 0.81f), (0.7f, 0.8f), (0f, 0.8f) })
            Assert.Equal(t, deck.FlyTimeToWaste(top + new System.Numerics.Vector3(d * unit * 0.6f, d * unit * 0.8f, 0f)), 3);

        // The game speed shortens every flight, the 0.8 s floor too.
        Globals.gGamePlaySpeedMult = 2f;
        Assert.Equal(1f, deck.FlyTimeToWaste(top + new System.Numerics.Vector3(0f, 2f * unit, 0f)), 3);
        Assert.Equal(0.4f, deck.FlyTimeToWaste(top), 3);
        Globals.gGamePlaySpeedMult = 1f;
        // A smaller layer flies its cards slower over the same screen distance.
        f.Board.m_cardsLayerScale = 0.5f;
        Assert.Equal(2f, deck.FlyTimeToWaste(top + new System.Numerics.Vector3(0f, unit, 0f)), 3);
        f.Board.m_cardsLayerScale = unit / 1300f;

        far.Owner.Position = top + new System.Numerics.Vector3(0f, 1.5f * unit, 0f);
        near.Owner.Position = top + new System.Numerics.Vector3(0f, 0.5f * unit, 0f);
        f.Board.m_cards.Remove(far);
        far.SetOverrideSorting(true);
        var farFrom = far.Owner.Position;
        deck.CardStartFlyToDeck(far);
        Assert.False(far.Owner.GetComponent<Meadowglass.Engine.UI.Canvas>()!.OverrideSorting);
        Assert.Equal(farFrom.X, far.Owner.Position.X, 2);
        Assert.Equal(farFrom.Y, far.Owner.Position.Y, 2);
        Assert.Equal(1.5f, far.m_flyToDeckTimeLeft, 3);
        Assert.Equal(deck.Owner.ChildCount - 1, far.Owner.SiblingIndex);
        f.Board.m_cards.Remove(near);
        deck.CardStartFlyToDeck(near);
        Assert.Equal(1.6f, near.m_flyToDeckTimeLeft, 3);
        Assert.Equal(deck.Owner.ChildCount - 1, near.Owner.SiblingIndex);
    }

    // On a smaller layer the curve's handles lie as much nearer the card's start: half-way through the time the card
    // is on the curve of the layer's scale.
    [Fact]
    public void A_taken_card_on_a_smaller_layer_flies_on_the_curve_of_its_scale()
    {
        using var f = new BoardFixture();
        var card = f.AddCard("5_hearts", 0, 0);
        f.AddDeck("4_clubs", "9_spades");
        const float s = 0.25f;
        f.Board.m_cardsLayerScale = s;
        var deck = f.Deck;
        var top = deck.m_upperCardObj!.Position;
        card.Owner.Position = new System.Numerics.Vector3(top.X + 1300f * s, top.Y + 1300f * s * 2f, 0f);
        var from = card.Owner.Position;
        f.Board.m_cards.Remove(card);
        deck.CardStartFlyToDeck(card);
        var t = card.m_flyToDeckTimeLeft;
        var frames = (int)MathF.Round(t * 0.5f / BoardFixture.Dt);
        f.Step(frames);
        var q = GameDeck.FlyControlPoint(from, s);
        var u = 1f - MathF.Cos(MathF.PI / 2f * frames * BoardFixture.Dt / t);
        var on = (1 - u) * (1 - u) * (1 - u) * from + 3 * (1 - u) * u * q + u * u * u * new System.Numerics.Vector3(top.X, top.Y, from.Z);
        Assert.True(System.Numerics.Vector3.Distance(on, card.Owner.Position) < 15f, $"at {card.Owner.Position}, not {on}");
    }

    // A flying card turns once about itself towards its side while its tilt fades, upright at 85 % of the
    // flight; here the flight lasts 1 / 0.85 s, so each half of the turn 0.5 s.
    [Theory]
    [InlineData(300f, 20f, new[] { 100f, 180f, 270f, 0f })]
    [InlineData(-300f, 350f, new[] { 265f, 180f, 90f, 0f })]
    [InlineData(300f, 180f, new[] { 180f, 180f, 270f, 0f })] // 180° is taken as it is, not as -180°
    [InlineData(0f, 0f, new[] { 270f, 180f, 90f, 0f })] // on the centre line it turns as on the left
    [InlineData(-300f, 350f, new[] { 299f, 248f, 197f, 144f }, 0.15f)] // -10° fades out evenly
    public void A_flying_card_turns_once_towards_its_side_and_is_upright_at_85_percent_of_the_flight(float x, float angle, float[] at, float every = 0.25f)
    {
        using var f = new BoardFixture();
        var obj = new Meadowglass.Engine.SceneObject("flying");
        obj.Position = new System.Numerics.Vector3(x, 0f, 0f);
        obj.LocalAngle = angle;
        GameDeck.StartSpin(obj, 1f / 0.85f, obj);
        static float Turn(float a) => MathF.Round(((a % 360f) + 360f) % 360f, 1) % 360f;
        foreach (var expected in at)
        {
            f.StepSeconds(every);
            Assert.Equal(expected, Turn(obj.LocalAngle), 0);
        }
    }

    // A taken card turns once towards its side, its tilt fading, upright at 85 % of the flight; it
    // shrinks to 0.9 in 0.07 s, grows to 1.2 by 42.5 % and is back to 1 by 85 %, its shadow growing to
    // 1.2 by 42.5 % and back by 85 %. Its flight's state goes back to the board once, on landing.
    [Theory]
    [InlineData(1f, 20f, true)]
    [InlineData(1f, 200f, true)] // taken as -160°
    [InlineData(1f, 180f, false)] // taken as it is
    [InlineData(-1f, 340f, true)]
    [InlineData(0f, 20f, false)] // on the centre line it turns as on the left
    public void A_taken_card_spins_and_swells_on_its_way_and_its_flight_is_kept_for_the_next(float side, float angle, bool shadow)
    {
        using var f = new BoardFixture();
        var card = f.AddCard("5_hearts", 0, 0, angle: angle);
        var next = f.AddCard("6_hearts", 300, 300);
        f.AddDeck("4_clubs", "9_spades");
        var deck = f.Deck;
        var top = deck.m_upperCardObj!.Position;
        var unit = 1300f * f.Board.m_cardsLayerScale;
        card.Owner.Position = new System.Numerics.Vector3(side * 1.2f * unit, top.Y + 1.6f * unit, 0f);
        if (!shadow) card.m_cardShadowRootObj = null;
        var from = card.Owner.Position;
        f.Board.m_cards.Remove(card);
        deck.CardStartFlyToDeck(card);
        var t = card.m_flyToDeckTimeLeft;
        var half = t * 0.425f;
        var dir = side > 0f ? 1f : -1f;
        var startZ = angle > 180f ? angle - 360f : angle;
        var obj = card.Owner;
        var shade = obj.FindChild("card_shadow_root")!;
        static float Turn(float a) => ((a % 360f) + 360f) % 360f;
        static float Gap(float a, float b) => MathF.Abs(((a - b) % 360f + 540f) % 360f - 180f);
        var frames = 0;
        void At(float seconds) { for (; frames * BoardFixture.Dt < seconds; frames++) f.Step(); }
        float Now() => frames * BoardFixture.Dt;

        At(0.035f);
        Assert.Equal(1f - 0.1f * Now() / 0.07f, obj.LocalScale.X, 1);
        // A quarter and a half into the first half: the start tilt fades along the short way round.
        At(half * 0.25f);
        var v = Now() / half;
        Assert.True(Gap(startZ * (1f - v) + dir * 180f * v, Turn(obj.LocalAngle)) < 8f, $"angle {obj.LocalAngle} at v {v}");
        At(half * 0.5f);
        v = Now() / half;
        Assert.True(Gap(startZ * (1f - v) + dir * 180f * v, Turn(obj.LocalAngle)) < 8f, $"angle {obj.LocalAngle} at v {v}");
        Assert.Equal(1f + 0.2f * v, shadow ? shade.LocalScale.X : 1.1f, 1);
        At(half);
        Assert.Equal(1.2f, obj.LocalScale.X, 1);
        At(half * 1.5f);
        v = Now() / half - 1f;
        Assert.True(Gap(dir * 180f * (1f + v), Turn(obj.LocalAngle)) < 8f, $"angle {obj.LocalAngle} at v {v}");
        Assert.Equal(1.2f - 0.2f * v, obj.LocalScale.X, 1);
        if (shadow) Assert.Equal(1.2f - 0.2f * v, shade.LocalScale.X, 1);
        At(2f * half + 0.02f);
        Assert.True(Gap(0f, Turn(obj.LocalAngle)) < 1f);
        Assert.Equal(1f, obj.LocalScale.X, 3);
        Assert.Equal(1f, shade.LocalScale.X, 3);
        Assert.Empty(f.Board.m_spareCardFlights);

        // Half-way through the time it is on its curve, eased in.
        At(t * 0.5f);
        var q = GameDeck.FlyControlPoint(from, f.Board.m_cardsLayerScale);
        var u = 1f - MathF.Cos(MathF.PI / 2f * Now() / t);
        var on = (1 - u) * (1 - u) * (1 - u) * from + 3 * (1 - u) * u * q + u * u * u * new System.Numerics.Vector3(top.X, top.Y, from.Z);
        Assert.True(System.Numerics.Vector3.Distance(on, obj.Position) < 40f, $"at {obj.Position}, not {on}");
        At(t + 0.05f);
        Assert.False(obj.ActiveSelf);
        Assert.Single(f.Board.m_spareCardFlights);

        f.Board.m_cards.Remove(next);
        deck.CardStartFlyToDeck(next);
        Assert.Empty(f.Board.m_spareCardFlights);
        f.StepSeconds(next.m_flyToDeckTimeLeft + 0.05f);
        Assert.Single(f.Board.m_spareCardFlights);
    }

    // A picture flying into the stock (a crown card, an add-cards card) lasts its distance over 1300
    // scaled units a second, by the game speed; it flies over the cards and the HUD, turning, and grows to 1.2 times the
    // layer's scale by half its flight; then it goes under the deck, just below the end-of-combo
    // bubble, and is back to scale 1 after 85 % of the second half.
    [Fact]
    public void A_picture_flying_into_the_stock_grows_by_half_its_flight_then_slips_under_the_combo_bubble()
    {
        using var f = new BoardFixture();
        f.AddCard("9_hearts", 0, 300);
        f.AddDeck("2_clubs", "5_spades");
        var deck = f.Deck;
        const float s = 0.5f;
        f.Board.m_cardsLayerScale = s;
        f.Board.m_overCardsAndHudLayer!.Position = new System.Numerics.Vector3(10f, 20f, 0f);
        var obj = new Meadowglass.Engine.SceneObject("picture");
        obj.SetParent(f.Layer, false);
        var end = deck.m_deckCardsStartPosGlobal;
        // At double speed a distance of 3 s lasts 1.5 s.
        Globals.gGamePlaySpeedMult = 2f;
        var start = new System.Numerics.Vector3(end.X + 1300f * 3f * s * 0.6f, end.Y + 1300f * 3f * s * 0.8f, 0f);
        obj.Position = start;
        var arrived = false;
        GameDeck.FlyPictureToStock(obj, f.Board, deck, start + new System.Numerics.Vector3(0f, 100f, 0f), obj, () => arrived = true);
        // The flight lasts 1.5 s.
        Assert.Same(f.Board.m_overCardsAndHudLayer, obj.Parent);
        Assert.Equal(start.X, obj.Position.X, 2);
        Assert.Equal(start.Y, obj.Position.Y, 2);

        f.Step(38); // 0.633 s: half a turn
        Assert.InRange(MathF.Abs(obj.LocalAngle), 150f, 210f);
        f.Step(5); // 0.717 s
        Assert.Equal(1.2f * s, obj.LocalScale.X, 1);
        Assert.Equal(1.2f * s, obj.LocalScale.Y, 1);
        Assert.Same(f.Board.m_overCardsAndHudLayer, obj.Parent);
        for (var i = 0; i < 3; i++) // to 0.767 s
        {
            var before = obj.Position;
            f.Step();
            Assert.True(System.Numerics.Vector3.Distance(before, obj.Position) < 60f, "the picture jumped as it changed parent");
        }
        Assert.Same(deck.Owner, obj.Parent);
        Assert.Equal(deck.m_endComboObj!.SiblingIndex - 1, obj.SiblingIndex);
        f.Step(39); // 1.417 s
        Assert.False(arrived);
        Assert.InRange(obj.LocalScale.X, 1f, 1.02f);
        f.Step(4); // 1.483 s
        Assert.False(arrived);
        f.Step(2); // 1.517 s
        Assert.True(arrived);
        Assert.Equal(end.X, obj.Position.X, 1);
        Assert.Equal(end.Y, obj.Position.Y, 1);
    }

    // A picture whose stock, board or combo bubble is gone by half its flight stays where it flies rather than
    // slipping under the stock.
    [Theory]
    [InlineData("board")]
    [InlineData("deck")]
    [InlineData("bubble")]
    public void A_picture_flying_into_the_stock_stays_over_the_cards_when_something_is_gone_by_half_its_flight(string gone)
    {
        using var f = new BoardFixture();
        f.AddCard("9_hearts", 0, 300);
        f.AddDeck("2_clubs", "5_spades");
        var deck = f.Deck;
        var obj = new Meadowglass.Engine.SceneObject("picture");
        obj.SetParent(f.Layer, false);
        var end = deck.m_deckCardsStartPosGlobal;
        var start = new System.Numerics.Vector3(end.X + 1300f * f.Board.m_cardsLayerScale, end.Y + 1300f * f.Board.m_cardsLayerScale, 0f);
        obj.Position = start;
        GameDeck.FlyPictureToStock(obj, f.Board, deck, start, obj, () => { });
        f.StepSeconds(0.1f);
        switch (gone)
        {
            case "board": Meadowglass.Engine.SceneObject.Destroy(f.Board); break;
            case "deck": Meadowglass.Engine.SceneObject.Destroy(deck); break;
            default: deck.m_endComboObj = null; break;
        }
        f.StepSeconds(2f);
        Assert.DoesNotContain(obj, deck.Owner.Children);
        Assert.Same(f.Board.m_overCardsAndHudLayer, obj.Parent);
    }

    // A card still flying to the waste goes on to an obstacle card the player taps instead of the waste
    // top: it stops at once, the copy shows its face and straightens in half its flight, and the waste
    // takes back the card under it by name while its face already shows that card. The card counts as
    // covered until 0.1 s after the copy lands.
    [Fact]
    public void A_card_still_flying_to_the_waste_goes_on_to_a_tapped_obstacle_card_in_its_place()
    {
        using var f = new BoardFixture();
        var swamped = f.AddCard("2_hearts", -300, 300);
        f.AddLocker("swamp_card", 0, 0, swamped);
        var three = f.AddCard("3_hearts", 300, 300, angle: 30f);
        f.AddDeck("4_clubs", "9_spades");
        var deck = f.Deck;
        var waste = deck.m_upperCardImage!;
        f.Tap(three);
        f.Step(5);
        Assert.Single(deck.m_flayedToDeckCards);
        Assert.Equal("3_hearts", deck.m_upperCardNameAnSuit);
        var under = deck.m_underUpperCardNames.Count;
        f.Tap(swamped);

        Assert.Empty(deck.m_flayedToDeckCards);
        Assert.False(three.Owner.ActiveSelf);
        var copy = Assert.Single(deck.m_flyedToCardsWithAttachedLockers);
        Assert.Same(f.Rt.App.GetCarImageByNameAndSuit("3_hearts"), copy.FindChild("card_image")!.GetComponent<Meadowglass.Engine.UI.Image>()!.Sprite);
        Assert.True(System.Numerics.Vector3.Distance(three.Owner.Position, copy.Position) < 30f, "the copy starts where the card was");
        Assert.NotEqual(0f, copy.LocalAngle, 0);
        Assert.Equal("4_clubs", deck.m_upperCardNameAnSuit);
        Assert.Equal(under - 1, deck.m_underUpperCardNames.Count);
        Assert.Same(f.Rt.App.GetCarImageByNameAndSuit("4_clubs"), waste.Sprite);

        // The copy's flight lasts the waste top's distance to the card at 1400 a second.
        var t = System.Numerics.Vector3.Distance(deck.m_upperCardObj!.Position, swamped.Owner.Position) / 1400f;
        var half = (int)MathF.Ceiling((t * 0.5f + 0.02f) / BoardFixture.Dt);
        f.Step(half);
        Assert.Equal(0f, copy.LocalAngle, 0);
        f.Step((int)((t - 0.04f) / BoardFixture.Dt) - half);
        Assert.Single(deck.m_flyedToCardsWithAttachedLockers);
        Assert.False(f.Board.IsUpperCard(swamped, null));
        f.StepSeconds(2f);
        Assert.Same(f.Rt.App.GetCarImageByNameAndSuit("4_clubs"), waste.Sprite);
        Assert.Equal("4_clubs", deck.m_upperCardNameAnSuit);
    }

    // With a card under the waste top, the top flies onto the tapped obstacle card and the waste shows
    // the card under it again, name and face.
    [Fact]
    public void The_waste_top_flying_onto_an_obstacle_card_uncovers_the_card_under_it()
    {
        using var f = new BoardFixture();
        var swamped = f.AddCard("6_hearts", -300, 300);
        f.AddLocker("swamp_card", 0, 0, swamped);
        f.AddDeck("4_clubs", "5_spades", "9_spades");
        var deck = f.Deck;
        f.Draw();
        Assert.Equal("5_spades", deck.m_upperCardNameAnSuit);
        var under = deck.m_underUpperCardNames.Count;
        swamped.Owner.GetComponent<Meadowglass.Engine.UI.Canvas>()!.SortingLayerName = GameBoard.CardsLayerName;
        f.Tap(swamped);
        var copy = Assert.Single(deck.m_flyedToCardsWithAttachedLockers);
        Assert.Same(f.Rt.App.GetCarImageByNameAndSuit("5_spades"), copy.FindChild("card_image")!.GetComponent<Meadowglass.Engine.UI.Image>()!.Sprite);
        Assert.Equal("4_clubs", deck.m_upperCardNameAnSuit);
        Assert.Same(f.Rt.App.GetCarImageByNameAndSuit("4_clubs"), deck.m_upperCardImage!.Sprite);
        Assert.Equal(under - 1, deck.m_underUpperCardNames.Count);
        Assert.Single(deck.m_deckCardNames);
        // The copy draws by its own order among the layout's cards, and plays the obstacle's waste-card
        // animation when it lands; it is gone 3 s later.
        var canvas = copy.GetComponent<Meadowglass.Engine.UI.Canvas>()!;
        Assert.True(canvas.OverrideSorting);
        Assert.Equal(GameBoard.CardsLayerName, canvas.SortingLayerName);
        Assert.Equal(2 * copy.SiblingIndex, canvas.SortingOrder);
        var t = System.Numerics.Vector3.Distance(deck.m_upperCardObj!.Position, swamped.Owner.Position) / 1400f;
        f.StepSeconds(t + 0.05f);
        Assert.Empty(deck.m_flyedToCardsWithAttachedLockers);
        Assert.Equal("swamp_card_remove_anim", copy.GetComponent<Meadowglass.Engine.Animation.Animator>()!.CurrentStateName);
        f.StepSeconds(2.85f);
        Assert.True(copy.IsAlive);
        f.StepSeconds(0.2f);
        Assert.False(copy.IsAlive);
    }

    /// <summary>A crab of health 2 on a card at (x, 0) and the stock, after the deal.</summary>
    private static (BoardFixture F, CardsLocker Crab, Card From) CrabOnCard(int seed, Action<BoardFixture> cards, float x = 0f)
    {
        var f = new BoardFixture(seed);
        var from = f.AddCard("5_hearts", x, 0);
        var crab = f.AddLocker("crab", 0, 0, from);
        crab.m_health = 2;
        cards(f);
        f.AddDeck("4_clubs", "9_spades");
        return (f, crab, from);
    }

    // The crab backs off when it faces away from its way: a positive x scale with the card to its right, or a
    // zero or negative one with the card to its left; straight above it walks forward either way.
    [Theory]
    [InlineData(1f, 200f, "walk_back")]
    [InlineData(1f, -200f, "walk")]
    [InlineData(1f, 0f, "walk")]
    [InlineData(-1f, 200f, "walk")]
    [InlineData(-1f, -200f, "walk_back")]
    [InlineData(-1f, 0f, "walk")]
    [InlineData(0f, -200f, "walk_back")]
    [InlineData(0f, 200f, "walk")]
    public void A_walking_crab_breaks_its_sink_then_walks_or_backs_off_by_its_facing(float scaleX, float toRight, string walk)
    {
        var (f, crab, _) = CrabOnCard(1, f => f.AddCard("3_hearts", 150f + toRight, 300), 150f);
        using var _f = f;
        crab.Owner.LocalScale = new System.Numerics.Vector3(scaleX, 1f, 1f);
        crab.m_firedTriggers.Clear();
        Assert.True(f.Deck.StartCrabWalk(crab, crab.m_attachedCard!));
        f.StepSeconds(0.45f);
        Assert.Empty(crab.m_firedTriggers);
        f.StepSeconds(0.1f);
        Assert.Equal(new[] { "break" }, crab.m_firedTriggers);
        f.StepSeconds(1.0f);
        Assert.Equal(new[] { "break", walk }, crab.m_firedTriggers);
    }

    // The walk starts 1.5 s on and takes a 500th of a second a unit, 0.4 s at least; the crab is off its card and
    // on the target at once, one health down, untappable and not following a card until it puts its sink down.
    [Theory]
    [InlineData(100f, 0.4f)]
    [InlineData(1000f, 2f)]
    public void A_crab_walks_to_the_other_card_in_its_time_and_settles_there(float distance, float w)
    {
        var (f, crab, from) = CrabOnCard(1, f => f.AddCard("3_hearts", 0, distance));
        using var _f = f;
        var target = f.Board.m_cards.Single(c => c.m_name == "3");
        crab.m_firedTriggers.Clear();
        Assert.True(f.Deck.StartCrabWalk(crab, from));
        Assert.Null(from.m_attachedLocker);
        Assert.Same(target, crab.m_attachedCard);
        Assert.Equal(1, crab.m_health);
        Assert.False(crab.m_needSetPosFromCard || crab.m_needSetScaleFromCard || crab.m_needSetAnglesFromCard);
        Assert.All(crab.m_boxColliders, c => Assert.False(c.Enabled));
        Assert.Equal(f.Deck.Owner.SiblingIndex - 1, crab.Owner.SiblingIndex);
        f.StepSeconds(1.5f + w - 0.05f);
        Assert.DoesNotContain("put_sink", crab.m_firedTriggers);
        Assert.True(crab.Owner.LocalPosition.Y < distance - 1f);
        Assert.All(crab.m_boxColliders, c => Assert.False(c.Enabled));
        f.StepSeconds(0.1f);
        Assert.Equal("put_sink", crab.m_firedTriggers[^1]);
        Assert.Equal(distance, crab.Owner.LocalPosition.Y, 0.5f);
        Assert.All(crab.m_boxColliders, c => Assert.True(c.Enabled));
        Assert.True(crab.m_needSetPosFromCard && crab.m_needSetScaleFromCard && crab.m_needSetAnglesFromCard);
        Assert.Null(crab.m_walkingCrabTween);
    }

    // Only an uncovered open card with no obstacle, bomb or rocket on it takes the crab; with none it stays to leave.
    [Theory]
    [InlineData("free", true)]
    [InlineData("obstacle", false)]
    [InlineData("bomb", false)]
    [InlineData("closed", false)]
    [InlineData("covered", false)]
    public void A_crab_walks_only_to_an_uncovered_open_card_free_of_obstacles(string other, bool walks)
    {
        var (f, crab, from) = CrabOnCard(1, f =>
        {
            var card = f.AddCard("3_hearts", 300, 300, open: other != "closed");
            if (other == "obstacle") f.AddLocker("swamp_card", 0, 0, card);
            if (other == "bomb") card.m_attachedBombOrRocket = f.AddLocker("booster_bomb_fx", 300, 300);
            if (other == "covered") f.AddCard("7_clubs", 300, 300, open: false);
        });
        using var _f = f;
        Assert.Equal(walks, f.Deck.StartCrabWalk(crab, from));
        Assert.Equal(walks ? 1 : 2, crab.m_health);
        Assert.Equal(!walks, from.m_attachedLocker == crab);
    }

    // A card more than 280 from the peacock is taken over one at 280 or nearer, whatever the draw.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_crab_walks_to_a_card_far_from_the_peacock(int seed)
    {
        var (f, crab, from) = CrabOnCard(seed, f =>
        {
            f.AddCard("3_hearts", -400, 300);
            f.AddCard("8_hearts", 400, 300);
            f.AddLocker(Peacock.Name, -400 + 280, 300);
        });
        using var _f = f;
        Assert.True(f.Deck.StartCrabWalk(crab, from));
        Assert.Equal("8", crab.m_attachedCard!.m_name);
    }

    // A waste card sent at a walking crab hurries it: a walk still waiting starts at once, one under way keeps
    // its start and ends 0.1 s after the time it has walked so far; either way the crab settles within 0.25 s.
    [Theory]
    [InlineData(0.2f, null, null)]
    [InlineData(2.0f, 1.5f, 0.6f)]
    public void A_waste_card_sent_at_a_walking_crab_hurries_its_walk(float tapAfter, float? delay, float? duration)
    {
        var (f, crab, from) = CrabOnCard(1, f => f.AddCard("3_hearts", 0, 1000));
        using var _f = f;
        var target = f.Board.m_cards.Single(c => c.m_name == "3");
        Assert.True(f.Deck.StartCrabWalk(crab, from));
        f.StepSeconds(tapAfter);
        var walk = crab.m_walkingCrabTween!.Value;
        Assert.DoesNotContain("put_sink", crab.m_firedTriggers);
        f.Tap(target);
        if (delay != null)
        {
            Assert.Equal(delay.Value, walk.Delay, 0.001f);
            Assert.Equal(duration!.Value, walk.Duration, 0.02f);
        }
        f.StepSeconds(0.25f);
        Assert.Contains("put_sink", crab.m_firedTriggers);
        Assert.Equal(1000f, crab.Owner.LocalPosition.Y, 0.5f);
    }

    // Half a second into the walk the crab lets its sink go over the cards, and 1.1 s after it settles takes it
    // back in its claws, sooner on a sped-up walk.
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_walking_crab_lets_its_sink_go_and_takes_it_back_once_settled(float speed)
    {
        const int health = 2;
        using var f = new BoardFixture();
        var from = f.AddCard("5_hearts", 0, 0);
        var crab = f.AddLockerFromTemplate(GameBoard.ObstacleTemplatesFolder + "crab", 0, 0, from);
        crab.m_health = health;
        f.AddCard("3_hearts", 0, 100);
        f.AddDeck("4_clubs", "9_spades");
        var sink = crab.m_objForLink!;
        Assert.True(f.Deck.StartCrabWalk(crab, from));
        var walk = crab.m_walkingCrabTween!.Value;
        walk.TimeScale = speed;
        var back = (1.5f + 0.4f + 1.1f) / speed;
        Assert.Same(crab.m_rootObjForLinkOther, sink.Parent);
        f.StepSeconds(0.45f);
        Assert.Same(crab.m_rootObjForLinkOther, sink.Parent);
        f.StepSeconds(0.1f);
        Assert.Same(f.Board.m_overCardsAndHudLayer, sink.Parent);
        f.StepSeconds(back - 0.55f - 0.05f);
        Assert.NotSame(crab.m_rootObjForLinkOther, sink.Parent);
        f.StepSeconds(0.3f);
        Assert.Same(crab.m_rootObjForLinkOther, sink.Parent);
        Assert.Equal(0f, sink.LocalPosition.Length(), 0.5f);
    }

    /// <summary>A vector turned by an angle in degrees, counter-clockwise.</summary>
    private static System.Numerics.Vector3 Turned(System.Numerics.Vector3 v, float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        return new System.Numerics.Vector3(v.X * MathF.Cos(r) - v.Y * MathF.Sin(r), v.X * MathF.Sin(r) + v.Y * MathF.Cos(r), 0f);
    }

    // On each walk the sink flies over the cards, without a jump, to the target card's place plus its offset from its
    // card, turned as the target card is and scaled by the cards layer's scale; the offset is the one of the first
    // walk. Its crack shows the health left. Put back in the claws without a jump, it sits at their middle, upright.
    [Theory]
    [InlineData(0f, 90f)]
    [InlineData(90f, 0f)]
    public void A_walking_crabs_sink_flies_to_its_spot_on_the_target_card_with_the_first_walks_offset(float firstAngle, float secondAngle)
    {
        using var f = new BoardFixture();
        const float scale = 0.5f;
        f.Board.m_cardsLayerScale = scale;
        var a = f.AddCard("5_hearts", -300, 0);
        var crab = f.AddLockerFromTemplate(GameBoard.ObstacleTemplatesFolder + "crab", 0, 0, a);
        crab.m_health = 2;
        var b = f.AddCard("3_hearts", 300, -300, angle: firstAngle);
        var c = f.AddCard("6_hearts", -300, -700, open: false, angle: secondAngle);
        f.AddDeck("4_clubs", "9_spades");
        f.Step();
        var sink = crab.m_objForLink!;
        var offset = sink.Position - a.Owner.Position;
        offset.Z = 0f;
        Assert.True(offset.Length() > 10f, "the sink sits off its card's centre");

        void Walk(Card from, Card to, string crack)
        {
            var start = sink.Position;
            Assert.True(f.Deck.StartCrabWalk(crab, from));
            Assert.Same(to, crab.m_attachedCard);
            Assert.Equal(start, sink.Position);
            f.StepSeconds(0.55f);
            Assert.Same(f.Board.m_overCardsAndHudLayer, sink.Parent);
            Assert.True(System.Numerics.Vector3.Distance(start, sink.Position) < 15f, "no jump over the cards");
            var w = MathF.Max(System.Numerics.Vector3.Distance(to.Owner.LocalPosition, from.Owner.LocalPosition) / 500f, 0.4f);
            f.StepSeconds(0.33f + w * 0.5f);
            var spot = (to.Owner.LocalPosition + Turned(offset, firstAngle)) * scale;
            Assert.Equal(spot.X, sink.LocalPosition.X, 1f);
            Assert.Equal(spot.Y, sink.LocalPosition.Y, 1f);
            Assert.Equal(crack, sink.GetComponent<Meadowglass.Engine.Animation.Animator>()!.CurrentStateName);
            var before = sink.Position;
            var guard = 0;
            while (sink.Parent != crab.m_rootObjForLinkOther && guard++ < 600)
            {
                before = sink.Position;
                f.Step();
            }
            Assert.True(System.Numerics.Vector3.Distance(before, sink.Position) < 60f, "no jump back into the claws");
            f.StepSeconds(0.3f);
            Assert.Equal(0f, sink.LocalPosition.Length(), 0.5f);
            Assert.Equal(0f, MathF.IEEERemainder(sink.LocalAngle, 360f), 0.5f);
        }

        Walk(a, b, "cracked_1");
        // Only the third card is free for the second walk.
        a.m_opened = false;
        c.m_opened = true;
        Walk(b, c, "cracked_2");
    }
}
