namespace Meadowglass.Game.Tests.Dialogs;

/// <summary>The player hears once a run that the profile could not be written, when nothing else is on the screen.</summary>
public sealed class SaveFailureNoticeTests : IDisposable
{
    private readonly DialogScene _s = new();

    public void Dispose() => _s.Dispose();

    private GameApp App => _s.App;

    private int InfoDialogs => App.m_dialogs.Count(d => d.Type == DialogTypes.INFO_DIALOG);

    [Fact]
    public void Without_a_failed_write_no_notice_opens()
    {
        _s.Frames(3);
        Assert.Equal(0, InfoDialogs);
    }

    [Fact]
    public void A_failed_write_is_told_once_after_the_open_dialog_has_gone()
    {
        var open = _s.Open("gift_dialog");
        _s.UntilAtRest();
        Globals.gWasSaveProfileException = true;
        _s.Frames(3);
        Assert.Equal(0, InfoDialogs);

        open.Close(1f, 0f);
        _s.Seconds(1.5f);
        Assert.Equal(1, InfoDialogs);
        Assert.True(Globals.gWasInfoDialogAboutSaveProfileException);

        App.GetDialog(DialogTypes.INFO_DIALOG)!.Close(1f, 0f);
        _s.Seconds(1.5f);
        _s.Frames(3);
        Assert.Equal(0, InfoDialogs);
    }

    [Fact]
    public void No_notice_opens_while_a_scene_change_fades()
    {
        Globals.gWasSaveProfileException = true;
        App.m_inFadeAction = true;
        _s.Frames(3);
        Assert.Equal(0, InfoDialogs);
        App.m_inFadeAction = false;
        _s.Frames(2);
        Assert.Equal(1, InfoDialogs);
    }

    [Theory]
    [InlineData("a scene change pending")]
    [InlineData("the loading board")]
    [InlineData("no board")]
    public void No_notice_opens_with_a_scene_change_pending_or_without_a_scene_board(string state)
    {
        Globals.gWasSaveProfileException = true;
        var board = App.m_board!;
        var type = board.m_type;
        switch (state)
        {
            case "a scene change pending": App.m_loadingScene = "map"; break;
            case "the loading board": board.m_type = BoardType.LOADING_BOARD; break;
            default: App.m_board = null; break;
        }
        App.ShowSaveFailureNoticeIfNeed();
        Assert.Equal(0, InfoDialogs);

        App.m_loadingScene = "";
        board.m_type = type;
        App.m_board = board;
        App.ShowSaveFailureNoticeIfNeed();
        Assert.Equal(1, InfoDialogs);
    }
}
