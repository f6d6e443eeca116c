using Meadowglass.Engine;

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
        if (m_inShowProccess || m_onClose || m_timeToHandleDelayedButtonPress > 0f) return false;
        if (m_ignoreClicksOnAlphaHidedButtons && CommonFunctions.GetObjetcLossyAlphaFromCanvasGroup(pressed) < MinPressableAlpha)
            return false;
        m_timeToHandleDelayedButtonPress = Globals.gHandleDelayedButtonPressTime;
        m_delayedButtonPressObject = pressed;
        CommonFunctions.PlayButtonPressAnim(pressed);
        return true;
    }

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
