namespace Meadowglass.Game;

/// <summary>
/// The pre-level bomb on a card: its sparks burn until it fires, then it blows up where it lies, a second on
/// clearing the cards around it (the board's bomb rule), and is hidden 3 s on.
/// </summary>
public sealed class BoosterBomb : IObstacleBehaviour
{
    public const string Name = "booster_bomb_fx";

    /// <summary>Both boosters' templates fire on this trigger.</summary>
    public const string FireTrigger = "action_trigger";

    public void SetUp(CardsLocker locker) => ObstacleSteps.SetUpPreLevelBooster(locker, "image/particle_bomb_sparks");

    public bool StartRemoval(LockerRemovalContext ctx)
    {
        var bomb = ctx.m_locker;
        var speed = CardsLocker.Speed;
        bomb.MarkForDeletion();
        bomb.m_preLevelBoosterStayParticles?.SetActive(false);
        bomb.MakeLokerOverAllCards();
        bomb.SetAnimTrigger(FireTrigger);
        bomb.HideAfter(3f / speed);
        var p = bomb.Owner.Position;
        var board = bomb.m_gameBoard;
        bomb.After(1f / speed, () => board?.MakeBombCardAction(p));
        SoundsManager.Instance?.PlaySound("use_bomb");
        return true;
    }
}
