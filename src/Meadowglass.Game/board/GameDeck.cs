using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.Physics;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

/// <summary>
/// The stock and the waste pile of a level: a row of face-down card objects with the names they will
/// show, the waste top, a pool of spare objects, the undo button and the two bubbles on the stock.
/// </summary>
public partial class GameDeck : Component
{
    public const string JokerId = "joker_wild";
    public const string ClosedImage = "card_closed";
    public const string StayClosedTrigger = "deckCardStayClosedTrigger";
    public const float FadeSeconds = 0.5f;
    /// <summary>Steps without an opening card before a waiting card is added.</summary>
    public const int StepsBeforeAdding = 10;
    private static readonly Vector3 StockEnd = new(-300f, 0f, 0f);

    public GameBoard? m_gameBoard;
    public SceneObject? m_endComboObj;
    public SceneObject? m_undoObj;
    public Image? m_undoImage;
    public SceneObject? m_undoCostBack;
    public Text? m_undoCostText;
    public int m_undoMakedCount;
    public SceneObject? m_endHandObj;
    public Tweener? m_ednHadnAlphaImageTweenDesc;
    public BoxCollider? m_boxColliderUndo;
    public BoxCollider? m_boxColliderDeck;
    public Canvas? m_canvas;
    /// <summary>Crown cards that landed and wait to be added, oldest first, so two landings never merge into one.</summary>
    public List<int> m_needAddFlyedFromStarCardIds = new();
    public int m_needAddFlyedFromAddCardLockerCard;
    public List<string> m_underUpperCardNames = new();
    public bool m_undoButtonHided = true;
    public SceneObject? m_upperCardObj;
    public Image? m_upperCardImage;
    public List<Card> m_flayedToDeckCards = new();
    public Vector3 m_upperCardInitialPos;
    public List<SceneObject> m_flyedToCardsWithAttachedLockers = new();
    public List<SceneObject> m_deckCardObjects = new();
    public List<SceneObject> m_removedDeckCardObjects = new();
    public Vector3 m_deckCardsStartPos = new(-64f, 0f, 0f);
    public Vector3 m_deckCardsStartPosGlobal;
    public bool m_inMakeUndoCardFromDeck;
    public SceneObject? m_deckCardsColliderObj;
    public DeckCard? m_activeDeckCardOnOpenProcces;
    public int m_updatesFromDeckCardOnOpenPorcces;
    public List<string> m_deckCardNames = new();
    public string m_upperCardName = "";
    public string m_upperCardSuit = "";
    public string m_upperCardNameAnSuit = "";

    private static float Speed => Globals.gGamePlaySpeedMult;

    /// <summary>The first crown card still waiting, or -1.</summary>
    public int m_needAddFlyedFromStarCardId => m_needAddFlyedFromStarCardIds.Count > 0 ? m_needAddFlyedFromStarCardIds[0] : -1;

    public int GetCardsInDeckLeftCount() => m_deckCardNames.Count;

    public int GetFlyedToDeckCardsCount() => m_flayedToDeckCards.Count;

    public int GetFlyedToCardsWithAttachedLockersCount() => m_flyedToCardsWithAttachedLockers.Count;

    public void Init(GameBoard gameBoard, int cardsCount, string? forceOpenedCardName, int canAddCardsFromAddCardLocker)
    {
        m_gameBoard = gameBoard;
        m_canvas = Owner.GetComponent<Canvas>();

        m_upperCardObj = Owner.FindChild("UpperCard");
        if (m_upperCardObj == null)
        {
            CommonFunctions.myassert(false, "The deck template has no UpperCard");
            return;
        }
        m_upperCardObj.GetComponent<Animator>()?.SetTrigger(StayClosedTrigger);
        m_upperCardImage = m_upperCardObj.FindChild("card_image")?.GetComponent<Image>();
        m_upperCardObj.GetComponent<DeckCard>()?.Init(gameBoard, this);
        m_upperCardInitialPos = m_upperCardObj.LocalPosition;
        m_upperCardObj.LocalPosition = m_deckCardsStartPos;
        m_deckCardsStartPosGlobal = m_upperCardObj.Position;
        m_upperCardObj.LocalPosition = m_upperCardInitialPos;

        m_undoObj = Owner.FindChild("Undo");
        m_undoImage = m_undoObj?.GetComponent<Image>();
        m_boxColliderUndo = m_undoObj?.GetComponent<BoxCollider>();
        m_undoCostBack = Owner.FindChild("UndoCost");
        SetGroupAlpha(m_undoCostBack, 0f);
        m_undoCostText = m_undoCostBack?.FindChild("text_label")?.GetComponent<Text>();

        m_endComboObj = Owner.FindChild("EndCombo");
        SetGroupAlpha(m_endComboObj, 0f);
        m_endComboObj?.SetActive(false);
        if (gameBoard.m_dragonLevel && m_endComboObj?.GetComponent<Image>() is { } comboImage
            && gameBoard.m_gameboardAtlasedImages.TryGetValue("end_combo_dragon", out var dragonSprite))
            comboImage.Sprite = dragonSprite;
        SetBubbleText(m_endComboObj, gameBoard.m_dragonLevel ? 25 : 28);

        if (m_undoImage != null) m_undoImage.Color = new Color(1f, 1f, 1f, 0f);
        m_undoObj?.SetActive(false);

        m_endHandObj = Owner.FindChild("EndHand");
        SetGroupAlpha(m_endHandObj, 0f);
        m_endHandObj?.SetActive(false);
        SetBubbleText(m_endHandObj, 29);

        m_deckCardsColliderObj = Owner.FindChild("DecCardsCollider");
        m_boxColliderDeck = m_deckCardsColliderObj?.GetComponent<BoxCollider>();

        string upper;
        if (!string.IsNullOrEmpty(forceOpenedCardName))
        {
            upper = forceOpenedCardName.Contains('_') ? forceOpenedCardName : forceOpenedCardName + "_" + gameBoard.GetRandomCardSuit();
            gameBoard.DeleteCardNameAndSuitFromRandomList(upper);
        }
        else upper = gameBoard.GetRandomCardNameAndSuit();
        SetUpperCardNameAndSuit(upper, false);
        if (m_upperCardImage != null) m_upperCardImage.Sprite = Globals.gGameApp?.GetCarImageByNameAndSuit(ClosedImage);

        var template = Owner.FindChild("DecCard");
        if (template == null)
        {
            CommonFunctions.myassert(false, "The deck template has no DecCard");
            return;
        }
        PrepareStockObject(template);
        m_removedDeckCardObjects.Add(template);
        var spares = gameBoard.m_dragonLevel ? 5 : gameBoard.m_levelChestId == 1 ? 19 : 3;
        var poolSize = spares + canAddCardsFromAddCardLocker;
        var after = m_upperCardObj.SiblingIndex + 1;
        for (var i = 0; i < poolSize + cardsCount - 1; i++)
        {
            var copy = SceneObject.Instantiate(template, template.Parent);
            copy.Name = "DecCard" + i;
            copy.LocalScale = Vector3.One;
            copy.SiblingIndex = after;
            PrepareStockObject(copy);
            if (m_removedDeckCardObjects.Count < poolSize) m_removedDeckCardObjects.Add(copy);
            else m_deckCardObjects.Add(copy);
        }
        foreach (var o in m_removedDeckCardObjects) ParkInPool(o);
        // Each stock card ends among these and each card taken or drawn goes under the waste top:
        // sized once here rather than grown by the moves.
        m_removedDeckCardObjects.EnsureCapacity(poolSize + cardsCount);
        m_underUpperCardNames.EnsureCapacity(gameBoard.m_cards.Count + poolSize + cardsCount);
        m_flayedToDeckCards.EnsureCapacity(8);

        SetCardsPositionsAndAnimOnStart();
        for (var i = 0; i < cardsCount; i++) m_deckCardNames.Add(gameBoard.GetRandomCardNameAndSuit());
        UpdateUndoCostTextLabel();
    }

    private void PrepareStockObject(SceneObject obj)
    {
        obj.GetComponent<Animator>()?.SetTrigger(StayClosedTrigger);
        if (obj.FindChild("card_image")?.GetComponent<Image>() is { } image)
            image.Sprite = Globals.gGameApp?.GetCarImageByNameAndSuit(ClosedImage);
        obj.GetComponent<DeckCard>()?.Init(m_gameBoard, this);
    }

    private void ParkInPool(SceneObject obj)
    {
        obj.LocalPosition = m_upperCardInitialPos;
        obj.GetComponent<Animator>()?.SetTrigger(StayClosedTrigger);
        obj.FindChild("card_image")?.SetActive(false);
        obj.FindChild("card_shadow_root")?.SetActive(false);
    }

    private static void SetGroupAlpha(SceneObject? obj, float alpha)
    {
        if (obj?.GetComponent<CanvasGroup>() is { } g) g.Alpha = alpha;
    }

    private static void SetBubbleText(SceneObject? bubble, int textId)
    {
        if (bubble?.FindChild("bubble_text")?.GetComponent<Text>() is { } t && Globals.gGameApp != null)
            t.Content = Globals.gGameApp.GetGameText(textId);
    }

    /// <summary>The gathering and dealing of the stock when the level starts.</summary>
    private void SetCardsPositionsAndAnimOnStart()
    {
        if (m_upperCardObj == null) return;
        var w = m_upperCardInitialPos;
        for (var c = 0; c < m_deckCardObjects.Count; c++)
        {
            var obj = m_deckCardObjects[c];
            obj.LocalPosition = w;
            var h = 40f - 0.85f * c;
            Tween.Scale(obj, new Vector3(1.1f, 1.1f, 1f), 0.8f / Speed).SetDelay(1f / Speed).SetEase(Ease.OutCubic);
            Tween.MoveLocal(obj, new Vector3(w.X + h, w.Y + h, w.Z), 0.8f / Speed).SetDelay(1f / Speed).SetEase(Ease.OutCubic);
        }
        Tween.Scale(m_upperCardObj, new Vector3(1.1f, 1.1f, 1f), 0.8f / Speed).SetDelay(1f / Speed).SetEase(Ease.OutCubic);
        Tween.MoveLocal(m_upperCardObj, new Vector3(w.X + 40f, w.Y + 40f, w.Z), 0.8f / Speed).SetDelay(1f / Speed).SetEase(Ease.OutCubic);

        var n = m_deckCardObjects.Count;
        var step = n > 0 ? (StockEnd - m_deckCardsStartPos) / n : Vector3.Zero;
        var firstChestStage = m_gameBoard is { m_levelChestId: 1, m_levelChestPrevTimeId: -1 };
        var d = (firstChestStage ? 3.6f : 1.8f) / Speed;
        for (var k = n - 1; k >= 0; k--)
        {
            DealOne(m_deckCardObjects[k], m_deckCardsStartPos + k * step, d);
            d += 0.125f / Speed;
        }
        DealOne(m_upperCardObj, m_upperCardInitialPos, d);
        var upper = m_upperCardObj;
        Tween.DelayedCall(d + 0.4f / Speed, () =>
        {
            if (upper.IsAlive) upper.GetComponent<Animator>()?.SetTrigger("deckCardOpenOnStartTrigger");
        }).SetTarget(this);
        UpdateDeckCardsColor();
    }

    private static void DealOne(SceneObject obj, Vector3 to, float delay)
    {
        Tween.Scale(obj, Vector3.One, 0.25f / Speed).SetDelay(delay).SetEase(Ease.InCubic);
        Tween.MoveLocal(obj, to, 0.25f / Speed).SetDelay(delay).SetEase(Ease.InOutCubic);
        Tween.RotateLocal(obj, 20f, 0.125f / Speed).SetDelay(delay).SetEase(Ease.InCubic);
        Tween.RotateLocal(obj, 0f, 0.125f / Speed).SetDelay(delay + 0.125f / Speed).SetEase(Ease.OutCubic);
    }

    /// <summary>Lays the stock out along its row; a leaving top card is left out of the row.</summary>
    public void SetDeckCardsPositions(bool smooth, bool firstObjectLeaving)
    {
        var n = m_deckCardObjects.Count;
        if (firstObjectLeaving)
        {
            if (n >= 2)
            {
                var step = (StockEnd - m_deckCardsStartPos) / (n - 1);
                for (var k = 0; k < n - 1; k++) Place(m_deckCardObjects[1 + k], m_deckCardsStartPos + k * step, smooth);
            }
        }
        else if (n > 0)
        {
            var step = (StockEnd - m_deckCardsStartPos) / n;
            for (var k = 0; k < n; k++) Place(m_deckCardObjects[k], m_deckCardsStartPos + k * step, smooth);
        }
        UpdateDeckCardsColor();
    }

    private static void Place(SceneObject obj, Vector3 to, bool smooth)
    {
        if (smooth) Tween.MoveLocal(obj, to, 0.4f);
        else obj.LocalPosition = to;
    }

    public void UpdateDeckCardsColor()
    {
        for (var i = 0; i < m_deckCardObjects.Count; i++)
            m_deckCardObjects[i].GetComponent<DeckCard>()?.SetCardImageColor(i == 0 ? 1f : Globals.gNotAvailableCardColor, false);
    }

    /// <summary>
    /// Draws the next stock card. True when a card was drawn or the tap is to be ignored (then
    /// <paramref name="ignored"/> is set); false on an empty stock.
    /// </summary>
    public bool OpenCardFromDeck(bool forceNeedCard, out bool ignored)
    {
        ignored = false;
        var board = m_gameBoard;
        if (m_activeDeckCardOnOpenProcces != null || m_inMakeUndoCardFromDeck)
        {
            ignored = true;
            return true;
        }
        if (m_deckCardNames.Count == 0)
        {
            if (board?.m_starsPanel is { m_flyedToDeckFromStartCardsCount: > 0 })
            {
                ignored = true;
                return true;
            }
            return false;
        }
        CommonFunctions.myassert(m_deckCardNames.Count == m_deckCardObjects.Count,
            $"Stock names {m_deckCardNames.Count} and objects {m_deckCardObjects.Count} differ");
        if (m_deckCardObjects.Count == 0) return false;

        foreach (var flying in m_flayedToDeckCards)
        {
            flying.Owner.SiblingIndex = Math.Max(0, m_deckCardObjects[0].SiblingIndex - 1);
            flying.m_wasOpenCardFromDeckInFlyProcess = true;
        }

        var name = m_deckCardNames[0];
        var obj = m_deckCardObjects[0];
        var deckCard = obj.GetComponent<DeckCard>();
        if (board != null && deckCard is not { m_undoCard: true })
            name = ChooseDrawnName(board, name, forceNeedCard);

        if (deckCard != null)
        {
            m_activeDeckCardOnOpenProcces = deckCard;
            deckCard.m_cardNameAndSuit = name;
            deckCard.SetTrigger("deckCardOpenTrigger");
        }
        SetDeckCardsPositions(true, true);
        CommonFunctions.myassert(m_deckCardObjects.Remove(obj), "The drawn card was not in the stock");
        m_deckCardNames.RemoveAt(0);
        m_removedDeckCardObjects.Add(obj);
        UpdateDeckCardsColor();

        m_underUpperCardNames.Add(m_upperCardNameAnSuit);
        SetUpperCardNameAndSuit(name, false);
        return true;
    }

    private string ChooseDrawnName(GameBoard board, string name, bool forceNeedCard)
    {
        var guard = 0;
        while (CommonFunctions.GetCardNameByNameAndSuit(name) == m_upperCardName && guard++ < 200)
            name = board.GetRandomCardNameAndSuit();
        if (forceNeedCard && board.GetPossibleTurnCards(name).Count == 0)
            name = board.GetForceNeedCardNameAndSuit();
        if (Globals.gMapBackdId == 1 && m_deckCardNames.Count == board.m_deckCardsCountOnStart)
        {
            if (Globals.gGameBoardId == 1)
            {
                if (board.GetPossibleTurnCards("9_clubs").Count > 0) return "9_clubs";
                if (board.GetPossibleTurnCards("ace_clubs").Count > 0) return "jack_clubs";
                CommonFunctions.myassert(false, "Level 1's first draw finds no card for 9 or ace of clubs");
            }
            else if (Globals.gGameBoardId == 2)
            {
                if (board.GetPossibleTurnCards("king_hearts").Count > 0 || board.GetPossibleTurnCards("2_diamonds").Count > 0)
                    return "ace_spades";
                CommonFunctions.myassert(false, "Level 2's first draw finds no card for an ace");
            }
        }
        return name;
    }

    /// <summary>The drawn card has turned over: the waste top shows it unless a taken card is still on its way.</summary>
    public void CardFromDeckOpened(SceneObject obj, string nameAndSuit)
    {
        if (m_upperCardObj != null)
            foreach (var flying in m_flayedToDeckCards) flying.Owner.SiblingIndex = m_upperCardObj.SiblingIndex;
        m_upperCardObj?.SetActive(true);
        obj.GetComponent<Animator>()?.SetTrigger(StayClosedTrigger);
        obj.FindChild("card_image")?.SetActive(false);
        obj.FindChild("card_shadow_root")?.SetActive(false);
        var deckCard = obj.GetComponent<DeckCard>();
        if (deckCard is { m_needChangeUpperCardImageThenOpenFromDeck: true })
            SetUpperCardNameAndSuit(nameAndSuit, true);
        // A card taken during the turn shows the drawn card's face until it lands; one sent on to an obstacle
        // card gave the waste back the drawn card, whose face is not shown yet.
        else if (deckCard is { m_wasTakedCardFromGameBoardThenThisCardTurnFromDeckToUpper: true }
                 && (m_flayedToDeckCards.Count > 0 || m_upperCardNameAnSuit == nameAndSuit))
            SetUpperImage(nameAndSuit);
        m_activeDeckCardOnOpenProcces = null;
    }

    /// <summary>The waste top by id; an empty id is an empty waste, whose top is hidden when the image follows.</summary>
    public void SetUpperCardNameAndSuit(string nameAndSuit, bool withImage)
    {
        if (nameAndSuit.Length == 0)
        {
            m_upperCardNameAnSuit = m_upperCardName = m_upperCardSuit = "";
            if (m_upperCardObj?.GetComponent<DeckCard>() is { } top) top.m_cardNameAndSuit = "";
            if (withImage) m_upperCardObj?.SetActive(false);
            return;
        }
        m_upperCardNameAnSuit = nameAndSuit;
        m_upperCardName = CommonFunctions.GetCardNameByNameAndSuit(nameAndSuit);
        m_upperCardSuit = CommonFunctions.GetCardSuitByNameAndSuit(nameAndSuit);
        if (m_upperCardObj?.GetComponent<DeckCard>() is { } upper) upper.m_cardNameAndSuit = nameAndSuit;
        if (withImage) SetUpperImage(nameAndSuit);
    }

    private void SetUpperImage(string nameAndSuit)
    {
        if (m_upperCardImage != null) m_upperCardImage.Sprite = Globals.gGameApp?.GetCarImageByNameAndSuit(nameAndSuit);
        // A card landing on an empty waste shows again the top that was hidden.
        m_upperCardObj?.SetActive(true);
    }

    public void SetRenderOrderBySybling()
    {
        if (m_canvas != null) m_canvas.SortingOrder = CommonFunctions.GetSortingOrderFromSybling(Owner.SiblingIndex);
    }

    public void ApplayGameSpeedMultipler()
    {
        foreach (var o in m_deckCardObjects)
            if (o.GetComponent<Animator>() is { } a) a.Speed = Globals.gGamePlaySpeedMult;
    }

    public void NextChestLevelStarted()
    {
        HideUndoImage();
        HideEndComboImage(false);
        FadeGroup(m_undoCostBack, 0f, FadeSeconds);
    }

    public void RemoveCardsOnRecreateBoard() { }

    public void StartBoosterReplaceCardFxAnim() => m_upperCardObj?.GetComponent<Animator>()?.SetTrigger("deckCardHitLightning");

    private static Tweener? FadeGroup(SceneObject? obj, float to, float seconds) =>
        obj?.GetComponent<CanvasGroup>() is { } g ? Tween.Fade(g, to, seconds) : null;

    public void ShowUndoImage()
    {
        m_undoButtonHided = false;
        m_undoObj?.SetActive(true);
        if (m_undoImage != null) Tween.Fade(m_undoImage, 1f, FadeSeconds);
        if (m_undoMakedCount > 0) FadeGroup(m_undoCostBack, 1f, FadeSeconds);
    }

    public void HideUndoImage()
    {
        m_undoButtonHided = true;
        FadeGroup(m_undoCostBack, 0f, FadeSeconds);
        if (m_undoImage == null) return;
        var undo = m_undoObj;
        Tween.Fade(m_undoImage, 0f, FadeSeconds).OnComplete(() => { if (m_undoButtonHided) undo?.SetActive(false); });
    }

    public void WasMakedUndo()
    {
        m_undoMakedCount++;
        UpdateUndoCostTextLabel();
        if (m_undoMakedCount == 1 && !m_undoButtonHided) FadeGroup(m_undoCostBack, 1f, FadeSeconds);
        CommonFunctions.PlayButtonPressAnim(m_undoObj);
    }

    public void UpdateUndoCostTextLabel()
    {
        if (m_undoCostText != null)
            m_undoCostText.Content = CommonFunctions.GetUndoCostByUseId(m_undoMakedCount).ToString(Globals.gTryParseCulture);
    }

    public void ShowEndComboImage()
    {
        if (m_endComboObj == null) return;
        m_endComboObj.SetActive(true);
        FadeGroup(m_endComboObj, 1f, FadeSeconds);
    }

    public void HideEndComboImage(bool withPress)
    {
        if (m_endComboObj == null || !m_endComboObj.ActiveSelf) return;
        if (withPress) CommonFunctions.PlayButtonPressAnim(m_endComboObj);
        FadeGroup(m_endComboObj, 0f, FadeSeconds)?.OnComplete(m_endComboFaded ??= EndComboFaded);
    }

    // Made once per stock: most combos end with this fade.
    private Action? m_endComboFaded;

    private void EndComboFaded()
    {
        if (m_endComboObj?.GetComponent<CanvasGroup>() is { Alpha: <= 0f }) m_endComboObj.SetActive(false);
    }

    public void ShowEndHandImage()
    {
        if (m_endHandObj == null) return;
        m_ednHadnAlphaImageTweenDesc?.Kill();
        m_endHandObj.SetActive(true);
        m_ednHadnAlphaImageTweenDesc = FadeGroup(m_endHandObj, 1f, FadeSeconds)?.SetDelay(0.5f)
            .OnComplete(() => m_ednHadnAlphaImageTweenDesc = null);
        Tween.Scale(m_endHandObj, new Vector3(1.1f, 1.1f, 1f), 0.2f).SetDelay(0.65f);
        Tween.Scale(m_endHandObj, Vector3.One, 0.2f).SetDelay(0.85f);
    }

    public void HideEndHandImage()
    {
        if (m_endHandObj == null) return;
        m_ednHadnAlphaImageTweenDesc?.Kill();
        var obj = m_endHandObj;
        m_ednHadnAlphaImageTweenDesc = FadeGroup(obj, 0f, FadeSeconds)?.OnComplete(() =>
        {
            m_ednHadnAlphaImageTweenDesc = null;
            obj.SetActive(false);
        });
    }

    protected override void Update() => StepDeck();

    /// <summary>
    /// The stock's step, run by the board's frame step and by the stock's own: once no card has been
    /// opening for a while, a waiting crown card and a waiting obstacle card are added.
    /// </summary>
    public void StepDeck()
    {
        if (m_activeDeckCardOnOpenProcces == null) m_updatesFromDeckCardOnOpenPorcces++;
        else m_updatesFromDeckCardOnOpenPorcces = 0;
        if (m_updatesFromDeckCardOnOpenPorcces <= StepsBeforeAdding) return;
        if (m_needAddFlyedFromStarCardIds.Count > 0)
        {
            var starId = m_needAddFlyedFromStarCardIds[0];
            m_needAddFlyedFromStarCardIds.RemoveAt(0);
            var joker = m_gameBoard?.IsNeedJockerForStarCard(starId) ?? false;
            AddCards(1, -1, false, true, joker);
        }
        if (m_needAddFlyedFromAddCardLockerCard > 0)
        {
            m_needAddFlyedFromAddCardLockerCard--;
            AddCards(1, -1, false, true, false);
        }
    }

    /// <summary>A crown card of a reached star landed on the stock.</summary>
    public void NeedAddCardFlyedFromStar(int starId) => m_needAddFlyedFromStarCardIds.Add(starId);
}
