namespace Meadowglass.Game;

/// <summary>
/// A mirror on a card: its card shows the waste top's rank and suit (the board's mirror rules); a waste card flown
/// onto it breaks it a second after it lands, 0.8 s into its end, and it is hidden 5.5 s on unless an undo brought
/// it back; the undo leaves the waste as it is and the mirror's card stays shut a moment.
/// </summary>
public sealed class Mirror : IObstacleBehaviour
{
    public const string Name = "mirror";

    /// <summary>It comes in only on a covered card.</summary>
    public (string? Trigger, float Delay, bool Fade)? PlanAppearance(CardsLocker locker, string forceTriggerName, float forceDelay) =>
        locker.m_attachedCard != null && locker.m_gameBoard is { } board && !board.IsUpperCard(locker.m_attachedCard, null)
            ? ("appearing", 1.1f, false)
            : (null, 0f, false);

    public bool KeepsWasteOnUndo => true;

    public void UndoWasteCard(GameBoard board, CardsLocker locker, Card card) => ObstacleSteps.ComeBackOnCard(board, locker, card);

    public bool StartRemoval(LockerRemovalContext ctx)
    {
        var mirror = ctx.m_locker;
        mirror.MarkForDeletion();
        mirror.After(0.8f, () => mirror.SetAnimTrigger("action"));
        mirror.After(5.5f, () => { if (mirror.m_shouldBeDeleted) mirror.HideLockerObject(); });
        return true;
    }
}
