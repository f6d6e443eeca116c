/*
 * Fills the picker's panel for one location at a time and answers presses on its icons.
 * SetLocationStarsCount is the entry: it hides the name ribbon, redraws the star counter, clears
 * the previous icons and builds three new ones. m_locationIdStarsCount holds the location on show,
 * or -1 for none, and the press and ribbon code reads it to know what the icons stand for. A press
 * on a reached icon opens its ribbon; a press on an unreached one opens a notice, and
 * StartNotEnoughtStarLevelSelectDialog then leads to a level with stars to win.
 */
using System.Globalization;
using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.Rendering;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// The picker's panel under the strip: the centred location's stars and its three achievement
// icons, a ribbon naming a reached one, and the way to a level where missing stars can be won.
public partial class MapBoard
{
    public const string AchievementIconTemplate = "prefabs/MapBoard/map_achievement";
    public const string AchievementParticlesTemplate = "prefabs/MapBoard/map_achievement_particles";
    public const int StarsLeftNoticeTextId = 834;
    public const float AchievementIconFade = 0.3f;
    /// <summary>
    /// Full side of the square around an icon that takes a press, before the HUD scale.
    /// </summary>
    public const float AchievementHitSide = 100f;
    private static readonly float[] s_achievementIconX = { -230f, -15f, 210f };

    /// <summary>
    /// Also the guard against rebuilding: a call for the same location does nothing until this is
    /// reset to -1.
    /// </summary>
    public int m_locationIdStarsCount = -1;
    /// <summary>
    /// The text on screen now; the counter is rebuilt only when the new text differs.
    /// </summary>
    public string m_locationStarsCountDrawText = "";
    public SceneObject? m_locationStarsCountObj;
    public Tweener? m_ribbonStarImageAlphaTween;
    /// <summary>
    /// Indexed from 0 while achievements are numbered from 1, so entry k is achievement k + 1. Code
    /// that crosses between the two must add or subtract that one.
    /// </summary>
    public List<SceneObject> m_locationAchievements = new();
    /// <summary>
    /// Created once and kept when the location changes; in the same order as the icons.
    /// </summary>
    public List<SceneObject> m_locationAchievementParticles = new();
    /// <summary>
    /// The ribbon's object name is its key, location and icon index, such as 4_0 for the first icon
    /// of location 4.
    /// </summary>
    public SceneObject? m_achievemntNameObj;

    /// <summary>
    /// Locations past the last one have nothing reached, and the count is checked first so the
    /// achievement lookup is not asked about them.
    /// </summary>
    private static bool Reached(int location, int n) =>
        location <= Globals.gMapBacksCount && CommonFunctions.IsAchievemntAchieved(location, n, 0);

    public void SetLocationStarsCount(int locationId)
    {
        var c = locationId;
        if (!m_inSelectMapBackMode || c == m_locationIdStarsCount || m_ribbonStarImageBackObj is not { } panel) return;
        HideAchievementNameRibbon();
        // The previous location is kept because both the fade-out and the fade-in below compare
        // what was reached there with what is reached here.
        var p = m_locationIdStarsCount;
        m_locationIdStarsCount = c;
        UpdateLocationStarsCounter(c);
        // Must come before the loop: it starts a fresh list, which the loop then fills with the
        // new icons.
        FadeOutAchievementIcons(p, c);

        for (var i = 1; i <= 3; i++)
        {
            var icon = GameResources.LoadTemplate(AchievementIconTemplate) is { } t ? SceneObject.Instantiate(t, panel) : null;
            if (icon == null) return;
            icon.Name = "achievement_" + i.ToString(CultureInfo.InvariantCulture);
            var shown = icon;
            // The icons pop up one after another, at 0.3, 0.5 and 0.7 seconds. The player may move
            // to another location meanwhile and destroy them, hence the check.
            Tween.DelayedCall(i * 0.2f + 0.1f, () => { if (shown.IsAlive) shown.GetComponent<Animator>()?.SetTrigger("show"); });
            var reached = Reached(c, i);
            var image = icon.FindChild("Image");
            // The third icon, until reached, shows its chest instead of its own picture; the next
            // line hides the chest in the other cases.
            if (i == 3 && !reached && image?.GetComponent<Image>() is { } own) own.Enabled = false;
            if (i < 3 || reached) image?.FindChild("chest")?.SetActive(false);
            // True for at most one icon, the next to be won. With only the first reached, icon 2
            // passes and icon 3 fails because 2 is missing. For icon 1 the range is empty and All
            // gives true.
            var firstUnreached = !reached && Enumerable.Range(1, i - 1).All(k => Reached(c, k));
            // The number of missing stars is shown only on a location the player has already
            // opened.
            var showLeft = firstUnreached && c <= Globals.gMapBacksCount && c <= CommonFunctions.GetMaxAvailableBackId();
            if (firstUnreached && image?.FindChild("text")?.GetComponent<Text>() is { } left)
                left.Content = CommonFunctions.GetLeftStarsCountForAchievement(c, i).ToString(CultureInfo.InvariantCulture);
            image?.FindChild("star")?.SetActive(showLeft);
            image?.FindChild("text")?.SetActive(showLeft);
            if (reached && image?.GetComponent<Image>() is { } badge && AchievementDialog.BadgeSprite(c, i) is { } sprite)
            {
                badge.Sprite = sprite;
                badge.SetNativeSize();
            }
            // Read after SetNativeSize, as the badge may differ in height from the template's
            // picture. The height sets the position below: 120 gives y = -20 and 200 gives y = 20,
            // so with a centred pivot the bottom edge stays at -80.
            var h = image?.Size.Y ?? 0f;
            var group = icon.GetComponent<CanvasGroup>() ?? icon.AddComponent<CanvasGroup>();
            // Matches FadeOutAchievementIcons: an icon reached in neither location is swapped at
            // full opacity, so it does not blink as the player scrolls.
            if (Reached(p, i) || reached)
            {
                group.Alpha = 0f;
                Tween.Fade(group, 1f, AchievementIconFade);
            }
            else group.Alpha = 1f;
            var shift = reached ? CommonFunctions.GetAchievementIconIndividualShift(c, i) : Vector3.Zero;
            icon.LocalScale = Vector3.One;
            icon.LocalPosition = new Vector3(s_achievementIconX[i - 1] + shift.X, h / 2f - 80f + shift.Y, 0f);
            icon.SiblingIndex = Math.Min(3, panel.ChildCount - 1);
            m_locationAchievements.Add(icon);
        }

        // The sparkles are made on the first fill, one at each icon; later fills only start or
        // stop them.
        if (m_locationAchievementParticles.Count == 0 && GameResources.LoadTemplate(AchievementParticlesTemplate) is { } sparkle)
            for (var k = 0; k < 3 && k < m_locationAchievements.Count; k++)
            {
                var o = SceneObject.Instantiate(sparkle, panel);
                o.LocalScale = Vector3.One;
                o.LocalPosition = m_locationAchievements[k].LocalPosition;
                m_locationAchievementParticles.Add(o);
            }
        for (var k = 0; k < m_locationAchievementParticles.Count; k++)
        {
            if (Reached(c, k + 1)) CommonFunctions.PlayAllParticleSystems(m_locationAchievementParticles[k]);
            else CommonFunctions.StopAllParticleSystems(m_locationAchievementParticles[k], 1f, false);
        }
    }

    private void UpdateLocationStarsCounter(int c)
    {
        // Stars won out of three a level: 37 stars in a location of 20 levels reads 37/60. A
        // location past the last one gets an empty text.
        var text = c > Globals.gMapBacksCount || App is not { } app ? ""
            : app.m_user.GetMapBackStarsCount(c).ToString(CultureInfo.InvariantCulture) + "/"
              + (3 * CommonFunctions.GetLevelsInLocationCount(c)).ToString(CultureInfo.InvariantCulture);
        // The text is remembered only after the star is found, so a call without it leaves the
        // next one free to draw.
        if (text == m_locationStarsCountDrawText || m_ribbonStarImageObj is not { } star) return;
        m_locationStarsCountDrawText = text;
        // The old counter fades out while the new one already stands in its place; the local
        // variable keeps hold of it after the field moves on.
        if (m_locationStarsCountObj is { } old)
        {
            var oldGroup = old.GetComponent<CanvasGroup>() ?? old.AddComponent<CanvasGroup>();
            Tween.Fade(oldGroup, 0f, 0.3f).OnComplete(() => { if (old.IsAlive) SceneObject.Destroy(old); });
        }
        var counter = new SceneObject("location_stars_count", star) { LocalPosition = new Vector3(15f, -5f, 0f), Size = new Vector2(207f, 45f) };
        var label = counter.AddComponent<Text>();
        if (Globals.gDigitsFont != null) label.Font = Globals.gDigitsFont;
        label.Color = LocationNameColor;
        label.FontSize = 60;
        label.BestFit = true;
        label.MaxSize = 60;
        label.Alignment = TextAlign.MiddleCenter;
        label.RaycastTarget = false;
        label.Content = text;
        counter.AddComponent<CanvasGroup>();
        m_locationStarsCountObj = counter;
        // Stops an unfinished fade first, so two tweens don't drive the same alpha.
        m_ribbonStarImageAlphaTween?.Kill();
        var starGroup = star.GetComponent<CanvasGroup>() ?? star.AddComponent<CanvasGroup>();
        m_ribbonStarImageAlphaTween = Tween.Fade(starGroup, 1f, 0.3f).OnComplete(() => m_ribbonStarImageAlphaTween = null);
    }

    // Icons reached in neither location switch at once; the others cross-fade.
    private void FadeOutAchievementIcons(int p, int c)
    {
        for (var k = 0; k < m_locationAchievements.Count; k++)
        {
            var icon = m_locationAchievements[k];
            if (IconGroup(icon) is not { } group) continue;
            if (!Reached(p, k + 1) && !Reached(c, k + 1))
            {
                group.Alpha = 0f;
                SceneObject.Destroy(icon);
            }
            else Tween.Fade(group, 0f, AchievementIconFade).OnComplete(() => { if (icon.IsAlive) SceneObject.Destroy(icon); });
        }
        // Icons still fading leave the list here, so they no longer take presses.
        m_locationAchievements = new List<SceneObject>();
    }

    /// <summary>
    /// Reports an icon without a group and returns null; the callers then skip that icon.
    /// </summary>
    private static CanvasGroup? IconGroup(SceneObject icon)
    {
        var group = icon.GetComponent<CanvasGroup>();
        if (group == null) CommonFunctions.myassert(false, "An achievement icon has no canvas group");
        return group;
    }

    // The closing picker fades the icons with its layer; they stay in it until the next opening replaces them.
    private void HideAchievementIconsOfPicker()
    {
        foreach (var icon in m_locationAchievements)
            if (IconGroup(icon) is { } group) Tween.Fade(group, 0f, PickerFadeTime);
        foreach (var sparkle in m_locationAchievementParticles) CommonFunctions.StopAllParticleSystems(sparkle, 1f, false);
        // Both values are cleared so the next opening builds the panel again, even for the same
        // location with the same star count.
        m_locationIdStarsCount = -1;
        m_locationStarsCountDrawText = "";
    }

    /// <summary>
    /// Takes the index from 0. The distance is measured in world units from the icon's centre on
    /// each axis; at a HUD scale of 1 the pointer must be less than 50 away.
    /// </summary>
    public bool CheckClickOnAchievementIcon(int achievementId)
    {
        if (achievementId < 0 || achievementId >= m_locationAchievements.Count)
        {
            CommonFunctions.myassert(false, $"No achievement icon {achievementId}");
            return false;
        }
        if (Camera.Main is not { } camera) return false;
        var world = camera.ScreenToWorld(Input.PointerPosition);
        var at = m_locationAchievements[achievementId].Position;
        var half = AchievementHitSide * Globals.gNeedHudScale / 2f;
        return MathF.Abs(world.X - at.X) < half && MathF.Abs(world.Y - at.Y) < half;
    }

    /// <summary>The press on the icons while the picker is open; true when the not-enough-stars notice opened.</summary>
    private bool CheckClickOnAchievementIcons()
    {
        var c = m_locationIdStarsCount;
        for (var k = 0; k < m_locationAchievements.Count; k++)
        {
            if (!CheckClickOnAchievementIcon(k)) continue;
            if (Reached(c, k + 1))
            {
                CreateAchievementNameRibbon(k);
                // Showing a name does not count as opening a notice, so the loop goes on and the
                // method can still return false.
                continue;
            }
            CommonFunctions.PlayButtonPressAnim(m_locationAchievements[k]);
            var n = CommonFunctions.GetLeftStarsCountForAchievement(c, k + 1);
            var text = CommonFunctions.FormatText(GameText(StarsLeftNoticeTextId), n, GameText(StarsWordTextId(n)));
            App?.CreateNotEnoughtStarForAchievemntDialog(text, c);
            return true;
        }
        return false;
    }

    /// <summary>The word for n stars: one, a few, or many.</summary>
    public static int StarsWordTextId(int n)
    {
        // Tested before the last digit, which would otherwise send 11 to 14 to the other words. So
        // 1 and 21 give 828, 3 and 22 give 827, and 5, 12 and 30 give 829.
        if (n is >= 11 and <= 14) return 829;
        return (n % 10) switch { 1 => 828, 2 or 3 or 4 => 827, _ => 829 };
    }

    public void CreateAchievementNameRibbon(int achievementId)
    {
        var key = m_locationIdStarsCount.ToString(CultureInfo.InvariantCulture) + "_" + achievementId.ToString(CultureInfo.InvariantCulture);
        // A second press on the same icon keeps its ribbon as it is instead of fading it in again.
        if (m_achievemntNameObj is { IsAlive: true } shown && shown.Name == key) return;
        HideAchievementNameRibbon();
        if (App is not { } app || m_beforeBackLayer == null || m_ribbonStarImageBackObj == null) return;
        // The label is built first because the ribbon's width comes from its text: the preferred
        // width plus 120. Font, size and content must therefore be set before the panel is
        // created.
        var label = new SceneObject("text_label") { Size = new Vector2(670f, 50f) };
        var text = label.AddComponent<Text>();
        if (Globals.gNamesFont != null) text.Font = Globals.gNamesFont;
        text.Color = LocationNameColor;
        text.FontSize = 45;
        text.Alignment = TextAlign.MiddleCenter;
        text.RaycastTarget = false;
        // The text lookup numbers achievements from 1, the icons from 0.
        text.Content = GameText(AchievementDialog.NameTextId(m_locationIdStarsCount, achievementId + 1));
        var ribbon = app.CreatePanelFromLeftMiddlRightParts(m_mapSelectBackAtlasedImages, "ribbon_achievements_left",
            "ribbon_achievements_central", "ribbon_achievements_left", (int)text.PreferredWidth + 120, 5);
        ribbon.Name = key;
        ribbon.SetParent(m_beforeBackLayer, false);
        ribbon.LocalPosition = new Vector3(0f, m_ribbonStarImageBackObj.LocalPosition.Y + 132f, 0f);
        ribbon.LocalScale = Vector3.One;
        // Its own sorting canvas lets the ribbon be ordered apart from its parent layer.
        var canvas = ribbon.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingLayerName = "BackLayer";
        canvas.SortingOrder = 61;
        var group = ribbon.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        Tween.Fade(group, 1f, 0.4f);
        label.SetParent(ribbon, false);
        label.LocalPosition = new Vector3(0f, 2f, 0f);
        m_achievemntNameObj = ribbon;
    }

    public void HideAchievementNameRibbon()
    {
        if (m_achievemntNameObj is not { IsAlive: true } ribbon)
        {
            m_achievemntNameObj = null;
            return;
        }
        // Cleared before the fade, so a new ribbon can take the field at once; the callback
        // destroys the old one through the local variable.
        m_achievemntNameObj = null;
        var group = ribbon.GetComponent<CanvasGroup>() ?? ribbon.AddComponent<CanvasGroup>();
        Tween.Fade(group, 0f, 0.4f).OnComplete(() => { if (ribbon.IsAlive) SceneObject.Destroy(ribbon); });
    }

    /// <summary>The find-stars choice: the first level not won, else a random one- then two-star level.</summary>
    public void StartNotEnoughtStarLevelSelectDialog()
    {
        // Read before the picker closes, because HideAchievementIconsOfPicker resets the field to
        // -1. If the panel shows no location, the map's active one is used.
        var c = m_locationIdStarsCount > 0 ? m_locationIdStarsCount : m_activeBackId;
        if (m_inSelectMapBackMode) DisableSelectBackMode();
        if (App is not { } app) return;
        var level = FindStarsLevel(app.m_user, c);
        SetActiveBackId(c);
        m_selectLevelButtonsShift = 0f;
        UpdateLevelsButtonsPosAndScale();
        SetBackShiftByLevelId(level, false);
        UpdateLevelsButtonsPosAndScale();
        // Waits a second after the map has moved to the level; the board may be gone by then,
        // hence the check.
        Tween.DelayedCall(1f, () => { if (IsAlive) CreateLevelStartDialog(c, level, 0f); });
    }

    /// <summary>
    /// Results of 3 or more go in neither list, as nothing is left to win there. With results 3, 1,
    /// 0, 2 the answer is level 3: an unwon level comes before any replay.
    /// </summary>
    public static int FindStarsLevel(User user, int location)
    {
        var count = CommonFunctions.GetLevelsInLocationCount(location);
        var one = new List<int>();
        var two = new List<int>();
        for (var l = 1; l <= count; l++)
        {
            var r = user.GetLevelResult(location, l);
            if (r == 1) one.Add(l);
            else if (r == 2) two.Add(l);
            else if (r < 1)
            {
                // The last level of the location is not offered even when unwon; the search falls
                // through to the lists. With results 3, 2, 1, 3, 0 it returns level 3, the only
                // one with a single star.
                if (l != count) return l;
                break;
            }
        }
        if (one.Count > 0) return one[Rng.Range(0, one.Count)];
        if (two.Count > 0) return two[Rng.Range(0, two.Count)];
        // Reached when both lists are empty; the caller still gets a valid level number.
        CommonFunctions.myassert(false, $"No level of location {location} can win more stars");
        return 1;
    }
}
