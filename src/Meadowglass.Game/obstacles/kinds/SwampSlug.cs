using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

/// <summary>
/// A swamp slug, a mover with two health: uncovered, it crawls onto the weakest swamp mushroom; when no other
/// mushroom is uncovered and it has health left, it applauds and crawls on 2 s later; spent, it stays, stops counting
/// 0.3 s into its end and fades out.
/// </summary>
public sealed class SwampSlug : IObstacleBehaviour
{
    public const string Name = "swamp_slug";

    public (string? Trigger, float Delay, bool Fade)? PlanAppearance(CardsLocker locker, string forceTriggerName, float forceDelay) =>
        ("appearing", 0f, true);

    public CardsLocker.MoverLaunch Launch(CardsLocker mover, CardsLocker target)
    {
        mover.SetAnimTrigger("move");
        target.MakeLokerOverAllCards();
        SoundsManager.Instance?.PlaySound("swamp_slug_move");
        return default;
    }

    public bool Strike(CardsLocker mover)
    {
        mover.SetAnimTrigger("action");
        SoundsManager.Instance?.PlaySound("swamp_slug_action", 0.2f);
        return true;
    }

    public float AfterLanding(CardsLocker mover, CardsLocker target, int healthAfterLaunch)
    {
        var board = mover.m_gameBoard;
        var d = 2f;
        var another = board != null && board.IsHaveUpperLocker(SwampMushroom.Name, target);
        if (!another && healthAfterLaunch != 0)
        {
            SoundsManager.Instance?.PlaySound("swamp_slug_applause", 2.6f);
            d = 3.5f;
            Tween.DelayedCall(2f, () =>
            {
                mover.m_inMoveToOtherLockerOrEatProccess = false;
                board?.CheckIfLockerShouldStartMoveToOtherLocker();
            }).SetTarget(mover);
        }
        if (healthAfterLaunch == 0) Tween.DelayedCall(2f, () => mover.SetAnimTrigger("stay")).SetTarget(mover);
        return d;
    }

    public bool StartRemoval(LockerRemovalContext ctx)
    {
        var slug = ctx.m_locker;
        slug.MarkAfter(0.3f);
        slug.FadeOut(0.5f, 0.5f, slug.HideLockerObject);
        return true;
    }
}
