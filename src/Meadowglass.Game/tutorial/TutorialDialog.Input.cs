using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

// The overlay is modal: its frame step reads the taps itself, decides by the current phrase's
// marker whether a tap moves the tutorial on, and performs the board's or the map's action for it.
public partial class TutorialDialog
{
    /// <summary>A tap this soon after a phrase change is not taken.</summary>
    public const float PhraseChangeTapGuard = 0.3f;

    protected override void Update()
    {
        base.Update();
        var dt = Time.DeltaTime;
        m_timeFromChangePhrase += dt;
        if (m_inShowProccess || m_onClose) return;
        var seconds = (int)m_timeFromPrevAction;
        m_timeFromPrevAction += dt;
        if ((int)m_timeFromPrevAction != seconds) CheckIfNeedPhraseAction((int)m_timeFromPrevAction);
        m_timeToBlinkHighliteObjects -= dt;
        if (m_timeToBlinkHighliteObjects <= 0f) BlinkHighliteObjects();
        if (m_needMoveClonedHighliteObjectsForParent) MoveClonedHighliteObjectsForParent();
        m_timeToBlinkTapText -= dt;
        if (m_timeToBlinkTapText <= 0f) BlinkTapText();
        m_ignoreMouseInputTime -= dt;
        if (!Input.PointerDown || !TakesTaps) return;
        HandleTap(Input.PointerPosition);
    }

    /// <summary>A tap now would be answered: a phrase is up and has settled, and no pause holds taps.</summary>
    public bool TakesTaps =>
        IsAlive && !m_inShowProccess && !m_onClose && m_timeFromChangePhrase > PhraseChangeTapGuard && m_ignoreMouseInputTime <= 0f && CurrentPhrase != null;

    /// <summary>One counted tap on the current phrase.</summary>
    public void HandleTap(Vector2 pos)
    {
        if (CurrentPhrase is not { } phrase) return;
        if (phrase.m_skipByClick)
        {
            ShowNextPhrase();
            return;
        }
        var marker = phrase.m_specialMarker;
        // A phrase whose target is not on the screen could never be answered: any tap goes on.
        if (IsAwaitedTargetMissing(phrase))
        {
            ShowNextPhrase();
            DarknessOff();
            return;
        }
        if (IsMapMarker(marker))
        {
            if (MapBoardNow is { } map) HandleMapTap(map, marker);
            else CommonFunctions.myassert(false, $"Marker '{marker}' wants the map");
            return;
        }
        if (GameBoardNow is { } board) HandleBoardTap(board, phrase, pos);
        else CommonFunctions.myassert(false, $"Marker '{marker}' wants the level board");
    }

    // The waiting phrases that name one object to tap; the others take any tap, or any card.
    private static readonly HashSet<string> s_targetedMarkers = new(StringComparer.Ordinal)
    {
        "store_ad_tutor", "task_tutor", "adventure_tutor_2", "hightlight_possible_turns", "joker_tutor_step_1", "bomb_tutor", "rocket_tutor",
        "swamp_card_tutor", "spice_card_tutor", "hightlight_undo", "show_cards_booster_tutor", "snow_card_remover_tutor",
        "mix_cards_booster_tutor", "remove_cards_booster_tutor", "replace_cards_booster_tutor",
    };

    /// <summary>
    /// The object a waiting phrase wants tapped, as the player would tap it (for tests and tools that
    /// answer tutorials); null for a phrase that takes any tap, or when the object is not there.
    /// </summary>
    public static SceneObject? AwaitedTarget(TutorialDialogPhrase phrase)
    {
        if (phrase.m_skipByClick) return null;
        var map = MapBoardNow;
        var board = GameBoardNow;
        var deck = board?.m_deck;
        var target = phrase.m_specialMarker switch
        {
            "store_ad_tutor" => map?.m_buyCoinsButton,
            "task_tutor" => map?.m_taskButton,
            "adventure_tutor_2" => map?.m_adventureButton,
            "hightlight_possible_turns" => (phrase.m_tutorialCard1 ?? phrase.m_tutorialCard2)?.Owner,
            "joker_tutor_step_1" or "bomb_tutor" or "rocket_tutor" => phrase.m_tutorialCard1?.Owner,
            "swamp_card_tutor" or "spice_card_tutor" => phrase.m_highlitedObjects.Count >= 2 ? phrase.m_highlitedObjects[0].m_gameObject : null,
            "hightlight_undo" => deck?.m_undoObj,
            "show_cards_booster_tutor" or "snow_card_remover_tutor" => board?.m_boosterShowCardsButton,
            "mix_cards_booster_tutor" => board?.m_boosterMixCardsButton,
            "remove_cards_booster_tutor" => board?.m_boosterRemoveCardsButton,
            "replace_cards_booster_tutor" => board?.m_boosterReplaceCardsButton,
            "no_possible_moves" => deck?.m_deckCardsColliderObj,
            "finish_level" => deck == null ? null
                : board!.GetPossibleTurnCards(deck.m_upperCardNameAnSuit).FirstOrDefault()?.Owner ?? deck.m_deckCardsColliderObj,
            "holder_card_tutor" or "first_combo" or "add_star" or "first_adventure_tutor_2" => null,
            _ => board?.GetAllUpperOpenedCards(true, true).FirstOrDefault()?.Owner,
        };
        return target is { IsAlive: true } ? target : null;
    }

    /// <summary>Whether the object a waiting phrase asks the player to tap is missing.</summary>
    public static bool IsAwaitedTargetMissing(TutorialDialogPhrase phrase) =>
        !phrase.m_skipByClick && s_targetedMarkers.Contains(phrase.m_specialMarker) && AwaitedTarget(phrase) == null;

    private void DarknessOff(float fadeTime = -1f)
    {
        m_needDarkAlpha = false;
        App?.UpdateDialogsFadeNeedDarkColor(fadeTime);
    }

    private void HandleMapTap(MapBoard map, string marker)
    {
        switch (marker)
        {
            case "store_ad_tutor" when map.CheckClickOnStoreButtonForTutor():
            case "task_tutor" when map.CheckClickOnTaskButtonForTutor():
            case "adventure_tutor_2" when map.CheckClickOnAdventureButtonForTutor(0f):
                ShowNextPhrase();
                DarknessOff();
                break;
            case "first_adventure_tutor_2":
                ShowNextPhrase();
                DarknessOff();
                if (!map.CheckClickOnAdventureButtonForTutor(0.5f)) map.CheckClickOnFirstLevelButtonForTutor();
                break;
        }
    }

    private void HandleBoardTap(GameBoard board, TutorialDialogPhrase phrase, Vector2 pos)
    {
        switch (phrase.m_specialMarker)
        {
            case "hightlight_possible_turns":
            {
                var onFirst = phrase.m_tutorialCard1 != null && board.IsClickPositionHitOnCard(pos, phrase.m_tutorialCard1);
                var onSecond = !onFirst && phrase.m_tutorialCard2 != null && board.IsClickPositionHitOnCard(pos, phrase.m_tutorialCard2);
                if ((onFirst || onSecond) && board.CheckClickOnCard(pos, null))
                    PossibleTurnTaken(board, phrase, onFirst ? phrase.m_tutorialCard1! : phrase.m_tutorialCard2!);
                break;
            }
            case "holder_card_tutor":
                DarknessOff();
                m_ignoreMouseInputTime = 1.5f;
                After(1f, ShowNextPhrase);
                break;
            case "first_combo":
                DarknessOff(0.6f);
                m_ignoreMouseInputTime = 1.5f;
                After(1f, ShowNextPhrase);
                break;
            case "add_star":
                DarknessOff();
                m_ignoreMouseInputTime = 1.5f;
                After(1f, ShowNextPhrase);
                Tween.DelayedCall(1.2f, () => GameBoardNow?.m_starsPanel?.StartFlyAdditionalCardFromStarIfNeed(1));
                break;
            case "swamp_card_tutor":
            case "spice_card_tutor":
            {
                var objects = phrase.m_highlitedObjects.Select(i => i.m_gameObject).OfType<SceneObject>().ToList();
                if (board.CheckClickOnCard(pos, objects)) ShowNextPhrase();
                break;
            }
            case "no_possible_moves":
                if (!board.CheckClickOnEndComboButtonForTutor()) break;
                ShowNextPhrase();
                DarknessOff();
                ReturnHighlitedObjects(m_notRemovedHighlitedObjects, true, "", null);
                m_notRemovedHighlitedObjects = new List<HighlitedObjectsInfo>();
                break;
            case "finish_level":
                if (board.m_deck is { } deck && board.GetPossibleTurnCards(deck.m_upperCardNameAnSuit).Count == 0)
                    board.CheckClickOnEndComboButtonForTutor();
                else
                {
                    board.CheckClickOnCard(pos, null);
                    if (board.m_cards.Count == 0) ShowNextPhrase();
                }
                break;
            case "hightlight_undo":
                if (board.CheckClickOnUndoButtonForTutor()) ShowNextPhrase();
                break;
            case "joker_tutor_step_1":
                if (phrase.m_tutorialCard1 == null || !board.IsClickPositionHitOnCard(pos, phrase.m_tutorialCard1) || !board.CheckClickOnCard(pos, null)) break;
                HideHandTutorialObjFromCurrentPhrase();
                m_ignoreMouseInputTime = 1f;
                m_needMoveClonedHighliteObjectsForParent = true;
                After(1f, () =>
                {
                    m_needMoveClonedHighliteObjectsForParent = false;
                    ShowNextPhrase();
                });
                break;
            case "bomb_tutor":
            case "rocket_tutor":
            {
                if (phrase.m_tutorialCard1 == null || !board.IsClickPositionHitOnCard(pos, phrase.m_tutorialCard1)) break;
                HideHandTutorialObjFromCurrentPhrase();
                DarknessOff(0.5f);
                m_ignoreMouseInputTime = 5f;
                var stored = pos;
                Tween.DelayedCall(0.5f, () =>
                {
                    if (IsAlive) ShowNextPhrase();
                    GameBoardNow?.CheckClickOnCard(stored, null);
                });
                break;
            }
            case "show_cards_booster_tutor":
            case "snow_card_remover_tutor":
                RunToolOnHit(board, pos, board.m_boosterShowCardsButton);
                break;
            case "mix_cards_booster_tutor":
                RunToolOnHit(board, pos, board.m_boosterMixCardsButton);
                break;
            case "remove_cards_booster_tutor":
                RunToolOnHit(board, pos, board.m_boosterRemoveCardsButton);
                break;
            case "replace_cards_booster_tutor":
            {
                var button = board.m_boosterReplaceCardsButton;
                if (button == null || !board.IsClickPositionHitOnButton(pos, button)) break;
                DarknessOff();
                m_ignoreMouseInputTime = 4f;
                Tween.DelayedCall(0.8f, () =>
                {
                    ReturnHighlitedObjects(phrase.m_highlitedObjects, phrase.m_smoothMoveUpDownHightlitedObjects, phrase.m_specialMarker,
                        phrase.m_hintButtonHandObj);
                    phrase.m_highlitedObjects = new List<HighlitedObjectsInfo>();
                    PressTool(button);
                });
                After(2.5f, ShowNextPhrase);
                break;
            }
            default:
                if (board.CheckClickOnCard(pos, null)) ShowNextPhrase();
                break;
        }
    }

    private void RunToolOnHit(GameBoard board, Vector2 pos, SceneObject? button)
    {
        if (button == null || !board.IsClickPositionHitOnButton(pos, button)) return;
        ShowNextPhrase();
        Tween.DelayedCall(0.8f, () => PressTool(button));
    }

    // The tool runs as its button's press would, and the button pulses.
    private static void PressTool(SceneObject button)
    {
        if (GameBoardNow is not { } board || !button.IsAlive) return;
        board.StartMakeBooserAction(button);
        CommonFunctions.PlayButtonPressAnim(button);
    }

    // The first level's tutorial: the played card's copy flies along to the waste pile, and the cards
    // that now fit are lifted for the next tap.
    private void PossibleTurnTaken(GameBoard board, TutorialDialogPhrase phrase, Card tapped)
    {
        m_ignoreMouseInputTime = 0.1f;
        phrase.m_needTapToContinueText = false;
        if (tapped.m_attachedTutorObj is { m_clonedObject: not null } kept && phrase.m_highlitedObjects.Remove(kept))
            m_notRemovedHighlitedObjects.Add(kept);
        ReturnHighlitedObjects(phrase.m_highlitedObjects, phrase.m_smoothMoveUpDownHightlitedObjects, phrase.m_specialMarker, phrase.m_hintButtonHandObj);
        phrase.m_highlitedObjects = new List<HighlitedObjectsInfo>();
        board.m_needHintPossibleMoves = true;
        var cards = board.m_deck is { } deck ? board.GetPossibleTurnCards(deck.m_upperCardNameAnSuit) : new List<Card>();
        if (cards.Count == 0)
        {
            ShowNextPhrase();
            return;
        }
        phrase.m_tutorialCard1 = null;
        phrase.m_tutorialCard2 = null;
        foreach (var c in cards)
        {
            var info = new HighlitedObjectsInfo(c.Owner);
            phrase.m_highlitedObjects.Add(info);
            c.m_attachedTutorObj = info;
            if (phrase.m_tutorialCard1 == null) phrase.m_tutorialCard1 = c;
            else phrase.m_tutorialCard2 = c;
        }
        m_tutorialFlyCardSortigOrder++;
        MoveUpHighlitedObjects(phrase.m_highlitedObjects, true, true, false, 0.4f);
        foreach (var info in phrase.m_highlitedObjects)
        {
            if (info.m_clonedObject?.GetComponent<Engine.UI.Canvas>() is { } canvas)
                canvas.SortingOrder = LiftedSortingOrderBase + m_tutorialFlyCardSortigOrder;
        }
    }

    /// <summary>The action clock: in the first adventure tutorial the level row glides six icons on and back every 3 s.</summary>
    public void CheckIfNeedPhraseAction(int seconds)
    {
        if (CurrentPhrase?.m_specialMarker != "first_adventure_tutor_1") return;
        m_timeToBlinkHighliteObjects = 3f;
        if (MapBoardNow is not { } map)
        {
            CommonFunctions.myassert(false, "The first adventure tutorial wants the map");
            return;
        }
        if (seconds == 3) ShiftLevelRow(map, -1);
        else if (seconds == 6)
        {
            m_timeFromPrevAction = 0f;
            ShiftLevelRow(map, +1);
        }
    }
}
