/*
 * Builds the icon row of the active location from the saved level results. CreateLevelsButtons
 * first works out m_maxAvailableLevel, which decides whether an icon looks passed, active or new,
 * then makes the arrows and one icon per level, plus a last chest or dragon icon where the
 * location has one. Icons are appended to m_selectLevelButtons in level order, and the press
 * handling reads a level's id as its index there plus one. Globals.gLastLevelInfo is read while
 * the icons are drawn, handed over if it belongs to this location, and reset only at the end. Star
 * placement goes through MapRowMath.StarPlace, both for drawing and for the public star getters.
 */
using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// The row of level icons for the shown location: states, stars, crowns, the active level's
// effect, the location arrows and the row's lower bound; then the hand-off of the level just played.
public partial class MapBoard
{
    public const string LevelIconTemplate = "prefabs/MapBoard/level_icon_button";
    public const string ChestIconTemplate = "prefabs/MapBoard/level_chest_icon_button";
    public const string DragonIconTemplate = "prefabs/MapBoard/level_dragon_icon_button";
    public const string CrownTemplate = "prefabs/MapBoard/crown_on_level";
    public const string ActiveLevelTemplate = "prefabs/MapBoard/active_level";

    /// <summary>
    /// From 1 to n it is the active level's number, n + 1 means no level of the row is still open,
    /// and 0 means the whole location is locked because the previous one is unfinished.
    /// </summary>
    public int m_maxAvailableLevel = 1;
    /// <summary>
    /// A child of the active level's icon, set only when an icon's number equals
    /// m_maxAvailableLevel and the effect template loads.
    /// </summary>
    public SceneObject? m_activeLevelParticle;

    private bool IsAdventure => m_activeBackId == CommonFunctions.AdventureLocationId;

    /// <summary>
    /// Expects m_activeBackId to be set and m_selectLevelButtons to be empty: icons are appended,
    /// so leftovers would shift every index and a press would start the wrong level.
    /// </summary>
    public void CreateLevelsButtons()
    {
        if (m_hudLayer == null) return;
        var location = m_activeBackId;
        var user = App!.m_user;
        var levelTemplate = GameResources.LoadTemplate(LevelIconTemplate);
        var chestTemplate = GameResources.LoadTemplate(IsAdventure ? DragonIconTemplate : ChestIconTemplate);
        var effectTemplate = GameResources.LoadTemplate(ActiveLevelTemplate);

        var levels = CommonFunctions.GetLevelsInLocationCount(location);
        // The extra icon counts as level levels + 1: with 20 levels and a chest, n is 21 and the
        // chest's result is stored under 21.
        var n = levels + (CommonFunctions.IsNeedLastLevelChestOnLocation(location) ? 1 : 0);
        if (MapRowMath.MinShiftForIconCount(n, S) is { } minShift) m_selectLevelButtonsMinShift = minShift;
        else CommonFunctions.myassert(false, $"No row bound for {n} icons");

        if (n > 0)
        {
            // Starts at "nothing open" and drops to the first level with a negative result. With n
            // = 21 and level 8 the first negative one it becomes 8; with no negative result it
            // stays 22, which matches no icon, so none is active.
            m_maxAvailableLevel = n + 1;
            for (var i = 1; i <= n; i++)
                if (user.GetLevelResult(location, i) < 0) { m_maxAvailableLevel = i; break; }
            // Looks at the previous location's last ordinary level, not its chest, so an untaken
            // chest does not lock this location. At 0 every icon gets the new look and a press
            // brings the locked message.
            if (location > 1 && !IsAdventure
                && user.GetLevelResult(location - 1, CommonFunctions.GetLevelsInLocationCount(location - 1)) < 0)
                m_maxAvailableLevel = 0;
        }

        if (location > 1 && !IsAdventure)
        {
            m_prevLocationButton = CreateArrow("prev_location_button", new Vector3(110f * S - W / 2, 350f * S - H / 2, 0f), -1f);
            // The new arrow starts at alpha 0, so its target is set to match and a fade left from
            // the earlier row is stopped. Below alpha 0.5 a press on it is ignored.
            m_prevLocationButtonNeedAlpha = 0f;
            m_prevLocaitionBtnAlphaTween?.Kill();
            m_prevLocaitionBtnAlphaTween = null;
        }
        if (location < Globals.gMapBacksCount && !IsAdventure)
        {
            m_nextLocationButton = CreateArrow("next_location_button", new Vector3(W / 2 - 110f * S, 350f * S - H / 2, 0f), 1f);
            m_nextLocationButtonNeedAlpha = 0f;
            m_nextLocaitionBtnAlphaTween?.Kill();
            m_nextLocaitionBtnAlphaTween = null;
        }

        var last = Globals.gLastLevelInfo;
        // Level numbers run on across the ordinary locations, while the adventure counts from 1
        // again.
        var linearBase = IsAdventure ? 0 : LevelsBefore(location);
        for (var i = 1; i <= n; i++)
        {
            // True only for the last icon, and only when the location has one beyond its ordinary
            // levels.
            var chest = i == n && n > levels;
            var template = chest ? chestTemplate : levelTemplate;
            if (template == null) continue;
            var icon = SceneObject.Instantiate(template, m_hudLayer);
            icon.Name = chest ? "level_chest_icon" : "level_icon_" + i;
            string sprite;
            if (i == m_maxAvailableLevel)
            {
                sprite = chest ? "level_passed_icon_chest" : "level_passed_icon";
                if (effectTemplate != null)
                {
                    m_activeLevelParticle = SceneObject.Instantiate(effectTemplate, icon, Vector3.Zero);
                    CommonFunctions.ApplayScaleToPSObjects(m_activeLevelParticle, S);
                }
            }
            else if (i < m_maxAvailableLevel)
            {
                sprite = "level_passed_icon";
                var crown = CreateCrownMarkerOnLevelIcon(icon);
                // Each passed icon carries a crown; only its visibility depends on this check.
                crown?.SetActive(CommonFunctions.IsCrownCanBeEnabled(0));
            }
            else sprite = chest ? "level_new_icon_chest" : "level_new_icon";

            var r = user.GetLevelResult(location, i);
            var picture = m_mapAtlasedImages.GetValueOrDefault(sprite);
            CommonFunctions.myassert(picture != null, $"Sprite {sprite} not in the map set");
            var image = icon.GetComponent<Image>();
            if (i <= m_maxAvailableLevel && r > 0 && image != null)
            {
                // A copy drawn first carries the picture, so the ribbon can sit behind it and the stars above.
                var copy = NewImage("fake_button_image", picture, icon);
                copy.SetAsFirstSibling();
                var ribbon = NewImage("ribbon", m_mapAtlasedImages.GetValueOrDefault("level_icon_ribbon"), icon);
                ribbon.LocalPosition = new Vector3(0f, 104f, 0f);
                // Moved to the front of the children after the copy, so the order becomes ribbon,
                // copy, then the rest. Swapping the two calls would put the ribbon over the
                // picture.
                ribbon.SetAsFirstSibling();
                // The icon's own image would draw beneath its children and so show behind the
                // ribbon; the copy replaces it.
                image.Enabled = false;
            }
            if (image != null)
            {
                image.Sprite = picture;
                image.SetNativeSize();
            }
            CommonFunctions.SetButtonText(icon, chest ? "" : (linearBase + i).ToString(Globals.gTryParseCulture), 0);
            // The position in this list is the level id minus one, so icons must be added in level
            // order.
            m_selectLevelButtons.Add(icon);
            RouteButtonPress(icon);

            // The level just played still shows its earlier stars: going from 1 to 3 draws 1 here,
            // although the ribbon and availability above already use the new result. A result of 0
            // or less draws none.
            var shown = last.m_mapBackId == location && last.m_levelId == i ? last.m_prevResult : r;
            for (var k = 1; k <= shown; k++) AddStar(icon, k, shown, 1f);
        }

        UpdateLevelsButtonsPosAndScale();
        if (last.m_mapBackId == location) HandOverLastPlayedLevel();
        else
        {
            // Opened directly, outside DueSteps, so no "adv_chest" key is recorded. While this
            // dialog is listed, the call below opens nothing more.
            if (IsAdventureChestOnLocationShouldBeOpened(location)) App?.CreateLastLevelChestDialog(location);
            SetBackShiftByLevelId(m_maxAvailableLevel, false);
            // Tried here only on the first map start; the flag then asks for another try, as one
            // call opens at most one dialog.
            if (Globals.gFirstMapStart && TryOpenNeededDialogOnGameStartOrOnFocusOrOnStarEndFly())
                m_needTryOpenOtherNeededDialogOnStart = true;
        }
        // Must come after the icon loop and the hand-over, which depend on the earlier result;
        // resetting it keeps a later rebuild from treating the level as just played again.
        last.Reset();
        UpdateLevelsButtonsPosAndScale();
        Globals.gFirstMapStart = false;
    }

    /// <summary>The level counts of every location before this one: level 1 of location 2 reads 21.</summary>
    private static int LevelsBefore(int location)
    {
        var sum = 0;
        // Chest icons are not in these counts, so the numbering has no gap between locations;
        // location 1 gives 0.
        for (var l = 1; l < location; l++) sum += CommonFunctions.GetLevelsInLocationCount(l);
        return sum;
    }

    /// <summary>
    /// Both arrows use the same "next_location_button" picture; a mirror of -1 flips it on X to
    /// point back. The arrow starts invisible through its own CanvasGroup, the one the press check
    /// reads.
    /// </summary>
    private SceneObject? CreateArrow(string name, Vector3 position, float mirror)
    {
        var arrow = CreateMapButton(ButtonTemplate, name, "next_location_button", m_hudLayer!, position);
        if (arrow == null) return null;
        arrow.LocalScale = new Vector3(mirror * S, S, 1f);
        var group = arrow.GetComponent<CanvasGroup>() ?? arrow.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        CommonFunctions.SetButtonText(arrow, "", 0);
        return arrow;
    }

    public const string LevelStarSprite = "map_level_star";

    /// <summary>Star <paramref name="k"/> of <paramref name="count"/> on an icon, at its place with its scale times <paramref name="scale"/>.</summary>
    private SceneObject AddStar(SceneObject icon, int k, int count, float scale)
    {
        // The map's own star: the win dialog's is three times the size and would cover the icon.
        var star = NewImage("star_" + k, m_mapAtlasedImages.GetValueOrDefault(LevelStarSprite), icon);
        // The place depends on the count as well as on k, so a star added for a different total
        // would not line up with those already on the icon.
        var (p, s, a) = MapRowMath.StarPlace(k, count);
        star.LocalPosition = p;
        star.LocalScale = new Vector3(s * scale, s * scale, 1f);
        star.LocalAngle = a;
        return star;
    }

    public SceneObject? CreateCrownMarkerOnLevelIcon(SceneObject levelIconObj)
    {
        var template = GameResources.LoadTemplate(CrownTemplate);
        // Without the template there is no crown, and the caller has to accept null.
        if (template == null) return null;
        var crown = SceneObject.Instantiate(template, levelIconObj, new Vector3(0f, 36f, 0f));
        crown.Name = "crown";
        crown.LocalScale = Vector3.One;
        return crown;
    }

    /// <summary>
    /// This and the two getters below use the same StarPlace as AddStar, so they describe exactly
    /// where a star drawn with scale 1 sits, relative to its icon.
    /// </summary>
    public Vector3 GetStarOnLevelIconPos(int starId, int starsCount) => MapRowMath.StarPlace(starId, starsCount).Position;

    public Vector3 GetStarOnLevelIconScale(int starId, int starsCount)
    {
        var k = MapRowMath.StarPlace(starId, starsCount).Scale;
        return new Vector3(k, k, 1f);
    }

    public Vector3 GetStarOnLevelIconAngles(int starId, int starsCount) =>
        new(0f, 0f, MapRowMath.StarPlace(starId, starsCount).Angle);

    public override void PlayActiveLevelIconPatricles(bool fromCloseStore)
    {
        // When the store closes over the open location picker the effect stays off; a call with
        // fromCloseStore false ignores the picker.
        if (fromCloseStore && m_inSelectMapBackMode || m_activeLevelParticle == null) return;
        m_activeLevelParticle.FindChild("ps")?.GetComponent<ParticleSystem>()?.Play();
    }

    public override void StopActiveLevelIconPatricles(bool hideParticles)
    {
        // Does nothing when the row has no active level or its effect has no "ps" child with a
        // particle system.
        if (m_activeLevelParticle?.FindChild("ps")?.GetComponent<ParticleSystem>() is not { } ps) return;
        if (hideParticles) CommonFunctions.StopParticleSystems(ps, 0.01f, true);
        else ps.Stop();
    }
}
