using Meadowglass.Engine;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Dialogs;

/// <summary>The captions of the app dialogs' buttons and what a press on none of them does.</summary>
public sealed class DialogButtonsTests
{
    private static LevelAdditionalTask Goal()
    {
        var goal = new LevelAdditionalTask();
        goal.InitFromSaveString("nqka");
        return goal;
    }

    private static Dialog Open(DialogScene s, string which) => which switch
    {
        "update info" => s.App.CreateUpdateInfoDialog(0f)!,
        "update available" => s.App.CreateUpdateAvailableDialog()!,
        "info" => s.App.CreateInfoDialog(40, "")!,
        "quit application" => s.App.CreateAndroidExitDialog()!,
        "quit level" => s.App.CreateExitFromLevelDialog(0f)!,
        "share" => s.App.CreateShareGameDialog(0f)!,
        "more games" => s.App.CreateMoreGamesDailog()!,
        "one more game" => s.App.CreateOneMoreGamesDailog()!,
        "goal" => s.App.CreateAdditionalLevelTaskDialog(Goal())!,
        "task" => s.App.CreateTaskDialog(0f)!,
        "achievement" => s.App.CreateAchievementDialog()!,
        "not enough stars" => s.App.CreateNotEnoughtStarForAchievemntDialog("", 1)!,
        _ => s.App.CreateOptionsDialog(false)!,
    };

    private static string Caption(SceneObject button) => button.FindChild("text_label")!.GetComponent<Text>()!.Content;

    [Theory]
    [InlineData("update info", "button_ok", InfoDialog.OkTextId)]
    [InlineData("update available", "button_update", UpdateAvailableDialog.UpdateButtonTextId)]
    [InlineData("quit level", "button_continue", ExitDialog.ContinueTextId)]
    [InlineData("quit level", "button_exit", ExitDialog.ExitTextId)]
    [InlineData("more games", "button_ok", MoreGamesDialog.OkCaptionTextId)]
    [InlineData("one more game", "button_ok", OneMoreGameDialog.DownloadCaptionTextId)]
    [InlineData("goal", "button_ok", AdditionalLevelTaskDialog.OkTextId)]
    public void A_button_reads_its_own_text(string which, string button, int textId)
    {
        using var s = new DialogScene(onMap: true);
        var d = Open(s, which);
        Assert.Equal(s.App.GetGameText(textId), Caption(d.Owner.FindChild(button)!));
    }

    [Theory]
    [InlineData("update info")]
    [InlineData("update available")]
    [InlineData("info")]
    [InlineData("quit application")]
    [InlineData("quit level")]
    [InlineData("share")]
    [InlineData("more games")]
    [InlineData("one more game")]
    [InlineData("goal")]
    [InlineData("task")]
    [InlineData("achievement")]
    [InlineData("not enough stars")]
    [InlineData("options")]
    public void A_press_on_none_of_the_buttons_is_a_soft_assertion_and_changes_nothing(string which)
    {
        using var s = new DialogScene(onMap: true);
        var d = Open(s, which);
        s.UntilAtRest();
        var urls = ((Meadowglass.Engine.Services.LocalUrlOpener)s.Host.Runtime.Services.Urls).Opened;
        d.HandleButtonPress(new SceneObject("stranger"));
        s.Seconds(1f);
        Assert.True(s.LogContains("'stranger'"));
        Assert.False(d.IsOnClose);
        Assert.False(d.HoldsPresses);
        Assert.Contains(d, s.App.m_dialogs);
        Assert.Empty(urls);
        Assert.Equal("", s.App.LoadingScene);
        Assert.False(s.Host.Runtime.App.QuitRequested);
        Assert.Single(s.App.m_dialogs);
    }

    [Fact]
    public void The_goal_dialog_shows_its_texts_and_without_a_goal_says_so()
    {
        using var s = new DialogScene(onMap: true);
        var d = Open(s, "goal");
        foreach (var (path, id) in new[] { ("text_label_header", 787), ("text_label_up", 788), ("text_label_down", 789), ("header", 790) })
            Assert.Equal(s.App.GetGameText(id), d.Owner.Find(path)!.GetComponent<Text>()!.Content);
        Assert.False(s.LogContains("without a goal"));

        s.App.CreateAdditionalLevelTaskDialog(null);
        Assert.True(s.LogContains("The goal dialog opened without a goal"));
    }
}
