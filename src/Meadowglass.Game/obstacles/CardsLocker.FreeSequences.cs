using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

// How the obstacles that stand free on the layout end, the rune and portal groups among them.
public partial class CardsLocker
{
    public const string RunaGhostTemplate = "Prefabs/Cards/runa_ghost";

    /// <summary>The rune's ghost while it flies, for tests and tools.</summary>
    public SceneObject? m_runaGhost;

    /// <summary>The sequence of a free kind; false for a kind it does not know.</summary>
    private bool StartFreeObstacleSequence(LockerRemovalContext ctx)
    {
        var speed = Speed;
        switch (m_name)
        {
            case "lizzard":
                SetAnimTrigger("remove2");
                MarkAfter(1f);
                HideAfter(3f);
                return true;
            case "geyser":
                SetAnimTrigger("stay_health_0");
                MarkAfter(1.2f);
                HideAfter(4f);
                return true;
            case "crystal":
                MarkForDeletion();
                SetAnimTrigger("action");
                HideAfter(3f);
                return true;
            case "swamp_mushroom":
                MarkForDeletion();
                SetAnimTrigger("remove");
                HideAfter(2f / speed);
                return true;
            case "liana":
                // The emptying hit already played the liana's last animation.
                MarkAfter(2.4f / speed);
                HideAfter(3.2f / speed);
                return true;
            case "wineskin":
                MarkAfter(2.7f / speed);
                HideAfter(7.2f / speed);
                return true;
            case "flower":
                SetAnimTrigger("remove2");
                After(3f / speed, () =>
                {
                    MarkForDeletion();
                    HideLockerObject();
                });
                return true;
            case "coral":
                SetAnimTrigger("damage_1");
                MarkAfter(1.5f / speed);
                HideAfter(10.5f / speed);
                return true;
            case "waterfall_card_locker":
                MarkForDeletion();
                FadeOut(0.3f / speed, 0.5f / speed);
                StopParticles(1f / speed);
                HideAfter(2f / speed);
                return true;
            case "peacock":
                StartPeacockRemoval();
                return true;
            case "bear":
                StartBearRemoval();
                return true;
            case "portal":
                StartPortalRemoval(ctx, speed);
                return true;
            case "runa":
                StartRunaRemoval(ctx, speed);
                return true;
            default:
                return false;
        }
    }

    /// <summary>The peacock takes off and the cards over it blow away.</summary>
    private void StartPeacockRemoval()
    {
        var wasUpper = m_wasFirstTimeUpper;
        MarkForDeletion();
        m_gameBoard?.RemoveCardsFromPeacock(this);
        MakeLokerOverAllCards();
        SetAnimTrigger(wasUpper ? "remove" : "remove_from_stay");
        HideAfter(3f);
    }

    /// <summary>The satisfied bear leaves with its wish panel.</summary>
    private void StartBearRemoval()
    {
        MarkForDeletion();
        SetAnimTrigger("action");
        TweenBearLayers(0.3f, 0f, v => 1f - v);
        m_bearTask?.m_rootObj?.GetComponent<Meadowglass.Engine.Animation.Animator>()?.SetTrigger("action");
        HideAfter(4f);
    }

    /// <summary>A portal flies to the group's centre and counts as an obstacle until it gets there.</summary>
    private void StartPortalRemoval(LockerRemovalContext ctx, float speed)
    {
        MakeLokerOverAllCards();
        var last = ctx.m_strParam == "last";
        Tween.MoveLocal(Owner, m_lockerOnDeleteEffectFlyToPos, 0.6f / speed).SetEase(Ease.InBack).SetDelay(ctx.m_addDelay).SetTarget(Owner)
            .OnComplete(() =>
            {
                if (!IsAlive) return;
                SetAnimTrigger(last ? "action" : "hide");
                MarkForDeletion();
            });
        var obj = Owner;
        Tween.DelayedCall(ctx.m_addDelay2 + 6f, () => { if (IsAlive && obj.IsAlive) HideLockerObject(); }).SetTarget(obj);
    }

    /// <summary>A rune's ghost flies to the group's centre over the cards and the HUD; the board marks the rune.</summary>
    private void StartRunaRemoval(LockerRemovalContext ctx, float speed)
    {
        MakeLokerOverAllCards();
        SetAnimationSpeed(1f);
        var board = m_gameBoard;
        SceneObject? ghost = null;
        if (board?.m_overCardsAndHudLayer != null && GameResources.LoadTemplate(RunaGhostTemplate) is { } template)
        {
            ghost = SceneObject.Instantiate(template, board.m_overCardsAndHudLayer);
            ghost.LocalScale = new Vector3(board.m_cardsLayerScale, board.m_cardsLayerScale, 1f);
            ghost.Position = Owner.Position;
            m_runaGhost = ghost;
            Tween.MoveLocal(ghost, m_lockerOnDeleteEffectFlyToPos, 0.8f / speed).SetEase(Ease.InBack).SetDelay(ctx.m_addDelay).SetTarget(ghost)
                .OnComplete(() =>
                {
                    if (ghost.IsAlive) CommonFunctions.StopAllParticleSystems(ghost, -1f, false);
                    if (IsAlive) StopParticles(-1f);
                });
            if (ghost.GetComponent<Meadowglass.Engine.UI.CanvasGroup>() is { } ghostGroup)
                Tween.Fade(ghostGroup, 0f, 0.3f).SetDelay(ctx.m_addDelay + 1.8f).SetTarget(ghost);
        }
        else CommonFunctions.myassert(false, $"No ghost for the rune ({RunaGhostTemplate})");
        SetAnimTrigger("remove");
        FadeOut(0.3f, ctx.m_addDelay2 / speed);
        Tween.DelayedCall(ctx.m_addDelay2 + 6f, () =>
        {
            if (IsAlive) HideLockerObject();
            if (ghost != null && ghost.IsAlive) SceneObject.Destroy(ghost);
        }).SetTarget(this);
    }
}
