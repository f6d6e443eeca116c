using Meadowglass.Engine;

namespace Meadowglass.Game;

// Calls of the map into work that comes later. Each does the least that keeps the map playable;
// the owner's real member replaces it (one definition only).

public partial class MapBoard
{
    // Hooks: side buttons and their timers.
    public void CreateAdventureButtonIfNeed(bool smoothShow) { }
    public void CreateTaskButtonIfNeed(bool smoothShow, GameTaskType firstTaskType, int firstTaskNeed) { }
    public void SetTaskButtonTextAndProgress(bool smooth) { }
    public void UpdateRouletteFreeSpinTimeText() { }
    public void UpdateAdventureTimeLeftText() { }
    public void UpdateTaskTimeLeftText() { }

    // Hooks: location switching and the location picker.
    public void SetActiveBackId(int backId) { }
    public void EnableSelectBackMode() { }
    public void DisableSelectBackMode() { }
    public void WasMouseUpAfterDragMapBackIcons() { }
    private void DragPicker(float dx) { }
    private bool StopPickerGlide() => false;

    // Hooks: location stars and achievement icons. True when the not-enough-stars notice opened.
    private bool CheckClickOnAchievementIcons() => false;
    public void HideAchievementNameRibbon() { }

    // Hooks: the due dialogs on entering the map.
    public bool TryOpenNeededDialogOnGameStartOrOnFocusOrOnStarEndFly() => false;
    public bool IsAdventureChestOnLocationShouldBeOpened() => false;
    public bool IsNeedGameTaskDialog() => false;
    // Rate, offer, adventure time and tutorials, what's-new, share, shop-ad tutorial and gift.
    private bool IsOtherDialogDueBeforeNextLevel() => false;

    // Hooks: adventure entry and the new-location presentation.
    public void WasClickOnAdventureButton() { }
    public void ShowNewLocationIntro() { }

    private static void ReportMapStarted()
    {
        DevToDevRealization.CustomEvent("map_started");
        DevToDevRealization.ReportInventoryCount();
    }

    private static void LoadFromServerMobileProgress() => Globals.gGameApp?.m_user?.LoadFromServerMobileProgress();
}
