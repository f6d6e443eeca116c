using Meadowglass.Engine;

namespace Meadowglass.Game;

// Calls of the map into work that comes later. Each does the least that keeps the map playable;
// the owner's real member replaces it (one definition only).

public partial class MapBoard
{
    // Hooks: side buttons and their timers.
    public void CreateOfferButtonIfNeed(bool smoothShow) { }
    public void CreateAdventureButtonIfNeed(bool smoothShow) { }
    public void CreateTaskButtonIfNeed(bool smoothShow, GameTaskType firstTaskType, int firstTaskNeed) { }
    public void UpdateStoreAdAvailableMarker() { }
    public void UpdateActiveOfferButton() { }
    public void SetTaskButtonTextAndProgress(bool smooth) { }
    public void UpdateActiveOfferButtonTimeLeftText() { }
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

    // Hook: analytics reporting ("map_started" with the inventory).
    private static void ReportMapStarted() => Log.Info("Analytics: map_started");

    // Hooks: timed offers and the cloud copy of the profile.
    private static void EnableOfferIfNeed() { }
    private static void LoadFromServerMobileProgress() { }
}

public partial class GameApp
{
    // Hooks: the dialog stack's counts and creators. Until it lands, a creator lists the dialog's
    // template when there is one and logs what was asked.
    public int GetDialogsCount(bool ignoreOnCloseDialogs) =>
        ignoreOnCloseDialogs ? m_dialogs.Count(d => !d.IsOnClose) : m_dialogs.Count;

    public Dialog? GetDialog(DialogTypes type) => GetDialogByType(type);

    public bool IsHaveDialogNotInCloseProccess() => m_dialogs.Exists(d => !d.IsOnClose);

    public float StartFadeDlgDarkColorTo(float alpha, float changeAlphaTime) => 0f;

    public Dialog? CreateInfoDialog(int textId, string forceText) => AskDialog("info_dialog", $"{textId}");
    public Dialog? CreateMoreGamesDailog() => AskDialog("more_games_dialog", "");
    public Dialog? CreateRouletteDialog(float showDelay) => AskDialog("roulette_dialog", "");
    public Dialog? CreateTaskDialog(float showDelay) => AskDialog("task_dialog", "");
    public Dialog? CreateChestDialog() => AskDialog("chest_dialog", "-1");
    public Dialog? CreateLastLevelChestDialog(int chestId) => AskDialog("chest_dialog", $"{chestId}");
    public Dialog? CreateTutorialDialog(string name, float showDelay) => AskDialog("tutorial_dialog", name);

    private Dialog? AskDialog(string name, string what)
    {
        Log.Info($"Dialog asked: {name} {what}".TrimEnd());
        return Runtime.Current.Resources.Exists(DialogsFolder + name) ? CreateDialog(name, 0f, "")?.GetComponent<Dialog>() : null;
    }
}
