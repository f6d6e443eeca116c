using Meadowglass.Game.Tests.Core;
using Meadowglass.Game.Tests.Tutorial;

namespace Meadowglass.Game.Tests.Board;

/// <summary>
/// The level that introduces a location's obstacle, from its own file: its tutorial opens, every
/// phrase that points at the board finds what it points at, and the level plays on afterwards.
/// </summary>
public sealed class LocationTutorialTests
{
    public static TheoryData<string, int, int> Introductions()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var row in TutorialCatalogueTests.LocationTutorials())
        {
            var (name, location, level) = ((string)row[0], (int)row[1], (int)row[2]);
            if (location > 1 && File.Exists(LevelFile(location, level))) data.Add(name, location, level);
        }
        return data;
    }

    private static string LevelFile(int location, int level) => Path.Combine(GameTestRuntime.RepoResources, "data", "game_boards",
        "loc_" + location.ToString(CultureInfo.InvariantCulture), "level_" + level.ToString(CultureInfo.InvariantCulture) + ".xml");

    [Theory, MemberData(nameof(Introductions))]
    public void The_level_that_introduces_an_obstacle_holds_what_its_tutorial_shows(string name, int location, int level)
    {
        using var h = new AppHost();
        Globals.gTutorialsOff = false;
        var board = h.EnterLevel(location, level);
        h.Until(() => board.m_cardsUnfoldfinished, 20f, "the level unfolded");
        h.Until(() => h.App.GetDialog(DialogTypes.TUTORIAL_DIALOG) is TutorialDialog { m_inShowProccess: false }, 8f, $"the tutorial '{name}'");
        var t = Assert.IsType<TutorialDialog>(h.App.GetDialog(DialogTypes.TUTORIAL_DIALOG));
        Assert.Equal(name, t.m_tutorialName);
        // The first phrase shows the obstacle itself (the snow remover's points at the show-cards booster instead).
        if (name != "snow_card_remover_tutor")
            Assert.True(t.CurrentPhrase!.m_highlitedObjects.Any(o => o.m_gameObject is { } obj && board.IsGameObjectCardWithAttachedLockerOrLocker(obj)),
                $"{name} points at no obstacle of level {location}:{level}");
        var empty = new List<string>();
        TutorialCatalogueTests.PlayThrough(h, t, phrase =>
        {
            if (phrase.m_specialMarker.Length > 0 && phrase.m_highlitedObjects.Count == 0) empty.Add(phrase.m_specialMarker);
        });
        Assert.True(empty.Count == 0, $"{location}:{level}: nothing on the board for {string.Join(", ", empty)}");
        // A sound dropped while every source plays is the mixer's business, not the level's.
        Assert.DoesNotContain(h.Runtime.LogSink.Lines, l => l.Message.StartsWith("Assertion failed", StringComparison.Ordinal)
            && !l.Message.Contains("Every audio source plays", StringComparison.Ordinal));
        h.Seconds(1f);
        Assert.True(board.IsAlive && !board.m_gameplayFinsihed);
    }
}
