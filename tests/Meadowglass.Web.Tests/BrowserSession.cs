using Microsoft.Playwright;
using Xunit.Abstractions;

namespace Meadowglass.Web.Tests;

/// <summary>
/// A test's pages in headless Chromium of the system, driven through Playwright. The browser is started once
/// for the process; every page opens in a fresh context of its own (no cookies, storage or cache carry over),
/// and the session closes its contexts when it ends. With no Chromium installed the test is skipped with the
/// reason, or fails where a browser is required (MEADOWGLASS_REQUIRE_BROWSER=1, as CI sets it).
/// </summary>
public sealed class BrowserSession : IAsyncDisposable
{
    private static readonly SemaphoreSlim s_launch = new(1, 1);
    private static IPlaywright? s_playwright;
    private static IBrowser? s_browser;

    private readonly List<IBrowserContext> _contexts = new();

    private BrowserSession(IBrowser browser) { Browser = browser; }

    public IBrowser Browser { get; }

    public const string RequireVariable = "MEADOWGLASS_REQUIRE_BROWSER";

    private const string Missing = "No Chromium found (install Debian's chromium package, put it on PATH, or set MEADOWGLASS_CHROMIUM).";

    /// <summary>A session on the process's browser, started on first use; without one the test skips (or fails where one is required).</summary>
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
        return new BrowserSession(await SharedBrowser(chromium));
    }

    private static async Task<IBrowser> SharedBrowser(string chromium)
    {
        await s_launch.WaitAsync();
        try
        {
            // A browser that crashed or was closed is replaced, so one broken test does not fail the rest.
            if (s_browser is { IsConnected: true } running) return running;
            if (s_browser != null) await s_browser.DisposeAsync();
            s_playwright ??= await Microsoft.Playwright.Playwright.CreateAsync();
            s_browser = await s_playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
            {
                ExecutablePath = chromium,
                Headless = true,
                Args = new[] { "--disable-gpu", "--disable-background-networking", "--disable-component-update", "--disable-sync", "--no-first-run" },
            });
            if (s_browser == null) throw new InvalidOperationException("Chromium did not start");
            AppDomain.CurrentDomain.ProcessExit -= CloseShared;
            AppDomain.CurrentDomain.ProcessExit += CloseShared;
            return s_browser;
        }
        finally
        {
            s_launch.Release();
        }
    }

    private static void CloseShared(object? sender, EventArgs e)
    {
        try
        {
            s_browser?.CloseAsync().Wait(TimeSpan.FromSeconds(5));
            s_playwright?.Dispose();
        }
        catch (Exception ex) when (ex is AggregateException or PlaywrightException or ObjectDisposedException)
        {
            // The process ends anyway; the driver takes the browser down with it.
        }
    }

    /// <summary>A page of the given size in a context of its own.</summary>
    public async Task<IPage> NewPageAsync(int width, int height)
    {
        var context = await Browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = width, Height = height } });
        lock (_contexts) _contexts.Add(context);
        return await context.NewPageAsync();
    }

    public async ValueTask DisposeAsync()
    {
        IBrowserContext[] contexts;
        lock (_contexts)
        {
            contexts = _contexts.ToArray();
            _contexts.Clear();
        }
        foreach (var context in contexts) await context.CloseAsync();
    }
}
