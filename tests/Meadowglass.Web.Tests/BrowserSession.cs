using Microsoft.Playwright;
using Xunit.Abstractions;

namespace Meadowglass.Web.Tests;

/// <summary>Headless Chromium of the system, driven through Playwright; null when none is installed.</summary>
public sealed class BrowserSession : IAsyncDisposable
{
    private BrowserSession(IPlaywright playwright, IBrowser browser)
    {
        Playwright = playwright;
        Browser = browser;
    }

    public IPlaywright Playwright { get; }
    public IBrowser Browser { get; }

    /// <summary>Starts the browser, or says why the test is skipped and gives null.</summary>
    public static async Task<BrowserSession?> StartAsync(ITestOutputHelper output)
    {
        var chromium = BrowserTests.FindChromium();
        if (chromium == null)
        {
            output.WriteLine("SKIPPED: no Chromium found (install Debian's chromium package, put it on PATH, or set MEADOWGLASS_CHROMIUM).");
            return null;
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
