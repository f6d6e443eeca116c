using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// The running offer's button at the right edge with its time left, the shop it opens when the
// offer starts or ends, and the marker on the coins counter while a shop ad prize is ready.
public partial class MapBoard
{
    public const string OfferButtonTemplate = "prefabs/MapBoard/offer_button";
    public const float OfferButtonTopShift = 420f;
    public const float OfferButtonSlideTime = 0.8f;
    public const int DaysTextId = 720;
    public const int HoursTextId = 723;
    public const int MinutesTextId = 724;

    public void CreateOfferButtonIfNeed(bool smoothShow)
    {
        var offer = Globals.gActiveOffer;
        if (offer == null || m_activeOfferButton != null || m_hudUpLayer == null) return;
        if (offer.m_needShowOfferDialog && offer.m_workTimeLeft > 0f) return;
        var button = CreateMapButton(OfferButtonTemplate, "offer_button", null, m_hudUpLayer, Vector3.Zero);
        if (button == null) return;
        var size = button.Size;
        var place = new Vector3(W / 2 - 0.5f * size.X * S, H / 2 - 0.5f * size.Y * S - OfferButtonTopShift * S, 0f);
        button.LocalPosition = place;
        m_activeOfferButton = button;
        var fairy = button.FindChild("fairy_win");
        CommonFunctions.myassert(fairy != null, "The offer button has no fairy_win");
        if (fairy?.GetComponent<Engine.Animation.Animator>() is { } animator) animator.SetTrigger("fairy_offer_stay_2");
        if (button.FindChild("text_label_header")?.GetComponent<Text>() is { } header) header.Content = App?.GetGameText(offer.m_headerText) ?? "";
        UpdateActiveOfferButtonTimeLeftText();
        // The task button makes room below the offer, once.
        if (Globals.gActiveTask is { m_buttonWasCreatedDownOfOfferButton: false } task && m_taskButton != null)
        {
            task.m_buttonWasCreatedDownOfOfferButton = true;
            m_taskButton.LocalPosition -= new Vector3(0f, TaskButtonBelowOffer * S, 0f);
        }
        if (!smoothShow) return;
        button.LocalPosition = place + new Vector3(W, 0f, 0f);
        Tween.MoveLocal(button, place, OfferButtonSlideTime).SetEase(Ease.InOutCirc);
    }

    /// <summary>Every frame: a fresh or ended offer opens the shop once nothing else is open; the button follows the offer.</summary>
    public void UpdateActiveOfferButton()
    {
        var offer = Globals.gActiveOffer;
        if (offer != null)
        {
            if (offer.m_needShowOfferDialog && !m_wasFlyStarsFromLevelIconToChest && App is { } app && app.GetDialogsCount(false) == 0)
            {
                app.CreateStoreDialog();
                offer.m_needShowOfferDialog = false;
            }
            if (m_activeOfferButton == null) CreateOfferButtonIfNeed(true);
            return;
        }
        if (m_activeOfferButton is not { } button) return;
        m_activeOfferButton = null;
        Tween.MoveLocal(button, button.LocalPosition + new Vector3(W, 0f, 0f), 1f).SetEase(Ease.InOutCirc)
            .OnComplete(() => { if (button.IsAlive) SceneObject.Destroy(button); });
    }

    /// <summary>The offer's fairy fades out (0) while the picker is open and back in (1) when it closes.</summary>
    public void MoveOfferButtonFairyAlpha(float needAlpha)
    {
        if (m_activeOfferButton == null) return;
        if (m_activeOfferButton.FindChild("fairy_win") is not { } fairy)
        {
            CommonFunctions.myassert(false, "The offer button has no fairy_win");
            return;
        }
        // The fairy's own picture and those of its direct children.
        var images = new List<Image>();
        if (fairy.GetComponent<Image>() is { } own) images.Add(own);
        foreach (var child in fairy.Children)
            if (child.GetComponent<Image>() is { } image) images.Add(image);
        Tween.Value(1f, 0f, 0.5f, v =>
        {
            var a = needAlpha >= 1f ? 1f - v : v;
            foreach (var image in images)
                if (image.IsAlive) image.Color = new Color(1f, 1f, 1f, a);
        });
    }

    public void UpdateActiveOfferButtonTimeLeftText()
    {
        if (Globals.gActiveOffer is not { } offer || m_activeOfferButton == null || App is not { } app) return;
        CommonFunctions.SetButtonText(m_activeOfferButton, OfferTimeText(Math.Max((int)offer.m_workTimeLeft, 0), app.GetGameText), 0);
    }

    /// <summary>Days and hours, hours and minutes, or MM:SS.</summary>
    /// <summary>
    /// What stands between a unit and the next number: nothing in left-to-right tables, where "1 h30 min"
    /// reads as two groups; a blank in Arabic, where the number would otherwise join the letter before it.
    /// </summary>
    internal static string UnitGap => Globals.gLangPostfix == "_ar" ? " " : "";

    public static string OfferTimeText(int t, Func<int, string> text)
    {
        var c = Globals.gTryParseCulture;
        var h = t / 3600;
        var gap = UnitGap;
        if (t >= 86400)
            return (t / 86400).ToString(c) + " " + text(DaysTextId) + gap + (h % 24).ToString("00", c) + " " + text(HoursTextId);
        if (t >= 3600)
            return h.ToString(c) + " " + text(HoursTextId) + gap + (t / 60 - 60 * h).ToString("00", c) + " " + text(MinutesTextId);
        return CommonFunctions.ConvertFloatToTimeStr(t);
    }

    public void UpdateStoreAdAvailableMarker()
    {
        var marker = m_hudTopCoins?.Owner.FindChild("ad_ready");
        if (marker == null) return;
        var wanted = IsAdAvailableMarkerShouldShownOnStoreButton();
        if (marker.ActiveSelf != wanted) marker.SetActive(wanted);
    }

    public bool IsAdAvailableMarkerShouldShownOnStoreButton() =>
        App is { } app && app.IsShowAdShouldBeShownInLevelStartDialog()
        && Globals.gStoreAdPanleInfo is { m_timeLeftToCanShowAd: <= 0f } && app.IsAdAvailable(false);
}
