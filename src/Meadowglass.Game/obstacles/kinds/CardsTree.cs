using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

/// <summary>
/// A cards tree with three cards hung on it (the board hangs them), shut while it stands: while uncovered it takes a
/// hit for each card taken from the layout and now and then while only obstacle cards can be played (the board's
/// rules); the last hit hides it 1.2 s on, still listed, and frees and opens the cards it carried.
/// </summary>
public sealed class CardsTree : IObstacleBehaviour
{
    public const string Name = "cards_tree";

    public (string? Trigger, float Delay, bool Fade)? PlanAppearance(CardsLocker locker, string forceTriggerName, float forceDelay) =>
        ("appearing", 0f, true);

    public bool? Damage(CardsLocker locker)
    {
        var old = locker.m_health;
        locker.m_health--;
        if (locker.m_health <= 0)
        {
            locker.SetAnimTrigger("damage_3");
            locker.m_health = 0;
            return true;
        }
        if (old == 3) locker.SetAnimTrigger("damage_1");
        else if (old == 2) locker.SetAnimTrigger("damage_2");
        return false;
    }

    public bool StartRemoval(LockerRemovalContext ctx)
    {
        var tree = ctx.m_locker;
        var board = tree.m_gameBoard;
        Tween.DelayedCall(1.2f, () =>
        {
            tree.HideLockerObject();
            tree.m_shouldBeDeleted = false;
            foreach (var card in tree.m_cardsTreeAttachedCards ?? new List<Card>())
                if (card.IsAlive && ReferenceEquals(card.m_attachedLocker, tree)) card.RemoveAttachedLocker();
            board?.OpenUpperCards(true, true, false);
        }).SetTarget(tree);
        return true;
    }
}
