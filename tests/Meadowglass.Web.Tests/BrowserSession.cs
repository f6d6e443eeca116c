using Microsoft.Playwright;
using Xunit.Abstractions;

namespace Meadowglass.Web.Tests;

/// <summary>
/// Headless Chromium of the system, driven through Playwright. With none installed the test is
/// skipped with the reason, or fails where a browser is required (MEADOWGLASS_REQUIRE_BROWSER=1, as CI sets it).
/// </summary>
public sealed class BrowserSession : IAsyncDisposable
{
    private BrowserSession(IPlaywright playwright, IBrowser browser)
    {
        Playwright = playwright;
        Browser = browser;
    }

    public IPlaywright Playwright { get; }
    public IBrowser Browser { get; }

    public const string RequireVariable = "MEADOWGLASS_REQUIRE_BROWSER";

    private const string Missing = "No Chromium found (install Debian's chromium package, put it on PATH, or set MEADOWGLASS_CHROMIUM).";

    /// <summary>Starts the browser; without one the test skips (or fails where a browser is required).</summary>
    public static async Task<BrowserSession> StartAsync(ITestOutputHelper output)
    {
        var chromium = BrowserTests.FindChromium();
        if (chromium == null)
        {
            if (Environment.GetEnvironmentVariable(RequireVariable) == "1")
                Assert.Fail($"{Missing} A browser is required here ({RequireVariable}=1).");
            output.WriteLine("SKIPPED: " + Missing);
            throw new SkipException(Missing);
        }
        var playwright = await Microsoft.Playwright.Playwright.CreateAsync();
        var browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = chromium,
            Headless = true,
            Args = new[] { "--disable-gpu", "--disable-background-networking", "--disable-component-update", "--disable-sync", "--no-first-run" },
        });
        return new BrowserSession(playwright, browser);
    }

    public Task<IPage> NewPageAsync(int width, int height) =>
        Browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = width, Height = height } });

    public async ValueTask DisposeAsync()
    {
        await Browser.DisposeAsync();
        Playwright.Dispose();
    }
}
