/*
 * Chooses which pending dialog the map opens next.
 * TryOpenNeededDialogOnGameStartOrOnFocusOrOnStarEndFly walks the list from DueSteps, whose yield
 * order is the priority, and asks each step if it is due only when its turn comes. The conditions
 * read the player's profile, the Globals state and the map's buttons, so those buttons must exist
 * before the walk or their steps are passed over. The first step that opens ends the walk, and its
 * key is normally remembered so that a later call moves on to the next one. Several of the same
 * conditions also feed IsOtherDialogDueBeforeNextLevel, so changing one affects the next level's
 * start dialog too.
 */
using Meadowglass.Engine;

namespace Meadowglass.Game;

// The dialogs that want the player's attention on the map, opened one at a time in a fixed order,
// only while no dialog is listed, each kind at most once per visit of the map scene.
public partial class MapBoard
{
    public const int ShareWinsNeeded = 20;
    public const int MoreGamesStartsNeeded = 10;
    public const int MoreGamesPerClickedGame = 5;

    /// <summary>
    /// The walk tests only whether a key is present, not its value; a key is added after its dialog
    /// has opened.
    /// </summary>
    public readonly Dictionary<string, bool> m_wasOpenedDialogsOnThisMapStart = new(StringComparer.Ordinal);

    /// <summary>
    /// With Recorded false the key is not stored, so the step may open again during the same visit
    /// whenever it is due.
    /// </summary>
    private sealed record DueStep(string Key, Func<bool> IsDue, Func<GameApp, bool> Open, bool Recorded = true);

    /// <summary>
    /// An iterator, so a later step is not even built until the earlier ones have been passed over.
    /// The lambdas read m_activeBackId and the other fields at the moment they are called.
    /// </summary>
    private IEnumerable<DueStep> DueSteps()
    {
        yield return new DueStep("adv_chest", () => IsAdventureChestOnLocationShouldBeOpened(m_activeBackId),
            a => a.CreateLastLevelChestDialog(CommonFunctions.AdventureLocationId) != null);
        yield return new DueStep(nameof(DialogTypes.CHEST_DIALOG), IsChestFull, a =>
        {
            var opened = a.CreateChestDialog() != null;
            // Must follow CreateChestDialog: the animation picks its calm look when it finds the
            // chest dialog listed.
            UpdateChestButtonAnim();
            return opened;
        });
        yield return new DueStep(nameof(DialogTypes.RAIT_DIALOG), IsNeedRateDialog, a =>
        {
            var opened = a.CreateRateDialog(0f) != null;
            // Cleared whether or not the dialog was made, so one request leads to one attempt.
            Globals.gNeedRateDialog = false;
            return opened;
        });
        yield return new DueStep(nameof(DialogTypes.UPDATE_INFO_DIALOG), IsNeedUpdateInfoDialog, a => a.CreateUpdateInfoDialog(0f) != null);
        yield return new DueStep(nameof(DialogTypes.GIFT_DIALOG), IsNeedGiftDialog, a => a.CreateGiftDialog() != null);
        yield return new DueStep("ach_chest", IsNeedAchievementChestDialog, a =>
        {
            var opened = a.CreateLastLevelChestDialog(ChestDialog.AchievementChestId) != null;
            // FlagSet treats an empty flag as unset, so this withdraws the request even when the
            // dialog was not made.
            a.m_user.SetFlag("ach_chest", "");
            return opened;
        });
        yield return new DueStep(nameof(DialogTypes.ACHIEVEMENT_DIALOG), IsNeedAchievementDialog, a => a.CreateAchievementDialog() != null);
        yield return new DueStep(nameof(DialogTypes.ROULETTE_DIALOG), IsFreeSpinDue, a => a.CreateRouletteDialog(0f) != null);
        yield return new DueStep("adventure_tutor", IsNeedAdventureTutorial, a => OpenTutorial(a, "adventure_tutor"));
        yield return new DueStep("task_tutor", IsNeedTaskTutorial, a => OpenTutorial(a, "task_tutor"));
        yield return new DueStep("store_ad_tutor", IsNeedStoreAdRewardTutorial, a => OpenTutorial(a, "store_ad_tutor"));
        yield return new DueStep(nameof(DialogTypes.MORE_GAMES_DIALOG), IsNeedMoreGameDialogOnStart, a => a.CreateOneMoreGamesDailog() != null);
        yield return new DueStep("offer_dialog", IsNeedOfferDialog, a =>
        {
            a.CreateStoreDialog();
            // Success is judged by whether the store is now listed, not by what CreateStoreDialog
            // returns.
            return a.GetDialog(DialogTypes.STORE_DIALOG) != null;
        });
        yield return new DueStep(nameof(DialogTypes.TASK_DIALOG), IsNeedGameTaskDialog, a => a.CreateTaskDialog(0f) != null);
        yield return new DueStep("adventure_end", IsAdventureTimeLeft,
            a => a.CreateInfoDialog(InfoDialog.AdventureTimeOverTextId, "") != null);
        yield return new DueStep("share", IsNeedShareDialog, a => a.CreateShareGameDialog(0f) != null, Recorded: false);
    }

    /// <summary>On the adventure's map, its dragon won and its chest not yet taken (the app closed before it was).</summary>
    public bool IsAdventureChestOnLocationShouldBeOpened(int backId) =>
        backId == CommonFunctions.AdventureLocationId && App is { } app
        && app.m_user.GetLevelResult(backId, CommonFunctions.GetLevelsInAdventureCount() + 1) > 0;

    /// <summary>
    /// Needs the adventure button to be on the map; any flag value other than exactly "yes" counts
    /// as not yet seen.
    /// </summary>
    public bool IsNeedAdventureTutorial() =>
        CommonFunctions.IsAdventureAvailable(out _) && m_adventureButton != null && App?.m_user.GetFlag("was_adv_tutor") != "yes";

    /// <summary>Opens the first due dialog of the fixed order; true when it opened one.</summary>
    public bool TryOpenNeededDialogOnGameStartOrOnFocusOrOnStarEndFly()
    {
        if (m_locationPresentationProccess || App is not { } app) return false;
        foreach (var step in DueSteps())
        {
            // Checked before every step, not just once, so a step that reports failure but still
            // leaves a dialog listed ends the walk.
            if (app.GetDialogsCount(false) != 0) return false;
            // The key is looked up first, so IsDue does not run for a step already recorded. That
            // matters because IsNeedUpdateInfoDialog can write to the profile.
            if (m_wasOpenedDialogsOnThisMapStart.ContainsKey(step.Key) || !step.IsDue()) continue;
            // A dialog that could not be made (a missing template) is passed over, so the chain goes on.
            if (!step.Open(app)) continue;
            if (step.Recorded) m_wasOpenedDialogsOnThisMapStart[step.Key] = true;
            return true;
        }
        return false;
    }

    // The app records these tutorials as seen when they really show.
    private static bool OpenTutorial(GameApp app, string name) => app.CreateTutorialDialog(name, 0f) != null;

    public AchievementDialog? CreateAchievementDialog() => App?.CreateAchievementDialog();

    /// <summary>
    /// Null while there is no running app; the conditions below allow for that themselves.
    /// </summary>
    private static User? Profile => Globals.gGameApp?.m_user;

    /// <summary>
    /// A missing profile, a null flag and an empty flag all read as not set.
    /// </summary>
    private static bool FlagSet(string name) => (Profile?.GetFlag(name) ?? "").Length > 0;

    public bool IsChestFull() => Profile is { } u && u.GetChestStarsCount() >= Globals.gChestOpenStarsCount;

    public bool IsNeedRateDialog() => !Globals.gVeskBuild && Globals.gNeedRateDialog;

    /// <summary>A player who has not come far enough never sees this version's notice: the version is stored unseen.</summary>
    public bool IsNeedUpdateInfoDialog()
    {
        if (Profile is not { } u) return false;
        var current = Globals.gUpdateString.ToString(Globals.gTryParseCulture);
        if (u.GetFlag("update_str") == current) return false;
        if (u.GetLevelResult(1, 15) > 0) return true;
        // This write means that merely asking can change the profile. Afterwards the comparison
        // above answers false, even once level 15 of location 1 is won, until gUpdateString
        // changes.
        u.SetFlag("update_str", current);
        return false;
    }

    public bool IsNeedGiftDialog() => FlagSet("need_gift");

    public bool IsNeedAchievementChestDialog() => FlagSet("ach_chest");

    public bool IsNeedAchievementDialog() => FlagSet("achievement");

    /// <summary>
    /// A null profile fails the pattern, so without a profile no spin is due.
    /// </summary>
    private bool IsFreeSpinDue() =>
        CommonFunctions.IsRouletteAvailable() && Profile is { m_timeToFreeSpin: <= 0f } && m_rouletteButton != null;

    public bool IsNeedTaskTutorial() =>
        m_taskButton != null && Profile?.GetFlag("was_task_tutor") != "yes" && !Globals.gTutorialsOff;

    public bool IsNeedStoreAdRewardTutorial() =>
        IsAdAvailableMarkerShouldShownOnStoreButton() && Profile?.GetFlag("was_store_ad_tutor") != "yes"
        && !Globals.gTutorialsOff;

    public bool IsNeedMoreGameDialogOnStart()
    {
        if (Globals.gVeskBuild || Profile is not { } u) return false;
        var need = MoreGamesStartsNeeded;
        // Each game already clicked raises the threshold by 5: none clicked needs 10, two clicked
        // need 10 + 5 + 5 = 20.
        foreach (var game in new[] { "more_games_click_tessmoor", "more_games_click_quillon", "more_games_click_orvella" })
            if (u.GetFlag(game) == "yes") need += MoreGamesPerClickedGame;
        return u.GetIntFlag("after_more_games", 0) >= need;
    }

    public bool IsNeedOfferDialog() => Globals.gActiveOffer is { m_needShowOfferDialog: true };

    public bool IsNeedGameTaskDialog() => Globals.gActiveTask is { } task && (task.IsTaskComplete() || task.IsTimeLeft());

    /// <summary>
    /// True when the time has run out, despite the name: 0 or less is due, while 1 second left or
    /// no active adventure gives false.
    /// </summary>
    public bool IsAdventureTimeLeft() => Globals.gActiveAdventure is { m_activeTimeLeft: <= 0f };

    public bool IsNeedShareDialog() => (Profile?.GetIntFlag("share_wins", 0) ?? 0) >= ShareWinsNeeded;

    // What else holds the next level's start dialog back while it is due.
    private bool IsOtherDialogDueBeforeNextLevel() =>
        IsNeedRateDialog() || IsNeedOfferDialog() || IsAdventureTimeLeft() || IsNeedAdventureTutorial() || IsNeedTaskTutorial()
        || IsNeedUpdateInfoDialog() || IsNeedShareDialog() || IsNeedStoreAdRewardTutorial() || IsNeedGiftDialog();
}
