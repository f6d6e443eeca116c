using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// Out-of-moves mode (five cards for coins, three for an ad, or the unmet goal for coins) and the
// change into the lost dialog, where the lose fairy gives way to the start fairy.
public partial class BuyCardsDialog
{
    public const string FairyLoseTemplate = "Prefabs/Dialogs/fairy_lose";
    public static Vector3 FairyLosePosition => new(5f, 75f, 10f);
    public const float FairyChangeTime = 3.36f;
    public const float FairyFadeTime = 0.6f;
    public const float LoseFairyParticlesStop = 3.46f;
    public const float RestartPhraseTime = 4.46f;

    /// <summary>The lose fairy, wearing the crown the level started with. No crown animation runs in this dialog.</summary>
    public void CreateFairyLoseObj()
    {
        m_wasStartedCronwChangeOrActionAnim = true;
        m_fairyLoseObj = CreateFairy(Globals.gGameApp?.m_fairyLoseObj, FairyLoseTemplate, FairyLosePosition);
        if (m_fairyLoseObj != null)
            CommonFunctions.EnableNeedCrownImageOnLoseExitFairy(m_fairyLoseObj, CommonFunctions.GetCrownValueOnStartLevel());
    }

    public void SetDialogInBuyAdditionalCardsMode()
    {
        m_inBuyAdditionalCardsMode = true;
        if (AdOffersEnabled) ShowShowAdPanel();
    }

    /// <summary>The first purchase ever cannot be declined: the close button goes and the buy button pulses.</summary>
    public void MakeBuy5CardsTutorAction()
    {
        if (m_levelAdditionalNotCompletedTask != null) return;
        m_closeButton?.SetActive(false);
        m_hintButtonObj = m_buyButton;
    }

    private void SwitchToLostMode()
    {
        m_inLoseDialogMode = true;
        m_inBuyAdditionalCardsMode = false;
        SoundsManager.m_instance?.PlaySound("level_failed");

        var cards = m_cardsObj;
        Tween.DelayedCall(0.5f, () => SetTrigger(cards, "disappearing"));
        Tween.DelayedCall(8f, () => { if (cards is { IsAlive: true }) cards.SetActive(false); });

        if (m_buyButton?.GetComponent<Button>() is { } buy) buy.Interactable = false;
        FadeObject(m_buyButton, 0f, 0.5f, 0.5f);
        FadeObject(m_playButton, 1f, 0.5f, 0.5f);

        if (m_addCardsForAdsBtn is { ActiveSelf: true } addCards && m_showAdRootObj != null)
        {
            m_showAdRootObj.SetActive(true);
            var panel = GroupOf(m_showAdRootObj);
            panel.Alpha = 0f;
            Tween.Fade(panel, 1f, 0.4f).OnComplete(() => addCards.SetActive(false));
        }

        foreach (var icon in m_taskIcons) Tween.Fade(GroupOf(icon), 0f, 0.5f).SetDelay(0.5f);

        foreach (var b in BuyCardsRules.Boosters)
        {
            if (ButtonOf(b) is not { } button) continue;
            GroupOf(button).Alpha = 0f;
            button.LocalScale = new Vector3(0.3f, 0.3f, 1f);
            FadeObject(button, 1f, 0.5f, b.LostPopInDelay);
            Tween.Scale(button, Vector3.One, 0.5f).SetEase(Ease.InOutBack).SetDelay(b.LostPopInDelay)
                .OnComplete(() => SetTrigger(button, "unhide"));
        }

        ChangeFairyPoseToStart();
    }

    private void ChangeFairyPoseToStart()
    {
        HideBubble(0f, false);
        CreateFairyStartObj();
        SetTrigger(m_fairyLoseObj, "NeedFairyLoseExit");
        var start = m_fairyStartObj;
        var lose = m_fairyLoseObj;
        if (start != null) GroupOf(start).Alpha = 0f;

        Tween.DelayedCall(FairyChangeTime, () =>
        {
            if (start is { IsAlive: true })
            {
                start.SetActive(true);
                Tween.Fade(GroupOf(start), 1f, FairyFadeTime);
            }
            if (AdOffersEnabled && IsAlive) ShowShowAdPanel();
            if (lose is { IsAlive: true }) Tween.Fade(GroupOf(lose), 0f, FairyFadeTime);
        });
        Tween.DelayedCall(LoseFairyParticlesStop, () =>
        {
            if (lose is { IsAlive: true }) CommonFunctions.StopAllParticleSystems(lose, 1f, false);
        });
        Tween.DelayedCall(RestartPhraseTime, () =>
        {
            if (!IsAlive) return;
            m_bubbleTextStr = FairyPhrases.GetPhraseText(FairyPhrasesTypes.LEVEL_RESTART);
            ShowBubbleText(m_bubbleTextStr, 2);
            lose?.SetActive(false);
            ShowBubble(0f);
        });
    }
}
