using Meadowglass.Engine;

namespace Meadowglass.Game;

// The typed creators through which the game opens each dialog. A dialog whose own content is not
// built yet opens as a plain dialog of its kind from its template.
public partial class GameApp
{
    public const int NoInternetTextId = 40;

    private Dialog? OpenDialog(string dialogName, float delay = 0f, string specialMarker = "") =>
        CreateDialog(dialogName, delay, specialMarker)?.GetComponent<Dialog>();

    private T? OpenDialog<T>(string dialogName, float delay = 0f, string specialMarker = "") where T : Dialog
    {
        var obj = CreateDialog(dialogName, delay, specialMarker);
        if (obj == null) return null;
        if (obj.GetComponent<T>() is { } dialog) return dialog;
        CommonFunctions.myassert(false, $"Dialog '{dialogName}' is not a {typeof(T).Name}");
        return null;
    }

    /// <summary>Slides the other dialogs out and opens the shop, unless one is listed already.</summary>
    public void CreateStoreDialog()
    {
        var picked = new List<Dialog>();
        var moved = MoveFromScreenNotOfferAndStoreDialogs(picked);
        var shop = GetDialog(DialogTypes.STORE_DIALOG);
        if (shop == null && OpenDialog<StoreDialog>("store_dialog", moved ? ShowAfterSlideOutDelay : 0f) is { } store)
        {
            store.Init();
            shop = store;
        }
        HoldSlidOff(picked, shop);
    }

    public BuyItemDialog? CreateBuyItemDialog(string itemName)
    {
        var picked = new List<Dialog>();
        var moved = MoveFromScreenNotOfferAndStoreDialogs(picked);
        var dialog = OpenDialog<BuyItemDialog>("buy_item_dialog", moved ? ShowAfterSlideOutDelay : 0f, "buy_item_" + itemName);
        dialog?.Init(itemName);
        HoldSlidOff(picked, dialog);
        return dialog;
    }

    public AdRewardDialog? CreateAdRewardDialog(float showDelay)
    {
        var picked = new List<Dialog>();
        var moved = SlideOut(d => d.Type != DialogTypes.AD_REWARD_DIALOG, StackSlideTime, picked);
        var template = Globals.gWasStartedForceAd ? "ad_reward_dialog_force" : "ad_reward_dialog";
        var dialog = OpenDialog<AdRewardDialog>(template, showDelay + (moved ? ShowAfterSlideOutDelay : 0f));
        dialog?.Init();
        HoldSlidOff(picked, dialog);
        return dialog;
    }

    public ShareGameDialog? CreateShareGameDialog(float showDelay)
    {
        var dialog = OpenDialog<ShareGameDialog>("share_game_dialog", showDelay);
        dialog?.Init();
        return dialog;
    }

    public TaskDialog? CreateTaskDialog(float showDelay)
    {
        var dialog = OpenDialog<TaskDialog>("task_dialog", showDelay);
        dialog?.Init();
        return dialog;
    }
    public UpdateInfoDialog? CreateUpdateInfoDialog(float showDelay)
    {
        var dialog = OpenDialog<UpdateInfoDialog>("update_info_dialog", showDelay);
        dialog?.Init();
        return dialog;
    }

    public RateDialog? CreateRateDialog(float showDelay)
    {
        var dialog = OpenDialog<RateDialog>("rate_dialog", showDelay);
        dialog?.Init();
        return dialog;
    }

    public RouletteDialog? CreateRouletteDialog(float showDelay)
    {
        var dialog = OpenDialog<RouletteDialog>("roulette_dialog", showDelay);
        dialog?.Init();
        return dialog;
    }
    public UpdateAvailableDialog? CreateUpdateAvailableDialog()
    {
        var dialog = OpenDialog<UpdateAvailableDialog>("update_available_dialog");
        dialog?.Init();
        return dialog;
    }
    public AdditionalLevelTaskDialog? CreateAdditionalLevelTaskDialog(LevelAdditionalTask? taskInfo)
    {
        var dialog = OpenDialog<AdditionalLevelTaskDialog>("additional_level_task_dialog");
        dialog?.Init(taskInfo);
        return dialog;
    }
    /// <summary>The end chest of a location (its id), the achievement chest (−2) or the adventure chest (1000).</summary>
    public ChestDialog? CreateLastLevelChestDialog(int mapBackId)
    {
        var dialog = OpenDialog<ChestDialog>("chest_dialog");
        dialog?.Init(mapBackId);
        return dialog;
    }

    /// <summary>The star chest.</summary>
    public ChestDialog? CreateChestDialog() => CreateLastLevelChestDialog(ChestDialog.StarChestId);

    public GiftDialog? CreateGiftDialog()
    {
        var dialog = OpenDialog<GiftDialog>("gift_dialog");
        dialog?.Init();
        return dialog;
    }
    public NotEnoughtStarForAchievementDialog? CreateNotEnoughtStarForAchievemntDialog(string text, int locationId)
    {
        var dialog = OpenDialog<NotEnoughtStarForAchievementDialog>("not_enought_stars_for_achievement_dialog");
        dialog?.Init(text, locationId);
        return dialog;
    }

    public AchievementDialog? CreateAchievementDialog()
    {
        var dialog = OpenDialog<AchievementDialog>("achievement_dialog");
        dialog?.Init();
        return dialog;
    }

    /// <summary>The first level's offer to skip the tutorial and the first levels; not opened while tutorials are switched off.</summary>
    public SkipTutorAndLevelsDialog? CreateSkipTutorialAndFirstLevelsDialog()
    {
        if (TutorialsOff) return null;
        var dialog = OpenDialog<SkipTutorAndLevelsDialog>("skip_tutor_and_levels");
        dialog?.Init();
        return dialog;
    }
    public OptionsDialog? CreateOptionsDialog(bool fromGame)
    {
        var dialog = OpenDialog<OptionsDialog>("options_dialog");
        dialog?.Init(fromGame);
        return dialog;
    }
    public MoreGamesDialog? CreateMoreGamesDailog()
    {
        var dialog = OpenDialog<MoreGamesDialog>("more_games_dialog");
        dialog?.Init();
        return dialog;
    }

    public OneMoreGameDialog? CreateOneMoreGamesDailog()
    {
        var dialog = OpenDialog<OneMoreGameDialog>("one_more_game_dialog");
        dialog?.Init();
        return dialog;
    }

    public AndroidExitDialog? CreateAndroidExitDialog()
    {
        var dialog = OpenDialog<AndroidExitDialog>("android_exit_dialog");
        dialog?.Init();
        return dialog;
    }

    /// <summary>A message box showing <paramref name="forceText"/>, or the text <paramref name="textId"/> when that is empty.</summary>
    public InfoDialog? CreateInfoDialog(int textId, string forceText)
    {
        var dialog = OpenDialog<InfoDialog>("info_dialog");
        dialog?.Init(textId, forceText);
        return dialog;
    }

    /// <summary>Tells the player that purchases are not available while the purchase service has not started.</summary>
    public void StartNoInternetDialogIfNeed()
    {
        if (!Globals.gRealPurchasesWasInitialized) CreateInfoDialog(NoInternetTextId, "");
    }

    /// <summary>The purchase has answered: the wait dialog goes, if one is still open.</summary>
    public void CloseWaitDialog() => m_dialogs.Find(d => d.Type == DialogTypes.WAIT_DIALOG && !d.IsOnClose)?.Close(1f, 0f);
}
