using Meadowglass.Game.Tests.Core;

namespace Meadowglass.Game.Tests.Tutorial;

/// <summary>
/// The card tools' tutorials of play: the first moment the player is stuck past the first levels opens
/// the next locked tool with its tutorial, however full the stock; the tutorial holds every other tap
/// until its button is tapped, runs the tool for free, and leaves the stock to the player again.
/// </summary>
public sealed class ToolTutorialTests
{
    // Nothing uncovered follows the waste top 9; a stock to draw from.
    private const string StuckLevel = "<Level force_opened_card=\"9_hearts\">\n"
                                      + "<Object image=\"10_spades\" center_pos=\"540 900\" render_queue=\"1\" command_2=\"closed\" />\n"
                                      + "<Object image=\"2_clubs\" center_pos=\"540 950\" render_queue=\"2\" />\n</Level>";

    // The same, but the open card follows the waste top.
    private const string PlayableLevel = "<Level force_opened_card=\"9_hearts\">\n"
                                         + "<Object image=\"10_spades\" center_pos=\"540 900\" render_queue=\"1\" command_2=\"closed\" />\n"
                                         + "<Object image=\"8_clubs\" center_pos=\"540 950\" render_queue=\"2\" />\n</Level>";

    private static GameBoard Enter(AppHost h, int location, int level, string text, bool replaceOpen)
    {
        var b = h.EnterLevel(location, level, text);
        Globals.gTutorialsOff = false;
        b.m_boosterShowCardsAvailable = true;
        b.m_boosterReplaceCardsAvailable = replaceOpen;
        h.Until(() => b.TakesMoves && h.App.IsAtRest, 10f, "play");
        return b;
    }

    [Theory]
    [InlineData(1, 8, false, true, "")]
    [InlineData(1, 9, false, true, "replace_cards")]
    [InlineData(2, 2, false, true, "")]
    [InlineData(2, 3, true, true, "remove_cards")]
    [InlineData(3, 2, false, false, "")]
    public void A_stuck_moment_past_the_first_levels_opens_the_next_locked_tool(int location, int level, bool replaceOpen, bool stuck, string tool)
    {
        using var h = new AppHost();
        var b = Enter(h, location, level, stuck ? StuckLevel : PlayableLevel, replaceOpen);
        b.StartBoosterTutorIfNeed();
        h.Seconds(2f);
        var tutorial = h.App.GetDialog(DialogTypes.TUTORIAL_DIALOG) as TutorialDialog;
        Assert.Equal(tool.Length == 0 ? null : tool + "_booster", tutorial?.m_tutorialName);
        foreach (var t in new[] { "replace_cards", "remove_cards" })
            Assert.Equal(t == tool, h.App.m_user.GetFlag($"was_{t}_tutor") == "yes");
    }

    [Fact]
    public void The_replace_tools_tutorial_holds_the_stock_until_its_button_is_tapped_and_then_gives_it_back()
    {
        using var h = new AppHost();
        var b = Enter(h, 5, 3, StuckLevel, false);
        var deck = b.m_deck!;
        var stock = deck.m_deckCardNames.Count;
        Assert.True(stock > 0);
        b.StartBoosterTutorIfNeed();
        h.Until(() => h.App.GetDialog(DialogTypes.TUTORIAL_DIALOG) is TutorialDialog { m_inShowProccess: false, m_timeFromChangePhrase: > 0.5f }
            && b.m_ignoreInputTimeLeft <= 0f, 6f, "the replace tool's tutorial");
        var t = (TutorialDialog)h.App.GetDialog(DialogTypes.TUTORIAL_DIALOG)!;
        Assert.Equal("replace_cards_booster", t.m_tutorialName);

        h.Host.Tap(deck.m_deckCardsColliderObj!);
        h.Seconds(1f);
        Assert.Equal(stock, deck.m_deckCardNames.Count);
        Assert.Equal(0, t.m_phraseId);

        var top = deck.m_upperCardNameAnSuit;
        var owned = h.App.m_user.GetAbilitiesCount("replace_cards", false);
        h.Host.Tap(b.m_boosterReplaceCardsButton!);
        h.Until(() => !t.IsAlive, 8f, "the tutorial gone");
        Assert.NotEqual(top, deck.m_upperCardNameAnSuit);
        Assert.Equal(owned, h.App.m_user.GetAbilitiesCount("replace_cards", false));
        Assert.Equal(stock, deck.m_deckCardNames.Count);

        h.Until(() => h.App.IsAtRest && h.App.AcceptsTap(deck.m_deckCardsColliderObj), 6f, "play again");
        h.Host.Tap(deck.m_deckCardsColliderObj!);
        h.Seconds(1f);
        Assert.Equal(stock - 1, deck.m_deckCardNames.Count);
    }

    // Every card lies open and uncovered: the show-cards tool has nothing to turn.
    private const string OpenLevel = "<Level force_opened_card=\"9_hearts\">\n"
                                     + "<Object image=\"4_spades\" center_pos=\"340 900\" render_queue=\"1\" />\n"
                                     + "<Object image=\"2_clubs\" center_pos=\"740 900\" render_queue=\"2\" />\n</Level>";

    [Fact]
    public void The_show_cards_tutorial_on_a_board_with_no_closed_card_runs_the_tool_for_nothing_and_gives_the_board_back()
    {
        using var h = new AppHost();
        var b = h.EnterLevel(5, 3, OpenLevel);
        Globals.gTutorialsOff = false;
        // The other three tools are open, as their flags would open them at the level's start.
        b.m_boosterReplaceCardsAvailable = b.m_boosterRemoveCardsAvailable = b.m_boosterMixCardsAvailable = true;
        h.Until(() => h.App.GetDialog(DialogTypes.TUTORIAL_DIALOG) is TutorialDialog { m_inShowProccess: false, m_timeFromChangePhrase: > 0.5f }, 10f,
            "the show-cards tutorial");
        var t = (TutorialDialog)h.App.GetDialog(DialogTypes.TUTORIAL_DIALOG)!;
        Assert.Equal("show_cards_booster", t.m_tutorialName);
        Assert.DoesNotContain(b.m_cards, c => !c.m_opened);
        var owned = h.App.m_user.GetAbilitiesCount("show_cards", false);
        h.Host.Tap(b.m_boosterShowCardsButton!);
        h.Until(() => !t.IsAlive, 8f, "the tutorial gone");
        h.Until(() => b.TakesMoves && h.App.IsAtRest, 6f, "play again");
        Assert.Equal(owned, h.App.m_user.GetAbilitiesCount("show_cards", false));
        Assert.Equal("yes", h.App.m_user.GetFlag("was_show_cards_tutor"));
        Assert.Equal(2, b.m_cards.Count);
        var stock = b.m_deck!.m_deckCardNames.Count;
        h.Host.Tap(b.m_deck.m_deckCardsColliderObj!);
        h.Seconds(1f);
        Assert.Equal(stock - 1, b.m_deck.m_deckCardNames.Count);
    }
}
