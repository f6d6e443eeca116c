using Meadowglass.Engine;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Dialogs;

/// <summary>The info, wait and quit-application dialogs, played headless.</summary>
public sealed class MessageDialogTests
{
    private const float Dt = Core.AppHost.Dt;

    private static string Label(Dialog d) => d.Owner.FindChild("text_label")!.GetComponent<Text>()!.Content;

    private static string Caption(SceneObject? button) => button!.FindChild("text_label")!.GetComponent<Text>()!.Content;

    [Theory]
    [InlineData(42, "", "Do you really want to leave the game?", false, false)]
    [InlineData(595, "", "The adventure's time is over.", true, false)]
    [InlineData(1002, "Welcome back", "Welcome back", false, true)]
    public void An_info_dialog_shows_its_text_and_its_follow_up_depends_on_the_id_alone(
        int textId, string forced, string shown, bool adventure, bool restored)
    {
        using var s = new DialogScene();
        var info = s.App.CreateInfoDialog(textId, forced)!;
        Assert.Equal(DialogTypes.INFO_DIALOG, info.Type);
        Assert.Equal(shown, Label(info).Replace("\n", " "));
        Assert.Equal("Continue", Caption(info.m_continueButton));
        Assert.Equal(adventure, info.m_adventureTimeLeftInfoDialog);
        Assert.Equal(restored, info.m_restoreProgressFromServerInfoDialog);
        Assert.Equal(Color.White, info.m_continueButton!.GetComponent<Button>()!.PressedColor);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_restored_progress_info_reloads_the_map_and_forgets_the_level_last_played(bool onMap)
    {
        using var s = new DialogScene(onMap);
        var map = s.Board as MapBoard;
        map?.SetActiveBackId(2);
        var info = s.App.CreateInfoDialog(InfoDialog.RestoredProgressTextId, "")!;
        s.UntilAtRest();
        // The map hands over the level last played as it builds its icons: set after that.
        Globals.gLastLevelInfo.m_levelId = 7;
        Globals.gLastLevelInfo.m_mapBackId = 2;
        s.Tap(info.m_continueButton!);
        s.Seconds(0.2f);
        Assert.True(info.IsOnClose);
        Assert.Equal("map", s.App.LoadingScene);
        Assert.Equal(-1, Globals.gLastLevelInfo.m_levelId);
        Assert.Equal(-1, Globals.gLastLevelInfo.m_mapBackId);
        if (map == null) return;
        // Only location 1 is open: the map goes back to it at once.
        Assert.Equal(1, map.m_activeBackId);
        Assert.Equal(1, Globals.gMapBackdId);
    }

    [Fact]
    public void The_adventure_info_on_the_map_ends_the_adventure()
    {
        using var s = new DialogScene(onMap: true);
        Globals.gActiveAdventure = new AdventureInfo();
        var info = s.App.CreateInfoDialog(InfoDialog.AdventureTimeOverTextId, "")!;
        s.UntilAtRest();
        s.Tap(info.m_continueButton!);
        s.Seconds(0.2f);
        Assert.True(info.IsOnClose);
        Assert.Null(Globals.gActiveAdventure);
        Assert.Equal("", s.App.LoadingScene);
    }

    [Fact]
    public void The_adventure_info_away_from_the_map_is_a_soft_assertion()
    {
        using var s = new DialogScene();
        var info = s.App.CreateInfoDialog(InfoDialog.AdventureTimeOverTextId, "")!;
        s.UntilAtRest();
        s.Tap(info.m_continueButton!);
        s.Seconds(0.2f);
        Assert.True(info.IsOnClose);
        Assert.True(s.LogContains("away from the map"));
        Assert.Equal("", s.App.LoadingScene);
    }

    [Fact]
    public void Purchases_not_ready_open_the_info_once_they_are()
    {
        using var s = new DialogScene();
        Globals.gRealPurchasesWasInitialized = false;
        s.App.StartNoInternetDialogIfNeed();
        var info = Assert.IsType<InfoDialog>(Assert.Single(s.App.m_dialogs));
        Assert.Equal("The store is not ready yet. Please try again in a moment.", Label(info).Replace("\n", " "));
        Globals.gRealPurchasesWasInitialized = true;
        s.App.StartNoInternetDialogIfNeed();
        Assert.Single(s.App.m_dialogs);
    }

    [Fact]
    public void A_wait_dialog_closes_itself_once_15_s_after_it_was_made()
    {
        using var s = new DialogScene();
        var wait = Assert.IsType<WaitDialog>(s.Open("wait_dialog", 2f));
        Assert.True(wait.IsModal);
        Assert.False(s.Hud.BlocksRaycasts);
        s.Seconds(WaitDialog.MaxLifeTime - Dt);
        Assert.False(wait.IsOnClose);
        s.Seconds(2 * Dt);
        Assert.True(wait.IsOnClose);
        Assert.True(wait.m_startHideByLifeTime);

        // The purchase answering after that finds no open wait dialog.
        s.App.CloseWaitDialog();
        s.Seconds(1.25f);
        Assert.Empty(s.App.m_dialogs);
        s.App.CloseWaitDialog();
    }

    [Fact]
    public void The_purchase_answer_closes_the_wait_dialog()
    {
        using var s = new DialogScene();
        var wait = s.Open("wait_dialog");
        s.Seconds(0.5f);
        s.App.CloseWaitDialog();
        Assert.True(wait.IsOnClose);
        // The next purchase's wait dialog, opened while this one still closes, goes with the next answer.
        var next = s.Open("wait_dialog");
        s.App.CloseWaitDialog();
        Assert.True(next.IsOnClose);
        s.Seconds(1.25f);
        Assert.Empty(s.App.m_dialogs);
    }

    [Fact]
    public void The_back_key_on_the_map_toggles_the_quit_dialog_and_slides_the_others_out_and_back()
    {
        using var s = new DialogScene(onMap: true);
        var info = s.App.CreateInfoDialog(40, "")!;
        s.UntilAtRest();

        s.Host.Host.BackKey();
        s.Frames(1);
        var quit = Assert.IsType<AndroidExitDialog>(s.App.GetDialog(DialogTypes.ANDROID_EXIT_DIALOG));
        Assert.Equal("Do you really want to leave the game?", Label(quit).Replace("\n", " "));
        Assert.Equal("Exit", Caption(quit.m_exitButton));
        s.UntilAtRest();
        Assert.Equal(1080f, DialogScene.X(info));
        Assert.Equal(0f, DialogScene.X(quit));
        // Slid off by the stack it is at rest, but not in place to be pressed.
        Assert.True(info.IsAtRest);
        Assert.False(info.IsInPlace);
        Assert.True(quit.IsInPlace);

        s.Host.Host.BackKey();
        s.Frames(1);
        Assert.True(quit.IsOnClose);
        // The slide back overshoots its rest: it passes x = 0 and comes back, sliding all the while.
        var overshot = false;
        for (var t = 0f; t < 0.75f; t += 1f / 60f)
        {
            s.Frames(1);
            if (DialogScene.X(info) > 50f) overshot = info.IsSliding;
        }
        Assert.True(overshot, "sliding while past its rest");
        Assert.Equal(0f, DialogScene.X(info));
        Assert.False(info.IsSliding);
        Assert.True(info.IsInPlace);
        s.Seconds(0.5f);
        Assert.Same(info, Assert.Single(s.App.m_dialogs));
    }

    [Fact]
    public void Continue_closes_the_quit_dialog_and_exit_quits()
    {
        using var s = new DialogScene(onMap: true);
        var quit = s.App.CreateAndroidExitDialog()!;
        s.UntilAtRest();
        s.Tap(quit.m_continueButton!);
        s.Seconds(0.2f);
        Assert.True(quit.IsOnClose);
        Assert.False(s.Host.Runtime.App.QuitRequested);

        var again = s.App.CreateAndroidExitDialog()!;
        s.UntilAtRest();
        s.Tap(again.m_exitButton!);
        s.Seconds(0.2f);
        Assert.True(s.Host.Runtime.App.QuitRequested);
        Assert.False(again.IsOnClose);
    }
}
