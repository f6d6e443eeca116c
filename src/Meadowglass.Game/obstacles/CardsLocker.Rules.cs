namespace Meadowglass.Game;

// What each kind blocks and allows, the overlap tests of the cover rule, and what happens when the
// board finds the obstacle uncovered.
public partial class CardsLocker
{
    /// <summary>Kinds that go as soon as they are uncovered.</summary>
    public static readonly IReadOnlySet<string> OneShotKinds = ObstacleKind.Named(k => k.OneShot);

    /// <summary>The record of the obstacle's kind; null for a name no kind has.</summary>
    public ObstacleKind? Kind => ObstacleKind.Find(m_name);

    internal IObstacleBehaviour Behaviour => Kind?.Behaviour ?? SharedObstacleBehaviour.Instance;

    public bool IsAttachedCardCanBeOpenedByUpper() => Kind is not { Covers: true };

    /// <summary>The carried card may still be played to the waste pile.</summary>
    public bool IsLockedCardCanFlyToDeck() =>
        Kind is { Playable: true } || m_name == ForgeCard.Name || (m_name == LighthouseFog.Name && IsLighthouseTarget());

    public bool IsCardCanBeRemovedByBombAndRocket() =>
        Kind is { Playable: true }
        || (m_name == ForgeCard.Name && m_attachedCard != null && (m_attachedCard.m_opened || m_attachedCard.m_inOpenProccess))
        || (m_name == LighthouseFog.Name && IsLighthouseTarget());

    public bool IsCardsCanBeRemovedByCardRemover() => IsCardCanBeRemovedByBombAndRocket();

    /// <summary>A waste card flying onto the obstacle clears it.</summary>
    public bool IsCanBeRemovedByUpperCardFromDeck() => Kind is { ClearedByWasteCard: true };

    private bool IsLighthouseTarget()
    {
        var lighthouse = m_gameBoard?.GetCardLockerByName(Lighthouse.Name, true, true);
        return lighthouse != null && ReferenceEquals(lighthouse.m_cardLockerTarget, this);
    }

    /// <summary>Any of this obstacle's colliders touches any of the other's, as of the last physics step.</summary>
    public bool IsIntersect(CardsLocker other)
    {
        foreach (var a in m_boxColliders)
        foreach (var b in other.m_boxColliders)
            if (a.IsTouching(b)) return true;
        return false;
    }

    /// <summary>A card hung on this cards tree never counts; otherwise any collider on the card's main one.</summary>
    public bool IsIntersect(Card card)
    {
        if (m_cardsTreeAttachedCards != null && m_cardsTreeAttachedCards.Contains(card)) return false;
        foreach (var a in m_boxColliders)
            if (a.IsTouching(card.m_boxCollider)) return true;
        return false;
    }

    /// <summary>The board found the obstacle uncovered.</summary>
    public void UpperCardLocker()
    {
        if (OneShotKinds.Contains(m_name) && !m_shouldBeDeleted && !m_lockerDeleteEffectStarted) StartLockerDeleteEffect(0f, 0f, "");
        Behaviour.Uncovered(this);
        if (m_wasFirstTimeUpper) return;
        m_wasFirstTimeUpper = true;
        MakeLockerFirstTimeUpperAction();
    }
}
