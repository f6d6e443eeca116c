using Meadowglass.Engine.Services;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Dialogs;

public sealed class ShareGameDialogTests
{
    private static IEnumerable<string?> CustomEvents(DialogScene s) =>
        ((LocalEventAnalytics)s.Host.Runtime.Services.Analytics).Events.OfKind("custom").Select(e => e.Name);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Opening_resets_the_win_count_and_either_button_leaves(bool share)
    {
        using var s = new DialogScene(onMap: true);
        s.App.m_user.SetFlag("share_wins", "20");
        var dialog = s.App.CreateShareGameDialog(0f)!;
        Assert.Equal("0", s.App.m_user.GetFlag("share_wins"));
        Assert.Equal(s.App.GetGameText(ShareGameDialog.ShareCaptionTextId),
            dialog.m_shareButton!.FindChild("text_label")!.GetComponent<Text>()!.Content);
        Assert.NotNull(dialog.m_fairyStartObj);
        Assert.Equal(s.App.GetGameText(ShareGameDialog.PhraseTextId), LevelFlowHost.Bubble(dialog));
        s.UntilAtRest();

        s.Tap(share ? dialog.m_shareButton! : dialog.m_closeButton!);
        s.Seconds(0.25f);
        Assert.True(dialog.IsOnClose);
        s.Seconds(2f);
        Assert.DoesNotContain(dialog, s.App.m_dialogs);
        var sheet = (LocalShareSheet)s.Host.Runtime.Services.Share;
        Assert.Equal(share ? 1 : 0, sheet.History.Count);
        Assert.Contains(share ? "share_game_yes" : "share_game_no", CustomEvents(s));
    }
}
