using Meadowglass.Engine.Services;

namespace Meadowglass.Game.Tests.Dialogs;

public sealed class RateDialogTests
{
    // The stars are see-through until lit; the player taps them over their empty places.
    private static void TapStar(DialogScene s, RateDialog dialog, int star) =>
        s.Tap(dialog.Owner.FindChild("rate_place_" + star)!);

    private static LocalUrlOpener Urls(DialogScene s) => (LocalUrlOpener)s.Host.Runtime.Services.Urls;

    [Fact]
    public void Five_stars_light_all_close_after_a_second_and_open_the_store_a_second_later()
    {
        using var s = new DialogScene(onMap: true);
        var dialog = s.App.CreateRateDialog(0f)!;
        Assert.Equal(5, dialog.m_rateButtons.Count);
        Assert.False(dialog.m_contactButton!.ActiveSelf);
        s.UntilAtRest();

        TapStar(s, dialog, 5);
        s.Seconds(0.15f); // the deferred press
        Assert.Equal("yes", s.App.m_user.GetFlag("was_rate"));
        s.Seconds(0.95f);
        Assert.False(dialog.IsOnClose);
        s.Seconds(0.1f);
        Assert.True(dialog.IsOnClose);
        Assert.Empty(Urls(s).Opened);
        s.Seconds(1f);
        Assert.Equal(BuildSettings.Current.AndroidStoreLink, Assert.Single(Urls(s).Opened));
        Assert.All(dialog.m_rateButtons, b => Assert.Equal(1f, b.GetComponent<Meadowglass.Engine.UI.CanvasGroup>()!.Alpha));
    }

    [Fact]
    public void Two_stars_reveal_contact_which_opens_a_support_mail_and_closes()
    {
        using var s = new DialogScene(onMap: true);
        var dialog = s.App.CreateRateDialog(0f)!;
        s.UntilAtRest();
        TapStar(s, dialog, 2);
        s.Seconds(1.2f);
        Assert.True(dialog.m_contactButton!.ActiveSelf);
        Assert.False(dialog.IsOnClose);
        Assert.Equal(s.App.GetGameText(RateDialog.LowRatingPhraseTextId), dialog.m_bubbleText!.Content);
        Assert.Equal(0f, dialog.m_rateButtons[2].GetComponent<Meadowglass.Engine.UI.CanvasGroup>()!.Alpha);

        s.Seconds(1f); // the two-second lock
        s.Tap(dialog.m_contactButton!);
        s.Seconds(0.5f);
        var mail = Assert.Single(Urls(s).Opened);
        Assert.StartsWith("mailto:" + BuildSettings.Current.SupportMail + "?subject=Meadowglass%20feedback&body=", mail);
        Assert.DoesNotContain("+", mail);
        Assert.True(dialog.IsOnClose);
    }

    [Fact]
    public void Exit_leaves_without_rating()
    {
        using var s = new DialogScene(onMap: true);
        var dialog = s.App.CreateRateDialog(0f)!;
        s.UntilAtRest();
        s.Tap(dialog.m_exitButton!);
        s.Seconds(2f);
        Assert.DoesNotContain(dialog, s.App.m_dialogs);
        Assert.Equal("", s.App.m_user.GetFlag("was_rate"));
        Assert.Empty(Urls(s).Opened);
    }

    [Theory]
    [InlineData("a b+c", "a%20b%2Bc")]
    [InlineData("Model: x\n", "Model%3A%20x%0A")]
    public void Mail_text_is_escaped_with_spaces_as_percent_20(string text, string expected) =>
        Assert.Equal(expected, RateDialog.MyEscapeURL(text));
}
