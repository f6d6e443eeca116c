using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

/// <summary>
/// A bear with a panel of wished cards under it (the board draws the wishes): each wished card taken from the layout
/// ticks one off, an undo gives it back, and the bear leaves with its panel once every wish is met. Its extra
/// animation layers fade in 3 s after it appears and out as it leaves; its idle varies among four.
/// </summary>
public sealed class Bear : IObstacleBehaviour
{
    public const string Name = "bear";

    public (string? Trigger, float Delay, bool Fade)? PlanAppearance(CardsLocker locker, string forceTriggerName, float forceDelay) =>
        ("appearing", 0f, false);

    public void Appear(CardsLocker locker) => TweenLayers(locker, 0.5f, 3f, v => v);

    public void IdleCycleEnded(CardsLocker bear)
    {
        var choice = "";
        do
        {
            var r = Rng.Range(0, 100);
            choice = r switch { < 20 => "stay_1", < 40 => "stay_2", < 60 => "stay_3", < 80 => "stay_4", _ => choice };
        } while (choice.Length > 0 && choice == bear.m_prevStayAnimTrigger);
        if (choice.Length == 0) return;
        bear.SetAnimTrigger(choice);
        bear.m_prevStayAnimTrigger = choice;
    }

    public bool ReactToMove(CardsLocker bear, string rank, string suit)
    {
        if (bear.m_bearTask == null || !bear.m_bearTask.WasClickOnRightCard(rank, suit)) return false;
        bear.m_health--;
        if (bear.m_bearTask.IsTaskCompleted()) bear.StartLockerDeleteEffect(0f, 0f, "");
        return true;
    }

    /// <summary>The satisfied bear leaves with its wish panel.</summary>
    public bool StartRemoval(LockerRemovalContext ctx)
    {
        var bear = ctx.m_locker;
        bear.MarkForDeletion();
        bear.SetAnimTrigger("action");
        TweenLayers(bear, 0.3f, 0f, v => 1f - v);
        bear.m_bearTask?.m_rootObj?.GetComponent<Meadowglass.Engine.Animation.Animator>()?.SetTrigger("action");
        bear.HideAfter(4f);
        return true;
    }

    /// <summary>Tweens the weights of the bear's animation layers by <paramref name="weightOf"/> of the tween's value 0 to 1.</summary>
    private static void TweenLayers(CardsLocker bear, float duration, float delay, Func<float, float> weightOf)
    {
        bear.m_bearLayersTween?.Kill();
        var animator = bear.Owner.GetComponent<Meadowglass.Engine.Animation.Animator>();
        if (animator == null) return;
        bear.m_bearLayersTween = Tween.Value(0f, 1f, duration, v =>
            {
                if (!animator.IsAlive) return;
                for (var layer = CardsLocker.BearFirstLayer; layer <= CardsLocker.BearLastLayer; layer++) animator.SetLayerWeight(layer, weightOf(v));
            })
            .SetDelay(delay).SetTarget(bear);
    }
}
