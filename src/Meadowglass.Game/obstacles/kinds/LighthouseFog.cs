namespace Meadowglass.Game;

/// <summary>
/// Fog on a card: the lighthouse lights one fog at a time (the lighthouse's rules), and only the lit one's card may
/// be played; the fog then fades off with its card and the lighthouse looks for the next one.
/// </summary>
public sealed class LighthouseFog : IObstacleBehaviour
{
    public const string Name = "lighthouse_fog";

    public (string? Trigger, float Delay, bool Fade)? PlanAppearance(CardsLocker locker, string forceTriggerName, float forceDelay) =>
        ("appearing", 0f, false);

    public bool TakenWithCard(GameBoard board, Card card, CardsLocker locker)
    {
        board.FadeOffWithCard(card, locker);
        var lighthouse = board.m_cardLockers.FirstOrDefault(x => x.m_name == Lighthouse.Name);
        CommonFunctions.myassert(lighthouse != null, "A fog without a lighthouse");
        if (lighthouse != null && ReferenceEquals(lighthouse.m_cardLockerTarget, locker)) lighthouse.m_cardLockerTarget = null;
        return true;
    }

    public bool StartRemoval(LockerRemovalContext ctx)
    {
        var fog = ctx.m_locker;
        fog.MarkForDeletion();
        fog.SetAnimTrigger("disappearing");
        fog.HideAfter(3f);
        return true;
    }
}
