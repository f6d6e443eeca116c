using System.Numerics;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

/// <summary>
/// A bee on a card: a waste card flown onto it clears it; it then takes off and, 1.2 s on, is a spent mover that flies
/// to the weakest flower, buzzing, strikes it and is gone 2 s after it lands.
/// </summary>
public sealed class FlowerBeeCard : IObstacleBehaviour
{
    public const string Name = "flower_bee_card";

    public (string? Trigger, float Delay, bool Fade)? PlanAppearance(CardsLocker locker, string forceTriggerName, float forceDelay) =>
        ("appearing", 0.5f, false);

    public float? WasteCardLanded(GameDeck deck, Card card, CardsLocker locker)
    {
        SoundsManager.Instance?.PlaySound("swamp_card_action");
        return 0f;
    }

    /// <summary>Only a bee that has taken off flies.</summary>
    public bool ReadyToMove(CardsLocker mover) => mover.m_health == 0;

    public float MoverStartDelay => 0.3f;

    public CardsLocker.MoverLaunch Launch(CardsLocker mover, CardsLocker target)
    {
        mover.SetAnimTrigger("move");
        return new CardsLocker.MoverLaunch(new Vector3(0f, 50f, 0f), SoundsManager.Instance?.PlaySound("flower_bee_flight", 0f, true), 0.8f);
    }

    public float AfterLanding(CardsLocker mover, CardsLocker target, int healthAfterLaunch)
    {
        SoundsManager.Instance?.PlaySound("holder_card_falling", 1.2f);
        Tween.DelayedCall(2f, () =>
        {
            mover.MarkForDeletion();
            mover.Owner.SetActive(false);
        }).SetTarget(mover);
        return 4.5f;
    }

    /// <summary>It hides itself after its flight.</summary>
    public bool EndsWhenSpent => false;

    /// <summary>The cleared bee takes off: at health 0 it is a mover to its flower, neither marked nor hidden here.</summary>
    public bool StartRemoval(LockerRemovalContext ctx)
    {
        var bee = ctx.m_locker;
        if (bee.m_health < 1) return true;
        bee.SetAnimationSpeed(1f);
        bee.SetAnimTrigger("remove");
        Tween.DelayedCall(1.2f, () =>
        {
            bee.m_health = 0;
            bee.m_gameBoard?.CheckIfLockerShouldStartMoveToOtherLocker();
        }).SetTarget(bee);
        return true;
    }
}
