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
            case "exploding_barrel":
                StartExplodingBarrelRemoval();
                return;
            default:
                AssertNoSequence();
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
}
