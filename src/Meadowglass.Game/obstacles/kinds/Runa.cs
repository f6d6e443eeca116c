using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

/// <summary>
/// A rune standing free: it lights when uncovered and dims again under an undo; once every rune is uncovered (the
/// board's group rule) each sends its ghost flying to the group's centre over the cards and the HUD, and fades.
/// </summary>
public sealed class Runa : IObstacleBehaviour
{
    public const string Name = "runa";
    public const string GhostTemplate = "Prefabs/Cards/runa_ghost";

    public (string? Trigger, float Delay, bool Fade)? PlanAppearance(CardsLocker locker, string forceTriggerName, float forceDelay) =>
        ("appearing", 0f, false);

    public void Uncovered(CardsLocker locker) => locker.m_gameBoard?.DeleteRunaLockersIfNeed();

    public void FirstUncovered(CardsLocker locker) => locker.SetAnimTrigger("active");

    public void Undo(CardsLocker locker) => locker.SetAnimTrigger("stay");

    /// <summary>The ghost flies to the group's centre; the board marks the rune.</summary>
    public bool StartRemoval(LockerRemovalContext ctx)
    {
        var rune = ctx.m_locker;
        var speed = CardsLocker.Speed;
        rune.MakeLokerOverAllCards();
        rune.SetAnimationSpeed(1f);
        var board = rune.m_gameBoard;
        SceneObject? ghost = null;
        if (board?.m_overCardsAndHudLayer != null && GameResources.LoadTemplate(GhostTemplate) is { } template)
        {
            ghost = SceneObject.Instantiate(template, board.m_overCardsAndHudLayer);
            ghost.LocalScale = new Vector3(board.m_cardsLayerScale, board.m_cardsLayerScale, 1f);
            ghost.Position = rune.Owner.Position;
            rune.m_runaGhost = ghost;
            Tween.MoveLocal(ghost, rune.m_lockerOnDeleteEffectFlyToPos, 0.8f / speed).SetEase(Ease.InBack).SetDelay(ctx.m_addDelay).SetTarget(ghost)
                .OnComplete(() =>
                {
                    if (ghost.IsAlive) CommonFunctions.StopAllParticleSystems(ghost, -1f, false);
                    if (rune.IsAlive) rune.StopParticles(-1f);
                });
            if (ghost.GetComponent<Meadowglass.Engine.UI.CanvasGroup>() is { } ghostGroup)
                Tween.Fade(ghostGroup, 0f, 0.3f).SetDelay(ctx.m_addDelay + 1.8f).SetTarget(ghost);
        }
        else CommonFunctions.myassert(false, $"No ghost for the rune ({GhostTemplate})");
        rune.SetAnimTrigger("remove");
        rune.FadeOut(0.3f, ctx.m_addDelay2 / speed);
        Tween.DelayedCall(ctx.m_addDelay2 + 6f, () =>
        {
            if (rune.IsAlive) rune.HideLockerObject();
            if (ghost != null && ghost.IsAlive) SceneObject.Destroy(ghost);
        }).SetTarget(rune);
        return true;
    }
}
