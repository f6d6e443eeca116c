using Meadowglass.Game;
using Meadowglass.Game.Tests;
using Xunit.Abstractions;

namespace Meadowglass.Web.Tests;

/// <summary>
/// A location's first level from its own file in Chromium with boosters on the board, each case in its
/// own language: the location's tutorial and the boosters' ones fall due together and are answered by
/// clicks one at a time, each after the one before, with a picture of each.
/// </summary>
[LongRoad(22)]
public abstract class TutorialStackRoadTests<TPart>(ITestOutputHelper output) where TPart : ITestPart
{
    private const int Seed = 20240621;
    private const double Speed = 6;

    public static IEnumerable<object[]> Cases() => TestParts.Of<TPart>(new List<object[]>
    {
        new object[] { 2, 1, 1, "English", new[] { "holder_card_tutor", "bomb_tutor", "joker_tutor" } },
        new object[] { 5, 0, 1, "Japanese", new[] { "waterfall_card_tutor", "bomb_tutor" } },
        new object[] { 12, 1, 0, "Arabic", new[] { "flower_bee_tutor", "joker_tutor" } },
    }, parts: 2);

    private static int ListedTutorials() => RoadPlayer.App.m_dialogs.OfType<TutorialDialog>().Count();

    [SkippableTheory, MemberData(nameof(Cases))]
    public async Task Tutorials_due_together_are_answered_one_after_another(int location, int jokers, int bombs, string language, string[] expected)
    {
        await using var session = await BrowserSession.StartAsync(output);
        await using var host = await WebTestHost.StartAsync(probeDraws: false, seed: Seed, speed: Speed,
            settings: new Dictionary<string, string?> { ["Meadowglass:SystemLanguage"] = language });
        var player = await RoadTests.OpenPage(session, host, output);
        await player.WaitFor(() => RoadPlayer.Board is { m_cardsUnfoldfinished: true } && RoadPlayer.ScreenClear(), "the first level");
        await host.Game.InvokeAsync(_ =>
        {
            Globals.gTutorialsOff = false;
            Globals.gNeedJockerCardsOnGameBoard = jokers;
            Globals.gNeedBombCardsOnGameBoard = bombs;
            return 0;
        });
        await player.EnterFixtureLevel(location, 1, null, untilItTakesTaps: false);
        var lang = language.ToLowerInvariant();
        for (var i = 0; i < expected.Length; i++)
        {
            var name = expected[i];
            await player.WaitFor(() => RoadPlayer.Tutorial is { m_inShowProccess: false } t && t.m_tutorialName == name, $"the tutorial '{name}'");
            Assert.Equal(1, await host.Game.InvokeAsync(_ => ListedTutorials()));
            await player.WaitFor(RoadPlayer.TutorialTakesTaps, $"'{name}' taking taps");
            // The picture shows the phrase with its tap line, when it has one, blinked in.
            await player.WaitFor(() => RoadPlayer.Tutorial is not { CurrentPhrase.m_needTapToContinueText: true } t
                || t.m_textObjTap?.GetComponent<Meadowglass.Engine.UI.CanvasGroup>() is { Alpha: >= 0.99f }, $"the tap line of '{name}'");
            await player.Screenshot($"tutorial-stack-{location}-{i + 1}-{name}-{lang}.png");
            await player.AnswerTutorial(name);
            // The next one opens only once this one has gone.
            await player.WaitFor(() => RoadPlayer.Tutorial == null || RoadPlayer.Tutorial.m_tutorialName != name, $"'{name}' closed");
            if (i + 1 < expected.Length) Assert.True(await host.Game.InvokeAsync(_ => ListedTutorials() <= 1));
        }
        await player.WaitFor(() => ListedTutorials() == 0 && RoadPlayer.BoardTakesTaps(), "play after the tutorials");
        Assert.Empty(await host.Game.InvokeAsync(_ => RoadPlayer.App.WaitingTutorials.ToList()));
    }
}

public sealed class TutorialStackRoadTests1(ITestOutputHelper output) : TutorialStackRoadTests<TestParts.P1>(output);
public sealed class TutorialStackRoadTests2(ITestOutputHelper output) : TutorialStackRoadTests<TestParts.P2>(output);
