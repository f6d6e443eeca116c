using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

/// <summary>
/// The file, a one-shot tool: uncovered, it flies along a curve to the board's chosen iron grid, files it on landing
/// and starts the grid's removal 0.9 s on; it is hidden 3 s on.
/// </summary>
public sealed class IronFile : IObstacleBehaviour
{
    public const string Name = "file";

    public (string? Trigger, float Delay, bool Fade)? PlanAppearance(CardsLocker locker, string forceTriggerName, float forceDelay) =>
        ("appearing", 0.1f, false);

    public bool StartRemoval(LockerRemovalContext ctx)
    {
        var file = ctx.m_locker;
        var owner = file.Owner;
        file.MakeLokerOverAllCards();
        file.MarkForDeletion();
        var grid = file.m_gameBoard?.GetIronGridForFile(file);
        if (grid != null)
        {
            var path = CommonFunctions.BuildFlyCurve(owner.LocalPosition, grid.Owner.LocalPosition, 90f, 0.4f, 2f);
            Tween.PathLocal(owner, path, 0.7f).SetDelay(0.2f).SetEase(Ease.InOutCubic).SetTarget(owner)
                .OnComplete(() => { if (file.IsAlive) file.SetAnimTrigger("action"); });
            if (!grid.m_lockerDeleteEffectStarted) grid.StartLockerDeleteEffect(0.9f, 0f, "");
        }
        else CommonFunctions.myassert(false, "");
        file.HideAfter(3f);
        return true;
    }
}
