using Meadowglass.Game;
using Microsoft.Playwright;
using Xunit.Abstractions;

namespace Meadowglass.Web.Tests;

/// <summary>In Chromium: location 1's chest level, its chest, the way to location 2 and its banner; the options' switches.</summary>
[LongRoad(60)]
public class LocationTwoRoadTests
{
    private const int Seed = 20240611;
    private readonly ITestOutputHelper _out;

    public LocationTwoRoadTests(ITestOutputHelper output) { _out = output; }

    private static GameApp App => RoadPlayer.App;

    private async Task<(WebTestHost Host, RoadPlayer Player)> OnMapWithLocationOneWon(BrowserSession session)
    {
        var host = await WebTestHost.StartReturningAsync(app =>
        {
            for (var level = 1; level <= 20; level++) app.m_user.SetFlag($"lr_1_{level}", "3");
            app.m_user.m_coins = 1000;
            // This version's what's-new notice is seen.
            app.m_user.SetFlag("update_str", "503");
        }, Seed, speed: RoadTests.Speed);
        var page = await session.NewPageAsync(540, 960);
        await page.GotoAsync(host.Address.ToString());
        await page.WaitForFunctionAsync("window.meadowglass && window.meadowglass.framesDrawn > 0", null,
            new PageWaitForFunctionOptions { Timeout = 20000 });
        await RoadPlayer.WaitFor(host, () => RoadPlayer.Map != null && !App.m_inFadeAction && App.FadeAlpha == 0f, "the map faded in");
        await RoadPlayer.UntilPageShowsGame(host, page);
        return (host, new RoadPlayer(host, page, _out));
    }

    [SkippableFact]
    public async Task The_chest_level_is_played_its_chest_taken_and_location_two_shows_its_banner()
    {
        await using var session = await BrowserSession.StartAsync(_out);
        var (host, player) = await OnMapWithLocationOneWon(session);
        await using var _ = host;

        await player.DragRowToItsEnd();
        await player.TapLevelOnMap(21);
        await player.Press<BuyCardsDialog>(DialogTypes.BUY_CARDS_DIALOG, d => d.m_playButton, () => RoadPlayer.ChangedTo("game"),
            "the play button of the chest level");
        await player.WaitForLevel(1, 21);
        await player.Screenshot("road-chest-stage-1.png");
        await player.PlayUntil(() => RoadPlayer.Board is { m_levelChestId: 2, m_cardsUnfoldfinished: true }, "chest stage 2");
        await player.Screenshot("road-chest-stage-2.png");
        await player.PlayUntil(() => App.GetDialog(DialogTypes.CHEST_DIALOG) != null, "the location's chest");

        await player.WaitFor(() => RoadPlayer.Pressable(DialogTypes.CHEST_DIALOG, d => ((ChestDialog)d).m_takeButton)
                                   && App.GetDialog(DialogTypes.CHEST_DIALOG) is ChestDialog c && c.m_prizeObjectIcons.All(i => i.ActiveSelf),
            "the chest with its prizes");
        await player.Screenshot("road-location-1-chest.png");
        var coins = await host.Game.InvokeAsync(_ => App.m_user.m_coins);
        var prizes = await host.Game.InvokeAsync(_ => App.m_user.GetFlag("chest_prize"));
        await player.Press<ChestDialog>(DialogTypes.CHEST_DIALOG, d => d.m_takeButton, () => App.m_user.GetFlag("level_chest") == "1",
            "the take button of the chest");
        Assert.Equal(coins + int.Parse(prizes.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture), await host.Game.InvokeAsync(_ => App.m_user.m_coins));

        // The banner's text is read in the frame that shows it: the banner moves on while the page is shot.
        string? shown = null;
        await player.WaitFor(() => RoadPlayer.Map is { m_activeBackId: 2, m_newLocationIntro: { } b } && b.m_time > b.m_textShowTime + 0.1f
                                   && (shown = b.m_text?.Content) != null, "location 2 with its banner");
        await player.Screenshot("road-location-2-banner.png");
        Assert.Equal(await host.Game.InvokeAsync(_ => CommonFunctions.GetMapBackDrawNameById(2)), shown);
        // A gift the chest level left comes first, then the level.
        await player.WaitFor(() => RoadPlayer.LevelStartOpen() || RoadPlayer.Pressable(DialogTypes.GIFT_DIALOG, d => ((GiftDialog)d).m_takeButton),
            "the gift or level 1 of location 2");
        if (await host.Game.InvokeAsync(_ => App.GetDialog(DialogTypes.GIFT_DIALOG) != null))
            await player.Press<GiftDialog>(DialogTypes.GIFT_DIALOG, d => d.m_takeButton, () => App.GetDialog(DialogTypes.GIFT_DIALOG) is null or { IsOnClose: true },
                "the take button of the gift");
        await player.WaitFor(RoadPlayer.LevelStartOpen, "level 1 of location 2 offered");
        await player.Screenshot("road-location-2-level-1.png");
    }

    private static async Task OpenOptions(RoadPlayer player)
    {
        await player.ClickUntil("the options button", () => RoadPlayer.Map?.m_optionsButton, () => App.GetDialog(DialogTypes.OPTIONS_DIALOG) != null);
        await player.WaitFor(() => RoadPlayer.Pressable(DialogTypes.OPTIONS_DIALOG, d => ((OptionsDialog)d).m_musicButton), "the options dialog");
    }

    /// <summary>Opens the options again and reads the volume at which the page started the dialog's show sound.</summary>
    private static async Task<double> ShowSoundVolumeOfNextOptions(RoadPlayer player)
    {
        var before = await player.Page.EvaluateAsync<int>("window.meadowglass.soundLog().length");
        await OpenOptions(player);
        var until = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < until)
        {
            var shown = await player.Page.EvaluateAsync<double[]>(
                $"window.meadowglass.soundLog().slice({before}).filter(s => s.clip.endsWith('show_dialog')).map(s => s.volume)");
            if (shown.Length > 0) return shown[^1];
            await Task.Delay(100);
        }
        Assert.Fail("The page played no dialog sound");
        return -1;
    }

    private static async Task<double[]> MusicVolumes(RoadPlayer player) =>
        await player.Page.EvaluateAsync<double[]>("window.meadowglass.sounds().filter(s => s.clip.startsWith('music/')).map(s => s.volume)");

    /// <summary>
    /// The volumes of the music the page plays, read until <paramref name="ok"/> holds for a read or the time is up; the
    /// last read is returned, so a check is made on what was seen. A theme that ends leaves a few seconds of silence
    /// before the next, and at the fast clock one ends every few seconds of real time.
    /// </summary>
    private static async Task<double[]> MusicUntil(RoadPlayer player, Func<double[], bool> ok, double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        var volumes = await MusicVolumes(player);
        while (!ok(volumes) && DateTime.UtcNow < until)
        {
            await Task.Delay(100);
            volumes = await MusicVolumes(player);
        }
        return volumes;
    }

    [SkippableFact]
    public async Task The_options_switch_the_music_and_the_sounds_off_and_on_as_the_page_plays_them()
    {
        await using var session = await BrowserSession.StartAsync(_out);
        var (host, player) = await OnMapWithLocationOneWon(session);
        await using var _ = host;

        await OpenOptions(player);
        await player.Screenshot("road-options.png");
        static bool Heard(double[] volumes) => volumes.Any(v => v > 0);
        Assert.Contains(await MusicUntil(player, Heard, 20), v => v > 0);

        await player.Press<OptionsDialog>(DialogTypes.OPTIONS_DIALOG, d => d.m_musicButton, () => App.m_user.MusicVolume == 0f, "music off");
        Assert.All(await MusicUntil(player, v => !Heard(v), 10), v => Assert.Equal(0, v, 3));

        await player.Press<OptionsDialog>(DialogTypes.OPTIONS_DIALOG, d => d.m_musicButton, () => App.m_user.MusicVolume > 0f, "music on");
        Assert.Contains(await MusicUntil(player, Heard, 10), v => v > 0);

        // Sounds off: the next dialog's show sound reaches the page silent; back on, it is heard.
        await player.Press<OptionsDialog>(DialogTypes.OPTIONS_DIALOG, d => d.m_soundButton, () => App.m_user.SoundsVolume == 0f, "sound off");
        await player.Press<OptionsDialog>(DialogTypes.OPTIONS_DIALOG, d => d.m_closeButton, () => App.m_dialogs.Count == 0, "the close button");
        Assert.Equal(0, await ShowSoundVolumeOfNextOptions(player), 3);
        await player.Press<OptionsDialog>(DialogTypes.OPTIONS_DIALOG, d => d.m_soundButton, () => App.m_user.SoundsVolume > 0f, "sound on");
        await player.Press<OptionsDialog>(DialogTypes.OPTIONS_DIALOG, d => d.m_closeButton, () => App.m_dialogs.Count == 0, "the close button");
        Assert.True(await ShowSoundVolumeOfNextOptions(player) > 0);

        // The picker, for the eye: location 1 open, the others locked.
        await player.Press<OptionsDialog>(DialogTypes.OPTIONS_DIALOG, d => d.m_closeButton, () => App.m_dialogs.Count == 0, "the close button");
        await player.ClickUntil("the map button", () => RoadPlayer.Map?.m_mapButton, () => RoadPlayer.Map is { m_inSelectMapBackMode: true });
        await player.Screenshot("road-picker.png");
    }
}
