using static Meadowglass.Game.Tests.Obstacles.ObstacleLevel;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>At the deal, enough of the cards sure to come free take the colours the roses need, walked once in order.</summary>
public class RoseBalanceTests
{
    // Each free card: its dealt id, and after the balance "red", "black", or "=" for unchanged.
    [Theory]
    [InlineData("red_2 red_1", "2_clubs 5_spades 9_hearts jack_clubs", "red red = =")]      // two black cards turn red, in order
    [InlineData("black_2", "9_hearts 2_clubs 4_diamonds 6_hearts", "black = = =")]        // one red card turns black
    [InlineData("red_1 black_1", "2_clubs 5_spades", "red =")]                              // just enough cards
    [InlineData("red_2", "9_hearts 2_clubs 4_spades", "= red =")]                         // a card already red is passed over
    [InlineData("black_2", "2_clubs 9_hearts 4_diamonds", "= black =")]                   // a card already black is passed over
    [InlineData("red_1 black_1", "2_clubs", "=")]                                           // too few: left as dealt
    public void The_roses_colours_are_made_up_from_the_free_cards(string roses, string cards, string expected)
    {
        var ids = cards.Split(' ');
        var objects = roses.Split(' ').Select((r, i) => Obj("random_card_rose_" + r, 200 + 200 * i, 1400))
            .Concat(ids.Select((id, i) => Obj(id, 150 + 260 * i, 400)));
        using var level = new ObstacleLevel(Lines(objects.ToArray()), "king_hearts");
        var free = level.Board.m_cards.Where(c => c.m_attachedLocker == null).OrderBy(c => c.Owner.LocalPosition.X).ToList();
        var want = expected.Split(' ');
        for (var i = 0; i < ids.Length; i++)
        {
            var now = free[i].NameAndSuit;
            if (want[i] == "=") Assert.Equal(ids[i], now);
            else Assert.Equal(want[i] == "red", CommonFunctions.IsRedSuit(free[i].m_suit));
        }
        Assert.Equal(ids.Length == 1, level.LogContains("Потенциально не хватит карт для роз"));
    }
}
