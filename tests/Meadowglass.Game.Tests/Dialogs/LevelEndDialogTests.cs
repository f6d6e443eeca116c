namespace Meadowglass.Game.Tests.Dialogs;

/// <summary>The quit-level dialog and the win dialog on the game board.</summary>
public sealed class LevelEndDialogTests : IDisposable
{
    private LevelFlowHost? _host;

    private LevelFlowHost Game(Action<User>? profile = null) => _host = LevelFlowHost.OnGameBoard(profile);

    public void Dispose() => _host?.Dispose();

    [Theory]
    [InlineData(0, 37)]
    [InlineData(2, 18)]
    public void The_quit_question_names_the_crown_at_stake_and_the_fairy_wears_it(int crown, int textId)
    {
        var h = Game();
        h.GameBoard.m_crownValueOnStartLevel = crown;
        var d = h.Game.CreateExitFromLevelDialog(0f)!;
        Assert.Equal(h.Text(textId), LevelFlowHost.Bubble(d));
        Assert.Equal(h.Text(35), LevelFlowHost.Label(d.m_exitButton));
        Assert.Equal(h.Text(ExitDialog.ContinueTextId), LevelFlowHost.Label(d.m_continueButton));
        var crowns = d.m_fairyObj!.Find("BoneMain/BoneBody/crone_root")!;
        for (var i = 1; i <= 3; i++) Assert.Equal(i == crown, crowns.FindChild("crone_" + i)!.ActiveSelf);
    }

    [Fact]
    public void Exit_leaves_for_the_map_without_a_loss_and_ignores_later_presses()
    {
        var h = Game(u => u.SetFlag("crown", "0"));
        var hearts = h.User.m_hearts;
        var d = h.Game.CreateExitFromLevelDialog(0f)!;
        h.PressWhenTaken(d.m_exitButton);
        Assert.True(d.m_ignoreButtons);
        Assert.Contains(SoundsManager.m_instance!.m_audioSourses, a => a.IsPlaying && a.Clip?.Name == "sounds/level_failed");
        Assert.Equal("exit", LevelFlowHost.State(d.m_fairyObj));
        Assert.False(h.GameBoard.m_needHideDialogDarkImageOnCloseAllDialogs);
        h.Press(d.m_continueButton);
        Assert.False(d.IsOnClose);
        h.Seconds(1.5f);
        Assert.True(d.IsOnClose);
        Assert.Equal("", h.Game.LoadingScene);
        h.Seconds(0.8f);
        Assert.Equal("map", h.Game.LoadingScene);
        Assert.Equal(0, h.User.GetIntFlag("level_los_row", 0));
        Assert.Equal(0, h.User.GetIntFlag("lose_level_count_1_1", 0));
        Assert.Equal(hearts, h.User.m_hearts);
    }

    [Fact]
    public void Continue_closes_the_question_and_the_level_goes_on()
    {
        var h = Game();
        var d = h.Game.CreateExitFromLevelDialog(0f)!;
        h.PressWhenTaken(d.m_continueButton);
        Assert.True(d.IsOnClose);
        h.Seconds(2f);
        Assert.False(h.IsOpen(DialogTypes.EXIT_DIALOG));
        Assert.Equal("", h.Game.LoadingScene);
        Assert.False(h.App.LogContains("Assertion failed"));
    }

    private static WinDialog OpenWin(LevelFlowHost h, int stars, bool crownEarned)
    {
        var d = h.Game.CreateDialog("win_dialog", 0f, "")!.GetComponent<WinDialog>()!;
        d.Init(stars, crownEarned, 0);
        return d;
    }

    private static int StarsShown(WinDialog d) =>
        d.Owner.Children.Count(c => c.Name.StartsWith("win_dialog_star", StringComparison.Ordinal) && c.ActiveSelf);

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(5, 3)]
    public void Stars_pop_in_one_after_another_and_continue_goes_to_the_map(int earned, int shown)
    {
        var h = Game();
        var d = OpenWin(h, earned, false);
        Assert.Equal(shown, d.m_stars);
        h.Seconds(1.95f);
        Assert.Equal(0, StarsShown(d));
        for (var k = 1; k <= shown; k++)
        {
            h.Seconds(k == 1 ? 0.1f : 0.35f);
            Assert.Equal(k, StarsShown(d));
        }
        Assert.Equal(h.Text(3), LevelFlowHost.Label(d.m_continueButton));
        h.PressWhenTaken(d.m_continueButton);
        Assert.True(d.IsOnClose);
        h.Seconds(0.8f);
        Assert.Equal("map", h.Game.LoadingScene);
    }

    [Fact]
    public void Continue_while_stars_wait_shows_them_at_once_and_closes_half_a_second_later()
    {
        var h = Game();
        var d = OpenWin(h, 3, false);
        h.PressWhenTaken(d.m_continueButton);
        Assert.Equal(3, StarsShown(d));
        Assert.Null(d.m_showStar3Tween);
        h.Seconds(1.2f);
        Assert.Equal("", h.Game.LoadingScene);
        h.Seconds(0.1f);
        Assert.Equal("map", h.Game.LoadingScene);
    }

    [Fact]
    public void The_first_crown_is_shown_with_its_hint_once_per_profile()
    {
        var h = Game(u => u.SetFlag("lr_1_10", "2"));
        var d = OpenWin(h, 2, true);
        Assert.Equal(-505f, d.m_continueButton!.LocalPosition.Y);
        Assert.False(d.m_crownObj!.ActiveSelf);
        Assert.Equal(h.Text(510), LevelFlowHost.Bubble(d));
        Assert.Equal("yes", h.User.GetFlag("was_windlg_crown_tut"));
        h.Seconds(2.8f);
        Assert.True(d.m_crownObj.ActiveSelf);
        d.Owner.SetActive(false);
        SceneObjectGone(h, d);

        var again = OpenWin(h, 2, true);
        Assert.NotEqual(h.Text(510), LevelFlowHost.Bubble(again));
        Assert.False(again.m_needBlinkCrown);
    }

    private static void SceneObjectGone(LevelFlowHost h, Dialog d)
    {
        h.Game.RemoveDialog(d, false);
        h.Seconds(0.1f);
    }

    [Fact]
    public void Before_level_ten_is_won_no_crown_shows_and_continue_keeps_its_place()
    {
        var h = Game();
        var template = Meadowglass.Engine.Runtime.Current.Resources.LoadTemplate("prefabs/dialogs/win_dialog")!;
        var y = template.FindChild("button_continue")!.LocalPosition.Y;
        var d = OpenWin(h, 3, true);
        Assert.Equal(y, d.m_continueButton!.LocalPosition.Y);
        Assert.False(d.Owner.Find("back/crown")!.ActiveSelf);
        h.Seconds(3f);
        Assert.False(d.m_crownObj!.ActiveSelf);
    }

    // The win quiets the music as the end begins; the win sound comes with the end dialog, three seconds later on a dragon level.
    [Theory]
    [InlineData(false, "win_dialog@0.5")]
    [InlineData(true, "win_dialog@3.5")]
    public void The_win_quiets_the_music_and_its_sound_comes_with_the_end_dialog(bool dragon, string heard)
    {
        var h = Game();
        var board = h.GameBoard;
        var music = MusicManager.m_instance!;
        music.m_needMusicVolumeMult2 = 1f;
        board.m_cards.Clear();
        Assert.True(board.ChekIfNeedWinDialog(false, false));
        Assert.Equal(0f, music.m_needMusicVolumeMult2);
        board.m_dragonLevel = dragon;
        var sounds = new Meadowglass.Game.Tests.Obstacles.SoundLog(h.App.Runtime);
        board.CreateWinDialog(0.5f);
        sounds.Play(h.App, 0.1f);
        Assert.Equal(heard, sounds.Heard("win_dialog"));
    }
}
