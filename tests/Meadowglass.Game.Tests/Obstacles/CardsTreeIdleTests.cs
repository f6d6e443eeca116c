using static Meadowglass.Game.Tests.Obstacles.ObstacleLevel;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>While nothing but obstacle cards could be played and no card was tapped for a second, the cards trees take a hit every 100th frame.</summary>
public class CardsTreeIdleTests
{
    private const string Tree = "<Object image=\"cards_tree\" center_pos=\"540 1300\" render_queue=\"1\" />";

    // The board frames, counted from its start, at which the tree lost health over the next frames.
    private static List<int> Hits(ObstacleLevel level, int frames)
    {
        var tree = level.Locker("cards_tree");
        var hits = new List<int>();
        for (var i = 0; i < frames; i++)
        {
            var before = tree.m_health;
            level.Host.Frames(1);
            if (tree.m_health < before) hits.Add(level.Board.m_updateCnt);
        }
        return hits;
    }

    [Theory]
    [InlineData("", true)]                                                         // only the tree's own shut cards
    [InlineData("5_clubs", false)]                                                 // an open card could be played
    [InlineData("5_clubs random_card_stone", true)]                                // the card lies face down under a stone card
    public void The_tree_takes_a_hit_every_100th_frame_only_while_no_open_free_card_lies_uncovered(string cards, bool hits)
    {
        var objects = cards.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select((c, i) => Obj(c, 300, 500 + 100 * i, 2 + i, closed: i == 0 && cards.Contains(' ')));
        using var level = new ObstacleLevel(Lines(objects.Prepend(Tree).ToArray()), "2_clubs");
        var seen = Hits(level, 250);
        if (!hits) Assert.Empty(seen);
        else
        {
            Assert.True(seen.Count >= 2, $"{seen.Count} hits");
            Assert.All(seen, f => Assert.Equal(0, f % GameBoard.ForceDamageCardsTreeEveryFrames));
        }
    }

    [Fact]
    public void A_tap_on_a_card_less_than_a_second_before_the_100th_frame_puts_the_hit_off_to_the_next()
    {
        using var level = new ObstacleLevel(Tree, "2_clubs");
        var board = level.Board;
        for (var i = 0; i < 100 && board.m_updateCnt % 100 != 45; i++) level.Host.Frames(1);
        Assert.Equal(45, board.m_updateCnt % 100);
        var treeCard = board.m_cards.First(c => c.m_attachedLocker?.m_name == "cards_tree");
        level.Host.Host.Tap(treeCard.Owner); // a shut card: the tap is taken, nothing moves
        Assert.True(board.m_timeFromLastClickOnCard < 0.1f);
        var seen = Hits(level, 160);
        Assert.Single(seen);
        Assert.True(seen[0] % 100 == 0 && seen[0] > board.m_updateCnt - 100, $"the hit came at frame {seen[0]}");
    }

    // The idle hit at its check: a full second without a tap, and no open uncovered card that could be played. An open
    // card under a stone's card is covered: it does not count.
    [Theory]
    [InlineData("", 0.99f, false)]
    [InlineData("", 1f, true)]
    [InlineData("open card under a stone's card", 1f, true)]
    [InlineData("open card beside a stone's card", 1f, false)]
    public void The_idle_hit_waits_a_full_second_and_counts_only_uncovered_open_cards(string cards, float idle, bool hit)
    {
        using var f = new Meadowglass.Game.Tests.Board.BoardFixture();
        var tree = f.AddLockerFromTemplate("prefabs/cards/cards_tree", -400f, 600f);
        if (cards.Length > 0)
        {
            f.AddCard("5_clubs", 200f, 0f);
            var top = f.AddCard("6_clubs", cards.Contains("under") ? 200f : 500f, 80f);
            f.AddLockerFromTemplate("prefabs/cards/stone_card", 0f, 0f, top);
        }
        f.Step();
        var health = tree.m_health;
        f.Board.m_timeFromLastClickOnCard = idle;

        f.Board.UpdateForceDamageCardsTree();
        Assert.Equal(hit ? health - 1 : health, tree.m_health);
    }
}
