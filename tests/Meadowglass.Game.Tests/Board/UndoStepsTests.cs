using Meadowglass.Game.Tests.Obstacles;

namespace Meadowglass.Game.Tests.Board;

/// <summary>The steps every undo runs besides its card's flight: when it may run, what it restores and what it tells.</summary>
public sealed class UndoStepsTests
{
    private static PlayedLevel Level() => UndoTests.Level();

    private static bool Logged(PlayedLevel l, string text) => l.Host.Runtime.LogSink.Lines.Any(x => x.Message.Contains(text, StringComparison.Ordinal));

    // A waste card sent onto an obstacle's card may be taken back only once that obstacle, if its
    // removal has started or is due, has left the board.
    [Theory]
    [InlineData(false, false, true, true)]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, true, false)]
    [InlineData(true, true, false, true)]
    public void Taking_back_a_waste_card_on_an_obstacle_waits_until_an_obstacle_on_its_way_out_has_left(bool started, bool scheduled, bool listed, bool available)
    {
        using var l = Level();
        l.CardAt(310f, 60f).ChangeNameAndSuit("6_spades", true);
        l.Play("tap 310,60; wait 2.5");
        var spices = l.Board.m_undoInfo[^1].GetDeckCardFlyToAttachedCardLocker()!;
        spices.m_lockerDeleteEffectStarted = started;
        spices.m_lockerDeleteEffectShedulled = scheduled;
        if (!listed) l.Board.m_cardLockers.Remove(spices);

        Assert.Equal(available, l.Board.IsUndoActionNowAvailable());
        Assert.True(l.Board.CheckClickOnUndo(UndoTests.UndoScreenPoint(l)));
        Assert.Equal(available ? 0 : 1, l.Board.m_undoInfo.Count);
        Assert.Equal(available ? 1 : 0, l.Deck.m_undoMakedCount);
    }

    [Fact]
    public void An_undo_ends_the_undo_tutorial_plays_its_sound_and_counts_in_the_levels_spending()
    {
        using var l = Level();
        l.Play("draw; wait 1");
        // Still due: the draw missed no move that would have shown the tutorial.
        l.Board.m_needUndoTutor = true;
        l.User.SetFlag("was_undo_tutor", "");
        Globals.gSpendInLevelResources.Remove("undo");
        var sounds = new SoundLog(l.Host.Runtime);

        l.Board.MakeUndoAction();
        l.Host.StepFrames(1);
        sounds.Frame(1f / 60f);
        Assert.Equal("yes", l.User.GetFlag("was_undo_tutor"));
        Assert.False(l.Board.m_needUndoTutor);
        Assert.StartsWith("use_undo@", sounds.Heard("use_undo"));
        Assert.Equal(1, Globals.gSpendInLevelResources.GetValueOrDefault("undo"));
        Assert.False(Logged(l, "names an obstacle"));

        // With nothing left, a call only tells the log.
        var state = l.Comparable().ToJsonString();
        l.Board.MakeUndoAction();
        Assert.True(Logged(l, "Nothing to undo"));
        Assert.Equal(state, l.Comparable().ToJsonString());
        Assert.Equal(1, Globals.gSpendInLevelResources.GetValueOrDefault("undo"));
    }

    // A record can be a draw or name an obstacle, not both: such a record is told in the log and taken back as the draw.
    [Fact]
    public void A_draw_record_that_names_an_obstacle_is_told_and_taken_back_as_the_draw()
    {
        using var l = Level();
        l.Play("draw; wait 1");
        var drawn = l.Deck.m_upperCardNameAnSuit;
        l.Board.m_undoInfo[^1].SetDeckCardFlyToAttachedCardLocker(l.CardAt(310f, 60f).m_attachedLocker!);
        l.Board.MakeUndoAction();
        l.Play("wait 0.5");
        Assert.True(Logged(l, "An undo record is a draw and names an obstacle"));
        Assert.Equal("7_clubs", l.Deck.m_upperCardNameAnSuit);
        Assert.Equal(drawn, l.Deck.m_deckCardNames[0]);
    }

    // The end-combo marker stays for a restored combo of five or more; below five it fades without the
    // press pulse a tapped marker gives. The star panel shows the restored combo.
    [Theory]
    [InlineData(6, 5, true)]
    [InlineData(5, 4, false)]
    public void An_undo_restores_combo_and_score_and_the_end_combo_marker_follows_the_restored_combo(int taken, int restored, bool shown)
    {
        using var f = new BoardFixture();
        var cards = Enumerable.Range(3, 7).Select(r => f.AddCard(r + "_hearts", -510 + 170 * (r - 3), 500)).ToList();
        f.AddDeck("2_clubs", "9_spades", "9_diamonds");
        var panel = f.AddStarPanel();
        for (var i = 0; i < taken; i++) f.Tap(cards[i]);
        f.StepSeconds(1f);
        var marker = f.Deck.m_endComboObj!;
        Assert.True(marker.ActiveSelf);
        var scores = f.Board.m_undoInfo[^1].m_scores;
        var scale = marker.LocalScale;

        f.Board.MakeUndoAction();
        Assert.Equal(restored, f.Board.m_aciveComboLenght);
        Assert.Equal(scores, f.Board.m_scores);
        Assert.Equal(restored, panel.m_visualizedCombo);
        for (var i = 0; i < 30; i++)
        {
            f.Step();
            Assert.Equal(scale, marker.LocalScale);
        }
        Assert.Equal(shown, marker.ActiveSelf);
    }

    [Fact]
    public void A_card_open_from_the_start_that_a_returned_card_covers_again_is_greyed()
    {
        using var f = new BoardFixture();
        var under = f.AddCard("king_spades", 0, 0);
        var over = f.AddCard("3_hearts", 40, 60);
        f.AddDeck("2_clubs", "9_spades");
        f.Board.FillNotCloseCardsAfterUndo();
        f.Tap(over);
        f.StepSeconds(1f);
        Assert.Equal(1f, under.m_cardImageColor);

        f.Board.MakeUndoAction();
        f.StepSeconds(0.7f);
        Assert.True(under.m_opened);
        Assert.Equal(Globals.gNotAvailableCardColor, under.m_cardImageColor);
    }
}
