using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

/// <summary>
/// A barrel on a playable card with a fuse of five moves: it opens when first uncovered (the first time ever, its
/// second tutorial follows), counts down with each move while uncovered and back up with an undo (the board's rule),
/// and at zero flies into the stock, burning stock cards; played with its card it is lifted over the stock and goes
/// with it, stopping at once and hidden 1.5 s on.
/// </summary>
public sealed class ExplodingBarrel : IObstacleBehaviour
{
    public const string Name = "exploding_barrel";

    public (string? Trigger, float Delay, bool Fade)? PlanAppearance(CardsLocker locker, string forceTriggerName, float forceDelay) =>
        ("appearing", 1.1f, false);

    public void FirstUncovered(CardsLocker barrel)
    {
        var board = barrel.m_gameBoard;
        barrel.SetAnimTrigger("open_action");
        var user = Globals.gGameApp?.m_user;
        if (user == null || user.GetFlag("was_expl_barrel_tutor_2") == "yes") return;
        user.SetFlag("was_expl_barrel_tutor_2", "yes");
        Tween.DelayedCall(1.1f, () => Globals.gGameApp?.CreateTutorialDialog("barrel_tutor_2", 0f)).SetTarget(board);
        board?.SetIgnoreInputTime(1f);
    }

    public bool TakenWithCard(GameBoard board, Card card, CardsLocker barrel)
    {
        board.LiftLocker(barrel, false);
        CommonFunctions.StopAllParticleSystems(barrel.Owner, 0.5f, false);
        board.RemoveLockerFromCard(card);
        return true;
    }

    /// <summary>Lifted over cards and stock and marked; an exploded barrel is flown to the stock by the board.</summary>
    public bool StartRemoval(LockerRemovalContext ctx)
    {
        var barrel = ctx.m_locker;
        if (barrel.m_gameBoard != null) barrel.Owner.SiblingIndex = barrel.m_gameBoard.GetDeckSybling() + 1;
        barrel.MarkForDeletion();
        if (barrel.m_skipDeleteEffect) return true;
        barrel.SetAnimTrigger("remove");
        barrel.HideAfter(1.5f / CardsLocker.Speed);
        return true;
    }
}
