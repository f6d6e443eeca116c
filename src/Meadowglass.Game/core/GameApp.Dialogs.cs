using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// The dialog stack: creation from templates, removal, the board's input block, the queries the
// rest of the game asks, and the slides that make room for a dialog and bring the others back.
public partial class GameApp
{
    public List<Dialog> m_dialogs = new();
    public SceneObject? m_dialogsLayer;
    public Image? m_dialogsLayerDarkImage;

    public const string DialogsFolder = "prefabs/dialogs/";
    /// <summary>Slide time of the stack's own moves that make room for a dialog or bring one back.</summary>
    public const float StackSlideTime = 0.7f;
    /// <summary>Slide-out time when the shop or the item dialog makes room.</summary>
    public const float StoreSlideOutTime = 1f;
    /// <summary>The dialog that made room shows this much later.</summary>
    public const float ShowAfterSlideOutDelay = 1f;

    private BaseBoard? LiveBoard => m_board is { IsAlive: true } b ? b : null;

    /// <summary>Creates, shows and lists the dialog of template "prefabs/dialogs/<paramref name="dialogName"/>"; null when it cannot.</summary>
    public SceneObject? CreateDialog(string dialogName, float delay, string specialMarker)
    {
        var template = DialogTemplate(dialogName);
        if (template == null)
        {
            CommonFunctions.myassert(false, $"Dialog template '{dialogName}' not loaded");
            return null;
        }
        var layer = m_dialogsLayer is { IsAlive: true } l ? l : null;
        CommonFunctions.myassert(layer != null, $"No dialogs layer for '{dialogName}'");
        var obj = SceneObject.Instantiate(template, layer);
        obj.LocalPosition = new Vector3(0f, 0f, Dialog.OpenZ);
        var dialog = obj.GetComponent<Dialog>();
        if (dialog == null)
        {
            CommonFunctions.myassert(false, $"Dialog template '{dialogName}' has no dialog component");
            SceneObject.Destroy(obj);
            return null;
        }
        dialog.PreInit();
        dialog.Show(1f, delay, specialMarker);
        m_dialogs.Add(dialog);
        if (dialog.IsModal) LiveBoard?.BlockRaycastLayers();
        if (delay <= 0f) UpdateDialogsFadeNeedDarkColor(-1f);
        if (dialog.Type is DialogTypes.BUY_CARDS_DIALOG or DialogTypes.WIN_DIALOG or DialogTypes.EXIT_DIALOG)
            CommonFunctions.ApplayDlgLayerScaleToAttachedDialog();
        return obj;
    }

    private SceneObject? DialogTemplate(string dialogName)
    {
        var cached = dialogName switch
        {
            "buy_cards_dialog" => m_buyCardsDialogPrefab,
            "chest_dialog" => m_chestDialogPrefab,
            "win_dialog" => m_winDialogPrefab,
            _ => null,
        };
        return cached is { IsDestroyed: false } ? cached : GameResources.LoadTemplate(DialogsFolder + dialogName);
    }

    public void CacheChestDialogPrefab() => m_chestDialogPrefab ??= GameResources.LoadTemplate(DialogsFolder + "chest_dialog");

    public void CacheWinDialogPrefab() => m_winDialogPrefab ??= GameResources.LoadTemplate(DialogsFolder + "win_dialog");

    /// <summary>Unlists and destroys a dialog; the dialogs that were slid out for it come back when asked.</summary>
    public void RemoveDialog(Dialog? dialog, bool needMakeBackShowMovement)
    {
        if (dialog == null)
        {
            CommonFunctions.myassert(false, "No dialog to remove");
            return;
        }
        if (dialog.Type == DialogTypes.AD_REWARD_DIALOG && Globals.gNeedStoreDialogAfterAdReward)
        {
            // The shop takes over the room the ad reward made: what it slid out stays out for the shop.
            Globals.gNeedStoreDialogAfterAdReward = false;
            ReleaseSlidOff(dialog, false);
            CreateStoreDialog();
        }
        else
        {
            ReleaseSlidOff(dialog, needMakeBackShowMovement && MakesRoom(dialog.Type));
        }
        var removeDelay = dialog.m_updateDialogsFadeDarkColorDelayOnRemove;
        CommonFunctions.myassert(m_dialogs.Remove(dialog), $"Dialog '{dialog.Owner.Name}' was not listed");
        var board = LiveBoard;
        if (dialog.Type == DialogTypes.CHEST_DIALOG && board?.m_type == BoardType.MAP_BOARD)
        {
            if (board is MapBoard map) map.UpdateChestButtonAnim();
            else CommonFunctions.myassert(false, "A map board kind that is not a map board");
        }
        SceneObject.Destroy(dialog.Owner);
        CheckIfNeedUnblockRaycastLayers();
        if (board is { m_needHideDialogDarkImageOnCloseAllDialogs: true })
            Tween.DelayedCall(removeDelay, () => UpdateDialogsFadeNeedDarkColor(-1f));
        if (dialog.Type == DialogTypes.TUTORIAL_DIALOG) OpenWaitingTutorialIfNeed();
    }

    /// <summary>Removes every dialog, oldest first, without bringing any back (the level auto-tester).</summary>
    public void KillAllDialogs()
    {
        while (m_dialogs.Count > 0) RemoveDialog(m_dialogs[0], false);
    }

    // ---------------------------------------------------------------- queries

    /// <summary>The oldest listed dialog of the kind, closing ones included.</summary>
    public Dialog? GetDialog(DialogTypes dlgType) => m_dialogs.Find(d => d.Type == dlgType);

    public int GetDialogsCount(IReadOnlyCollection<DialogTypes> ignoreTypes) => m_dialogs.Count(d => !ignoreTypes.Contains(d.Type));

    public int GetDialogsCount(bool ignoreOnCloseDialogs) =>
        ignoreOnCloseDialogs ? m_dialogs.Count(d => !d.IsOnClose) : m_dialogs.Count;

    public int GetDialogsCountWithDontShowPossibleMovesProperty() => m_dialogs.Count(d => d.m_dontShowPossibleMovesInGame);

    public bool IsHavemodalDialog() => m_dialogs.Exists(d => !d.IsOnClose && d.IsModal);

    public bool IsHaveDialogNotInCloseProccess() => m_dialogs.Exists(d => !d.IsOnClose);

    /// <summary>The board takes input again once no open modal dialog is left (not while a scene change covers it).</summary>
    public void CheckIfNeedUnblockRaycastLayers()
    {
        if (!IsHavemodalDialog() && m_loadingScene.Length == 0) LiveBoard?.UnblockRaycastLayers();
    }

    // ---------------------------------------------------------------- slides off and on the screen

    private static bool MakesRoom(DialogTypes type) =>
        type is DialogTypes.STORE_DIALOG or DialogTypes.BUY_ITEM_DIALOG or DialogTypes.AD_REWARD_DIALOG;

    /// <summary>
    /// Slides out every listed dialog that <paramref name="which"/> picks and that is still on the
    /// screen; the picked ones go into <paramref name="picked"/> when given. True when any moved.
    /// </summary>
    private bool SlideOut(Predicate<Dialog> which, float time, List<Dialog>? picked)
    {
        var moved = false;
        foreach (var d in m_dialogs.ToArray())
        {
            if (!which(d)) continue;
            picked?.Add(d);
            if (d.m_slidOffByStack) continue;
            d.m_slidOffByStack = true;
            d.MakeCloseMovement(time, 0f);
            moved = true;
        }
        return moved;
    }

    private static void SlideIn(Dialog d)
    {
        d.m_slidOffByStack = false;
        d.MakeShowMovement(StackSlideTime, 0f, d.m_dialogShowMovementSpecialMarker);
    }

    /// <summary>The dialogs in <paramref name="picked"/> stay off the screen until <paramref name="holder"/> is removed.</summary>
    private void HoldSlidOff(List<Dialog> picked, Dialog? holder)
    {
        if (holder == null)
        {
            // Nothing opened in the room that was made: bring back what nothing else holds.
            foreach (var d in picked)
                if (d.m_slidOffByStack && d.m_slidOffFor.Count == 0 && !d.IsOnClose && m_dialogs.Contains(d)) SlideIn(d);
            return;
        }
        foreach (var d in picked)
            if (d != holder && !d.m_slidOffFor.Contains(holder)) d.m_slidOffFor.Add(holder);
    }

    /// <summary>
    /// <paramref name="holder"/> is going: every dialog it held off the screen and nothing else holds
    /// comes back in list order when <paramref name="slideBack"/> is set.
    /// </summary>
    private void ReleaseSlidOff(Dialog holder, bool slideBack)
    {
        foreach (var d in m_dialogs.ToArray())
        {
            if (!d.m_slidOffFor.Remove(holder) || !slideBack) continue;
            if (d.m_slidOffFor.Count > 0 || d.IsOnClose || !d.m_slidOffByStack) continue;
            SlideIn(d);
            d.WasStartedShowMovementAfterCloseOtherDialog();
        }
    }

    /// <summary>Every listed dialog but those of <paramref name="skipType"/> that the stack slid out, and that no open dialog still holds out, slides back in.</summary>
    public void MakeAllDialogsShowMovement(DialogTypes skipType)
    {
        foreach (var d in m_dialogs.ToArray())
            if (d.Type != skipType && d.m_slidOffByStack && d.m_slidOffFor.Count == 0) SlideIn(d);
    }

    /// <summary>Every listed dialog but those of <paramref name="skipType"/> slides out; true when any moved.</summary>
    public bool MakeAllDialogsCloseMovement(DialogTypes skipType) =>
        SlideOut(d => d.Type != skipType, StackSlideTime, null);

    /// <summary>Every open dialog but the shop slides out; true when any moved.</summary>
    private bool MoveFromScreenNotOfferAndStoreDialogs(List<Dialog>? picked) =>
        SlideOut(d => d.Type != DialogTypes.STORE_DIALOG && !d.IsOnClose, StoreSlideOutTime, picked);

    /// <summary>Every open dialog slides out; true when any moved.</summary>
    public bool MoveFromScreenAllDialogs() => SlideOut(d => !d.IsOnClose, StoreSlideOutTime, null);
}
