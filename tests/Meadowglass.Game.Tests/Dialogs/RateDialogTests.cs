using Meadowglass.Engine;
using Meadowglass.Engine.Services;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Dialogs;

public sealed class RateDialogTests
{
    // The stars are see-through until lit; the player taps them over their empty places.
    private static void TapStar(DialogScene s, RateDialog dialog, int star) =>
        s.Tap(dialog.Owner.FindChild("rate_place_" + star)!);

    private static RateDialog OpenAtRest(DialogScene s)
    {
        var dialog = s.App.CreateRateDialog(0f)!;
        s.UntilAtRest();
        return dialog;
    }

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
        var dialog = OpenAtRest(s);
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
        var info = Meadowglass.Engine.App.Info;
        Assert.Equal(s.App.GetGameText(RateDialog.MailBodyTextId) + "\n\n\n\n________\n\nModel: " + info.DeviceModel
            + "\n\nOS: " + info.OperatingSystem + "\n\n________", Uri.UnescapeDataString(mail[(mail.IndexOf("&body=", StringComparison.Ordinal) + 6)..]));
        Assert.True(dialog.IsOnClose);
    }

    [Fact]
    public void Exit_leaves_without_rating()
    {
        using var s = new DialogScene(onMap: true);
        var dialog = OpenAtRest(s);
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

    private static CanvasGroup Group(SceneObject o) => o.GetComponent<CanvasGroup>()!;

    private static int Lit(RateDialog d) => d.m_rateButtons.Count(b => Group(b).Alpha == 1f && b.LocalScale.X == 1f);

    [Theory]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void Four_or_five_stars_lead_to_the_store_and_fewer_reveal_contact_and_a_new_phrase(int star, bool store)
    {
        using var s = new DialogScene(onMap: true);
        var dialog = OpenAtRest(s);
        TapStar(s, dialog, star);
        s.Seconds(0.95f);
        Assert.Equal("yes", s.App.m_user.GetFlag("was_rate"));
        Assert.Equal(star, Lit(dialog));
        Assert.Equal(!store, dialog.m_contactButton!.ActiveSelf);
        s.Seconds(2f);
        Assert.Equal(store ? new[] { BuildSettings.Current.AndroidStoreLink } : Array.Empty<string>(), Urls(s).Opened);
        Assert.Equal(store, dialog.IsOnClose || !s.App.m_dialogs.Contains(dialog));
        if (store) return;
        Assert.Equal(1f, Group(dialog.m_contactButton).Alpha);
        Assert.Equal(s.App.GetGameText(RateDialog.LowRatingPhraseTextId), dialog.m_bubbleText!.Content);
    }

    [Fact]
    public void The_stars_light_one_after_another_0_15_s_apart()
    {
        using var s = new DialogScene(onMap: true);
        var dialog = OpenAtRest(s);
        var stars = dialog.m_rateButtons;
        dialog.HandleButtonPress(stars[4]);
        for (var k = 0; k < 4; k++)
        {
            s.Seconds(k == 0 ? 0.1f : 0.15f);
            Assert.True(stars[k].LocalScale.X > 0.3f, $"star {k + 1} grows");
            Assert.InRange(Group(stars[k]).Alpha, 0.1f, 0.9f);
            Assert.Equal(0f, stars[k + 1].LocalScale.X);
            Assert.Equal(0f, Group(stars[k + 1]).Alpha);
        }
        s.Seconds(0.5f);
        Assert.Equal(5, Lit(dialog));
    }

    [Fact]
    public void After_a_star_presses_are_dropped_for_2_s_then_four_stars_lead_to_the_store()
    {
        using var s = new DialogScene(onMap: true);
        var dialog = OpenAtRest(s);
        var stars = dialog.m_rateButtons;
        dialog.HandleButtonPress(stars[1]);
        s.Seconds(1.9f);
        Assert.True(dialog.HoldsPresses);
        dialog.HandleButtonPress(stars[3]);
        s.Seconds(0.25f);
        Assert.Equal(2, Lit(dialog));
        Assert.False(dialog.HoldsPresses);

        dialog.HandleButtonPress(stars[3]);
        s.Seconds(0.7f);
        Assert.Equal(4, Lit(dialog));
        Assert.False(dialog.IsOnClose);
        s.Seconds(0.2f);
        Assert.True(dialog.IsOnClose);
        s.Seconds(1f);
        Assert.Equal(BuildSettings.Current.AndroidStoreLink, Assert.Single(Urls(s).Opened));
    }

    [Fact]
    public void The_new_phrase_comes_as_the_old_one_shrinks_and_fades_out_and_back()
    {
        using var s = new DialogScene(onMap: true);
        var dialog = OpenAtRest(s);
        var label = dialog.m_bubbleText!;
        var phrase = s.App.GetGameText(RateDialog.PhraseTextId);
        Assert.Equal(phrase, label.Content);
        dialog.HandleButtonPress(dialog.m_rateButtons[1]);
        // The swap starts 0.4 s after two stars and sets the text 0.25 s later.
        s.Seconds(0.6f);
        Assert.Equal(phrase, label.Content);
        Assert.InRange(Group(label.Owner).Alpha, 0f, 0.5f);
        Assert.InRange(label.Owner.LocalScale.X, 0.9f, 0.97f);
        s.Seconds(0.6f);
        Assert.Equal(s.App.GetGameText(RateDialog.LowRatingPhraseTextId), label.Content);
        Assert.Equal(1f, Group(label.Owner).Alpha);
        Assert.Equal(System.Numerics.Vector3.One, label.Owner.LocalScale);
    }

    [Fact]
    public void A_closing_dialog_keeps_its_phrase()
    {
        using var s = new DialogScene(onMap: true);
        var dialog = OpenAtRest(s);
        dialog.HandleButtonPress(dialog.m_rateButtons[0]);
        dialog.Close(1f, 0f);
        s.Seconds(1f);
        Assert.Equal(s.App.GetGameText(RateDialog.PhraseTextId), dialog.m_bubbleText!.Content);
    }

    [Fact]
    public void A_press_on_another_object_does_nothing()
    {
        using var s = new DialogScene(onMap: true);
        var dialog = OpenAtRest(s);
        dialog.HandleButtonPress(new SceneObject("stranger"));
        s.Seconds(1f);
        Assert.Equal("", s.App.m_user.GetFlag("was_rate"));
        Assert.False(dialog.HoldsPresses);
        Assert.False(dialog.m_contactButton!.ActiveSelf);
        Assert.False(dialog.IsOnClose);
        Assert.False(s.LogContains("Assertion failed"));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_store_page_is_the_builds_own_and_an_empty_link_opens_nothing(bool amazon, bool empty)
    {
        using var s = new DialogScene(onMap: true);
        Globals.gAmazonBuild = amazon;
        var links = BuildSettings.Current;
        if (empty) Globals.State.BuildSettingsValues = links with { AndroidStoreLink = "" };
        var dialog = OpenAtRest(s);
        dialog.HandleButtonPress(dialog.m_rateButtons[4]);
        s.Seconds(2.5f);
        Assert.Equal(empty ? Array.Empty<string>() : new[] { amazon ? links.AmazonStoreLink : links.AndroidStoreLink }, Urls(s).Opened);
        Assert.False(s.LogContains("Refused to open"));
    }
}
