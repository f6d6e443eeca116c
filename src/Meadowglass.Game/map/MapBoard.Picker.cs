/*
 * The strip is built under m_beforeBackLayer the first time the picker opens, and closing only
 * deactivates it, so later openings reuse the cards. Card i stands for location i + 1, and the
 * last card is the coming-soon one. m_selectMapBackButtonsShift alone places the strip: opening,
 * dragging and the snap glide each change it and then call UpdateSelectMapBackButtonsPosAndScale,
 * which positions the cards, refreshes the star count when another card becomes the centred one,
 * and goes on to scale the cards and load or drop their miniatures.
 */
using System.Globalization;
using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Rendering;
using Meadowglass.Engine.Resources;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// The location picker: the background and the row fade away and a strip of location cards comes
// into view, one card per location and a coming-soon card; it drags and snaps like the row.
public partial class MapBoard
{
    public const float PickerCardWidth = 739f;
    public const float PickerCardHeight = 1111f;
    /// <summary>
    /// Card width plus a gap of 20: 739 + 20 = 759. The layout computes the same sum from the
    /// card's size, so a change to the width or the gap has to be made in both places.
    /// </summary>
    public const float PickerCardSpacing = 759f;
    public const float PickerCardY = 170f;
    public const float PickerFadeTime = 0.5f;
    /// <summary>
    /// A threshold for letting go, not a cap on loading: a card near the screen gets its picture
    /// whatever the count.
    /// </summary>
    public const int MaxLoadedMiniatures = 6;
    public static readonly Vector2 MiniatureSize = new(595f, 977f);
    public static readonly Color LocationNameColor = new(101f / 255f, 67f / 255f, 31f / 255f, 1f);

    /// <summary>
    /// Badge angles, with location id at index id - 1, so location 4 gets 85. An id past the end
    /// trips the assertion in GetMapMiniatureZRot and gets 0.
    /// </summary>
    private static readonly int[] s_miniatureZRot =
    {
        7, 12, 0, 85, 70, 70, 20, 90, 75, 20, 93, 0, 0, 10, 0, 10, 90, 0, 0, 85, 75, 85, 20, 15, 82, 0, 79, 80, 80, 15, 5, -1, 90, 0, 12, 0, 0,
    };
    /// <summary>
    /// Ids of the locations whose badge sits 15 units higher.
    /// </summary>
    private static readonly HashSet<int> s_miniatureRaised = new() { 1, 2, 7, 9, 10, 13, 14, 17, 19, 23, 34, 36 };

    public float m_selectMapBackButtonsShift;
    public Tweener? m_selectMapBackTweenDesc;
    /// <summary>
    /// Has to match the number of cards holding a map_back_prefab child: LoadMiniature raises it
    /// and UpdateSelectBackButtonsVisible lowers it.
    /// </summary>
    public int m_loadedSelectBackMiniaturesCount;
    public Dictionary<string, Sprite> m_mapMiniaturesAtlasedImages = new();
    public string m_mapMiniaturesAtlasedImagesTemplateName = "";
    public SceneObject? m_ribbonStarImageBackObj;
    public SceneObject? m_ribbonStarImageObj;

    /// <summary>The location whose card is nearest the centre, as last laid out.</summary>
    public int m_pickerCentredLocation = -1;

    /// <summary>
    /// Entries may be null, since a button such as the offer's exists only at times; both loops
    /// over them check.
    /// </summary>
    private IEnumerable<SceneObject?> SideButtons => new[] { m_chestButton, m_activeOfferButton, m_adventureButton, m_taskButton };

    public void EnableSelectBackMode()
    {
        if (m_beforeBackLayer == null) return;
        m_beforeBackLayer.SetActive(true);
        CommonFunctions.StopAllParticleSystems(m_mapBackObj, 0.5f, false);
        m_inSelectMapBackMode = true;
        if (m_backLayer != null) Tween.Fade(GroupOf(m_backLayer), 0f, PickerFadeTime);
        moveBackTweenDesc?.Kill();
        moveBackTweenDesc = null;
        MoveSelectLevelButtonsAlpha(0f, true);
        MoveOfferButtonFairyAlpha(0f);
        StopActiveLevelIconPatricles(false);
        foreach (var b in SideButtons)
            if (b != null) Tween.Fade(GroupOf(b), 0f, PickerFadeTime);
        if (m_beforeBackLayer.ChildCount == 0)
        {
            // Set before the build because InitBeforeBackLayer ends with a layout, which would
            // otherwise load miniatures around a stale offset.
            m_selectMapBackButtonsShift = PickerCardSpacing - PickerCardSpacing * m_activeBackId;
            InitBeforeBackLayer();
        }
        SetPrevLocationBtnAlpha(0f);
        SetNextLocationBtnAlpha(0f);
        // Centres the active location: for id 3 the shift is 759 - 2277 = -1518, and card 2 lands
        // at 759 * 2 - 1518 = 0. The minimum keeps an active id above the highest available one
        // from centring a card past it.
        m_selectMapBackButtonsShift = PickerCardSpacing - PickerCardSpacing * Math.Min(CommonFunctions.GetMaxAvailableBackId(), m_activeBackId);
        UpdateSelectMapBackButtonsPosAndScale();
        UnblockClickOnSelectMapBackButton();
        SetAdventureDragonIdleFire(false);
    }

    public void DisableSelectBackMode()
    {
        CommonFunctions.PlayAllParticleSystems(m_mapBackObj);
        BlockClickOnSelectMapBackButton();
        m_inSelectMapBackMode = false;
        // UpdateMouseInput does nothing while this lock runs, so the row is not dragged as it
        // starts to fade back in.
        m_lockMouseInputTime = LocationChangeLock;
        StopPickerGlide();
        var picker = m_beforeBackLayer;
        // The layer is switched off only when the fade ends, and the mode is read again then,
        // because the picker may have been reopened meanwhile and must stay visible.
        if (m_backLayer != null)
            Tween.Fade(GroupOf(m_backLayer), 1f, PickerFadeTime).OnComplete(() => { if (picker is { IsAlive: true } && !m_inSelectMapBackMode) picker.SetActive(false); });
        else picker?.SetActive(false);
        MoveSelectLevelButtonsAlpha(1f, true);
        MoveOfferButtonFairyAlpha(1f);
        PlayActiveLevelIconPatricles(false);
        foreach (var b in SideButtons)
            if (b != null) Tween.Fade(GroupOf(b), 1f, PickerFadeTime);
        UpdateLevelsButtonsPosAndScale();
        HideAchievementIconsOfPicker();
        HideAchievementNameRibbon();
        SetAdventureDragonIdleFire(true);
        // No card yields -1, so the first layout after reopening refreshes the star count even for
        // the same location.
        m_pickerCentredLocation = -1;
    }

    /// <summary>
    /// An existing group is reused, so fading out and back in acts on the same alpha.
    /// </summary>
    private static CanvasGroup GroupOf(SceneObject o) => o.GetComponent<CanvasGroup>() ?? o.AddComponent<CanvasGroup>();

    /// <summary>Builds the picker's backdrop, its cards and the panel under the strip, once per scene.</summary>
    public void InitBeforeBackLayer()
    {
        var layer = m_beforeBackLayer;
        if (layer == null) return;
        var atlas = m_mapSelectBackAtlasedImages;
        var back = new SceneObject("back", layer) { LocalPosition = new Vector3(0f, 30f, 0f), LocalScale = new Vector3(1f / S, 1f / S, 1f) };
        var up = NewImage("back_up", atlas.GetValueOrDefault("back"), back);
        up.LocalPosition = new Vector3(0f, 436f, 0f);
        // The lower half is the same sprite mirrored by a negative vertical scale, placed as far
        // below the middle as the other is above.
        var down = NewImage("back_down", atlas.GetValueOrDefault("back"), back);
        down.LocalPosition = new Vector3(0f, -436f, 0f);
        down.LocalScale = new Vector3(1f, -1f, 1f);

        var maxBack = CommonFunctions.GetMaxAvailableBackId();
        var template = GameResources.LoadTemplate(ButtonTemplate);
        // The bound is inclusive to add the coming-soon card: with 3 locations i runs from 0 to 3,
        // and i = 3 is that card.
        for (var i = 0; i <= Globals.gMapBacksCount && template != null; i++)
        {
            var card = SceneObject.Instantiate(template, layer);
            card.Name = "select_back_" + (i + 1).ToString(CultureInfo.InvariantCulture);
            card.Size = new Vector2(PickerCardWidth, PickerCardHeight);
            if (card.GetComponent<Image>() is { } own)
            {
                // The card takes taps over its whole rectangle without drawing a picture of its own.
                own.Color = new Color(1f, 1f, 1f, 0f);
            }
            var comingSoon = i == Globals.gMapBacksCount;
            // With location 2 as the highest available, the card at i = 2, location 3, is the
            // first to get a lock. The coming-soon card gets none.
            if (!comingSoon && i + 1 > maxBack) AddLockOverlay(card);
            AddFrame(card, "frame_left", new Vector3(-296.5f, 49f, 0f), 0f);
            AddFrame(card, "frame_right", new Vector3(296.5f, 49f, 0f), 0f);
            AddFrame(card, "frame_down", new Vector3(0f, -508f, 0f), 90f);
            AddLocationBanner(card, comingSoon ? GameText(48) : CommonFunctions.GetMapBackDrawNameById(i + 1));
            if (comingSoon)
            {
                var soon = AddLabel(card, "coming_soon_text", new Vector3(-5f, 41f, 0f), new Vector2(450f, 90f), 100);
                soon.GetComponent<Text>()!.Content = GameText(49);
            }
            CommonFunctions.SetButtonText(card, " ", 0);
            RouteButtonPress(card);
            // Cards are added in location order, and the layout and miniature loading take the
            // list index for the location, so the order must hold.
            m_selectBackButtons.Add(card);
        }

        var panel = App?.CreatePanelFromLeftMiddlRightParts(atlas, "item_back_select_level_left", "item_back_select_level",
            "item_back_select_level_left", 800, 0);
        if (panel != null)
        {
            panel.Name = "stars_count_back";
            panel.SetParent(layer, false);
            // On an empty layer the backdrop is child 0, so index 1 puts the panel after it and
            // before the cards.
            panel.SiblingIndex = 1;
            panel.LocalScale = Vector3.One;
            // Measured from the centre, where -H / (2 * S) is the bottom edge. With S = 1 and H =
            // 1920 there is no spare height and y is 424 - 960 = -536; with H = 2220 half of the
            // spare 200 is added, giving 100 + 424 - 1110 = -586.
            var y = MathF.Max(0f, (H - 1670f * S - 350f) / 2f) + 424f - H / (2f * S);
            panel.LocalPosition = new Vector3(0f, y, 0f);
            m_ribbonStarImageBackObj = panel;
            var star = NewImage("ribbon_star_image", atlas.GetValueOrDefault("ribbon_star"), panel);
            star.LocalPosition = new Vector3(0f, -118f, 0f);
            star.AddComponent<CanvasGroup>();
            m_ribbonStarImageObj = star;
        }
        UpdateSelectMapBackButtonsPosAndScale();
    }

    private static string GameText(int id) => Globals.gGameApp?.GetGameText(id) ?? "";

    private static void AddLockOverlay(SceneObject card)
    {
        var fade = NewImage("miniature_lock_fade", GameResources.LoadSprite("fade"), card);
        fade.Size = MiniatureSize;
        if (fade.GetComponent<Image>() is { } image)
        {
            image.Color = new Color(1f, 1f, 1f, 0.2f);
            // The overlay lets taps through to the card; the frames, labels and miniatures do the
            // same, because the card's own transparent image takes them.
            image.RaycastTarget = false;
        }
        if (GameResources.LoadTemplate("prefabs/MapBoard/map_select_level_lock") is { } lockTemplate)
        {
            var lockObj = SceneObject.Instantiate(lockTemplate, card, new Vector3(0f, -260f, 0f));
            lockObj.LocalScale = Vector3.One;
        }
    }

    private void AddFrame(SceneObject card, string name, Vector3 at, float angle)
    {
        var frame = NewImage(name, m_mapSelectBackAtlasedImages.GetValueOrDefault(name), card);
        frame.LocalPosition = at;
        frame.LocalAngle = angle;
        if (frame.GetComponent<Image>() is { } image) image.RaycastTarget = false;
    }

    private void AddLocationBanner(SceneObject card, string name)
    {
        var banner = App?.CreatePanelFromLeftMiddlRightParts(m_mapSelectBackAtlasedImages, "banner_left", "banner_center", "banner_left", 820, 26);
        if (banner == null) return;
        banner.Name = "banner";
        banner.SetParent(card, false);
        banner.LocalPosition = new Vector3(0f, 495f, 0f);
        banner.LocalScale = Vector3.One;
        var label = AddLabel(banner, "location_name", new Vector3(0f, 20f, 0f), new Vector2(670f, 85f), 120);
        label.AddComponent<CanvasGroup>();
        label.GetComponent<Text>()!.Content = name;
    }

    private static SceneObject AddLabel(SceneObject parent, string name, Vector3 at, Vector2 size, int maxSize)
    {
        var o = new SceneObject(name, parent) { LocalPosition = at, Size = size };
        var text = o.AddComponent<Text>();
        if (Globals.gIslandNamesFont != null) text.Font = Globals.gIslandNamesFont;
        text.Color = LocationNameColor;
        text.FontSize = 120;
        // The text shrinks to fit its box, with maxSize as the upper limit, so long location names
        // stay inside the banner.
        text.BestFit = true;
        text.MaxSize = maxSize;
        text.Alignment = TextAlign.MiddleCenter;
        text.RaycastTarget = false;
        return o;
    }

    /// <summary>Cards 759 apart from the strip's offset; the one nearest the centre names the location shown below.</summary>
    public void UpdateSelectMapBackButtonsPosAndScale()
    {
        if (m_selectBackButtons.Count == 0) return;
        var w = m_selectBackButtons[0].Size.X;
        var best = float.MaxValue;
        var nearest = 0;
        for (var i = 0; i < m_selectBackButtons.Count; i++)
        {
            var x = (w + 20f) * i + m_selectMapBackButtonsShift;
            m_selectBackButtons[i].LocalPosition = new Vector3(x, PickerCardY, 0f);
            // The strict comparison gives a tie to the lower index: at a shift of -379.5 cards 0
            // and 1 are equally far away and card 0 wins.
            if (MathF.Abs(x) < best)
            {
                best = MathF.Abs(x);
                nearest = i;
            }
        }
        // Guarded so that a drag or glide, which lays the strip out again and again, refreshes the
        // stars only when another card takes the centre.
        if (nearest + 1 != m_pickerCentredLocation)
        {
            m_pickerCentredLocation = nearest + 1;
            SetLocationStarsCount(nearest + 1);
        }
        UpdateSelectBackButtonsVisible();
    }

    public void UpdateSelectBackButtonsScale()
    {
        foreach (var card in m_selectBackButtons)
        {
            // Full size at the centre, shrinking to 0.9 at a quarter of W: with W = 1000, a card
            // at 100 gets 0.96 and one at 250 or beyond gets 0.9. It reads the current position,
            // so the cards must be placed first.
            var s = MathF.Max(1f - 0.4f * MathF.Abs(card.Position.X) / W, 0.9f);
            card.LocalScale = new Vector3(s, s, 1f);
        }
    }

    /// <summary>Pictures for the cards near the screen; far ones let theirs go while more than six are loaded.</summary>
    public void UpdateSelectBackButtonsVisible()
    {
        UpdateSelectBackButtonsScale();
        if (m_selectBackButtons.Count == 0) return;
        var w = m_selectBackButtons[0].Size.X;
        var maxBack = CommonFunctions.GetMaxAvailableBackId();
        for (var i = 0; i < m_selectBackButtons.Count; i++)
        {
            var card = m_selectBackButtons[i];
            var picture = card.FindChild("map_back_prefab");
            // Near means within half a card plus half of W from the centre: with a width of 739
            // and W = 1080 the limit is 909.5.
            var near = MathF.Abs(card.Position.X) < w / 2f + W / 2;
            if (near && picture == null) LoadMiniature(card, i, maxBack);
            else if (!near && picture != null && m_loadedSelectBackMiniaturesCount > MaxLoadedMiniatures)
            {
                DestroyDetached(picture);
                DestroyDetached(card.FindChild("map_back_icon"));
                m_loadedSelectBackMiniaturesCount--;
                GameResources.ReleaseUnused();
            }
        }
    }

    private void LoadMiniature(SceneObject card, int i, int maxBack)
    {
        var comingSoon = i == Globals.gMapBacksCount;
        // Two locations share an atlas: i = 0 and 1 use the name without a number, 2 and 3 use _2,
        // 4 and 5 use _3.
        var atlasName = comingSoon ? "map_miniatures_atlased_images_19"
            : i < 2 ? "map_miniatures_atlased_images"
            : "map_miniatures_atlased_images_" + (i / 2 + 1).ToString(CultureInfo.InvariantCulture);
        // The last atlas is kept with its name, so the second card of a pair finds its sprite
        // without another load.
        if (atlasName != m_mapMiniaturesAtlasedImagesTemplateName && App != null)
        {
            m_mapMiniaturesAtlasedImages = App.GetAtlasedImagesFromPrefab(atlasName);
            m_mapMiniaturesAtlasedImagesTemplateName = atlasName;
        }
        // Counted even if the sprite turns out to be missing, because the picture object is
        // created anyway and is counted off again when removed.
        m_loadedSelectBackMiniaturesCount++;
        var id = i + 1;
        var spriteName = comingSoon ? "miniature_coming_soon" : "miniature_" + id.ToString("00", CultureInfo.InvariantCulture);
        var sprite = m_mapMiniaturesAtlasedImages.GetValueOrDefault(spriteName);
        CommonFunctions.myassert(sprite != null, $"Sprite {spriteName} not in {atlasName}");
        var picture = NewImage("map_back_prefab", sprite, card);
        picture.Size = MiniatureSize;
        // Put first among the children, ahead of the lock overlay, frames and banner that the card
        // received when it was built.
        picture.SetAsFirstSibling();
        if (picture.GetComponent<Image>() is { } image) image.RaycastTarget = false;
        if (comingSoon || id > maxBack) return;
        var badge = m_mapMiniaturesAtlasedImages.GetValueOrDefault(spriteName + "_icon");
        if (badge == null)
        {
            CommonFunctions.myassert(false, $"Sprite {spriteName}_icon not in {atlasName}");
            return;
        }
        var icon = NewImage("map_back_icon", badge, card);
        // A raised location such as 1 gets y = 15 - 440 = -425, the others -440.
        icon.LocalPosition = new Vector3(245f, GetMapMiniatureYShift(id) - 440f, 0f);
        icon.LocalAngle = GetMapMiniatureZRot(id);
        if (icon.GetComponent<Image>() is { } iconImage) iconImage.RaycastTarget = false;
    }

    public int GetMapMiniatureYShift(int id) => s_miniatureRaised.Contains(id) ? 15 : 0;

    public int GetMapMiniatureZRot(int id)
    {
        if (id >= 1 && id <= s_miniatureZRot.Length) return s_miniatureZRot[id - 1];
        CommonFunctions.myassert(false, $"No badge turn for location {id}");
        return 0;
    }

    private void DragPicker(float dx)
    {
        // A held but motionless finger changes nothing, so the layout is skipped.
        if (dx == 0f) return;
        m_selectMapBackButtonsShift += dx;
        UpdateSelectMapBackButtonsPosAndScale();
    }

    /// <summary>Stops the strip's glide, if one runs; true when one was stopped.</summary>
    private bool StopPickerGlide()
    {
        if (m_selectMapBackTweenDesc == null) return false;
        // Read before Kill so that it tells whether the glide was still moving. PointerWentDown
        // uses the answer to owe a snap on release.
        var running = m_selectMapBackTweenDesc.Value.IsActive;
        m_selectMapBackTweenDesc.Value.Kill();
        m_selectMapBackTweenDesc = null;
        return running;
    }

    /// <summary>The strip's snap: the card nearest the centre glides onto it, a flick carrying it further.</summary>
    public void WasMouseUpAfterDragMapBackIcons()
    {
        // The spacing is measured between the first two cards, so fewer than two leave nothing to
        // snap.
        if (m_selectBackButtons.Count < 2) return;
        var d = (int)MathF.Abs(m_selectBackButtons[0].LocalPosition.X - m_selectBackButtons[1].LocalPosition.X);
        // A local copy, because SnapExtraIcons takes the direction by reference and the field is
        // left for PointerIsUp to clear.
        var direction = m_selectLevelButtonsShiftDirection;
        var n = MapRowMath.SnapExtraIcons(m_timeFromLastSwipe, m_lastSwipeDelta.X, m_lastSwipeMoveSpeed, 0, ref direction);
        var xs = new float[m_selectBackButtons.Count];
        for (var i = 0; i < xs.Length; i++) xs[i] = m_selectBackButtons[i].LocalPosition.X;
        var nearest = MapRowMath.NearestToCentre(xs);
        var nearestX = nearest >= 0 ? xs[nearest] : 0f;
        // The last two arguments span the strip from the coming-soon card to the first: with 3
        // locations that card is centred at -759 * 3 = -2277, just inside -2280.
        var end = MapRowMath.SnapEnd(m_selectMapBackButtonsShift, nearestX, d, n, direction, -760f * Globals.gMapBacksCount, 0f);
        StopPickerGlide();
        Tweener? glide = null;
        glide = Tween.Value(m_selectMapBackButtonsShift, end, MapRowMath.SnapDuration(n), v =>
            {
                // The tween can outlive the map, so each callback checks before touching the
                // cards.
                if (!IsAlive) return;
                m_selectMapBackButtonsShift = v;
                UpdateSelectMapBackButtonsPosAndScale();
            })
            .SetEase(MapRowMath.SnapEase(n))
            .OnComplete(() =>
            {
                if (!IsAlive) return;
                // Clears the field only if it still holds this glide, so that a finished one
                // cannot drop the handle of its successor.
                if (m_selectMapBackTweenDesc == glide) m_selectMapBackTweenDesc = null;
                UpdateSelectMapBackButtonsPosAndScale();
            });
        m_selectMapBackTweenDesc = glide;
    }
}
