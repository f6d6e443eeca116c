namespace Meadowglass.Game;

/// <summary>
/// The ice horn: uncovered, it blows at once and thaws ice cards (the board's horn rule, which counts the horns);
/// it is hidden 3 s on.
/// </summary>
public sealed class Horn : IObstacleBehaviour
{
    public const string Name = "horn";

    public (string? Trigger, float Delay, bool Fade)? PlanAppearance(CardsLocker locker, string forceTriggerName, float forceDelay) =>
        ("appearing", 0f, false);

    public void FirstUncovered(CardsLocker locker) => locker.StartLockerDeleteEffect(0f, 0f, "");

    public bool StartRemoval(LockerRemovalContext ctx)
    {
        var horn = ctx.m_locker;
        horn.MarkForDeletion();
        horn.MakeLokerOverAllCards();
        horn.SetAnimTrigger("action");
        horn.m_gameBoard?.MakeIceHornAction();
        horn.HideAfter(3f);
        return true;
    }
}
