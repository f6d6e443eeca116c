using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

// The presses of the level-start, out-of-moves and lost dialog.
public partial class BuyCardsDialog
{
    public const float SceneChangeDelay = 0.8f;
    public const float ItemDialogIgnoreTime = 1f;
    public const float NoHeartIgnoreTime = 3.5f;
    public const float RetryIgnoreBoardTime = 1f;
    public const int BuyCardsCount = Globals.gBuyCardsOnEndCount;
    public const int AdCardsCount = 3;

    public override bool HoldsPresses => m_ignoreInputTimeLeft > 0f;

    public override void HandleButtonPress(SceneObject pressed)
    {
        if (HoldsPresses) return;
        if (pressed == m_tutorialHandButtonObj && m_tutorialHandObj != null)
        {
            m_tutorialHandButtonObj = null;
            FadeOutAndDestroyHand(m_tutorialHandObj);
            m_tutorialHandObj = null;
        }

        if (pressed == m_closeButton) PressClose();
        else if (pressed == m_addCardsForAdsBtn) PressAddCardsForAd();
        else if (pressed == m_buyButton) PressBuy();
        else if (pressed == m_playButton) PressPlay();
        else if (BoosterOf(pressed) is { } booster) PressBooster(booster);
        else if (pressed == m_showAdButton) PressShowAd();
        else CommonFunctions.myassert(false, $"Unknown button '{pressed.Name}'");
    }

    private void PressClose()
    {
        if (m_inBuyAdditionalCardsMode)
        {
            Decline();
            return;
        }
        BuyCardsRules.ClearChosen();
        Close(1f, 0f);
        var app = Globals.gGameApp;
        if (m_inLevelStartMode)
        {
            Tween.DelayedCall(SceneChangeDelay, () => Globals.gGameApp?.m_board?.PlayActiveLevelIconPatricles(true));
            return;
        }
        if (app?.m_board is { } board) board.m_needHideDialogDarkImageOnCloseAllDialogs = false;
        Tween.DelayedCall(SceneChangeDelay, () => Globals.gGameApp?.StartLoadScene("map"));
    }

    /// <summary>Declining the offer records the loss and turns the dialog into the lost dialog.</summary>
    private void Decline()
    {
        if (MusicManager.m_instance != null) MusicManager.m_instance.m_needMusicVolumeMult2 = 1f;
        SwitchToLoseDialogMode(true);
        if (Globals.gGameApp?.m_board is GameBoard board) board.SendEndProgressionEventToDevToDev(false);
        else CommonFunctions.myassert(false, "A level was declined off the game board");
        Profile?.LevelLoss(Globals.gMapBackdId, Globals.gGameBoardId);
    }

    private void PressBooster(LevelBooster booster)
    {
        var user = Profile;
        if (user == null) return;
        var chosen = IsChosen(booster);
        var result = BuyCardsRules.PressBooster(booster, Crown, IsDisabled(booster), IsTutorialOn(booster), chosen,
            user.GetAbilitiesCount(booster.Name, true));
        switch (result)
        {
            case BoosterPressResult.CrownGrants:
                ChangeBubbleTextForTip(GameText(BuyCardsRules.CrownGrantsTipTextId), true);
                return;
            case BoosterPressResult.NotAvailable:
                ChangeBubbleTextForTip(GameText(BuyCardsRules.NotAvailableTipTextId), true);
                return;
            case BoosterPressResult.NeedsPurchase:
                Globals.gGameApp?.CreateBuyItemDialog(booster.Name);
                m_ignoreInputTimeLeft = ItemDialogIgnoreTime;
                return;
            case BoosterPressResult.Unchanged:
                return;
        }

        var nowChosen = result == BoosterPressResult.Chosen;
        SetChosen(booster, nowChosen);
        SetBtnCheckerActive(ButtonOf(booster), nowChosen);
        if (nowChosen && IsTutorialOn(booster))
        {
            m_bubbleTextStr = GameText(BuyCardsRules.TutorialChosenTextId);
            ChangeBubbleTextForTip(m_bubbleTextStr, false);
            m_hintButtonObj = m_playButton;
            HideHintButtonHand();
        }
        booster.Chosen = nowChosen ? 1 : 0;
        UpdateBoostersCountText();
    }

    private void PressPlay()
    {
        var user = Profile;
        if (user == null) return;
        if (!user.IsHaveHeart())
        {
            m_ignoreInputTimeLeft = NoHeartIgnoreTime;
            return;
        }
        var tip = BuyCardsRules.PlayRefusalTip(IsTutorialOn);
        if (tip >= 0)
        {
            ChangeBubbleTextForTip(GameText(tip), true);
            return;
        }
        Close(1f, 0f);
        BuyCardsRules.TakeChosenFromStock(user, IsTutorialOn);

        var app = Globals.gGameApp;
        if (m_inLevelStartMode)
        {
            if (app?.m_board is { } board) board.m_needHideDialogDarkImageOnCloseAllDialogs = false;
            Tween.DelayedCall(SceneChangeDelay, () => Globals.gGameApp?.StartLoadScene("game"));
            if (user.GetLevelResult(1, 2) < 1) DevToDevRealization.NextTutorialStep();
            return;
        }
        if (app?.m_board is not GameBoard gameBoard)
        {
            CommonFunctions.myassert(false, "A level retry off the game board");
            return;
        }
        gameBoard.SetIgnoreInputTime(RetryIgnoreBoardTime);
        Tween.DelayedCall(SceneChangeDelay, () => { if (gameBoard.IsAlive) gameBoard.RecreateBoard(); });
    }

    private void PressShowAd()
    {
        var app = Globals.gGameApp;
        if (app != null && app.IsAdAvailable(false)) app.StartShowAd(false);
    }

    private void PressAddCardsForAd()
    {
        var app = Globals.gGameApp;
        if (app == null || !app.IsAdAvailable(false)) return;
        m_wasPressedAddCardsForAdBtn = true;
        app.StartShowAd(false);
    }

    private void PressBuy()
    {
        var user = Profile;
        if (user == null) return;
        var goal = m_levelAdditionalNotCompletedTask;
        var price = BuyCardsRules.BuyPrice(goal, m_buyCardsUseId);
        if (!user.IsHaveCoins(price)) return;
        user.SetFlag("was_buy_5_card_tutor", "yes");
        Close(1f, 0f);
        if (Globals.gGameApp?.m_board is not GameBoard board)
        {
            CommonFunctions.myassert(false, "Cards bought off the game board");
            return;
        }
        string purchase;
        if (goal != null)
        {
            board.SkipTask();
            purchase = "skip_task";
        }
        else
        {
            board.AddCardsFromBuyDialog(BuyCardsCount, price != 0);
            purchase = "5_cards";
        }
        user.DecCoins(price, purchase);
        CommonFunctions.AddSpendInLevelResourcesForStat(purchase, 1);
    }

    /// <summary>The reward of the three-cards ad: the dialog closes and the stock gains three cards.</summary>
    public void MakeAddAdCardsAction()
    {
        m_wasPressedAddCardsForAdBtn = false;
        Close(1f, 0f);
        if (Profile is { } user)
        {
            user.m_timeFromAdAddCards = 0f;
            user.Save(true);
        }
        if (Globals.gGameApp?.m_board is GameBoard board) board.AddCardsFromBuyDialog(AdCardsCount, true);
    }
}
