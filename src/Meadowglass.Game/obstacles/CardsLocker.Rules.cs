namespace Meadowglass.Game;

// What each kind blocks and allows, the overlap tests of the cover rule, and what happens when the
// board finds the obstacle uncovered.
public partial class CardsLocker
{
    private static readonly HashSet<string> CoverKinds = new(StringComparer.Ordinal)
    {
        "stone_card", "ice_card", "rose_card", "cards_tree", "leaf_card", "snow_card", "flashlight_card", "lava_card",
    };

    private static readonly HashSet<string> PlayableKinds = new(StringComparer.Ordinal)
    {
        "waterplant_fishing_card", "waterfall_card", "exploding_barrel", "wineskin_card", "candle_card", "key_card",
        "up_down_card", "butterfly_blue", "butterfly_red",
    };

    private static readonly HashSet<string> ClearedByWasteCardKinds = new(StringComparer.Ordinal)
    {
        "swamp_card", "crab", "spices_card", "mirror", "flower_bee_card",
    };

    /// <summary>Kinds that go as soon as they are uncovered.</summary>
    public static readonly IReadOnlySet<string> OneShotKinds = new HashSet<string>(StringComparer.Ordinal)
    {
        "holder_card", "hammer", "phoenix_snowcard_remover", "scarab_lava_card_remover", "liana_sword", "file", "fruit_basket",
    };

    public bool IsAttachedCardCanBeOpenedByUpper() => !CoverKinds.Contains(m_name);

    /// <summary>The carried card may still be played to the waste pile.</summary>
    public bool IsLockedCardCanFlyToDeck() =>
        PlayableKinds.Contains(m_name) || m_name == "forge_card" || (m_name == "lighthouse_fog" && IsLighthouseTarget());

    public bool IsCardCanBeRemovedByBombAndRocket() =>
        PlayableKinds.Contains(m_name)
        || (m_name == "forge_card" && m_attachedCard != null && (m_attachedCard.m_opened || m_attachedCard.m_inOpenProccess))
        || (m_name == "lighthouse_fog" && IsLighthouseTarget());

    public bool IsCardsCanBeRemovedByCardRemover() => IsCardCanBeRemovedByBombAndRocket();

    /// <summary>A waste card flying onto the obstacle clears it.</summary>
    public bool IsCanBeRemovedByUpperCardFromDeck() => ClearedByWasteCardKinds.Contains(m_name);

    private bool IsLighthouseTarget()
    {
        var lighthouse = m_gameBoard?.GetCardLockerByName("lighthouse", true, true);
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
        if (m_name == "runa") m_gameBoard?.DeleteRunaLockersIfNeed();
        else if (m_name == "portal") m_gameBoard?.DeletePortalLockersIfNeed();
        if (m_wasFirstTimeUpper) return;
        m_wasFirstTimeUpper = true;
        MakeLockerFirstTimeUpperAction();
    }
}
