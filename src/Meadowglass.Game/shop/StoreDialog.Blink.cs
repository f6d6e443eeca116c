/*
 * Plays a moving glint across the shop's buy buttons in turn. InitBuyButtonBlinkImages finds each
 * button's mask and stores it in m_maskRootObjects, which BlinkBuyButton needs to show the mask
 * and move the glint inside it. MakeButtonsBlink restarts the timers and schedules one delayed
 * blink per button.
 */
using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

// A glint sweeps over the buy buttons one after another to draw the eye: first 1.5 s after opening, then every 6 s.
public partial class StoreDialog
{
    public const float BlinkPeriod = 6f;
    public const float BlinkMoveTime = 1.1f;
    public const float BlinkStep = 0.1f;
    public static readonly Vector3 BlinkFrom = new(-60f, 100f, 0f);
    public static readonly Vector3 BlinkTo = new(60f, -100f, 0f);

    /// <summary>
    /// Has to run after the buttons and the ad panel exist; a button without a stored mask is
    /// silently passed over when its blink comes.
    /// </summary>
    public void InitBuyButtonBlinkImages()
    {
        foreach (var button in m_buyOfferButtons) SetupButtonBlinkImages(button);
        foreach (var button in m_buyCoinsButtons) SetupButtonBlinkImages(button);
        if (m_adPanel != null) foreach (var button in m_showAdButtons) SetupButtonBlinkImages(button);
        if (m_moreButton != null) SetupButtonBlinkImages(m_moreButton);
    }

    public void SetupButtonBlinkImages(SceneObject button)
    {
        var mask = button.FindChild("mask_root");
        if (mask == null)
        {
            CommonFunctions.myassert(false, $"Buy button '{button.Name}' has no mask_root");
            return;
        }
        mask.SetActive(false);
        m_maskRootObjects[button] = mask;
    }

    public void BlinkBuyButton(SceneObject? button)
    {
        // Blinks arrive by delayed call, so the button or its mask may be gone by then, and an
        // index past the list arrives as null.
        if (button is not { IsAlive: true } || !m_maskRootObjects.TryGetValue(button, out var mask) || !mask.IsAlive) return;
        mask.SetActive(true);
        var glint = mask.FindChild("blink_image");
        if (glint == null)
        {
            CommonFunctions.myassert(false, $"Buy button '{button.Name}' has no blink_image");
            return;
        }
        glint.LocalPosition = BlinkFrom;
        // The mask is visible only during the sweep of 1.1 s.
        Tween.MoveLocal(glint, BlinkTo, BlinkMoveTime).SetEase(Ease.InOutSine).OnComplete(() => mask.SetActive(false));
    }

    public void MakeButtonsBlink()
    {
        // Both timers restart even when the dialog is closing and no blink follows.
        m_timeToButtonsBlink = BlinkPeriod;
        m_timeFromButtonBlink = 0f;
        if (m_onClose) return;
        // The ad button joins in only on steps 1 to 3 and while an ad is ready.
        var adBlinks = m_adPanel != null && m_adWasAvailablePrevTime && Globals.gStoreAdPanleInfo is { m_activeOfferId: <= 3 };
        var adButton = adBlinks ? CurrentAdButton() : null;
        var offers = m_maximized ? OfferTilesCount : VisibleOfferTiles;
        var coinsShown = m_maximized ? CoinTilesCount : VisibleOfferTiles;
        var at = 0f;
        // The start time carries on into the coin loop: three offers start at 0, 0.1 and 0.2 s,
        // and the first coin button at 0.3 s.
        for (var i = 0; i < offers; i++, at += BlinkStep)
        {
            // The delayed call needs its own copy, because the closures would share the loop
            // variable and see its final value.
            var index = i;
            After(at, () => BlinkBuyButton(index < m_buyOfferButtons.Count ? m_buyOfferButtons[index] : null));
        }
        for (var i = 0; i < coinsShown; i++, at += BlinkStep)
        {
            var index = i;
            After(at, () => BlinkBuyButton(index < m_buyCoinsButtons.Count ? m_buyCoinsButtons[index] : null));
        }
        if (adButton != null) After(at, () => BlinkBuyButton(adButton));
        // The button for more products shows only in the small layout, and blinks last, a second
        // after the ad button if that one blinks.
        if (!m_maximized) After(adButton != null ? at + 1f : at, () => BlinkBuyButton(m_moreButton));
    }
}
