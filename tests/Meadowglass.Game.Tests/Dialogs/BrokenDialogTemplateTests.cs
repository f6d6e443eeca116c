using Meadowglass.Engine;

namespace Meadowglass.Game.Tests.Dialogs;

/// <summary>A dialog template that lacks its parts: the dialog is still set up, and the log names what is missing.</summary>
public sealed class BrokenDialogTemplateTests
{
    [Theory]
    [InlineData("exit", "Dialog 'bare' has no text 'bubble_root/bubble_text'")]
    [InlineData("exit", "Dialog 'bare' misses a button")]
    [InlineData("rate", "Dialog 'bare' has no text 'bubble_root/bubble_text'")]
    [InlineData("info", "Dialog 'bare' has no button 'button_ok'")]
    [InlineData("info", "Dialog 'bare' has no text 'text_label'")]
    public void A_bare_template_is_set_up_and_its_missing_parts_are_logged(string which, string logged)
    {
        using var rt = new GameTestRuntime();
        var obj = new SceneObject("bare");
        switch (which)
        {
            case "exit": obj.AddComponent<ExitDialog>().Init(); break;
            case "rate": obj.AddComponent<RateDialog>().Init(); break;
            default: obj.AddComponent<InfoDialog>().Init(40, ""); break;
        }
        Assert.True(rt.LogContains(logged));
    }

    [Fact]
    public void A_quit_fairy_without_an_animator_is_logged_and_exit_still_leaves_for_the_map()
    {
        using var h = LevelFlowHost.OnGameBoard();
        var d = h.Game.CreateExitFromLevelDialog(0f)!;
        d.m_fairyObj = new SceneObject("plain");
        h.PressWhenTaken(d.m_exitButton);
        Assert.True(h.App.LogContains("'plain' has no animator for 'NeedFairyLoseExit'"));
        h.Seconds(2.5f);
        Assert.Equal("map", h.Game.LoadingScene);
    }
}
