using System.Numerics;
using static Meadowglass.Game.Tests.Obstacles.ObstacleLevel;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>The broom and the lizard food: armed when uncovered, at once with one choice, by the player's pick with several.</summary>
public class RemoverTests
{
    // The remover lies under the 3 of clubs at the top left.
    private static string Under3(string remover) => Lines(Obj(remover, 200, 400, 1), Obj("3_clubs", 200, 400, 2));

    [Fact]
    public void A_broom_with_one_row_of_leaves_sweeps_it_at_once_and_flies_to_its_middle()
    {
        using var level = new ObstacleLevel(Lines(Under3("broom_leaf_remover"),
            Obj("random_card_leaf", 700, 400), Obj("random_card_leaf", 700, 520, 2)), "2_clubs");
        var broom = level.Locker("broom_leaf_remover");
        var leaves = level.Board.m_cardLockers.Where(l => l.m_name == "leaf_card").ToList();
        level.Take(level.Card("3_clubs"), 0.1f);
        Assert.True(broom.m_lockerDeleteEffectStarted);
        Assert.Null(level.Board.m_activeBroomLeafRemover);
        var middle = (leaves[0].m_attachedCard!.Owner.LocalPosition + leaves[1].m_attachedCard!.Owner.LocalPosition) / 2f;
        Assert.Equal(new Vector3(middle.X, middle.Y, 0f), broom.m_lockerOnDeleteEffectFlyToPos);
        level.Host.Seconds(1.2f);
        Assert.All(leaves, l => Assert.True(l.m_lockerDeleteEffectStarted));
    }

    [Fact]
    public void A_broom_with_two_rows_waits_for_the_player_to_pick_one_and_the_stock_waits_too()
    {
        using var level = new ObstacleLevel(Lines(Under3("broom_leaf_remover"),
            Obj("random_card_leaf", 600, 400), Obj("random_card_leaf", 900, 800)), "2_clubs");
        var board = level.Board;
        var leaves = board.m_cardLockers.Where(l => l.m_name == "leaf_card").ToList();
        level.Take(level.Card("3_clubs"));
        var broom = level.Locker("broom_leaf_remover");
        Assert.Same(broom, board.m_activeBroomLeafRemover);
        Assert.Equal(GameBoard.LeafRowsInfoTextId, board.m_shownInfoStringId);
        Assert.True(board.m_beforeCardsLayerDarkImageObj!.ActiveSelf);
        var stock = board.m_deck!.m_deckCardNames.Count;
        level.Draw();
        Assert.Equal(stock, board.m_deck.m_deckCardNames.Count);

        level.Take(leaves[1].m_attachedCard!);
        Assert.Null(board.m_activeBroomLeafRemover);
        Assert.Equal(0, board.m_shownInfoStringId);
        Assert.True(broom.m_lockerDeleteEffectStarted);
        level.Host.Seconds(1f);
        Assert.True(leaves[1].m_lockerDeleteEffectStarted);
        Assert.False(leaves[0].m_lockerDeleteEffectStarted || leaves[0].m_lockerDeleteEffectShedulled);
        Assert.False(board.m_beforeCardsLayerDarkImageObj.ActiveSelf);
    }

    [Fact]
    public void Lizard_food_with_one_lizard_flies_to_it_at_once()
    {
        using var level = new ObstacleLevel(Lines(Under3("lizzard_food"), Obj("lizzard", 700, 1100)), "2_clubs");
        var lizard = level.Locker("lizzard");
        var food = level.Locker("lizzard_food");
        level.Host.Host.Press(level.Card("3_clubs").Owner);
        Assert.True(food.m_inMoveToOtherLockerOrEatProccess);
        Assert.Equal((1, 0), (lizard.m_health, food.m_health));
        Assert.Null(level.Board.m_activeBroomLeafRemover);
        level.Host.Seconds(0.3f + 0.5f + 0.1f);
        Assert.Contains("remove1", lizard.m_firedTriggers); // the hit of a lizard left with one point
        level.Host.Seconds(0.2f);
        Assert.True(food.m_lockerDeleteEffectStarted);
    }

    [Fact]
    public void Lizard_food_with_two_lizards_waits_for_a_tap_on_one_and_only_lizards_take_that_tap()
    {
        using var level = new ObstacleLevel(Lines(Under3("lizzard_food"), Obj("lizzard_big", 400, 1100), Obj("lizzard_big", 800, 1100),
            Obj("9_hearts", 700, 400)), "2_clubs");
        var board = level.Board;
        level.Take(level.Card("3_clubs"));
        var food = level.Locker("lizzard_food");
        Assert.Same(food, board.m_activeBroomLeafRemover);
        Assert.Equal(GameBoard.LizardsInfoTextId, board.m_shownInfoStringId);
        Assert.True(board.m_beforeCardsLayerDarkImageObj!.ActiveSelf);
        level.Take(level.Card("9_hearts"));
        Assert.Contains(level.Card("9_hearts"), board.m_cards);
        Assert.Same(food, board.m_activeBroomLeafRemover);

        var second = level.Locker("lizzard", 1);
        level.Host.Host.Press(second.Owner);
        Assert.True(food.m_inMoveToOtherLockerOrEatProccess);
        Assert.Equal(0, second.m_health);
        Assert.Equal(1, level.Locker("lizzard", 0).m_health);
        Assert.Null(board.m_activeBroomLeafRemover);
    }

    // The auto-tester has no finger for a pick: a broom with two rows and food with two lizards go at once.
    [Theory]
    [InlineData("broom_leaf_remover")]
    [InlineData("lizzard_food")]
    public void Under_the_auto_tester_a_remover_with_several_choices_goes_at_once(string remover)
    {
        var choices = remover == "lizzard_food"
            ? Lines(Obj("lizzard_big", 400, 1100), Obj("lizzard_big", 800, 1100))
            : Lines(Obj("random_card_leaf", 600, 400), Obj("random_card_leaf", 900, 800));
        using var level = new ObstacleLevel(Lines(Under3(remover), choices), "2_clubs");
        var board = level.Board;
        var locker = level.Locker(remover);
        Globals.gLevelTesterInfo.m_active = true;
        level.Host.Host.Press(level.Card("3_clubs").Owner);
        Globals.gLevelTesterInfo.m_active = false;

        Assert.Null(board.m_activeBroomLeafRemover);
        Assert.Equal(0, board.m_shownInfoStringId);
        if (remover == "lizzard_food") Assert.Equal(0, level.Locker("lizzard", 0).m_health);
        else Assert.True(locker.m_lockerDeleteEffectStarted);
    }

    [Fact]
    public void A_hidden_remover_shows_under_one_open_card_but_not_under_two_cards()
    {
        using var level = new ObstacleLevel(Lines(
            Obj("crystal_hammer", 200, 400, 1), Obj("8_clubs", 200, 400, 2),
            Obj("coral_fish_must", 700, 900, 1), Obj("9_hearts", 640, 900, 2), Obj("3_spades", 760, 900, 3)), "2_clubs");
        Assert.False(level.Locker("crystal_hammer").m_hided);
        var fish = level.Locker("coral_fish");
        Assert.True(fish.m_hided);
        var log = new SoundLog(level.Host.Runtime);
        level.Host.Host.Tap(level.Card("3_spades").Owner);
        log.Frame(0f);
        log.Play(level.Host, 0.8f);
        Assert.False(fish.m_hided); // one open card is left over it
        Assert.Equal("holder_card_falling@0", log.Heard("holder_card_falling")); // it shows with its sound
    }

    [Fact]
    public void While_the_broom_waits_a_card_away_from_the_leaves_is_not_taken_and_a_card_touching_leaves_sweeps_them_and_stays()
    {
        // Two rows of one leaf card each, only a plain card between them.
        using var level = new ObstacleLevel(Lines(Under3("broom_leaf_remover"),
            Obj("random_card_leaf", 600, 400), Obj("9_hearts", 640, 560, 3), Obj("random_card_leaf", 600, 720), Obj("5_clubs", 300, 1300)), "2_clubs");
        var board = level.Board;
        level.Take(level.Card("3_clubs"));
        var broom = level.Locker("broom_leaf_remover");
        Assert.Same(broom, board.m_activeBroomLeafRemover);

        level.TakeWithFittingWaste(level.Card("5_clubs"));
        Assert.Contains(level.Card("5_clubs"), board.m_cards);
        Assert.Same(broom, board.m_activeBroomLeafRemover);

        // The leaves on every card touching it go, and the broom flies to their middle.
        var leaves = board.m_cards.Where(c => c.m_attachedLocker?.m_name == "leaf_card").ToList();
        level.TakeWithFittingWaste(level.Card("9_hearts"));
        Assert.Contains(level.Card("9_hearts"), board.m_cards);
        Assert.Null(board.m_activeBroomLeafRemover);
        Assert.True(broom.m_lockerDeleteEffectStarted);
        var middle = (leaves[0].Owner.LocalPosition + leaves[1].Owner.LocalPosition) / 2f;
        Assert.Equal(new Vector3(middle.X, middle.Y, 0f), broom.m_lockerOnDeleteEffectFlyToPos);
        Assert.All(leaves, c => Assert.True(c.m_attachedLocker!.m_lockerDeleteEffectShedulled));
    }

    // With nothing to sweep or feed, the remover goes at once rather than hold the stock for a pick that cannot come.
    [Theory]
    [InlineData("broom_leaf_remover")]
    [InlineData("lizzard_food_must")]
    public void A_remover_with_nothing_to_act_on_goes_at_once(string remover)
    {
        using var level = new ObstacleLevel(Lines(Under3(remover), Obj("5_clubs", 700, 1300)), "2_clubs");
        var board = level.Board;
        var locker = level.Locker(remover.Replace("_must", ""));
        var at = locker.Owner.LocalPosition;
        level.Take(level.Card("3_clubs"), 0.1f);
        Assert.True(locker.m_lockerDeleteEffectStarted);
        if (remover == "broom_leaf_remover") Assert.Equal(at, locker.m_lockerOnDeleteEffectFlyToPos); // it leaves where it lies
        Assert.Null(board.m_activeBroomLeafRemover);
        Assert.Equal(0, board.m_shownInfoStringId);
        var stock = board.m_deck!.m_deckCardNames.Count;
        level.Draw();
        Assert.Equal(stock - 1, board.m_deck.m_deckCardNames.Count);
    }

    // The broom and the food uncovered by one move: the first in the level waits for its pick, the other arms only after it.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_remover_uncovered_while_another_waits_arms_once_that_one_is_done(bool foodFirst)
    {
        var removers = foodFirst
            ? Lines(Obj("lizzard_food", 200, 400, 1), Obj("broom_leaf_remover", 200, 400, 1))
            : Lines(Obj("broom_leaf_remover", 200, 400, 1), Obj("lizzard_food", 200, 400, 1));
        using var level = new ObstacleLevel(Lines(removers, Obj("3_clubs", 200, 400, 2),
            Obj("random_card_leaf", 600, 400), Obj("random_card_leaf", 900, 800),
            Obj("lizzard_big", 400, 1100), Obj("lizzard_big", 800, 1100)), "2_clubs");
        var board = level.Board;
        var food = level.Locker("lizzard_food");
        var broom = level.Locker("broom_leaf_remover");
        var (first, second) = foodFirst ? (food, broom) : (broom, food);
        level.Take(level.Card("3_clubs"));
        Assert.Same(first, board.m_activeBroomLeafRemover);

        if (foodFirst) level.Host.Host.Press(level.Locker("lizzard", 0).Owner);
        else level.Take(board.m_cards.First(c => c.m_attachedLocker?.m_name == "leaf_card"));
        level.Host.Seconds(6f);
        Assert.Same(second, board.m_activeBroomLeafRemover);
        Assert.Equal(foodFirst ? GameBoard.LeafRowsInfoTextId : GameBoard.LizardsInfoTextId, board.m_shownInfoStringId);
    }

    [Fact]
    public void Lizard_food_uncovered_while_a_fed_lizard_waits_for_its_meal_goes_at_once_to_the_hungry_one()
    {
        using var level = new ObstacleLevel(Lines(Under3("lizzard_food"), Obj("lizzard_food", 880, 400, 1), Obj("5_clubs", 880, 400, 2),
            Obj("lizzard_big", 400, 1100), Obj("lizzard_big", 800, 1100)), "2_clubs");
        var board = level.Board;
        level.Take(level.Card("3_clubs"));
        var fed = level.Locker("lizzard", 0);
        var hungry = level.Locker("lizzard", 1);
        level.Host.Host.Press(fed.Owner);
        Assert.Equal(0, fed.m_health);
        Assert.False(fed.m_lockerDeleteEffectStarted || fed.m_lockerDeleteEffectShedulled);

        level.TakeWithFittingWaste(level.Card("5_clubs"), 0f);
        Assert.Null(board.m_activeBroomLeafRemover);
        Assert.Equal(0, hungry.m_health);
    }

    [Fact]
    public void While_the_broom_waits_a_tap_that_lands_on_a_leaf_stands_for_its_card()
    {
        using var level = new ObstacleLevel(Lines(Under3("broom_leaf_remover"),
            Obj("random_card_leaf", 600, 400), Obj("random_card_leaf", 900, 1000)), "2_clubs");
        var board = level.Board;
        level.Take(level.Card("3_clubs"));
        var broom = level.Locker("broom_leaf_remover");
        var leaf = level.Locker("leaf_card", 1);
        Assert.True(board.HandleTapWithActiveRemover(leaf));
        Assert.Null(board.m_activeBroomLeafRemover);
        Assert.True(broom.m_lockerDeleteEffectStarted);
        Assert.True(leaf.m_lockerDeleteEffectShedulled);
        Assert.False(level.Locker("leaf_card", 0).m_lockerDeleteEffectShedulled);
    }

    [Fact]
    public void A_swept_leaf_card_counts_as_covered_for_0_8_s_over_the_play_speed_and_0_35_s_more()
    {
        using var level = new ObstacleLevel(Lines(Under3("broom_leaf_remover"), Obj("random_card_leaf", 700, 400)), "2_clubs");
        var board = level.Board;
        var leafCard = board.m_cards.Single(c => c.m_attachedLocker?.m_name == "leaf_card");
        Globals.gGamePlaySpeedMult = 2f;
        level.Host.Host.Press(level.Card("3_clubs").Owner);
        Assert.False(board.IsUpperCard(leafCard, null));
        level.Host.Seconds(0.7f);
        Assert.False(board.IsUpperCard(leafCard, null));
        level.Host.Seconds(0.1f);
        Assert.True(board.IsUpperCard(leafCard, null)); // 0.4 + 0.35 s on
    }

    [Fact]
    public void A_sweep_reaches_leaf_cards_joined_through_a_free_obstacle()
    {
        using var level = new ObstacleLevel(Lines(Under3("broom_leaf_remover"), Obj("random_card_leaf", 600, 400),
            Obj("lizzard", 600, 580, 2), Obj("random_card_leaf", 600, 760), Obj("random_card_leaf", 880, 1300)), "2_clubs");
        var board = level.Board;
        level.Take(level.Card("3_clubs"));
        var broom = level.Locker("broom_leaf_remover");
        Assert.Same(broom, board.m_activeBroomLeafRemover);
        var leaves = board.m_cards.Where(c => c.m_attachedLocker?.m_name == "leaf_card").OrderBy(c => c.Owner.LocalPosition.X).ThenByDescending(c => c.Owner.LocalPosition.Y).ToList();
        level.Host.Host.Press(leaves[0].Owner);
        Assert.Null(board.m_activeBroomLeafRemover);
        var middle = (leaves[0].Owner.LocalPosition + leaves[1].Owner.LocalPosition) / 2f;
        Assert.Equal(new Vector3(middle.X, middle.Y, 0f), broom.m_lockerOnDeleteEffectFlyToPos);
        Assert.False(leaves[2].m_attachedLocker!.m_lockerDeleteEffectShedulled);
    }

    // The broom waiting for its pick, a leaf card on each side of an obstacle's card.
    private static ObstacleLevel BroomWaitingBeside(string obstacle)
    {
        var level = new ObstacleLevel(Lines(Under3("broom_leaf_remover"),
            Obj("random_card_leaf", 600, 400), Obj(obstacle, 600, 560, 3), Obj("random_card_leaf", 900, 1000)), "2_clubs");
        try
        {
            level.Take(level.Card("3_clubs"));
            Assert.Same(level.Locker("broom_leaf_remover"), level.Board.m_activeBroomLeafRemover);
            return level;
        }
        catch
        {
            level.Dispose();
            throw;
        }
    }

    // The candle is drawn over its card and takes the tap; the remove tool would take it with its card, so it stands for it.
    [Fact]
    public void While_the_broom_waits_a_tap_on_a_candle_beside_leaves_sweeps_them_and_its_card_stays()
    {
        using var level = BroomWaitingBeside("random_card_candle");
        var board = level.Board;
        var broom = level.Locker("broom_leaf_remover");
        var candle = board.m_cards.Single(c => c.m_attachedLocker?.m_name == "candle_card");
        var leaves = board.m_cardLockers.Where(l => l.m_name == "leaf_card").OrderBy(l => l.Owner.LocalPosition.X).ToList();
        level.TakeWithFittingWaste(candle, 0.5f);
        Assert.Null(board.m_activeBroomLeafRemover);
        Assert.Contains(candle, board.m_cards);
        Assert.Equal(new[] { true, false }, leaves.Select(l => l.m_lockerDeleteEffectShedulled));
    }

    // A tap on a stone's card beside leaves stands for nothing: a stone is no leaf and no obstacle the card goes with.
    [Fact]
    public void While_the_broom_waits_a_tap_on_a_stone_beside_leaves_does_nothing()
    {
        using var level = BroomWaitingBeside("random_card_stone");
        var board = level.Board;
        var broom = level.Locker("broom_leaf_remover");
        var stone = board.m_cardLockers.Single(l => l.m_name == "stone_card");
        level.Host.Host.Tap(stone.Owner);
        level.Host.Seconds(0.5f);
        Assert.Same(broom, board.m_activeBroomLeafRemover);
        Assert.All(board.m_cardLockers.Where(l => l.m_name == "leaf_card"), l => Assert.False(l.m_lockerDeleteEffectShedulled || l.m_lockerDeleteEffectStarted));
    }

    // The broom flies to the middle of the leaves it sweeps; a sweep that finds none is a fault, and it flies to the origin.
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_sweep_flies_the_broom_to_the_leaves_middle_and_one_without_leaves_is_a_fault(int leaves)
    {
        using var f = new Meadowglass.Game.Tests.Board.BoardFixture();
        var tapped = f.AddCard("5_clubs", 100f, 0f);
        if (leaves > 0) f.AddLockerFromTemplate("prefabs/cards/leaf_card", 0f, 0f, tapped);
        for (var i = 1; i < leaves; i++)
            f.AddLockerFromTemplate("prefabs/cards/leaf_card", 0f, 0f, f.AddCard($"{i + 5}_clubs", 200f, 100f * i));
        var broom = f.AddLockerFromTemplate("prefabs/cards/broom_leaf_remover", -400f, 500f);
        f.Step();

        f.Board.WasClickOnCardWithBroomLeafRemover(tapped, broom);
        var expected = leaves == 0 ? System.Numerics.Vector3.Zero : new System.Numerics.Vector3(150f, 50f, 0f);
        Assert.Equal(expected, broom.m_lockerOnDeleteEffectFlyToPos);
        Assert.Equal(leaves == 0, f.Rt.LogContains("The broom found no leaves to sweep"));
        Assert.True(broom.m_lockerDeleteEffectStarted);
    }

    // The win check after food goes to its lizard, after the player's pick, and after a one-row sweep: an empty
    // layout ends a plain level there, but a chest stage ends only with its last key and a dragon level only with the
    // stone a draw throws, however full the score.
    [Theory]
    [InlineData("food", "plain", true)]
    [InlineData("food", "chest", false)]
    [InlineData("food", "dragon", false)]
    [InlineData("pick", "plain", true)]
    [InlineData("pick", "chest", false)]
    [InlineData("pick", "dragon", false)]
    [InlineData("broom", "dragon", false)]
    public void A_remover_going_ends_only_a_plain_level_with_an_empty_layout(string remover, string level, bool ends)
    {
        using var f = new Meadowglass.Game.Tests.Board.BoardFixture();
        CardsLocker Make(string kind, float x, float y, Card? on = null) =>
            f.AddLockerFromTemplate(GameBoard.ObstacleTemplatesFolder + kind, x, y, on);
        if (level == "dragon")
        {
            f.AddCard("5_clubs", 400f, 600f);
            f.Board.m_dragonLevel = true;
            f.AddStarPanel();
            f.Board.m_scores = 10_000_000;
        }
        if (level == "chest") f.Board.m_levelChestId = 1;
        var lizard = Make("lizzard", -400f, 600f);
        if (remover == "pick") Make("lizzard", 0f, 600f);
        f.Step();

        if (remover == "broom")
        {
            Make("leaf_card", 0f, 0f, f.AddCard("6_clubs", -300f, -300f));
            f.Step();
            f.Board.WasOpenedBroomLeafRemover(Make("broom_leaf_remover", 300f, -300f));
        }
        else if (remover == "food") f.Board.WasOpenedLizzardFood(Make("lizzard_food", 0f, -300f));
        else
        {
            var food = Make("lizzard_food", 0f, -300f);
            f.Board.WasOpenedLizzardFood(food);
            Assert.Same(food, f.Board.m_activeBroomLeafRemover);
            Assert.True(f.Board.HandleTapWithActiveRemover(lizard));
        }
        Assert.Null(f.Board.m_activeBroomLeafRemover);
        Assert.Equal(ends, f.Board.m_gameplayFinsihed);
    }
}
