namespace Meadowglass.Game;

/// <summary>
/// Lizard food, hidden until little lies over it: uncovered, it waits for the player to pick a lizard (the board's
/// pick) and is thrown onto it; it goes 0.1 s after it lands and is hidden 2 s on.
/// </summary>
public sealed class LizzardFood : IObstacleBehaviour
{
    public const string Name = "lizzard_food";

    public void Unhide(CardsLocker locker) => locker.SetAnimTrigger("unhide");

    public void FirstUncovered(CardsLocker locker) => locker.m_gameBoard?.WasOpenedLizzardFood(locker);

    public bool Strike(CardsLocker mover) => true;

    public float AfterLanding(CardsLocker mover, CardsLocker target, int healthAfterLaunch) => 0.1f;

    public bool StartRemoval(LockerRemovalContext ctx)
    {
        var food = ctx.m_locker;
        food.MarkForDeletion();
        food.HideAfter(2f);
        return true;
    }
}
