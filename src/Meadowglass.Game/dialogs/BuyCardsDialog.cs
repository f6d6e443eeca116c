using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

/// <summary>
/// The level-start dialog, where boosters are chosen before a level. The same dialog serves as the
/// out-of-moves offer and as the lost dialog of a running level (OutOfMoves file); its fairy, crown
/// and hints are in the Fairy file, its presses in the Presses file.
/// </summary>
public partial class BuyCardsDialog : Dialog
{
    public SceneObject? m_closeButton;
    public SceneObject? m_buyButton;
    public SceneObject? m_crownObj;
    public SceneObject? m_playButton;
    public SceneObject? m_tutorialHandObj;
    public SceneObject? m_tutorialHandButtonObj;
    public SceneObject? m_maskRootTrans;
    public float m_timeFromBlinkPlayButtonMask;
    public float m_ignoreInputTimeLeft;
    public bool m_wasStartedCronwChangeOrActionAnim;
    public SceneObject? m_boosterJockersBtn;
    public bool m_boosterJockersActive;
    public SceneObject? m_hintButtonHandObj;
    public SceneObject? m_hintButtonObj;
    public float m_timeFromBlinkHintBtn;
    public bool m_jockerBoosterBtnDisabled;
    public bool m_jockerBoosterTutorialEnabled;
    public bool m_bombBoosterBtnDisabled;
    public bool m_bombBoosterTutorialEnabled;
    public bool m_rocketBoosterBtnDisabled;
    public bool m_rocketBoosterTutorialEnabled;
    public SceneObject? m_showAdButton;
    public SceneObject? m_showAdRootObj;
    public SceneObject? m_boosterBombBtn;
    public bool m_boosterBombActive;
    public SceneObject? m_boosterRocketBtn;
    public bool m_boosterRocketActive;
    public SceneObject? m_addCardsForAdsBtn;
    public bool m_wasPressedAddCardsForAdBtn;
    public bool m_bubbleTextChangedToTip;
    public Text? m_bubbleText;
    public string m_bubbleTextStr = "";
    public SceneObject? m_cardsObj;
    public List<SceneObject> m_taskIcons = new();
    public int m_buyCardsUseId;
    public bool m_inLevelStartMode;
    public SceneObject? m_fairyLoseObj;
    public SceneObject? m_fairyStartObj;
    public LevelAdditionalTask? m_levelAdditionalNotCompletedTask;
    public bool m_inLoseDialogMode;
    public bool m_inBuyAdditionalCardsMode;

    public const int BuyCardsTextId = 8;
    public const int SkipGoalTextId = 6;
    public const int PlayTextId = 9;
    public const int CardsLabelTextId = 10;
    public const int AdTextId = 798;
    public const int ViewAdTextId = 799;
    public const int AddCardsForAdTextId = 825;
    public const string TaskIconTemplate = "prefabs/Dialogs/buy_cards_dialog_task";
    public const string DragonDecorationTemplate = "Prefabs/Dialogs/buy_cards_dragon";
    public const float ButtonFadeTime = 0.01f;

    private bool m_showEnded;

    protected override void Awake()
    {
        m_dialogType = DialogTypes.BUY_CARDS_DIALOG;
        if (Globals.gGameApp?.m_board is { m_type: BoardType.GAME_BOARD }) m_needShowDialogSound = false;
    }

    private static User? Profile => Globals.gGameApp?.m_user;

    private static int Crown => Profile?.GetIntFlag("crown", 0) ?? 0;

    // ---------------------------------------------------------------- booster buttons by booster

    private SceneObject? ButtonOf(LevelBooster b) =>
        b == BuyCardsRules.Jokers ? m_boosterJockersBtn : b == BuyCardsRules.Bomb ? m_boosterBombBtn : m_boosterRocketBtn;

    private bool IsChosen(LevelBooster b) =>
        b == BuyCardsRules.Jokers ? m_boosterJockersActive : b == BuyCardsRules.Bomb ? m_boosterBombActive : m_boosterRocketActive;

    private void SetChosen(LevelBooster b, bool chosen)
    {
        if (b == BuyCardsRules.Jokers) m_boosterJockersActive = chosen;
        else if (b == BuyCardsRules.Bomb) m_boosterBombActive = chosen;
        else m_boosterRocketActive = chosen;
    }

    private bool IsDisabled(LevelBooster b) =>
        b == BuyCardsRules.Jokers ? m_jockerBoosterBtnDisabled : b == BuyCardsRules.Bomb ? m_bombBoosterBtnDisabled : m_rocketBoosterBtnDisabled;

    private bool IsTutorialOn(LevelBooster b) =>
        b == BuyCardsRules.Jokers ? m_jockerBoosterTutorialEnabled : b == BuyCardsRules.Bomb ? m_bombBoosterTutorialEnabled : m_rocketBoosterTutorialEnabled;

    private void SetButtonFlags(LevelBooster b, bool disabled, bool tutorial)
    {
        if (b == BuyCardsRules.Jokers) (m_jockerBoosterBtnDisabled, m_jockerBoosterTutorialEnabled) = (disabled, tutorial);
        else if (b == BuyCardsRules.Bomb) (m_bombBoosterBtnDisabled, m_bombBoosterTutorialEnabled) = (disabled, tutorial);
        else (m_rocketBoosterBtnDisabled, m_rocketBoosterTutorialEnabled) = (disabled, tutorial);
    }

    private LevelBooster? BoosterOf(SceneObject pressed) =>
        BuyCardsRules.Boosters.FirstOrDefault(b => ButtonOf(b) == pressed);

    private IEnumerable<SceneObject> BoosterButtons()
    {
        foreach (var b in BuyCardsRules.Boosters)
            if (ButtonOf(b) is { } button) yield return button;
    }

    // ---------------------------------------------------------------- set-up

    public void Init(int buyCardsUseId, LevelAdditionalTask? notCompletedTask, bool adventureLevel)
    {
        m_buyCardsUseId = buyCardsUseId;
        m_levelAdditionalNotCompletedTask = notCompletedTask;
        Globals.gGameApp?.m_board?.StopActiveLevelIconPatricles(false);
        InitButtons();
        if (notCompletedTask != null) CreatTaskImages();
        if (!adventureLevel) return;
        if (Owner.FindChild("back") is not { } back)
        {
            CommonFunctions.myassert(false, "The dialog has no back for the adventure decoration");
            return;
        }
        if (GameResources.LoadTemplate(DragonDecorationTemplate) is not { } dragon) return;
        var decoration = SceneObject.Instantiate(dragon, back);
        decoration.LocalPosition = Vector3.Zero;
        decoration.LocalScale = Vector3.One;
        decoration.Angle = Owner.Angle;
    }

    private void InitButtons()
    {
        m_closeButton = BindButton(Owner.FindChild("button_close"));
        if (m_addCardsForAdsBtn != null)
        {
            BindButton(m_addCardsForAdsBtn);
            CommonFunctions.SetButtonText(m_addCardsForAdsBtn, GameText(AddCardsForAdTextId), 0);
            m_addCardsForAdsBtn.SetActive(false);
        }
        else CommonFunctions.myassert(false, "The three-cards button is not bound");

        m_showAdRootObj = Owner.FindChild("back_ad");
        if (m_showAdRootObj != null)
        {
            m_showAdButton = BindButton(m_showAdRootObj.FindChild("button_view_ad"));
            CommonFunctions.SetButtonText(m_showAdButton, GameText(ViewAdTextId), 0);
            if (m_showAdRootObj.FindChild("ad_text")?.GetComponent<Text>() is { } adText) adText.Content = GameText(AdTextId);
            RefreshAdCoins();
            if (!AdOffersEnabled)
            {
                m_showAdRootObj.SetActive(false);
                m_addCardsForAdsBtn?.SetActive(false);
            }
            UpdateShowAdPanelVisual(m_showAdRootObj, false);
        }
        else CommonFunctions.myassert(false, "The dialog has no ad panel");

        m_buyButton = BindButton(Owner.FindChild("button_buy"));
        var goal = m_levelAdditionalNotCompletedTask;
        var price = BuyCardsRules.BuyPrice(goal, m_buyCardsUseId).ToString(Globals.gTryParseCulture);
        var label = GameText(goal != null ? SkipGoalTextId : BuyCardsTextId) + "\r\n" + price;
        CommonFunctions.SetButtonText(m_buyButton, label, 0);
        // The coin stands right after the price, whose line is centred on the button.
        if (m_buyButton?.FindChild("price_coin") is { } coin)
            coin.LocalPosition = new Vector3(12f * price.Length + 30f, coin.LocalPosition.Y, 0f);

        m_playButton = BindButton(Owner.FindChild("button_play"));
        CommonFunctions.SetButtonText(m_playButton, GameText(PlayTextId), 0);
        m_maskRootTrans = m_playButton?.FindChild("mask_root");

        var location = Globals.gMapBackdId;
        var level = Globals.gGameBoardId;
        var anyTutorial = false;
        foreach (var b in BuyCardsRules.Boosters)
        {
            var button = BindButton(Owner.FindChild(b.ButtonName));
            if (b == BuyCardsRules.Jokers) m_boosterJockersBtn = button;
            else if (b == BuyCardsRules.Bomb) m_boosterBombBtn = button;
            else m_boosterRocketBtn = button;
            if (!CommonFunctions.IsBoosterAvailableOnLevelStartDialog(b.Name, location, level))
            {
                SetButtonFlags(b, true, false);
                continue;
            }
            if (anyTutorial || !CommonFunctions.IsNeedBoosterTutorialOnLevelStartDialog(b.Name, location, level)) continue;
            SetButtonFlags(b, false, true);
            anyTutorial = true;
            m_hintButtonObj = button;
        }
        if (!anyTutorial && location == 1 && level is >= 1 and <= 3 && (Profile?.GetLevelResult(1, level) ?? 0) <= 0)
            m_hintButtonObj = m_playButton;

        UpdateBoostersCountText();

        m_bubbleText = FindText("bubble_root/bubble_text");
        m_bubbleTextStr = FairyPhrases.GetPhraseText(goal != null
            ? FairyPhrasesTypes.BUY_5_CARDS_NOT_COMPLETE_TASK
            : FairyPhrasesTypes.BUY_5_CARDS);
        ShowBubbleText(m_bubbleTextStr, BuyCardsRules.BubbleLines(m_bubbleTextStr));

        m_cardsObj = Owner.FindChild("cards");
        if (m_cardsObj?.FindChild("text_label")?.GetComponent<Text>() is { } cardsLabel) cardsLabel.Content = GameText(CardsLabelTextId);

        HideLoseDialogElements();
    }

    private void HideLoseDialogElements()
    {
        foreach (var o in BoosterButtons().Append(m_playButton).OfType<SceneObject>())
        {
            GroupOf(o).Alpha = 0f;
            o.SetActive(false);
        }
    }

    private void ShowBubbleText(string text, int lines)
    {
        if (m_bubbleText != null) m_bubbleText.Content = CommonFunctions.AddSpacesForJapanesLangStr(text, lines, -1);
    }

    private void CreatTaskImages()
    {
        m_cardsObj = Owner.FindChild("cards");
        m_cardsObj?.SetActive(false);
        var goal = m_levelAdditionalNotCompletedTask!;
        var template = GameResources.LoadTemplate(TaskIconTemplate);
        if (template == null) return;
        var n = goal.m_values.Count;
        for (var i = 0; i < n; i++)
        {
            var icon = SceneObject.Instantiate(template, Owner);
            GroupOf(icon).Alpha = 1f;
            icon.LocalScale = Vector3.One;
            icon.LocalPosition = new Vector3(BuyCardsRules.GoalIconX(n, i), BuyCardsRules.GoalIconY, 0f);
            goal.InitVisualizationTaskIcon(i, icon);
            m_taskIcons.Add(icon);
        }
    }

    /// <summary>The counts left on the booster buttons, or the "buy more" badge when none is left; the locks follow availability.</summary>
    public void UpdateBoostersCountText()
    {
        var user = Profile;
        if (user == null) return;
        foreach (var b in BuyCardsRules.Boosters)
        {
            if (ButtonOf(b) is not { } button) continue;
            var left = user.GetAbilitiesCount(b.Name, true);
            CommonFunctions.SetButtonText(button, left > 0 ? left.ToString(Globals.gTryParseCulture) : "", 0);
            button.FindChild("count_back")?.SetActive(left > 0);
            button.FindChild("count_back_add")?.SetActive(left <= 0);
        }
        foreach (var b in new[] { BuyCardsRules.Jokers, BuyCardsRules.Rocket, BuyCardsRules.Bomb })
        {
            if (ButtonOf(b) is not { } button) continue;
            var locked = !CommonFunctions.IsBoosterAvailableOnLevelStartDialog(b.Name, Globals.gMapBackdId, Globals.gGameBoardId);
            CommonFunctions.SetButtonBoosterLockedState(button, locked);
        }
    }

    // ---------------------------------------------------------------- level-start mode

    /// <summary>False: level-start mode (from the map). True: lost mode (from the out-of-moves close).</summary>
    public void SwitchToLoseDialogMode(bool smooth)
    {
        if (smooth)
        {
            SwitchToLostMode();
            return;
        }
        m_inLoseDialogMode = true;
        m_inBuyAdditionalCardsMode = false;
        m_inLevelStartMode = true;

        Tween.DelayedCall(0f, () => { if (m_cardsObj is { IsAlive: true }) m_cardsObj.SetActive(false); });
        FadeObject(m_buyButton, 0f, ButtonFadeTime, 0f);
        FadeObject(m_playButton, 1f, ButtonFadeTime, 0f);
        foreach (var b in new[] { BuyCardsRules.Bomb, BuyCardsRules.Rocket, BuyCardsRules.Jokers })
            FadeObject(ButtonOf(b), 1f, ButtonFadeTime, 0f);

        var crown = Crown;
        foreach (var b in BuyCardsRules.Boosters)
        {
            if (crown >= b.CrownThreshold) continue;
            var button = ButtonOf(b);
            Tween.DelayedCall(b.UnhideDelay, () => SetTrigger(button, "unhide"));
        }

        if (AdOffersEnabled) ShowShowAdPanel();
        CreateFairyStartObj();
        m_fairyStartObj?.SetActive(true);
        ChooseStartBubbleText();
    }

    /// <summary>
    /// Fades an object's canvas group to <paramref name="alpha"/>: it is shown when a fade in starts and
    /// hidden when a fade out ends.
    /// </summary>
    private static void FadeObject(SceneObject? obj, float alpha, float time, float delay)
    {
        if (obj == null) return;
        var group = GroupOf(obj);
        var fade = Tween.Fade(group, alpha, time).SetDelay(delay);
        if (alpha > 0f) fade.OnStart(() => obj.SetActive(true));
        else fade.OnComplete(() => obj.SetActive(false));
    }

    // ---------------------------------------------------------------- frame step

    protected override void Update()
    {
        base.Update();
        UpdateHintBlink();
        if (m_ignoreInputTimeLeft > 0f) m_ignoreInputTimeLeft -= Time.DeltaTime;
        if (m_updateCnt % 100 == 0) UpdateShowAdPanelVisual(m_showAdRootObj, true);
        m_timeFromBlinkPlayButtonMask += Time.DeltaTime;
        if (m_timeFromBlinkPlayButtonMask > 6f && !m_onClose) BlinkPlayButtonMaskImage();
        if (!m_showEnded && !m_inShowProccess)
        {
            m_showEnded = true;
            StartCrownAnimationOnce();
        }
    }

    public void SetBtnCheckerActive(SceneObject? button, bool setActive)
    {
        if (button?.FindChild("checker") is not { } checker)
        {
            CommonFunctions.myassert(false, $"Booster button '{button?.Name}' has no checker");
            return;
        }
        SetTrigger(checker, setActive ? "enable" : "disable");
        SetTrigger(button, setActive ? "stay_checked" : "stay");
    }

    // ---------------------------------------------------------------- ad panel

    private static bool AdOffersEnabled => Globals.gGameApp?.IsShowAdShouldBeShownInLevelStartDialog() ?? false;

    private void RefreshAdCoins()
    {
        if (m_showAdRootObj?.FindChild("coins_count")?.GetComponent<Text>() is { } coins)
            coins.Content = CommonFunctions.GetAdRewardCoinsCount().ToString(Globals.gTryParseCulture);
    }

    public bool IsShouldBeShownAddCardsForAdBtn() =>
        m_inBuyAdditionalCardsMode && (Globals.gGameApp?.IsAdAvailable(false) ?? false) &&
        (Profile?.m_timeFromAdAddCards ?? 0f) >= 3600f;

    public void ShowShowAdPanel()
    {
        if (m_showAdRootObj == null)
        {
            CommonFunctions.myassert(false, "No ad panel to show");
            return;
        }
        m_showAdRootObj.SetActive(true);
        m_addCardsForAdsBtn?.SetActive(false);
        if (!IsShouldBeShownAddCardsForAdBtn()) return;
        m_addCardsForAdsBtn?.SetActive(true);
        m_showAdRootObj.SetActive(false);
    }

    public override void WasStartedShowMovement(float moveTime)
    {
        if (m_showAdRootObj is not { } panel) return;
        var p = panel.LocalPosition;
        panel.LocalPosition = p with { X = -200f };
        Tween.MoveLocal(panel, p with { X = 0f }, moveTime).SetEase(Ease.OutBack).SetDelay(0.3f);
    }

    public override float WasStartedHideMovement(float moveTime, float delay)
    {
        if (m_showAdRootObj is not { } panel) return 0f;
        var p = panel.LocalPosition;
        panel.LocalPosition = p with { X = 0f };
        Tween.MoveLocal(panel, p with { X = 1600f }, 1.5f * moveTime).SetEase(Ease.InBack).SetDelay(delay + 0.2f)
            .OnComplete(() => panel.LocalPosition = p with { X = 0f });
        return 0f;
    }

    public override void WasStartedShowMovementAfterCloseOtherDialog()
    {
        RefreshAdCoins();
        if (!AdOffersEnabled) m_showAdRootObj?.SetActive(false);
    }

    // ---------------------------------------------------------------- show and close

    public override void Show(float time, float delay, string specialMarker)
    {
        base.Show(time, delay, "");
        ShowBubble(time + delay + 0.2f);
    }

    public override void Close(float time, float delay) => CloseAfterBubble(delay, true, () => base.Close(time, delay));
}
