using System.Text.Json.Nodes;

namespace Meadowglass.Game.Tests.Board;

/// <summary>
/// Undo on a fixture level (undo_moves.xml): waste top 7 of clubs; the 8 of hearts at (-240, 60)
/// covers the face-down 5 of diamonds; the 6 of hearts (60, 60) and the 9 of clubs (60, -300) lie
/// free; a spices card of health 2 lies on the card at (310, 60).
/// </summary>
public sealed class UndoTests
{
    private const string Fixture = "undo_moves.xml";
    private const string EightOfHearts = "tap -240,60";
    private const string SixOfHearts = "tap 60,60";
    private const string NineOfClubs = "tap 60,-300";
    private const string Spices = "tap 310,60";

    internal static PlayedLevel Level(int coins = 100, string fixture = Fixture) => new(fixture, profile: u =>
    {
        u.m_coins = coins;
        u.SetFlag("was_undo_tutor", "yes");
        // Every tool is open already, so no stuck moment pauses the board for a tool's tutorial.
        foreach (var t in new[] { "show_cards", "replace_cards", "remove_cards", "mix_cards" }) u.SetFlag($"was_{t}_tutor", "yes");
    });

    private static void OnSpicesCard(PlayedLevel l, string id) => l.CardAt(310f, 60f).ChangeNameAndSuit(id, true);

    /// <summary>
    /// undo_obstacles.xml: the card at (-240, 60) takes the suit the bear wishes for, with a rank next to
    /// the waste's 7 that the bear does not wish for, so the move ticks one wish and the bear stays.
    /// </summary>
    private static void BearWishesForTheEight(PlayedLevel l)
    {
        var wishes = l.Board.m_cardLockers.Single(x => x.m_name == "bear").m_bearTask!.m_values.Select(v => v.m_value).ToList();
        var suit = wishes.First(v => Globals.gAvailableSuits.Contains(v));
        var rank = wishes.Contains("8") ? "6" : "8";
        l.CardAt(-240f, 60f).ChangeNameAndSuit(rank + "_" + suit, true);
    }

    private static int BarrelHealth(JsonObject state) =>
        (int)state["cards"]!.AsArray().Select(c => c!["obstacle"]).OfType<JsonObject>().Single(o => (string)o["kind"]! == "exploding_barrel")["health"]!;

    private static int BearWishesMet(JsonObject state) => (int)Bear(state)["wishesMet"]!;

    public static TheoryData<string, string, string, string> Moves => new()
    {
        // name, fixture, actions before the move, the move
        { "a card taken", Fixture, "", SixOfHearts },
        { "a card taken that opened the card under it", Fixture, "", EightOfHearts },
        { "a card taken in a running combo", Fixture, EightOfHearts, NineOfClubs },
        { "a draw", Fixture, "", "draw" },
        { "a draw that ended a combo", Fixture, EightOfHearts + "; " + NineOfClubs, "draw" },
        { "the waste card taken onto an obstacle card", Fixture, "", Spices + "; wait 2" },
        { "a bear wish ticked and a barrel counted down", "undo_obstacles.xml", "", EightOfHearts },
        // The swamp leaves the board first; the undo brings it back onto its card.
        { "the waste card onto a swamp card that it cleared", "undo_swamp.xml", "", NineOfClubs + "; wait 4" },
        // The mirror breaks under the waste top, which stays; the undo brings the mirror back and leaves the waste.
        { "the waste top breaking a mirror", "undo_mirror.xml", "", NineOfClubs + "; wait 6" },
    };

    [Theory, MemberData(nameof(Moves))]
    public void After_a_move_and_its_undo_the_board_is_the_board_before_the_move(string name, string fixture, string before, string move) =>
        MoveAndUndo(name, fixture, before, move, afterRestart: false);

    // The records of a layout are reused by the next one's moves: none may carry a draw of the last one over.
    [Theory, MemberData(nameof(Moves))]
    public void After_a_restart_a_move_and_its_undo_still_give_the_board_before_the_move(string name, string fixture, string before, string move) =>
        MoveAndUndo(name, fixture, before, move, afterRestart: true);

    private static void MoveAndUndo(string name, string fixture, string before, string move, bool afterRestart)
    {
        using var l = Level(fixture: fixture);
        if (afterRestart)
        {
            l.Play("draw; draw; draw; wait 1");
            l.Board.RecreateBoard();
            l.Host.StepSeconds(6f);
            Assert.Empty(l.Board.m_undoInfo);
            Assert.True(l.Board.m_cardsUnfoldfinished);
        }
        if (fixture == Fixture) OnSpicesCard(l, "6_spades");
        else if (fixture == "undo_swamp.xml") l.CardAt(60f, -300f).ChangeNameAndSuit("6_diamonds", true);
        else if (fixture == "undo_obstacles.xml") BearWishesForTheEight(l);
        if (before.Length > 0) l.Play(before + "; wait 1");
        var start = l.Comparable();
        l.Play(move + "; wait 1");
        var moved = l.Comparable();
        Assert.False(JsonNode.DeepEquals(start, moved), $"{name}: the move changed nothing");
        Assert.Equal(1 + (before.Length > 0 ? before.Split(';').Length : 0), l.Board.m_undoInfo.Count);
        if (fixture == "undo_swamp.xml") Assert.DoesNotContain(l.Board.m_cardLockers, x => x.m_name == "swamp_card");
        if (fixture == "undo_obstacles.xml")
        {
            Assert.Equal(BearWishesMet(start) + 1, BearWishesMet(moved));
            Assert.Equal(BarrelHealth(start) - 1, BarrelHealth(moved));
        }
        l.Play("undo; wait 1.2");
        var undone = l.Comparable();
        if (fixture == "undo_obstacles.xml")
        {
            // The bear's wish opens again, but its health is not raised again: its wishes decide when it leaves.
            Assert.Equal(BearHealth(moved), BearHealth(undone));
            foreach (var state in new[] { start, undone }) Bear(state).Remove("health");
        }
        Assert.Equal(start.ToJsonString(), undone.ToJsonString());
    }

    private static JsonObject Bear(JsonObject state) =>
        state["freeObstacles"]!.AsArray().Single(o => (string)o!["kind"]! == "bear")!.AsObject();

    private static int BearHealth(JsonObject state) => (int)Bear(state)["health"]!;

    [Fact]
    public void Undoing_a_draw_brings_the_same_card_back_on_the_next_draw()
    {
        using var l = Level();
        l.Play("draw");
        var drawn = l.Deck.m_upperCardNameAnSuit;
        var stock = l.Deck.m_deckCardNames.Count;
        l.Play("undo; wait 0.5");
        Assert.Equal("7_clubs", l.Deck.m_upperCardNameAnSuit);
        Assert.Equal(stock + 1, l.Deck.m_deckCardNames.Count);
        Assert.Equal(drawn, l.Deck.m_deckCardNames[0]);
        l.Play("draw");
        Assert.Equal(drawn, l.Deck.m_upperCardNameAnSuit);
    }

    [Fact]
    public void The_first_undo_is_free_and_later_ones_cost_by_the_price_list()
    {
        using var l = Level(coins: 400);
        var paid = new List<int>();
        for (var i = 0; i < 7; i++)
        {
            var coins = l.User.m_coins;
            l.Play("draw; undo; wait 0.5");
            paid.Add(coins - l.User.m_coins);
        }
        Assert.Equal(new[] { 0, 10, 25, 50, 75, 100, 100 }, paid);
        Assert.Equal(7, l.Deck.m_undoMakedCount);
        // Each paid undo is reported as a purchase named "undo" at its price.
        var purchases = ((Meadowglass.Engine.Services.LocalEventAnalytics)l.Host.Runtime.Services.Analytics).Events.OfKind("in_app_purchase");
        Assert.Equal(paid.Skip(1).Select(p => ((string?)"undo", p)), purchases.Select(e => (e.Name, e.Field("price").GetInt32())));
        // 40 coins left: the next undo at 100 is refused and the draw stays.
        l.Play("draw; undo; wait 0.5");
        Assert.Equal(40, l.User.m_coins);
        Assert.Single(l.Board.m_undoInfo);
    }

    [Fact]
    public void Too_few_coins_undo_nothing_and_take_nothing()
    {
        using var l = Level(coins: 5);
        l.Play("draw; undo; wait 0.5; draw");
        var before = l.Comparable();
        l.Play("undo; wait 0.5");
        Assert.Equal(before.ToJsonString(), l.Comparable().ToJsonString());
        Assert.Equal(5, l.User.m_coins);
        Assert.Single(l.Board.m_undoInfo);
    }

    [Fact]
    public void The_button_refuses_with_nothing_to_undo_while_a_card_flies_and_just_after_a_waste_card_landed_on_an_obstacle()
    {
        using var l = Level();
        OnSpicesCard(l, "6_spades");
        Assert.False(l.Deck.m_undoObj!.ActiveSelf);
        l.Board.CheckClickOnUndo(UndoScreenPoint(l));
        Assert.Equal(0, l.Deck.m_undoMakedCount);

        // In flight: the taken card has not reached the waste yet.
        l.Board.HandleTap(CardScreenPoint(l, l.CardAt(60f, 60f)));
        l.Host.StepFrames(2);
        Assert.True(l.Deck.GetFlyedToDeckCardsCount() > 0);
        Assert.False(l.Board.CheckClickOnUndo(UndoScreenPoint(l)));
        Assert.Single(l.Board.m_undoInfo);
        l.Play("wait 1; undo; wait 1");
        Assert.Empty(l.Board.m_undoInfo);

        // The waste card onto the spices card: for 1.5 s after it lands the button is ignored.
        l.Play(Spices);
        l.Host.StepSeconds(0.5f);
        Assert.True(l.Board.m_ignoreUndoTimeLeft > 0f);
        l.Play("undo");
        Assert.Single(l.Board.m_undoInfo);
        l.Play("wait 1; undo; wait 1.2");
        Assert.Empty(l.Board.m_undoInfo);
        Assert.Equal(2, l.CardAt(310f, 60f).m_attachedLocker!.m_health);
        // The spices card shows its health again: its template answers the trigger.
        Assert.DoesNotContain(l.Host.Runtime.LogSink.Lines, x => x.Message.Contains("no transition uses trigger", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("the remove tool waits for a pick")]
    [InlineData("a broom waits for its row")]
    [InlineData("the waste card flies onto an obstacle card")]
    [InlineData("a drawn card still turns over")]
    public void The_button_refuses_while_the_board_is_busy_and_works_again_after(string busy)
    {
        using var l = Level();
        OnSpicesCard(l, "6_spades");
        var spices = l.CardAt(310f, 60f);
        if (busy.StartsWith("the waste", StringComparison.Ordinal))
        {
            l.Board.HandleTap(CardScreenPoint(l, spices));
            l.Host.StepFrames(2);
            Assert.True(l.Deck.GetFlyedToCardsWithAttachedLockersCount() > 0);
        }
        else if (busy.StartsWith("a drawn", StringComparison.Ordinal))
        {
            // Taken back mid-turn, the turn's end would make the drawn card the waste top again while it also
            // lies on the stock.
            l.TapWorld(l.Deck.m_deckCardsColliderObj!.Position);
            l.Host.StepFrames(3);
            Assert.NotNull(l.Deck.m_activeDeckCardOnOpenProcces);
        }
        else
        {
            l.Play("draw; wait 1");
            if (busy.StartsWith("the remove", StringComparison.Ordinal)) l.Board.m_inDeleteCardMode = true;
            else l.Board.m_activeBroomLeafRemover = spices.m_attachedLocker;
        }
        Assert.Single(l.Board.m_undoInfo);
        Assert.False(l.Board.CheckClickOnUndo(UndoScreenPoint(l)));
        Assert.Single(l.Board.m_undoInfo);

        l.Board.m_inDeleteCardMode = false;
        l.Board.m_activeBroomLeafRemover = null;
        l.Play("wait 3; undo; wait 1.2");
        Assert.Empty(l.Board.m_undoInfo);
        Assert.Equal("7_clubs", l.Deck.m_upperCardNameAnSuit);
        Assert.DoesNotContain(l.Deck.m_upperCardNameAnSuit, l.Deck.m_deckCardNames);
    }

    [Fact]
    public void A_card_uncovered_in_play_closes_again_under_its_returned_card_and_the_button_hides_with_the_last_undo()
    {
        using var l = Level();
        var under = l.CardAt(-240f, 160f);
        var eight = l.CardAt(-240f, 60f);
        l.Play(EightOfHearts + "; wait 1");
        Assert.True(under.m_opened);
        Assert.True(l.Board.CheckClickOnUndo(UndoScreenPoint(l)));
        // It flies back above the stock and lands just under it.
        Assert.Equal(l.Board.GetDeckSybling() + 1, eight.Owner.SiblingIndex);
        l.Play("wait 1");
        Assert.Equal(l.Board.GetDeckSybling() - 1, eight.Owner.SiblingIndex);
        Assert.False(under.m_opened);
        Assert.False(l.Deck.m_undoObj!.ActiveSelf);
    }

    [Fact]
    public void Cards_covered_again_after_an_undo_turn_down_unless_a_tool_opened_them_they_carry_an_obstacle_or_lay_open_from_the_start()
    {
        using var f = new BoardFixture();
        var byTool = f.AddCard("5_clubs", -600, 0);
        byTool.m_wasOpenedByBooster = true;
        var carrying = f.AddCard("6_clubs", -300, 0);
        f.AddLocker("ice_card", 0, 0, carrying);
        var fromStart = f.AddCard("7_clubs", 0, 0);
        var plain = f.AddCard("8_clubs", 300, 0);
        var free = f.AddCard("9_clubs", 600, 0);
        var obstacle = f.AddLocker("peacock", 0, 500);
        obstacle.m_wasFirstTimeUpper = true;
        var turning = f.AddCard("4_clubs", 900, 0, false);
        f.AddCard("3_clubs", 900, -400, false);
        turning.Open(true, 1f);
        // The cards open or turning open when the deal ends.
        f.Board.FillNotCloseCardsAfterUndo();
        Assert.Equal(6, f.Board.m_notCloseCardsOAfterUndo.Count);
        Assert.Contains(turning, f.Board.m_notCloseCardsOAfterUndo);
        f.Board.m_notCloseCardsOAfterUndo.RemoveAll(c => c != fromStart);
        foreach (var x in new[] { -600f, -300f, 0f, 300f }) f.AddCard("10_hearts", x + 40f, 60f);
        f.AddCard("10_hearts", 0, 540f);
        f.Step();
        f.Board.CloseCardsAfterUndoCardEndFly();
        Assert.Equal(new[] { true, true, true, false, true }, new[] { byTool, carrying, fromStart, plain, free }.Select(c => c.m_opened));
        Assert.False(obstacle.m_wasFirstTimeUpper);
    }

    [Fact]
    public void The_card_of_a_mirror_brought_back_by_an_undo_counts_as_covered_for_a_second()
    {
        using var l = Level(fixture: "undo_mirror.xml");
        var card = l.CardAt(60f, -300f);
        l.Play(NineOfClubs + "; wait 6");
        var records = l.Board.m_undoInfo.Count;
        Assert.True(l.Board.CheckClickOnUndo(UndoScreenPoint(l)));
        Assert.Equal(records - 1, l.Board.m_undoInfo.Count);
        Assert.True(card.m_forceNotUpperCardTimeLeft > 0.95f, $"{card.m_forceNotUpperCardTimeLeft}");
        l.Host.StepSeconds(0.9f);
        Assert.False(l.Board.IsUpperCard(card, null));
        l.Host.StepSeconds(0.2f);
        Assert.True(l.Board.IsUpperCard(card, null));
    }

    internal static System.Numerics.Vector2 UndoScreenPoint(PlayedLevel l) => ScreenPoint(l, l.Deck.m_undoObj!.Position);

    private static System.Numerics.Vector2 CardScreenPoint(PlayedLevel l, Card c) => ScreenPoint(l, c.Owner.Position);

    private static System.Numerics.Vector2 ScreenPoint(PlayedLevel l, System.Numerics.Vector3 world)
    {
        var s = l.Host.Runtime.DrawList.CurrentView().WorldToScreen(new System.Numerics.Vector2(world.X, world.Y));
        return s;
    }
}
