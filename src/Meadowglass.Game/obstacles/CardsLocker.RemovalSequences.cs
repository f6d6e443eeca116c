using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

// The kinds' own removal sequences, one entry per group.
public partial class CardsLocker
{
    /// <summary>Covers and obstacles bound to a card.</summary>
    private void StartCoverRemovalSequence(LockerRemovalContext ctx)
    {
        switch (m_name)
        {
            case "flower_bee_card":
                StartFlowerBeeRemoval();
                return;
            case "exploding_barrel":
                StartExplodingBarrelRemoval();
                return;
            case "mirror":
                StartMirrorRemoval();
                return;
            default:
                if (!StartCardBoundSequence()) AssertNoSequence();
                return;
        }
    }

    /// <summary>Obstacles that stand free on the layout.</summary>
    private void StartFreeRemovalSequence(LockerRemovalContext ctx)
    {
        if (m_name == "add_cards")
        {
            StartAddCardsRemoval();
            return;
        }
        if (!StartFreeObstacleSequence(ctx)) AssertNoSequence();
    }

    /// <summary>The cleared bee takes off: at health 0 it is a mover to its flower, neither marked nor hidden here.</summary>
    private void StartFlowerBeeRemoval()
    {
        if (m_health < 1) return;
        if (Owner.GetComponent<Meadowglass.Engine.Animation.Animator>() is { } animator) animator.Speed = 1f;
        SetAnimTrigger("remove");
        Tween.DelayedCall(1.2f, () =>
        {
            m_health = 0;
            m_gameBoard?.CheckIfLockerShouldStartMoveToOtherLocker();
        }).SetTarget(this);
    }
}
