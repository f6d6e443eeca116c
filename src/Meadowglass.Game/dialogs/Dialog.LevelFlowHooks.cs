using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// Hook: the part of the dialog base the level dialogs stand on (show slide, deferred press, speech
// bubble, ad-button look). The dialog base proper replaces this file when it lands.
public partial class Dialog
{
    public bool m_needShowDialogSound = true;
    public bool m_inShowProccess;
    public bool m_inShowDialogDelay;
    public bool m_ignoreClicksOnAlphaHidedButtons = true;
    public int m_updateCnt;
    public float m_timeToHandleDelayedButtonPress;
    public SceneObject? m_delayedButtonPressObject;
    public Tweener? m_showBubbleAlphaTweenDesck;
    public Tweener? m_showBubbleScaleTweenDesck;
    public bool m_adWasAvailablePrevTime;

    public virtual void WasStartedShowMovement(float moveTime) { }
    public virtual void WasStartedShowMovementAfterCloseOtherDialog() { }
    public virtual void PreInit() { }
    public virtual float WasStartedHideMovement(float moveTime, float delay) => 0f;
    public virtual void HandleButtonPress(SceneObject pressed) { }

    public virtual void Show(float time, float delay, string specialMarker)
    {
        m_inShowProccess = true;
        if (delay > 0f)
        {
            m_inShowDialogDelay = true;
            Tween.DelayedCall(delay - 0.1f, () => m_inShowDialogDelay = false);
        }
        if (Owner.GetComponent<CanvasGroup>() is { } group) group.Alpha = 1f;
        Tween.DelayedCall(time + delay, () => m_inShowProccess = false);
        Owner.LocalScale = Vector3.One;
        Owner.LocalPosition = new Vector3(-Globals.gGameWidth / Globals.gNeedDlgLayerScale, 0f, 10f);
        Tween.MoveLocal(Owner, new Vector3(0f, 0f, 10f), time).SetDelay(delay).SetEase(Ease.OutBack)
            .OnStart(() => WasStartedShowMovement(time));
        if (m_needShowDialogSound) SoundsManager.m_instance?.PlaySound("show_dialog", delay);
    }

    protected override void Update()
    {
        m_updateCnt++;
        if (m_timeToHandleDelayedButtonPress <= 0f) return;
        m_timeToHandleDelayedButtonPress -= Time.DeltaTime;
        if (m_timeToHandleDelayedButtonPress > 0f) return;
        var pressed = m_delayedButtonPressObject;
        m_delayedButtonPressObject = null;
        if (pressed != null) HandleButtonPress(pressed);
    }

    /// <summary>The click entry of every dialog button: the press is handled 0.15 s later.</summary>
    public void ButtonPress()
    {
        var pressed = Runtime.Current.Ui.CurrentSelected;
        if (pressed == null || m_inShowProccess || m_onClose || m_timeToHandleDelayedButtonPress > 0f) return;
        if (m_ignoreClicksOnAlphaHidedButtons && CommonFunctions.GetObjetcLossyAlphaFromCanvasGroup(pressed) < 0.5f) return;
        CommonFunctions.PlayButtonPressAnim(pressed);
        m_delayedButtonPressObject = pressed;
        m_timeToHandleDelayedButtonPress = Globals.gHandleDelayedButtonPressTime;
    }

    public void ShowBubble(float delay)
    {
        if (Owner.FindChild("bubble_root") is not { } bubble) return;
        bubble.LocalScale = Vector3.Zero;
        m_showBubbleScaleTweenDesck = Tween.Scale(bubble, Vector3.One, Globals.gFairyPhraseBoobleShowScaleTime)
            .SetDelay(delay).SetEase(Ease.InOutExpo).OnComplete(() => m_showBubbleScaleTweenDesck = null);
        if (bubble.GetComponent<CanvasGroup>() is not { } group) return;
        group.Alpha = 0f;
        m_showBubbleAlphaTweenDesck = Tween.Fade(group, 1f, Globals.gFairyPhraseBoobleShowAlphaTime)
            .SetDelay(delay).OnComplete(() => m_showBubbleAlphaTweenDesck = null);
    }

    public void HideBubble(float delay, bool noNeedHideBubbleIfNotFullyShown)
    {
        if (Owner.FindChild("bubble_root") is not { } bubble) return;
        Tween.DelayedCall(delay, () =>
        {
            if (!bubble.IsAlive) return;
            if (noNeedHideBubbleIfNotFullyShown && (m_showBubbleScaleTweenDesck != null || m_showBubbleAlphaTweenDesck != null)) return;
            Tween.Scale(bubble, Vector3.Zero, Globals.gFairyPhraseBoobleHideScaleTime);
            if (bubble.GetComponent<CanvasGroup>() is { } group) Tween.Fade(group, 0f, Globals.gFairyPhraseBoobleHideAlphaTime);
        });
    }

    public void UpdateShowAdPanelVisual(SceneObject? panelRoot, bool smooth)
    {
        var ready = Globals.gGameApp?.IsAdAvailable(false) ?? false;
        if (smooth && ready == m_adWasAvailablePrevTime) return;
        m_adWasAvailablePrevTime = ready;
        if (panelRoot?.FindChild("button_view_ad") is not { } button) return;
        CommonFunctions.SetGameObjectGrayScaleMaterial(button, ready ? 0f : 1f);
    }
}
