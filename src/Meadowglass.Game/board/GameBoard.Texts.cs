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
        var layer = m_overCardsAndHudLayer;
        if (layer == null) return;
        var banner = RentComboBanner(layer);
        if (banner == null) return;
        banner.Show(layer, App?.GetGameText(textId));
    }

    // Banners that have ended, hidden on the layer, for the next combo: a combo banner shows on most levels.
    private readonly Stack<ComboBanner> m_spareComboBanners = new();

    private ComboBanner? RentComboBanner(SceneObject layer)
    {
        while (m_spareComboBanners.Count > 0)
        {
            var spare = m_spareComboBanners.Pop();
            if (spare.Obj.IsAlive && spare.Obj.Parent == layer) return spare;
            if (spare.Obj.IsAlive) SceneObject.Destroy(spare.Obj);
        }
        var template = GameResources.LoadTemplate(ComboBannerTemplate);
        return template == null ? null : new ComboBanner(SceneObject.Instantiate(template, layer), this);
    }

    /// <summary>
    /// One banner object with its fade callbacks made once. It rises over 2 s; from 1 s it fades out
    /// while its text's own alphas follow inversely, and at 1.6 s it is hidden and kept for the next.
    /// </summary>
    private sealed class ComboBanner
    {
        public readonly SceneObject Obj;
        private readonly GameBoard m_board;
        private readonly Text? m_text;
        private readonly CanvasGroup? m_group;
        private readonly Color m_color, m_highlight, m_shadow;
        private readonly Action m_onFadingOut, m_onGone;

        public ComboBanner(SceneObject obj, GameBoard board)
        {
            Obj = obj;
            m_board = board;
            m_text = obj.FindChild("text")?.GetComponent<Text>();
            m_group = obj.GetComponent<CanvasGroup>();
            if (m_text != null) (m_color, m_highlight, m_shadow) = (m_text.Color, m_text.BevelHighlight, m_text.BevelShadow);
            m_onFadingOut = () =>
            {
                var text = m_text;
                if (text == null || !text.IsAlive || m_group is not { IsAlive: true } group) return;
                var a = 1f - group.Alpha;
                text.Color = text.Color with { A = a };
                text.BevelHighlight = text.BevelHighlight with { A = a };
                text.BevelShadow = text.BevelShadow with { A = a };
            };
            m_onGone = () =>
            {
                if (!Obj.IsAlive) return;
                // The rise has 0.4 s to go; it must not move the banner's next showing.
                Tween.Kill(Obj);
                Obj.SetActive(false);
                m_board.m_spareComboBanners.Push(this);
            };
        }

        public void Show(SceneObject layer, string? content)
        {
            var d = Globals.gNeedDlgLayerScale;
            Obj.SetActive(true);
            Obj.SiblingIndex = layer.ChildCount - 1;
            Obj.Position = Vector3.Zero;
            Obj.LocalScale = new Vector3(d, d, 1f);
            if (m_text != null)
            {
                (m_text.Color, m_text.BevelHighlight, m_text.BevelShadow) = (m_color, m_highlight, m_shadow);
                if (content != null) m_text.Content = content;
            }
            if (m_group != null)
            {
                m_group.Alpha = 0f;
                Tween.Fade(m_group, 1f, 0.6f);
                // The fade-out starts at 1 s, over the end of the fade-in.
                Tween.Fade(m_group, 0f, 0.6f).SetDelay(1f).OnUpdate(m_onFadingOut).OnComplete(m_onGone);
            }
            Tween.Move(Obj, new Vector3(0f, Globals.gGameHeight / 2 - 200f * d, 0f), 2f).SetEase(Ease.InOutCubic);
        }
    }

    /// <summary>
    /// Up to <paramref name="returnLockersCount"/> obstacles for the tutorial's highlight, each with the first card it
    /// touches and that card's group, lowest first as they are drawn.
    /// </summary>
    public List<SceneObject> GetLockerAndOverlapedCardObjectsForTutor(int returnLockersCount, string skipLockerName, bool skipAttachedLockers,
        string skipLockerName2)
    {
        var target = skipLockerName == Lighthouse.Name ? GetCardLockerByName(Lighthouse.Name, true, true)?.m_cardLockerTarget : null;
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
