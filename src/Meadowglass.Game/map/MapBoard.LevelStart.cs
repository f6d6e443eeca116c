/*
 * Level entry has a direct path and an owed one. CreateLevelStartDialog opens the dialog at once,
 * while UpdateOpenMaxAvailableLevelStartDialogIfNeed keeps its flag raised from call to call until
 * no dialog is open and the highest level may be offered, then locks the input and opens it after
 * a delay. The tutorial's hit tests share SchedulePressOnHit, which does not press the button but
 * stores it with a waiting time in fields of the map.
 */
using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Rendering;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

// Entering a level from the map: the level-start dialog, its owed opening once the due dialogs
// are done, and the hit tests through which the tutorial turns a tap into a map button's press.
public partial class MapBoard
{
    public const string LevelStartDialogName = "buy_cards_dialog";
    public const float OwedStartDialogDelay = 1.4f;
    public const float TutorPressDelay = 1.01f;

    public bool m_needOpenMaxAvailableLevelStartDialogAfterCloseAllDialogs;
    public bool m_needTutorAfterFirstEnterInAdventure;

    public BuyCardsDialog? CreateLevelStartDialog(int mapBackId, int levelId, float delay)
    {
        var app = App;
        if (app == null) return null;
        if (app.GetDialog(DialogTypes.BUY_CARDS_DIALOG) != null)
        {
            CommonFunctions.myassert(false, "A level-start dialog is open already");
            return null;
        }
        // Written only after the duplicate check, so a refused second request leaves the ids of
        // the dialog already open untouched.
        Globals.gGameBoardId = levelId;
        Globals.gMapBackdId = mapBackId;
        var dialog = app.CreateDialog(LevelStartDialogName, delay, "")?.GetComponent<BuyCardsDialog>();
        if (dialog == null) return null;
        dialog.Init(0, null, m_activeBackId == CommonFunctions.AdventureLocationId);
        dialog.SwitchToLoseDialogMode(false);
        return dialog;
    }

    public void UpdateOpenMaxAvailableLevelStartDialogIfNeed()
    {
        if (!m_needOpenMaxAvailableLevelStartDialogAfterCloseAllDialogs) return;
        var app = App!;
        // Due dialogs get their turn first. If one opens, or another is already open, the flag
        // stays raised and the next call tries again.
        if (app.GetDialogsCount(false) == 0 && TryOpenNeededDialogOnGameStartOrOnFocusOrOnStarEndFly()) return;
        if (app.GetDialogsCount(false) > 0) return;
        if (IsAdventure)
        {
            // In the adventure the highest level can be one past the last: with 20 levels, 21 is
            // the chest icon, which has no level to start.
            if (m_maxAvailableLevel == CommonFunctions.GetLevelsInLocationCount(m_activeBackId) + 1)
            {
                CommonFunctions.myassert(false, "The adventure's dragon chest is the active icon");
                return;
            }
        }
        else if (app.m_user.GetLevelResult(m_activeBackId, m_maxAvailableLevel) > 0) return;

        // The lock lasts as long as the delay, so the row cannot be dragged away before the dialog
        // comes.
        m_lockMouseInputTime = OwedStartDialogDelay;
        m_needOpenMaxAvailableLevelStartDialogAfterCloseAllDialogs = false;
        Tween.DelayedCall(OwedStartDialogDelay, () =>
        {
            // Conditions are tested again because the map may have been destroyed or a dialog
            // opened during the wait.
            if (!IsAlive || Globals.gGameApp is not { } a || a.GetDialogsCount(false) > 0) return;
            if (m_needTutorAfterFirstEnterInAdventure)
            {
                m_needTutorAfterFirstEnterInAdventure = false;
                a.CreateTutorialDialog("first_adventure_tutor", 0f);
                return;
            }
            CreateLevelStartDialog(m_activeBackId, m_maxAvailableLevel, 0f);
        });
    }

    public bool CheckClickOnStoreButtonForTutor() => SchedulePressOnHit(m_buyCoinsButton, 0f);

    public bool CheckClickOnTaskButtonForTutor() => SchedulePressOnHit(m_taskButton, 0f);

    public bool CheckClickOnFirstLevelButtonForTutor() =>
        m_selectLevelButtons.Count > 0 && SchedulePressOnHit(m_selectLevelButtons[0], 0f);

    public bool CheckClickOnAdventureButtonForTutor(float addDelay) => SchedulePressOnHit(m_adventureButton, addDelay);

    private bool SchedulePressOnHit(SceneObject? target, float addDelay)
    {
        if (target == null || Camera.Main is not { } camera) return false;
        if (!IsScreenPointInside(camera.ScreenToWorld(Input.PointerPosition), target)) return false;
        m_delayedButtonPressObject = target;
        m_timeToHandleDelayedButtonPress = TutorPressDelay + addDelay;
        return true;
    }

    /// <summary>
    /// Strictly inside the target's rectangle as drawn: its world corners carry its pivot and every
    /// scale above it, so a shrunken icon away from the centre is hit only where it shows.
    /// </summary>
    public static bool IsScreenPointInside(Vector3 world, SceneObject target)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        target.GetWorldCorners(corners);
        // The extremes start inverted so that the first corner replaces them all. Taking minimum
        // and maximum makes the corner order irrelevant, so a mirrored target works too.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in corners)
        {
            minX = MathF.Min(minX, c.X);
            maxX = MathF.Max(maxX, c.X);
            minY = MathF.Min(minY, c.Y);
            maxY = MathF.Max(maxY, c.Y);
        }
        // With corners from x = 10 to 30, a point at 10 misses and one at 11 can hit; a target of
        // zero width or height is never hit.
        return minX < world.X && world.X < maxX && minY < world.Y && world.Y < maxY;
    }
}
