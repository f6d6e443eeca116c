using Meadowglass.Engine;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// Deferred button presses: a press animates at once and reaches the dialog 0.15 s later.
public partial class Dialog
{
    public const float MinPressableAlpha = 0.5f;

    /// <summary>The click handler that a dialog binds to its buttons; the pressed button is the one the input selected.</summary>
    public void ButtonPress()
    {
        var pressed = Runtime.Current.Ui.CurrentSelected;
        if (pressed == null)
        {
            CommonFunctions.myassert(false, $"A press on dialog '{Owner.Name}' without a pressed button");
            return;
        }
        TryPress(pressed);
    }

    /// <summary>Takes a press on <paramref name="pressed"/> unless the dialog refuses it now; true when taken.</summary>
    public bool TryPress(SceneObject pressed)
    {
        if (!TakesPressOn(pressed)) return false;
        m_timeToHandleDelayedButtonPress = Globals.gHandleDelayedButtonPressTime;
        m_delayedButtonPressObject = pressed;
        CommonFunctions.PlayButtonPressAnim(pressed);
        return true;
    }

    // What the press itself is refused on: the dialog showing or closing, a press still pending, a faded button.
    private bool TakesPressOn(SceneObject pressed) =>
        !m_inShowProccess && !m_onClose && m_timeToHandleDelayedButtonPress <= 0f
        && (!m_ignoreClicksOnAlphaHidedButtons || CommonFunctions.GetObjetcLossyAlphaFromCanvasGroup(pressed) >= MinPressableAlpha);

    /// <summary>A pause after an action during which the dialog's reaction drops presses it took.</summary>
    public virtual bool HoldsPresses => false;

    /// <summary>
    /// A press on <paramref name="button"/> now would reach the dialog's reaction: the button is shown and
    /// enabled, the dialog takes the press and no pause of its own drops it.
    /// </summary>
    public bool CanPress(SceneObject? button) =>
        IsAlive && button is { ActiveInHierarchy: true } && button.GetComponent<Button>() is not { Interactable: false }
        && TakesPressOn(button) && !HoldsPresses;

    /// <summary>
    /// The dialog has come to rest: not waiting to show, showing, sliding or closing, and either where it is shown
    /// or off the screen where the stack slid it to make room.
    /// </summary>
    public bool IsAtRest =>
        IsAlive && !m_inShowProccess && !m_inShowDialogDelay && !m_onClose && !IsSliding
        && (m_slidOffByStack || MathF.Abs(Owner.LocalPosition.X) <= RestTolerance);

    // A dialog the stack slides back in passes its resting place once before it overshoots and comes back.
    private const float RestTolerance = 0.5f;

    /// <summary>At rest where it is shown, not off the screen where the stack slid it.</summary>
    public bool IsInPlace => IsAtRest && !m_slidOffByStack;

    /// <summary>The dialog's reaction to an accepted press, once, 0.15 s after it.</summary>
    public virtual void HandleButtonPress(SceneObject pressed) { }

    private void UpdateDelayedButtonPress()
    {
        if (m_timeToHandleDelayedButtonPress <= 0f) return;
        m_timeToHandleDelayedButtonPress -= Time.DeltaTime;
        if (m_timeToHandleDelayedButtonPress > 0f) return;
        var pressed = m_delayedButtonPressObject;
        m_delayedButtonPressObject = null;
        if (pressed is { IsAlive: true }) HandleButtonPress(pressed);
    }

    /// <summary>Binds the direct child <paramref name="childName"/>'s button to the deferred press; null when the template lacks it.</summary>
    protected SceneObject? BindButton(string childName)
    {
        var obj = Owner.FindChild(childName);
        if (obj == null) CommonFunctions.myassert(false, $"Dialog '{Owner.Name}' has no button '{childName}'");
        return obj == null ? null : BindButton(obj);
    }

    /// <summary>Logs a press on an object that is none of the dialog's buttons.</summary>
    protected void UnexpectedPress(SceneObject pressed) =>
        CommonFunctions.myassert(false, $"Dialog '{Owner.Name}' got a press on '{pressed.Name}'");
}
