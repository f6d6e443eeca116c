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
