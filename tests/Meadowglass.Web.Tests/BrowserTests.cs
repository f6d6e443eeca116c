using System.Text.Json;
using Microsoft.Playwright;
using Xunit.Abstractions;

namespace Meadowglass.Web.Tests;

/// <summary>The page in headless Chromium against a running host.</summary>
public class BrowserTests
{
    private readonly ITestOutputHelper _out;

    public BrowserTests(ITestOutputHelper output) { _out = output; }

    /// <summary>MEADOWGLASS_CHROMIUM, else chromium or chromium-browser on PATH; null when none is installed.</summary>
    internal static string? FindChromium()
    {
        var configured = Environment.GetEnvironmentVariable("MEADOWGLASS_CHROMIUM");
        if (!string.IsNullOrWhiteSpace(configured)) return File.Exists(configured) ? configured : null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            foreach (var name in new[] { "chromium", "chromium-browser" })
            {
                var candidate = Path.Combine(dir, name);
                if (File.Exists(candidate)) return candidate;
            }
        return null;
    }

    /// <summary>Where a test keeps a file for people to look at.</summary>
    internal static string Artifact(string name) => Path.Combine(ArtifactFolder, name);

    private static string ArtifactFolder
    {
        get
        {
            var configured = Environment.GetEnvironmentVariable("MEADOWGLASS_TEST_ARTIFACTS");
            var dir = string.IsNullOrWhiteSpace(configured) ? Path.Combine(AppContext.BaseDirectory, "artifacts") : configured;
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    /// <summary>A page condition that holds once the canvas shows the colour at (x, y): drawing follows the data by a frame.</summary>
    private static string Shows(int x, int y, int[] rgba) =>
        $"(() => {{ const d = document.getElementById('screen').getContext('2d').getImageData({x}, {y}, 1, 1).data; " +
        $"return d[0] === {rgba[0]} && d[1] === {rgba[1]} && d[2] === {rgba[2]} && d[3] === {rgba[3]}; }})()";

    private static async Task Until(IPage page, string condition) =>
        await page.WaitForFunctionAsync(condition, null, new PageWaitForFunctionOptions { Timeout = 20000 });

    [SkippableFact]
    public async Task The_page_draws_the_scene_and_a_tap_reaches_the_game()
    {
        await using var session = await BrowserSession.StartAsync(_out);
        await using var host = await WebTestHost.StartAsync();
        // A landscape window: the portrait canvas is letterboxed, so the tap has to be mapped back.
        var page = await session.NewPageAsync(900, 800);
        var errors = new List<string>();
        page.PageError += (_, e) => errors.Add(e);
        await page.GotoAsync(host.Address.ToString());

        await Until(page, "window.meadowglass && window.meadowglass.framesDrawn > 0 && window.meadowglass.decoder.items.length === 2");
        await Until(page, Shows(20, 20, new[] { 26, 38, 102, 255 }));

        // Tap at design point (270, 1440 from the bottom), a quarter across and a quarter down.
        var box = (await page.Locator("#screen").BoundingBoxAsync())!;
        Assert.True(box.X > 0 && Math.Abs(box.Width / box.Height - 1080.0 / 1920.0) < 0.01, $"canvas at {JsonSerializer.Serialize(box)}");
        await page.Mouse.ClickAsync(box.X + box.Width / 4, box.Y + box.Height / 4);

        await Until(page, "window.meadowglass.decoder.items.length === 3");
        var press = Assert.Single(host.Presses());
        Assert.InRange(press.X, 265, 275);
        Assert.InRange(press.Y, 1435, 1445);
        await Until(page, Shows(270, 480, new[] { 0, 255, 0, 255 }));

        await page.Keyboard.PressAsync("Escape");
        await WaitFor(() => host.Probe.BackPressed);

        var shot = Path.Combine(ArtifactFolder, "web-player.png");
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = shot });
        _out.WriteLine($"Screenshot: {shot}");
        Assert.Empty(errors);
    }

    [SkippableFact]
    public async Task An_ad_closed_early_pays_nothing_and_a_purchase_waits_for_the_players_yes()
    {
        await using var session = await BrowserSession.StartAsync(_out);
        await using var host = await WebTestHost.StartAsync();
        var page = await session.NewPageAsync(1280, 720);
        var pageStart = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        await page.Clock.InstallAsync(new ClockInstallOptions { TimeDate = pageStart });
        await page.GotoAsync(host.Address.ToString());
        await Until(page, "window.meadowglass && window.meadowglass.framesDrawn > 0");
        // The stand-in ad pays out by itself once its seconds have run on the page: with the page's clock held,
        // the close is tested however late a loaded machine lets this test click.
        await page.Clock.PauseAtAsync(pageStart.AddDays(1));

        var events = new List<string>();
        void Note(string e) { lock (events) events.Add(e); }
        bool Saw(string e) { lock (events) return events.Contains(e); }

        await host.Game.InvokeAsync(rt =>
        {
            var ad = rt.Services.DefaultAds.CreateAd(Meadowglass.Engine.Services.AdKind.Rewarded, "test-unit");
            ad.Loaded += ad.Show;
            ad.RewardEarned += _ => Note("reward");
            ad.Closed += () => Note("closed");
            ad.Load();
            return 0;
        });
        await page.Locator("#ad").WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible, Timeout = 20000 });
        await page.ClickAsync("#ad-close");
        await WaitFor(() => Saw("closed"));
        Assert.False(Saw("reward"));
        Assert.True(await page.Locator("#ad").IsHiddenAsync());

        await host.Game.InvokeAsync(rt =>
        {
            var store = rt.Services.Purchases;
            store.Initialize(new[] { new Meadowglass.Engine.Services.ProductDefinition("com.kestrelworks.meadowglasscoins200") },
                () => store.Purchase("com.kestrelworks.meadowglasscoins200",
                    r => Note(store.VerifyReceipt(r) ? "bought" : "bad receipt"), e => Note("failed " + e), () => Note("cancelled")),
                e => Note("no store " + e));
            return 0;
        });
        await page.Locator("#purchase").WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible, Timeout = 20000 });
        Assert.False(string.IsNullOrWhiteSpace(await page.TextContentAsync("#purchase-price")));
        Assert.False(Saw("bought"));
        await page.ClickAsync("#purchase-buy");
        await WaitFor(() => Saw("bought"));
    }

    private static async Task WaitFor(Func<bool> condition)
    {
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(15));
        while (!condition()) await Task.Delay(20, cts.Token);
    }
}
