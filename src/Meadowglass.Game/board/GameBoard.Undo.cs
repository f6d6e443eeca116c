using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// Undo: the records a move pushes, the undo button's tap with its price and refusals, taking the
// newest record back, and the steps that finish once the returning card has arrived.
public partial class GameBoard
{
    public const float UndoCardFlySeconds = 0.5f;
    public const float UndoCardTurnSeconds = 0.45f;
    public const float UndoCloseCardsDelay = 0.6f;
    public const float UndoLockerCardFlySeconds = 1f;

    private UndoInfo NewUndoInfo()
    {
        var info = m_spareUndoInfos.Count > 0 ? m_spareUndoInfos.Pop() : new UndoInfo { m_underUpperCardNames = new List<string>() };
        info.m_aciveComboLenght = m_aciveComboLenght;
        info.m_scores = m_scores;
        info.m_levelAdditionalTaskStep = m_additionalTask?.m_completeStep ?? 0;
        if (m_deck != null) info.m_underUpperCardNames.AddRange(m_deck.m_underUpperCardNames);
        return info;
    }

    // Records of an ended layout, reused by the next one's moves. Only records still on the list come
    // back: a record taken back may still be read by its card's flight home.
    private readonly Stack<UndoInfo> m_spareUndoInfos = new();

    /// <summary>Forgets every move of the layout.</summary>
    public void ClearUndoRecords()
    {
        foreach (var info in m_undoInfo)
        {
            info.Reset();
            m_spareUndoInfos.Push(info);
        }
        m_undoInfo.Clear();
    }

    /// <summary>A layout card is about to be taken.</summary>
    public void FillUndoInfoFromCardFromBoard(Card card)
    {
        var info = NewUndoInfo();
        info.m_cardObj = card.Owner;
        info.m_cardPos = card.Owner.Position;
        info.m_cardAngles = new Vector3(0f, 0f, card.Owner.LocalAngle);
        info.m_upperDeckCardNameAndSuit = m_deck?.m_upperCardNameAnSuit ?? "";
        m_undoInfo.Add(info);
    }

    /// <summary>The stock has just opened a card; the draw already put the old top onto the waste history.</summary>
    public void FillUndoInfoFromOpenNewDeckCard(string upperDeckCardNameAndSuit)
    {
        var info = NewUndoInfo();
        info.m_wasOpenedCardFromDeck = true;
        if (info.m_underUpperCardNames.Count > 0) info.m_underUpperCardNames.RemoveAt(info.m_underUpperCardNames.Count - 1);
        info.m_upperDeckCardNameAndSuit = upperDeckCardNameAndSuit;
        m_undoInfo.Add(info);
    }

    /// <summary>The waste top is about to be sent onto the card of <paramref name="locker"/>.</summary>
    public void FillUndoInfoFromFlyDeckCardToLockedCard(CardsLocker locker)
    {
        var info = NewUndoInfo();
        info.SetDeckCardFlyToAttachedCardLocker(locker);
        info.m_flyToAttachedCardLockedCardNameAndSuit = m_deck?.m_upperCardNameAnSuit ?? "";
        info.m_upperDeckCardNameAndSuit = info.m_flyToAttachedCardLockedCardNameAndSuit;
        m_undoInfo.Add(info);
    }

    /// <summary>The undo button's tap; true when the tap was the undo button's.</summary>
    public bool CheckClickOnUndo(Vector2 screenPos)
    {
        var deck = m_deck;
        if (deck?.m_undoObj == null) return false;
        var hits = CastTap(screenPos);
        if (hits.Count == 0 || !ReferenceEquals(hits[0].Object, deck.m_undoObj)) return false;
        // A drawn card still turning over would take the waste top back at its turn's end, over the undo.
        if (m_inDeleteCardMode || deck.GetFlyedToDeckCardsCount() != 0 || deck.GetFlyedToCardsWithAttachedLockersCount() != 0
            || deck.m_activeDeckCardOnOpenProcces != null || m_ignoreUndoTimeLeft > 0f || m_activeBroomLeafRemover != null) return false;
        if (m_undoInfo.Count == 0 || !IsUndoActionNowAvailable()) return true;
        var price = CommonFunctions.GetUndoCostByUseId(deck.m_undoMakedCount);
        var user = App?.m_user;
        if (user == null || !user.IsHaveCoins(price)) return true;
        MakeUndoAction();
        user.DecCoins(price, "undo");
        return true;
    }

    /// <summary>The newest record may be taken back now: an obstacle being removed must first have left the board.</summary>
    public bool IsUndoActionNowAvailable()
    {
        if (m_undoInfo.Count == 0) return false;
        var locker = m_undoInfo[^1].GetDeckCardFlyToAttachedCardLocker();
        if (locker == null || !(locker.m_lockerDeleteEffectStarted || locker.m_lockerDeleteEffectShedulled)) return true;
        return !m_cardLockers.Contains(locker);
    }

    /// <summary>Takes the newest record back. The tutorial's undo tap calls this without a price.</summary>
    public void MakeUndoAction()
    {
        if (m_undoInfo.Count == 0)
        {
            CommonFunctions.myassert(false, "Nothing to undo");
            return;
        }
        if (m_needUndoTutor)
        {
            m_needUndoTutor = false;
            App?.m_user.SetFlag("was_undo_tutor", "yes");
        }
        var info = m_undoInfo[^1];
        m_undoInfo.RemoveAt(m_undoInfo.Count - 1);
        CommonFunctions.AddSpendInLevelResourcesForStat("undo", 1);
        if (m_additionalTask != null)
        {
            m_additionalTask.m_completeStep = info.m_levelAdditionalTaskStep;
            m_additionalTask.UpdateVisualization();
        }
        if (info.m_wasBearAction.Length > 0) TryMakeBearUndoAction(info.m_wasBearAction);
        var deck = m_deck;
        if (m_undoInfo.Count == 0) deck?.HideUndoImage();
        deck?.WasMakedUndo();
        CheckExplodingBarrel(null, 1);
        SoundsManager.Instance?.PlaySound("use_undo");
        m_aciveComboLenght = info.m_aciveComboLenght;
        m_scores = info.m_scores;
        m_starsPanel?.VizualizeCombo(m_aciveComboLenght, m_scores);
        if (deck != null)
        {
            deck.m_underUpperCardNames = new List<string>(info.m_underUpperCardNames);
            if (m_aciveComboLenght < Globals.gComboStartCardsCount) deck.HideEndComboImage(false);
            else deck.ShowEndComboImage();
        }
        var locker = info.GetDeckCardFlyToAttachedCardLocker();
        if (info.m_wasOpenedCardFromDeck)
        {
            CommonFunctions.myassert(locker == null, "An undo record is a draw and names an obstacle");
            deck?.MakeUndoTakeCardFromDeck(info.m_upperDeckCardNameAndSuit);
        }
        else if (locker != null) UndoDeckCardFlyToLocker(info, locker);
        else UndoCardFromBoard(info);
    }

    private void UndoDeckCardFlyToLocker(UndoInfo info, CardsLocker o)
    {
        var c = info.m_attachedCardLockerCard;
        var deck = m_deck;
        if (c == null || deck == null)
        {
            CommonFunctions.myassert(false, $"The undo of a waste card onto '{o.m_name}' has no card");
            return;
        }
        var kind = o.Behaviour;
        if (kind.KeepsWasteOnUndo) c.m_forceNotUpperCardTimeLeft = 1f;
        else if (GameDeck.NothingUnderUpperCard(info.m_underUpperCardNames))
        {
            // An empty waste now means the stock had no card to draw, so none goes back.
            if (deck.m_upperCardNameAnSuit.Length > 0) deck.MakeUndoTakeCardFromDeck(info.m_upperDeckCardNameAndSuit);
            deck.m_upperCardObj?.SetActive(false);
        }
        kind.UndoWasteCard(this, o, c);
        SetCardsOrderInLayerFromSybling();
        if (kind.KeepsWasteOnUndo || m_cardsLayer == null) return;

        // The waste card flies back from the obstacle's card; the board waits for it, so no tap
        // takes a card onto a waste top that is about to change.
        var copy = SceneObject.Instantiate(c.Owner, m_cardsLayer);
        copy.GetComponent<Card>()?.DisablePhisicsForRaycast();
        if (copy.FindChild("card_image")?.GetComponent<Image>() is { } image)
            image.Sprite = App?.GetCarImageByNameAndSuit(info.m_flyToAttachedCardLockedCardNameAndSuit);
        copy.Position = c.Owner.Position;
        copy.LocalScale = Vector3.One;
        if (copy.GetComponent<Canvas>() is { } canvas) canvas.SortingOrder = CommonFunctions.GetSortingOrderFromSybling(copy.SiblingIndex);
        var to = deck.m_upperCardObj?.Position ?? copy.Position;
        SetIgnoreInputTime(UndoLockerCardFlySeconds + 0.05f);
        Tween.Move(copy, to, UndoLockerCardFlySeconds).SetEase(Ease.OutSine)
            .OnComplete(() => UndoCardFromLockerEndFly(copy, info));
    }

    public void UndoCardFromLockerEndFly(SceneObject copy, UndoInfo info)
    {
        if (copy.IsAlive) SceneObject.Destroy(copy);
        m_deck?.UndoCardFromLockerEndFly(info.m_flyToAttachedCardLockedCardNameAndSuit);
    }

    private void UndoCardFromBoard(UndoInfo info)
    {
        var obj = info.m_cardObj;
        var card = obj?.GetComponent<Card>();
        if (obj == null || card == null)
        {
            CommonFunctions.myassert(false, "The undo record names no card");
            return;
        }
        Tween.DelayedCall(UndoCloseCardsDelay, CloseCardsAfterUndoCardEndFly).SetTarget(this);
        obj.SetActive(true);
        obj.LocalScale = Vector3.One;
        obj.SiblingIndex = GetDeckSybling() + 1;
        card.SetOverrideSorting(true);
        card.SetRenderOrderBySybling();
        SetCardsOrderInLayerFromSybling();
        card.m_wasOpenCardFromDeckInFlyProcess = false;
        m_deck?.SetUpperCardNameAndSuit(info.m_upperDeckCardNameAndSuit, true);
        Tween.Move(obj, info.m_cardPos, UndoCardFlySeconds).SetEase(Ease.OutSine).SetTarget(card)
            .OnComplete(() => UndoCardEndFly(info));
        var target = info.m_cardAngles.Z > 180f ? info.m_cardAngles.Z - 360f : info.m_cardAngles.Z;
        Tween.Value(0f, 1f, UndoCardTurnSeconds, v => { if (obj.IsAlive) obj.LocalAngle = target * v; }).SetTarget(card);
    }

    /// <summary>The returned card is back in its place and joins the layout again, just under the stock.</summary>
    public void UndoCardEndFly(UndoInfo info)
    {
        var obj = info.m_cardObj;
        var card = obj?.GetComponent<Card>();
        if (obj == null || card == null || m_cardsLayer == null) return;
        obj.SetParent(m_cardsLayer, true);
        m_cards.Add(card);
        card.EnablePhisicsForRaycast();
        obj.SiblingIndex = GetDeckSybling();
        if (info.m_cardFlyToDeckWithAttachedLocker is { } butterfly)
        {
            var b = butterfly.Owner;
            b.SetActive(true);
            butterfly.SetAnimTrigger("appearing");
            butterfly.EnablePhisicsForRaycast();
            if (b.GetComponent<CanvasGroup>() is { } group) group.Alpha = 1f;
            card.AttachLocker(butterfly);
            if (!m_cardLockers.Contains(butterfly)) m_cardLockers.Add(butterfly);
            b.SetParent(m_cardsLayer, false);
            b.LocalPosition = obj.LocalPosition;
            b.LocalScale = obj.LocalScale;
            b.LocalAngle = obj.LocalAngle;
            CommonFunctions.ApplayScaleToPSObjects(b, m_cardsLayerScale);
            b.SiblingIndex = obj.SiblingIndex + 1;
        }
        SetCardsOrderInLayerFromSybling();
    }

    /// <summary>Cards the returned card covers again turn face down, except those that were face up from the start.</summary>
    public void CloseCardsAfterUndoCardEndFly()
    {
        foreach (var c in m_cards)
            if (c.m_opened && !c.m_wasOpenedByBooster && c.m_attachedLocker == null && !m_notCloseCardsOAfterUndo.Contains(c)
                && !IsUpperCardIgonreLockers(c))
                c.Close();
        CloseLockersAfterUndo();
        UpdateCardsGreying();
    }

    /// <summary>The cards open when the opening ends are never closed by an undo.</summary>
    public void FillNotCloseCardsAfterUndo()
    {
        foreach (var c in m_cards)
            if ((c.m_opened || c.m_inOpenProccess) && !m_notCloseCardsOAfterUndo.Contains(c)) m_notCloseCardsOAfterUndo.Add(c);
    }
}
