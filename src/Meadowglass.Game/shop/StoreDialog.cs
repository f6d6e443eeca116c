using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

/// <summary>
/// The shop: five coin packs and six store offers for real money, a running timed offer in the first
/// offer tile, blinking buy buttons, the maximised row of every tile and the panel of the daily ad
/// prizes. The tiles, the row's motion and the ad panel live in the other partial files.
/// </summary>
public partial class StoreDialog : Dialog
{
    public SceneObject? m_closeButton;
    public Vector3 m_swipePrevPos;
    public Vector3 m_swipeStartPos;
    public bool m_inDragMode;
    public float m_timeFromLastSwipe;
    public float m_lastSwipeMoveSpeed;
    public int m_offerIdShift;
    public SceneObject? m_adPanel;
    public bool m_maximized;
    public float m_dialogLeftPoint = -550f;
    public float m_dialogRightPoint = 550f;
    public Text? m_coinsCountText;
    public List<SceneObject> m_buyCoinsTiles = new();
    public List<string> m_buyCoinsSKU = new();
    public List<SceneObject> m_buyCoinsButtons = new();
    public float m_ignoreInputTimeLeft;
    public SceneObject? m_tilesRootObj;
    public OfferInfo? m_activeOffer;
    public List<SceneObject> m_buyOfferTiles = new();
    public List<string> m_buyOfferSKU = new();
    public List<SceneObject> m_buyOfferButtons = new();
    public List<SceneObject> m_markerBackObjects = new();
    public List<SceneObject> m_markerTextObjects = new();
    public List<SceneObject> m_heartInfinityObjects = new();
    public List<SceneObject> m_showAdButtons = new();
    public List<SceneObject> m_showAdPanels = new();
    public List<Vector3> m_adPanleTilesInitialPositions = new();
    public float m_timeFromLastUpdateAdActivePanelState;
    public Text? m_offerTimeLeftText;
    public float m_timeFromLastUpdateOfferTimeLeft = 1f;
    public SceneObject? m_offerParticelObj;
    public Tweener? m_moveTilesTween;
    public float m_timeToButtonsBlink = 1.5f;
    public float m_timeFromButtonBlink;
    public Dictionary<SceneObject, SceneObject> m_maskRootObjects = new();
    public SceneObject? m_moreButton;

    public const int HeaderTextId = 11;
    public const int MoreTextId = 760;
    public const float CloseAfterPurchaseTime = 0.25f;
    public const float OfferTimerRefresh = 0.5f;
    public const float AdPanelRefresh = 0.5f;
    public const float OfferGlowStopDelay = 0.4f;

    public StoreDialog() => m_dialogType = DialogTypes.STORE_DIALOG;

    public override void PreInit()
    {
        m_closeAnimTriggerName = "hide_minimal";
        m_showAnimTriggerName = "show";
        var offer = Globals.gActiveOffer;
        if (offer == null) return;
        m_activeOffer = offer;
        offer.m_needShowOfferDialog = false;
        m_showAnimTriggerName = "show_offer";
        m_closeAnimTriggerName = "hide_offer";
        DevToDevRealization.CustomEvent("opened_offer_dialog");
        if (offer.m_workTimeLeft > 0f) return;
        // An offer that has run out is shown this once and then ends.
        Globals.gActiveOffer = null;
        App?.m_user?.Save(true);
    }

    public void Init()
    {
        m_adWasAvailablePrevTime = true;
        m_tilesRootObj = Owner.FindChild("tiles_root");
        CommonFunctions.myassert(m_tilesRootObj != null, "The shop has no tiles_root");
        CalcOfferIdShift();
        InitButtons();
        InitBuyCoinsTiles();
        InitBuyOfferTiles();
        SetBuyOfferTilesTextAndImages(false, true);
        SetBuyCoinsTilesTextAndImages(false);
        UpdateCoinsCountText();
        SetCostTextOnButtons();
        if (App?.IsShowAdShouldBeShownInLevelStartDialog() == true) CreateAdPanel();
        InitBuyButtonBlinkImages();
        if (App?.m_board is { IsAlive: true } board) board.StopActiveLevelIconPatricles(false);
        App?.SendEventToFirebase("store_opened");
    }

    /// <summary>The store offers turn over the tiles so that a player sees past what was bought.</summary>
    public void CalcOfferIdShift()
    {
        m_offerIdShift = 0;
        if (Globals.gActiveOffer != null) return;
        var user = App?.m_user;
        if (user == null) return;
        bool Bought(params string[] skus) => skus.Any(user.IsWasRealPurchase);
        if (Bought(CommonFunctions.StoreOfferSku(6), CommonFunctions.StoreOfferSku(5), CommonFunctions.CoinsSku(6000))) m_offerIdShift = 3;
        else if (Bought(CommonFunctions.StoreOfferSku(3), CommonFunctions.CoinsSku(850))) m_offerIdShift = 2;
        else if (Bought(CommonFunctions.StoreOfferSku(2), CommonFunctions.CoinsSku(450))) m_offerIdShift = 1;
    }

    public void InitButtons()
    {
        m_closeButton = BindButton("button_close");
        m_moreButton = BindButton(Owner.Find("tiles_root/store_dialog_tile_more/button_buy"));
        if (FindText("tiles_root/store_dialog_tile_more/count_text") is { } more) more.Content = GameText(MoreTextId);
        if (FindText("header_back/header_text_label") is { } header) header.Content = GameText(HeaderTextId);
        m_coinsCountText = FindText("coins_count_back/text_label");
    }

    public void UpdateCoinsCountText()
    {
        if (m_coinsCountText != null && App?.m_user is { } user)
            m_coinsCountText.Content = CommonFunctions.SeparateDigits(user.m_coins.ToString(Globals.gTryParseCulture));
    }

    protected override void Update()
    {
        base.Update();
        UpdateSwipe();
        var dt = Time.DeltaTime;
        UpdateOfferTimer(dt);
        if (m_adPanel != null)
        {
            m_timeFromLastUpdateAdActivePanelState += dt;
            if (m_timeFromLastUpdateAdActivePanelState > AdPanelRefresh)
            {
                m_timeFromLastUpdateAdActivePanelState = 0f;
                UpdateAdActivePanelState();
                UpdateShowAdButtonGrayScale();
            }
        }
        if (m_ignoreInputTimeLeft > 0f) m_ignoreInputTimeLeft -= dt;
        m_timeFromLastSwipe += dt;
        m_timeToButtonsBlink -= dt;
        m_timeFromButtonBlink += dt;
        if (m_timeToButtonsBlink <= 0f) MakeButtonsBlink();
    }

    private void UpdateOfferTimer(float dt)
    {
        if (m_activeOffer == null) return;
        m_timeFromLastUpdateOfferTimeLeft += dt;
        if (m_timeFromLastUpdateOfferTimeLeft <= OfferTimerRefresh) return;
        m_timeFromLastUpdateOfferTimeLeft = 0f;
        if (m_offerTimeLeftText == null)
        {
            CommonFunctions.myassert(false, "The shop's offer tile has no timer text");
            return;
        }
        m_offerTimeLeftText.Content = CommonFunctions.ConvertSecondsToTimeStr(Math.Max((int)m_activeOffer.m_workTimeLeft, 0));
    }

    public override bool HoldsPresses => m_ignoreInputTimeLeft > 0f;

    public override void HandleButtonPress(SceneObject pressed)
    {
        if (HoldsPresses) return;
        if (pressed == m_closeButton)
        {
            m_updateDialogsFadeDarkColorDelayOnRemove = 0.01f;
            Close(1f, 0f);
            HideAdPanel();
            if (m_activeOffer != null && !m_maximized)
                After(OfferGlowStopDelay, () => CommonFunctions.StopAllParticleSystems(m_offerParticelObj, 0.1f, false));
            return;
        }
        if (pressed == m_moreButton)
        {
            MakeToMaximalAcyion();
            return;
        }
        var purchaser = App?.m_purchaser;
        var coinIndex = m_buyCoinsButtons.IndexOf(pressed);
        if (coinIndex >= 0)
        {
            if (coinIndex < m_buyCoinsSKU.Count) purchaser?.BuyConsumable(m_buyCoinsSKU[coinIndex], 0);
            return;
        }
        var offerIndex = m_buyOfferButtons.IndexOf(pressed);
        if (offerIndex >= 0)
        {
            if (offerIndex >= m_buyOfferSKU.Count) return;
            var extra = offerIndex == 0 && m_activeOffer is { } offer && offer.IsAdditionalCoinsOffer()
                && offer.m_sku == m_buyOfferSKU[0] ? offer.GetAdditionalCoinsCount() : 0;
            purchaser?.BuyConsumable(m_buyOfferSKU[offerIndex], extra);
            return;
        }
        if (m_showAdButtons.Contains(pressed))
        {
            if (App is { } app && app.IsAdAvailable(false)) app.StartShowAd(false);
            return;
        }
        UnexpectedPress(pressed);
    }

    public override void Close(float time, float delay)
    {
        if (m_onClose) return;
        if (App?.m_board is { IsAlive: true } board) board.PlayActiveLevelIconPatricles(true);
        base.Close(time, delay);
    }
}
