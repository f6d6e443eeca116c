using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

/// <summary>The kind of a dialog.</summary>
public enum DialogTypes
{
    NO_DIALOG = -1,
    BUY_CARDS_DIALOG = 0,
    WIN_DIALOG = 1,
    STORE_DIALOG = 2,
    INFO_DIALOG = 3,
    CHEST_DIALOG = 4,
    EXIT_DIALOG = 5,
    ANDROID_EXIT_DIALOG = 6,
    TUTORIAL_DIALOG = 7,
    OPTIONS_DIALOG = 8,
    MORE_GAMES_DIALOG = 9,
    WAIT_DIALOG = 10,
    RAIT_DIALOG = 11,
    UPDATE_INFO_DIALOG = 12,
    ROULETTE_DIALOG = 13,
    BUY_ITEM_DIALOG = 14,
    UPDATE_AVAILABLE_DIALOG = 15,
    ADDITIONAL_LEVEL_TASK_DIALOG = 16,
    AD_REWARD_DIALOG = 17,
    TASK_DIALOG = 18,
    SKIP_TUTOR_AND_LEVELS_DIALOG = 19,
    ACHIEVEMENT_DIALOG = 20,
    NOT_ENOUGHT_STAR_FOR_ACHIEVEMENT_DIALOG = 21,
    SHARE_GAME_DIALOG = 22,
    ONE_MORE_GAMES_DIALOG = 23,
    GIFT_DIALOG = 24,
}

/// <summary>
/// Base of every pop-up, on the root of its template: the kind, the show and close with their
/// slides (or animator triggers), the backdrop darkness it asks for, the fairy's bubble, the
/// watch-an-ad look and the deferred button press. The list of dialogs is the controller's.
/// Movement, presses and decorations live in the other partial files.
/// </summary>
public partial class Dialog : Component
{
    public DialogTypes m_dialogType = DialogTypes.NO_DIALOG;
    public bool m_modal = true;
    public bool m_dontShowPossibleMovesInGame = true;
    public string m_dialogShowMovementSpecialMarker = "";
    public bool m_needShowOtherDialogOnClose;
    public float m_timeToHandleDelayedButtonPress;
    public SceneObject? m_delayedButtonPressObject;
    public float m_dialogRemoveAddTime;
    public int m_addShiftXToAddHideDialogPos;
    public string m_closeAnimTriggerName = "";
    public string m_showAnimTriggerName = "";
    public Color m_viewAdTextActiveColor = new(0f, 0f, 0f, 1f);
    public bool m_adWasAvailablePrevTime;
    public int m_updateCnt;
    public float m_updateDialogsFadeDarkColorDelayOnRemove;
    public bool m_onClose;
    public bool m_needDarkAlpha = true;
    public float m_maxDarkColor = 0.7f;
    public bool m_inShowProccess;
    public bool m_inShowDialogDelay;
    public bool m_ignoreClicksOnAlphaHidedButtons = true;
    public bool m_needShowDialogSound = true;
    public Tweener? m_showBubbleAlphaTweenDesck;
    public Tweener? m_showBubbleScaleTweenDesck;

    /// <summary>The removal waits this long after the close's own time and delay.</summary>
    public const float RemoveAfterCloseTime = 0.2f;
    public const float WinDialogExtraRemoveTime = 0.15f;
    public const float StoreDialogExtraRemoveTime = 0.5f;

    public override int ExecutionOrder => FrameOrder.Dialogs;

    public DialogTypes Type => m_dialogType;
    public bool IsOnClose => m_onClose;
    public bool IsModal { get => m_modal; set => m_modal = value; }
    public bool IsNeedDarkColor { get => m_needDarkAlpha; set => m_needDarkAlpha = value; }
    public float MaxDarkColor { get => m_maxDarkColor; set => m_maxDarkColor = value; }

    protected static GameApp? App => Globals.gGameApp;

    protected CanvasGroup? RootGroup => Owner.GetComponent<CanvasGroup>();

    /// <summary>Called when a slide-in starts moving, after its delay.</summary>
    public virtual void WasStartedShowMovement(float moveTime) { }

    /// <summary>Called when the stack slides this dialog back after the dialog it made room for went.</summary>
    public virtual void WasStartedShowMovementAfterCloseOtherDialog() { }

    /// <summary>Right after the template is instantiated, before the show.</summary>
    public virtual void PreInit() { }

    public virtual void Show(float time, float delay, string specialMarker)
    {
        m_inShowProccess = true;
        if (delay > 0f)
        {
            m_inShowDialogDelay = true;
            After(delay - 0.1f, () => m_inShowDialogDelay = false);
        }
        if (RootGroup is { } group) group.Alpha = 1f;
        After(time + delay, () =>
        {
            m_inShowProccess = false;
            App?.UpdateDialogsFadeNeedDarkColor(-1f);
        });
        Owner.LocalScale = System.Numerics.Vector3.One;
        MakeShowMovement(time, delay, specialMarker);
    }

    /// <summary>Extra seconds before a slide-out moves.</summary>
    public virtual float WasStartedHideMovement(float moveTime, float delay) => 0f;

    /// <summary>
    /// Starts closing: the dialog stops taking input, slides out (or plays its close trigger) and is
    /// removed from the stack once its close has run out. A dialog closes once.
    /// </summary>
    public virtual void Close(float time, float delay)
    {
        if (m_onClose) return;
        var app = App;
        if (m_needShowOtherDialogOnClose) app?.MakeAllDialogsShowMovement(m_dialogType);
        m_onClose = true;
        if (RootGroup is { } group)
        {
            group.BlocksRaycasts = false;
            group.Interactable = false;
        }
        After(m_dialogRemoveAddTime + time + delay + ExtraRemoveTime(m_dialogType) + RemoveAfterCloseTime,
            () => Globals.gGameApp?.RemoveDialog(this, true));
        MakeCloseMovement(time, delay);
        if (m_updateDialogsFadeDarkColorDelayOnRemove == 0f && app?.m_board is { IsAlive: true } board
            && board.m_needHideDialogDarkImageOnCloseAllDialogs)
            app.UpdateDialogsFadeNeedDarkColor(-1f);
    }

    public static float ExtraRemoveTime(DialogTypes type) => type switch
    {
        DialogTypes.WIN_DIALOG => WinDialogExtraRemoveTime,
        DialogTypes.STORE_DIALOG => StoreDialogExtraRemoveTime,
        _ => 0f,
    };

    /// <summary>The base step counts frames and runs the pending press; every override calls it.</summary>
    protected override void Update()
    {
        m_updateCnt++;
        UpdateDelayedButtonPress();
    }

    /// <summary>A delayed call that dies with the dialog's object.</summary>
    protected Tweener After(float delay, Action action) => Tween.DelayedCall(delay, action).SetTarget(Owner);
}
