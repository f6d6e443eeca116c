namespace Meadowglass.Game;

// What an undo asks of an obstacle: covered again, and a bear's wish given back.
public partial class CardsLocker
{
    /// <summary>An undo covered the obstacle again; its next uncovering runs its first-uncover reaction again.</summary>
    public void WasClosedAfterUndo()
    {
        Behaviour.Undo(this);
        m_wasFirstTimeUpper = false;
    }

    /// <summary>An undo of the card with this id opens the wishes it ticked; the bear's health stays.</summary>
    public void TryMakeBearUndoAction(string cardNameAndSuit)
    {
        if (m_name != Bear.Name || m_bearTask == null || m_bearTask.IsTaskCompleted()) return;
        m_bearTask.TryMakeUndoAction(cardNameAndSuit);
    }
}
