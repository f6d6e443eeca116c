using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Board;

/// <summary>What a bomb's blast and a rocket's sweep do to the cards they take, on a hand-placed layout.</summary>
public sealed class BoosterBlastTests
{
    private const float RocketSpeed = 960f;

    /// <summary>The rocket's sweep up the column of <paramref name="x"/> (world), with time for it to pass the screen.</summary>
    private static void Sweep(BoardFixture f, float x, float seconds = 3f)
    {
        var low = new Vector3(x, 200f - Globals.gGameHeight / 2f, 0f);
        f.Board.MakeRocketCardAction(low, new Vector3(x, Globals.gGameHeight / 2f + 200f, 0f), RocketSpeed);
        if (seconds > 0f) f.StepSeconds(seconds);
    }

    private static void Fire(BoardFixture f, string by, Card at)
    {
        if (by == "bomb")
        {
            f.Board.MakeBombCardAction(at.Owner.Position);
            f.StepSeconds(3f);
        }
        else Sweep(f, at.Owner.Position.X);
    }

    // The taken card's own obstacle goes with it; the card is drawn above everything, takes no more taps, and hits the
    // uncovered cards tree, as a played card does; the fog's lighthouse looks for its next fog two frames on, unless a turn is already pending.
    [Theory]
    [InlineData("bomb", false, 0, 0)]
    [InlineData("bomb", true, -1, 2)]
    [InlineData("bomb", true, 0, 2)]
    [InlineData("bomb", true, 1, 1)]
    [InlineData("rocket", false, 0, 0)]
    [InlineData("rocket", true, 0, 2)]
    [InlineData("rocket", true, 1, 1)]
    public void A_taken_card_takes_its_obstacle_goes_over_all_stops_taking_taps_and_hits_a_cards_tree(string by, bool fog, int pending, int after)
    {
        using var f = new BoardFixture();
        var card = f.AddCard("5_clubs", 0f, 0f);
        var own = f.AddLockerFromTemplate(fog ? "prefabs/cards/lighthouse_fog" : "prefabs/cards/candle_card", 0f, 0f, card);
        if (fog) f.AddLockerFromTemplate("prefabs/cards/lighthouse", -700f, 700f).m_cardLockerTarget = own;
        f.AddCard("9_hearts", 600f, 600f);
        var tree = f.AddLockerFromTemplate("prefabs/cards/cards_tree", -600f, -500f);
        var health = tree.m_health;
        f.Board.SetCardsOrderInLayerFromSybling();
        f.Board.m_needUpdatesToChangeLighthouseTarget = pending;
        f.Step();

        Fire(f, by, card);
        Assert.DoesNotContain(card, f.Board.m_cards);
        Assert.True(own.m_wasMakedRemoveLockerWhenClickOnCard);
        int Drawn(SceneObject o) => o.GetComponent<Canvas>()!.SortingOrder;
        Assert.All(f.Board.m_cards.Select(c => c.Owner).Append(tree.Owner), o =>
        {
            Assert.True(card.Owner.SiblingIndex > o.SiblingIndex, o.Name);
            Assert.True(Drawn(card.Owner) > Drawn(o), o.Name);
        });
        Assert.False(card.m_boxCollider!.Enabled);
        Assert.Equal(health - 1, tree.m_health);
        Assert.Equal(1, f.Board.m_aciveComboLenght);
        Assert.Equal(after, f.Board.m_needUpdatesToChangeLighthouseTarget);
    }

    [Theory]
    [InlineData("bomb", GameTaskType.USE_BOMB_BOOSTER)]
    [InlineData("rocket", GameTaskType.USE_ROCKET_BOOSTER)]
    public void A_timed_task_counts_each_blast_of_its_own_booster_only(string by, GameTaskType kind)
    {
        foreach (var taskKind in new[] { GameTaskType.USE_BOMB_BOOSTER, GameTaskType.USE_ROCKET_BOOSTER })
        {
            using var f = new BoardFixture();
            var card = f.AddCard("5_clubs", 0f, 0f);
            f.AddCard("9_hearts", 600f, 600f);
            var task = new GameTask();
            Assert.True(task.LoadFromSerializedString(GameTask.GetTaskTypeStrByType(taskKind) + "_1_0_5_5_1000"));
            Globals.gActiveTask = task;
            f.Step();
            Fire(f, by, card);
            Assert.Equal(taskKind == kind ? 1 : 0, task.m_have);
        }
    }

    // The bomb's shock wave reaches a card 500 units off a quarter of a second on and pushes it 10 units away in 0.2 s.
    [Fact]
    public void The_bomb_shakes_the_cards_it_does_not_take()
    {
        using var f = new BoardFixture();
        var card = f.AddCard("5_clubs", 0f, 0f);
        var far = f.AddCard("9_hearts", 500f, 0f);
        f.Step();
        f.Board.MakeBombCardAction(card.Owner.Position);
        f.StepSeconds(0.45f);
        Assert.Equal(510f, far.Owner.Position.X, 1f);
        f.StepSeconds(0.5f);
        Assert.Equal(500f, far.Owner.Position.X, 0.01f);
    }

    // On a cards layer at half size the bomb reaches 175 units and the rocket's band is 80 units wide each side: a card
    // 340 layer units off (170 on screen) goes, one 360 off stays; in the rocket's column, one 200 off goes, 300 off stays.
    [Theory]
    [InlineData("bomb", 340f, true)]
    [InlineData("bomb", 360f, false)]
    [InlineData("rocket", 200f, true)]
    [InlineData("rocket", 300f, false)]
    public void Blasts_reach_as_far_as_the_cards_layer_is_scaled(string by, float offset, bool taken)
    {
        using var f = new BoardFixture();
        f.Layer.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        f.Board.m_cardsLayerScale = 0.5f;
        var card = f.AddCard("5_clubs", 0f, 0f);
        var other = f.AddCard("9_hearts", offset, by == "bomb" ? 0f : 400f);
        f.AddCard("king_hearts", -1200f, 1200f);
        f.Step();
        Fire(f, by, card);
        Assert.DoesNotContain(card, f.Board.m_cards);
        Assert.Equal(!taken, f.Board.m_cards.Contains(other));
    }

    // In the rocket's column: a joker stays, and a card that a bomb took before the rocket got there is taken once.
    [Fact]
    public void The_rocket_leaves_a_joker_and_a_card_already_gone()
    {
        using var f = new BoardFixture();
        var joker = f.AddCard("joker_wild", 0f, -300f);
        var high = f.AddCard("5_clubs", 0f, 300f);
        f.AddCard("9_hearts", 700f, -700f);
        f.Step();
        Sweep(f, 0f, seconds: 0f);
        f.Board.MakeBombCardAction(high.Owner.Position);
        f.StepSeconds(3f);
        Assert.Contains(joker, f.Board.m_cards);
        Assert.DoesNotContain(high, f.Board.m_cards);
        Assert.Equal(1, f.Board.m_aciveComboLenght);
        Assert.Equal(0, f.Rt.AssertionCount);
    }

    // The win check runs as soon as the blast goes off: a bomb that takes the last card ends the level at once, and so
    // does a rocket that fires when no card is left. A chest stage and a dragon level, even with every star won, go on.
    [Theory]
    [InlineData("bomb", "", true)]
    [InlineData("bomb", "chest", false)]
    [InlineData("bomb", "dragon", false)]
    [InlineData("rocket", "", true)]
    [InlineData("rocket", "chest", false)]
    [InlineData("rocket", "dragon", false)]
    public void A_blast_that_empties_the_layout_ends_the_level_at_once(string by, string level, bool ends)
    {
        using var f = new BoardFixture();
        var card = f.AddCard("5_clubs", 0f, 0f);
        if (level == "dragon")
        {
            f.AddStarPanel();
            f.Board.m_dragonLevel = true;
            f.Board.m_scores = 1_000_000;
        }
        else if (level == "chest") f.Board.m_levelChestId = 1;
        if (by == "rocket")
        {
            // The card already went with the remove tool; the rocket's band meets only a free obstacle.
            f.Board.m_cards.Remove(card);
            f.AddLockerFromTemplate("prefabs/cards/stone_card", 0f, 300f);
        }
        f.Step();
        if (by == "bomb") f.Board.MakeBombCardAction(card.Owner.Position);
        else Sweep(f, 0f, seconds: 0f);
        Assert.Empty(f.Board.m_cards);
        Assert.Equal(ends, f.Board.m_gameplayFinsihed);
    }

    [Fact]
    public void Firing_a_card_that_carries_no_bomb_or_rocket_only_writes_a_warning()
    {
        using var f = new BoardFixture();
        var card = f.AddCard("5_clubs", 0f, 0f);
        f.Step();
        f.Board.RemoveBombOrRocketFromCard(card);
        f.StepSeconds(3f);
        Assert.Contains(card, f.Board.m_cards);
        Assert.True(f.Rt.LogContains("Card 5_clubs carries no bomb or rocket"));
    }

    // The bomb takes its card off the layout before the card's obstacle goes, the rocket after it. With the last key
    // on the card, the key's going hides the whole layout: after a bomb the face-down card under it has already begun
    // to turn over and ends as an open card; after a rocket it was still covered and ends face down.
    [Theory]
    [InlineData("bomb", true)]
    [InlineData("rocket", false)]
    public void The_bomb_uncovers_before_its_cards_obstacle_goes_and_the_rocket_after(string by, bool turns)
    {
        using var f = new BoardFixture();
        var under = f.AddCard("9_hearts", 0f, -100f, open: false);
        var card = f.AddCard("5_clubs", 0f, 0f);
        f.AddLockerFromTemplate("prefabs/cards/key_card", 0f, 0f, card);
        f.AddCard("king_hearts", 600f, 600f);
        f.AddDeck("2_clubs", "5_spades", "6_spades");
        f.Step();
        if (by == "bomb") f.Board.MakeBombCardAction(card.Owner.Position);
        else Sweep(f, card.Owner.Position.X, seconds: 1f);
        Assert.Empty(f.Board.m_cards);
        Assert.Equal(turns, under.m_inOpenProccess);
        Assert.Equal(turns ? "openedChestLevelEnd" : null, under.m_needAnimTriggerAfterOpenAnim);
    }
}
