using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// Every map button's press: played at once, acted on 0.15 s later from the frame step.
public partial class MapBoard
{
    public const int LevelLockedTextId = 31;
    public const int ChestNotFullTextId = 32;
    public const int LocationLockedTextId = 44;
    public const int NextLocationLockedTextId = 45;
    public const float LevelIconDragTimeLimit = 0.5f;
    public const float LocationChangeLock = 1f;

    public float m_inFlyStarsAndMoveActiveLevelIconProccesTimeLeft;
    public List<SceneObject> m_selectBackButtons = new();

    /// <summary>The click listener of every map button; the button is the UI's currently selected object.</summary>
    public void ButtonPress()
    {
        if (!TakesPresses) return;
        var button = Owner.Runtime.Ui.CurrentSelected;
        if (button == null || IsFaded(button)) return;
        if (m_selectLevelButtons.Contains(button) && IsDragNotTap()) return;
        m_timeToHandleDelayedButtonPress = Globals.gHandleDelayedButtonPressTime;
        m_delayedButtonPressObject = button;
        CommonFunctions.PlayButtonPressAnim(button);
    }

    // No input lock, scene change or press pending.
    private bool TakesPresses => m_lockMouseInputTime <= 0f && App != null && !App.IsTransfertTo() && m_timeToHandleDelayedButtonPress <= 0f;

    // Only the button's own group counts: faded icons and side buttons cannot be pressed.
    private static bool IsFaded(SceneObject button) => button.GetComponent<CanvasGroup>() is { } group && group.Alpha < 0.5f;

    /// <summary>The map takes taps: it takes presses and no dialog is open.</summary>
    public bool TakesTaps => IsAlive && TakesPresses && App!.GetDialogsCount(false) == 0;

    /// <summary>The map takes a tap on <paramref name="target"/>: it takes taps and the target is not faded.</summary>
    public override bool TakesTapOn(SceneObject target, Vector2 screen) => TakesTaps && !IsFaded(target);

    /// <summary>No due dialog is about to open on the map's next frame, and the level row is neither dragged nor gliding.</summary>
    public override bool IsAtRest => !m_needTryOpenOtherNeededDialogOnStart && m_selectLevelsButtonsTweenDesc == null && !m_inSwipeProcces;

    // A drag along the row does not end in a tap on the icon under the finger.
    private bool IsDragNotTap() =>
        m_timeInSwipeProcess > LevelIconDragTimeLimit
        || m_inSwipeProcces && MathF.Abs(Input.PointerPosition.X - m_startMouseDragPos.X) > Globals.gSwipeDistForIgnoreMouseInput;

    public void UpdateDelayedButtonPress()
    {
        if (m_timeToHandleDelayedButtonPress <= 0f) return;
        m_timeToHandleDelayedButtonPress -= Time.DeltaTime;
        if (m_timeToHandleDelayedButtonPress > 0f) return;
        var button = m_delayedButtonPressObject;
        m_delayedButtonPressObject = null;
        if (button == null) return;
        var levelIndex = m_selectLevelButtons.IndexOf(button);
        if (m_lockMouseInputTime > 0f && !(levelIndex >= 0 && m_inFlyStarsAndMoveActiveLevelIconProccesTimeLeft > 0f)) return;
        if (!button.IsAlive || button.IsDestroyPending) return;
        HandleButtonPress(button, levelIndex);
    }

    private void HandleButtonPress(SceneObject button, int levelIndex)
    {
        var app = App!;
        if (levelIndex >= 0)
        {
            var levelId = levelIndex + 1;
            if (levelId > m_maxAvailableLevel) app.CreateInfoDialog(LevelLockedTextId, "");
            else
            {
                CreateLevelStartDialog(m_activeBackId, levelId, 0f);
                SetBackShiftByLevelId(levelId, true);
            }
            return;
        }
        var backIndex = m_selectBackButtons.IndexOf(button);
        if (backIndex >= 0)
        {
            var location = backIndex + 1;
            if (backIndex == m_selectBackButtons.Count - 1) return;
            if (location == m_activeBackId) DisableSelectBackMode();
            else if (location > CommonFunctions.GetMaxAvailableBackId()) app.CreateInfoDialog(LocationLockedTextId, "");
            else
            {
                SetActiveBackId(location);
                DisableSelectBackMode();
            }
            return;
        }
        if (button == m_nextLocationButton)
        {
            if (m_activeBackId + 1 > CommonFunctions.GetMaxAvailableBackId()) app.CreateInfoDialog(NextLocationLockedTextId, "");
            else ChangeLocationBehindBackdrop(1);
        }
        else if (button == m_prevLocationButton)
        {
            if (m_activeBackId >= 2) ChangeLocationBehindBackdrop(-1);
        }
        else if (button == m_mapButton)
        {
            if (m_inSelectMapBackMode) DisableSelectBackMode();
            else EnableSelectBackMode();
        }
        else if (button == m_moreGamesButton) app.CreateMoreGamesDailog();
        else if (button == m_optionsButton) app.CreateOptionsDialog(false);
        else if (button == m_rouletteButton) app.CreateRouletteDialog(0f);
        else if (button == m_activeOfferButton)
        {
            if (Globals.gActiveOffer == null) CommonFunctions.myassert(false, "Offer button pressed without an offer");
            else app.CreateStoreDialog();
        }
        else if (button == m_buyHeartsButton || button == m_buyCoinsButton) app.CreateStoreDialog();
        else if (button == m_adventureButton) WasClickOnAdventureButton();
        else if (button == m_taskButton) app.CreateTaskDialog(0f);
        else if (button == m_chestButton)
        {
            if (app.m_user.GetChestStarsCount() < Globals.gChestOpenStarsCount) app.CreateInfoDialog(ChestNotFullTextId, "");
            else
            {
                app.CreateChestDialog();
                UpdateChestButtonAnim();
            }
        }
    }

    /// <summary>The arrows: the backdrop darkens, the location changes behind it, and it lifts again.</summary>
    private void ChangeLocationBehindBackdrop(int d)
    {
        var app = App!;
        m_lockMouseInputTime = LocationChangeLock;
        var t = app.StartFadeDlgDarkColorTo(1f, -1f);
        Tween.DelayedCall(t, () =>
        {
            if (!IsAlive) return;
            SetActiveBackId(m_activeBackId + d);
            Globals.gGameApp?.StartFadeDlgDarkColorTo(0f, -1f);
        });
    }
}
