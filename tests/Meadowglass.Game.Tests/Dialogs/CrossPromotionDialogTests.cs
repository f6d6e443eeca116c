using Meadowglass.Engine;
using Meadowglass.Engine.Services;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Dialogs;

public sealed class CrossPromotionDialogTests
{
    private static LocalUrlOpener Urls(DialogScene s) => (LocalUrlOpener)s.Host.Runtime.Services.Urls;

    private static List<string?> CustomEvents(DialogScene s) =>
        ((LocalEventAnalytics)s.Host.Runtime.Services.Analytics).Events.OfKind("custom").Select(e => e.Name).ToList();

    /// <summary>The custom events sent from now on (the map's own start events left out).</summary>
    private static Func<List<string?>> EventsFromNow(DialogScene s)
    {
        var before = CustomEvents(s).Count;
        return () => CustomEvents(s).Skip(before).ToList();
    }

    private static string Caption(SceneObject button) => button.FindChild("text_label")!.GetComponent<Text>()!.Content;

    private static string Ribbon(Dialog d) => d.Owner.FindChild("ribbon")!.FindChild("ribbon_text")!.GetComponent<Text>()!.Content;

    private static SceneObject GameButton(MoreGamesDialog d, string game) => game switch
    {
        "orvella" => d.m_orvellaButton!,
        "tessmoor" => d.m_tessmoorButton!,
        "tessmoor2" => d.m_tessmoor2Button!,
        _ => d.m_quillonButton!,
    };

    private static SceneObject?[] GameButtons(OneMoreGameDialog d) =>
        new[] { d.m_orvellaButton, d.m_tessmoorButton, d.m_tessmoor2Button, d.m_quillonButton };

    [Fact]
    public void A_game_click_marks_the_profile_opens_its_page_and_ok_leaves()
    {
        using var s = new DialogScene(onMap: true);
        s.App.m_user.SetFlag("after_more_games", "7");
        var events = EventsFromNow(s);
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
        Assert.False(s.LogContains("Assertion failed"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Both_dialogs_open_with_their_event_captions_and_ribbon(bool single)
    {
        using var s = new DialogScene(onMap: true);
        var events = EventsFromNow(s);
        Dialog dialog = single ? s.App.CreateOneMoreGamesDailog()! : s.App.CreateMoreGamesDailog()!;
        Assert.Equal(single ? "one_more_games_opened" : "more_games_opened", Assert.Single(events()));
        Assert.Equal(s.App.GetGameText(MoreGamesDialog.RibbonTextId), Ribbon(dialog));
        var (button, captionId) = single
            ? (((OneMoreGameDialog)dialog).m_downloadButton!, OneMoreGameDialog.DownloadCaptionTextId)
            : (((MoreGamesDialog)dialog).m_okButton!, MoreGamesDialog.OkCaptionTextId);
        Assert.Equal(s.App.GetGameText(captionId), Caption(button));
    }

    [Theory]
    [InlineData("orvella", "more_games_click_orvella")]
    [InlineData("tessmoor", "more_games_click_tessmoor")]
    [InlineData("tessmoor2", "more_games_click_tessmoor_2")]
    [InlineData("quillon", "more_games_click_quillon")]
    public void Each_game_button_sends_its_event_sets_its_flag_and_opens_its_page(string game, string eventName)
    {
        foreach (var amazon in new[] { false, true })
        {
            using var s = new DialogScene(onMap: true);
            Globals.gAmazonBuild = amazon;
            var events = EventsFromNow(s);
            var dialog = s.App.CreateMoreGamesDailog()!;
            s.UntilAtRest();

            s.Tap(GameButton(dialog, game));
            s.Seconds(0.7f);
            Assert.Equal(BuildSettings.Current.GameLink(game, amazon), Assert.Single(Urls(s).Opened));
            Assert.Equal(new[] { "more_games_opened", eventName }, events());
            Assert.Equal("yes", s.App.m_user.GetFlag(eventName));
            Assert.False(dialog.IsOnClose);
            Assert.False(s.LogContains("Assertion failed"));
        }
    }

    [Fact]
    public void A_game_with_no_link_opens_nothing()
    {
        using var s = new DialogScene(onMap: true);
        var events = EventsFromNow(s);
        var dialog = s.App.CreateMoreGamesDailog()!;
        dialog.m_tessmoorLink = "";
        s.UntilAtRest();

        s.Tap(dialog.m_tessmoorButton!);
        s.Seconds(1f);
        Assert.Empty(Urls(s).Opened);
        Assert.False(s.LogContains("Refused to open"));
        Assert.Equal("yes", s.App.m_user.GetFlag("more_games_click_tessmoor"));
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
        var events = EventsFromNow(s);
        var dialog = s.App.CreateOneMoreGamesDailog()!;
        Assert.Equal(BuildSettings.Current.GameLink(expected, false), dialog.m_downloadLink);
        var shown = GameButtons(dialog).Where(b => b!.ActiveSelf).ToList();
        Assert.Single(shown);
        s.UntilAtRest();

        s.Tap(dialog.m_downloadButton!);
        s.Seconds(1f);
        Assert.Equal(dialog.m_downloadLink, Assert.Single(Urls(s).Opened));
        Assert.True(dialog.IsOnClose || !s.App.m_dialogs.Contains(dialog));
        Assert.Equal("", s.App.m_user.GetFlag(dialog.m_devtodevEventName));
    }

    [Fact]
    public void A_new_profile_sees_the_single_games_in_turn_and_the_turn_is_stored()
    {
        using var s = new DialogScene(onMap: true);
        Globals.gAmazonBuild = true;
        var seen = new List<(string Link, string Event, string Button)>();
        for (var i = 0; i < 5; i++)
        {
            s.App.m_user.SetFlag("after_more_games", "12");
            var events = EventsFromNow(s);
            var dialog = s.App.CreateOneMoreGamesDailog()!;
            Assert.Equal("0", s.App.m_user.GetFlag("after_more_games"));
            seen.Add((dialog.m_downloadLink, dialog.m_devtodevEventName, Assert.Single(GameButtons(dialog), b => b!.ActiveSelf)!.Name));
            Assert.Equal(((i + 1) % 4).ToString(System.Globalization.CultureInfo.InvariantCulture), s.App.m_user.GetFlag("mg_idx"));
        }
        string Link(string game) => BuildSettings.Current.GameLink(game, true);
        Assert.Equal(new[]
        {
            (Link("tessmoor"), "more_games_click_tessmoor", "button_tessmoor"),
            (Link("quillon"), "more_games_click_quillon", "button_quillons"),
            (Link("tessmoor2"), "more_games_click_tessmoor_2", "button_tessmoor2"),
            (Link("orvella"), "more_games_click_orvella", "button_orvella"),
            (Link("tessmoor"), "more_games_click_tessmoor", "button_tessmoor"),
        }, seen);
    }

    [Theory]
    [InlineData("download", "1")]
    [InlineData("game", "1")]
    [InlineData("game", "2")]
    [InlineData("close", "1")]
    public void The_single_game_dialog_closes_on_each_button_and_only_a_game_press_opens_its_page(string press, string stored)
    {
        using var s = new DialogScene(onMap: true);
        s.App.m_user.SetFlag("mg_idx", stored);
        var events = EventsFromNow(s);
        var dialog = s.App.CreateOneMoreGamesDailog()!;
        s.UntilAtRest();
        var button = press switch
        {
            "download" => dialog.m_downloadButton!,
            "close" => dialog.m_closeButton!,
            _ => Assert.Single(GameButtons(dialog), b => b!.ActiveSelf)!,
        };

        s.Tap(button);
        s.Seconds(0.25f);
        Assert.True(dialog.IsOnClose);
        s.Seconds(1f);
        var opens = press != "close";
        Assert.Equal(opens ? new[] { dialog.m_downloadLink } : Array.Empty<string>(), Urls(s).Opened);
        Assert.Equal(opens ? new[] { "one_more_games_opened", dialog.m_devtodevEventName } : new[] { "one_more_games_opened" },
            events());
        Assert.False(s.LogContains("Assertion failed"));
        Assert.Equal("", s.App.m_user.GetFlag(dialog.m_devtodevEventName));
    }

    [Fact]
    public void A_single_game_dialog_with_no_game_chosen_asserts_closes_and_opens_nothing()
    {
        using var s = new DialogScene(onMap: true);
        var events = EventsFromNow(s);
        var dialog = (OneMoreGameDialog)s.Open("one_more_game_dialog");
        dialog.InitButtons();
        Assert.Equal("", dialog.m_downloadLink);
        s.UntilAtRest();

        s.Tap(dialog.m_downloadButton!);
        s.Seconds(1f);
        Assert.True(s.LogContains("No game is shown"));
        Assert.True(dialog.IsOnClose || !s.App.m_dialogs.Contains(dialog));
        Assert.Empty(Urls(s).Opened);
        Assert.False(s.LogContains("Refused to open"));
        Assert.Empty(events());
    }
}
