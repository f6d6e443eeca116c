using Meadowglass.Engine.Services;

namespace Meadowglass.Game.Tests.Dialogs;

public sealed class CrossPromotionDialogTests
{
    private static LocalUrlOpener Urls(DialogScene s) => (LocalUrlOpener)s.Host.Runtime.Services.Urls;

    [Fact]
    public void A_game_click_marks_the_profile_opens_its_page_and_ok_leaves()
    {
        using var s = new DialogScene(onMap: true);
        s.App.m_user.SetFlag("after_more_games", "7");
        var dialog = s.App.CreateMoreGamesDailog()!;
        Assert.Equal("0", s.App.m_user.GetFlag("after_more_games"));
        s.UntilAtRest();

        s.Tap(dialog.m_quillonButton!);
        s.Seconds(0.5f);
        Assert.Empty(Urls(s).Opened);
        s.Seconds(0.2f);
        Assert.Equal(BuildSettings.Current.GameLink("quillon", false), Assert.Single(Urls(s).Opened));
        Assert.Equal("yes", s.App.m_user.GetFlag("more_games_click_quillon"));
        Assert.False(dialog.IsOnClose);

        s.Tap(dialog.m_okButton!);
        s.Seconds(2f);
        Assert.DoesNotContain(dialog, s.App.m_dialogs);
    }

    [Theory]
    [InlineData(null, "tessmoor")]
    [InlineData("1", "quillon")]
    [InlineData("2", "tessmoor2")]
    [InlineData("3", "orvella")]
    public void The_single_game_goes_round_the_four(string? stored, string expected)
    {
        using var s = new DialogScene(onMap: true);
        if (stored != null) s.App.m_user.SetFlag("mg_idx", stored);
        var dialog = s.App.CreateOneMoreGamesDailog()!;
        Assert.Equal(BuildSettings.Current.GameLink(expected, false), dialog.m_downloadLink);
        var shown = new[] { dialog.m_orvellaButton, dialog.m_tessmoorButton, dialog.m_tessmoor2Button, dialog.m_quillonButton }
            .Where(b => b!.ActiveSelf).ToList();
        Assert.Single(shown);
        s.UntilAtRest();

        s.Tap(dialog.m_downloadButton!);
        s.Seconds(1f);
        Assert.Equal(dialog.m_downloadLink, Assert.Single(Urls(s).Opened));
        Assert.True(dialog.IsOnClose || !s.App.m_dialogs.Contains(dialog));
        Assert.Equal("", s.App.m_user.GetFlag(dialog.m_devtodevEventName));
    }
}
