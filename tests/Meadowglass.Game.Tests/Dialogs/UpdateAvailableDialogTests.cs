using Meadowglass.Engine.Services;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Dialogs;

public sealed class UpdateAvailableDialogTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_notice_is_told_once_and_leads_to_the_store_page_or_back_to_the_game(bool update)
    {
        using var s = new DialogScene(onMap: true);
        Globals.gNeedUpdateAvailableDialog = true;
        var dialog = s.App.CreateUpdateAvailableDialog()!;
        Assert.False(Globals.gNeedUpdateAvailableDialog);
        Assert.True(s.Host.LogContains("update_available_dialog"));
        Assert.Equal(s.App.GetGameText(785), dialog.Owner.FindChild("text_label")!.GetComponent<Text>()!.Content);
        s.UntilAtRest();
        s.Tap(update ? dialog.m_updateButton! : dialog.m_closeButton!);
        s.Seconds(2f);
        Assert.DoesNotContain(dialog, s.App.m_dialogs);
        var opened = ((LocalUrlOpener)s.Host.Runtime.Services.Urls).Opened;
        if (update) Assert.Equal(BuildSettings.Current.AndroidStoreLink, Assert.Single(opened));
        else Assert.Empty(opened);
    }
}
