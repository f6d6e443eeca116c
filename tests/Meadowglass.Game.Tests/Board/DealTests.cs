using Meadowglass.Game.Tests.Core;

namespace Meadowglass.Game.Tests.Board;

/// <summary>The deal of a level as the player sees it: what the build hides, the fly-in shows again.</summary>
public class DealTests
{
    [Fact]
    public void Every_layout_card_is_drawn_once_the_deal_has_flown_in()
    {
        using var host = new AppHost().Start();
        host.Until(() => host.Board is GameBoard { m_cards.Count: > 0 }, 6f, "level 1 built");
        var board = (GameBoard)host.Board!;
        var drawList = host.Runtime.DrawList;
        Assert.All(board.m_cards, c => Assert.Equal(-1, drawList.IndexOf(c.m_cardImageObj!)));

        host.Until(() => board.m_cardsUnfoldfinished, 10f, "the layout dealt");
        Assert.All(board.m_cards, c =>
        {
            Assert.True(drawList.IndexOf(c.m_cardImageObj!) >= 0, $"{c.m_name}_{c.m_suit} has no face drawn");
            Assert.Equal(System.Numerics.Vector3.Zero, c.m_cardImageObj!.LocalPosition);
        });
    }
}
