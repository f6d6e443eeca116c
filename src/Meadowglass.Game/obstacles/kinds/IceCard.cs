using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

/// <summary>
/// Ice on a card: the card stays shut under it. Horns thaw it, a level of ice a horn, deeper ice needing more
/// (the board's horn rules); when it breaks its card stays covered a second longer and the board opens it after.
/// </summary>
public sealed class IceCard : IObstacleBehaviour
{
    public const string Name = "ice_card";

    public (string? Trigger, float Delay, bool Fade)? PlanAppearance(CardsLocker locker, string forceTriggerName, float forceDelay) =>
        ("appearing", 0f, false);

    public bool StartRemoval(LockerRemovalContext ctx)
    {
        var ice = ctx.m_locker;
        ice.MarkForDeletion();
        if (ice.m_attachedCard != null) ice.m_attachedCard.m_forceNotUpperCardTimeLeft = 1f;
        var board = ice.m_gameBoard;
        Tween.DelayedCall(1.1f, () => { if (board != null && board.IsAlive) board.OpenUpperCards(true, true, false); }).SetTarget(ice);
        ice.SetAnimTrigger("action");
        ice.After(0.5f, () =>
        {
            ice.Owner.FindChild("ice_card_pt")?.SetActive(true);
            CommonFunctions.PlayAllParticleSystems(ice.Owner);
        });
        ice.HideAfter(3f);
        return true;
    }
}
