using System.Numerics;
using static Meadowglass.Game.Tests.Obstacles.ObstacleLevel;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>The fishing fish circles a column of fishing cards, follows it as its cards go, then moves on, and at the end swims into the float.</summary>
public class FishingFishTests
{
    // A column of two fishing cards under a plain card, at level x.
    private static string Column(float x, string top) => Lines(Obj("random_card_waterplant_fishing", x, 900, 1),
        Obj("random_card_waterplant_fishing", x, 700, 2), Obj(top, x, 500, 3));

    private sealed class Fishing(ObstacleLevel level)
    {
        public GameBoard Board => level.Board;
        public CardsLocker Fish { get; } = level.Locker("fish_fishing");
        public FishFishingVis Vis => Fish.Owner.GetComponent<FishFishingVis>()!;
        public Vector3 FishAt => Fish.Owner.LocalPosition;

        public Card At(float x, float y) => Board.m_cards.Single(c => c.Owner.LocalPosition.X == x && c.Owner.LocalPosition.Y == y);

        /// <summary>Presses the card with a waste card it follows: the move is taken in that one frame.</summary>
        public void Take(Card card)
        {
            Board.m_deck!.SetUpperCardNameAndSuit(RemovalPlay.FittingWaste(card), true);
            level.Host.Host.Press(card.Owner);
        }

        public void Seconds(float s) => level.Host.Seconds(s);
    }

    [Fact]
    public void The_fish_follows_its_column_moves_on_when_it_is_gone_and_swims_into_the_float_when_none_is_left()
    {
        using var level = new ObstacleLevel(Lines(Column(200, "3_clubs"), Column(880, "9_hearts"), Obj("5_clubs", 540, 250),
            Obj("float_fishing", 540, 1650)), "2_clubs");
        var f = new Fishing(level);
        var fish = f.Fish;
        Assert.Single(level.Board.m_cardLockers, l => l.m_name == "fish_fishing"); // the fishing cards bring it
        var floatFishing = level.Locker("float_fishing");
        // The fish starts at the middle of the fishing cards of a column, the plain card over them left out.
        var x = f.Board.m_fishingColumnCards[0].Owner.LocalPosition.X;
        var (low, high, top) = (f.At(x, 60), f.At(x, 260), f.At(x, 460));
        Assert.Equal(new[] { low, high }, f.Board.m_fishingColumnCards.OrderBy(c => c.Owner.LocalPosition.Y));
        Assert.Equal(new Vector3(x, 160, 0), f.FishAt);

        // A plain card leaving changes nothing; a fishing card leaving sends the fish to the rest's middle in 1 s.
        f.Take(top);
        f.Seconds(0.5f);
        Assert.Equal(new Vector3(x, 160, 0), f.FishAt);
        f.Take(high);
        f.Seconds(0.5f);
        // A card away from the fishing cards leaving while it swims does not set it off again.
        f.Take(level.Card("5_clubs"));
        f.Seconds(0.45f);
        Assert.NotEqual(new Vector3(x, 60, 0), f.FishAt);
        f.Seconds(0.1f);
        Assert.Equal(new Vector3(x, 60, 0), f.FishAt);

        // Its column gone, the fish goes below every card and sets off 0.2 s on, at 600 a second, for the middle of the
        // other column's fishing cards, the plain card over them left out.
        fish.Owner.SetSiblingIndex(1);
        var circling = f.Vis.m_rootObj!.LocalPosition;
        Assert.NotEqual(Vector3.Zero, circling);
        f.Take(low);
        var other = new Vector3(-x, 160, 0);
        Assert.Equal(0, fish.Owner.SiblingIndex);
        Assert.True(fish.m_inMoveToOtherLockerOrEatProccess);
        Assert.True(f.Vis.m_inMoveProccess);
        Assert.Equal(other, f.Vis.m_centerPos);
        var trip = 0.2f + Vector3.Distance(new Vector3(x, 60, 0), other) / 600f;
        f.Seconds(0.18f);
        Assert.Equal(new Vector3(x, 60, 0), f.FishAt);
        Assert.Equal(circling, f.Vis.m_rootObj.LocalPosition); // its circling part stays out on the way
        // A card of its new column leaving on the way is seen once it is there.
        f.Take(f.At(-x, 460));
        f.Seconds(0.6f);
        f.Take(f.At(-x, 260));
        f.Seconds(trip - 0.78f - 0.1f);
        Assert.NotEqual(other, f.FishAt);
        Assert.True(fish.m_inMoveToOtherLockerOrEatProccess);
        f.Seconds(0.15f);
        Assert.Equal(-x, f.FishAt.X); // there, and already on its way to the card left
        Assert.InRange(f.FishAt.Y, 140f, 160f);
        Assert.False(fish.m_inMoveToOtherLockerOrEatProccess);
        Assert.False(f.Vis.m_inMoveProccess);

        f.Seconds(0.5f);
        var stopped = f.FishAt;
        Assert.InRange(stopped.Y, 60.5f, 150f);

        // No column left: the fish, stopped where it was, swims into the float 0.2 s on in 0.6 s, and both go.
        fish.m_firedTriggers.Clear();
        f.Take(f.At(-x, 60));
        var floatAt = floatFishing.Owner.LocalPosition;
        Assert.Equal(new[] { "move" }, fish.m_firedTriggers);
        Assert.True(fish.m_lockerDeleteEffectStarted);
        Assert.True(floatFishing.m_lockerDeleteEffectStarted);
        Assert.Equal(floatAt, f.Vis.m_centerPos);
        var dive = Vector3.Distance(stopped, floatAt) / 600f;
        f.Seconds(0.18f);
        Assert.True(Vector3.Distance(stopped, f.FishAt) < 0.01f);
        f.Seconds(0.55f);
        Assert.NotEqual(floatAt, f.FishAt);
        Assert.DoesNotContain("action", floatFishing.m_firedTriggers);
        f.Seconds(0.1f);
        Assert.Equal(floatAt, f.FishAt);
        Assert.Contains("action", fish.m_firedTriggers);
        Assert.Contains("action", floatFishing.m_firedTriggers);
        // Meanwhile its circling part comes in to its middle, at 600 a second.
        f.Seconds(dive - 0.83f - 0.05f);
        Assert.NotEqual(Vector3.Zero, f.Vis.m_rootObj!.LocalPosition);
        f.Seconds(0.1f);
        Assert.Equal(Vector3.Zero, f.Vis.m_rootObj.LocalPosition);
        Assert.False(level.LogContains("no float")); // the fish went with the float, not for want of one
    }

    [Fact]
    public void Without_a_float_the_fish_leaves_by_itself_when_its_last_column_is_gone()
    {
        using var level = new ObstacleLevel(Column(540, "3_clubs"), "2_clubs");
        var f = new Fishing(level);
        f.Take(level.Card("3_clubs"));
        f.Take(f.At(0, 260));
        f.Take(f.At(0, 60));
        Assert.True(f.Fish.m_lockerDeleteEffectStarted);
        Assert.True(level.LogContains("The fishing fish has no float to go to")); // the level lacks its float
    }

    // The fish starts below every card, whatever comes before its fishing cards in the level.
    [Fact]
    public void The_fish_starts_below_every_card()
    {
        using var level = new ObstacleLevel(Lines(Obj("5_clubs", 880, 250, 1), Obj("9_hearts", 200, 250, 1), Column(540, "3_clubs")), "2_clubs");
        Assert.Equal(0, new Fishing(level).Fish.Owner.SiblingIndex);
    }
}
