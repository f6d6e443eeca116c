using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// The four card tools: show, replace, remove and mix cards, with the dark overlay in front of the
// cards that they share, the remove tool's targeting, and the shock wave that the bomb shares.
public partial class GameBoard
{
    public const string ToolFxFolder = "prefabs/GameBoard/";
    public const string RemoveFxName = "boosterRemoveCards_fx";
    public const string RemoveFxUsedName = "boosterRemoveCards_fx_delete_mode";
    public const int InfoTextRemoveTool = 41;
    public const float DarkOverlayAlpha = 0.5f;
    public const float ToolActionDelay = 0.5f;
    public const float ShowCardsShare = 0.6f;
    public const int ShowCardsMin = 5;

    private static float Lossy(SceneObject o) => o.LossyScale.X;

    /// <summary>Whether the tool of this button has anything to work on now; a press that cannot be served spends nothing.</summary>
    public bool CanToolServe(SceneObject button)
    {
        if (ReferenceEquals(button, m_boosterShowCardsButton))
            return m_cards.Any(IsShowCardsCandidate) || m_cardLockers.Any(l => l.m_hided && !l.m_shouldBeDeleted && !l.m_lockerDeleteEffectStarted);
        // The waste top is replaced only while no card is on its way to it, or the landing card's face would show over the new one.
        if (ReferenceEquals(button, m_boosterReplaceCardsButton))
            return m_deck is { m_upperCardObj: not null, m_activeDeckCardOnOpenProcces: null, m_inMakeUndoCardFromDeck: false } deck
                   && deck.GetFlyedToDeckCardsCount() == 0 && deck.GetFlyedToCardsWithAttachedLockersCount() == 0
                   && GetAllUpperOpenedCards(false, true).Count > 0;
        if (ReferenceEquals(button, m_boosterRemoveCardsButton))
            return m_cards.Any(c => IsUpperCard(c, null));
        if (ReferenceEquals(button, m_boosterMixCardsButton))
            return BuildBoosterMixCardsList().Count >= 2;
        return false;
    }

    private static bool IsShowCardsCandidate(Card c) => !c.m_opened && !c.m_inOpenProccess && c.m_attachedLocker == null;

    /// <summary>Starts the tool whose button is given: darkness, sound, its button effect and, after a pause, its action.</summary>
    public void StartMakeBooserAction(SceneObject boosterBtnObj)
    {
        var b = boosterBtnObj;
        if (ReferenceEquals(b, m_boosterReplaceCardsButton)) SetIgnoreInputTime(1.5f);
        else if (ReferenceEquals(b, m_boosterShowCardsButton) || ReferenceEquals(b, m_boosterMixCardsButton)) SetIgnoreInputTime(2.2f);
        SetBeforeCardsLayerDarkImageAlpha(DarkOverlayAlpha);
        if (Globals.gActiveTask is { } task)
        {
            if (ReferenceEquals(b, m_boosterMixCardsButton)) task.WasMakedBoosterAction(GameTaskType.USE_MIXCARDS_BOOSTER);
            else if (ReferenceEquals(b, m_boosterReplaceCardsButton)) task.WasMakedBoosterAction(GameTaskType.USE_REPLACECARDS_BOOSTER);
            else if (ReferenceEquals(b, m_boosterShowCardsButton)) task.WasMakedBoosterAction(GameTaskType.USE_SHOWCARDS_BOOSTER);
        }
        if (ReferenceEquals(b, m_boosterMixCardsButton))
        {
            SoundsManager.Instance?.PlaySound("use_mix_cards");
            Tween.DelayedCall(ToolActionDelay, MakeBoosterMixCardsAction).SetTarget(this);
            Tween.DelayedCall(2.5f, DisableMotionBlur).SetTarget(this);
            Tween.DelayedCall(2.6f, () => SetBeforeCardsLayerDarkImageAlpha(0f)).SetTarget(this);
            var vortex = SpawnOverCards("boosterMixCards_fx_vortex", new Vector3(0f, b.Position.Y, b.Position.Z), Globals.gNeedHudScale);
            DestroyLater(vortex, 6.5f);
        }
        else if (ReferenceEquals(b, m_boosterReplaceCardsButton))
        {
            SoundsManager.Instance?.PlaySound("use_card_replace");
            m_deck?.StartBoosterReplaceCardFxAnim();
            Tween.DelayedCall(2f, () => SetBeforeCardsLayerDarkImageAlpha(0f)).SetTarget(this);
            DestroyLater(SpawnButtonFx("boosterReplaceCards_fx", b), 3.5f);
            if (m_deck?.m_upperCardObj is { } upper)
                DestroyLater(SpawnOverCards("boosterReplaceCards_fx_particle", upper.Position, Lossy(upper)), 2f);
        }
        else if (ReferenceEquals(b, m_boosterShowCardsButton))
        {
            SoundsManager.Instance?.PlaySound("use_show_cards");
            Tween.DelayedCall(ToolActionDelay, MakeBoosterShowCardsAction).SetTarget(this);
            Tween.DelayedCall(2f, () => SetBeforeCardsLayerDarkImageAlpha(0f)).SetTarget(this);
            DestroyLater(SpawnButtonFx("boosterShowCards_fx", b), 3.5f);
        }
        else if (ReferenceEquals(b, m_boosterRemoveCardsButton))
        {
            m_inDeleteCardMode = true;
            CreateInfoString(InfoTextRemoveTool);
            SpawnButtonFx(RemoveFxName, b);
        }
        else CommonFunctions.myassert(false, $"'{b.Name}' is no card tool button");
    }

    private SceneObject? SpawnButtonFx(string name, SceneObject button)
    {
        var fx = SpawnOverCards(name, button.Position, Lossy(button));
        if (fx != null) fx.LocalScale = button.LossyScale;
        return fx;
    }

    /// <summary>An effect template under the layer over the cards, at a world position, its particles scaled.</summary>
    private SceneObject? SpawnOverCards(string name, Vector3 worldPos, float scale)
    {
        if (m_overCardsAndHudLayer == null || GameResources.LoadTemplate(ToolFxFolder + name) is not { } template) return null;
        var fx = SceneObject.Instantiate(template, m_overCardsAndHudLayer);
        fx.Name = name;
        fx.Position = worldPos;
        fx.LocalScale = new Vector3(scale, scale, scale);
        CommonFunctions.ApplayScaleToPSObjects(fx, scale);
        return fx;
    }

    private void DestroyLater(SceneObject? obj, float seconds)
    {
        if (obj == null) return;
        Tween.DelayedCall(seconds, () => { if (obj.IsAlive) SceneObject.Destroy(obj); }).SetTarget(this);
    }

    /// <summary>Show cards: a share of the face-down free cards turns up, and hidden obstacles show.</summary>
    public void MakeBoosterShowCardsAction()
    {
        var candidates = m_cards.Where(IsShowCardsCandidate).ToList();
        var n = Math.Max((int)(ShowCardsShare * candidates.Count), ShowCardsMin);
        var k = 0;
        while (candidates.Count > 0 && k < n)
        {
            var i = Rng.Range(0, candidates.Count);
            var c = candidates[i];
            candidates.RemoveAt(i);
            c.Open(true, 0.05f * k);
            c.m_wasOpenedByBooster = true;
            k++;
        }
        var any = false;
        foreach (var l in m_cardLockers.ToList())
            any |= UnhideCardsLockerByShowCardsBooster(l, false);
        if (any) SoundsManager.Instance?.PlaySound("holder_card_falling");
    }

    /// <summary>Reveals one hidden obstacle with a star below it for 7 s.</summary>
    public bool UnhideCardsLockerByShowCardsBooster(CardsLocker locker, bool playSound)
    {
        if (!locker.UnhideByShowCardsBooster(playSound)) return false;
        if (Globals.gLevelTesterInfo.m_active || m_cardsLayer == null) return true;
        if (GameResources.LoadTemplate("Prefabs/GameBoard/star_for_show_cards_fx") is not { } template) return true;
        var star = SceneObject.Instantiate(template, m_cardsLayer);
        star.LocalPosition = locker.Owner.LocalPosition;
        star.LocalScale = Vector3.One;
        star.SiblingIndex = locker.Owner.SiblingIndex;
        if (star.GetComponent<Canvas>() is { } canvas) canvas.SortingOrder = CommonFunctions.GetSortingOrderFromSybling(star.SiblingIndex);
        SetCardsOrderInLayerFromSybling();
        Tween.DelayedCall(7f, () =>
        {
            if (star.IsAlive) SceneObject.Destroy(star);
            SetCardsOrderInLayerFromSybling();
        }).SetTarget(this);
        return true;
    }

    /// <summary>Replace cards, from the waste top's lightning: the waste top becomes a card that can be played.</summary>
    public void MakeBoosterReplaceCardsAction()
    {
        if (m_deck == null) return;
        m_deck.SetUpperCardNameAndSuit(GetForceNeedCardNameAndSuit(), true);
        ChangeMirrorCardNamesOnChangeOpenDeckCard();
    }

    /// <summary>A second press of the remove button: the tool is put away and its use given back.</summary>
    public void DisableDeleteCardMode()
    {
        m_inDeleteCardMode = false;
        HideInfoString();
        Profile?.ChangeAbilitiesCount("remove_cards", 1);
        UpdateAbilitiesCountText();
        SetBeforeCardsLayerDarkImageAlpha(0f);
        var fx = m_overCardsAndHudLayer?.FindChild(RemoveFxName);
        if (fx == null)
        {
            CommonFunctions.myassert(false, "The remove tool's effect is missing");
            return;
        }
        fx.Name = RemoveFxUsedName;
        CommonFunctions.StopAllParticleSystems(fx, 1f, false);
        DestroyLater(fx, 2f);
        FadeMeteor(fx, 0f);
    }

    private static void FadeMeteor(SceneObject fx, float delay)
    {
        if (fx.FindChild("meteor")?.GetComponent<CanvasGroup>() is { } meteor) Tween.Fade(meteor, 0f, 0.3f).SetDelay(delay);
        else CommonFunctions.myassert(false, "The remove tool's effect has no meteor");
    }

    /// <summary>The board's side of a pick in the remove tool's targeting.</summary>
    private void ClickOnCardInDeleteCardsMode(Card card)
    {
        Globals.gActiveTask?.WasMakedBoosterAction(GameTaskType.USE_REMOVECARDS_BOOSTER);
        WasClickOnCardInDeleteCardsMode(card);
        HideInfoString();
        m_inDeleteCardMode = false;
        ChekIfNeedWinDialog(false, false);
        if (card.m_attachedBombOrRocket != null) RemoveBombOrRocketFromCard(card);
    }

    /// <summary>The remove tool's meteor flies to the picked card and knocks it off the layout.</summary>
    public void WasClickOnCardInDeleteCardsMode(Card card)
    {
        IncActiveCombo(false);
        m_meteorTargets.Add(card);
        var cardPos = card.Owner.Position;
        var buttonPos = m_boosterRemoveCardsButton?.Position ?? cardPos;
        var v = buttonPos - cardPos;
        var angle = AngleBetween(new Vector2(v.X, v.Y), new Vector2(-1f, 1f));
        SoundsManager.Instance?.PlaySound("use_remove_card");
        var t = 1f;
        var fx = m_overCardsAndHudLayer?.FindChild(RemoveFxName);
        if (fx == null) CommonFunctions.myassert(false, "The remove tool's effect is missing");
        else
        {
            Tween.RotateLocal(fx, angle, 1f / 3f);
            fx.Name = RemoveFxUsedName;
            t = RemoveFlightTime(Vector3.Distance(fx.Position, cardPos));
            FadeMeteor(fx, t);
            var effect = fx;
            Tween.Path(fx, CommonFunctions.BuildFlyCurve(fx.Position, cardPos, -90f, 0.3f, 2f), t).SetEase(Ease.InCubic)
                .OnComplete(() =>
                {
                    SetBeforeCardsLayerDarkImageAlpha(0f);
                    CommonFunctions.StopAllParticleSystems(effect, 1f, false);
                });
            DestroyLater(fx, t + 2f);
        }
        SetIgnoreInputTime(t + 0.1f);
        var local = card.Owner.LocalPosition;
        Tween.DelayedCall(t - 0.7f, () =>
        {
            if (m_cardsLayer == null || GameResources.LoadTemplate("Prefabs/GameBoard/booster_remove_card_explosion") is not { } template) return;
            var boom = SceneObject.Instantiate(template, m_cardsLayer);
            boom.LocalPosition = local;
            boom.LocalScale = Vector3.One;
            CommonFunctions.ApplayScaleToPSObjects(boom, m_cardsLayerScale);
            DestroyLater(boom, 3f);
        }).SetTarget(this);
        Tween.DelayedCall(t, () => RemoveCardByMeteor(card)).SetTarget(this);
    }

    /// <summary>The meteor's flight time over a distance: 1.5 screen heights a second, at least 0.4 s.</summary>
    public static float RemoveFlightTime(float distance) => MathF.Max(1.5f * distance / Globals.gGameHeight, 0.4f);

    private static float AngleBetween(Vector2 a, Vector2 b)
    {
        var d = a.Length() * b.Length();
        if (d <= 0f) return 0f;
        return MathF.Acos(Math.Clamp(Vector2.Dot(a, b) / d, -1f, 1f)) * 180f / MathF.PI;
    }

    // Cards a meteor is flying to: the card's own bomb, which fires at the pick, may go off first, and
    // its blast leaves the card to the meteor so that it is scored and counted once.
    private readonly List<Card> m_meteorTargets = new();

    private bool IsMeteorTarget(Card card) => m_meteorTargets.Contains(card);

    private void RemoveCardByMeteor(Card card)
    {
        m_meteorTargets.Remove(card);
        if (!card.IsAlive) return;
        SoundsManager.Instance?.PlaySound("use_remove_card_expl");
        if (m_mapBackObj is { } back)
        {
            Tween.Scale(back, new Vector3(1.02f, 1.02f, 1f), 0.05f)
                .OnComplete(() => { if (back.IsAlive) Tween.Scale(back, Vector3.One, 0.05f); });
        }
        ShakeCards(card.Owner.Position);
        RemoveLockerWhenClickOnCard(card);
        if (m_cards.Contains(card)) RemoveCardFromCardsList(card);
        SendClickOnRightCardToLockers(card);
        card.Owner.SiblingIndex = GetDeckSybling() + (m_deck?.GetFlyedToDeckCardsCount() ?? 0);
        SetCardsOrderInLayerFromSybling();
        card.DisablePhisicsForRaycast();
        var obj = card.Owner;
        Tween.Scale(obj, Vector3.Zero, 0.5f).OnComplete(() => { if (obj.IsAlive) obj.SetActive(false); });
        ChekIfNeedWinDialog(false, false);
    }

    /// <summary>Mix cards: the identities of the reachable cards are dealt again, playable ones first to open cards.</summary>
    public void MakeBoosterMixCardsAction()
    {
        EnableMotionBlur(0.6f);
        var pool = BuildBoosterMixCardsList();
        var names = pool.Select(c => c.NameAndSuit).ToList();
        var deck = m_deck;
        foreach (var c in pool.ToList())
        {
            if (!c.m_opened || !IsUpperCard(c, null) || deck == null) continue;
            var i = names.FindIndex(n => CommonFunctions.IsNearCardsNames(deck.m_upperCardName, CommonFunctions.GetCardNameByNameAndSuit(n),
                deck.m_upperCardSuit, CommonFunctions.GetCardSuitByNameAndSuit(n)));
            if (i < 0) continue;
            GiveMixName(c, names[i]);
            names.RemoveAt(i);
            pool.Remove(c);
        }
        foreach (var c in pool)
        {
            var i = Rng.Range(0, names.Count);
            GiveMixName(c, names[i]);
            names.RemoveAt(i);
        }
    }

    private void GiveMixName(Card card, string name) =>
        Tween.DelayedCall(Rng.Range(0f, 0.3f), () => { if (card.IsAlive) card.StartFlyAnimForMixCardBoosterAction(name); }).SetTarget(this);

    /// <summary>Every card that taking uncovered cards from the top down could clear; blocking obstacles keep theirs and all beneath.</summary>
    public List<Card> BuildBoosterMixCardsList()
    {
        var list = new List<Card>();
        bool added;
        do
        {
            added = false;
            foreach (var c in m_cards)
            {
                var l = c.m_attachedLocker;
                if (l != null && !l.IsCanBeRemovedByUpperCardFromDeck() && !l.IsCardCanBeRemovedByBombAndRocket()) continue;
                if (list.Contains(c) || !IsUpperCard(c, list)) continue;
                list.Add(c);
                added = true;
            }
        } while (added);
        return list;
    }

    /// <summary>A shock wave from a point: nearer cards move first, and those within 600 units swell.</summary>
    public void ShakeCards(Vector3 pos)
    {
        var s = m_cardsLayerScale;
        foreach (var c in m_cards)
        {
            var obj = c.Owner;
            var start = obj.Position;
            var v = start - pos;
            var m = v.Length();
            var u = m > 0f ? v / m : Vector3.Zero;
            var delay = m / (2000f * s);
            Tween.Move(obj, start + 10f * u, 0.2f).SetDelay(delay).SetTarget(c)
                .OnComplete(() => { if (obj.IsAlive) Tween.Move(obj, start, 0.2f).SetTarget(c); });
            if (m >= 600f * s) continue;
            var k = 1.5f - 0.5f * m / (600f * s);
            Tween.Scale(obj, new Vector3(k, k, k), 0.2f).SetDelay(delay).SetTarget(c)
                .OnComplete(() => { if (obj.IsAlive) Tween.Scale(obj, Vector3.One, 0.2f).SetTarget(c); });
        }
    }
}
