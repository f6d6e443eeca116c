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
        // The opened tool's button drops its lock at once; the others keep theirs.
        foreach (var (t, button) in new[] { ("replace_cards", l.Board.m_boosterReplaceCardsButton), ("remove_cards", l.Board.m_boosterRemoveCardsButton),
                     ("mix_cards", l.Board.m_boosterMixCardsButton) })
            Assert.Equal(!flags.Contains(t), button!.FindChild("lock")!.ActiveSelf);
        // One tool a level: the next stuck draw opens nothing more.
        var stock = l.Deck.m_deckCardNames.Count;
        l.Play("draw; wait 1");
        Assert.Equal(stock - 1, l.Deck.m_deckCardNames.Count);
        Assert.Empty(l.Board.GetPossibleTurnCards(l.Deck.m_upperCardNameAnSuit));
        Assert.Equal(flags.Count, new[] { "replace_cards", "remove_cards", "mix_cards" }.Count(t => l.User.GetFlag($"was_{t}_tutor") == "yes"));
    }

    // On a board of the waste's 9 and an open card over a face-down one: the tools open in the order
    // replace, remove, mix, only while no card follows the waste top. Mix opens only when some card a
    // mix could deal again follows it; a pool with such a card among others that do not is enough.
    [Theory]
    [InlineData(false, false, false, "10_spades", "2_clubs", "replace_cards")]
    [InlineData(false, false, false, "2_spades", "10_clubs", "")]
    [InlineData(true, false, false, "10_spades", "2_clubs", "remove_cards")]
    [InlineData(true, true, false, "10_spades", "2_clubs", "mix_cards")]
    [InlineData(true, true, false, "queen_spades", "2_clubs", "")]
    [InlineData(true, true, true, "10_spades", "2_clubs", "")]
    // Replace still locked while the later ones are open (a profile from before the order): replace opens.
    [InlineData(false, true, true, "10_spades", "2_clubs", "replace_cards")]
    // An empty layout is no stuck moment: the level is won.
    [InlineData(false, false, false, "", "", "")]
    public void A_stuck_moment_opens_the_next_locked_tool_in_its_order(bool replaceOpen, bool removeOpen, bool mixOpen, string under, string top, string tool)
    {
        using var f = new BoardFixture();
        f.AddDeck("9_hearts", "3_spades");
        if (under.Length > 0) f.AddCard(under, 0f, 600f, open: false);
        if (top.Length > 0) f.AddCard(top, 0f, 680f);
        f.Step();
        var b = f.Board;
        b.m_boosterShowCardsAvailable = true;
        (b.m_boosterReplaceCardsAvailable, b.m_boosterRemoveCardsAvailable, b.m_boosterMixCardsAvailable) = (replaceOpen, removeOpen, mixOpen);
        b.StartBoosterTutorIfNeed();
        Assert.Equal((replaceOpen || tool == "replace_cards", removeOpen || tool == "remove_cards", mixOpen || tool == "mix_cards"),
            (b.m_boosterReplaceCardsAvailable, b.m_boosterRemoveCardsAvailable, b.m_boosterMixCardsAvailable));
        foreach (var t in new[] { "replace_cards", "remove_cards", "mix_cards" })
            Assert.Equal(t == tool, f.Rt.App.m_user.GetFlag($"was_{t}_tutor") == "yes");
        Assert.Equal(tool.Length > 0, b.m_wasTutorInThisLevel);
        Assert.Equal(tool.Length > 0 ? GameBoard.ToolUnlockInputPause : 0f, b.m_ignoreInputTimeLeft, 3);
    }
}
