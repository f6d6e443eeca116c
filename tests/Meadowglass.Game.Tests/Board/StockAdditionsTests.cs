/*
 * Drives the stock of GameDeck through its additions, the barrel and the final carousel, and
 * checks what changes at once against what follows as the fixture steps time. The stock is two
 * lists kept in step, m_deckCardNames and m_deckCardObjects, with index 0 as the top card; added
 * cards take their objects from the end of m_removedDeckCardObjects. Names and objects change when
 * the action runs, while faces, burning and sliding come later, so most tests assert once before
 * stepping and again around the expected moment. Slots follow one rule: the top card lies at x =
 * -64 and each lower one 236 / n further left, which puts the bottom card at -300 + 236 / n.
 */
using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Board;

/// <summary>Cards put on the stock from its spare pool, cards a barrel burns off it, and the stock's final carousel.</summary>
public sealed class StockAdditionsTests
{
    /// <summary>
    /// Only fives, so that a forced card, an 8 or a 10 beside the open 9, can't be mistaken for a
    /// card drawn from the pool.
    /// </summary>
    private static readonly string[] Pool = { "5_clubs", "5_diamonds", "5_hearts", "5_spades", "5_clubs", "5_diamonds" };

    /// <summary>An open 9 over a waste 2 and a stock of two kings, with three spares and a pool of fives only.</summary>
    private static BoardFixture Stock(out List<SceneObject> spares)
    {
        var f = new BoardFixture();
        f.AddCard("9_hearts", 0, 300);
        f.AddDeck("2_clubs", "king_spades", "king_clubs");
        f.Board.m_randomCardNames = Pool.ToList();
        // A copy, because adding cards takes objects out of the deck's own list and the tests
        // compare with the order before that.
        spares = f.Deck.m_removedDeckCardObjects.ToList();
        foreach (var s in spares)
        {
            // Each spare is left as a used card might be: flags turned the wrong way, moved off
            // its slot, in the burnt state and with face and shadow showing. An addition that
            // forgets to reset one of these then fails.
            var d = s.GetComponent<DeckCard>()!;
            d.m_needChangeUpperCardImageThenOpenFromDeck = false;
            d.m_undoCard = true;
            d.m_wasTakedCardFromGameBoardThenThisCardTurnFromDeckToUpper = true;
            s.LocalPosition = new Vector3(500f, 500f, 0f);
            s.GetComponent<Animator>()!.Play("burnt");
            s.FindChild("card_image")!.SetActive(true);
            s.FindChild("card_shadow_root")!.SetActive(true);
        }
        return f;
    }

    private static string State(SceneObject card) => card.GetComponent<Animator>()!.CurrentStateName;

    private static bool Face(SceneObject card) => card.FindChild("card_image")!.ActiveSelf;

    [Theory]
    [InlineData(3, 1, true, false)]
    [InlineData(2, 0, true, false)]
    [InlineData(2, -1, false, false)]
    [InlineData(2, -1, false, true)]
    [InlineData(4, -1, false, false)] // one more than the spares: the last is skipped
    public void Added_cards_come_from_the_spares_onto_the_stocks_top_with_the_forced_card_at_its_index(int count, int forced, bool fly, bool joker)
    {
        using var f = Stock(out var spares);
        // There are three spares, so the row that asks for four gets three, and the names must not
        // outgrow the objects.
        var added = Math.Min(count, spares.Count);
        f.Deck.AddCards(count, forced, fly, true, joker);

        var names = f.Deck.m_deckCardNames;
        Assert.Equal(added + 2, names.Count);
        Assert.Equal(new[] { "king_spades", "king_clubs" }, names.Skip(added));
        for (var k = 0; k < added; k++)
        {
            // With three cards and forced index 1 the names start with 5, then 8 or 10, then 5.
            // Index -1 matches no k, so no card of that row is forced.
            if (k == forced) Assert.Contains(names[k].Split('_')[0], new[] { "8", "10" });
            else Assert.Equal(joker ? GameDeck.JokerId : "5", joker ? names[k] : names[k].Split('_')[0]);
        }
        // The last spare is taken first, so it ends lowest among the added ones.
        Assert.Equal(spares.Take(spares.Count - added), f.Deck.m_removedDeckCardObjects);
        var top = f.Deck.m_deckCardObjects.Take(added).ToList();
        // For spares s0, s1, s2 and two added cards, s2 is taken first and s1 is laid on it: the
        // top reads s1, s2 and s0 stays a spare.
        Assert.Equal(spares.AsEnumerable().Reverse().Take(added).Reverse(), top);
        foreach (var obj in top)
        {
            var d = obj.GetComponent<DeckCard>()!;
            Assert.True(d.m_needChangeUpperCardImageThenOpenFromDeck);
            Assert.False(d.m_undoCard);
            Assert.False(d.m_wasTakedCardFromGameBoardThenThisCardTurnFromDeckToUpper);
            // The sprite is set even on a card that flies in with its face hidden. A joker shows
            // its own picture, any other card the closed back.
            Assert.Equal(Globals.gGameApp!.GetCarImageByNameAndSuit(joker ? GameDeck.JokerId : GameDeck.ClosedImage)!.Name, obj.FindChild("card_image")!.GetComponent<Image>()!.Sprite?.Name);
            Assert.Equal(f.Deck.m_deckCardsStartPos, obj.LocalPosition); // the smooth re-lay starts from the top slot
            Assert.Equal(!fly, Face(obj));
            Assert.Equal(!fly, obj.FindChild("card_shadow_root")!.ActiveSelf);
            Assert.Equal(names[top.IndexOf(obj)], d.m_cardNameAndSuit);
        }

        // Flown in, the i-th added card shows its face (i + 1) × 0.15 + 0.01 s later.
        var frames = 0;
        for (var i = 0; fly && i < added; i++)
        {
            // The lowest added card was taken first and so appears first: of three, index 2 shows
            // at 0.16 s, index 1 at 0.31 s and index 0 at 0.46 s. The frame count runs on across
            // the cards, because all these times are measured from the one call.
            var card = top[added - 1 - i];
            // Up to the frame its trigger is set on; the clip shows the face on the next one.
            for (; frames * BoardFixture.Dt < (i + 1) * 0.15f + 0.01f; frames++) f.Step();
            Assert.False(Face(card));
            f.Step(2);
            frames += 2;
            Assert.True(Face(card));
            Assert.Equal("adding", State(card));
        }
        if (!fly)
        {
            // One frame is enough for a card that doesn't fly to leave the burnt state for the
            // closed one.
            f.Step();
            Assert.All(top, o => Assert.Equal("closed", State(o)));
        }
        f.StepSeconds(0.6f);
        Assert.Equal(f.Deck.m_deckCardsStartPos, f.Deck.m_deckCardObjects[0].LocalPosition);
        // Three cards added to the two kings make five, so the bottom card ends at -300 + 47.2 =
        // -252.8.
        Assert.Equal(-300f + 236f / (added + 2), f.Deck.m_deckCardObjects[^1].LocalPosition.X, 1);
    }

    [Theory]
    [InlineData("playing", 4, 3, false)]
    [InlineData("playing", 5, 3, true)]
    [InlineData("finished", 5, 0, false)]
    [InlineData("finished on chest stage 2", 0, 3, false)]
    [InlineData("finished on chest stage 3", 0, 0, false)]
    public void Adding_waits_for_the_board_to_allow_it_then_hides_the_empty_hand_and_shows_a_running_combo(string board, int combo, int added, bool comboShown)
    {
        using var f = Stock(out _);
        // The empty hand is put up and given 1.2 s first, so that the last assertion can tell an
        // addition, which hides it, from a refused one, which leaves it.
        f.Deck.ShowEndHandImage();
        f.StepSeconds(1.2f);
        f.Board.m_gameplayFinsihed = board != "playing";
        // Plain "finished" ends in neither digit and gets -1, the value for a level without chest
        // stages. A finished board still takes cards at stage 2 but not at stage 3.
        f.Board.m_levelChestId = board.EndsWith("2", StringComparison.Ordinal) ? 2 : board.EndsWith("3", StringComparison.Ordinal) ? 3 : -1;
        f.Board.m_aciveComboLenght = combo;
        f.Deck.AddCards(3, -1, false, false, false);
        Assert.Equal(2 + added, f.Deck.m_deckCardNames.Count);
        Assert.Equal(2 + added, f.Deck.m_deckCardObjects.Count);
        // A combo of 4 is too short to be shown and 5 is enough. The refused row also has 5, which
        // shows that a refusal leaves the combo image alone.
        Assert.Equal(comboShown, f.Deck.m_endComboObj!.ActiveSelf);
        f.StepSeconds(0.6f);
        Assert.Equal(added == 0, f.Deck.m_endHandObj!.ActiveSelf);
    }

    [Fact]
    public void Bought_cards_arrive_flown_in_and_laid_at_once_1_3_s_later_behind_a_2_1_s_tap_block()
    {
        using var f = Stock(out _);
        f.Deck.AddCardsFromBuyCardsDlg(3);
        // The block is read before any step. At 2.1 s it outlasts the arrival at 1.3 s by 0.8 s,
        // which covers the fly-in of the new cards.
        Assert.True(f.Board.m_ignoreInputTimeLeft >= 2.1f - 1e-4f);
        f.StepSeconds(1.28f);
        Assert.Equal(2, f.Deck.m_deckCardNames.Count);
        // Together 1.32 s: the two checks enclose the arrival at 1.3 s.
        f.StepSeconds(0.04f);
        Assert.Equal(5, f.Deck.m_deckCardNames.Count);
        Assert.DoesNotContain(GameDeck.JokerId, f.Deck.m_deckCardNames);
        Assert.All(f.Deck.m_deckCardObjects.Take(3), o => Assert.False(Face(o)));
        // Laid at once: the old cards are already in their new slots.
        Assert.Equal(-300f + 236f / 5f, f.Deck.m_deckCardObjects[^1].LocalPosition.X, 1);
    }

    [Fact]
    public void The_forced_card_of_a_bought_batch_lies_anywhere_in_it()
    {
        var seen = new HashSet<int>();
        for (var seed = 1; seed <= 8; seed++)
        {
            // Built by hand because Stock takes no seed, and the place of the forced card has to
            // vary from seed to seed.
            using var f = new BoardFixture(seed);
            f.AddCard("9_hearts", 0, 300);
            f.AddDeck("2_clubs", "king_spades");
            f.Board.m_randomCardNames = Pool.ToList();
            f.Deck.AddCardsFromBuyCardsDlg(3);
            f.StepSeconds(1.4f);
            var forced = f.Deck.m_deckCardNames.FindIndex(n => n.StartsWith("8_", StringComparison.Ordinal) || n.StartsWith("10_", StringComparison.Ordinal));
            // FindIndex gives -1 when no 8 or 10 came at all, so this range also catches a batch
            // without its forced card.
            Assert.InRange(forced, 0, 2);
            seen.Add(forced);
        }
        Assert.True(seen.Count > 1, "the forced card always lay at one index");
    }

    [Fact]
    public void A_chest_stage_gets_five_unforced_cards_flown_in_a_tenth_of_a_second_later_and_laid_smoothly()
    {
        using var f = new BoardFixture();
        f.AddCard("9_hearts", 0, 300);
        f.AddDeck("2_clubs", "king_spades", "king_clubs", "queen_spades", "queen_clubs");
        f.Draw();
        f.Draw();
        f.Board.m_randomCardNames = Pool.ToList();
        // The two draws leave two cards in the stock and bring the spares to five, as many as the
        // stage adds; with fewer, the last cards would be skipped.
        Assert.Equal(5, f.Deck.m_removedDeckCardObjects.Count);
        var old = f.Deck.m_deckCardObjects[^1];
        var before = old.LocalPosition;
        f.Deck.AddCardsFromFromChestLevelNextStep();
        f.StepSeconds(0.08f);
        Assert.Equal(2, f.Deck.m_deckCardNames.Count);
        f.StepSeconds(0.04f);
        Assert.Equal(7, f.Deck.m_deckCardNames.Count);
        // Fives alone mean that none was forced to fit the open 9.
        Assert.All(f.Deck.m_deckCardNames.Take(5), n => Assert.StartsWith("5_", n));
        Assert.All(f.Deck.m_deckCardObjects.Take(5), o => Assert.False(Face(o)));
        // Laid smoothly: the old bottom card is still near where it lay.
        Assert.True(Vector3.Distance(before, old.LocalPosition) < 30f);
        f.StepSeconds(0.5f);
        Assert.Equal(-300f + 236f / 7f, old.LocalPosition.X, 1);
    }

    [Fact]
    public void A_card_flown_from_an_add_cards_obstacle_is_hidden_unparented_and_joins_the_stock()
    {
        using var f = Stock(out _);
        var flown = new SceneObject("flown");
        flown.SetParent(f.Layer, false);
        f.Deck.NeedAddCardFlyedFromAddCards(flown);
        // The flown object leaves the scene within the call itself, while the stock grows from two
        // names to three only during the next 0.3 s.
        Assert.False(flown.ActiveSelf);
        Assert.Null(flown.Parent);
        f.StepSeconds(0.3f);
        Assert.Equal(3, f.Deck.m_deckCardNames.Count);
    }

    /// <summary>
    /// Listed from top to bottom and all different, so a wrong card burnt shows up in the names
    /// that are left.
    /// </summary>
    private static readonly string[] Five = { "king_spades", "queen_spades", "jack_spades", "10_spades", "4_spades" };

    // Top, bottom, middle: each burns once, the k-th k × 0.15 s after the barrel arrives.
    [Theory]
    [InlineData(0, new int[0])]
    [InlineData(1, new[] { 0 })]
    [InlineData(2, new[] { 0, 1 })]
    [InlineData(5, new[] { 0, 4, 2 })]
    public void A_barrel_burns_the_stocks_top_bottom_and_middle_card_one_after_another(int n, int[] burnt)
    {
        using var f = new BoardFixture();
        f.AddCard("9_hearts", 0, 300);
        f.AddDeck("2_clubs", Five.Take(n).ToArray());
        // Taken before the barrel acts: burnt cards leave the deck's list at once, but their
        // objects are still watched as they burn.
        var cards = f.Deck.m_deckCardObjects.ToList();
        f.Deck.MakeExplodingBarrelAction();
        // Both lists shrink before any time passes. Of five cards the top, bottom and middle go,
        // which leaves the queen and the 10; of two there is no middle left to burn.
        Assert.Equal(Five.Take(n).Where((_, i) => !burnt.Contains(i)), f.Deck.m_deckCardNames);
        Assert.Equal(cards.Where((_, i) => !burnt.Contains(i)), f.Deck.m_deckCardObjects);
        var t = 0f;
        for (var k = 1; k <= burnt.Length; k++)
        {
            // Looks 0.05 s before and 0.05 s after each start: at 0.1 and 0.2 s for the first
            // card, 0.25 and 0.35 s for the second. The time already stepped, t, is taken off so
            // that errors don't add up.
            f.StepSeconds(k * 0.15f - 0.05f - t);
            Assert.NotEqual("burning", State(cards[burnt[k - 1]]));
            f.StepSeconds(0.1f);
            t = k * 0.15f + 0.05f;
            Assert.Equal("burning", State(cards[burnt[k - 1]]));
        }
        // Counted from the barrel's arrival, burnt cards are still active at 1.9 s and switched
        // off by 2.1 s.
        f.StepSeconds(1.9f - t);
        Assert.All(cards, c => Assert.True(c.ActiveSelf));
        f.StepSeconds(0.2f);
        Assert.All(cards, c => Assert.Equal(!burnt.Contains(cards.IndexOf(c)), c.ActiveSelf));
    }

    [Fact]
    public void The_cards_a_barrel_leaves_close_up_smoothly_once_the_last_has_burnt()
    {
        using var f = new BoardFixture();
        f.AddCard("9_hearts", 0, 300);
        f.AddDeck("2_clubs", Five);
        var left = new[] { f.Deck.m_deckCardObjects[1], f.Deck.m_deckCardObjects[3] };
        var before = left.Select(c => c.LocalPosition.X).ToArray();
        f.Deck.MakeExplodingBarrelAction();
        // Just short of the third burn at 0.45 s, so the gaps must still be open and the positions
        // exactly unchanged.
        f.StepSeconds(0.42f);
        Assert.Equal(before, left.Select(c => c.LocalPosition.X));
        f.StepSeconds(0.13f);
        // With five cards the upper survivor lay at -64 - 47.2 = -111.2. At 0.55 s it has to be on
        // its way to -64 but not there yet, which rules out a jump.
        Assert.InRange(left[0].LocalPosition.X, before[0] + 1f, -65f);
        f.StepSeconds(0.5f);
        Assert.Equal(-64f, left[0].LocalPosition.X, 1);
        Assert.Equal(-182f, left[1].LocalPosition.X, 1);
        Assert.Equal(1f, left[0].GetComponent<DeckCard>()!.m_cardImageColor);
    }

    [Theory]
    [InlineData(1, null, true)]
    [InlineData(1, 0, true)]
    [InlineData(1, 1, false)]
    [InlineData(2, null, true)]
    [InlineData(4, null, false)]
    public void A_barrel_that_empties_the_stock_shows_the_empty_hand_unless_crown_cards_still_fly_to_it(int n, int? crownsFlying, bool empty)
    {
        using var f = new BoardFixture();
        f.AddCard("9_hearts", 0, 300);
        f.AddDeck("2_clubs", Five.Take(n).ToArray());
        // Null leaves the board without a star panel, while 0 adds one with no card in flight;
        // both must count as nothing on the way.
        if (crownsFlying is { } c) f.AddStarPanel().m_flyedToDeckFromStartCardsCount = c;
        f.Deck.ShowEndComboImage();
        f.StepSeconds(0.6f);
        f.Deck.MakeExplodingBarrelAction();
        // Read without a step, so the hand has to appear within the call. Four cards lose three
        // and keep one, hence no empty hand in that row.
        Assert.Equal(empty, f.Deck.m_endHandObj!.ActiveSelf);
        f.StepSeconds(0.1f);
        // Hidden without the press pulse.
        Assert.Equal(1f, f.Deck.m_endComboObj!.LocalScale.X, 2);
        f.StepSeconds(0.5f);
        // The combo image gives way only to the empty hand; where the hand isn't shown, it stays.
        Assert.Equal(!empty, f.Deck.m_endComboObj.ActiveSelf);
    }

    // 0.4 s apart for two cards, 0.1 s from fifteen on.
    [Theory]
    [InlineData(2, 0.4f)]
    [InlineData(8, 0.26153846f)]
    [InlineData(15, 0.1f)]
    [InlineData(20, 0.1f)]
    public void Carousel_cards_turn_one_step_apart_and_the_step_shrinks_with_the_stock(int n, float step)
    {
        using var f = new BoardFixture();
        f.AddCard("9_hearts", 0, 300);
        // Thirteen names are used in turn, so stocks of 15 and 20 cards repeat some; cards are
        // therefore followed by object and not by name.
        f.AddDeck("2_clubs", Enumerable.Range(0, n).Select(i => Globals.gAvailableCardNames[i % 13] + "_spades").ToArray());
        var cards = f.Deck.m_deckCardObjects.ToList();
        Assert.True(f.Deck.StartFinalCarusel());
        // The last card starts at (n - 1) × step, so this stops 0.04 s before it and the next wait
        // ends 0.04 s after it. For eight cards the step is 0.4 - 0.3 × 6 / 13 = 0.2615 s and the
        // last start 1.83 s.
        f.StepSeconds((n - 1) * step - 0.04f);
        Assert.Equal("carusel", State(cards[^2]));
        Assert.Equal("closed", State(cards[^1]));
        f.StepSeconds(0.08f);
        Assert.Equal("carusel", State(cards[^1]));
        Assert.Equal(f.Deck.m_deckCardNames[^1], cards[^1].GetComponent<DeckCard>()!.m_cardNameAndSuit);
    }

    // Chest and dragon levels run the fake carousel, silent; the others the scored one with its sound.
    [Theory]
    [InlineData(-1, false, true)]
    [InlineData(1, false, false)]
    [InlineData(-1, true, false)]
    public void The_carousel_sound_plays_only_off_chest_and_dragon_levels(int chest, bool dragon, bool heard)
    {
        using var f = new BoardFixture();
        f.AddCard("9_hearts", 0, 300);
        f.AddDeck("2_clubs", "king_spades", "queen_spades");
        f.Board.m_levelChestId = chest;
        f.Board.m_dragonLevel = dragon;
        Obstacles.KindTestParts.Sounds(f);
        var log = new Obstacles.SoundLog(f.Rt.Runtime);
        // Held animators keep the trigger they were given for the test to read.
        var animators = f.Deck.m_deckCardObjects.Select(o => o.GetComponent<Animator>()!).ToList();
        animators.ForEach(a => a.Enabled = false);
        Assert.True(f.Deck.StartFinalCarusel());
        // Read before any step, so the call itself has to start the sound.
        log.Frame(0f);
        Assert.Equal(heard ? "final_carusel@0.6" : "", log.Heard("final_carusel"));
        // The second of two cards gets its trigger 0.4 s after the first, so 0.5 s covers both.
        f.StepSeconds(0.5f);
        var (played, other) = heard ? (GameDeck.CaruselTrigger, GameDeck.FakeCaruselTrigger) : (GameDeck.FakeCaruselTrigger, GameDeck.CaruselTrigger);
        Assert.All(animators, a => Assert.True(a.IsTriggerSet(played) && !a.IsTriggerSet(other)));
    }

    // A stock card past the names keeps its id; a stock without its board runs no carousel.
    [Fact]
    public void The_carousel_turns_a_stock_card_without_a_name_and_needs_the_board()
    {
        using var f = new BoardFixture();
        f.AddCard("9_hearts", 0, 300);
        f.AddDeck("2_clubs", "king_spades", "queen_spades");
        var last = f.Deck.m_deckCardObjects[^1].GetComponent<DeckCard>()!;
        var id = last.m_cardNameAndSuit;
        // Leaves two objects but one name. The card at index 1 then has no name to take, and the
        // call must neither fail nor wipe its id.
        f.Deck.m_deckCardNames.RemoveAt(1);
        Assert.True(f.Deck.StartFinalCarusel());
        Assert.Equal(id, last.m_cardNameAndSuit);
        Assert.Equal("king_spades", f.Deck.m_deckCardObjects[0].GetComponent<DeckCard>()!.m_cardNameAndSuit);

        f.Deck.m_gameBoard = null;
        Assert.False(f.Deck.StartFinalCarusel());
    }

    // A chest level's next stage runs its carousel on the same stock cards: their old sparkles give way.
    [Fact]
    public void Carousel_sparkles_take_the_hud_scale_and_a_second_carousel_replaces_the_first_ones()
    {
        using var f = new BoardFixture();
        Globals.gNeedHudScale = 0.5f;
        f.AddCard("9_hearts", 0, 300);
        f.AddDeck("2_clubs", "king_spades", "queen_spades");
        Assert.True(f.Deck.StartFinalCarusel());
        // Called again with no step between, so the sparkles of the first run are still on the
        // cards when the second run adds its own.
        Assert.True(f.Deck.StartFinalCarusel());
        f.Step();
        foreach (var card in f.Deck.m_deckCardObjects)
        {
            var face = card.FindChild("card_image")!;
            Assert.Single(face.Children, c => c.Name == GameDeck.FinalCaruselParticlesName);
            var systems = face.FindChild(GameDeck.FinalCaruselParticlesName)!.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
            // Assert.All passes on an empty list, so without this line missing particle systems
            // would go unnoticed.
            Assert.NotEmpty(systems);
            Assert.All(systems, ps => Assert.Equal(0.5f, ps.Owner.LocalScale.X));
        }
    }
}
