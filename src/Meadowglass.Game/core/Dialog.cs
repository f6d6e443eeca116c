using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;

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
/// Base of every pop-up. What the controller relies on so far: the kind, the modal flag and the
/// close, which marks the dialog closing and removes it once its close time has passed. The slide
/// movements, the backdrop and the deferred presses come with the dialogs themselves.
/// </summary>
public partial class Dialog : Component
{
    public DialogTypes m_dialogType = DialogTypes.NO_DIALOG;
    public bool m_modal = true;
    public bool m_needShowOtherDialogOnClose;
    public float m_dialogRemoveAddTime;
    public bool m_onClose;

    // Open dialogs step after the board and before everything else.
    public override int ExecutionOrder => -100;

    public DialogTypes Type => m_dialogType;
    public bool IsOnClose => m_onClose;
    public bool IsModal { get => m_modal; set => m_modal = value; }

    /// <summary>Closes the dialog: it counts as closing for <paramref name="time"/> after <paramref name="delay"/>, then goes.</summary>
    public virtual void Close(float time, float delay)
    {
        if (m_onClose) return;
        m_onClose = true;
        Tween.DelayedCall(delay + time + m_dialogRemoveAddTime, () =>
        {
            if (IsAlive) Globals.gGameApp?.RemoveDialog(this, true);
        });
    }
}
