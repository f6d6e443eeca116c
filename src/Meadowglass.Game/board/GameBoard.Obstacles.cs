using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

// The board's care of its obstacles each frame: dropping finished ones, the first-uncover sound, the
// lighthouse's turn, the idle damage of cards trees, movers and the fishing fish, hidden removers,
// and the broom and lizard food that wait for the player's pick.
public partial class GameBoard
{
    public const int ForceDamageCardsTreeEveryFrames = 100;

    public int m_changeLighthouseTargetDirection = 1;
    public bool m_firstTimeChangeLighthouseTarget = true;
    public List<Card> m_fishingColumnCards = new();
    public Tweener? m_fishingMoveToCenterTween;

    /// <summary>The obstacle steps of the board's frame that come before the taps.</summary>
    public void UpdateLockersBeforeInput()
    {
        UpdateLighthouseTargetCountdown();
        PlaysSoundFromFirstTimeUpperLockers();
    }

    /// <summary>The obstacle steps of the board's frame that come after the start sequence.</summary>
    public void UpdateLockersAfterStart()
    {
        UpdateLockers();
        if (m_updateCnt % ForceDamageCardsTreeEveryFrames == 0) UpdateForceDamageCardsTree();
    }

    /// <summary>A scene change stops every obstacle's loop.</summary>
    public override void StopLoopedSounds()
    {
        foreach (var l in m_cardLockers)
            if (l.IsAlive) l.StopLockerLoopedSound();
    }

    /// <summary>Obstacles marked as finished leave the list; the others are told, cards open and movers go.</summary>
    public void UpdateLockers()
    {
        List<CardsLocker>? dropped = null;
        for (var i = 0; i < m_cardLockers.Count; i++)
        {
            var l = m_cardLockers[i];
            if (!l.m_shouldBeDeleted) continue;
            (dropped ??= new List<CardsLocker>()).Add(l);
            m_cardLockers.RemoveAt(i--);
            if (l.IsAlive) l.DisablePhisicsForRaycast();
        }
        if (dropped == null) return;
        foreach (var l in m_cardLockers.ToList())
        foreach (var d in dropped)
            l.LockerWasDeleted(d);
        OpenUpperCards(true, true, false);
        CheckIfLockerShouldStartMoveToOtherLocker();
        // The auto-tester's moves come faster than some removals settle: look for uncovered cards once more.
        if (Globals.gLevelTesterInfo.m_active) Tween.DelayedCall(2f, () => OpenUpperCards(true, true, false)).SetTarget(this);
    }

    public void PlaysSoundFromFirstTimeUpperLockers()
    {
        foreach (var l in m_cardLockers)
        {
            if (!l.m_needPlaySoundAfterFirstOpen) continue;
            l.m_needPlaySoundAfterFirstOpen = false;
            if (l.m_name == SwampMushroom.Name) SoundsManager.Instance?.PlaySound("holder_card_falling");
        }
    }

    /// <summary>Two frames after a request, the lighthouse turns to its next fog.</summary>
    public void UpdateLighthouseTargetCountdown()
    {
        if (m_needUpdatesToChangeLighthouseTarget <= 0) return;
        m_needUpdatesToChangeLighthouseTarget--;
        if (m_needUpdatesToChangeLighthouseTarget > 0) return;
        GetCardLockerByName(Lighthouse.Name, false, false)?.ChangeTargetToNextLocker(m_changeLighthouseTargetDirection, m_firstTimeChangeLighthouseTarget);
        m_firstTimeChangeLighthouseTarget = false;
        m_changeLighthouseTargetDirection = 1;
    }

    /// <summary>With no playable kind of uncovered open card and no tap for a second, the cards trees take a hit.</summary>
    public void UpdateForceDamageCardsTree()
    {
        // Not before play begins: the player has had no chance to tap yet.
        if (m_timeFromLastClickOnCard < 1f || m_gameplayFinsihed || !m_cardsUnfoldfinished) return;
        foreach (var c in m_cards)
        {
            if (!IsOpenOrOpening(c) || !IsUpperCard(c, null)) continue;
            var l = c.m_attachedLocker;
            if (l == null || l.IsCardCanBeRemovedByBombAndRocket() || l.IsCanBeRemovedByUpperCardFromDeck()) return;
        }
        DamageCardsTree();
        m_timeFromLastClickOnCard = 0f;
    }

    /// <summary>Each uncovered obstacle is told it is uncovered.</summary>
    public void CheckUpperCardLockers()
    {
        var lockers = m_lockerListLender.Copy(m_cardLockers);
        foreach (var l in lockers)
            if (m_cardLockers.Contains(l) && IsUpperCardLocker(l)) l.UpperCardLocker();
        m_lockerListLender.Return(lockers);
    }

    /// <summary>The kinds that fly to a target kind of their own.</summary>
    private static readonly IReadOnlySet<string> s_moverKinds = ObstacleKind.Named(k => k.MoverTo.Length > 0);

    /// <summary>The fishing fish first, then every uncovered mover that is free, weakest first, to its target.</summary>
    public void CheckIfLockerShouldStartMoveToOtherLocker()
    {
        CheckIfLockerStartMoveToOtherPlace();
        List<CardsLocker>? movers = null;
        foreach (var l in m_cardLockers)
            if (s_moverKinds.Contains(l.m_name) && !l.m_inMoveToOtherLockerOrEatProccess
                && l.Behaviour.ReadyToMove(l) && IsUpperCardLocker(l))
                (movers ??= new()).Add(l);
        if (movers == null) return;
        StableSortByHealth(movers);
        foreach (var mover in movers)
        {
            var target = GetCardLockerToMoveOtherLocker(mover.m_lockerToMoveName);
            if (target == null) continue;
            mover.StartMoveToOtherLocker(target);
            target.m_needPlaySoundAfterFirstOpen = false;
        }
    }

    /// <summary>Neighbours swap only when the later one is strictly weaker, so equal healths keep list order.</summary>
    public static void StableSortByHealth(List<CardsLocker> list)
    {
        for (var i = 0; i < list.Count; i++)
        for (var j = 0; j < list.Count - 1 - i; j++)
            if (list[j + 1].m_health < list[j].m_health) (list[j], list[j + 1]) = (list[j + 1], list[j]);
    }

    private bool IsLiveForTarget(CardsLocker? l) =>
        l != null && l.m_health > 0 && !l.m_lockerDeleteEffectShedulled && !l.m_lockerDeleteEffectStarted;

    /// <summary>The target a mover of this target kind heads for: the weakest free one, with the icebergs in order and the corals near fish.</summary>
    public CardsLocker? GetCardLockerToMoveOtherLocker(string lockerToMoveName)
    {
        var name = lockerToMoveName;
        var mayBeCovered = name is Flower.Name or Coral.Name or Geyser.Name;
        if (name is Iceberg.Name1 or Iceberg.Name2 or Iceberg.Name3)
        {
            mayBeCovered = true;
            if (IsLiveForTarget(m_cardLockers.FirstOrDefault(l => l.m_name == Iceberg.Name1))) name = Iceberg.Name1;
            else if (IsLiveForTarget(m_cardLockers.FirstOrDefault(l => l.m_name == Iceberg.Name2))) name = Iceberg.Name2;
        }
        var candidates = m_cardLockers.Where(l => l.m_name == name && l.IsFree && l.m_health >= 1
                                                  && (mayBeCovered || IsUpperCardLocker(l))).ToList();
        if (candidates.Count == 0) return null;
        var best = candidates[0];
        var laterLower = false;
        foreach (var c in candidates.Skip(1))
        {
            if (c.m_health >= best.m_health) continue;
            best = c;
            laterLower = true;
        }
        if (name != Coral.Name || laterLower) return best;
        return candidates.FirstOrDefault(IsCoralNearFish) ?? best;
    }

    /// <summary>One of the cards over the first card a coral touches touches a live coral fish.</summary>
    private bool IsCoralNearFish(CardsLocker coral)
    {
        var first = m_cards.FirstOrDefault(coral.IsIntersect);
        if (first == null)
        {
            CommonFunctions.myassert(false, "A coral touches no card");
            return false;
        }
        var fish = m_cardLockers.Where(l => l.m_name == CoralFish.Name && IsLiveForTarget(l)).ToList();
        return GetCardsListOverlappedCurrentCard(first, false, true, false, null).Any(c => fish.Any(f => f.IsIntersect(c)));
    }

    /// <summary>The fishing fish follows the column of fishing cards; with none left it goes to the float.</summary>
    public void CheckIfLockerStartMoveToOtherPlace()
    {
        // A loop and a method of its own: this runs on every move, and the move's closures would be made on entry.
        foreach (var l in m_cardLockers)
            if (l.m_name == FishFishing.Name && !l.m_lockerDeleteEffectStarted)
            {
                if (!l.m_inMoveToOtherLockerOrEatProccess) MoveFishingFish(l);
                return;
            }
    }

    private void MoveFishingFish(CardsLocker fish)
    {
        var before = m_fishingColumnCards.Count;
        m_fishingColumnCards.RemoveAll(c => !m_cards.Contains(c));
        if (before > 0 && m_fishingColumnCards.Count == before) return;
        if (before > m_fishingColumnCards.Count) m_fishingMoveToCenterTween?.Kill();
        if (m_fishingColumnCards.Count > 0)
        {
            m_fishingMoveToCenterTween = Tween.MoveLocal(fish.Owner, GetCardColumnCenter(m_fishingColumnCards), 1f).SetTarget(fish.Owner)
                .OnComplete(() => m_fishingMoveToCenterTween = null);
            return;
        }
        var column = GetCardsRandomColumnWithAttachedLocker(WaterplantFishingCard.Name, true);
        if (column != null)
        {
            fish.MakeLokerDownAllCards();
            fish.m_inMoveToOtherLockerOrEatProccess = true;
            var centre = GetCardColumnCenter(column);
            var p = fish.Owner.LocalPosition;
            var d = Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(centre.X, centre.Y));
            m_fishingColumnCards = column;
            var vis = fish.Owner.GetComponent<FishFishingVis>();
            vis?.StartMoveToPos(centre, false, 0f);
            Tween.MoveLocal(fish.Owner, centre, d / 600f).SetDelay(0.2f).SetTarget(fish.Owner).OnComplete(() =>
            {
                fish.m_inMoveToOtherLockerOrEatProccess = false;
                if (vis != null) vis.m_inMoveProccess = false;
                CheckIfLockerStartMoveToOtherPlace();
            });
            return;
        }
        var fishingFloat = m_cardLockers.FirstOrDefault(l => l.m_name == FloatFishing.Name);
        if (fishingFloat == null)
        {
            CommonFunctions.myassert(false, "The fishing fish has no float to go to");
            fish.StartLockerDeleteEffect(0.8f, 0f, "");
            return;
        }
        var floatPos = fishingFloat.Owner.LocalPosition;
        fish.Owner.GetComponent<FishFishingVis>()?.StartMoveToPos(floatPos, true, Vector3.Distance(fish.Owner.LocalPosition, floatPos) / 600f);
        fish.SetAnimTrigger("move");
        fish.StartLockerDeleteEffect(0.8f, 0f, "");
        if (!fishingFloat.m_lockerDeleteEffectStarted) fishingFloat.StartLockerDeleteEffect(0.8f, 0f, "");
        Tween.MoveLocal(fish.Owner, fishingFloat.Owner.LocalPosition, 0.6f).SetDelay(0.2f).SetTarget(fish.Owner);
    }

    /// <summary>The removers that start hidden.</summary>
    private static readonly IReadOnlySet<string> s_hiddenRemoverKinds = ObstacleKind.Named(k => k.Hidden);

    /// <summary>A hidden free remover shows once nothing, or one open card, lies over it.</summary>
    public void UnhidePhoenixOveredOneOpenedCard()
    {
        // Called as each card opens: the copy is lent.
        var lockers = m_lockerListLender.Copy(m_cardLockers);
        foreach (var l in lockers)
        {
            if (!s_hiddenRemoverKinds.Contains(l.m_name) || !l.IsFree || !l.m_hided || l.m_lockerDeleteEffectStarted) continue;
            var over = GetCardListWhichOverlapLocker(l);
            if (over.Count == 0 || (over.Count == 1 && IsOpenOrOpening(over[0]))) l.UnhideByShowCardsBooster(true);
        }
        m_lockerListLender.Return(lockers);
    }

    /// <summary>A broom uncovered: one row of leaves is swept at once, several wait for the player's pick.</summary>
    public void WasOpenedBroomLeafRemover(CardsLocker broom)
    {
        if (m_activeBroomLeafRemover != null)
        {
            broom.m_wasFirstTimeUpper = false;
            return;
        }
        var rows = BuildCardsWithAttachedLockerRows(LeafCard.Name, true);
        if (rows.Count == 0)
        {
            // Nothing to sweep: the broom goes rather than block the stock for a pick that cannot come.
            broom.m_lockerOnDeleteEffectFlyToPos = broom.Owner.LocalPosition;
            broom.StartLockerDeleteEffect(0.8f, 0f, "");
            return;
        }
        m_activeBroomLeafRemover = broom;
        // The auto-tester has no finger to pick a row: the broom sweeps one at random at once.
        if (rows.Count == 1 || Globals.gLevelTesterInfo.m_active)
        {
            WasClickOnCardWithBroomLeafRemover(rows[Rng.Range(0, rows.Count)][0], broom);
            ChekIfNeedWinDialog(false, false);
            m_activeBroomLeafRemover = null;
            return;
        }
        CreateInfoString(LeafRowsInfoTextId);
        SetBeforeCardsLayerDarkImageAlpha(0.5f);
    }

    /// <summary>The tapped card itself when it carries leaves, else the first leaf card touching it.</summary>
    public Card? GetCardWithLeavesByClickOnCardWithActiveBroom(Card card)
    {
        if (card.m_attachedLocker is { m_name: LeafCard.Name, m_lockerDeleteEffectStarted: false }) return card;
        return m_cards.FirstOrDefault(c => c.m_attachedLocker?.m_name == LeafCard.Name && c.IsCardsIntersect(card));
    }

    /// <summary>The broom sweeps the group of leaf cards around the card and flies to their middle.</summary>
    public void WasClickOnCardWithBroomLeafRemover(Card card, CardsLocker broomLocker)
    {
        var group = GetCardsListOverlappedCurrentCard(card, false, true, false, LeafCard.Name);
        if (!group.Contains(card)) group.Add(card);
        var sum = Vector2.Zero;
        var n = 0;
        foreach (var c in group)
        {
            if (c.m_attachedLocker is not { m_name: LeafCard.Name, m_lockerDeleteEffectStarted: false }) continue;
            sum += new Vector2(c.Owner.LocalPosition.X, c.Owner.LocalPosition.Y);
            n++;
            c.RemoveLeafFromCard(0.8f / PlaySpeed);
        }
        CommonFunctions.myassert(n > 0, "The broom found no leaves to sweep");
        broomLocker.m_lockerOnDeleteEffectFlyToPos = n > 0 ? new Vector3(sum / n, 0f) : Vector3.Zero;
        broomLocker.StartLockerDeleteEffect(0.8f, 0f, "");
    }

    /// <summary>Lizard food uncovered: with one lizard it flies there at once, with several the player picks.</summary>
    public void WasOpenedLizzardFood(CardsLocker food)
    {
        if (m_activeBroomLeafRemover != null)
        {
            food.m_wasFirstTimeUpper = false;
            return;
        }
        var lizards = GetAllCardLockersByName(Lizzard.Name, false).Where(l => l.m_health > 0).ToList();
        if (lizards.Count == 0)
        {
            // No one to feed: the food goes rather than block the stock for a pick that cannot come.
            food.StartLockerDeleteEffect(0f, 0f, "");
            return;
        }
        m_activeBroomLeafRemover = food;
        // The auto-tester has no finger to pick a lizard: the food goes to the first live one at once.
        if (lizards.Count == 1 || Globals.gLevelTesterInfo.m_active)
        {
            food.StartMoveToOtherLocker(lizards[0]);
            ChekIfNeedWinDialog(false, false);
            m_activeBroomLeafRemover = null;
            return;
        }
        CreateInfoString(LizardsInfoTextId);
        SetBeforeCardsLayerDarkImageAlpha(0.5f);
    }

    public void WasClickOnLizzardWithLizzardFood(CardsLocker lizzard, CardsLocker lizzardFood) =>
        lizzardFood.StartMoveToOtherLocker(lizzard);

    /// <summary>
    /// A tap while the broom or the lizard food waits for the player's pick; true when it was such a tap.
    /// <paramref name="target"/> is the topmost card or obstacle hit.
    /// </summary>
    public bool HandleTapWithActiveRemover(Component target)
    {
        var remover = m_activeBroomLeafRemover;
        if (remover == null) return false;
        var targetLocker = target as CardsLocker ?? (target as Card)?.m_attachedLocker;
        if (remover.m_name == LizzardFood.Name)
        {
            if (targetLocker is { m_name: Lizzard.Name, m_health: > 0 } lizard)
            {
                m_needWaitMakeTestTurnTime = 10f;
                WasClickOnLizzardWithLizzardFood(lizard, remover);
                EndRemoverPick();
            }
            return true;
        }
        // A leaf stands for its card too, while the broom waits.
        var card = TappedCard(target, targetLocker) ?? (targetLocker is { m_name: LeafCard.Name } ? targetLocker.m_attachedCard : null);
        // Nothing a card stands for: not taken, as without the broom.
        if (card == null) return false;
        var leaves = GetCardWithLeavesByClickOnCardWithActiveBroom(card);
        if (leaves == null) return true;
        WasClickOnCardWithBroomLeafRemover(card, remover);
        EndRemoverPick();
        return true;
    }

    /// <summary>While lizard food waits for its pick, a tap reaches only lizards.</summary>
    private bool IsTapTargetWhileRemoverWaits(Component? c) =>
        m_activeBroomLeafRemover?.m_name != LizzardFood.Name || c is CardsLocker { m_name: Lizzard.Name };

    /// <summary>The fishing fish starts below everything, circling a random column of fishing cards.</summary>
    public void MoveCardLockersToNeededRandomPlace()
    {
        var fish = m_cardLockers.FirstOrDefault(l => l.m_name == FishFishing.Name && !l.m_lockerDeleteEffectStarted);
        if (fish == null) return;
        fish.MakeLokerDownAllCards();
        var column = GetCardsRandomColumnWithAttachedLocker(WaterplantFishingCard.Name, true);
        if (column == null)
        {
            CommonFunctions.myassert(false, "A fishing fish without fishing cards");
            return;
        }
        fish.Owner.LocalPosition = GetCardColumnCenter(column);
        m_fishingColumnCards = column;
    }

    /// <summary>Enough cards of each colour are sure to come free for the roses.</summary>
    public void BalanceRoseColoursOnStart()
    {
        var roses = m_cardLockers.Where(l => l.m_name == RoseCard.Name).ToList();
        if (roses.Count == 0) return;
        var needRed = roses.Where(r => r.m_additionalLockerParam == "red").Sum(r => r.m_health);
        var needBlack = roses.Where(r => r.m_additionalLockerParam == "black").Sum(r => r.m_health);
        var sure = BuildForSureAvailableCards();
        if (sure.Count < needRed + needBlack)
        {
            CommonFunctions.myassert(false, "Maybe too few cards for the roses");
            Log.Warning("Потенциально не хватит карт для роз");
            return;
        }
        var reds = sure.Count(c => CommonFunctions.IsRedSuit(c.m_suit));
        var blacks = sure.Count - reds;
        foreach (var c in sure)
        {
            if (reds < needRed)
            {
                if (!CommonFunctions.IsBlackSuit(c.m_suit)) continue;
                c.ChangeNameAndSuit(GetRandomRedCardNameAndSuit(), true);
                reds++;
                blacks--;
            }
            else if (blacks < needBlack)
            {
                if (!CommonFunctions.IsRedSuit(c.m_suit)) continue;
                c.ChangeNameAndSuit(GetRandomBlackCardNameAndSuit(), true);
                reds--;
                blacks++;
            }
        }
    }

    private void EndRemoverPick()
    {
        if (m_activeInfoString != null) HideInfoString();
        m_activeBroomLeafRemover = null;
        SetBeforeCardsLayerDarkImageAlpha(0f);
        ChekIfNeedWinDialog(false, false);
    }
}
