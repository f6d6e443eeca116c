/*
 * Runs a level in play: the frame step, what a tap does, the scoring of a move, the draw and the
 * hints. Update advances timers and obstacles and passes a pointer press to HandleTap, which tries
 * the layout, then the stock, then undo, and stops at the first that handles it. Taking a card
 * raises the shared m_aciveComboLenght, while a draw closes the combo and, when it leaves nothing
 * to play, raises m_noPossibleMovesTurnCount towards the limit that forces a playable card. In
 * both paths the undo record is filled before the combo changes, an order that must be kept.
 */
using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Physics;
using Meadowglass.Engine.Rendering;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

// The level while it is played: the frame step, taps on the layout and the stock, one move's rules
// with its combo and score, the draw with its no-move limit, and move hints.
public partial class GameBoard
{
    public const string CardsLayerName = "CardsLayer";
    public const float HintEverySeconds = 4f;
    public const float EmptyStockDialogDelay = 0.2f;

    public int m_updateCnt;
    /// <summary>
    /// Seconds left, counted down in Update, as m_ignoreInputTimeLeft is; the last step can end
    /// slightly below zero, so test it with &gt; 0 and not for equality.
    /// </summary>
    public float m_ignoreUndoTimeLeft;
    public float m_timeFromLastClickOnCard;
    /// <summary>
    /// The combo length SpawnStarComboParticleIfNeed last dealt with, so that a second call at the
    /// same length starts no second sound or banner.
    /// </summary>
    public int m_lastTimeProceedComboLenght;
    /// <summary>
    /// Draws in a row that left no playable card. A taken card, a waste card sent onto a locked
    /// card, or a draw that gives a move sets it back to 0.
    /// </summary>
    public int m_noPossibleMovesTurnCount;
    /// <summary>
    /// Seconds since the last hint was due. Taking a card or drawing also restarts it, so a hint
    /// comes after a spell without moves.
    /// </summary>
    public float m_timeFromHintPossibleMoves;
    public bool m_needHintPossibleUseJocker;
    public bool m_needFirstComboTutor;
    public float m_needWaitMakeTestTurnTime;
    /// <summary>
    /// One list reused by all tap casts to spare an allocation per tap; see CastTap for what that
    /// asks of callers.
    /// </summary>
    private readonly List<RaycastHit2D> m_hits = new();


    /// <summary>Dialogs on the controller's list; with true, those that are closing are not counted.</summary>
    public static int GetDialogsCount(bool ignoreOnCloseDialogs)
    {
        if (App is not { } app) return 0;
        var n = 0;
        foreach (var d in app.m_dialogs)
            if (!ignoreOnCloseDialogs || !d.m_onClose) n++;
        return n;
    }

    /// <summary>
    /// The order of the steps matters: time left to ignore input is reduced before the pointer is
    /// read, and obstacles are updated before a tap can act on them.
    /// </summary>
    protected override void Update()
    {
        // Called each frame until the first blink sets the flag; from then on the blink schedules
        // itself again through its own delayed call.
        if (!m_wasShownSkipTipText) BlinkSkipTipText();
        // While the tips screen waits, nothing below runs, so the level's timers stand still and
        // taps do not reach the board.
        if (App is { m_afterTransfertEndDelay: > 0f }) return;
        m_updateCnt++;
        base.Update();
        if (App != null && App.IsTransfertTo()) return;
        var dt = Time.DeltaTime;
        m_timeFromLastClickOnCard += dt;
        if (m_ignoreInputTimeLeft > 0f) m_ignoreInputTimeLeft -= dt;
        if (m_ignoreUndoTimeLeft > 0f) m_ignoreUndoTimeLeft -= dt;
        UpdateLockersBeforeInput();
        HandleDelayedButtonPress();
        UpdateMouseInput();
        UpdateOpenUpperCardsOnStart();
        UpdateCheatsPassLevel();
        UpdateLockersAfterStart();
        UpdateHintPossibleMoves();
        UpdateBackParallaxIfGyroChanged();
        m_deck?.StepDeck();
        UpdateLevelTesterTurn();
    }

    /// <summary>The background follows the device's tilt; a chest level's background has its own id and no row shift.</summary>
    public void UpdateBackParallaxIfGyroChanged()
    {
        if (!m_gyroCahnged || m_mapBackObj == null) return;
        // Cleared only once there is a background to move; with none, the check above leaves the
        // flag set for a later frame.
        m_gyroCahnged = false;
        if (m_levelChestId != -1)
            CommonFunctions.ApplayLevelButtonsShiftToBackParalax(m_mapBackObj, 1001, 0f, m_selectLevelButtonsMinShift, m_selectLevelButtonsMaxShift, true);
        else
            CommonFunctions.ApplayLevelButtonsShiftToBackParalax(m_mapBackObj, m_mapBackObjId, Globals.gBackParralaxShift, m_selectLevelButtonsMinShift, m_selectLevelButtonsMaxShift, true);
    }

    /// <summary>The random no-move limit: d + 3 or d + 4 draws.</summary>
    public void BuildMaxNoMovesCountValue() => m_maxNoMovesCount = Rng.Range(m_levelDifficulty + 3, m_levelDifficulty + 5);

    /// <summary>This draw must give a move: the draws before it, limit − 1 of them, each left none.</summary>
    public bool IsForcedDraw() => m_noPossibleMovesTurnCount + 1 >= m_maxNoMovesCount;

    public void UpdateMouseInput()
    {
        if (!Input.PointerDown || m_ignoreInputTimeLeft > 0f) return;
        HandleTap(Input.PointerPosition);
    }

    /// <summary>One tap at a screen position, as the frame step dispatches it.</summary>
    public void HandleTap(Vector2 screenPos)
    {
        // After the end of play a tap has one use: to cut the final show short and bring up the
        // win dialog, unless that dialog has already been made.
        if (m_gameplayFinsihed)
        {
            if (m_finalCaruselStarted && !m_wasCreateLevelWinDialog)
            {
                DisableMotionBlur();
                CreateWinDialog(0f);
            }
            return;
        }
        // Dialogs that are closing are not counted, so the player can tap the board while one is
        // still going away.
        if (!m_cardsUnfoldfinished || GetDialogsCount(true) > 0) return;
        if (m_optionsButtonsShown && !IsMouseClickNearOptionsButton()) HideOptionsButtons(true);
        // CheckClickOnCard also returns true for taps that change nothing, such as a wrong card.
        // Comparing these three counts before and after tells a real move from such a tap.
        var cards = m_cards.Count;
        var stock = m_deck?.m_deckCardNames.Count ?? 0;
        var waste = m_deck?.m_underUpperCardNames.Count ?? 0;
        if (CheckClickOnCard(screenPos, null))
        {
            m_timeFromLastClickOnCard = 0f;
            // A pick with the remove tool takes its card off the list when the meteor lands, not
            // during this tap, so that removal does not show up here.
            if (cards != m_cards.Count || stock != (m_deck?.m_deckCardNames.Count ?? 0) || waste != (m_deck?.m_underUpperCardNames.Count ?? 0))
            {
                WasMakedTurn();
                ChangeForgeCardOpenClosedState(false);
            }
            return;
        }
        if (CheckClickOnDeck(screenPos))
        {
            // A tap on the stock counts as handled even when no card is drawn, so the stock's size
            // is compared before the forge cards are switched.
            if (stock != (m_deck?.m_deckCardNames.Count ?? 0)) ChangeForgeCardOpenClosedState(false);
            WasMakedTurn();
            CheckExplodingBarrel(null, -1);
            return;
        }
        var undos = m_undoInfo.Count;
        // Undo is tried last, and the forge cards are switched back only if a record was really
        // used up.
        if (CheckClickOnUndo(screenPos) && undos != m_undoInfo.Count) ChangeForgeCardOpenClosedState(true);
    }

    private Vector2 ScreenToWorld(Vector2 screenPos)
    {
        var cam = Camera.Main;
        // Without a main camera the screen position is used as a world position unchanged.
        return cam != null ? cam.ScreenToWorld(screenPos).XY() : screenPos;
    }

    /// <summary>The hits of a tap on the cards layer.</summary>
    private List<RaycastHit2D> CastTap(Vector2 screenPos)
    {
        var p = ScreenToWorld(screenPos);
        Physics2D.RaycastAll(p, Vector2.UnitY, 1f, CardsLayerName, m_hits);
        // This is the shared list and not a copy: finish reading it before casting again.
        return m_hits;
    }

    /// <summary>
    /// The card or obstacle a tap at a screen position reaches: the topmost hit of any kind decides, so a card
    /// under something else (an obstacle still fading out over it, say) is not reached.
    /// </summary>
    public Component? TapTargetAt(Vector2 screenPos)
    {
        Component? target = null;
        // Sibling indexes start at 0, so -1 lets the first hit win; of two hits with an equal
        // index the earlier one is kept.
        var best = -1;
        foreach (var h in CastTap(screenPos))
        {
            var obj = h.Object;
            Component? c = GetCardByGameObj(obj);
            c ??= GetLockerByGameObj(obj);
            // A hit that is neither card nor obstacle has a null c and, if the filter lets it
            // through, still raises best. With a card at index 3 and such an object at 7, the
            // result is null.
            if (obj.SiblingIndex <= best || !IsTapTargetWhileRemoverWaits(c)) continue;
            best = obj.SiblingIndex;
            target = c;
        }
        return target;
    }

    /// <summary>With a one-object list, this position taps that object wherever it lies.</summary>
    public static readonly Vector2 ForcedTapPosition = new(-1f, -1f);

    /// <summary>The card a tap stands for: the card hit, or the card of an obstacle the remove tool takes with it.</summary>
    private static Card? TappedCard(Component target, CardsLocker? targetLocker) =>
        target as Card ?? (targetLocker != null && targetLocker.IsCardsCanBeRemovedByCardRemover() ? targetLocker.m_attachedCard : null);

    /// <summary>A tap on the layout; true when handled. A null list lets any card be tapped.</summary>
    public bool CheckClickOnCard(Vector2 screenPos, List<SceneObject>? canClickObjects)
    {
        // The forced position skips the cast and takes its target from the list, so the check
        // against the list is needed only for real taps.
        var forced = IsForcedTap(screenPos);
        var target = forced ? ForcedTapTarget(canClickObjects) : TapTargetAt(screenPos);
        if (target == null) return false;
        if (!forced && canClickObjects != null && !canClickObjects.Contains(target.Owner)) return false;

        // A tap on the obstacle and a tap on the card it holds lead to the same obstacle, so both
        // get the same treatment.
        var targetLocker = target as CardsLocker ?? (target as Card)?.m_attachedLocker;
        // Here the card cannot leave its obstacle but the waste top can clear the obstacle, so the
        // waste card goes to the layout instead of the layout card to the waste.
        if (targetLocker != null && !targetLocker.IsLockedCardCanFlyToDeck() && targetLocker.IsCanBeRemovedByUpperCardFromDeck())
        {
            ClickOnWasteOntoLockedCard(targetLocker);
            return true;
        }
        if (HandleTapWithActiveRemover(target)) return true;
        var card = TappedCard(target, targetLocker);
        // A card that has left the layout (an obstacle it carried may still be drawn) is not taken again.
        if (card != null && !m_cards.Contains(card)) return true;
        // A covered card swallows the tap. An obstacle that yields no card returns false, which
        // lets HandleTap go on to the stock and undo.
        if (card == null || !IsUpperCard(card, null)) return card != null;
        var deck = m_deck;
        if (deck == null) return true;
        // Tested before the bomb and the match, so the remove tool can take an uncovered card that
        // is face down or does not follow the waste top.
        if (m_inDeleteCardMode)
        {
            ClickOnCardInDeleteCardsMode(card);
            return true;
        }
        // Tested before the match: a card that carries a bomb or rocket loses that first, and the
        // same tap does not take the card even if it would match.
        if (card.m_attachedBombOrRocket != null)
        {
            RemoveBombOrRocketFromCard(card);
            return true;
        }
        if (IsOpenOrOpening(card) && CommonFunctions.IsNearCardsNames(deck.m_upperCardName, card.m_name, deck.m_upperCardSuit, card.m_suit))
        {
            TakeRightCard(card);
            return true;
        }
        // An uncovered card that is still face down gets no sound or shake, but its tap is handled
        // all the same.
        if (IsOpenOrOpening(card))
        {
            SoundsManager.Instance?.PlaySound("click_on_wrong_card");
            card.StartPlayWrongCardClickAnim();
        }
        return true;
    }

    private void ClickOnWasteOntoLockedCard(CardsLocker locker)
    {
        var c = locker.m_attachedCard;
        var deck = m_deck;
        // Leaves quietly when the obstacle is already being removed, so a quick second tap does
        // not spend another waste card on it.
        if (locker.m_lockerDeleteEffectStarted || c == null || deck == null || !IsUpperCard(c, null)) return;
        // A mirror is handled before the match test below, so that test does not decide its case.
        if (locker.m_name == Mirror.Name)
        {
            HitMirror(locker, c, deck);
            return;
        }
        if (!CommonFunctions.IsNearCardsNames(deck.m_upperCardName, c.m_name, deck.m_upperCardSuit, c.m_suit))
        {
            SoundsManager.Instance?.PlaySound("click_on_wrong_card");
            c.StartPlayWrongCardClickAnim();
            return;
        }
        m_needWaitMakeTestTurnTime = 10f;
        CheckExplodingBarrel(c, -1);
        // The undo record must be filled before the next call sends the waste card away, while the
        // position is still the one to return to.
        FillUndoInfoFromFlyDeckCardToLockedCard(locker);
        ClickOnRightLockedCard(c);
        m_noPossibleMovesTurnCount = 0;
        if (m_aciveComboLenght == Globals.gComboStartCardsCount && deck.GetCardsInDeckLeftCount() > 0) deck.ShowEndComboImage();
        SpawnStarComboParticleIfNeed();
    }

    public void ClickOnRightLockedCard(Card card)
    {
        m_deck?.ShowUndoImage();
        m_deck?.DeckCardStartFlyToCardWithAttachedLocker(card);
    }

    private void TakeRightCard(Card card)
    {
        CheckExplodingBarrel(card, -1);
        m_noPossibleMovesTurnCount = 0;
        m_timeFromHintPossibleMoves = 0f;
        // Chosen before ClickOnRightCard raises the combo. If the start count were 4, the card
        // that takes the combo from 3 to 4 would still play the plain sound, and the next one the
        // combo sound.
        if (m_aciveComboLenght < Globals.gComboStartCardsCount) PlayClickOnRightCardSound();
        else SoundsManager.Instance?.PlaySound("click_on_right_card_combo");
        FillUndoInfoFromCardFromBoard(card);
        ClickOnRightCard(card);
        ChekIfNeedWinDialog(false, false);
        RemoveLockerWhenClickOnCard(card);
        // Equality makes the image appear on the card that reaches the start length, not on later
        // ones. A dragon level shows it with an empty stock too, because tapping that stock can
        // still turn the combo into a thrown stone.
        if (m_aciveComboLenght == Globals.gComboStartCardsCount && (m_deck?.GetCardsInDeckLeftCount() > 0 || m_dragonLevel))
            m_deck?.ShowEndComboImage();
        SpawnStarComboParticleIfNeed();
    }

    public void ClickOnRightCard(Card card)
    {
        if (m_needSendTutorialSteps) DevToDevRealization.NextTutorialStep();
        m_additionalTask?.WasClickOnRightCard(card);
        SendClickOnRightCardToLockers(card);
        if (Globals.gActiveTask is { } task)
        {
            task.CardWasCollected(card.m_name, card.m_suit);
            if (card.m_name == CommonFunctions.JokerRank) task.WasMakedBoosterAction(GameTaskType.USE_JOCKER_BOOSTER);
        }
        m_deck?.ShowUndoImage();
        IncActiveCombo(true);
        RemoveCardFromCardsList(card);
        // Read before this card starts its flight, so it lands above those already flying: with
        // the deck at 50 and two cards in the air it gets 52.
        card.Owner.SiblingIndex = GetDeckSybling() + (m_deck?.GetFlyedToDeckCardsCount() ?? 0);
        SetCardsOrderInLayerFromSybling();
        m_deck?.CardStartFlyToDeck(card);
    }

    public void IncActiveCombo(bool needIncCardsInComboCount)
    {
        // The length goes up before the score is worked out, so a card is scored at the combo
        // length it creates. The remove tool passes false: its card scores at the current length
        // without extending the combo.
        if (needIncCardsInComboCount) m_aciveComboLenght++;
        m_scores += StarScores.ScoreForCard(m_aciveComboLenght, m_cardNotInComboScores, Globals.gCardInComboScores);
        m_starsPanel?.VizualizeCombo(m_aciveComboLenght, m_scores);
    }

    public bool CheckClickOnDeck(Vector2 screenPos)
    {
        if (m_inDeleteCardMode || m_activeBroomLeafRemover != null || m_deck?.m_deckCardsColliderObj == null) return false;
        var hits = CastTap(screenPos);
        // Only the first hit is looked at, so the stock is not reached when the cast reports
        // something else ahead of it.
        if (hits.Count == 0 || !ReferenceEquals(hits[0].Object, m_deck.m_deckCardsColliderObj)) return false;
        // While a drawn card is opening or a draw is being undone, no new draw starts, but the tap
        // is still reported as handled and goes no further.
        if (m_deck.m_activeDeckCardOnOpenProcces == null && !m_deck.m_inMakeUndoCardFromDeck) MakeClickOnDeckAction();
        return true;
    }

    /// <summary>The draw from the stock, with the forced playable card once the no-move limit is reached.</summary>
    public void MakeClickOnDeckAction()
    {
        var deck = m_deck;
        if (deck == null) return;
        m_inDeleteCardMode = false;
        m_timeFromHintPossibleMoves = 0f;
        var forced = IsForcedDraw();
        if (forced) BuildMaxNoMovesCountValue();
        // Kept because the draw replaces the waste top; the undo record and the shaking of missed
        // cards below both need the old one.
        var prevUpper = deck.m_upperCardNameAnSuit;
        if (deck.OpenCardFromDeck(forced, out var ignored))
        {
            if (ignored) return;
            // The sound and the dragon's stone depend on the running combo, so both must come
            // before CheckIfWasCombo sets it to 0.
            if (m_aciveComboLenght < Globals.gComboStartCardsCount) PlayClickOnRightCardSound();
            else SoundsManager.Instance?.PlaySound("end_combo");
            FillUndoInfoFromOpenNewDeckCard(prevUpper);
            // After the undo record, so that undoing the draw gives the goal's run back.
            m_additionalTask?.ResetProgress();
            if (m_dragonLevel && m_aciveComboLenght >= Globals.gComboStartCardsCount)
            {
                StartFlyStoneToDragon();
                ChekIfNeedWinDialog(false, true);
            }
            deck.ShowUndoImage();
            CheckIfWasCombo();
            // Waits until no start cards are still flying to the deck; a missing stars panel
            // counts as none flying.
            if (deck.GetCardsInDeckLeftCount() == 0 && m_starsPanel is not { m_flyedToDeckFromStartCardsCount: > 0 })
                deck.ShowEndHandImage();
            // Uses the old waste top to show what could have been played instead of drawing; the
            // count below asks about the new one.
            ShakeMissTurnCards(prevUpper);
            if (GetFirstPossibleTurnCard(deck.m_upperCardNameAnSuit) != null) m_noPossibleMovesTurnCount = 0;
            else m_noPossibleMovesTurnCount++;
            return;
        }
        var delay = EmptyStockDialogDelay;
        if (m_dragonLevel && m_aciveComboLenght >= Globals.gComboStartCardsCount)
        {
            StartFlyStoneToDragon();
            CheckIfWasCombo();
            // The stone can end the level, and then no offer to buy cards may follow.
            if (ChekIfNeedWinDialog(false, true)) return;
            delay = DragonHitDialogDelay;
        }
        CommonFunctions.PlayButtonPressAnim(deck.m_endHandObj);
        Tween.DelayedCall(delay, CreateBuyCardsDialog).SetTarget(this);
        // Input stays off for as long as the dialog is delayed, so another tap on the stock cannot
        // schedule a second one.
        SetIgnoreInputTime(delay);
    }

    /// <summary>A draw or the level's end closes the running combo.</summary>
    public void CheckIfWasCombo()
    {
        if (m_aciveComboLenght >= Globals.gComboStartCardsCount) ComboFinished(m_aciveComboLenght);
        m_aciveComboLenght = 0;
        m_starsPanel?.VizualizeCombo(0, m_scores);
    }

    public void ComboFinished(int comboLength) => m_deck?.HideEndComboImage(true);

    /// <summary>
    /// Returns true when the given waste top had a move, even if the jokers filter leaves no card
    /// to shake.
    /// </summary>
    public bool ShakeMissTurnCards(string cardNameAndSuit)
    {
        var cards = m_cardListLender.Rent();
        FillPossibleTurnCards(cardNameAndSuit, cards);
        if (IsMirrorTutorLevelNotWon())
            foreach (var c in m_cards)
                if (c.m_attachedLocker?.m_name == Mirror.Name && !cards.Contains(c) && IsUpperCard(c, null)) cards.Add(c);
        // Jokers are shaken while their hint is on or until level 1 of location 2 has a result
        // above 0; without an app the result counts as -1, so they are shaken too.
        var withJokers = m_needHintPossibleUseJocker || (App?.m_user.GetLevelResult(2, 1) ?? -1) <= 0;
        // The delay follows the place in the list, skipped jokers included: with a skipped joker
        // at index 1, the others start at 0 s and 0.2 s.
        for (var i = 0; i < cards.Count; i++)
            if (withJokers || cards[i].m_name != CommonFunctions.JokerRank) cards[i].ShakeMissTurn(0.1f * i);
        // Read before the list goes back, since a returned list may be lent out again and must not
        // be touched.
        var none = cards.Count == 0;
        m_cardListLender.Return(cards);
        if (none) return false;
        if (m_needUndoTutor && GetDialogsCount(false) == 0)
        {
            m_needUndoTutor = false;
            App?.m_user.SetFlag("was_undo_tutor", "yes");
            App?.CreateTutorialDialog("undo", 1f);
            // Keeps StartBoosterTutorIfNeed, which runs after the same draw, from opening a tool
            // and its tutorial on top of this one.
            m_wasTutorInThisLevel = true;
        }
        return true;
    }

    public const int MirrorTutorLocation = 31;

    // The first two mirror levels show the mirrors among the missed moves until they are won.
    private bool IsMirrorTutorLevelNotWon() =>
        m_mapBackObjId == MirrorTutorLocation && m_levelId is 1 or 2
        && (App?.m_user.GetLevelResult(MirrorTutorLocation, m_levelId) ?? -1) <= 0;

    /// <summary>Open uncovered cards, free or with an obstacle that lets them go, adjacent to the given card.</summary>
    public List<Card> GetPossibleTurnCards(string cardNameAndSuit)
    {
        var found = new List<Card>();
        FillPossibleTurnCards(cardNameAndSuit, found);
        return found;
    }

    /// <summary>
    /// Appends without clearing, so the caller must pass an empty list.
    /// </summary>
    private void FillPossibleTurnCards(string cardNameAndSuit, List<Card> found)
    {
        var (rank, suit) = SplitCardId(cardNameAndSuit);
        foreach (var c in m_cards)
            if (IsPossibleTurnCard(c, rank, suit)) found.Add(c);
    }

    /// <summary>The first card <see cref="GetPossibleTurnCards"/> would give, without making the list.</summary>
    public Card? GetFirstPossibleTurnCard(string cardNameAndSuit)
    {
        var (rank, suit) = SplitCardId(cardNameAndSuit);
        foreach (var c in m_cards)
            if (IsPossibleTurnCard(c, rank, suit)) return c;
        return null;
    }

    /// <summary>
    /// An obstacle does not rule a card out if a blast or the waste top can clear it. This test is
    /// shared by the list and the first-card search, so hints and the stuck check agree.
    /// </summary>
    private bool IsPossibleTurnCard(Card c, string rank, string suit) =>
        IsOpenOrOpening(c) && IsUpperCard(c, null)
        && (c.m_attachedLocker == null || c.m_attachedLocker.IsCardCanBeRemovedByBombAndRocket()
            || c.m_attachedLocker.IsCanBeRemovedByUpperCardFromDeck())
        && CommonFunctions.IsNearCardsNames(c.m_name, rank, c.m_suit, suit);

    // The id's pieces come from the kept ones, so asking about the waste top makes no texts.
    private static (string Rank, string Suit) SplitCardId(string cardNameAndSuit) =>
        (CommonFunctions.GetCardNameByNameAndSuit(cardNameAndSuit), CommonFunctions.GetCardSuitByNameAndSuit(cardNameAndSuit));

    public void SpawnStarComboParticleIfNeed()
    {
        // A new combo climbs from 1 again and so overwrites the old length on its way, which lets
        // the same banner show once more.
        if (m_aciveComboLenght == m_lastTimeProceedComboLenght) return;
        m_lastTimeProceedComboLenght = m_aciveComboLenght;
        if (m_aciveComboLenght == Globals.gComboStartCardsCount) SoundsManager.Instance?.PlaySound("start_combo");
        var textId = ComboBannerTextId(m_aciveComboLenght);
        if (textId == 0) return;
        ShowComboBanner(textId);
        // With a dialog open the flag stays set, so the tutorial waits for a later banner.
        if (!m_needFirstComboTutor || GetDialogsCount(false) > 0) return;
        m_needFirstComboTutor = false;
        App?.m_user.SetFlag("was_combo_tutor", "yes");
        // Matches the delay of the tutorial dialog below, so no tap reaches the board before it
        // appears.
        m_ignoreInputTimeLeft = 0.5f;
        m_wasTutorInThisLevel = true;
        Tween.DelayedCall(0.5f, () => App?.CreateTutorialDialog("first_combo", 0f)).SetTarget(this);
    }

    public void UpdateHintPossibleMoves()
    {
        if (!m_cardsUnfoldfinished || !(m_needHintPossibleMoves || m_needHintPossibleUseJocker)) return;
        m_timeFromHintPossibleMoves += Time.DeltaTime;
        if (m_timeFromHintPossibleMoves <= HintEverySeconds) return;
        // Reset before the dialog check, so a hint held back by a dialog is not shown as it closes
        // but waits for another full interval.
        m_timeFromHintPossibleMoves = 0f;
        if (App?.GetDialogsCountWithDontShowPossibleMovesProperty() > 0) return;
        // With just the joker hint on, a hint is given only when a joker is the sole possible
        // move; one ordinary move beside it is enough to keep quiet.
        if (m_needHintPossibleMoves) HintPossibleMoves();
        else if (m_deck != null && GetPossibleTurnCards(m_deck.m_upperCardNameAnSuit) is { Count: 1 } only
                 && only[0].m_name == CommonFunctions.JokerRank) HintPossibleMoves();
    }

    /// <summary>After a move.</summary>
    public void WasMakedTurn()
    {
        m_additionalTask?.UpdateVisualization();
        // Cheap to call after each move, since it returns as soon as it finds a playable card and
        // opens a tool only for a stuck player.
        StartBoosterTutorIfNeed();
    }
}
