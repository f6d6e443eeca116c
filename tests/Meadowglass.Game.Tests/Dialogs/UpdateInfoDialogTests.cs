using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Dialogs;

public sealed class UpdateInfoDialogTests
{
    [Fact]
    public void The_notice_remembers_its_version_as_it_opens_and_ok_leaves()
    {
        using var s = new DialogScene(onMap: true);
        s.App.m_user.SetFlag("update_str", "502");
        var dialog = s.App.CreateUpdateInfoDialog(0f)!;
        Assert.Equal("503", s.App.m_user.GetFlag("update_str"));
        Assert.Equal(s.App.GetGameText(503), dialog.Owner.FindChild("text_label")!.GetComponent<Text>()!.Content);
        Assert.Equal(s.App.GetGameText(500), dialog.Owner.FindChild("header")!.GetComponent<Text>()!.Content);
        s.UntilAtRest();
        s.Tap(dialog.m_continueButton!);
        s.Seconds(2f);
        Assert.DoesNotContain(dialog, s.App.m_dialogs);
    }
}
