using Meadowglass.Game.Tests.Core;
using Meadowglass.Engine.UI;
using Meadowglass.Game.Tests.Board;

namespace Meadowglass.Game.Tests.Tutorial;

/// <summary>A new player's first level: the offer to skip the tutorial, and the tutorial that guides the first level's taps.</summary>
public sealed class FirstLevelTutorialTests : IDisposable
{
    private readonly AppHost _h = new AppHost().Start();

    public FirstLevelTutorialTests() => Globals.gTutorialsOff = false;

    public void Dispose() => _h.Dispose();

    private GameBoard Board => Assert.IsType<GameBoard>(_h.Board);

    private SkipTutorAndLevelsDialog OpenOffer()
    {
        _h.Until(() => _h.App.GetDialog(DialogTypes.SKIP_TUTOR_AND_LEVELS_DIALOG) != null, 15f, "the skip offer");
        var offer = Assert.IsType<SkipTutorAndLevelsDialog>(_h.App.GetDialog(DialogTypes.SKIP_TUTOR_AND_LEVELS_DIALOG));
        _h.Seconds(1.5f);
        Assert.False(offer.m_yesButton!.ActiveSelf);
        // The first tap anywhere shows the buttons; it presses none of them.
        _h.Host.TapScreen(540f, 1500f);
        _h.Seconds(0.8f);
        Assert.True(offer.m_yesButton.ActiveSelf && offer.m_noButton!.ActiveSelf);
        Assert.False(offer.IsOnClose);
        return offer;
    }

    private void TapAnywhere() => _h.Host.TapScreen(540f, 200f);

    private static void AssertStays(TutorialDialog t, int phraseId) => Assert.Equal(phraseId, t.m_phraseId);

    [Fact]
    public void Declining_the_skip_guides_the_first_level_from_the_two_playable_cards_to_the_end()
    {
        var offer = OpenOffer();
        var jokers = _h.App.m_user.GetIntFlag("booster_jokers", 0);
        _h.Host.Tap(offer.m_noButton!);
        _h.Until(() => _h.App.GetDialog(DialogTypes.TUTORIAL_DIALOG) is TutorialDialog { m_inShowProccess: false }, 5f, "the first tutorial");
        var t = Assert.IsType<TutorialDialog>(_h.App.GetDialog(DialogTypes.TUTORIAL_DIALOG));
        Assert.Equal("level_1", t.m_tutorialName);
        // No was-flag and no boosters for declining.
        Assert.Equal("", _h.App.m_user.GetFlag("skip_tutor_and_levels"));
        Assert.Equal(jokers, _h.App.m_user.GetIntFlag("booster_jokers", 0));
        _h.Seconds(0.4f);

        // The first two phrases go on with any tap.
        Assert.Equal("show_all_cards", t.CurrentPhrase!.m_specialMarker);
        Assert.Equal(Board.m_cards.Count, t.CurrentPhrase.m_highlitedObjects.Count);
        TapAnywhere();
        _h.Seconds(0.4f);
        Assert.Equal("hightlight_upper_deck_card", t.CurrentPhrase!.m_specialMarker);
        TapAnywhere();
        _h.Seconds(0.4f);
        var phrase = t.CurrentPhrase!;
        Assert.Equal("hightlight_possible_turns", phrase.m_specialMarker);
        // The third phrase has its own tap text; the fourth shows the default one again.
        var tapText = t.m_textObjTap!.GetComponent<Text>()!;
        Assert.Equal(_h.App.GetGameText(16), tapText.Content);
        // The waste top and the two playable cards are lifted, each card bound to its copy.
        Assert.Equal(3, phrase.m_highlitedObjects.Count);
        var first = phrase.m_tutorialCard1!;
        Assert.NotNull(phrase.m_tutorialCard2);
        Assert.Same(phrase.m_highlitedObjects[1], first.m_attachedTutorObj);
        Assert.NotNull(first.m_attachedTutorObj!.m_clonedObject);

        // A tap elsewhere, on a card that does not fit, does nothing.
        var count = Board.m_cards.Count;
        var wrong = Board.m_cards.First(c => c.m_opened && c != first && c != phrase.m_tutorialCard2
                                             && Board.GetPossibleTurnCards(Board.m_deck!.m_upperCardNameAnSuit).All(p => p != c));
        _h.Host.Tap(wrong.Owner);
        _h.Seconds(0.4f);
        Assert.Equal(count, Board.m_cards.Count);
        TapAnywhere();
        _h.Seconds(0.4f);
        Assert.Equal(count, Board.m_cards.Count);
        Assert.Same(phrase, t.CurrentPhrase);
        Assert.Equal(3, phrase.m_highlitedObjects.Count);
        Assert.Same(first, phrase.m_tutorialCard1);

        // The tapped card is played; its copy stays lifted and flies with it to the waste pile.
        // The second card is played here: either bound card takes the tap.
        var played = phrase.m_tutorialCard2!;
        var copy = played.m_attachedTutorObj!.m_clonedObject!;
        Assert.True(phrase.m_needTapToContinueText);
        _h.Host.Tap(played.Owner);
        // The next fitting cards' copies fade in after 0.4 s.
        _h.Seconds(0.3f);
        Assert.All(phrase.m_highlitedObjects, i => Assert.Equal(0f, i.m_clonedObject!.GetComponent<CanvasGroup>()!.Alpha));
        _h.Seconds(1.2f);
        Assert.All(phrase.m_highlitedObjects, i => Assert.Equal(1f, i.m_clonedObject!.GetComponent<CanvasGroup>()!.Alpha));
        Assert.Equal(count - 1, Board.m_cards.Count);
        Assert.DoesNotContain(played, Board.m_cards);
        Assert.True(copy.IsAlive);
        Assert.Contains(t.m_notRemovedHighlitedObjects, i => i.m_clonedObject == copy);
        Assert.Equal(Board.m_deck!.m_upperCardObj!.Position.X, copy.Position.X, 1);
        // From the first play on, the board hints the fitting cards and the tap text stops.
        Assert.True(Board.m_needHintPossibleMoves);
        Assert.False(phrase.m_needTapToContinueText);
        // The next fitting cards' copies draw above the played card's copy.
        var next = Assert.IsType<Canvas>(phrase.m_highlitedObjects[0].m_clonedObject!.GetComponent<Canvas>());
        var kept = Assert.IsType<Canvas>(copy.GetComponent<Canvas>());
        Assert.True(next.SortingOrder > kept.SortingOrder, $"the next copies draw at {next.SortingOrder}, under the kept one at {kept.SortingOrder}");

        // Each fitting card in turn, until nothing fits and the stock is asked for.
        // Each fitting card in turn (the last one bound, where two or more fit), until nothing fits and the stock is asked for.
        for (var n = 0; t.CurrentPhrase?.m_specialMarker == "hightlight_possible_turns"; n++)
        {
            Assert.True(n < 20, "the possible turns never end");
            // The first fitting card is card 1.
            Assert.Same(Board.GetPossibleTurnCards(Board.m_deck!.m_upperCardNameAnSuit)[0], t.CurrentPhrase.m_tutorialCard1);
            var card = t.CurrentPhrase.m_tutorialCard2 ?? t.CurrentPhrase.m_tutorialCard1!;
            _h.Host.Tap(card.Owner);
            _h.Seconds(1f);
            Assert.DoesNotContain(card, Board.m_cards);
        }
        Assert.Equal("no_possible_moves", t.CurrentPhrase!.m_specialMarker);
        Assert.Equal(_h.App.GetGameText(TutorialDialog.DefaultTapTextId), tapText.Content);
        var stock = Board.m_deck.m_deckCardNames.Count;
        TapAnywhere();
        _h.Seconds(0.4f);
        Assert.Equal(stock, Board.m_deck.m_deckCardNames.Count);
        Assert.Equal("no_possible_moves", t.CurrentPhrase!.m_specialMarker);
        _h.Host.Tap(Board.m_deck.m_deckCardsColliderObj!);
        _h.Seconds(1f);
        Assert.Equal(stock - 1, Board.m_deck.m_deckCardNames.Count);
        Assert.Equal("finish_level", t.CurrentPhrase!.m_specialMarker);
        Assert.False(t.m_needDarkAlpha);
        // The kept copies fade out before they go.
        Assert.True(copy.IsAlive);
        // The kept copies go back with the draw.
        Assert.Empty(t.m_notRemovedHighlitedObjects);
        _h.Seconds(1.2f);
        Assert.False(copy.IsAlive);

        // The player finishes the level through the tutorial; it ends with the layout.
        for (var n = 0; Board.m_cards.Count > 0; n++)
        {
            Assert.True(n < 80, "the level is not finished through the tutorial");
            var deck = Board.m_deck;
            var fits = Board.GetPossibleTurnCards(deck.m_upperCardNameAnSuit).FirstOrDefault();
            var line = new LevelSolver(SolverLayout.FromBoard(Board), deck.m_deckCardNames.ToList()).Solve(deck.m_upperCardNameAnSuit);
            var move = line?.FirstOrDefault() ?? new SolverMove(fits == null, fits?.NameAndSuit ?? "");
            _h.Host.Tap(move.Draw ? deck.m_deckCardsColliderObj! : Board.m_cards.First(c => c.NameAndSuit == move.Id).Owner);
            _h.Seconds(0.8f);
        }
        _h.Until(() => !t.IsAlive, 3f, "the tutorial closed");
    }

    [Fact]
    public void The_offers_first_tap_shows_the_buttons_and_swaps_its_phrase_once_and_the_tap_line_pulses_until_then()
    {
        _h.Until(() => _h.App.GetDialog(DialogTypes.SKIP_TUTOR_AND_LEVELS_DIALOG) != null, 15f, "the skip offer");
        var offer = Assert.IsType<SkipTutorAndLevelsDialog>(_h.App.GetDialog(DialogTypes.SKIP_TUTOR_AND_LEVELS_DIALOG));
        var first = CommonFunctions.AddSpacesForJapanesLangStr(_h.App.GetGameText(SkipTutorAndLevelsDialog.FirstPhraseTextId), 2, -1);
        var second = CommonFunctions.AddSpacesForJapanesLangStr(_h.App.GetGameText(SkipTutorAndLevelsDialog.SecondPhraseTextId), 2, -1);
        var tapLine = offer.m_textObjTap!.GetComponent<CanvasGroup>()!;
        Assert.Equal(_h.App.GetGameText(SkipTutorAndLevelsDialog.TapTextId), offer.m_textObjTap.GetComponent<Text>()!.Content);
        Assert.Equal(first, offer.m_bubbleText!.Content);
        // The tap line is hidden for its first 3 s, then pulses every 1.4 s.
        _h.Seconds(2.9f);
        Assert.Equal(0f, tapLine.Alpha);
        _h.Seconds(0.7f);
        Assert.True(tapLine.Alpha > 0.9f, $"the tap line did not show: {tapLine.Alpha}");
        _h.Seconds(0.3f);
        Assert.True(tapLine.Alpha > 0.9f, "the tap line pulsed again before 1.4 s");
        _h.Seconds(0.6f);
        Assert.True(tapLine.Alpha < 0.9f, "the tap line did not pulse 1.4 s after its first pulse");
        _h.Seconds(0.5f);

        _h.Host.TapScreen(540f, 1500f);
        Assert.True(offer.m_yesButton!.ActiveSelf && offer.m_noButton!.ActiveSelf);
        Assert.False(offer.IsOnClose);
        string Caption(Engine.SceneObject button) => button.FindChild("text_label")!.GetComponent<Text>()!.Content;
        Assert.Equal((_h.App.GetGameText(SkipTutorAndLevelsDialog.YesTextId), _h.App.GetGameText(SkipTutorAndLevelsDialog.NoTextId)),
            (Caption(offer.m_yesButton), Caption(offer.m_noButton)));
        var buttons = new[] { offer.m_yesButton, offer.m_noButton }.Select(b => b.GetComponent<CanvasGroup>()!).ToList();
        // The buttons fade in over 0.5 s; the words shrink and fade out over 0.25 s before they change.
        Assert.All(buttons, g => Assert.InRange(g.Alpha, 0f, 0.1f));
        var words = offer.m_bubbleText.Owner.GetComponent<CanvasGroup>()!;
        _h.Seconds(0.2f);
        Assert.Equal(first, offer.m_bubbleText.Content);
        Assert.All(buttons, g => Assert.InRange(g.Alpha, 0.25f, 0.75f));
        Assert.InRange(words.Alpha, 0f, 0.3f);
        Assert.InRange(offer.m_bubbleText.Owner.LocalScale.X, 0.9f, 0.93f);
        _h.Seconds(0.1f);
        Assert.Equal(second, offer.m_bubbleText.Content);
        _h.Seconds(0.5f);
        Assert.Equal(1f, words.Alpha);
        Assert.Equal(1f, offer.m_bubbleText.Owner.LocalScale.X);
        Assert.All(buttons, g => Assert.Equal(1f, g.Alpha));
        Assert.Equal(0f, tapLine.Alpha);

        // A second tap off the buttons changes nothing: no second swap, and the tap line stays out.
        _h.Host.TapScreen(540f, 1500f);
        _h.Seconds(0.15f);
        Assert.Equal(1f, words.Alpha);
        _h.Seconds(3f);
        Assert.Equal(second, offer.m_bubbleText.Content);
        Assert.Equal(0f, tapLine.Alpha);
        Assert.False(offer.IsOnClose);
    }

    private List<int> TutorialSteps() =>
        ((Engine.Services.LocalEventAnalytics)_h.Runtime.Services.Analytics).Events.OfKind("tutorial_step").Select(e => e.Field("step").GetInt32()).ToList();

    private List<string?> CustomEvents() =>
        ((Engine.Services.LocalEventAnalytics)_h.Runtime.Services.Analytics).Events.OfKind("custom").Select(e => e.Name).ToList();

    [Fact]
    public void A_press_the_offer_does_not_know_says_so_and_changes_nothing()
    {
        var offer = OpenOffer();
        offer.HandleButtonPress(offer.m_textObjTap!);
        Assert.True(_h.LogContains("got a press on 'text_label_tap'"));
        _h.Seconds(1.5f);
        Assert.False(offer.IsOnClose);
        Assert.Null(_h.App.GetDialog(DialogTypes.TUTORIAL_DIALOG));
    }

    [Fact]
    public void The_offers_bubble_grows_in_from_0_2_s_after_the_offers_1_s_show()
    {
        _h.Until(() => _h.App.GetDialog(DialogTypes.SKIP_TUTOR_AND_LEVELS_DIALOG) != null, 15f, "the skip offer");
        var offer = Assert.IsType<SkipTutorAndLevelsDialog>(_h.App.GetDialog(DialogTypes.SKIP_TUTOR_AND_LEVELS_DIALOG));
        var bubble = offer.Owner.FindChild(Dialog.BubbleRootName)!;
        Assert.True(offer.m_inShowProccess);
        _h.Seconds(1.15f);
        Assert.False(offer.m_inShowProccess);
        Assert.Equal(0f, bubble.LocalScale.X);
        _h.Seconds(0.95f);
        Assert.Equal(1f, bubble.LocalScale.X);
    }

    [Fact]
    public void Declining_opens_the_first_tutorial_1_2_s_later_with_the_board_held_until_then()
    {
        var offer = OpenOffer();
        var step = _h.App.m_user.GetIntFlag("anal_tut_step", 0);
        _h.Host.Tap(offer.m_noButton!);
        _h.Until(() => offer.IsOnClose, 2f, "the offer closing");
        Assert.True(Board.m_ignoreInputTimeLeft >= 1.1f, $"the board takes taps {Board.m_ignoreInputTimeLeft} s after the press");
        _h.Seconds(1.05f);
        Assert.Null(_h.App.GetDialog(DialogTypes.TUTORIAL_DIALOG));
        _h.Seconds(0.2f);
        Assert.IsType<TutorialDialog>(_h.App.GetDialog(DialogTypes.TUTORIAL_DIALOG));
        // Declining counts as the tutorial's next step.
        Assert.Contains("dont_skip_tutor_and_first_levels", CustomEvents());
        Assert.DoesNotContain("skip_tutor_and_first_levels", CustomEvents());
        Assert.True(_h.App.m_user.GetIntFlag("anal_tut_step", 0) > step);
    }

    [Fact]
    public void Taking_the_skip_grants_location_one_and_two_of_every_booster_and_opens_the_map()
    {
        var user = _h.App.m_user;
        var before = User.AbilityNames.ToDictionary(n => n, n => user.GetAbilitiesCount(n, false));
        var offer = OpenOffer();
        _h.Host.Tap(offer.m_yesButton!);
        // The offer closes at the press; the skip itself comes 1 s later.
        _h.Until(() => offer.IsOnClose, 2f, "the offer closing");
        Assert.Contains("skip_tutor_and_first_levels", CustomEvents());
        Assert.DoesNotContain("dont_skip_tutor_and_first_levels", CustomEvents());
        _h.Seconds(0.9f);
        Assert.Equal("", user.GetFlag("skip_tutor_and_levels"));
        Assert.DoesNotContain(0, TutorialSteps());
        _h.Seconds(0.2f);
        Assert.Equal("yes", user.GetFlag("skip_tutor_and_levels"));
        // The skip is reported as the tutorial's step 0.
        Assert.Equal(0, TutorialSteps()[^1]);
        _h.Until(() => _h.Board is MapBoard, 8f, "the map");
        Assert.Equal("yes", user.GetFlag("skip_tutor_and_levels"));
        for (var level = 1; level <= CommonFunctions.GetLevelsInLocationCount(1); level++) Assert.Equal(3, user.GetLevelResult(1, level));
        Assert.All(User.AbilityNames, n => Assert.Equal(before[n] + 2, user.GetAbilitiesCount(n, false)));
        Assert.Null(_h.App.GetDialog(DialogTypes.TUTORIAL_DIALOG));
        // The map opens on location two's background, not location one's.
        Assert.NotNull(Meadowglass.Engine.SceneObject.FindByName("map_back_02"));
        Assert.Null(Meadowglass.Engine.SceneObject.FindByName("map_back_01"));
    }
}
