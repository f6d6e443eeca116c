using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

/// <summary>
/// A geyser with a health of its stones (the board counts them): it rises after the deal and opens the cards over
/// it, its loop louder while it has three or four; each stone that lands shows its new health and opens the cards
/// again, and the last sinks it.
/// </summary>
public sealed class Geyser : IObstacleBehaviour
{
    public const string Name = "geyser";

    private static string Health(CardsLocker geyser) => geyser.m_health.ToString(Globals.gTryParseCulture);

    public (string? Trigger, float Delay, bool Fade)? PlanAppearance(CardsLocker locker, string forceTriggerName, float forceDelay) =>
        ("appearing", -1f, false);

    public void Appear(CardsLocker locker)
    {
        var board = locker.m_gameBoard;
        Tween.DelayedCall(1f, () => locker.SetAnimTrigger("stay_health_" + Health(locker))).SetTarget(locker);
        Tween.DelayedCall(1.5f, () => board?.OpenUpperCards(true, true, false)).SetTarget(board);
    }

    public string? LoopedSound(CardsLocker locker) => locker.m_health < 3 ? "geyser_1_2" : "geyser_3_4";

    public bool? Damage(CardsLocker locker)
    {
        locker.SetAnimTrigger("stay_health_" + Health(locker));
        var board = locker.m_gameBoard;
        Tween.DelayedCall(1.6f, () => board?.OpenUpperCards(true, true, false)).SetTarget(board);
        if (locker.m_health == 2) locker.ChangeLoopedSound("geyser_1_2");
        return false;
    }

    public bool StartRemoval(LockerRemovalContext ctx)
    {
        var geyser = ctx.m_locker;
        geyser.SetAnimTrigger("stay_health_0");
        geyser.MarkAfter(1.2f);
        geyser.HideAfter(4f);
        return true;
    }
}
