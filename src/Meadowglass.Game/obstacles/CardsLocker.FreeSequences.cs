using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

// How the obstacles that stand free on the layout end.
public partial class CardsLocker
{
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
            case "peacock":
                StartPeacockRemoval();
                return true;
            case "bear":
                StartBearRemoval();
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
}
