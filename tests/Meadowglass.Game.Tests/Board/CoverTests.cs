/*
 * Tests how the board decides what lies uncovered and what follows from it: which cards turn, go
 * grey or are chosen, how touching cards are grouped, and how a level starts. Layouts are built
 * with BoardFixture, and Step lets the physics take in new places before the board is questioned.
 * Objects laid later lie above earlier ones unless a sibling index is set, so the order of AddCard
 * and AddLocker calls is part of a layout. Cards measure 150 by 214, which decides whether two
 * places touch. LevelStartTests covers iron grid timing and the crown, the latter partly through
 * static Globals.
 */
using System.Numerics;

namespace Meadowglass.Game.Tests.Board;

public class CoverTests
{
    [Fact]
    public void A_card_touched_only_by_its_own_obstacle_is_uncovered()
    {
        using var f = new BoardFixture();
        var card = f.AddCard("5_clubs", 0, 0);
        // The obstacle is laid after the card and on the same spot, so a rule that looked only at
        // touch and drawing order would call the card covered; being attached to it is what
        // exempts it.
        f.AddLocker("swamp_card", 0, 0, card);
        f.Step();
        Assert.True(f.Board.IsUpperCard(card, null));
    }

    [Theory]
    [InlineData("swamp_card", true, false)]
    [InlineData("key_card", true, false)]
    [InlineData("cards_tree", true, true)]
    [InlineData("holder_card", false, true)]
    public void Obstacles_cover_a_neighbour_only_when_free_or_a_cards_tree(string kind, bool onCard, bool covers)
    {
        using var f = new BoardFixture();
        // The carrier overlaps the neighbour, being 120 away with cards 150 wide, but is laid
        // first and so lies below it. Only the obstacle, laid last, can decide the answer.
        var carrier = f.AddCard("9_hearts", 120, 0);
        var neighbour = f.AddCard("5_clubs", 0, 0);
        f.AddLocker(kind, 120, 0, onCard ? carrier : null);
        f.Step();
        Assert.Equal(!covers, f.Board.IsUpperCard(neighbour, null));
    }

    [Fact]
    public void A_cards_tree_never_covers_the_cards_hung_on_it()
    {
        using var f = new BoardFixture();
        var hung = f.AddCard("5_clubs", 0, 0);
        var tree = f.AddLocker("cards_tree", 0, 0);
        // This list is what ties the card to the tree. The tree lies above it on the same spot and
        // would otherwise cover it, as the cards_tree case of the previous test shows for a
        // neighbour.
        tree.m_cardsTreeAttachedCards = new List<Card> { hung };
        f.Step();
        Assert.True(f.Board.IsUpperCard(hung, null));
    }

    [Fact]
    public void A_card_above_covers_a_card_it_touches_and_a_card_beside_it_does_not()
    {
        using var f = new BoardFixture();
        var below = f.AddCard("5_clubs", 0, 0);
        var beside = f.AddCard("6_clubs", 400, 0);
        var above = f.AddCard("7_clubs", 80, 100);
        f.Step();
        Assert.False(f.Board.IsUpperCard(below, null));
        Assert.True(f.Board.IsUpperCard(beside, null));
        Assert.True(f.Board.IsUpperCard(above, null));
        // The second argument names cards to look through: with the covering card in it, the lower
        // one counts as uncovered.
        Assert.True(f.Board.IsUpperCard(below, new List<Card> { above }));
    }

    [Fact]
    public void A_card_whose_forced_cover_time_runs_is_covered_and_keeps_its_grey()
    {
        using var f = new BoardFixture();
        var card = f.AddCard("5_clubs", 0, 0);
        f.Step();
        // No step follows before the checks, so the half second has not begun to run down. Nothing
        // touches the card, which leaves the timer as the only reason for it to be covered.
        card.m_forceNotUpperCardTimeLeft = 0.5f;
        card.m_cardImageColor = 0.3f;
        Assert.False(f.Board.IsUpperCard(card, null));
        f.Board.OpenUpperCards(true, true, false);
        // An ordinary covered card would be set to gNotAvailableCardColor by this pass; the forced
        // one is passed over and keeps its own shade.
        Assert.Equal(0.3f, card.m_cardImageColor);
    }

    [Theory]
    [InlineData("add_cards", false, true)]
    [InlineData("bear", false, false)]
    [InlineData("bear", true, true)]
    public void An_obstacle_is_covered_by_a_card_above_or_by_obstacles_that_may_cover_it(string kind, bool coverCanCover, bool covered)
    {
        using var f = new BoardFixture();
        var locker = f.AddLocker(kind, 0, 0);
        var cover = f.AddLocker("holder_card", 50, 0);
        // add_cards is covered by a touching obstacle even when this flag is false, while bear is
        // covered only when it is true.
        cover.m_canCoverOtherLockers = coverCanCover;
        f.Step();
        Assert.Equal(covered, !f.Board.IsUpperCardLocker(locker));
        f.AddCard("2_clubs", 0, 50);
        f.Step();
        Assert.False(f.Board.IsUpperCardLocker(locker));
    }

    // An obstacle made of two overlapping colliders touches itself, and still no obstacle covers itself.
    [Theory]
    [InlineData("add_cards")]
    [InlineData("holder_card")]
    public void An_obstacle_of_two_colliders_does_not_cover_itself(string kind)
    {
        using var f = new BoardFixture();
        var locker = f.AddLocker(kind, 0, 0);
        // With the flag set the obstacle is able to cover others, so only the rule against
        // covering itself can keep it uncovered.
        locker.m_canCoverOtherLockers = true;
        var second = locker.Owner.AddComponent<Meadowglass.Engine.Physics.BoxCollider>();
        second.Size = new Vector2(100, 100);
        second.Layer = GameBoard.CardsLayerName;
        locker.m_boxColliders.Add(second);
        f.Step();
        Assert.True(locker.IsIntersect(locker));
        Assert.True(f.Board.IsUpperCardLocker(locker));
    }

    [Fact]
    public void Cards_opened_in_one_pass_start_a_tenth_of_a_second_apart_in_list_order()
    {
        using var f = new BoardFixture();
        var cards = new[] { f.AddCard("5_clubs", -400, 0, false), f.AddCard("6_clubs", 0, 0, false), f.AddCard("7_clubs", 400, 0, false) };
        var covered = f.AddCard("8_clubs", 0, -500, false);
        f.AddCard("9_clubs", 0, -420);
        f.Step();
        f.Board.OpenUpperCards(true, true, false);
        var openedAt = new int?[3];
        for (var frame = 1; frame <= 120; frame++)
        {
            f.Step();
            // The first frame in which a card is seen open is kept, since ??= no longer assigns
            // once a value is there; a card that does not open leaves null and fails the next
            // check.
            for (var i = 0; i < 3; i++) openedAt[i] ??= cards[i].m_opened ? frame : null;
        }
        Assert.All(openedAt, o => Assert.NotNull(o));
        Assert.InRange(openedAt[1]!.Value - openedAt[0]!.Value, 5, 7);
        Assert.InRange(openedAt[2]!.Value - openedAt[1]!.Value, 5, 7);
        Assert.False(covered.m_opened || covered.m_inOpenProccess);
    }

    [Fact]
    public void A_bomb_hears_of_its_card_uncovered_only_once_nothing_lies_on_it_and_its_card_is_not_turned()
    {
        using var f = new BoardFixture();
        var carrier = f.AddCard("5_clubs", 0, 0, false);
        var bomb = f.AddLocker(GameBoard.BombKind, 0, 0);
        carrier.AttachBombOrRocket(bomb);
        var top = f.AddCard("6_clubs", 60, 80);
        f.Step();
        // The pass runs with its second argument false, so obstacles in general are not told; the
        // bomb on a card hears all the same once the card above has gone.
        f.Board.OpenUpperCards(true, false, false);
        Assert.False(bomb.m_wasFirstTimeUpper);
        f.Board.m_cards.Remove(top);
        top.Owner.SetActive(false);
        f.Step();
        f.Board.OpenUpperCards(true, false, false);
        f.StepSeconds(1f);
        Assert.True(bomb.m_wasFirstTimeUpper);
        Assert.False(carrier.m_opened || carrier.m_inOpenProccess);
    }

    [Fact]
    public void Only_a_pass_asked_to_check_obstacles_tells_the_uncovered_ones()
    {
        using var f = new BoardFixture();
        var free = f.AddLocker("holder_card", 0, 0);
        var under = f.AddLocker("holder_card", 600, 0);
        f.AddCard("5_clubs", 600, 40);
        f.Step();
        // The second argument asks for the obstacle check. Without it even a free obstacle is not
        // told; with it the free one is, while the one under a card 40 away stays untold.
        f.Board.OpenUpperCards(true, false, false);
        Assert.False(free.m_wasFirstTimeUpper);
        f.Board.OpenUpperCards(true, true, false);
        Assert.True(free.m_wasFirstTimeUpper);
        Assert.False(under.m_wasFirstTimeUpper);
    }

    [Fact]
    public void A_hidden_remover_is_looked_at_by_a_pass_that_opens_nothing_and_after_the_deal_as_each_card_ends_its_turn()
    {
        using var f = new BoardFixture();
        var food = f.AddLocker("lizzard_food", 0, 0);
        food.m_hided = true;
        var card = f.AddCard("5_clubs", 500, 0, false);
        f.Step();
        f.Board.m_cardsUnfoldfinished = false;
        // During the deal this pass starts turning the card, and a pass that opens something
        // leaves the hidden obstacle alone.
        f.Board.OpenUpperCards(true, false, false);
        Assert.True(card.m_inOpenProccess);
        Assert.True(food.m_hided);
        f.Board.OpenCardAnimFinished();
        Assert.True(food.m_hided);
        // The card is already turning, so this pass finds nothing to open and brings the hidden
        // obstacle out.
        f.Board.OpenUpperCards(true, false, false);
        Assert.False(food.m_hided);

        food.m_hided = true;
        // Once the deal is over OpenCardAnimFinished does the look itself; the same call above,
        // during the deal, left the obstacle hidden.
        f.Board.m_cardsUnfoldfinished = true;
        f.Board.OpenCardAnimFinished();
        Assert.False(food.m_hided);
    }

    [Fact]
    public void A_forge_card_stays_closed_after_the_start_and_a_card_kept_closed_at_the_start_opens_with_the_next_pass()
    {
        using var f = new BoardFixture();
        var forged = f.AddCard("5_clubs", -400, 0, false);
        f.AddLocker("forge_card", 0, 0, forged);
        // As a level lays a closed forge card: kept closed at the start too.
        forged.m_forceClosedOnStartBoard = true;
        var keptClosed = f.AddCard("6_clubs", 400, 0, false);
        keptClosed.m_forceClosedOnStartBoard = true;
        f.Step();
        // The third argument marks the pass at the start of the board, in which
        // m_forceClosedOnStartBoard holds both cards shut. The next pass has false there: the flag
        // no longer holds, but the forge obstacle still does.
        f.Board.OpenUpperCards(false, false, true);
        Assert.False(keptClosed.m_opened || forged.m_opened);
        f.Board.OpenUpperCards(true, true, false);
        f.StepSeconds(1f);
        Assert.True(keptClosed.m_opened);
        Assert.False(forged.m_opened || forged.m_inOpenProccess);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("key_card", true)]
    [InlineData("swamp_card", true)]
    [InlineData("stone_card", false)]
    [InlineData("ice_card", false)]
    public void Greyed_cards_are_those_that_cannot_be_played(string? kind, bool playable)
    {
        using var f = new BoardFixture();
        var card = f.AddCard("5_clubs", 0, 0);
        // An attached obstacle does not by itself grey a card: key_card and swamp_card leave it at
        // full brightness, stone_card and ice_card do not.
        if (kind != null) f.AddLocker(kind, 0, 0, card);
        var coveredCard = f.AddCard("6_clubs", 400, 0);
        f.AddCard("7_clubs", 420, 60);
        f.Step();
        f.Board.OpenUpperCards(true, true, false);
        Assert.Equal(playable ? 1f : Globals.gNotAvailableCardColor, card.m_cardImageColor);
        Assert.Equal(Globals.gNotAvailableCardColor, coveredCard.m_cardImageColor);
    }

    [Fact]
    public void A_card_leaving_the_layout_runs_a_later_pass_that_turns_what_it_uncovered_and_tells_the_obstacles()
    {
        using var f = new BoardFixture();
        var under = f.AddCard("5_clubs", 0, 0, open: false);
        // The obstacle is made small so that it lies under the top card but clear of the lower
        // one: it spans y 120 to 160, and the lower card ends at 107. It therefore cannot keep
        // that card covered once the top one leaves.
        var holder = f.AddLocker("holder_card", 80, 140, size: new Vector2(40, 40));
        var top = f.AddCard("6_clubs", 40, 60);
        var keptClosed = f.AddCard("7_clubs", -600, 0, open: false);
        keptClosed.m_forceClosedOnStartBoard = true;
        var forged = f.AddCard("8_clubs", 600, 0, open: false);
        f.AddLocker("forge_card", 0, 0, forged);
        f.Step();
        Assert.False(f.Board.IsUpperCard(under, null) || f.Board.IsUpperCardLocker(holder));
        top.Owner.SetActive(false);
        f.Step();
        // No pass is asked for here; RemoveCardFromCardsList runs it. The top card is made
        // inactive and a step taken first, so that its box is out of the physics when the pass
        // looks for what is covered.
        f.Board.RemoveCardFromCardsList(top);
        Assert.DoesNotContain(top, f.Board.m_cards);
        Assert.True(under.m_inOpenProccess && !under.m_opened, "turns by its animation");
        Assert.True(holder.m_wasFirstTimeUpper);
        f.StepSeconds(1f);
        Assert.True(under.m_opened && keptClosed.m_opened);
        Assert.False(forged.m_opened || forged.m_inOpenProccess);
    }

    [Fact]
    public void A_card_covered_by_a_move_fades_to_grey_rather_than_turning_grey_at_once()
    {
        using var f = new BoardFixture();
        var card = f.AddCard("5_clubs", 0, 0);
        f.Step();
        f.Board.OpenUpperCards(true, true, false);
        f.StepSeconds(1f);
        var image = card.m_cardImageObj!.GetComponent<Meadowglass.Engine.UI.Image>()!;
        Assert.Equal(1f, image.Color.R);
        f.AddCard("6_clubs", 40, 60);
        f.Step();
        f.Board.OpenUpperCards(true, true, false);
        // Right after the pass the shade has not moved yet. A quarter of a second later it is
        // between the two ends, at least 0.05 from each, and after 0.55 seconds it has arrived.
        Assert.Equal(1f, image.Color.R);
        f.StepSeconds(0.25f);
        Assert.InRange(image.Color.R, Globals.gNotAvailableCardColor + 0.05f, 0.95f);
        f.StepSeconds(0.3f);
        Assert.Equal(Globals.gNotAvailableCardColor, image.Color.R, 3);
    }

    [Fact]
    public void A_face_down_card_kept_closed_by_its_obstacle_stays_closed_and_grey()
    {
        using var f = new BoardFixture();
        var card = f.AddCard("5_clubs", 0, 0, open: false);
        f.AddLocker("stone_card", 0, 0, card);
        f.Step();
        f.Board.OpenUpperCards(true, true, false);
        f.StepSeconds(1f);
        Assert.False(card.m_opened || card.m_inOpenProccess);
        Assert.Equal(Globals.gNotAvailableCardColor, card.m_cardImageColor);
    }

    [Fact]
    public void Columns_are_groups_of_touching_cards_from_bottom_to_top()
    {
        using var f = new BoardFixture();
        var a = f.AddCard("2_clubs", 0, 0);
        // 150 apart vertically is less than the height of 214, so neighbours touch, while the
        // first and the last, 300 apart, do not: only the middle card joins them.
        var b = f.AddCard("3_clubs", 0, -150);
        var lone = f.AddCard("4_clubs", 450, 0);
        var c = f.AddCard("5_clubs", 0, -300);
        f.Step();
        var columns = new List<List<Card>>();
        f.Board.BuildCardsColumns(columns);
        Assert.Equal(2, columns.Count);
        Assert.Equal(new[] { a, b, c }, columns[0]);
        Assert.Equal(new[] { lone }, columns[1]);
        // Built again into the same list once the middle card has gone: only the new columns are in it.
        f.Board.m_cards.Remove(b);
        f.Board.BuildCardsColumns(columns);
        Assert.Equal(new[] { new List<Card> { a }, new List<Card> { lone }, new List<Card> { c } }, columns);
    }

    [Theory]
    [InlineData(true, true, "open top")]
    [InlineData(false, true, "open keyed top")]
    [InlineData(true, false, "open closed top")]
    [InlineData(false, false, "open closed keyed top")]
    public void Uncovered_cards_are_listed_with_or_without_those_under_an_obstacle_or_face_down(bool skipWithObstacle, bool onlyOpened, string expected)
    {
        using var f = new BoardFixture();
        var named = new Dictionary<Card, string>
        {
            [f.AddCard("2_clubs", -600, 0)] = "open",
            [f.AddCard("3_clubs", -300, 0, open: false)] = "closed",
        };
        var keyed = f.AddCard("4_clubs", 0, 0);
        f.AddLocker("key_card", 0, 0, keyed);
        named[keyed] = "keyed";
        named[f.AddCard("5_clubs", 300, 0)] = "covered";
        var top = f.AddCard("6_clubs", 320, 60);
        named[top] = "top";
        f.Step();
        // The names come in list order. The card under the top one is missing in each case, and
        // each argument set to true takes away one more: skipWithObstacle the keyed card,
        // onlyOpened the closed one.
        Assert.Equal(expected, string.Join(" ", f.Board.GetAllUpperOpenedCards(skipWithObstacle, onlyOpened).Select(c => named[c])));
    }

    [Theory]
    [InlineData(-250f, 0)]
    [InlineData(250f, 1)]
    [InlineData(900f, 2)]
    public void The_uncovered_card_nearest_a_point_is_chosen_wherever_it_lies_in_the_list(float x, int nearest)
    {
        using var f = new BoardFixture();
        var cards = new[] { f.AddCard("2_clubs", -300, 0), f.AddCard("3_clubs", 300, 0), f.AddCard("4_clubs", 900, 0) };
        f.Step();
        // At -250 the first card is 50 away and the second 550; the other points pick the second
        // and third places, so a search that stopped at its first candidate would fail.
        Assert.Same(cards[nearest], f.Board.GetRandomUpperCard(new Vector3(x, 0, 0), true));
    }

    [Fact]
    public void With_no_free_uncovered_card_there_is_no_random_one()
    {
        using var f = new BoardFixture();
        var keyed = f.AddCard("4_clubs", 0, 0);
        f.AddLocker("key_card", 0, 0, keyed);
        f.Step();
        // The only uncovered card carries a key and does not count as free, so the result is null
        // with a line in the log, not an exception.
        Assert.Null(f.Board.GetRandomUpperCard(new System.Numerics.Vector3(-1, -1, -1), true));
        Assert.True(f.Rt.LogContains("No uncovered card to choose"));
    }

    // Two columns carry a fishing card, one in the middle of a plain card and a card carrying ice; one column has none.
    [Fact]
    public void A_random_column_with_an_obstacle_kind_is_one_of_those_holding_it_whole_or_cut_to_its_carriers()
    {
        using var f = new BoardFixture();
        Card With(string kind, Card c)
        {
            f.AddLocker(kind, 0, 0, c);
            return c;
        }
        var plain = f.AddCard("2_clubs", -500, 0);
        var fished = With("waterplant_fishing_card", f.AddCard("3_clubs", -500, 150));
        var iced = With("ice_card", f.AddCard("4_clubs", -500, 300));
        var lone = With("waterplant_fishing_card", f.AddCard("5_clubs", 0, 0));
        With("ice_card", f.AddCard("6_clubs", 500, 0));
        f.Step();
        // Thirty draws make it very unlikely that one of two equally likely columns does not turn
        // up, which the check on the number of distinct first cards relies on.
        var whole = Enumerable.Range(0, 30).Select(_ => f.Board.GetCardsRandomColumnWithAttachedLocker("waterplant_fishing_card", false)!).ToList();
        Assert.All(whole, col => Assert.True(col.SequenceEqual(new[] { plain, fished, iced }) || col.SequenceEqual(new[] { lone })));
        Assert.Equal(2, whole.Select(col => col[0]).Distinct().Count());
        var cut = Enumerable.Range(0, 30).Select(_ => f.Board.GetCardsRandomColumnWithAttachedLocker("waterplant_fishing_card", true)!).ToList();
        // Only carriers of the asked kind are kept: iced goes as well as plain, though it carries
        // an obstacle, so the three-card column shrinks to fished.
        Assert.All(cut, col => Assert.True(col.SequenceEqual(new[] { fished }) || col.SequenceEqual(new[] { lone })));
        Assert.Equal(2, cut.Select(col => col[0]).Distinct().Count());
        Assert.Null(f.Board.GetCardsRandomColumnWithAttachedLocker("stone_card", false));
    }

    [Theory]
    [InlineData("", 0f, 0f)]
    [InlineData("0 0 5", 0f, 0f)]
    [InlineData("0 0 5;100 50 -3;200 -20 0", 100f, 10f)]
    public void A_columns_centre_is_the_mean_of_its_cards_places_in_the_plane(string places, float x, float y)
    {
        using var f = new BoardFixture();
        var cards = places.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(p =>
        {
            var v = p.Split(' ').Select(n => float.Parse(n, CultureInfo.InvariantCulture)).ToArray();
            var c = f.AddCard("2_clubs", v[0], v[1]);
            // AddCard takes no depth, so it is set here. The depths 5, -3 and 0 would average
            // 0.67, yet the centre must have 0; x gives (0 + 100 + 200) / 3 = 100 and y gives (0 +
            // 50 - 20) / 3 = 10.
            c.Owner.LocalPosition = new Vector3(v[0], v[1], v[2]);
            return c;
        }).ToList();
        Assert.Equal(new Vector3(x, y, 0f), GameBoard.GetCardColumnCenter(cards));
    }

    [Fact]
    public void An_obstacles_index_is_its_place_among_all_or_among_the_live_ones_of_its_kind()
    {
        using var f = new BoardFixture();
        f.AddLocker("ice_card", 0, 0);
        f.AddLocker("stone_card", 200, 0).m_lockerDeleteEffectStarted = true;
        f.AddLocker("stone_card", 300, 0).m_wasMakedRemoveLockerWhenClickOnCard = true;
        // Fourth in the list, so its place among all is 3. Among live stone cards it is 0, because
        // the two before it are being deleted or were taken with their card and do not count.
        var stone = f.AddLocker("stone_card", 400, 0);
        Assert.Equal(3, f.Board.GetCardLockerIndexInList(stone, ""));
        Assert.Equal(0, f.Board.GetCardLockerIndexInList(stone, "stone_card"));
        Assert.False(f.Rt.LogContains("is not in the list"));
        // An obstacle that is not found also gives 0, the same as a first place; only the log line
        // tells the two apart.
        Assert.Equal(0, f.Board.GetCardLockerIndexInList(stone, "ice_card"));
        Assert.True(f.Rt.LogContains("Obstacle 'stone_card' is not in the list"));
    }

    [Fact]
    public void The_highest_drawing_place_is_taken_over_cards_and_obstacles_and_is_zero_on_an_empty_board()
    {
        using var f = new BoardFixture();
        Assert.Equal(0, f.Board.GetMaximalSyblingFromCardsAndLockers());
        f.AddCard("2_clubs", 0, 0);
        f.AddLocker("ice_card", 300, 0);
        f.AddCard("3_clubs", 600, 0);
        Assert.Equal(2, f.Board.GetMaximalSyblingFromCardsAndLockers());
        // The top card off the list: the obstacle is highest now.
        f.Board.m_cards.RemoveAt(1);
        Assert.Equal(1, f.Board.GetMaximalSyblingFromCardsAndLockers());
    }

    [Theory]
    [InlineData(-1, 10, 0)]
    [InlineData(10, -1, 5)]
    [InlineData(10, 10, -1)]
    public void Any_minus_one_coordinate_means_a_random_uncovered_card(float x, float y, float z)
    {
        using var f = new BoardFixture();
        var near = f.AddCard("2_clubs", 0, 0);
        f.AddCard("3_clubs", 450, 0);
        f.Step();
        Assert.Same(near, f.Board.GetRandomUpperCard(new System.Numerics.Vector3(10, 10, 0), true));
        // All three points lie nearest the first card, so a search by distance would give one card
        // every time; two different ones in forty draws show that the point was not used.
        var picks = Enumerable.Range(0, 40).Select(_ => f.Board.GetRandomUpperCard(new System.Numerics.Vector3(x, y, z), true)).Distinct().Count();
        Assert.Equal(2, picks);
    }

    [Fact]
    public void The_cards_over_an_obstacle_are_those_above_it_that_touch_it_and_the_cards_above_them()
    {
        using var f = new BoardFixture();
        var below = f.AddCard("2_clubs", -60, 0);
        var peacock = f.AddLocker("peacock", 0, 0);
        // It touches the card below the obstacle, 120 away, yet that one is not in the result: the
        // search climbs from the obstacle and does not turn down again.
        var above = f.AddCard("3_clubs", 60, 0);
        var onAbove = f.AddCard("4_clubs", 190, 0);
        f.AddCard("5_clubs", 600, 0);
        f.Step();
        Assert.True(below.IsCardsIntersect(above));
        Assert.False(peacock.IsIntersect(onAbove));
        Assert.Equal(new[] { above, onAbove }, f.Board.GetCardListWhichOverlapLocker(peacock));
    }

    // The start card m has a right neighbour a listed before a left neighbour b, which is drawn below m; a narrow free
    // obstacle bridges m to the iced card d and the plain card e, which touch each other only. Sibling order: b, m, a,
    // obstacle, d and its ice, e.
    [Theory]
    [InlineData(false, false, false, null, "a b")]
    [InlineData(false, true, false, null, "d e a b")]
    [InlineData(true, true, false, null, "d e a")]
    [InlineData(false, true, true, null, "b")]
    [InlineData(false, true, false, "ice_card", "d")]
    [InlineData(false, false, false, "ice_card", "")]
    public void An_overlap_set_is_found_through_touching_cards_and_free_obstacles_in_list_order(bool skipDown, bool lockers, bool skipUp, string? kind, string expected)
    {
        using var f = new BoardFixture();
        var (m, named) = BridgedLayout(f);
        string Names(List<Card> cards) => string.Join(" ", cards.Select(c => named[c]));
        // Cards reached through the obstacle come before those touched directly, hence d and e
        // before a and b. With skipDown b falls out, as it lies below m; with skipUp the obstacle
        // and a fall out, leaving b. The kind filter applies to cards, not to the bridging
        // obstacle, so d is still reached when only iced cards are wanted.
        Assert.Equal(expected, Names(f.Board.GetCardsListOverlappedCurrentCard(m, skipDown, lockers, skipUp, kind)));
        // A card already off the list still finds what touches it, by the same rules.
        f.Board.m_cards.Remove(m);
        Assert.Equal(expected, Names(f.Board.GetCardsListOverlappedCurrentCard(m, skipDown, lockers, skipUp, kind)));
    }

    private static (Card M, Dictionary<Card, string> Named) BridgedLayout(BoardFixture f)
    {
        var m = f.AddCard("5_clubs", 0, 0);
        var named = new Dictionary<Card, string> { [m] = "m", [f.AddCard("6_clubs", 100, 0)] = "a", [f.AddCard("7_clubs", -100, 0)] = "b" };
        // 40 wide and 214 high at y 200, it spans x -20 to 20 and y 93 to 307. So it reaches m,
        // which ends at 107, d, which begins at 293, and e, which begins at x 15, but not a or b,
        // whose near edges are 25 from the middle.
        f.AddLocker("holder_card", 0, 200, size: new Vector2(40, 214));
        var d = f.AddCard("8_clubs", 0, 400);
        f.AddLocker("ice_card", 0, 0, d);
        named[d] = "d";
        named[f.AddCard("9_clubs", 90, 330)] = "e";
        // Moving b to the bottom makes drawing order differ from list order, so a test can tell
        // which of the two a result follows.
        named.Keys.Single(c => named[c] == "b").Owner.SetSiblingIndex(0);
        f.Step();
        return (m, named);
    }

    [Fact]
    public void Columns_join_touching_cards_whatever_their_drawing_order_and_never_through_an_obstacle()
    {
        using var f = new BoardFixture();
        var (_, named) = BridgedLayout(f);
        var columns = new List<List<Card>>();
        f.Board.BuildCardsColumns(columns);
        // b comes first although it is third in the list, as cards in a column go by drawing
        // order. d and e form a column of their own, since columns do not pass through the
        // obstacle.
        Assert.Equal(new[] { "b m a", "d e" }, columns.Select(col => string.Join(" ", col.Select(c => named[c]))));
    }

    // The first leaf card in the list has one leaf card touching it from below and one from above in drawing order.
    [Fact]
    public void A_leaf_row_takes_touching_leaf_cards_drawn_below_and_above_its_first_card()
    {
        using var f = new BoardFixture();
        var first = Leafed(f, 0, 0);
        var under = Leafed(f, 0, -150);
        under.Owner.SetSiblingIndex(0);
        var over = Leafed(f, 0, 150);
        f.Step();
        var rows = f.Board.BuildCardsWithAttachedLockerRows("leaf_card", true);
        // The starting card stands last and the found ones before it in list order, unlike a
        // column, which would put first between the other two by drawing order.
        Assert.Equal(new[] { under, over, first }, Assert.Single(rows));
    }

    // Without the skip a row takes in the cards that carry no leaf too, touching or through a free obstacle.
    [Theory]
    [InlineData(true, "second first")]
    [InlineData(false, "bridged second plain first")]
    public void Leaf_rows_are_touching_leaf_cards_whose_leaves_are_not_leaving(bool skipCardWithoutLockerName, string firstRow)
    {
        using var f = new BoardFixture();
        var first = Leafed(f, 0, 0);
        var second = Leafed(f, 100, 0);
        var plain = f.AddCard("6_clubs", -100, 0);
        f.AddLocker("holder_card", 0, -200, size: new System.Numerics.Vector2(40, 214));
        var bridged = f.AddCard("7_clubs", 0, -400);
        // A card whose leaf is being deleted or is due to be starts no row, with or without the
        // skip, so the two rows are those of first and lone.
        Leafed(f, 600, 0).m_attachedLocker!.m_lockerDeleteEffectStarted = true;
        Leafed(f, -600, 0).m_attachedLocker!.m_lockerDeleteEffectShedulled = true;
        var lone = Leafed(f, 0, 500);
        f.Step();
        var rows = f.Board.BuildCardsWithAttachedLockerRows("leaf_card", skipCardWithoutLockerName);
        var named = new Dictionary<Card, string> { [first] = "first", [second] = "second", [plain] = "plain", [bridged] = "bridged" };
        Assert.Equal(2, rows.Count);
        Assert.Equal(firstRow, string.Join(" ", rows[0].Select(c => named[c])));
        Assert.Equal(new[] { lone }, rows[1]);
    }

    // The right card lies over the peacock and over the left one; a narrow free obstacle over the right card reaches a
    // card beyond, which touches neither the peacock nor the right card.
    [Fact]
    public void Cards_over_an_obstacle_are_listed_once_each_also_through_a_free_obstacle_over_them()
    {
        using var f = new BoardFixture();
        var peacock = f.AddLocker("peacock", 0, 0);
        var left = f.AddCard("2_clubs", -60, 0);
        // It touches both the obstacle and the left card, so it can be reached by two routes; the
        // exact list expected below allows it only once.
        var right = f.AddCard("3_clubs", 60, 0);
        f.AddLocker("holder_card", 60, 200, size: new Vector2(40, 214));
        var beyond = f.AddCard("4_clubs", 60, 400);
        f.Step();
        Assert.True(left.IsCardsIntersect(right) && peacock.IsIntersect(right));
        Assert.False(peacock.IsIntersect(beyond) || right.IsCardsIntersect(beyond));
        Assert.Equal(new[] { left, right, beyond }, f.Board.GetCardListWhichOverlapLocker(peacock));
    }

    [Fact]
    public void An_uncovered_obstacle_of_a_kind_is_looked_for_past_the_one_to_ignore()
    {
        using var f = new BoardFixture();
        var first = f.AddLocker("swamp_mushroom", -300, 0);
        var second = f.AddLocker("swamp_mushroom", 300, 0);
        f.Step();
        // The second of the kind is free, so ignoring the first still gives true. Once a card
        // covers the second, only the ignored one is free and the answer turns false.
        Assert.True(f.Board.IsHaveUpperLocker("swamp_mushroom", first));
        f.AddCard("5_clubs", 300, 0);
        f.Step();
        Assert.False(f.Board.IsHaveUpperLocker("swamp_mushroom", first));
        Assert.True(f.Board.IsHaveUpperLocker("swamp_mushroom", second));
        Assert.False(f.Board.IsHaveUpperLocker("swamp_slug", null));
    }

    [Fact]
    public void Obstacles_of_a_kind_leave_out_those_leaving_and_those_taken_with_their_card_unless_asked()
    {
        using var f = new BoardFixture();
        var staying = f.AddLocker("ice_card", 0, 0);
        f.AddLocker("ice_card", 200, 0).m_lockerDeleteEffectStarted = true;
        f.AddLocker("ice_card", 400, 0).m_lockerDeleteEffectShedulled = true;
        var taken = f.AddLocker("ice_card", 600, 0);
        taken.m_wasMakedRemoveLockerWhenClickOnCard = true;
        f.AddLocker("stone_card", 800, 0);
        Assert.Equal(new[] { staying }, f.Board.GetAllCardLockersByName("ice_card", false));
        // The argument brings back only the one taken with its card; those whose deletion has
        // started or is scheduled stay out either way.
        Assert.Equal(new[] { staying, taken }, f.Board.GetAllCardLockersByName("ice_card", true));
        Assert.Empty(f.Board.GetAllCardLockersByName("snow_card", true));
    }

    [Fact]
    public void The_nearest_card_to_a_point_is_the_earlier_one_on_a_tie()
    {
        using var f = new BoardFixture();
        var left = f.AddCard("2_clubs", -300, 0);
        var right = f.AddCard("3_clubs", 300, 0);
        f.Step();
        var middle = new System.Numerics.Vector3(0, 0, 0);
        // Both cards are 300 away. An equal distance does not replace the one already found, so
        // turning the list round below turns the answer round too.
        Assert.Same(left, f.Board.GetRandomUpperCard(middle, true));
        Assert.Same(left, GameBoard.GetNearestCard(new List<Card> { left, right }, middle));
        Assert.Same(right, GameBoard.GetNearestCard(new List<Card> { right, left }, middle));
        // The plane distance: the point's depth plays no part.
        Assert.Same(right, GameBoard.GetNearestCard(new List<Card> { left, right }, new System.Numerics.Vector3(1, 0, -900)));
    }

    // A later card that only touches a card's edge covers it, also on a big layout where the board looks up neighbours by
    // cells as large as a card: here the touching edge lies within the contact tolerance of a cell's border (3 × 214).
    [Theory]
    [InlineData(866.995f, 0f, 716.995f, 0f)] // the later card on the left
    [InlineData(567.005f, 0f, 717.005f, 0f)] // on the right
    [InlineData(0f, 962.995f, 0f, 748.995f)] // below
    [InlineData(0f, 535.005f, 0f, 749.005f)] // above
    public void A_card_touching_an_edge_covers_it_on_a_small_and_a_big_layout_alike(float ax, float ay, float bx, float by)
    {
        foreach (var big in new[] { false, true })
        {
            using var f = new BoardFixture();
            // The extra cards bring the board to the size at which it uses its neighbour cells.
            // They are 200 apart and far off, so they touch neither each other nor the pair.
            if (big)
                for (var i = 0; i < CardCoverIndex.MinCards; i++) f.AddCard("2_spades", -5000f - 200f * i, -5000f);
            var covered = f.AddCard("5_clubs", ax, ay);
            var over = f.AddCard("6_clubs", bx, by);
            f.Step();
            // In the second case the cards are 150 apart and meet at x = 567.005 + 75 = 642.005,
            // just past the border at 642. Their shared area is nil, so contact alone must count
            // as covering.
            Assert.False(f.Board.IsUpperCard(covered, null), big ? "big layout" : "small layout");
            Assert.True(f.Board.IsUpperCard(over, null));
        }
    }

    // A card laid since the last physics step has no box the board knows yet: a big layout, which looks up
    // neighbours by those boxes, answers for it as a small one does.
    [Fact]
    public void A_card_laid_since_the_last_physics_step_gets_the_same_answer_on_a_small_and_a_big_layout()
    {
        var answers = new List<bool>();
        foreach (var big in new[] { false, true })
        {
            using var f = new BoardFixture();
            if (big)
                for (var i = 0; i < CardCoverIndex.MinCards; i++) f.AddCard("2_spades", -5000f - 200f * i, -5000f);
            f.AddCard("6_clubs", 0f, 40f);
            f.Step();
            // No step follows, so the physics has not taken in this card. Only equal answers are
            // asked for below, not a certain one.
            var laid = f.AddCard("5_clubs", 0f, 0f);
            answers.Add(f.Board.IsUpperCard(laid, null));
        }
        Assert.Equal(answers[0], answers[1]);
    }

    // Edges a little apart, within the contact tolerance: the cards touch and form one column, found by the sweep of a
    // small layout and the neighbour grid of a big one alike. Around 1300 the edges' floats can lie exactly the
    // tolerance apart, the farthest the contact test still calls touching.
    [Theory]
    [InlineData(0f, 0f, -150.005f, 0f)]
    [InlineData(0f, 0f, 150.005f, 0f)]
    [InlineData(0f, 0f, 0f, -214.005f)]
    [InlineData(0f, 0f, 0f, 214.005f)]
    [InlineData(1300f, 1300f, -150.01f, 0f)]
    [InlineData(1300f, 1300f, 150.01f, 0f)]
    [InlineData(1300f, 1300f, 0f, -214.01f)]
    [InlineData(1300f, 1300f, 0f, 214.01f)]
    public void Cards_whose_edges_touch_form_one_column_on_a_small_and_a_big_layout_alike(float x, float y, float dx, float dy)
    {
        foreach (var big in new[] { false, true })
        {
            using var f = new BoardFixture();
            var first = f.AddCard("5_clubs", x, y);
            var second = f.AddCard("6_clubs", x + dx, y + dy);
            // The pair is laid before the extra cards, so that its column is the first one and can
            // be read as columns[0].
            if (big)
                for (var i = 0; i < CardCoverIndex.MinCards; i++) f.AddCard("2_spades", -5000f - 200f * i, -5000f);
            f.Step();
            // With cards 150 wide, an offset of 150.005 leaves a gap of 0.005. The contact test
            // itself is checked first, so that a failure below points to the search for
            // neighbours.
            Assert.True(first.IsCardsIntersect(second));
            var columns = new List<List<Card>>();
            f.Board.BuildCardsColumns(columns);
            Assert.Equal(new[] { first, second }, columns[0]);
            Assert.Equal(new[] { second }, f.Board.GetCardsListOverlappedCurrentCard(first, false, false, false, null));
        }
    }

    [Fact]
    public void On_a_big_layout_a_card_is_uncovered_exactly_when_no_later_card_overlaps_it_as_cards_leave_come_back_and_move()
    {
        using var f = new BoardFixture();
        // A fixed seed gives the same layout on each run. The places drawn below are multiples of
        // 7, and neither 150 nor 214 is one, so no two cards meet edge to edge: distances jump
        // from 147 to 154 and from 210 to 217. The plain comparison in Check therefore needs no
        // contact tolerance, and the later move by 63, nine times 7, keeps it so.
        var rng = new Random(7);
        // Enough cards for the board to look up neighbours instead of walking the list; a few overlap.
        var cards = Enumerable.Range(0, 300).Select(i => f.AddCard("5_clubs", rng.Next(0, 400) * 7, rng.Next(0, 400) * 7)).ToList();
        f.Step();

        void Check(string when)
        {
            var listed = f.Board.m_cards;
            foreach (var card in listed)
            {
                var p = card.Owner.LocalPosition;
                var covered = listed.Any(o => !ReferenceEquals(o, card) && o.Owner.SiblingIndex > card.Owner.SiblingIndex
                    && MathF.Abs(o.Owner.LocalPosition.X - p.X) < BoardFixture.CardSize.X && MathF.Abs(o.Owner.LocalPosition.Y - p.Y) < BoardFixture.CardSize.Y);
                Assert.True(covered != f.Board.IsUpperCard(card, null), $"{when}: card {cards.IndexOf(card)} {(covered ? "is covered" : "is not covered")}");
            }
        }

        Check("as laid");
        Assert.Contains(cards, c => !f.Board.IsUpperCard(c, null));
        // For up to forty covered cards this takes the first one laid above and touching; one card
        // may cover several, hence Distinct.
        var gone = cards.Where(c => !f.Board.IsUpperCard(c, null)).Take(40).Select(c => cards.First(o => o.Owner.SiblingIndex > c.Owner.SiblingIndex && o.IsCardsIntersect(c))).Distinct().ToList();
        // The cards leave the list only and stay active, with no step after it: the answers must
        // follow the list, not the boxes still in the physics.
        foreach (var c in gone) f.Board.m_cards.Remove(c);
        Check("with the covering cards off the list, before a frame");
        f.Board.m_cards.AddRange(gone.Take(5));
        Check("with five of them back");
        foreach (var c in cards.Take(100)) c.Owner.LocalPosition += new Vector3(63f, 0f, 0f);
        f.Step();
        Check("after a move");
        // One card off the list and another on it: the count as before, no frame between.
        var back = gone.Last(c => !f.Board.m_cards.Contains(c));
        // The number of cards is the same before and after, so a board that watched only the count
        // would answer from the old set.
        f.Board.m_cards.RemoveAt(0);
        f.Board.m_cards.Add(back);
        Check("with one card off and another on");
        // Far jumps: each of the last twenty cards onto an early card, which it covers then.
        for (var i = 0; i < 20; i++) cards[^(i + 1)].Owner.LocalPosition = cards[i + 1].Owner.LocalPosition + new Vector3(5f, 5f, 0f);
        f.Step();
        Check("after far jumps");
        Assert.All(cards.Skip(1).Take(20), c => Assert.False(f.Board.IsUpperCard(c, null)));
    }

    private static Card Leafed(BoardFixture f, float x, float y)
    {
        var c = f.AddCard("5_clubs", x, y);
        f.AddLocker("leaf_card", x, y, c);
        return c;
    }
}

/// <summary>
/// The crown tests pass values through the static Globals, which outlive a fixture, so the tester
/// switch and gCrownValueBefore are put back after use.
/// </summary>
public class LevelStartTests
{
    [Fact]
    public void Iron_grids_sweep_in_chains_from_the_leftmost_and_a_lone_grid_just_appears()
    {
        var plan = GameBoard.PlanIronGridAppearance(new System.Numerics.Vector2[] { new(0, 0), new(1000, 0), new(-250, 0), new(250, 0) });
        // Delays are rounded because float sums need not give exactly 0.5, and records compare
        // exactly. The chain at -250, 0 and 250 starts at 0.1 and goes on by 0.2; the grid at 1000
        // is 750 from the nearest, beyond reach, and starts together with the chain's last one.
        Assert.Equal(new[]
        {
            new GameBoard.GridAppearance(2, "appearing_left_to_right", 0.1f),
            new GameBoard.GridAppearance(0, "appearing_left_to_right", 0.3f),
            new GameBoard.GridAppearance(3, "appearing_left_to_right", 0.5f),
            new GameBoard.GridAppearance(1, "appearing", 0.5f),
        }, plan.Select(p => p with { Delay = MathF.Round(p.Delay, 3) }));
    }

    // Grid places "x,y" in list order; then each grid's appearance in order: its index, its trigger
    // (r: left to right, l: right to left, a: on its own) and its delay in tenths of a second.
    [Theory]
    [InlineData("", "")]
    [InlineData("500,0", "0a1")]
    // Two neighbours of the first grid follow it 0.2 s apart, left one first; the first grid's chain runs right.
    [InlineData("0,0 200,0 100,150", "0r1 2r3 1r5")]
    // A grid reached only from a later grid, to its left, plays the other way.
    [InlineData("0,0 250,0 200,200", "0r1 1r3 2l5")]
    // The far grids wait for the whole first chain, each 0.2 s after the one before it, the far
    // grid's own chain included, whichever way the first chain ended.
    [InlineData("0,0 250,0 200,200 1000,0 1200,0 2000,0", "0r1 1r3 2l5 3r5 4r7 5a7")]
    // 260 units apart is still near; a hair further is not.
    [InlineData("0,0 260,0", "0r1 1r3")]
    [InlineData("0,0 260.5,0", "0a1 1a3")]
    // Straight above is no neighbour: its x part is below 0.1; just over 0.1 it is one.
    [InlineData("0,0 18,198", "0a1 1a3")]
    [InlineData("0,0 20,198", "0r1 1r3")]
    // Equal x keeps the list order; grids on one spot are no neighbours of each other.
    [InlineData("0,100 0,0", "0a1 1a3")]
    [InlineData("0,0 0,0", "0a1 1a3")]
    [InlineData("900,0 -900,0 0,0", "1a1 2a3 0a5")]
    public void Iron_grid_chains_run_from_each_grid_to_its_near_neighbours(string places, string plan)
    {
        var positions = places.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(p =>
        {
            var xy = p.Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
            return new System.Numerics.Vector2(xy[0], xy[1]);
        }).ToList();
        var got = GameBoard.PlanIronGridAppearance(positions).Select(a =>
            a.Index.ToString(CultureInfo.InvariantCulture)
            + a.Trigger switch { "appearing_left_to_right" => "r", "appearing_right_to_left" => "l", "appearing" => "a", _ => "?" + a.Trigger }
            + MathF.Round(a.Delay * 10f).ToString(CultureInfo.InvariantCulture));
        // Two limits decide a neighbour. For 18,198 the distance is about 198.8 and its x part 18
        // / 198.8 = 0.09, too steep; for 20,198 it is 20 / 199 = 0.1005, enough. In the case with
        // 200,200 that grid is 283 from the first, over 260, but 206 from the second and to its
        // left, hence the l.
        Assert.Equal(plan, string.Join(' ', got));
    }

    [Theory]
    [InlineData(3, 1, 1, 1, 3)]
    [InlineData(2, 1, 1, 0, 2)]
    [InlineData(1, 1, 0, 0, 1)]
    [InlineData(0, 0, 0, 0, 0)]
    // A crown above 3 counts as 3.
    [InlineData(5, 1, 1, 1, 3)]
    public void The_crown_adds_boosters_at_the_start_and_resets(int crown, int jokers, int bombs, int rockets, int value)
    {
        using var f = new BoardFixture();
        f.Rt.User.SetFlag("crown", crown.ToString(CultureInfo.InvariantCulture));
        // The flag is used up here: it goes to 0, while the value it had, at most 3, stays in
        // m_crownValueOnStartLevel. Each step adds one booster: 1 gives a joker, 2 also a bomb, 3
        // also a rocket.
        f.Board.ApplayCrownEffect();
        Assert.Equal((jokers, bombs, rockets), (Globals.gNeedJockerCardsOnGameBoard, Globals.gNeedBombCardsOnGameBoard, Globals.gNeedRocketCardsOnGameBoard));
        Assert.Equal("0", f.Rt.User.GetFlag("crown"));
        Assert.Equal(value, f.Board.m_crownValueOnStartLevel);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(-1, true)]
    public void The_crown_waits_through_a_chests_later_stages_and_the_level_tester(int stage, bool tester)
    {
        using var f = new BoardFixture();
        f.Rt.User.SetFlag("crown", "3");
        f.Board.m_levelChestId = stage;
        Globals.gLevelTesterInfo.m_active = tester;
        try { f.Board.ApplayCrownEffect(); }
        finally { Globals.gLevelTesterInfo.m_active = false; }
        Assert.Equal((0, 0, 0), (Globals.gNeedJockerCardsOnGameBoard, Globals.gNeedBombCardsOnGameBoard, Globals.gNeedRocketCardsOnGameBoard));
        // Nothing is used up: the flag keeps its 3, no booster is added and no start value is
        // recorded.
        Assert.Equal("3", f.Rt.User.GetFlag("crown"));
        Assert.Equal(0, f.Board.m_crownValueOnStartLevel);
    }

    [Theory]
    [InlineData(0, true, 1, "0")]
    [InlineData(3, true, 3, "-1")]
    [InlineData(2, false, 2, null)]
    // Before level 10 of location 1 is won there is no crown: a win leaves the flag as it was.
    [InlineData(0, true, 7, null, "0")]
    public void A_win_raises_the_crown_only_on_a_level_not_won_before(int start, bool firstWin, int after, string? before, string levelTen = "2")
    {
        using var f = new BoardFixture();
        f.Rt.User.SetFlag("lr_1_10", levelTen);
        // 7 here and -5 below are marks that a raised crown does not produce, so a value left
        // alone can be told from one written.
        f.Rt.User.SetFlag("crown", "7");
        Globals.gCrownValueBefore = -5;
        f.Board.m_crownValueOnStartLevel = start;
        f.Board.m_wasStartedNotPassedLevel = firstWin;
        // The new value is counted from the one recorded at the start, not from the flag: a start
        // of 2 on a level won before turns 7 into 2. A first win adds one, up to 3; from 0 it
        // gives 1 and gCrownValueBefore holds the old 0, while at 3 nothing is added and it
        // becomes -1.
        f.Board.IncCrownCountIfNeed();
        Assert.Equal(after.ToString(CultureInfo.InvariantCulture), f.Rt.User.GetFlag("crown"));
        Assert.Equal(before == null ? -5 : int.Parse(before, CultureInfo.InvariantCulture), Globals.gCrownValueBefore);
        Globals.gCrownValueBefore = -1;
    }
}
