using Meadowglass.Engine;

namespace Meadowglass.Game;

// Calls of the map into work that comes later. Each does the least that keeps the map playable;
// the owner's real member replaces it (one definition only).

public partial class MapBoard
{
    // Hooks: side buttons and their timers.
    public void CreateAdventureButtonIfNeed(bool smoothShow) { }
    public void UpdateAdventureTimeLeftText() { }

    // Hooks: the adventure button's progress and marks.
    public void SetAdventureButtonTextAndProgress(bool smooth) { }
    public void UpdateAdventureButtonDragonCompasVisible() { }
    public void MoveOfferButtonFairyAlpha(float alpha) { }
    // Hook: the adventure dragon's idle fire on the button.
    private void SetAdventureDragonIdleFire(bool on) { }

    // Hooks: the adventure chest due on entering the map.
    public bool IsAdventureChestOnLocationShouldBeOpened() => false;

    // Hook: the adventure tutorial's due check.
    public bool IsNeedAdventureTutorial() => false;

    private static void ReportMapStarted()
    {
        DevToDevRealization.CustomEvent("map_started");
        DevToDevRealization.ReportInventoryCount();
    }

    private static void LoadFromServerMobileProgress() => Globals.gGameApp?.m_user?.LoadFromServerMobileProgress();
}
