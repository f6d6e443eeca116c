using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

// The start of each build: two physics steps after the layout stands, the columns, the fly-in, the
// crown's boosters, the pruning of removers, the start opening pass and a playable first waste card;
// then the unfolding and the hand-over to play with its tutorial triggers.
public partial class GameBoard
{
    public Dictionary<string, int> m_lockerCountByNameOnStart = new();
    public List<CardsLocker> m_boosterLockersToEnableAfterUnfold = new();
    public List<Card> m_cardForMakeJockersAfterUnfold = new();
    public int m_needUpdatesToChangeLighthouseTarget = -1;

    private static float PlaySpeed => Globals.gGamePlaySpeedMult;

    /// <summary>Runs the start sequence once per build, in the first frame after the physics wait.</summary>
    public void UpdateOpenUpperCardsOnStart()
    {
        if (m_needSkipFixedUpdatesCnt > 0 || m_wasOpenUpperCardsOnStart) return;
        BuildCardsColumns(m_cardColumns);
        StartCardsFlyToField();
        ApplayCrownEffect();
        m_wasOpenUpperCardsOnStart = true;
        RemoveNotNeededCardLockersOnStart();
        MoveCardLockersToNeededRandomPlace();
        FillCardLockerCountByNameOnStart();
        SetCardsOrderInLayerFromSybling();
        GenerateBoostersIfNeed();
        OpenUpperCards(false, false, true);
        if (m_levelChestId is -1 or 1) ForceMakePossibleMovesOnStart();
    }

    public void StartCardsFlyToField()
    {
        var s = PlaySpeed;
        var e = m_levelChestId == 1 && m_levelChestPrevTimeId == -1 ? 2.5f / s : 0f;
        PreloadForMoves();
        SoundsManager.Instance?.PlaySound("start_board", m_levelChestId == 1 ? 3.5f : 1f);
        for (var i = 0; i < m_cards.Count; i++)
        {
            var c = m_cards[i];
            c.NeedChangeCardImageToOpened();
            c.StartPlayFlyToFieldAnim((0.05f * i + 1f) / s + e);
        }
        Tween.DelayedCall((m_deckCardsCountOnStart * 0.125f + 2.2f) / s + e, AllCardsOnStartEndFly).SetTarget(this);
    }

    public void ApplayCrownEffect()
    {
        if (Globals.gLevelTesterInfo.m_active || m_levelChestId is 2 or 3) return;
        var user = App?.m_user;
        if (user == null) return;
        var c = user.GetIntFlag("crown", 0);
        m_crownValueOnStartLevel = Math.Min(c, 3);
        if (c >= 1) Globals.gNeedJockerCardsOnGameBoard++;
        if (m_crownValueOnStartLevel >= 2) Globals.gNeedBombCardsOnGameBoard++;
        if (m_crownValueOnStartLevel == 3) Globals.gNeedRocketCardsOnGameBoard++;
        user.SetFlag("crown", "0");
    }

    /// <summary>Removers beyond what their targets need go before play: brooms, hammers, fish and foods.</summary>
    public void RemoveNotNeededCardLockersOnStart()
    {
        var leafRows = BuildCardsWithAttachedLockerRows(LeafCard.Name, true).Count;
        if (leafRows > 0) PruneRemovers(BroomLeafRemover.Name, leafRows, true);
        PruneRemovers(PeacockHammer.Name, GetAllCardLockersByName(Peacock.Name, false).Count, true);
        PruneRemovers(CoralFish.Name, m_cardLockers.Where(l => l.m_name == Coral.Name).Sum(l => l.m_health), false);
        PruneRemovers(LizzardFood.Name, m_cardLockers.Where(l => l.m_name == Lizzard.Name).Sum(l => l.m_health), false);
        var r = Rng.Range(0, 100);
        var crystals = m_cardLockers.Where(l => l.m_name == Crystal.Name).ToList();
        if (crystals.Count > 0 && App != null)
        {
            var sprites = App.GetAtlasedImagesFromPrefab("crystal_atlased_images");
            for (var k = 0; k < crystals.Count; k++) ChangeCrystalColor(crystals[k], r + k, sprites);
        }
        BalanceRoseColoursOnStart();
    }

    /// <summary>One grid's appearance: which grid, its trigger, and after how long.</summary>
    public readonly record struct GridAppearance(int Index, string Trigger, float Delay);

    public const float IronGridNeighbourDistance = 260f;

    /// <summary>
    /// The grids sweep in chains away from the leftmost one, one every 0.2 s, each with the trigger of
    /// the direction its chain runs; a grid with no neighbour just appears.
    /// </summary>
    public static List<GridAppearance> PlanIronGridAppearance(IReadOnlyList<Vector2> positions)
    {
        var plan = new List<GridAppearance>();
        if (positions.Count == 0) return plan;
        var sorted = Enumerable.Range(0, positions.Count).ToList();
        for (var i = 0; i < sorted.Count; i++)
        for (var j = 0; j < sorted.Count - 1 - i; j++)
            if (positions[sorted[j]].X > positions[sorted[j + 1]].X) (sorted[j], sorted[j + 1]) = (sorted[j + 1], sorted[j]);
        List<int> Near(int g, int direction, List<int> grids) => grids.Where(h =>
        {
            var d = positions[h] - positions[g];
            if (d.Length() > IronGridNeighbourDistance || d.Length() == 0f) return false;
            var x = Vector2.Normalize(d).X;
            return MathF.Abs(x) >= 0.1f && x * direction >= 0f;
        }).ToList();
        void Appear(int g, string? trigger, List<int> rest, float delay, bool showRest)
        {
            rest.Remove(g);
            var left = Near(g, -1, rest);
            var right = Near(g, 1, rest);
            trigger ??= right.Count > 0 ? "appearing_left_to_right" : left.Count > 0 ? "appearing_right_to_left" : "appearing";
            plan.Add(new GridAppearance(g, trigger, delay));
            foreach (var h in left.Concat(right)) rest.Remove(h);
            foreach (var h in left) Appear(h, "appearing_right_to_left", rest, delay += 0.2f, false);
            foreach (var h in right) Appear(h, "appearing_left_to_right", rest, delay += 0.2f, false);
            if (!showRest) return;
            while (rest.Count > 0) Appear(rest[0], null, rest, delay += 0.2f, false);
        }
        Appear(sorted[0], null, sorted, 0.1f, true);
        return plan;
    }

    public void AppearIronGridLockers(List<CardsLocker> ironGridLockers)
    {
        var positions = ironGridLockers.Select(g => new Vector2(g.Owner.LocalPosition.X, g.Owner.LocalPosition.Y)).ToList();
        foreach (var a in PlanIronGridAppearance(positions)) ironGridLockers[a.Index].AllCardsEndFlyOnStartBoard(a.Trigger, a.Delay);
    }

    private void PruneRemovers(string kind, int need, bool includeHandled)
    {
        var removers = GetAllCardLockersByName(kind, includeHandled);
        while (removers.Count > need)
        {
            var skippable = removers.Where(r => !r.m_notSkipableFromXml).ToList();
            if (skippable.Count == 0) return;
            // Drawn from the whole list, as a level may mark some removers as kept.
            var pick = removers[Rng.Range(0, removers.Count)];
            if (pick.m_notSkipableFromXml) continue;
            removers.Remove(pick);
            m_cardLockers.Remove(pick);
            SceneObject.Destroy(pick.Owner);
        }
    }

    public void FillCardLockerCountByNameOnStart()
    {
        m_lockerCountByNameOnStart.Clear();
        foreach (var l in m_cardLockers)
            m_lockerCountByNameOnStart[l.m_name] = m_lockerCountByNameOnStart.GetValueOrDefault(l.m_name) + 1;
    }

    /// <summary>When the dealt waste card gives no move, the first stock card that gives one takes its place.</summary>
    public void ForceMakePossibleMovesOnStart()
    {
        var deck = m_deck;
        if (deck == null || !string.IsNullOrEmpty(m_forceOpenedCardInDeckName)) return;
        if (GetPossibleTurnCards(deck.m_upperCardNameAnSuit).Count > 0) return;
        for (var i = 0; i < deck.m_deckCardNames.Count; i++)
        {
            var id = deck.m_deckCardNames[i];
            if (GetPossibleTurnCards(id).Count == 0) continue;
            deck.m_deckCardNames[i] = deck.m_upperCardNameAnSuit;
            deck.SetUpperCardNameAndSuit(id, false);
            SetMirrorCardDescCardNameOnStartBoard();
            return;
        }
        CommonFunctions.myassert(false, "No stock card makes the first waste card playable");
    }

    /// <summary>The fly-in has landed: obstacles appear and the open cards turn over one after another.</summary>
    public void AllCardsOnStartEndFly()
    {
        foreach (var l in m_cardLockers)
            if (l.m_name != IronGrid.Name) l.AllCardsEndFlyOnStartBoard("", 0f);
        AppearIronGridLockers(GetAllCardLockersByName(IronGrid.Name, false));
        var k = 0;
        foreach (var c in m_cards)
        {
            if (!c.m_opened) continue;
            var d = 0.05f * k / PlaySpeed;
            c.OpenByStartBoard(d);
            // A mirror shows itself as its card turns.
            if (c.m_attachedLocker is { m_name: Mirror.Name } mirror)
                Tween.DelayedCall(d, () => { if (mirror.IsAlive) mirror.SetAnimTrigger("appearing"); }).SetTarget(mirror);
            k++;
        }
        Tween.DelayedCall((0.05f * k + 0.5f) / PlaySpeed, CardsUnfoldingOnStartFinished).SetTarget(this);
    }

    /// <summary>The last open card has turned: play begins.</summary>
    public void CardsUnfoldingOnStartFinished()
    {
        m_starsPanel?.UnhideCrownMarkers();
        m_needUpdatesToChangeLighthouseTarget = 2;
        foreach (var l in m_cardLockers.ToList()) l.CardsUnfoldingOnStartFinished();
        FillNotCloseCardsAfterUndo();
        DisableMotionBlur();
        m_cardsUnfoldfinished = true;
        OpenUpperCards(true, true, false);
        UnhidePhoenixOveredOneOpenedCard();
        if (m_mapBackObjId != CommonFunctions.AdventureLocationId) StartShowForceAdIfNeed();
        foreach (var l in m_boosterLockersToEnableAfterUnfold)
        {
            l.Owner.SetActive(true);
            var (flag, tutor, gift) = l.m_name switch
            {
                BoosterBomb.Name => ("was_bomb_tutor", "bomb_tutor", "booster_bomb 2 heart 600"),
                BoosterRocket.Name => ("was_rocket_tutor", "rocket_tutor", "booster_rocket 2 heart 600"),
                _ => ("", "", ""),
            };
            if (flag.Length == 0 || App?.m_user.GetFlag(flag) == "yes") continue;
            App?.m_user.SetFlag(flag, "yes");
            m_wasTutorInThisLevel = true;
            ScheduleTutorial(tutor, 1f, gift);
            m_ignoreInputTimeLeft = 1.1f;
        }
        m_boosterLockersToEnableAfterUnfold.Clear();
        UnlockShowCardsToolIfNeed();
        foreach (var c in m_cardForMakeJockersAfterUnfold)
        {
            c.StartMakeJockerAnim();
            SpawnJockerParticle(c);
            SoundsManager.Instance?.PlaySound("use_joker");
        }
        if (m_cardForMakeJockersAfterUnfold.Count > 0 && App?.m_user.GetFlag("was_joker_tutor") != "yes")
        {
            App?.m_user.SetFlag("was_joker_tutor", "yes");
            m_wasTutorInThisLevel = true;
            ScheduleTutorial("joker_tutor", 1.85f, "booster_jokers 2 heart 600");
            m_ignoreInputTimeLeft = 1.85f;
        }
        if (m_mapDarkFade?.GetComponent<Engine.UI.CanvasGroup>() is { } darkFade) Tween.Fade(darkFade, 0.33f, 0.8f);
        StartLocationTutorialIfNeed();
        if (App?.m_user.GetFlag("was_combo_tutor") != "yes") m_needFirstComboTutor = true;
        if (m_additionalTask != null && GetDialogsCount(false) == 0) App?.CreateAdditionalLevelTaskDialog(m_additionalTask);
        // The cards turning into jokers still show their old faces: the bears must not wish them.
        GenerateTaskForBearsIfNeed();
        m_cardForMakeJockersAfterUnfold.Clear();
        m_levelOpened++;
    }

    /// <summary>Once replace, remove and mix are open, the show-cards tool opens with its tutorial, in a build that had no other.</summary>
    private void UnlockShowCardsToolIfNeed()
    {
        if (m_wasTutorInThisLevel || !m_boosterReplaceCardsAvailable || !m_boosterRemoveCardsAvailable || !m_boosterMixCardsAvailable
            || m_boosterShowCardsAvailable) return;
        App?.m_user.SetFlag("was_show_cards_tutor", "yes");
        m_boosterShowCardsAvailable = true;
        m_wasTutorInThisLevel = true;
        if (m_boosterShowCardsButton != null) CommonFunctions.SetButtonBoosterLockedState(m_boosterShowCardsButton, false);
        m_ignoreInputTimeLeft = 1.5f;
        ScheduleTutorial("show_cards_booster", 1f, "show_cards 2 heart 600");
    }

    /// <summary>Hand-overs to play in this board's life, for tests and tools.</summary>
    public int m_levelOpened;

    private void ScheduleTutorial(string name, float delay, string gift) =>
        Tween.DelayedCall(delay, () =>
        {
            if (gift.Length > 0) m_needGiftAfterWinLevel = gift;
            CreateTutorialDialog(name, 0f);
        }).SetTarget(this);

    /// <summary>The marker of this level for its location tutorial: location_level, and _stage on a chest level.</summary>
    public string GetTutorMarker() =>
        m_mapBackObjId + "_" + Globals.gGameBoardId + (m_levelChestId != -1 ? "_" + m_levelChestId : "");

    private static readonly Dictionary<int, (string Tutor, float Delay, float Ignore)> s_firstLevelTutors = new()
    {
        [2] = ("holder_card_tutor", 0f, 0f), [3] = ("swamp_card_tutor", 1.1f, 3f), [4] = ("stone_card_tutor", 1.1f, 4f),
        [5] = ("waterfall_card_tutor", 0f, 0f), [6] = ("snow_card_tutor", 1.1f, 4f), [7] = ("lava_card_tutor", 1.2f, 4f),
        [8] = ("runa_tutor", 1f, 4f), [9] = ("liana_tutor", 2f, 4f), [10] = ("swamp_slug_tutor", 0f, 0f),
        [11] = ("broom_leaf_tutor", 2f, 4f), [12] = ("flower_bee_tutor", 1.5f, 4f), [13] = ("flashlight_tutor", 1.1f, 4f),
        [14] = ("spice_card_tutor", 1.1f, 3f), [15] = ("portal_tutor", 1.1f, 3f), [16] = ("lizzard_big_tutor", 1.1f, 3f),
        [17] = ("wineskin_tutor", 1.1f, 3f), [18] = ("crystal_tutor", 1.8f, 3f), [19] = ("crab_tutor", 1.8f, 3f),
        [20] = ("barrel_tutor_1", 1.8f, 3f), [21] = ("coral_tutor", 1.8f, 3f), [22] = ("geyser_tutor", 1.8f, 3f),
        [23] = ("peacock_tutor", 1.8f, 3f), [24] = ("forge_tutor", 1.8f, 3f), [25] = ("rose_tutor", 1.8f, 3f),
        [26] = ("iron_grid_tutor", 1.8f, 3f), [27] = ("lightouse_tutor", 1.8f, 3f), [28] = ("up_down_card_tutor", 1.2f, 3f),
        [29] = ("ice_horn_card_tutor", 1.2f, 3f), [30] = ("fruit_basket_tutor", 1.2f, 3f), [31] = ("mirror_card_tutor", 1.2f, 3f),
        [32] = ("additional_cards_tutor", 1.2f, 3f), [33] = ("iceberg_tutor", 1.2f, 3f), [34] = ("fishing_tutor", 1.2f, 3f),
        [35] = ("cards_tree_tutor", 1.2f, 3f), [36] = ("bear_tutor", 1.2f, 3f), [37] = ("butterfly_tutor", 1.2f, 3f),
    };

    public const string LastTutorMarkerFlag = "last_tutor_marker";

    // The location tutorials outside the first-level table: the chest's keys, location 6's snow remover, location 16's small lizard.
    private static readonly (string Tutor, float Delay, float Ignore) s_keyTutor1 = ("key_card_tutor", 1.1f, 4f),
        s_keyTutor2 = ("key_card_tutor_2", 1.1f, 4f), s_snowRemoverTutor = ("snow_card_remover_tutor", 0f, 0f),
        s_smallLizardTutor = ("lizzard_small_tutor", 1.1f, 3f);

    private static readonly HashSet<string> s_locationTutorials = new(
        s_firstLevelTutors.Values.Concat([s_keyTutor1, s_keyTutor2, s_snowRemoverTutor, s_smallLizardTutor]).Select(t => t.Tutor),
        StringComparer.Ordinal);

    /// <summary>A tutorial that introduces a location's obstacle, marked as shown by the level's marker.</summary>
    public static bool IsLocationTutorial(string name) => s_locationTutorials.Contains(name);

    /// <summary>The tutorial that introduces the location's obstacle on the level's first unwon start.</summary>
    public void StartLocationTutorialIfNeed()
    {
        var user = App?.m_user;
        if (user == null) return;
        var level = Globals.gGameBoardId;
        var marker = GetTutorMarker();
        if (user.GetLevelResult(m_mapBackObjId, level) >= 1 || user.GetFlag(LastTutorMarkerFlag) == marker) return;
        var chestLevel = CommonFunctions.GetLevelsInLocationCount(m_mapBackObjId) + 1;
        (string Tutor, float Delay, float Ignore)? row = null;
        if (m_mapBackObjId == 1 && level == 1)
        {
            CreateSkipTutorialAndFirstLevelsDialog();
            return;
        }
        if (level == chestLevel && (m_mapBackObjId == 1 || (m_mapBackObjId == 2 && user.GetFlag("skip_tutor_and_levels") == "yes")))
            row = m_levelChestId switch
            {
                1 => s_keyTutor1,
                2 => s_keyTutor2,
                _ => ("", 0f, 0f),
            };
        else if (m_mapBackObjId == 6 && level == 2) row = s_snowRemoverTutor;
        else if (m_mapBackObjId == 16 && level == 4) row = s_smallLizardTutor;
        else if (level == 1 && s_firstLevelTutors.TryGetValue(m_mapBackObjId, out var t)) row = t;
        else if (m_mapBackObjId == CommonFunctions.AdventureLocationId && m_dragonLevel && user.GetFlag("was_dragon_tutor") != "yes")
        {
            user.SetFlag("was_dragon_tutor", "yes");
            Tween.DelayedCall(1.1f, () => CreateTutorialDialog("dragon_tutor_1", 0f)).SetTarget(this);
            SetIgnoreInputTime(3f);
            return;
        }
        if (row is not { } r) return;
        user.SetFlag(LastTutorMarkerFlag, marker);
        if (r.Tutor.Length == 0) return;
        if (r.Delay <= 0f) CreateTutorialDialog(r.Tutor, 0f);
        else
        {
            Tween.DelayedCall(r.Delay, () => CreateTutorialDialog(r.Tutor, 0f)).SetTarget(this);
            SetIgnoreInputTime(r.Ignore);
        }
    }

    public void StartShowForceAdIfNeed()
    {
        if (m_levelChestId is 2 or 3) return;
        var user = App?.m_user;
        if (user == null) return;
        user.ChangeIntFlag("no_ad_levels_count", 1);
        if (m_levelId != 1 && GetDialogsCount(true) == 0) App?.StartForceAdIfNeed();
    }

    public void AdditionalTaskDialogWasClosed() => Tween.DelayedCall(0.15f, StartShowForceAdIfNeed).SetTarget(this);

    public void SpawnJockerParticle(Card card)
    {
        var template = GameResources.LoadTemplate("Prefabs/particles/joker_particle");
        if (template == null) return;
        var p = SceneObject.Instantiate(template, card.Owner);
        p.LocalPosition = System.Numerics.Vector3.Zero;
        p.LocalScale = System.Numerics.Vector3.One;
        Tween.DelayedCall(4f, () => { if (p.IsAlive) SceneObject.Destroy(p); });
    }

    private static void CreateTutorialDialog(string name, float showDelay) => App?.CreateTutorialDialog(name, showDelay);

    private static void CreateSkipTutorialAndFirstLevelsDialog() => App?.CreateSkipTutorialAndFirstLevelsDialog();
}
