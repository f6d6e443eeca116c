using Meadowglass.Game.Tests.Core;

namespace Meadowglass.Game.Tests.Board;

/// <summary>The real application plays a level of location 1 to its win through taps on the screen.</summary>
public class PlayLevelTests
{
    /// <summary>Enters level <paramref name="level"/> of location 1 from the map with level 1 won.</summary>
    internal static (AppHost Host, string Data) EnterLevel(int level, Action<User>? profile = null)
    {
        var data = TestPaths.NewTempFolder("mg-play-tests");
        AppHost.SaveProfile(data, u =>
        {
            u.SetFlag("lr_1_1", "3");
            // The first-combo and undo tutorials belong to the tutorial; this play does not stop for them.
            u.SetFlag("was_combo_tutor", "yes");
            u.SetFlag("was_undo_tutor", "yes");
            profile?.Invoke(u);
        });
        var host = new AppHost(data).Start();
        host.Until(() => host.Board is MapBoard, 6f, "the map");
        host.Seconds(1f);
        Globals.gMapBackdId = 1;
        Globals.gGameBoardId = level;
        host.App.StartLoadScene("game");
        host.Until(() => host.Board is GameBoard { m_cardsUnfoldfinished: true }, 20f, "the level unfolded");
        return (host, data);
    }

    /// <summary>Plays greedily: a card that follows the waste top when there is one, else a draw.</summary>
    private static int PlayToEnd(AppHost host, GameBoard board)
    {
        var moves = 0;
        while (!board.m_gameplayFinsihed && moves < 200)
        {
            if (host.App.m_dialogs.Count > 0) Assert.Fail($"A dialog opened during play: {host.App.m_dialogs[0].Owner.Name}");
            var deck = board.m_deck!;
            var card = board.GetPossibleTurnCards(deck.m_upperCardNameAnSuit).FirstOrDefault();
            host.Host.Tap(card != null ? card.Owner : deck.m_deckCardsColliderObj!);
            host.Seconds(0.7f);
            moves++;
        }
        return moves;
    }

    [Fact]
    public void Level_two_of_location_one_is_won_through_taps_on_the_screen()
    {
        var (host, data) = EnterLevel(2);
        using var _ = host;
        var board = Assert.IsType<GameBoard>(host.Board);
        Assert.NotEmpty(board.GetPossibleTurnCards(board.m_deck!.m_upperCardNameAnSuit));
        PlayToEnd(host, board);
        Assert.Empty(board.m_cards);
        Assert.True(board.m_gameplayFinsihed);
        host.Until(() => host.App.GetDialogByType(DialogTypes.WIN_DIALOG) != null, 8f, "the win dialog");
        Assert.True(host.App.m_user.GetLevelResult(1, 2) >= 1);
        Assert.Equal(1, host.App.m_dialogs.Count(d => d.Type == DialogTypes.WIN_DIALOG));
        TestPaths.DeleteFolder(data);
    }
}
