namespace Meadowglass.Game.Tests.Board;

/// <summary>The start of a build runs once, after the physics wait, and checks the first waste card only where the stock was dealt anew.</summary>
public sealed class StartSequenceTests
{
    [Theory]
    // Physics steps still to wait, whether it ran already for this build, the chest stage; then
    // whether it runs now, whether the dealt waste card is traded for a playable one and whether the
    // crown of 1 places its joker.
    [InlineData(1, false, -1, false, false, false)]
    [InlineData(0, false, -1, true, true, true)]
    [InlineData(0, true, -1, false, false, false)]
    [InlineData(0, false, 1, true, true, true)]
    [InlineData(0, false, 2, true, false, false)]
    [InlineData(0, false, 3, true, false, false)]
    public void The_start_runs_once_the_physics_wait_is_over(int wait, bool ran, int stage, bool runs, bool traded, bool joker)
    {
        using var f = new BoardFixture();
        f.Rt.User.SetFlag("crown", "1");
        f.AddCard("5_clubs", 0, 300);
        f.AddCard("9_hearts", 600, 300);
        f.AddLocker(BroomLeafRemover.Name, -600, 900, size: new System.Numerics.Vector2(50f, 50f));
        f.AddLocker(BroomLeafRemover.Name, 600, 900, size: new System.Numerics.Vector2(50f, 50f));
        f.AddLocker(LeafCard.Name, 0, 0, f.AddCard("queen_clubs", -600, 300));
        // Face down yet uncovered: one opens with the start, the other is kept closed by its level.
        var down = f.AddCard("3_spades", -300, -400, open: false);
        var kept = f.AddCard("8_spades", 300, -400, open: false);
        kept.m_forceClosedOnStartBoard = true;
        // Obstacles hear they are uncovered only when play starts.
        var flower = f.AddLocker(Flower.Name, 0f, -900f, size: new System.Numerics.Vector2(50f, 50f));
        f.AddDeck("king_hearts", "jack_spades", "6_hearts");
        f.Board.m_cards.ForEach(c => c.NeedChangeCardImageToClosed());
        f.Step();
        (f.Board.m_needSkipFixedUpdatesCnt, f.Board.m_wasOpenUpperCardsOnStart, f.Board.m_levelChestId) = (wait, ran, stage);
        f.Board.m_cardColumns.Clear();
        // What the last build counted.
        f.Board.m_lockerCountByNameOnStart[StoneCard.Name] = 3;
        f.Board.UpdateOpenUpperCardsOnStart();

        Assert.Equal(runs || ran, f.Board.m_wasOpenUpperCardsOnStart);
        Assert.Equal(runs, f.Board.m_cardColumns.Count > 0);
        Assert.Equal(traded ? "6_hearts" : "king_hearts", f.Deck.m_upperCardNameAnSuit);
        Assert.Equal(joker ? 1 : 0, f.Board.m_cardForMakeJockersAfterUnfold.Count);
        Assert.Equal((runs, false), (down.m_opened, kept.m_opened));
        Assert.False(flower.m_wasFirstTimeUpper);
        // The fly-in shows every face.
        Assert.All(f.Board.m_cards, c => Assert.Equal(runs, c.m_cardImageCnangedToOpened));
        // The count of each kind is taken after the pruning: one broom for the one leaf.
        Assert.Equal(runs ? "broom_leaf_remover=1 flower=1 leaf_card=1" : "stone_card=3",
            string.Join(' ', f.Board.m_lockerCountByNameOnStart.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + p.Value)));
    }
}
