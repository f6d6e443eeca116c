using Meadowglass.Engine.UI;
using Meadowglass.Game;
using Microsoft.Playwright;
using Xunit.Abstractions;

namespace Meadowglass.Web.Tests;

/// <summary>Each language of the game in the browser: its faces load, and the page wraps every text where the engine did.</summary>
[LongRoad(44)]
public class LanguagesInBrowserTests
{
    private readonly ITestOutputHelper _out;

    public LanguagesInBrowserTests(ITestOutputHelper output) { _out = output; }

    public static TheoryData<string> Languages => new() { "English", "German", "French", "Japanese", "Arabic", "Russian" };

    private static bool StartDialogSettled() =>
        RoadPlayer.LevelStartOpen(2) && Globals.gGameApp!.GetDialog(DialogTypes.BUY_CARDS_DIALOG) is { m_inShowProccess: false, m_inShowDialogDelay: false };

    [SkippableTheory, MemberData(nameof(Languages))]
    public async Task The_level_start_dialog_shows_the_language_wrapped_as_the_engine_measured_it(string language)
    {
        await using var session = await BrowserSession.StartAsync(_out);
        await using var host = await WebTestHost.StartReturningAsync(app => app.m_user.SetFlag("lr_1_1", "3"),
            settings: new Dictionary<string, string?> { ["Meadowglass:SystemLanguage"] = language }, speed: RoadTests.Speed);
        var page = await session.NewPageAsync(540, 960);
        var player = new RoadPlayer(host, page, _out);
        await page.GotoAsync(host.Address.ToString());
        await page.WaitForFunctionAsync("window.meadowglass && window.meadowglass.framesDrawn > 0", null,
            new PageWaitForFunctionOptions { Timeout = 20000 });
        // The page draws its first (blank) frame before the game has started: the game's language is read once it shows the map.
        await player.WaitFor(() => RoadPlayer.Map != null, "the map");
        Assert.Equal(GameApp.LangPostfixFor(language), await host.Game.InvokeAsync(_ => Globals.gLangPostfix));

        await player.TapLevelOnMap(2);
        await player.WaitFor(StartDialogSettled, "the start dialog of level 2 shown");
        // Let the fairy's bubble finish growing, so its text is on the picture.
        var settleFrom = await host.Game.InvokeAsync(_ => Meadowglass.Engine.Time.FrameCount);
        await player.WaitFor(() => Meadowglass.Engine.Time.FrameCount > settleFrom + 90, "the bubble shown");
        await page.WaitForFunctionAsync("window.meadowglass.facesPending === 0", null, new PageWaitForFunctionOptions { Timeout = 20000 });
        Assert.Equal(0, await page.EvaluateAsync<int>("window.meadowglass.facesFailed"));
        await player.Screenshot($"level-start-{language.ToLowerInvariant()}.png");

        await PageLineCheck.SameLinesAsTheEngine(host, page, _out,
            () => new[] { Globals.gGameApp!.GetDialog(DialogTypes.BUY_CARDS_DIALOG)!.Owner });
    }
}
