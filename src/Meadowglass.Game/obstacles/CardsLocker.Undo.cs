namespace Meadowglass.Game;

// What an undo asks of an obstacle: covered again.
public partial class CardsLocker
{
    /// <summary>An undo covered the obstacle again; its next uncovering runs its first-uncover reaction again.</summary>
    public void WasClosedAfterUndo()
    {
        Behaviour.Undo(this);
        m_wasFirstTimeUpper = false;
    }
}
