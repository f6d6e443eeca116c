using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// Texts over the board: the tips screen's blinking tap line and the combo banner;
// and the objects the tutorial highlights for an obstacle.
public partial class GameBoard
{
    public const string ComboBannerTemplate = "Prefabs/start_combo_text";
    public const float TipBlinkEverySeconds = 1.2f;

    /// <summary>The id of the combo banner text last shown, for tests and tools.</summary>
    public int m_lastComboBannerTextId;

    /// <summary>While the tips screen waits, its tap line fades in and then blinks every 1.2 s.</summary>
    public void BlinkSkipTipText()
    {
        var app = App;
        if (app == null || app.m_afterTransfertEndDelay <= 0f) return;
        BlinkSkipTipText(app);
    }

    // Apart from the check above, so that the frames that skip the blink make no closure.
    private void BlinkSkipTipText(GameApp app)
    {
        var text = app.m_globalFade?.Owner.FindChild("tap_text")?.GetComponent<Text>();
        void SetAlpha(float a)
        {
            if (text != null && text.IsAlive) text.Color = TipsTextColor with { A = a };
        }
        if (!m_wasShownSkipTipText)
        {
            m_wasShownSkipTipText = true;
            if (text != null) Tween.Value(0f, 1f, 0.5f, SetAlpha).SetTarget(this);
        }
        else if (text != null)
        {
            Tween.Value(1f, 0f, 0.2f, SetAlpha).SetTarget(this);
            Tween.Value(0f, 1f, 0.2f, SetAlpha).SetDelay(0.3f).SetTarget(this);
        }
        Tween.DelayedCall(TipBlinkEverySeconds, BlinkSkipTipText).SetTarget(this);
    }

    /// <summary>The text id of the combo banner for a combo length, or 0 when that length shows none.</summary>
    public static int ComboBannerTextId(int combo)
    {
        var c0 = Globals.gComboStartCardsCount;
        if (combo == c0) return 450;
        if (combo == c0 + 5) return 451;
        if (combo == c0 + 10) return 452;
        return combo == c0 + 15 ? 453 : 0;
    }

    private void ShowComboBanner(int textId)
    {
        m_lastComboBannerTextId = textId;
        var template = GameResources.LoadTemplate(ComboBannerTemplate);
        if (template == null || m_overCardsAndHudLayer == null) return;
        var d = Globals.gNeedDlgLayerScale;
        var banner = SceneObject.Instantiate(template, m_overCardsAndHudLayer);
        banner.Position = Vector3.Zero;
        banner.LocalScale = new Vector3(d, d, 1f);
        var text = banner.FindChild("text")?.GetComponent<Text>();
        if (text != null && App != null) text.Content = App.GetGameText(textId);
        if (banner.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = 0f;
            Tween.Fade(group, 1f, 0.6f);
            // The fade-out starts at 1 s, over the end of the fade-in; the text's own alphas follow it inversely.
            Tween.Fade(group, 0f, 0.6f).SetDelay(1f)
                .OnUpdate(() =>
                {
                    if (text == null || !text.IsAlive || !group.IsAlive) return;
                    var a = 1f - group.Alpha;
                    text.Color = text.Color with { A = a };
                    text.BevelHighlight = text.BevelHighlight with { A = a };
                    text.BevelShadow = text.BevelShadow with { A = a };
                })
                .OnComplete(() => { if (banner.IsAlive) SceneObject.Destroy(banner); });
        }
        Tween.Move(banner, new Vector3(0f, Globals.gGameHeight / 2 - 200f * d, 0f), 2f).SetEase(Ease.InOutCubic);
    }

    /// <summary>
    /// Up to <paramref name="returnLockersCount"/> obstacles for the tutorial's highlight, each with the first card it
    /// touches and that card's group, lowest first as they are drawn.
    /// </summary>
    public List<SceneObject> GetLockerAndOverlapedCardObjectsForTutor(int returnLockersCount, string skipLockerName, bool skipAttachedLockers,
        string skipLockerName2)
    {
        var target = skipLockerName == "lighthouse" ? GetCardLockerByName("lighthouse", true, true)?.m_cardLockerTarget : null;
        var chosen = m_cardLockers.Where(l => !l.m_preLevelBooster && !(skipAttachedLockers && l.m_attachedCard != null)
                                              && l.m_name != skipLockerName && l.m_name != skipLockerName2 && !ReferenceEquals(l, target))
            .Take(returnLockersCount).ToList();
        var objects = new List<SceneObject>();
        void List(SceneObject o)
        {
            if (!objects.Contains(o)) objects.Add(o);
        }
        foreach (var o in chosen)
        {
            objects.Add(o.Owner);
            var card = m_cards.FirstOrDefault(o.IsIntersect);
            if (card == null)
            {
                CommonFunctions.myassert(false, $"'{o.m_name}' touches no card for the tutorial");
                continue;
            }
            List(card.Owner);
            foreach (var k in GetCardsListOverlappedCurrentCard(card, false, true, false, null)) List(k.Owner);
        }
        CommonFunctions.myassert(objects.Count > 0, "No obstacle for the tutorial to show");
        objects.Sort((a, b) => a.SiblingIndex.CompareTo(b.SiblingIndex));
        return objects;
    }
}
