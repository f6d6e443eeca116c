/*
 * Runs the real game behind a test host and opens its page in a browser. The tests act through the
 * page or change the game directly through InvokeAsync, then compare what the game holds with what
 * the page shows, fetched or decoded. Page and game advance on their own, so each step waits for a
 * state before the next one relies on it. Opening the page comes first, because the game has no
 * controller until the page's first frames have run.
 */
using Meadowglass.Game;
using Microsoft.Playwright;
using Xunit.Abstractions;

namespace Meadowglass.Web.Tests;

/// <summary>The real game in headless Chromium: what a player does with the keyboard and the mouse.</summary>
public class GameInBrowserTests
{
    private readonly ITestOutputHelper _out;

    public GameInBrowserTests(ITestOutputHelper output) { _out = output; }

    private static Task WaitFor(WebTestHost host, Func<bool> condition) => RoadPlayer.WaitFor(host, condition, "the game's state", 20);

    /// <summary>
    /// Usable only after a wait has seen the controller; before that it is null and the callers
    /// would throw.
    /// </summary>
    private static GameApp App => Globals.gGameApp!;

    // Until the page's first frames have run, there is no controller yet.
    private static bool IdleOnMap() =>
        Globals.gGameApp is { m_board: { IsAlive: true } b } app && b.m_type == BoardType.MAP_BOARD && !app.IsTransfertTo() && app.m_dialogs.Count == 0;

    /// <summary>
    /// A missing dialog does not match the pattern and gives false. One that is still delayed,
    /// still animating in or already closing does not count as open either.
    /// </summary>
    private static bool Open(DialogTypes type) => App.GetDialog(type) is { m_inShowProccess: false, m_inShowDialogDelay: false, m_onClose: false, IsAlive: true };

    [SkippableFact]
    public async Task On_the_map_the_back_key_toggles_the_quit_dialog_and_an_info_dialog_closes_from_its_button()
    {
        await using var session = await BrowserSession.StartAsync(_out);
        // A player who has won the first level starts on the map.
        await using var host = await WebTestHost.StartReturningAsync(app => app.m_user.SetFlag("lr_1_1", "3"), speed: RoadTests.Speed);
        var page = await session.NewPageAsync(540, 960);
        await page.GotoAsync(host.Address.ToString());
        // The first half of the condition covers the time before the page's script has set
        // window.meadowglass.
        await page.WaitForFunctionAsync("window.meadowglass && window.meadowglass.framesDrawn > 0", null,
            new PageWaitForFunctionOptions { Timeout = 20000 });
        await WaitFor(host, IdleOnMap);

        await page.Keyboard.PressAsync("Escape");
        await WaitFor(host, () => Open(DialogTypes.ANDROID_EXIT_DIALOG));
        // The wait above looks at the game's state only, and the page may still be drawing older
        // frames. Without this the picture could miss the dialog.
        await RoadPlayer.UntilPageShowsGame(host, page);
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = BrowserTests.Artifact("map-quit-dialog.png") });
        // The same key now closes the dialog, which is why the test waited until it was fully
        // open. A null from GetDialog then means it is gone, not just closing.
        await page.Keyboard.PressAsync("Escape");
        await WaitFor(host, () => App.GetDialog(DialogTypes.ANDROID_EXIT_DIALOG) == null);

        // Hands back the button itself, so the click below can find where it is drawn. If no
        // dialog was created the result is null and the assertion after it fails.
        var okAt = await host.Game.InvokeAsync(rt =>
        {
            var dialog = App.CreateInfoDialog(-1, "Your progress is safe.");
            return dialog?.m_continueButton;
        });
        Assert.NotNull(okAt);
        await WaitFor(host, () => Open(DialogTypes.INFO_DIALOG));
        await RoadPlayer.Click(host, page, okAt!, "the info dialog's button");
        await WaitFor(host, () => App.GetDialog(DialogTypes.INFO_DIALOG) == null);
    }

    [SkippableFact]
    public async Task A_new_player_sees_the_first_level_laid_out()
    {
        await using var session = await BrowserSession.StartAsync(_out);
        await using var host = await WebTestHost.StartAsync(probeDraws: false, speed: RoadTests.Speed);

        var page = await session.NewPageAsync(540, 960);
        // Both handlers are attached before GotoAsync, so errors and responses during the page's
        // loading are seen too.
        var errors = new List<string>();
        page.PageError += (_, e) => errors.Add(e);
        var missing = new List<string>();
        // The browser asks for the favicon by itself, so its 404 does not count. The lock is there
        // because the handler can run on another thread than the test.
        page.Response += (_, r) => { if (r.Status == 404 && !r.Url.EndsWith("/favicon.ico", StringComparison.Ordinal)) lock (missing) missing.Add(r.Url); };
        await page.GotoAsync(host.Address.ToString());
        // The page starts the game: until its first frame there is no controller.
        await WaitFor(host, () => Globals.gGameApp?.m_board is { IsAlive: true } b && b.m_type == BoardType.GAME_BOARD && !App.IsTransfertTo());
        // The count is a snapshot, and the page may be at another frame with other items. Half is
        // therefore enough: with 80 items in the game the page must hold 40.
        var items = await host.Game.InvokeAsync(rt => rt.DrawList.Items.Count);
        await page.WaitForFunctionAsync($"window.meadowglass && window.meadowglass.framesDrawn > 0 && window.meadowglass.decoder.items.length >= {items / 2}",
            null, new PageWaitForFunctionOptions { Timeout = 20000 });
        await RoadPlayer.UntilPageShowsGame(host, page);
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = BrowserTests.Artifact("first-level.png") });
        // Checked after the screenshot, so the picture exists even when these assertions fail.
        Assert.Empty(errors);
        lock (missing) Assert.Empty(missing);
    }

    [SkippableFact]
    public async Task The_star_panel_draws_its_bar_pictures_and_the_combo_spiral()
    {
        await using var session = await BrowserSession.StartAsync(_out);
        await using var host = await WebTestHost.StartAsync(probeDraws: false, speed: RoadTests.Speed);
        var player = await RoadTests.OpenPage(session, host, _out);
        var fetched = new List<(string Url, int Status)>();
        // Records only the pictures answered after the page was opened.
        player.Page.Response += (_, r) => { if (r.Url.Contains("/res/sprite/", StringComparison.Ordinal)) lock (fetched) fetched.Add((r.Url, r.Status)); };
        await player.WaitFor(RoadPlayer.BoardTakesTaps, "the first level taking taps");

        // Half way to the second star with a combo of five running.
        var (bar, full) = await host.Game.InvokeAsync(_ =>
        {
            var board = RoadPlayer.Board!;
            var panel = board.m_starsPanel!;
            // Sets the state directly instead of playing up to it. With star scores of 1000 and
            // 3000 the score becomes 2000. The names of both bars' pictures come back for the
            // checks below.
            board.m_aciveComboLenght = 5;
            board.m_scores = (panel.m_starScores[0] + panel.m_starScores[1]) / 2;
            panel.VizualizeCombo(board.m_aciveComboLenght, board.m_scores);
            return (panel.m_progressBar!.m_progressImage!.Sprite!.Name, panel.m_progressBarComboMode!.m_progressImage!.Sprite!.Name);
        });
        // The bar's show or hide tween must be over and the spiral's glow active. A panel or
        // particle object that is missing counts as not ready.
        await player.WaitFor(() => RoadPlayer.Board?.m_starsPanel is { m_progressBarComboModeShowHideTween: null } p
            && p.m_spiralParticleObj?.FindChild("glow")?.ActiveSelf == true, "the combo spiral turning");
        await player.Screenshot("star-panel-combo.png");

        foreach (var name in new[] { bar, full })
        {
            // Loads the picture in the page and reports its real width. A failed load resolves to
            // -1, which matches no width, so the test fails at once instead of waiting for a
            // promise that never settles.
            var width = await player.Page.EvaluateAsync<int>(
                "n => new Promise(ok => { const i = new Image(); i.onload = () => ok(i.naturalWidth); i.onerror = () => ok(-1); i.src = 'res/sprite/' + n; })", name);
            Assert.Equal(await host.Game.InvokeAsync(_ => Globals.gGameProgressBar!.Size.X), width);
        }
        lock (fetched)
        {
            Assert.Contains(fetched, f => f.Url.EndsWith("/" + bar, StringComparison.Ordinal) && f.Status == 200);
            // The loop above does not request the spiral, so this entry comes from the page's own
            // drawing.
            Assert.Contains(fetched, f => f.Url.EndsWith("/hud_combo_spiral", StringComparison.Ordinal) && f.Status == 200);
        }
    }

    [SkippableFact]
    public async Task The_page_decodes_the_music_and_the_sounds_at_their_lengths()
    {
        await using var session = await BrowserSession.StartAsync(_out);
        await using var host = await WebTestHost.StartAsync(probeDraws: false, speed: RoadTests.Speed);
        var page = await session.NewPageAsync(540, 960);
        await page.GotoAsync(host.Address.ToString());
        var clips = new[] { "music/theme_1", "sounds/click_on_right_card_00", "sounds/use_bomb" };
        foreach (var clip in clips)
        {
            var expected = await host.Game.InvokeAsync(rt => rt.Resources.LoadAudioClip(clip)!.Length);
            // Decoding resamples to the context's rate, here 44100. Any other rate comes back as a
            // negative number, which cannot equal a clip's length.
            var decoded = await page.EvaluateAsync<double>(@"async (name) => {
                const r = await fetch('res/sound/' + name);
                const ctx = new OfflineAudioContext(2, 44100, 44100);
                const buffer = await ctx.decodeAudioData(await r.arrayBuffer());
                return buffer.sampleRate === 44100 ? buffer.duration : -buffer.sampleRate;
            }", clip);
            // Compared after rounding to two decimals, so 1.231 and 1.234 seconds pass as equal.
            Assert.Equal(expected, decoded, 2);
        }
    }
}
