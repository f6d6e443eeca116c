namespace Meadowglass.Game;

/// <summary>
/// Swamp on a card: the card stays shut under it; a waste card flown onto it clears it at once (the deck's flight)
/// and it sinks, stopping counting and hidden 2 s on; an undo brings it back onto its card.
/// </summary>
public sealed class SwampCard : IObstacleBehaviour
{
    public const string Name = "swamp_card";

    public (string? Trigger, float Delay, bool Fade)? PlanAppearance(CardsLocker locker, string forceTriggerName, float forceDelay) =>
        ("appearing", locker.StaggeredAppearanceDelay(), false);

    public float? WasteCardLanded(GameDeck deck, Card card, CardsLocker locker)
    {
        SoundsManager.Instance?.PlaySound("swamp_card_action");
        return 0f;
    }

    public void UndoWasteCard(GameBoard board, CardsLocker locker, Card card) => ObstacleSteps.ComeBackOnCard(board, locker, card);

    public bool StartRemoval(LockerRemovalContext ctx) => ObstacleSteps.PlayThenGo(ctx.m_locker, "remove", 2f);
}
