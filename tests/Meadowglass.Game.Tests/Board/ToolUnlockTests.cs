namespace Meadowglass.Game.Tests.Board;

/// <summary>
/// The card tools opening during play: a draw that leaves no move on the one-card fixture (the queen
/// of spades) opens the next locked tool, past the first levels, with its tutorial's gift.
/// </summary>
public sealed class ToolUnlockTests
{
    public static TheoryData<int, int, string, string> Rows => new()
    {
        // location, level, tools open before, the tool that opens ("" for none)
        { 1, 8, "", "" },
        { 1, 9, "", "replace_cards" },
        { 2, 2, "replace_cards", "" },
        { 2, 3, "replace_cards", "remove_cards" },
        // No card of the mix pool follows the waste top, so mixing would not help: mix stays locked.
        { 5, 3, "replace_cards remove_cards", "" },
    };

    [Theory, MemberData(nameof(Rows))]
    public void A_stuck_draw_opens_the_next_tool(int location, int level, string open, string opens)
    {
        using var l = new PlayedLevel("one_card.xml", profile: u =>
        {
            foreach (var t in open.Split(' ', StringSplitOptions.RemoveEmptyEntries)) u.SetFlag($"was_{t}_tutor", "yes");
        }, location: location, level: level);
        l.Play("draw; wait 2.6");
        Assert.Empty(l.Board.GetPossibleTurnCards(l.Deck.m_upperCardNameAnSuit));
        var flags = new[] { "replace_cards", "remove_cards", "mix_cards" }.Where(t => l.User.GetFlag($"was_{t}_tutor") == "yes").ToList();
        Assert.Equal(open.Split(' ', StringSplitOptions.RemoveEmptyEntries).Append(opens).Where(t => t.Length > 0), flags);
        Assert.Equal(opens.Length > 0 ? opens + " 2 heart 600" : "", l.Board.m_needGiftAfterWinLevel ?? "");
        // One tool a level: the next stuck draw opens nothing more.
        var stock = l.Deck.m_deckCardNames.Count;
        l.Play("draw; wait 1");
        Assert.Equal(stock - 1, l.Deck.m_deckCardNames.Count);
        Assert.Empty(l.Board.GetPossibleTurnCards(l.Deck.m_upperCardNameAnSuit));
        Assert.Equal(flags.Count, new[] { "replace_cards", "remove_cards", "mix_cards" }.Count(t => l.User.GetFlag($"was_{t}_tutor") == "yes"));
    }
}
