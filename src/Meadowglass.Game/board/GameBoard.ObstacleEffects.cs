using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

// What obstacles do to the board when they end: stone and snow waves, lava columns, ice, crystals,
// peacocks, and the rune and portal groups that leave together once all of them are uncovered.
public partial class GameBoard
{
    public const string RunaAdditiveTemplate = "prefabs/Cards/runa_additive";
    public const string CrystalHammerLightningTemplate = "Prefabs/Cards/crystal_hammer_lightning";

    /// <summary>The glow where the runes meet, while it lives; for tests and tools.</summary>
    public SceneObject? m_runaAdditiveObj;

    /// <summary>Stones break card by card, nearest to the hammer first, and the background shakes.</summary>
    public void RemoveStoneFromCards(Vector3 hammerPos)
    {
        SoundsManager.Instance?.PlaySound("start_delete_stone");
        StartCoverWave(hammerPos, 2000f, true, "removeStoneOpenedTrigger", "removeStoneTrigger");
        if (m_mapBackObj is { } back)
            Tween.Scale(back, new Vector3(1.02f, 1.02f, 1f), 0.05f).SetTarget(back)
                .OnComplete(() => { if (back.IsAlive) Tween.Scale(back, Vector3.One, 0.05f).SetTarget(back); });
    }

    /// <summary>Snow melts card by card, nearest to the point first; the wave does not follow the play speed.</summary>
    public void RemoveSnowFromCards(Vector3 snowHammerPos) =>
        StartCoverWave(snowHammerPos, 1000f, false, "removeSnowOpenedTrigger", "removeSnowTrigger");

    // Every card not opening gets the wave's trigger; its animation breaks the card's own cover, if any.
    private void StartCoverWave(Vector3 from, float unitsPerSecond, bool bySpeed, string openedTrigger, string closedTrigger)
    {
        m_needWaitMakeTestTurnTime = 10f;
        var speed = PlaySpeed;
        foreach (var card in m_cards.ToList())
        {
            if (card.m_inOpenProccess) continue;
            var delay = Rng.Range(0f, 0.1f) + Vector3.Distance(card.Owner.Position, from) / (m_cardsLayerScale * unitsPerSecond);
            if (bySpeed) delay /= speed;
            Tween.DelayedCall(delay, () =>
            {
                if (!card.IsAlive || !m_cards.Contains(card) || card.m_inOpenProccess) return;
                card.StartCoverWaveAnim(openedTrigger, closedTrigger);
            }).SetTarget(this);
        }
        Tween.DelayedCall(2.2f / speed, () => OpenUpperCards(true, true, false)).SetTarget(this);
    }

    /// <summary>The next column of lava cards: the first lava card not yet being cleared and the lava cards around it.</summary>
    public List<Card> GetLavaCardColumn(out Vector3 columnCenterPosition)
    {
        columnCenterPosition = Vector3.Zero;
        var seed = m_cards.FirstOrDefault(c => c.m_attachedLocker?.m_name == LavaCard.Name && !c.m_removeLockerProcessStarted);
        if (seed == null)
        {
            CommonFunctions.myassert(false, "No lava card left for a column");
            return new List<Card>();
        }
        var column = GetCardsListOverlappedCurrentCard(seed, false, true, false, null);
        column.Add(seed);
        column.RemoveAll(c => c.m_attachedLocker?.m_name != LavaCard.Name);
        var sum = Vector3.Zero;
        foreach (var c in column) sum += c.Owner.LocalPosition;
        columnCenterPosition = sum / column.Count;
        return column;
    }

    /// <summary>Lava leaves the column's cards around the given delay, each with its own jitter.</summary>
    public void RemoveLavaFromCards(List<Card> lavaCardsColumn, float removeLavaDelay, Vector3 columnCenertPos, SceneObject scarab)
    {
        m_needWaitMakeTestTurnTime = 10f;
        var speed = PlaySpeed;
        var d = removeLavaDelay;
        foreach (var card in lavaCardsColumn)
        {
            var r = Rng.Range(-0.6f, 0.6f);
            card.m_removeLockerProcessStarted = true;
            var lava = card.m_attachedLocker;
            if (lava != null)
            {
                Tween.DelayedCall((d + r - 1f) / speed, () => { if (lava.IsAlive && scarab.IsAlive) lava.StartFlyLavaStonesToScarab(scarab); }).SetTarget(this);
                Tween.DelayedCall((d + r - 0.9f) / speed, () => { if (lava.IsAlive) CommonFunctions.StopAllParticleSystems(lava.Owner, 1f, false); }).SetTarget(this);
            }
            else CommonFunctions.myassert(false, $"Lava column card {card.NameAndSuit} carries no lava");
            Tween.DelayedCall((d + r - 0.4f) / speed, () => { if (card.IsAlive) card.RemoveLavaFromCard(); }).SetTarget(this);
            Tween.DelayedCall((d + r + 0.1f) / speed, () => OpenUpperCards(true, true, false)).SetTarget(this);
        }
        Tween.DelayedCall((d + 0.5f) / speed, () => OpenUpperCards(true, true, false)).SetTarget(this);
    }

    /// <summary>A horn thaws: ice healths follow the depth, then every ice loses one and the emptied ones go.</summary>
    public void MakeIceHornAction()
    {
        RecalcIceCardsHealth(1);
        foreach (var ice in GetAllCardLockersByName(IceCard.Name, false))
        {
            ice.m_health--;
            if (ice.m_health < 1 && ice.m_attachedCard is { } card) RemoveLockerFromCard(card);
        }
    }

    /// <summary>The deeper an ice card lies in its column, the more horns it needs; the top and uncovered ones need one.</summary>
    public void RecalcIceCardsHealth(int addCornsCount)
    {
        var total = addCornsCount + GetAllCardLockersByName(Horn.Name, false).Count;
        if (total <= 0) return;
        var columns = new List<List<Card>>();
        BuildCardsColumns(columns);
        foreach (var column in columns)
        {
            var live = column.Where(m_cards.Contains).ToList();
            var n = live.Count;
            var b = 0;
            for (var i = live.Count - 1; i >= 0; i--)
            {
                var card = live[i];
                b++;
                if (card.m_attachedLocker is not { m_name: IceCard.Name } ice) continue;
                var health = (int)MathF.Round((float)total / n * b, MidpointRounding.ToEven);
                if (b == 1 || IsUpperCard(card, null)) health = 1;
                ice.m_health = health;
            }
        }
    }

    public bool IsHaveOnlyOneCrystallOnCenter()
    {
        var crystals = GetAllCardLockersByName(Crystal.Name, false);
        return crystals.Count == 1 && crystals[0].Owner.LocalPosition.Y is > 0f and < 320f;
    }

    /// <summary>The crystal hammer strikes every crystal: a bolt to each, uncovered ones break, covered ones wait broken.</summary>
    public void MakeCrystallHammerAction(SceneObject gameObject)
    {
        var crystals = GetAllCardLockersByName(Crystal.Name, false);
        if (crystals.Count == 0)
        {
            CommonFunctions.myassert(false, "The crystal hammer found no crystal");
            return;
        }
        var template = GameResources.LoadTemplate(CrystalHammerLightningTemplate);
        foreach (var crystal in crystals)
        {
            if (template != null)
            {
                var bolt = SceneObject.Instantiate(template, gameObject);
                bolt.LocalScale = new Vector3(m_cardsLayerScale, m_cardsLayerScale, 1f);
                bolt.LocalPosition = new Vector3(0f, 130f, 0f);
                var u = crystal.Owner.LocalPosition - gameObject.LocalPosition;
                var angle = u.LengthSquared() > 0f ? MathF.Acos(Math.Clamp(Vector3.Normalize(u).Y, -1f, 1f)) * 180f / MathF.PI : 0f;
                bolt.Angle = u.X > 0f ? -angle : angle;
            }
            if (IsUpperCardLocker(crystal)) crystal.StartLockerDeleteEffect(0f, 0f, "");
            else
            {
                crystal.m_health = 0;
                crystal.SetAnimTrigger("stay_destroyed");
            }
        }
    }

    /// <summary>The peacock hammer drives away the last uncovered peacock after the first, else the first.</summary>
    public void MakePeacockHammerAction(SceneObject gameObject)
    {
        var peacocks = GetAllCardLockersByName(Peacock.Name, false);
        if (peacocks.Count == 0) return;
        var chosen = peacocks[0];
        foreach (var p in peacocks.Skip(1))
            if (IsUpperCardLocker(p)) chosen = p;
        chosen.StartLockerDeleteEffect(0f, 0f, "");
    }

    /// <summary>The cards over a leaving peacock blow away; they earn nothing and touch neither waste nor undo.</summary>
    public void RemoveCardsFromPeacock(CardsLocker peacock)
    {
        foreach (var card in GetCardListWhichOverlapLocker(peacock))
        {
            if (card.m_name == "joker") continue;
            if (card.m_attachedBombOrRocket != null) RemoveBombOrRocketFromCard(card);
            card.Owner.SiblingIndex = GetMaximalSyblingFromCardsAndLockers();
            SetCardsOrderInLayerFromSybling();
            RemoveLockerWhenClickOnCard(card);
            SendClickOnRightCardToLockers(card);
            RemoveCardFromCardsList(card);
            card.DisablePhisicsForRaycast();
            card.BlowAwayFromRocket(peacock.Owner.LocalPosition);
        }
    }

    /// <summary>Once every rune is uncovered they all fly to their centre, one after another, and leave.</summary>
    public void DeleteRunaLockersIfNeed()
    {
        var runes = m_cardLockers.Where(l => l.m_name == Runa.Name).ToList();
        if (runes.Count == 0 || runes.Any(r => !IsUpperCardLocker(r))) return;
        var n = runes.Count;
        var centre = Vector3.Zero;
        foreach (var r in runes) centre += r.Owner.LocalPosition;
        centre /= n;
        var a = 0.4f / n;
        var started = false;
        for (var k = 0; k < n; k++)
        {
            var rune = runes[k];
            if (rune.m_lockerDeleteEffectStarted) continue;
            started = true;
            rune.m_lockerOnDeleteEffectFlyToPos = centre;
            if (k < 4 || k % 2 == 0) Tween.DelayedCall(a * k + 0.5f, () => SoundsManager.Instance?.PlaySound("runa_start_fly")).SetTarget(this);
            Tween.DelayedCall(0.1f * k + a * n + 2.2f, () => { if (rune.IsAlive) rune.MarkForDeletion(); }).SetTarget(this);
            rune.StartLockerDeleteEffect(a * k + 0.2f, a * k + 1.5f, "");
        }
        if (!started || m_overCardsAndHudLayer == null || GameResources.LoadTemplate(RunaAdditiveTemplate) is not { } template) return;
        var glow = SceneObject.Instantiate(template, m_overCardsAndHudLayer);
        glow.LocalScale = new Vector3(m_cardsLayerScale, m_cardsLayerScale, 1f);
        glow.LocalPosition = centre;
        glow.SetActive(false);
        m_runaAdditiveObj = glow;
        Tween.DelayedCall(a * n + 1.4f, () =>
        {
            if (!glow.IsAlive) return;
            SoundsManager.Instance?.PlaySound("runa_additive_fly");
            glow.SetActive(true);
        }).SetTarget(this);
        Tween.DelayedCall(10f, () => { if (glow.IsAlive) SceneObject.Destroy(glow); }).SetTarget(this);
    }

    /// <summary>Once every portal is uncovered they fly to their centre and, a little later, swallow up to two cards.</summary>
    public void DeletePortalLockersIfNeed()
    {
        var portals = m_cardLockers.Where(l => l.m_name == Portal.Name).ToList();
        if (portals.Count == 0 || portals.Any(p => !IsUpperCardLocker(p))) return;
        var n = portals.Count;
        var centre = Vector3.Zero;
        foreach (var p in portals) centre += new Vector3(p.Owner.LocalPosition.X / n, p.Owner.LocalPosition.Y / n, 0f);
        var a2 = n * 0.35f + 1.5f;
        var started = false;
        for (var i = 0; i < n; i++)
        {
            var portal = portals[i];
            if (portal.m_lockerDeleteEffectStarted) continue;
            started = true;
            portal.m_lockerOnDeleteEffectFlyToPos = centre;
            portal.StartLockerDeleteEffect(0.35f, a2, i == n - 1 ? "last" : "");
        }
        if (!started) return;
        Tween.DelayedCall(3.1f, () =>
        {
            MakePortalRemoveCardsAction(new Vector2(centre.X, centre.Y));
            ChekIfNeedWinDialog(false, false);
        }).SetTarget(this);
    }

    /// <summary>The portals swallow the two free open uncovered cards nearest to them; each scores without growing the combo.</summary>
    public void MakePortalRemoveCardsAction(Vector2 portalPos)
    {
        var candidates = m_cards.Where(c => c.m_attachedLocker == null && c.m_opened && c.m_name != "joker" && IsUpperCard(c, null)).ToList();
        var target = new Vector3(portalPos.X, portalPos.Y, 0f);
        for (var taken = 0; taken < 2 && candidates.Count > 0; taken++)
        {
            var card = GetNearestCard(candidates, target)!;
            candidates.Remove(card);
            var obj = card.Owner;
            obj.SiblingIndex = GetDeckSybling() + (m_deck?.GetFlyedToDeckCardsCount() ?? 0);
            Tween.MoveLocal(obj, target, 1f).SetTarget(obj);
            Tween.RotateLocal(obj, obj.Angle + 720f, 3f).SetTarget(obj);
            Tween.Scale(obj, Vector3.Zero, 0.5f).SetDelay(1f).SetTarget(obj).OnComplete(() => { if (obj.IsAlive) obj.SetActive(false); });
            SetCardsOrderInLayerFromSybling();
            SendClickOnRightCardToLockers(card);
            RemoveCardFromCardsList(card);
            IncActiveCombo(false);
        }
    }
}
