using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.Physics;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// Showing a phrase: its text, the objects its marker lifts above the backdrop (as copies or moved
// themselves), the pointing hand, the blinks, and putting the objects back.
public partial class TutorialDialog
{
    public const string HandTemplate = "prefabs/GameBoard/hand_tutorial";
    /// <summary>The over-dialog fade object's own drawing order: lifted canvases draw above it by their own order.</summary>
    public const int LiftedSortingOrderBase = 400;
    /// <summary>The layer of what is lifted: drawn over the dialogs' darkness (on the default layer, above the fade's order).</summary>
    public const string DialogsLayer = "DialogsLayer";
    public const string HudLayer = "HudLayer";

    // What the markers lift as themselves draws wholly on the dialogs' layer; the HUD's go back to the HUD's layer.
    private static readonly HashSet<string> s_liftWholeMarkers = new(StringComparer.Ordinal) { "first_combo", "add_star", "bomb_tutor", "rocket_tutor" };
    private static readonly HashSet<string> s_backToHudMarkers = new(StringComparer.Ordinal) { "first_combo", "add_star" };
    // Copies whose children (the waterfall's drops, the flashlight's light) must draw over the darkness too.
    private static readonly HashSet<string> s_liftCopyChildrenMarkers = new(StringComparer.Ordinal) { "waterfall_card_tutor_1", "flashlight_tutor_2" };
    public const float PhraseTextSwapTime = 0.25f;

    private static GameBoard? GameBoardNow => App?.m_board is GameBoard { IsAlive: true } b ? b : null;
    private static MapBoard? MapBoardNow => App?.m_board is MapBoard { IsAlive: true } m ? m : null;

    // The markers that ask the map for their objects; every other marker but "finish_level" and a few text-only ones asks the level board.
    private static readonly HashSet<string> s_mapMarkers = new(StringComparer.Ordinal)
    {
        "task_tutor", "store_ad_tutor", "first_adventure_tutor_1", "first_adventure_tutor_2", "adventure_tutor_1", "adventure_tutor_2",
    };

    public static bool IsMapMarker(string marker) => s_mapMarkers.Contains(marker);

    /// <summary>Ends the current phrase and shows the next one, or closes the dialog after the last.</summary>
    public void ShowNextPhrase()
    {
        m_timeToBlinkHighliteObjects = 0.5f;
        var prev = CurrentPhrase;
        if (prev != null && !prev.m_needMoveHighlitedObjectsToNextPhrase)
        {
            if (m_needDelayedReturnLastHighlitedObjects && m_phraseId == m_phrases.Count - 1) prev.m_returnHighlitedObjectsDelay = 0.9f;
            var list = prev.m_highlitedObjects;
            if (prev.m_returnHighlitedObjectsDelay <= 0f)
                ReturnHighlitedObjects(list, prev.m_smoothMoveUpDownHightlitedObjects, prev.m_specialMarker, prev.m_hintButtonHandObj);
            else
                Tween.DelayedCall(prev.m_returnHighlitedObjectsDelay, () =>
                    ReturnHighlitedObjects(list, prev.m_smoothMoveUpDownHightlitedObjects, prev.m_specialMarker, prev.m_hintButtonHandObj));
        }
        m_phraseId++;
        m_timeFromChangePhrase = 0f;
        if (m_phraseId >= m_phrases.Count)
        {
            Close(1f, 0f);
            return;
        }
        var phrase = m_phrases[m_phraseId];
        ShowPhraseText(phrase, m_phraseId > 0);
        var handIndex = AppendMarkerObjects(phrase);
        MoveUpHighlitedObjects(phrase.m_highlitedObjects, phrase.m_smoothMoveUpDownHightlitedObjects, phrase.m_needCloneObjectsForHighlite,
            phrase.m_setAnimFrames, 0f);
        if (handIndex >= 0)
        {
            var shift = phrase.m_specialMarker == "store_ad_tutor" ? new Vector2(-110f, -20f) : Vector2.Zero;
            AddToPharaseHandTutorialObj(m_phraseId, handIndex, shift);
        }
        if (prev is { m_needMoveHighlitedObjectsToNextPhrase: true })
        {
            CommonFunctions.myassert(phrase.m_highlitedObjects.Count == 0, "A phrase that takes over its objects lifts none of its own");
            phrase.m_highlitedObjects = prev.m_highlitedObjects;
        }
        if (phrase.m_tapToContinuTextId != -1) SetText(m_textObjTap, phrase.m_tapToContinuTextId);
        else if (prev != null && prev.m_tapToContinuTextId != -1 && m_phraseId - 1 >= 1) SetText(m_textObjTap, m_tapToContinuTextId);
    }

    private void ShowPhraseText(TutorialDialogPhrase phrase, bool fadeOld)
    {
        var obj = m_textObj;
        if (obj == null) return;
        var group = obj.GetComponent<CanvasGroup>();
        void ShowNew()
        {
            if (!obj.IsAlive) return;
            Tween.Scale(obj, Vector3.One, PhraseTextSwapTime).SetTarget(Owner);
            if (group != null) Tween.Fade(group, 1f, PhraseTextSwapTime).SetTarget(Owner);
            if (obj.GetComponent<Text>() is { } text && App != null)
                text.Content = CommonFunctions.AddSpacesForJapanesLangStr(App.GetGameText(phrase.m_textId), 4, 12);
        }
        if (!fadeOld)
        {
            ShowNew();
            return;
        }
        if (group != null) Tween.Fade(group, 0f, PhraseTextSwapTime).SetTarget(Owner);
        Tween.Scale(obj, new Vector3(0.9f, 0.9f, 1f), PhraseTextSwapTime).SetTarget(Owner);
        After(PhraseTextSwapTime, ShowNew);
    }

    private static void AddRecords(TutorialDialogPhrase phrase, IEnumerable<SceneObject?> objects)
    {
        foreach (var o in objects) phrase.m_highlitedObjects.Add(new HighlitedObjectsInfo(o));
    }

    /// <summary>Appends the records the phrase's marker lifts; returns the record that gets the hand, or -1.</summary>
    private int AppendMarkerObjects(TutorialDialogPhrase phrase)
    {
        var marker = phrase.m_specialMarker;
        var onMap = IsMapMarker(marker);
        var map = MapBoardNow;
        var board = GameBoardNow;
        if (onMap ? map == null : board == null && NeedsGameBoard(marker))
        {
            CommonFunctions.myassert(false, $"Marker '{marker}' on the wrong board");
            return -1;
        }
        var list = phrase.m_highlitedObjects;
        var deck = board?.m_deck;
        var wasteTop = deck?.m_upperCardObj;
        switch (marker)
        {
            case "show_all_cards":
                AddRecords(phrase, board!.m_cards.Select(c => c.Owner));
                return -1;
            case "hightlight_upper_deck_card":
                AddRecords(phrase, new[] { wasteTop });
                return -1;
            case "hightlight_possible_turns":
            {
                AddRecords(phrase, new[] { wasteTop });
                var cards = deck != null ? board!.GetPossibleTurnCards(deck.m_upperCardNameAnSuit) : new List<Card>();
                foreach (var c in cards) list.Add(new HighlitedObjectsInfo(c.Owner));
                if (cards.Count == 2)
                {
                    phrase.m_tutorialCard1 = cards[0];
                    phrase.m_tutorialCard2 = cards[1];
                    cards[0].m_attachedTutorObj = list[^2];
                    cards[1].m_attachedTutorObj = list[^1];
                }
                else CommonFunctions.myassert(false, $"The first tutorial expects two playable cards, found {cards.Count}");
                return -1;
            }
            case "no_possible_moves":
                AddRecords(phrase, new[] { deck?.m_endComboObj });
                m_needDarkAlpha = true;
                App?.UpdateDialogsFadeNeedDarkColor(-1f);
                return -1;
            case "hightlight_undo":
                AddRecords(phrase, new[] { deck?.m_undoObj });
                return 0;
            case "task_tutor":
                CommonFunctions.myassert(map!.m_taskButton != null, "The map has no task button");
                if (map.m_taskButton == null) return -1;
                AddRecords(phrase, new[] { map.m_taskButton });
                return 0;
            case "store_ad_tutor":
                CommonFunctions.myassert(map!.m_buyCoinsButton != null, "The map has no buy-coins button");
                AddRecords(phrase, new[] { map.m_hudTopCoins?.Owner, map.m_buyCoinsButton });
                return map.m_buyCoinsButton != null ? list.Count - 1 : -1;
            case "first_adventure_tutor_1":
                AddRecords(phrase, map!.m_selectLevelButtons);
                AddRecords(phrase, map.m_selectLevelButtonsTextLables);
                return -1;
            case "first_adventure_tutor_2":
                m_timeToBlinkHighliteObjects = 3f;
                ShiftLevelRow(map!, +1);
                AddRecords(phrase, new[]
                {
                    map!.m_adventureButton, map.m_selectLevelButtons.FirstOrDefault(), map.m_selectLevelButtonsTextLables.FirstOrDefault(),
                });
                return -1;
            case "adventure_tutor_2":
                AddRecords(phrase, new[] { map!.m_adventureButton });
                return m_phraseId == m_phrases.Count - 1 ? 0 : -1;
            case "first_combo":
                AddRecords(phrase, new[] { board!.m_starsPanel?.Owner, SceneObject.FindByName("hud_top") });
                return -1;
            case "add_star":
                AddRecords(phrase, new[] { board!.m_starsPanel?.m_starsObjects.FirstOrDefault() });
                return -1;
            case "joker_tutor_step_1":
            {
                var joker = board!.GetCardByNameAndSuit("joker_wild");
                phrase.m_tutorialCard1 = joker;
                if (joker == null) return -1;
                AddRecords(phrase, new[] { joker.Owner });
                return 0;
            }
            case "joker_tutor_step_2":
                AddRecords(phrase, board!.GetAllUpperOpenedCards(true, true).Select(c => c.Owner));
                AddRecords(phrase, new[] { wasteTop });
                return -1;
            case "bomb_tutor":
            case "rocket_tutor":
            {
                var locker = board!.GetCardLockerByName(marker == "bomb_tutor" ? BoosterBomb.Name : BoosterRocket.Name, true, true);
                if (locker == null) return -1;
                phrase.m_tutorialCard1 = locker.m_attachedCard;
                CommonFunctions.myassert(locker.m_attachedCard != null, $"The {marker} obstacle sits on no card");
                AddRecords(phrase, new[] { locker.Owner });
                return 0;
            }
            case "replace_cards_booster_tutor":
                AddRecords(phrase, new[] { wasteTop, board!.m_boosterReplaceCardsButton });
                return 1;
            case "mix_cards_booster_tutor":
                AddRecords(phrase, new[] { board!.m_boosterMixCardsButton });
                return 0;
            case "show_cards_booster_tutor":
            case "snow_card_remover_tutor":
                AddRecords(phrase, new[] { board!.m_boosterShowCardsButton });
                return 0;
            case "remove_cards_booster_tutor":
                AddRecords(phrase, new[] { board!.m_boosterRemoveCardsButton });
                return 0;
            case "swamp_card_tutor":
            case "spice_card_tutor":
                AddRecords(phrase, board!.GetLockedCardObjectForTutor());
                var handAt = marker == "swamp_card_tutor" ? list.Count - 1 : -1;
                AddRecords(phrase, new[] { wasteTop });
                return handAt;
        }
        if (board != null && ObstacleQuery(board, marker) is { } objects)
        {
            AddRecords(phrase, objects);
            if (marker == "wineskin_tutor") phrase.m_objectsForBlink = objects.Where(board.IsGameObjectCardWithAttachedLockerOrLocker).ToList();
            if (marker == "mirror_card_tutor_2") AddRecords(phrase, new[] { wasteTop });
        }
        return -1;
    }

    private static bool NeedsGameBoard(string marker) => marker is not ("finish_level" or "key_card_tutor_text");

    // The obstacle tutorials' objects, by marker.
    private static List<SceneObject>? ObstacleQuery(GameBoard board, string marker) => marker switch
    {
        "barrel_tutor_1" or "barrel_tutor_2" => board.GetLockerAndUpperIntersectedCardsForTutor(ExplodingBarrel.Name),
        "holder_card_tutor" or "lava_card_tutor_2" or "swamp_slug_tutor_1" or "additional_cards_tutor" or "bear_tutor" =>
            board.GetLockerAndOverlapedCardObjectsForTutor(1, SwampMushroom.Name, true, ""),
        "cards_tree_tutor" => board.GetLockerAndOverlapedCardObjectsForTutor(1, SwampMushroom.Name, false, ""),
        "flower_bee_tutor_1" => board.GetLockerAndOverlapedCardObjectsForTutor(1, FlowerBeeCard.Name, true, ""),
        "flashlight_tutor_1" => board.GetLockerAndOverlapedCardObjectsForTutor(100, CandleCard.Name, false, ""),
        "flashlight_tutor_2" => board.GetLockerAndOverlapedCardObjectsForTutor(100, FlashlightCard.Name, false, ""),
        "lightouse_tutor_1" => board.GetLockerAndOverlapedCardObjectsForTutor(100, Lighthouse.Name, false, ""),
        "iceberg_tutor_1" or "iceberg_tutor_2" => board.GetLockerAndOverlapedCardObjectsForTutor(100, IcebergRemover.Name, false, ""),
        "ice_horn_card_tutor_1" => board.GetLockerAndOverlapedCardObjectsForTutor(100, Horn.Name, false, ""),
        "fishing_tutor" => board.GetLockerAndOverlapedCardObjectsForTutor(100, FishFishing.Name, false, FloatFishing.Name),
        "runa_tutor" or "portal_tutor" => board.GetLockerAndOverlapedCardObjectsForTutor(10, "", true, ""),
        "wineskin_tutor" => board.GetLockerAndOverlapedCardObjectsForTutor(10, "", false, ""),
        "flower_bee_tutor_2" or "stone_card_tutor_1" or "crab_tutor" => board.GetLockedAllCardObjectForTutor(true),
        "waterfall_card_tutor_2" or "snow_card_tutor" or "lava_card_tutor_1" or "broom_leaf_tutor" or "key_card_tutor" or "forge_tutor"
            or "rose_tutor" or "up_down_card_tutor" or "mirror_card_tutor_1" or "mirror_card_tutor_2" or "fruit_basket_tutor_2"
            or "butterfly_tutor" => board.GetLockedAllCardObjectForTutor(false),
        "stone_card_tutor_2" or "waterfall_card_tutor_1" or "lightouse_tutor_2" or "ice_horn_card_tutor_2" or "fruit_basket_tutor" =>
            board.GetAllNotAttachedToCardLockers(true, false, "", ""),
        "liana_tutor_1" => board.GetAllNotAttachedToCardLockers(true, false, LianaSword.Name, ""),
        "liana_tutor_2" => board.GetAllNotAttachedToCardLockers(true, false, Liana.Name, ""),
        "swamp_slug_tutor_2" => board.GetAllNotAttachedToCardLockers(true, false, SwampSlug.Name, ""),
        "lizzard_big_tutor" => board.GetAllNotAttachedToCardLockers(true, false, LizzardFood.Name, ""),
        "crystal_tutor" => board.GetAllNotAttachedToCardLockers(true, false, CrystalHammer.Name, ""),
        "coral_tutor" => board.GetAllNotAttachedToCardLockers(true, false, CoralFish.Name, ""),
        "geyser_tutor" => board.GetAllNotAttachedToCardLockers(true, false, Geyser.Name, ""),
        "peacock_tutor" => board.GetAllNotAttachedToCardLockers(true, false, PeacockHammer.Name, ""),
        "iron_grid_tutor_1" => board.GetAllNotAttachedToCardLockers(true, false, IronFile.Name, ""),
        "iron_grid_tutor_2" => board.GetAllNotAttachedToCardLockers(true, false, IronGrid.Name, ""),
        "lizzard_small_tutor" => board.GetAllNotAttachedToCardLockers(true, false, LizzardFood.Name, Hammer.Name),
        _ => null,
    };

    /// <summary>Asks the map's level row for a forced shift of six icons in the given direction.</summary>
    private static void ShiftLevelRow(MapBoard map, int direction)
    {
        map.m_selectLevelButtonsShiftDirection = direction;
        map.WasMouseUpAfterDragLevelIcons(6);
        map.m_selectLevelButtonsShiftDirection = 0;
    }

    // ---------------------------------------------------------------- lifting and putting back

    public void MoveUpHighlitedObjects(List<HighlitedObjectsInfo> objectsInfo, bool smooth, bool cloneObjects, bool setAnimFrames, float smoothShowDelay)
    {
        var over = m_overDlgFadeImage;
        var marker = CurrentPhrase?.m_specialMarker ?? "";
        var live = new List<HighlitedObjectsInfo>();
        foreach (var info in objectsInfo)
        {
            if (info.m_gameObject is not { IsAlive: true } obj)
            {
                CommonFunctions.myassert(false, $"A missing object in the tutorial's '{marker}'");
                continue;
            }
            info.m_wasSyblingIndex = obj.SiblingIndex;
            info.m_wasParent = obj.Parent;
            live.Add(info);
        }
        var maxOrder = 4;
        if (cloneObjects)
        {
            foreach (var info in live)
            {
                var obj = info.m_gameObject!;
                var copy = SceneObject.Instantiate(obj, over);
                copy.Position = obj.Position;
                copy.Angle = obj.Angle;
                copy.LocalScale = ScaleUnder(over, obj);
                info.m_clonedObject = copy;
                info.m_clonedObjectInitialScale = copy.LocalScale;
                MakeInert(copy);
                var group = copy.GetComponent<CanvasGroup>() ?? copy.AddComponent<CanvasGroup>();
                group.BlocksRaycasts = false;
                group.Interactable = false;
                foreach (var canvas in copy.GetComponentsInChildren<Canvas>(true))
                    if (canvas.OverrideSorting) maxOrder = Math.Max(maxOrder, LiftCanvas(canvas));
                if (marker == "hightlight_undo" && copy.GetComponent<Image>() is { } image) image.Color = Color.White;
                if (IsHighlitedObjWasInPreviousPhrase(obj) || !smooth) group.Alpha = 1f;
                else
                {
                    group.Alpha = 0f;
                    Tween.Fade(group, 1f, 0.3f).SetDelay(smoothShowDelay);
                }
                if (!setAnimFrames) continue;
                var from = obj.GetComponent<Animator>();
                if (from == null) continue;
                if (copy.GetComponent<Animator>() is { } to) to.Play(from.CurrentStateName, from.NormalizedTime);
                else CommonFunctions.myassert(false, $"The copy of '{obj.Name}' has no animator");
            }
            if (s_liftCopyChildrenMarkers.Contains(marker))
                foreach (var info in live) MakeUnicalActionOnClonedStarPanel(info.m_clonedObject, DialogsLayer);
        }
        else if (live.Count == 0)
        {
            SetTutorialDialogSortingOrder(5);
            return;
        }
        else
        {
            foreach (var info in live)
            {
                var obj = info.m_gameObject!;
                info.m_clonedObjectInitialScale = obj.LocalScale;
                if (over != null) obj.SetParent(over, true);
                if (s_liftWholeMarkers.Contains(marker)) MakeUnicalActionOnClonedStarPanel(obj, DialogsLayer);
            }
            foreach (var info in live)
            {
                var obj = info.m_gameObject!;
                if (obj.GetComponent<Canvas>() is { OverrideSorting: true } canvas)
                {
                    info.m_wasCanvasSortingLayerName = canvas.SortingLayerName;
                    info.m_wasCanvasSortingOrder = canvas.SortingOrder;
                    maxOrder = Math.Max(maxOrder, LiftCanvas(canvas));
                }
                foreach (var ps in obj.GetComponentsInChildren<ParticleSystem>(true)) SetParticlesLifted(ps, true);
            }
        }
        SetTutorialDialogSortingOrder(maxOrder + 1);
    }

    /// <summary>The local scale under <paramref name="parent"/> at which a copy shows as big as <paramref name="obj"/>.</summary>
    public static Vector3 ScaleUnder(SceneObject? parent, SceneObject obj)
    {
        var world = obj.LossyScale;
        var p = parent?.LossyScale ?? Vector3.One;
        return new Vector3(p.X != 0f ? world.X / p.X : world.X, p.Y != 0f ? world.Y / p.Y : world.Y, 1f);
    }

    /// <summary>A lifted canvas draws above the backdrop, keeping its order among the lifted ones; returns its own order.</summary>
    private static int LiftCanvas(Canvas canvas)
    {
        var own = OwnOrder(canvas.SortingOrder);
        canvas.SortingLayerName = SortingLayers.Default;
        canvas.SortingOrder = LiftedSortingOrderBase + own;
        return own;
    }

    // A copy only shows: it takes no taps, runs no card or obstacle step and casts no ray hits.
    private static void MakeInert(SceneObject copy)
    {
        foreach (var o in copy.SelfAndDescendants())
        {
            foreach (var c in o.Components)
            {
                if (c is BoxCollider box) box.Enabled = false;
                else if (c is Button button) button.Interactable = false;
                else if (c.GetType().Assembly == typeof(TutorialDialog).Assembly) c.Enabled = false;
            }
        }
    }

    public void ReturnHighlitedObjects(List<HighlitedObjectsInfo> objectsInfo, bool smooth, string phraseSpecialMarker, SceneObject? phraseHintButtonHandObj)
    {
        if (objectsInfo.Count == 0) return;
        if (phraseHintButtonHandObj != null) HideHand(phraseHintButtonHandObj);
        if (objectsInfo[0].m_clonedObject != null)
        {
            foreach (var info in objectsInfo)
            {
                var copy = info.m_clonedObject;
                if (copy is not { IsAlive: true }) continue;
                if (phraseSpecialMarker == "waterfall_card_tutor_1") CommonFunctions.StopAllParticleSystems(copy, 1f, false);
                if (smooth && copy.GetComponent<CanvasGroup>() is { } group)
                {
                    Tween.Fade(group, 0f, 0.3f);
                    Tween.DelayedCall(1.1f, () => SceneObject.Destroy(copy));
                }
                else SceneObject.Destroy(copy);
            }
            return;
        }
        foreach (var info in objectsInfo)
        {
            if (info.m_gameObject is not { IsAlive: true } obj) continue;
            obj.SetParent(info.m_wasParent, true);
            // Back on the cards' layer, below the darkness.
            foreach (var ps in obj.GetComponentsInChildren<ParticleSystem>(true)) SetParticlesLifted(ps, false);
        }
        var bySibling = new List<HighlitedObjectsInfo>(objectsInfo);
        bySibling.Sort(SortObjectsInfoByWasSybling);
        foreach (var info in bySibling)
        {
            if (info.m_gameObject is not { IsAlive: true } obj) continue;
            obj.SetSiblingIndex(info.m_wasSyblingIndex);
            if (info.m_wasCanvasSortingLayerName.Length > 0 && obj.GetComponent<Canvas>() is { } canvas)
            {
                canvas.SortingLayerName = info.m_wasCanvasSortingLayerName;
                canvas.SortingOrder = info.m_wasCanvasSortingOrder;
            }
            if (s_backToHudMarkers.Contains(phraseSpecialMarker)) MakeUnicalActionOnClonedStarPanel(obj, HudLayer);
        }
    }

    /// <summary>
    /// Every descendant of the object, not the object itself, draws its canvas and particles on the named layer.
    /// The scene's layers (cards, HUD, dialogs) are objects whose canvases order them on the default sorting
    /// layer: <see cref="DialogsLayer"/> lifts a descendant over the darkness keeping its own order, and any
    /// other layer gives it its own order back.
    /// </summary>
    public static void MakeUnicalActionOnClonedStarPanel(SceneObject? obj, string needLayerName)
    {
        if (obj == null)
        {
            CommonFunctions.myassert(false, $"No object to move to the layer {needLayerName}");
            return;
        }
        var lift = needLayerName == DialogsLayer;
        foreach (var d in obj.SelfAndDescendants().Skip(1))
        {
            if (d.GetComponent<Canvas>() is { } canvas)
            {
                if (lift) LiftCanvas(canvas);
                else
                {
                    canvas.SortingLayerName = SortingLayers.Default;
                    canvas.SortingOrder = OwnOrder(canvas.SortingOrder);
                }
            }
            foreach (var ps in d.GetComponents<ParticleSystem>()) SetParticlesLifted(ps, lift);
        }
    }

    private static void SetParticlesLifted(ParticleSystem ps, bool lifted)
    {
        var own = OwnOrder(ps.SortingOrder);
        ps.SortingLayerName = SortingLayers.Default;
        ps.SortingOrder = lifted ? LiftedSortingOrderBase + own : own;
    }

    /// <summary>An order as it was before lifting.</summary>
    private static int OwnOrder(int order) => order >= LiftedSortingOrderBase ? order - LiftedSortingOrderBase : order;

    public static int SortObjectsInfoByWasSybling(HighlitedObjectsInfo a, HighlitedObjectsInfo b) =>
        a.m_wasSyblingIndex == b.m_wasSyblingIndex ? 0 : a.m_wasSyblingIndex > b.m_wasSyblingIndex ? 1 : -1;

    public bool IsHighlitedObjWasInPreviousPhrase(SceneObject obj) =>
        m_phraseId >= 1 && m_phrases[m_phraseId - 1].m_highlitedObjects.Exists(i => ReferenceEquals(i.m_gameObject, obj));

    /// <summary>Raises the dialog's drawing order so its fairy, panel and texts stay above what is lifted; a lower order is ignored.</summary>
    public void SetTutorialDialogSortingOrder(int needOrder)
    {
        if (needOrder < m_tutorialDialogPrevPhraseSortingOrder) return;
        m_tutorialDialogPrevPhraseSortingOrder = needOrder;
        if (Owner.FindChild("fairy") is { } fairy) CommonFunctions.ApplayScaleToPSObjects(fairy, Globals.gNeedDlgLayerScale);
        // The fairy stands in front of what is lifted, under her own bubble.
        var add = 8;
        foreach (var name in new[] { "fairy", "back", "text_label", "text_label_tap" })
        {
            if (Owner.FindChild(name)?.GetComponent<Canvas>() is { } canvas)
            {
                canvas.OverrideSorting = true;
                canvas.SortingOrder = LiftedSortingOrderBase + needOrder + add;
            }
            add++;
        }
    }

    // ---------------------------------------------------------------- the hand

    public void AddToPharaseHandTutorialObj(int phraseId, int highlightObjId, Vector2 addShift)
    {
        var phrase = m_phrases[phraseId];
        if (highlightObjId >= phrase.m_highlitedObjects.Count)
        {
            CommonFunctions.myassert(false, "The hand points beyond the phrase's objects");
            return;
        }
        var info = phrase.m_highlitedObjects[highlightObjId];
        var parent = info.m_clonedObject ?? info.m_gameObject;
        if (parent is not { IsAlive: true } || GameResources.LoadTemplate(HandTemplate) is not { } template) return;
        var hand = SceneObject.Instantiate(template, parent);
        hand.LocalPosition = new Vector3(addShift.X, addShift.Y, 0f);
        hand.LocalScale = Vector3.One;
        if (hand.GetComponent<Canvas>() is { } canvas)
        {
            canvas.OverrideSorting = true;
            LiftCanvas(canvas);
        }
        phrase.m_hintButtonHandObj = hand;
        if (hand.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = 0f;
            Tween.Fade(group, 1f, 0.5f);
        }
        else CommonFunctions.myassert(false, "The hand has no canvas group");
    }

    public void HideHandTutorialObjFromCurrentPhrase()
    {
        if (CurrentPhrase?.m_hintButtonHandObj is { } hand) HideHand(hand);
    }

    private static void HideHand(SceneObject hand)
    {
        if (!hand.IsAlive) return;
        if (hand.Parent?.Parent is { } grand) hand.SetParent(grand, true);
        if (hand.GetComponent<CanvasGroup>() is { } group) Tween.Fade(group, 0f, 0.3f);
        else CommonFunctions.myassert(false, "The hand has no canvas group");
    }

    // ---------------------------------------------------------------- blinking and following

    public void BlinkHighliteObjects()
    {
        m_timeToBlinkHighliteObjects = 3f;
        var phrase = CurrentPhrase;
        if (phrase is not { m_needBlinkHighlitedObjects: true }) return;
        foreach (var info in phrase.m_highlitedObjects)
        {
            if (phrase.m_specialMarker == "first_combo")
            {
                // Only the board's star panel has stars to blink; hud_top, lifted with it, stays still.
                if (info.m_gameObject is not { } panel || !ReferenceEquals(panel, GameBoardNow?.m_starsPanel?.Owner)) continue;
                for (var n = 1; n <= 3; n++)
                {
                    var star = panel.FindChild("star_" + n);
                    if (star != null) BlinkObj(star, Vector3.One);
                    else CommonFunctions.myassert(false, $"The star panel has no star_{n}");
                }
                continue;
            }
            if (phrase.m_objectsForBlink != null && (info.m_gameObject == null || !phrase.m_objectsForBlink.Contains(info.m_gameObject))) continue;
            if ((info.m_clonedObject ?? info.m_gameObject) is { IsAlive: true } target) BlinkObj(target, info.m_clonedObjectInitialScale);
        }
    }

    public static void BlinkObj(SceneObject obj, Vector3 initialScale)
    {
        var big = new Vector3(1.1f * initialScale.X, 1.1f * initialScale.Y, 1f);
        Tween.Scale(obj, big, 0.2f);
        Tween.Scale(obj, initialScale, 0.2f).SetDelay(0.2f);
        Tween.Scale(obj, big, 0.2f).SetDelay(0.6f);
        Tween.Scale(obj, initialScale, 0.2f).SetDelay(0.8f);
    }

    public void BlinkTapText()
    {
        var phrase = CurrentPhrase;
        if (phrase == null) return;
        m_timeToBlinkTapText = 1.4f;
        if (m_textObjTap?.GetComponent<CanvasGroup>() is not { } group) return;
        if (phrase.m_needTapToContinueText)
            Tween.Fade(group, 0f, 0.3f).SetTarget(Owner).OnComplete(() => Tween.Fade(group, 1f, 0.3f).SetTarget(Owner));
        else if (group.Alpha > 0f) Tween.Fade(group, 0f, 0.3f).SetTarget(Owner);
    }

    /// <summary>Each copy of the current phrase takes its object's place, scale and angle.</summary>
    public void MoveClonedHighliteObjectsForParent()
    {
        if (CurrentPhrase is not { } phrase) return;
        foreach (var info in phrase.m_highlitedObjects)
        {
            if (info.m_clonedObject is not { IsAlive: true } copy || info.m_gameObject is not { IsAlive: true } obj) continue;
            copy.Position = obj.Position;
            copy.LocalScale = obj.LocalScale;
            copy.LocalAngle = obj.LocalAngle;
        }
    }
}
