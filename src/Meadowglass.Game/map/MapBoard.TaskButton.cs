/*
 * Keeps the map's timed task and its button in step. CreateTaskButtonIfNeed makes the shared
 * Globals.gActiveTask when there is none and then the button, so it also serves when a task is
 * already running. The two update methods only repaint an existing button from that task.
 * SmoothHideTaskButton closes the circle: it slides the old button out, drops the ended task and
 * calls CreateTaskButtonIfNeed again for the next one. The wheel button's free-spin label is
 * written here too, from the user's own countdown.
 */
using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// The timed task's button: its icon, progress bar and time left; replaced by the next task when
// the task dialog hands an ended task back. Also the prize wheel button's free-spin clock.
public partial class MapBoard
{
    public const string TaskButtonTemplate = "prefabs/MapBoard/task_button";
    public const int TaskButtonHeaderTextId = 790;
    public const int FreeSpinReadyTextId = 592;
    public const float TaskProgressWidth = 216f;
    public const float TaskButtonBelowOffer = 280f;

    public void CreateTaskButtonIfNeed(bool smoothShow, GameTaskType firstTaskType, int firstTaskNeed)
    {
        if (Globals.gActiveTask == null)
        {
            // A running task skips this block, so the enabled check and the two arguments matter
            // only when a new task has to be made.
            if (!GameTask.IsGameTaskShouldBeEnabled()) return;
            var task = new GameTask();
            task.Init(firstTaskType, firstTaskNeed);
            Globals.gActiveTask = task;
            App?.m_user.Save(true);
        }
        if (m_taskButton != null || m_hudUpLayer == null) return;
        var button = CreateMapButton(TaskButtonTemplate, "task_button", null, m_hudUpLayer, Vector3.Zero);
        if (button == null) return;
        var size = button.Size;
        var lowered = m_activeOfferButton != null;
        // Sizes are unscaled, so half of them is multiplied by S to get from an edge to the
        // centre. With W 1000, S 1 and a button 200 wide, x is 500 - 100 - 110 = 290, which leaves
        // 110 free on the right. An existing offer button pushes the place down by a further 280 *
        // S, so that button must be created first.
        var place = new Vector3(W / 2 - 0.5f * size.X * S - 110f * S,
            H / 2 - 0.5f * size.Y * S - 400f * S - (lowered ? TaskButtonBelowOffer * S : 0f), 0f);
        Globals.gActiveTask!.m_buttonWasCreatedDownOfOfferButton = lowered;
        button.LocalPosition = place;
        // The template is drawn for the left side: mirrored, it faces the row from the right.
        button.LocalScale = new Vector3(-S, S, 1f);
        CommonFunctions.ApplayScaleToPSObjects(button, S * Globals.gLowResolutionScale);
        m_taskButton = button;
        Globals.gActiveTask.ApplayTaskToIcon(button);
        SetTaskButtonTextAndProgress(false);
        UpdateTaskTimeLeftText();
        if (smoothShow)
        {
            // The button starts one screen width to the right of its place, and the tween brings
            // it back to the place worked out above.
            button.LocalPosition = place + new Vector3(W, 0f, 0f);
            Tween.MoveLocal(button, place, 1f).SetEase(Ease.InOutCirc);
        }
        // While the location picker mode is on, the button is created fully transparent instead of
        // being left out, so m_taskButton is still set.
        if (m_inSelectMapBackMode)
        {
            if (button.GetComponent<CanvasGroup>() is { } group) group.Alpha = 0f;
            else CommonFunctions.myassert(false, "The task button has no opacity group");
        }
    }

    public void SetTaskButtonTextAndProgress(bool smooth)
    {
        if (m_taskButton == null || Globals.gActiveTask is not { } task) return;
        if (m_taskButton.FindChild("text_label_header")?.GetComponent<Text>() is { } header)
            header.Content = App?.GetGameText(TaskButtonHeaderTextId) ?? "";
        if (m_taskButton.FindChild("progress") is not { } bar) return;
        // Progress is a fraction of the full 216 units: 0.5 gives a bar 108 wide.
        var width = task.GetProgress() * TaskProgressWidth;
        if (!smooth)
        {
            bar.Size = new Vector2(width, bar.Size.Y);
            return;
        }
        var from = bar.Size.X;
        // The bar can be destroyed during the 0.3 seconds, for instance with its button, so each
        // step checks that it is alive.
        Tween.Value(from, width, 0.3f, w => { if (bar.IsAlive) bar.Size = new Vector2(w, bar.Size.Y); });
    }

    public void UpdateTaskTimeLeftText()
    {
        if (Globals.gActiveTask is not { } task || m_taskButton == null || App is not { } app) return;
        CommonFunctions.SetButtonText(m_taskButton, OfferTimeText(User.WholeSeconds(task.m_activeTimeLeft), app.GetGameText), 0);
    }

    /// <summary>The ended task's button slides out; then the next task is made and its button slides in.</summary>
    public void SmoothHideTaskButton()
    {
        if (m_taskButton is not { } button)
        {
            CommonFunctions.myassert(false, "No task button to hide");
            return;
        }
        // Cleared before the slide, so the update methods leave the departing button alone and the
        // later creation is not stopped by its check for an existing button.
        m_taskButton = null;
        var skipType = GameTaskType.COLLECT_SUIT_CLUBS;
        var difficulty = 1;
        if (Globals.gActiveTask is { } task)
        {
            skipType = task.m_type;
            // One step up after a completed task and one down otherwise, held within 1 to 3: a
            // completed 2 gives 3, a completed 3 stays 3, a failed 1 stays 1.
            difficulty = CommonFunctions.Clamp(task.m_difficulty + (task.IsTaskComplete() ? 1 : -1), 1, 3);
        }
        Tween.MoveLocal(button, button.LocalPosition + new Vector3(W, 0f, 0f), 1f).SetEase(Ease.InOutCirc).OnComplete(() =>
        {
            // The ended task stays active until the slide is over. It must be null before the
            // creation call, which would otherwise put the same task on a new button.
            Globals.gActiveTask = null;
            if (button.IsAlive) SceneObject.Destroy(button);
            if (IsAlive) CreateTaskButtonIfNeed(true, skipType, difficulty);
        });
    }

    /// <summary>The wheel button's label: hours and minutes, MM:SS, or the free-spin word once it is ready.</summary>
    public void UpdateRouletteFreeSpinTimeText()
    {
        if (m_rouletteButton == null || App is not { } app) return;
        CommonFunctions.SetButtonText(m_rouletteButton, FreeSpinTimeText(app.m_user.m_timeToFreeSpin, app.GetGameText), 0);
    }

    public static string FreeSpinTimeText(float t, Func<int, string> text)
    {
        if (t <= 0f) return text(FreeSpinReadyTextId);
        if (t < 3600f) return CommonFunctions.ConvertFloatToTimeStr(t);
        var c = Globals.gTryParseCulture;
        var h = (int)(t / 3600f);
        // Whole hours are taken off the total minutes: 3725 seconds is 1 hour, and 62 - 60 leaves
        // 2 minutes, written "02".
        return h.ToString(c) + " " + text(HoursTextId) + UnitGap + ((int)(t / 60f) - 60 * h).ToString("00", c) + " " + text(MinutesTextId);
    }
}
