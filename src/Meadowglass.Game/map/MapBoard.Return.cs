/*
 * Plays the map's reaction to a finished level as a chain of tweens whose completions start the
 * next step. HandOverLastPlayedLevel centres the row on the level and, for a better result, calls
 * SpawnStarsOnLastTimePassedLevel; each new star then flies as a copy to the chest, and
 * m_startFlyToChestCount tells which landing is the last. If the win opened the next level, a
 * timer beside those flights moves the row one icon on and CheckNextLevelStart opens the start
 * dialog or leaves it owed. The task's particle and the achievement icon have flights of their
 * own.
 */
using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// Back from a level: the new stars pop onto its icon and fly into the star chest, the task's
// progress flies to its button, and after a frontier win the row moves on and the next start dialog opens.
public partial class MapBoard
{
    public const string StarFlySound = "star_start_fly";
    public const string TaskParticlesTemplate = "prefabs/particles/task_particles";
    /// <summary>
    /// Seconds between the starts of neighbouring stars.
    /// </summary>
    public const float StarStep = 0.25f;
    /// <summary>
    /// Flight time for stars and for the task's particle. The star's closing shrink and fade are
    /// timed to end with it, so change them together.
    /// </summary>
    public const float StarFlightTime = 1.2f;

    public bool m_wasFlyStarsFromLevelIconToChest;
    public Animator? m_chestIconAnimator;

    /// <summary>
    /// While a dialog of one of these types exists, CheckNextLevelStart leaves the next start
    /// dialog owed instead of opening it.
    /// </summary>
    private static readonly DialogTypes[] s_dialogsThatHoldTheNextStart =
    {
        DialogTypes.RAIT_DIALOG, DialogTypes.STORE_DIALOG, DialogTypes.INFO_DIALOG, DialogTypes.ROULETTE_DIALOG,
        DialogTypes.TUTORIAL_DIALOG, DialogTypes.UPDATE_INFO_DIALOG, DialogTypes.CHEST_DIALOG, DialogTypes.TASK_DIALOG,
        DialogTypes.ACHIEVEMENT_DIALOG, DialogTypes.SHARE_GAME_DIALOG, DialogTypes.GIFT_DIALOG,
    };

    /// <summary>The hand-off of the level just played, when it belongs to the shown location.</summary>
    private void HandOverLastPlayedLevel()
    {
        // Levels count from 1 and the icon list from 0, hence the l - 1 below; p and q are the
        // star results before and after the play.
        var last = Globals.gLastLevelInfo;
        int l = last.m_levelId, p = last.m_prevResult, q = last.m_nowResult, n = m_selectLevelButtons.Count;
        // The row is centred at once and before the effects, because they start from the icon's
        // position on screen.
        SetBackShiftByLevelId(l, false);
        // True for a first win on the last icon of the row. It later stops the row from moving on,
        // as no icon follows.
        var lastIconFirstWin = l == n && p < 1;
        // A flight starts when the task collected something in the last play; ParticleToTaskEndFly
        // sets the count back to 0 so the same progress is not flown twice.
        if (Globals.gActiveTask is { m_collectedLastTime: >= 1 } && l >= 1 && l <= n)
        {
            var icon = m_selectLevelButtons[l - 1];
            Tween.DelayedCall(0.9f, () => { if (IsAlive && icon.IsAlive) StartFlyToTaskButtonParticle(icon); });
        }
        if (p < q)
        {
            // The slot after the last level is the end chest, which gets no stars, and neither
            // does a dragon level.
            if (l != CommonFunctions.GetLevelsInLocationCount(m_activeBackId) + 1 && !last.m_dragonLevel)
                SpawnStarsOnLastTimePassedLevel(l, p, q, lastIconFirstWin);
        }
        else if (IsNeedGameTaskDialog() && App!.GetDialogsCount(false) == 0) App.CreateTaskDialog(0f);
    }

    /// <summary>
    /// Plays the change from the old result to the new one on the level's icon. Going from 1 to 3
    /// stars, the old star starts moving at 0.5 s, the new ones pop from 0.5 s and 0.75 s, and each
    /// new one leaves for the chest when its 1 s pop ends.
    /// </summary>
    public void SpawnStarsOnLastTimePassedLevel(int levelId, int prevResult, int nowResult, bool lastAvailableLevelPassedFirestTime)
    {
        if (levelId == 1 && prevResult <= 0 && m_activeBackId == 1) DevToDevRealization.NextTutorialStep();
        if (nowResult > prevResult)
        {
            // The number of flights still to land. StarFlyToChestFinished lowers it by one each
            // time and does the closing work when it reaches 0.
            m_startFlyToChestCount = nowResult - prevResult;
            m_wasFlyStarsFromLevelIconToChest = true;
            UpdateChestButtonText(false);
            UpdateChestButtonAnim();
        }
        // Time base for the lock and the crown. Three new stars give 3 * 0.25 + 0.5 = 1.25 s, so
        // input is locked for 3.75 s and the crown starts at 2.25 s.
        var b = (nowResult - prevResult) * StarStep + 0.5f;
        m_lockMouseInputTime = b + 2.5f;
        if (m_selectLevelButtons.Count < levelId || levelId < 1)
        {
            CommonFunctions.myassert(false, $"No icon for level {levelId}");
            return;
        }
        var icon = m_selectLevelButtons[levelId - 1];

        // The crown belongs to the first win; it is shrunk to nothing here so that it can grow in
        // after the stars.
        if (prevResult <= 0 && nowResult > 0)
        {
            var crown = icon.FindChild("crown");
            if (crown == null) CommonFunctions.myassert(false, "The won icon has no crown");
            else
            {
                crown.LocalScale = new Vector3(0f, 0f, 1f);
                Tween.Scale(crown, Vector3.One, 0.4f).SetDelay(b + 1f);
            }
        }

        // Stars already owned move to the places they have in a set of nowResult stars. The last
        // of them starts at 0.5 s and earlier ones a step sooner: with two old stars, 0.25 s and
        // 0.5 s.
        for (var i = 1; i <= prevResult; i++)
        {
            var star = icon.FindChild("star_" + i);
            if (star == null)
            {
                CommonFunctions.myassert(false, $"Star {i} missing on level {levelId}");
                break;
            }
            var delay = (i - prevResult) * StarStep + 0.5f;
            var (pos, k, angle) = MapRowMath.StarPlace(i, nowResult);
            Tween.RotateLocal(star, angle, 1f).SetDelay(delay);
            Tween.Scale(star, new Vector3(k, k, 1f), 1f).SetDelay(delay);
            Tween.MoveLocal(star, pos, 1f).SetDelay(delay);
        }

        for (var k = prevResult + 1; k <= nowResult; k++)
        {
            var star = AddStar(icon, k, nowResult, 0f);
            var (_, scale, angle) = MapRowMath.StarPlace(k, nowResult);
            star.LocalAngle = 0f;
            // The offer button brings a raised drawing order: 10 for the star here and 9 for its
            // trail in StartFlyStartToChest.
            if (m_activeOfferButton != null) DrawAboveHud(star, 10);
            // The first new star starts at 0.5 s, together with the last old one, and each further
            // star a step later.
            var d = (k - prevResult) * StarStep + StarStep;
            Tween.RotateLocal(star, angle, 1f).SetDelay(d);
            Tween.Scale(star, new Vector3(scale, scale, 1f), 1f).SetDelay(d).SetEase(Ease.InOutBounce)
                .OnComplete(() => { if (IsAlive && star.IsAlive) StartFlyStartToChest(star); });
            // Once per call, on the last new star, and for the level just before the highest
            // available one; replaying an older level leaves the row where it is.
            if (k != nowResult || m_maxAvailableLevel != levelId + 1) continue;
            // Counted from the last star's start d: its pop ends at d + 1, its flight at d + 2.2,
            // the row moves at d + 2.5 and the whole process is given until d + 3. For three new
            // stars d is 1 s, so the row moves at 3.5 s.
            m_inFlyStarsAndMoveActiveLevelIconProccesTimeLeft = d + 3f;
            Tween.DelayedCall(d + 2.5f, () =>
            {
                if (IsAlive) StartMoveLevelToNextAfterNewStars(lastAvailableLevelPassedFirestTime);
            });
            StopActiveLevelIconPatricles(true);
        }
    }

    // A canvas of its own puts the object in the HUD layer's sorting at the given order.
    private static void DrawAboveHud(SceneObject o, int order)
    {
        // An existing canvas is reused, so a second call changes the order instead of adding
        // another component.
        var canvas = o.GetComponent<Canvas>() ?? o.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingLayerName = "HudLayer";
        canvas.SortingOrder = order;
    }

    /// <summary>
    /// One star's flight to the chest. Start and end are both taken in the HUD-up layer's own space,
    /// where the copy flies, so the path ends on the chest as drawn whatever the layer's shift or scale.
    /// </summary>
    public void StartFlyStartToChest(SceneObject starToClone)
    {
        if (m_hudUpLayer == null) return;
        SoundsManager.m_instance?.PlaySound(StarFlySound, 0f, false);
        // A copy flies and the star itself stays on the icon.
        var fly = SceneObject.Instantiate(starToClone, m_hudUpLayer);
        fly.Name = "fly_star";
        // The copy has a new parent, so it takes the star's overall scale and angle to look the
        // same at take-off.
        fly.LocalScale = starToClone.LossyScale with { Z = 1f };
        fly.LocalAngle = starToClone.Angle;
        if (m_flyToChestStarParticle != null)
        {
            var trail = SceneObject.Instantiate(m_flyToChestStarParticle, fly, Vector3.Zero);
            trail.Name = "fly_to_chest_ps";
            trail.LocalScale = new Vector3(S, S, S);
            CommonFunctions.ApplayScaleToPSObjects(trail, S);
            if (m_activeOfferButton != null)
            {
                var ps = trail.FindChild("ps")?.GetComponent<ParticleSystem>();
                if (ps == null) CommonFunctions.myassert(false, "The star trail has no ps");
                else ps.SortingOrder = 9;
            }
        }
        // Read at take-off rather than when the star was created, so it follows any move of the
        // row in between.
        var start = m_hudUpLayer.InverseTransformPoint(starToClone.Position);
        fly.LocalPosition = start;
        var end = StarFlightEnd();
        var path = CommonFunctions.BuildFlyCurve(start, end, -90f, 0.3f, 2f);
        var group = fly.GetComponent<CanvasGroup>() ?? fly.AddComponent<CanvasGroup>();
        group.Alpha = 1f;
        Tween.PathLocal(fly, path, StarFlightTime).OnComplete(() => { if (IsAlive) StarFlyToChestFinished(fly); });
        // Shrink and fade fill the last 0.2 s of the 1.2 s flight, so the copy vanishes as it
        // arrives.
        Tween.Scale(fly, new Vector3(0f, 0f, 1f), 0.2f).SetDelay(1f);
        Tween.Fade(group, 0f, 0.2f).SetDelay(1f);
    }

    /// <summary>Where a flying star lands, in the HUD-up layer's space: just right of the chest button's centre.</summary>
    public Vector3 StarFlightEnd()
    {
        // Without the layer or the chest button the landing point falls back to the layer's
        // origin.
        if (m_hudUpLayer == null || m_chestButton == null) return Vector3.Zero;
        var chest = m_hudUpLayer.InverseTransformPoint(m_chestButton.Position);
        // The offsets grow with S: at S = 1 a chest at (100, -300) gives a landing point of (310,
        // -290).
        return new Vector3(chest.X + 210f * S, chest.Y + 10f * S, 0f);
    }

    /// <summary>
    /// Runs once per landed star. With two stars in flight the first landing lowers the count to 1
    /// and returns after the catch animation; the second reaches 0 and goes on to the chest button
    /// and the due dialogs.
    /// </summary>
    public void StarFlyToChestFinished(SceneObject flyStar)
    {
        m_startFlyToChestCount--;
        UpdateChestButtonText(true);
        CommonFunctions.StopAllParticleSystems(flyStar, 1f, false);
        // The faded copy stays two more seconds after its particle systems are told to stop, then
        // it is destroyed.
        Tween.DelayedCall(2f, () => SceneObject.Destroy(flyStar));
        m_chestIconAnimator?.SetTrigger("chest_catch_star");
        if (m_startFlyToChestCount > 0) return;
        Tween.DelayedCall(1.2f, () => { if (IsAlive) UpdateChestButtonAnim(); });
        // If a needed dialog was opened here, the flag asks for another attempt at the remaining
        // ones later.
        if (TryOpenNeededDialogOnGameStartOrOnFocusOrOnStarEndFly()) m_needTryOpenOtherNeededDialogOnStart = true;
    }

    public void StartFlyToTaskButtonParticle(SceneObject levelIcon)
    {
        if (m_taskButton == null)
        {
            CommonFunctions.myassert(false, "No task button for the task's progress");
            return;
        }
        var template = GameResources.LoadTemplate(TaskParticlesTemplate);
        if (template == null) return;
        // The particle is a child of the task button, so its path runs in the button's local
        // space.
        var particle = SceneObject.Instantiate(template, m_taskButton);
        particle.LocalScale = new Vector3(S, S, 1f);
        CommonFunctions.ApplayScaleToPSObjects(particle, S);
        // The world position must be set before the path is built, because the path starts from
        // the local position that results from it.
        particle.Position = levelIcon.Position;
        if (particle.GetComponent<ParticleSystem>() is { } ps)
        {
            ps.Simulate(0.01f);
            ps.Play();
        }
        // The flight ends 150 * S to the left of the button's origin.
        var path = CommonFunctions.BuildFlyCurve(particle.LocalPosition, new Vector3(-150f * S, 0f, 0f), -90f, 0.3f, 2f);
        Tween.PathLocal(particle, path, StarFlightTime).OnComplete(() => { if (IsAlive) ParticleToTaskEndFly(particle); });
    }

    public void ParticleToTaskEndFly(SceneObject particleObj)
    {
        CommonFunctions.StopAllParticleSystems(particleObj, 1f, false);
        Tween.DelayedCall(2f, () => SceneObject.Destroy(particleObj));
        var icon = m_taskButton?.FindChild("icon");
        if (icon == null)
        {
            CommonFunctions.myassert(false, "No task button icon");
            return;
        }
        // The icon rests mirrored, with x = -1. Both steps keep the minus sign; a positive x would
        // turn the picture round during the pulse.
        Tween.Scale(icon, new Vector3(-1.2f, 1.2f, 1f), 0.6f).OnComplete(() =>
        {
            if (!IsAlive || !icon.IsAlive) return;
            Tween.Scale(icon, new Vector3(-1f, 1f, 1f), 0.6f);
            // The task may have ended during the 0.6 s of growth, so it is looked up again here.
            if (Globals.gActiveTask == null) return;
            Globals.gActiveTask.m_collectedLastTime = 0;
            SetTaskButtonTextAndProgress(true);
        });
    }

    /// <summary>
    /// Moves the row one icon on by imitating a small drag to the left and its release. The
    /// direction has to be set before the snap, which reads it, and is cleared afterwards so that
    /// it does not affect the next real drag.
    /// </summary>
    public void StartMoveLevelToNextAfterNewStars(bool lastAvailableLevelPassedFirstTime)
    {
        if (lastAvailableLevelPassedFirstTime) return;
        m_selectLevelButtonsShiftDirection = -1;
        m_selectLevelButtonsShift -= 1f;
        WasMouseUpAfterDragLevelIcons(1);
        m_selectLevelButtonsShiftDirection = 0;
        m_lockMouseInputTime = 0.1f;
        Tween.DelayedCall(0.1f, () => { if (IsAlive) CheckNextLevelStart(); });
    }

    /// <summary>After the row moved on: the next level's start dialog now, or owed until the due dialogs are done.</summary>
    private void CheckNextLevelStart()
    {
        var app = App;
        // With the card purchase dialog present nothing is opened and nothing is left owed.
        if (app == null || app.GetDialog(DialogTypes.BUY_CARDS_DIALOG) != null) return;
        if (IsSomethingDueBeforeNextLevel(app))
        {
            // Owed by default, then withdrawn when there is no level to offer: the last location
            // is won up to its chest slot, or the adventure's last level already has a result.
            m_needOpenMaxAvailableLevelStartDialogAfterCloseAllDialogs = true;
            var allWon = m_activeBackId == Globals.gMapBacksCount
                && m_maxAvailableLevel == CommonFunctions.GetLevelsInLocationCount(m_activeBackId) + 1;
            var adventureDone = IsAdventure && app.m_user.GetLevelResult(m_activeBackId, CommonFunctions.GetLevelsInAdventureCount()) > 0;
            if (allWon || adventureDone) m_needOpenMaxAvailableLevelStartDialogAfterCloseAllDialogs = false;
            return;
        }
        // A highest available level that already has a result needs no start dialog.
        if (app.m_user.GetLevelResult(m_activeBackId, m_maxAvailableLevel) > 0) return;
        var delay = 0f;
        // The flag makes this pulse a single event per user. The start dialog waits 1.5 s for it,
        // while input is locked for the same time.
        if (CommonFunctions.IsAdventureButtonShouldBeShown() && app.m_user.GetFlag("was_adv_blik") != "yes")
        {
            app.m_user.SetFlag("was_adv_blik", "yes");
            m_lockMouseInputTime = 1.5f;
            PulseAdventureButton();
            delay = 1.5f;
        }
        var location = m_activeBackId;
        // The location is the one captured above, but the level is read when the delay ends.
        Tween.DelayedCall(delay, () => { if (IsAlive) CreateLevelStartDialog(location, m_maxAvailableLevel, 0f); });
    }

    private void PulseAdventureButton()
    {
        if (m_adventureButton == null) return;
        var up = new Vector3(1.1f * S, 1.1f * S, 1f);
        var rest = new Vector3(S, S, 1f);
        // Two beats, each 0.2 s up and 0.2 s down: 0.4 to 0.8 s and 1.0 to 1.4 s, done before the
        // dialog at 1.5 s.
        foreach (var at in new[] { 0.4f, 1.0f })
        {
            Tween.Scale(m_adventureButton, up, 0.2f).SetDelay(at);
            Tween.Scale(m_adventureButton, rest, 0.2f).SetDelay(at + 0.2f);
        }
    }

    /// <summary>
    /// True when something should come before the next level: enough stars to open the chest, a
    /// free roulette spin, an adventure chest, a task or other due dialog, or an open dialog of a
    /// holding type.
    /// </summary>
    private bool IsSomethingDueBeforeNextLevel(GameApp app)
    {
        if (app.m_user.GetChestStarsCount() >= Globals.gChestOpenStarsCount) return true;
        if (CommonFunctions.IsRouletteAvailable() && app.m_user.m_timeToFreeSpin <= 0f) return true;
        if (IsAdventureChestOnLocationShouldBeOpened(m_activeBackId) || IsNeedGameTaskDialog() || IsOtherDialogDueBeforeNextLevel()) return true;
        foreach (var type in s_dialogsThatHoldTheNextStart)
            if (app.GetDialog(type) != null) return true;
        return false;
    }

    /// <summary>A won achievement's icon flies from its dialog into its slot; the map button pulses as it lands.</summary>
    public void StartFlyAchievementToHud(SceneObject achievementIcon, Vector3 posToFly)
    {
        if (m_overDlgFadeImage != null) achievementIcon.SetParent(m_overDlgFadeImage, true);
        // The icon first jumps to a point above its slot between 1.1 and 1.3 s, then sinks into it
        // until 2.0 s. The height follows the dialog layer's scale.
        var raised = posToFly + new Vector3(0f, 1000f * Globals.gNeedDlgLayerScale, 0f);
        Tween.Scale(achievementIcon, new Vector3(0.7f, 0.7f, 1f), 0.7f).SetDelay(1.1f).SetEase(Ease.InOutSine);
        Tween.Move(achievementIcon, raised, 0.2f).SetDelay(1.1f).SetEase(Ease.InOutSine);
        Tween.Move(achievementIcon, posToFly, 0.7f).SetDelay(1.3f).SetEase(Ease.InOutSine).OnComplete(() =>
        {
            if (!IsAlive) return;
            CommonFunctions.PlayButtonPressAnim(m_mapButton);
            if (achievementIcon.GetComponent<CanvasGroup>() is not { } group) return;
            Tween.Fade(group, 0f, 0.4f).OnComplete(() => Tween.DelayedCall(5f, () =>
            {
                if (!IsAlive) return;
                // The fade image is switched off unless a dialog that is not closing still needs
                // it; a missing app counts as no dialog.
                if (Globals.gGameApp?.IsHaveDialogNotInCloseProccess() != true) m_overDlgFadeImage?.SetActive(false);
                if (achievementIcon.IsAlive) SceneObject.Destroy(achievementIcon);
            }));
        });
    }
}
