using Meadowglass.Game.Tests.Core;

namespace Meadowglass.Game.Tests.Tutorial;

/// <summary>The level the tutorial tests open their tutorials on: location 5, level 3, laid out from a fixture file.</summary>
internal static class TutorialLevel
{
    public static string Fixture(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Board", "Levels", name));

    /// <summary>
    /// Enters the level and waits until it takes taps with no dialog open. With <paramref name="toolsOpen"/>
    /// the four card tools are unlocked first, so the show-cards tool's tutorial does not open by itself.
    /// </summary>
    public static GameBoard Enter(AppHost h, string fixture, bool toolsOpen = false)
    {
        var b = h.EnterLevel(5, 3, Fixture(fixture));
        if (toolsOpen) b.m_boosterShowCardsAvailable = b.m_boosterReplaceCardsAvailable = b.m_boosterRemoveCardsAvailable = b.m_boosterMixCardsAvailable = true;
        h.Until(() => b.m_cardsUnfoldfinished && b.m_ignoreInputTimeLeft <= 0f && h.App.m_dialogs.Count == 0, 10f, "play");
        return b;
    }
}
