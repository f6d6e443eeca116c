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
    public static readonly IReadOnlySet<string> CoverRemovalKinds = new HashSet<string>(StringComparer.Ordinal)
    {
        "cards_tree", "ice_card", "stone_card", "snow_card", "lava_card", "leaf_card", "rose_card", "flashlight_card",
        "mirror", "crab", "swamp_card", "spices_card", "flower_bee_card", "key_card", "forge_card", "candle_card",
        "waterfall_card", "waterplant_fishing_card", "butterfly_blue", "butterfly_red", "up_down_card",
        "exploding_barrel", "lighthouse_fog",
    };

    /// <summary>Kinds that stand free on the layout.</summary>
    public static readonly IReadOnlySet<string> FreeRemovalKinds = new HashSet<string>(StringComparer.Ordinal)
    {
        "holder_card", "bear", "add_cards", "iceberg_1", "iceberg_2", "iceberg_3", "lighthouse", "lizzard", "geyser",
        "peacock", "crystal", "swamp_mushroom", "liana", "wineskin", "flower", "coral", "waterfall_card_locker",
        "float_fishing", "fish_fishing", "iron_grid", "portal", "runa",
    };

    /// <summary>Tools, removers and movers.</summary>
    public static readonly IReadOnlySet<string> ToolRemovalKinds = new HashSet<string>(StringComparer.Ordinal)
    {
        "hammer", "phoenix_snowcard_remover", "scarab_lava_card_remover", "file", "liana_sword", "broom_leaf_remover",
        "crystal_hammer", "peacock_hammer", "horn", "iceberg_remover", "fruit_basket", "wineskin_card", "lizzard_food",
        "swamp_slug", "geyser_stone", "coral_fish",
    };

    /// <summary>The pre-level bomb and rocket.</summary>
    public static readonly IReadOnlySet<string> BoosterRemovalKinds = new HashSet<string>(StringComparer.Ordinal)
    {
        "booster_bomb_fx", "booster_rocket_fx",
    };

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
        if (CoverRemovalKinds.Contains(m_name)) StartCoverRemovalSequence(ctx);
        else if (FreeRemovalKinds.Contains(m_name)) StartFreeRemovalSequence(ctx);
        else if (ToolRemovalKinds.Contains(m_name)) StartToolRemovalSequence(ctx);
        else if (BoosterRemovalKinds.Contains(m_name)) StartBoosterRemovalSequence(ctx);
        else CommonFunctions.myassert(false, $"No removal for obstacle kind '{m_name}'");
        m_gameBoard?.SetCardsOrderInLayerFromSybling();
    }

    /// <summary>mark: the board drops the obstacle on its next frame.</summary>
    public void MarkForDeletion() => m_shouldBeDeleted = true;

    /// <summary>hide: the picture ends; the object is kept for the rest of the level.</summary>
    public void HideLockerObject()
    {
        if (IsAlive) Owner.SetActive(false);
    }

    /// <summary>A kind listed in a removal group whose group has no sequence for it.</summary>
    private void AssertNoSequence() => CommonFunctions.myassert(false, $"No removal sequence for obstacle kind '{m_name}'");
}
