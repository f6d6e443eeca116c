using Meadowglass.Engine;

namespace Meadowglass.Game;

/// <summary>The win fairy: once her applause is over she varies her idle now and then.</summary>
public class WinDialogFairy : Component
{
    public bool m_canStartRandomStay;

    /// <summary>Called by the template's animation event at the end of each idle loop.</summary>
    public void EndStayAnim()
    {
        if (!m_canStartRandomStay) return;
        if (WinDialog.IdleVariation(Rng.Range(0, 100)) is { } trigger)
            Owner.GetComponent<Engine.Animation.Animator>()?.SetTrigger(trigger);
    }
}
