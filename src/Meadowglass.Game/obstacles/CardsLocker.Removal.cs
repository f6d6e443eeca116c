using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

/// <summary>What one removal call knows: the obstacle and the string argument its kind may read.</summary>
public sealed class LockerRemovalContext
{
    public LockerRemovalContext(CardsLocker locker, float addDelay, float addDelay2, string strParam)
    {
        m_locker = locker;
        m_addDelay = addDelay;
        m_addDelay2 = addDelay2;
        m_strParam = strParam;
    }

    public CardsLocker m_locker;
    public float m_addDelay;
    public float m_addDelay2;
    public string m_strParam;
}

// The one way an obstacle ends: the entry checks, the silent reveal, the loop stop, the dispatch to
// the kind's sequence and the render-order step. The board drops a marked obstacle on its next frame.
public partial class CardsLocker
{
    /// <summary>Kinds whose removal is a cover or an obstacle bound to a card.</summary>
    public static readonly IReadOnlySet<string> CoverRemovalKinds = ObstacleKind.Named(k => k.Removal == RemovalGroup.Cover);

    /// <summary>Kinds that stand free on the layout.</summary>
    public static readonly IReadOnlySet<string> FreeRemovalKinds = ObstacleKind.Named(k => k.Removal == RemovalGroup.Free);

    /// <summary>Tools, removers and movers.</summary>
    public static readonly IReadOnlySet<string> ToolRemovalKinds = ObstacleKind.Named(k => k.Removal == RemovalGroup.Tool);

    /// <summary>The pre-level bomb and rocket.</summary>
    public static readonly IReadOnlySet<string> BoosterRemovalKinds = ObstacleKind.Named(k => k.Removal == RemovalGroup.Booster);

    /// <summary>Removal calls refused because the removal had already started, for tests and tools.</summary>
    public int m_refusedRemovalCalls;

    /// <summary>The single entry that ends an obstacle; a second call is refused.</summary>
    public void StartLockerDeleteEffect(float addDelay, float addDelay2, string strParam)
    {
        if (!IsAlive || m_lockerDeleteEffectStarted)
        {
            m_refusedRemovalCalls++;
            CommonFunctions.myassert(false, $"Removal of '{m_name}' asked again or after it was gone");
            return;
        }
        if (m_hided) UnhideByShowCardsBooster(false);
        m_lockerDeleteEffectStarted = true;
        // A reaction set in the same frame (a rune lit as it is uncovered) would follow the removal's own state.
        Owner.GetComponent<Meadowglass.Engine.Animation.Animator>()?.ResetAllTriggers();
        StopLockerLoopedSound();
        var ctx = new LockerRemovalContext(this, addDelay, addDelay2, strParam);
        // Every kind plays its own end.
        if (!Behaviour.StartRemoval(ctx)) CommonFunctions.myassert(false, $"No removal for obstacle kind '{m_name}'");
        m_gameBoard?.SetCardsOrderInLayerFromSybling();
    }

    /// <summary>mark: the board drops the obstacle on its next frame.</summary>
    public void MarkForDeletion() => m_shouldBeDeleted = true;

    /// <summary>hide: the picture ends; the object is kept for the rest of the level.</summary>
    public void HideLockerObject()
    {
        if (IsAlive) Owner.SetActive(false);
    }
}
