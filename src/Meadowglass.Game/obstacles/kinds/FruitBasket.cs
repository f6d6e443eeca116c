using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

/// <summary>
/// The fruit basket, a one-shot tool: uncovered, it tips over and 0.5 s on spills spices onto cards (the board's
/// basket rule); it is hidden 4 s on.
/// </summary>
public sealed class FruitBasket : IObstacleBehaviour
{
    public const string Name = "fruit_basket";

    public (string? Trigger, float Delay, bool Fade)? PlanAppearance(CardsLocker locker, string forceTriggerName, float forceDelay) =>
        ("appearing", 0f, false);

    public bool StartRemoval(LockerRemovalContext ctx)
    {
        var basket = ctx.m_locker;
        var board = basket.m_gameBoard;
        basket.MarkForDeletion();
        basket.SetAnimTrigger("action");
        basket.MakeLokerOverAllCards();
        Tween.DelayedCall(0.5f, () => board?.MakeFruitBasketAction()).SetTarget(basket);
        basket.HideAfter(4f / CardsLocker.Speed);
        return true;
    }
}
