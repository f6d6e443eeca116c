using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

// The start fairy and her bubble (phrases and tips), the win-streak crown on the play button and
// the hints: the pulsing target with its hand, the hand on a booster after losses, the play shine.
public partial class BuyCardsDialog
{
    public const string FairyStartTemplate = "Prefabs/Dialogs/fairy_start";
    public const string CrownTemplate = "prefabs/MapBoard/map_crown";
    public const string HandTemplate = "prefabs/GameBoard/hand_tutorial";
    public static Vector3 FairyStartPosition => new(-12f, 109f, 10f);
    public static Vector3 CrownPosition => new(280f, 62f, 0f);
    public const float CrownAngle = -3.4f;
    public const float CrownTutorIgnoreTime = 2.5f;
    public const float TipChangeTime = 0.25f;
    public const float TipStayTime = 2.5f;
    public const float HintPulsePeriod = 4f;

    public void CreateFairyStartObj()
    {
        m_fairyStartObj = CreateFairy(Globals.gGameApp?.m_fairyStartObj, FairyStartTemplate, FairyStartPosition);
        m_fairyStartObj?.SetActive(false);

        if (m_playButton != null && GameResources.LoadTemplate(CrownTemplate) is { } crown)
        {
            m_crownObj = SceneObject.Instantiate(crown, m_playButton);
            m_crownObj.LocalPosition = CrownPosition;
            m_crownObj.LocalScale = Vector3.One;
            m_crownObj.Angle = CrownAngle;
            CommonFunctions.ApplayScaleToPSObjects(m_crownObj, Globals.gNeedDlgLayerScale);
        }
        Tween.DelayedCall(0.1f, () => { if (IsAlive) SetCrownNeedImage(false); });
        Tween.DelayedCall(1.5f, CreateHandTutorialDialogIfNeed);
    }

    private void ChooseStartBubbleText()
    {
        var user = Profile;
        if (user == null) return;
        m_bubbleTextStr = FairyPhrases.GetPhraseText(
            BuyCardsRules.StartPhrase(user.GetLevelResult(Globals.gMapBackdId, Globals.gGameBoardId)));
        var overrideId = BuyCardsRules.StartTextOverride(IsTutorialOn, Globals.gForceFairyTextIdInLevelStartDialog);
        if (overrideId >= 0) m_bubbleTextStr = GameText(overrideId);
        if (!BuyCardsRules.Boosters.Any(IsTutorialOn)) Globals.gForceFairyTextIdInLevelStartDialog = -1;
        SetCrownTutorTextIfNeed();
        ShowBubbleText(m_bubbleTextStr, 2);
    }

    private void SetCrownTutorTextIfNeed()
    {
        var user = Profile!;
        var crown = Crown;
        var textId = BuyCardsRules.CrownTutorTextId(crown, user.GetIntFlag("start_level_crown_tutor", 0));
        if (textId < 0) return;
        m_bubbleTextStr = GameText(textId);
        user.SetFlag("start_level_crown_tutor", crown.ToString(Globals.gTryParseCulture));
        m_ignoreInputTimeLeft = CrownTutorIgnoreTime;
    }

    // ---------------------------------------------------------------- crown

    private void SetCrownNeedImage(bool needVisualizeChangeValue)
    {
        if (m_crownObj is not { ActiveInHierarchy: true }) return;
        var value = Globals.gCrownValueBefore != -1 ? Globals.gCrownValueBefore : Crown;
        var trigger = BuyCardsRules.CrownTrigger(value, needVisualizeChangeValue);
        if (trigger == null)
        {
            CommonFunctions.myassert(false, $"No crown change to show towards {value}");
            return;
        }
        SetTrigger(m_crownObj, trigger);
        if (value > 0) m_playButton?.FindChild("leaf")?.SetActive(false);
    }

    private void StartCrownActionAnim()
    {
        var crown = Crown;
        if (m_crownObj != null && crown is >= 1 and <= 3) SetTrigger(m_crownObj, "action_" + crown);
    }

    /// <summary>Once the show has ended: the crown's action, or the change a first-time win made to it, then the checkers.</summary>
    private void StartCrownAnimationOnce()
    {
        if (m_wasStartedCronwChangeOrActionAnim) return;
        m_wasStartedCronwChangeOrActionAnim = true;
        if (Globals.gCrownValueBefore == -1) StartCrownActionAnim();
        else
        {
            Globals.gCrownValueBefore = -1;
            SetCrownNeedImage(true);
        }
        EnableNeedBoosterCheckers();
    }

    // The checkers only show what the crown grants; the board places those boosters itself.
    private void EnableNeedBoosterCheckers()
    {
        var crown = Crown;
        foreach (var b in BuyCardsRules.Boosters)
        {
            if (crown < b.CrownThreshold) continue;
            var button = ButtonOf(b);
            Tween.DelayedCall(b.CrownCheckerDelay, () => { if (IsAlive) SetBtnCheckerActive(button, true); });
        }
    }

    // ---------------------------------------------------------------- tips in the bubble

    /// <summary>Shows a tip in the fairy's bubble; with <paramref name="needChangeTextBack"/> the normal text returns 2.5 s later.</summary>
    public void ChangeBubbleTextForTip(string tipTextStr, bool needChangeTextBack)
    {
        if (m_onClose || m_bubbleTextChangedToTip) return;
        m_bubbleTextChangedToTip = true;
        SwapBubbleText(tipTextStr);
        if (!needChangeTextBack) return;
        Tween.DelayedCall(TipStayTime, () =>
        {
            if (!IsAlive) return;
            m_bubbleTextChangedToTip = false;
            SwapBubbleText(m_bubbleTextStr);
        });
    }

    private void SwapBubbleText(string text)
    {
        if (m_bubbleText is not { } bubble) return;
        var obj = bubble.Owner;
        Tween.Fade(bubble, 0f, TipChangeTime);
        Tween.Scale(obj, new Vector3(0.9f, 0.9f, 1f), TipChangeTime);
        Tween.DelayedCall(TipChangeTime, () =>
        {
            if (!bubble.IsAlive) return;
            bubble.Content = CommonFunctions.AddSpacesForJapanesLangStr(text, 2, -1);
            Tween.Scale(obj, Vector3.One, TipChangeTime);
            Tween.Fade(bubble, 1f, TipChangeTime);
        });
    }

    // ---------------------------------------------------------------- hints

    private void UpdateHintBlink()
    {
        if (m_onClose || m_inShowProccess) return;
        m_timeFromBlinkHintBtn += Time.DeltaTime;
        if (m_timeFromBlinkHintBtn <= HintPulsePeriod) return;
        m_timeFromBlinkHintBtn = 0f;
        if (m_hintButtonObj is not { IsAlive: true } target) return;
        var big = new Vector3(1.1f, 1.1f, 1f);
        Tween.Scale(target, big, 0.2f);
        Tween.Scale(target, Vector3.One, 0.2f).SetDelay(0.2f);
        Tween.Scale(target, big, 0.2f).SetDelay(0.6f);
        Tween.Scale(target, Vector3.One, 0.2f).SetDelay(0.8f);
        if (m_hintButtonHandObj != null) return;
        m_hintButtonHandObj = CreateHand(target);
        if (m_hintButtonHandObj?.GetComponent<Engine.UI.CanvasGroup>() is { } group)
        {
            group.Alpha = 0f;
            Tween.Fade(group, 1f, 0.5f);
        }
        else CommonFunctions.myassert(false, "The hint hand has no canvas group");
    }

    private void HideHintButtonHand()
    {
        if (m_hintButtonHandObj != null) FadeOutAndDestroyHand(m_hintButtonHandObj);
        m_hintButtonHandObj = null;
    }

    private static void FadeOutAndDestroyHand(SceneObject hand)
    {
        if (hand.GetComponent<Engine.UI.CanvasGroup>() is { } group) Tween.Fade(group, 0f, 0.5f);
        else CommonFunctions.myassert(false, "The hand has no canvas group");
        Tween.DelayedCall(0.6f, () => { if (hand.IsAlive) SceneObject.Destroy(hand); });
    }

    private static SceneObject? CreateHand(SceneObject target)
    {
        if (GameResources.LoadTemplate(HandTemplate) is not { } template) return null;
        var hand = SceneObject.Instantiate(template, target);
        hand.LocalPosition = Vector3.Zero;
        hand.LocalScale = Vector3.One;
        return hand;
    }

    /// <summary>After three losses in a row the hand points at a booster the player holds plenty of.</summary>
    private void CreateHandTutorialDialogIfNeed()
    {
        if (!IsAlive || Profile is not { } user) return;
        if (!BuyCardsRules.IsHandHintDue(Crown, user.GetIntFlag("level_los_row", 0), user.GetLevelResult(2, 10))) return;
        var candidates = BuyCardsRules.HandHintCandidates(b => user.GetAbilitiesCount(b.Name, true));
        if (candidates.Count == 0) return;
        var picked = candidates[Rng.Range(0, candidates.Count)];
        m_tutorialHandButtonObj = ButtonOf(picked);
        if (m_tutorialHandButtonObj != null) m_tutorialHandObj = CreateHand(m_tutorialHandButtonObj);
        m_bubbleTextStr = GameText(BuyCardsRules.HandHintTextId);
        ShowBubbleText(m_bubbleTextStr, BuyCardsRules.BubbleLines(m_bubbleTextStr));
    }

    private void BlinkPlayButtonMaskImage()
    {
        m_timeFromBlinkPlayButtonMask = 0f;
        if (m_maskRootTrans?.FindChild("blink_image") is not { } blink)
        {
            CommonFunctions.myassert(false, "The play button has no shine");
            return;
        }
        var mask = m_maskRootTrans;
        mask.SetActive(true);
        blink.LocalPosition = new Vector3(-320f, 80f, 0f);
        Tween.MoveLocal(blink, new Vector3(300f, -120f, 0f), 0.9f).OnComplete(() => mask.SetActive(false));
    }
}
