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

    // Hooks: the adventure button's progress and marks.
    public void SetAdventureButtonTextAndProgress(bool smooth) { }
    public void UpdateAdventureButtonDragonCompasVisible() { }
    public void MoveOfferButtonFairyAlpha(float alpha) { }
    // Hook: the adventure dragon's idle fire on the button.
    private void SetAdventureDragonIdleFire(bool on) { }

    // Hooks: location stars and achievement icons. True when the not-enough-stars notice opened.
    private bool CheckClickOnAchievementIcons() => false;
    public void HideAchievementNameRibbon() { }
    public void SetLocationStarsCount(int locationId) { }
    // Hook: the achievement icons and their effects leave with the picker.
    private void HideAchievementIconsOfPicker() { }

    // Hooks: the due dialogs on entering the map.
    public bool TryOpenNeededDialogOnGameStartOrOnFocusOrOnStarEndFly() => false;
    public bool IsAdventureChestOnLocationShouldBeOpened() => false;
    public bool IsNeedGameTaskDialog() => false;
    // Rate, offer, adventure time and tutorials, what's-new, share, shop-ad tutorial and gift.
    private bool IsOtherDialogDueBeforeNextLevel() => false;

    // Hook: the adventure tutorial's due check.
    public bool IsNeedAdventureTutorial() => false;

    private static void ReportMapStarted()
    {
        DevToDevRealization.CustomEvent("map_started");
        DevToDevRealization.ReportInventoryCount();
    }

    private static void LoadFromServerMobileProgress() => Globals.gGameApp?.m_user?.LoadFromServerMobileProgress();
}
