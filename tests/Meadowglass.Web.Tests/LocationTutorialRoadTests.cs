using Meadowglass.Engine;
using Meadowglass.Game;
using Meadowglass.Game.Tests;
using Meadowglass.Game.Tests.Tutorial;
using Xunit.Abstractions;

namespace Meadowglass.Web.Tests;

/// <summary>
/// The first level of a few locations from its own file in Chromium: the tutorial that introduces the
/// location's obstacle is answered by clicks, and the level is then played to its end. The locations are
/// played in two parts side by side.
/// </summary>
[LongRoad(45)]
public abstract class LocationTutorialRoadTests<TPart>(ITestOutputHelper output) where TPart : ITestPart
{
    private const int Seed = 20240617;
    private const double Speed = 6;

    // Kinds that the player meets by playing: a covering one, one that moves on the board, one that wishes cards.
    private static readonly int[] s_locations = [9, 12, 30, 36];

    public static IEnumerable<object[]> Locations()
    {
        var rows = new List<object[]>();
        foreach (var (name, location, level) in LocationTutorialRows.All)
            if (level == 1 && s_locations.Contains(location)) rows.Add(new object[] { location, name });
        return TestParts.Of<TPart>(rows, parts: 2);
    }

    [SkippableTheory, MemberData(nameof(Locations))]
    public async Task A_locations_first_level_opens_its_tutorial_takes_its_clicks_and_plays_to_its_end(int location, string tutorial)
    {
        await using var session = await BrowserSession.StartAsync(output);
        await using var host = await WebTestHost.StartAsync(probeDraws: false, seed: Seed, speed: Speed);
        var player = await RoadTests.OpenPage(session, host, output);
        await player.WaitFor(() => RoadPlayer.Board is { m_cardsUnfoldfinished: true } && RoadPlayer.ScreenClear(), "the first level");
        await host.Game.InvokeAsync(_ => Globals.gTutorialsOff = false);
        await player.EnterFixtureLevel(location, 1, null, untilItTakesTaps: false);
        await player.WaitFor(() => RoadPlayer.Tutorial is { m_inShowProccess: false } t && t.m_tutorialName == tutorial, $"the tutorial '{tutorial}'");
        await player.Screenshot($"location-{location}-tutorial.png");
        await player.AnswerTutorial(tutorial);
        var seen = new List<string>();
        await player.PlayToEnd(tutorials: seen);
        output.WriteLine("tutorials during play: " + string.Join(", ", seen));
        await player.Screenshot($"location-{location}-end.png");
        Assert.True(await host.Game.InvokeAsync(_ => RoadPlayer.Board is null or { m_gameplayFinsihed: true }
            || RoadPlayer.App.GetDialog(DialogTypes.BUY_CARDS_DIALOG) != null), "the level did not end");
    }
}

public sealed class LocationTutorialRoadTests1(ITestOutputHelper output) : LocationTutorialRoadTests<TestParts.P1>(output);
public sealed class LocationTutorialRoadTests2(ITestOutputHelper output) : LocationTutorialRoadTests<TestParts.P2>(output);
