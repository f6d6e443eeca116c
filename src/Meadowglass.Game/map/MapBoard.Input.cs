/*
 * Sends the pointer down one of three paths on each call: a press stops running glides and sets
 * the drag's origin, a hold adds the horizontal movement to the row's or the picker's shift, and a
 * raised pointer snaps what was moved. UpdateMouseInput ignores the pointer while
 * m_lockMouseInputTime is above zero, and UpdateLockMouseInputTime counts that lock down, so both
 * need to run every frame. m_inSelectMapBackMode chooses between row and picker. A non-zero
 * m_selectLevelButtonsShiftDirection marks a drag whose snap is still owed.
 */
using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// The primary pointer turned into drags of the row (or of the picker's cards), the snap on
// release, and the input lock that animations hold.
public partial class MapBoard
{
    public const float RibbonHideAfter = 2.5f;

    public float m_lockMouseInputTime;
    public Vector3 m_startMouseDragPos;
    public Vector3 m_prevMouseMovePos;
    public Vector3 m_lastSwipeDelta;
    public float m_timeFromLastSwipe;
    public float m_lastSwipeMoveSpeed;
    public bool m_inSwipeProcces;
    public float m_timeInSwipeProcess;
    /// <summary>
    /// Set when a press stops a glide midway, so that the release snaps even if the finger never
    /// moved; otherwise the strip would rest between two icons.
    /// </summary>
    public bool m_wasCanceledButtonMoveTweenByMouseDown;
    public float m_notInMouseDownTime;
    public int m_startFlyToChestCount;

    private static Vector3 Pointer => new(Input.PointerPosition.X, Input.PointerPosition.Y, 0f);

    public void UpdateLockMouseInputTime()
    {
        if (m_lockMouseInputTime <= 0f && m_startFlyToChestCount > 0)
        {
            // Stars on their way to the chest keep the map still.
            m_lockMouseInputTime = 0.01f;
            return;
        }
        if (m_lockMouseInputTime <= 0f) return;
        m_lockMouseInputTime -= Time.DeltaTime;
        // Stars still on their way keep the lock: set only when it had run out, it would lapse every other frame.
        if (m_lockMouseInputTime <= 0f && m_startFlyToChestCount > 0)
        {
            m_lockMouseInputTime = 0.01f;
            return;
        }
        // UpdateMouseInput leaves m_prevMouseMovePos alone while locked, so without a new origin
        // the first free step would apply all the movement made under the lock as one jump.
        if (m_lockMouseInputTime >= 0f || !Input.PointerHeld) return;
        // The lock ran out under a held finger: the rest of its movement is a new drag from here.
        m_startMouseDragPos = m_prevMouseMovePos = Pointer;
        m_lastSwipeDelta = Vector3.Zero;
        m_timeFromLastSwipe = 0f;
        StopRowGlide();
        StopPickerGlide();
    }

    public void UpdateMouseInput()
    {
        if (App == null || App.GetDialogsCount(false) > 0 || m_lockMouseInputTime > 0f) return;
        var dt = Time.DeltaTime;
        m_timeInSwipeProcess = m_inSwipeProcces ? m_timeInSwipeProcess + dt : 0f;
        m_timeFromLastSwipe += dt;
        if (Input.PointerHeld) m_notInMouseDownTime = 0f;
        else
        {
            m_notInMouseDownTime += dt;
            if (m_notInMouseDownTime >= RibbonHideAfter) HideAchievementNameRibbon();
        }

        if (Input.PointerDown) PointerWentDown();
        else if (Input.PointerHeld) PointerHeldStep();
        else PointerIsUp();
    }

    private void PointerWentDown()
    {
        // A press that opened the not-enough-stars notice leaves the glides running.
        var noticeOpened = m_inSelectMapBackMode && CheckClickOnAchievementIcons();
        if (!noticeOpened)
        {
            // The single | evaluates both calls; with || a stopped row glide would leave the
            // picker's glide running.
            var stopped = StopRowGlide() | StopPickerGlide();
            if (stopped) m_wasCanceledButtonMoveTweenByMouseDown = true;
        }
        m_startMouseDragPos = m_prevMouseMovePos = Pointer;
        m_lastSwipeDelta = Vector3.Zero;
        m_lastSwipeMoveSpeed = 0f;
        m_timeFromLastSwipe = 0f;
        m_inSwipeProcces = false;
    }

    private void PointerHeldStep()
    {
        var now = Pointer;
        m_lastSwipeDelta = now - m_prevMouseMovePos;
        var dx = m_lastSwipeDelta.X;
        if (dx != 0f)
        {
            m_inSwipeProcces = true;
            // The time since the last movement already includes this frame, and the speed needs it
            // before the next line clears it.
            m_lastSwipeMoveSpeed = MapRowMath.SwipeSpeed(dx, m_timeFromLastSwipe);
            m_timeFromLastSwipe = 0f;
            // Only the first movement sets the direction, which then holds until release even if
            // the finger turns back.
            if (m_selectLevelButtonsShiftDirection == 0) m_selectLevelButtonsShiftDirection = dx > 0f ? 1 : -1;
        }
        if (!m_inSelectMapBackMode)
        {
            m_selectLevelButtonsShift += dx;
            m_selectLevelButtonsNeedShift = m_selectLevelButtonsShift;
            UpdateLevelsButtonsPosAndScale();
        }
        else
        {
            // Taps are blocked once the finger has strayed past the threshold or the swipe has
            // lasted over a second, so ending a drag on a card does not press it.
            if (dx != 0f && MathF.Abs(now.X - m_startMouseDragPos.X) > Globals.gSwipeDistForIgnoreMouseInput || m_timeInSwipeProcess > 1f)
                BlockClickOnSelectMapBackButton();
            DragPicker(dx);
        }
        m_prevMouseMovePos = now;
    }

    private void PointerIsUp()
    {
        // This runs on every frame with the pointer up; clearing the flags is what limits the snap
        // to one per release.
        if (m_selectLevelButtonsShiftDirection != 0)
        {
            m_wasCanceledButtonMoveTweenByMouseDown = false;
            m_inSwipeProcces = false;
            // The snap reads the last swipe delta and the direction, so both are cleared only
            // after it.
            SnapShown();
            m_lastSwipeDelta = m_lastSwipeDelta with { X = 0f, Y = 0f };
            m_selectLevelButtonsShiftDirection = 0;
        }
        else if (m_wasCanceledButtonMoveTweenByMouseDown)
        {
            m_wasCanceledButtonMoveTweenByMouseDown = false;
            SnapShown();
        }
    }

    private void SnapShown()
    {
        if (m_inSelectMapBackMode)
        {
            WasMouseUpAfterDragMapBackIcons();
            UnblockClickOnSelectMapBackButton();
        }
        else WasMouseUpAfterDragLevelIcons(-1);
    }

    public void BlockClickOnSelectMapBackButton() => SetPickerTaps(false);

    public void UnblockClickOnSelectMapBackButton() => SetPickerTaps(true);

    private void SetPickerTaps(bool on)
    {
        if (m_beforeBackLayer?.GetComponent<CanvasGroup>() is { } group) group.BlocksRaycasts = on;
    }
}
