using Meadowglass.Engine;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// Calls into the parts of the level that come later (the start sequence, the turn, the level goal, the dragon, the obstacles' effects). Each keeps only what the build relies on.
public partial class GameBoard
{
    private static readonly string[] RightCardSounds = { "click_on_right_card_00", "click_on_right_card_01", "click_on_right_card_02", "click_on_right_card_03" };

    // The sounds of plain moves (after the array above).
    private static readonly string[] MoveSounds =
        [.. RightCardSounds, "click_on_right_card_combo", "click_on_wrong_card", "start_combo", "end_combo", "star_achieved"];

    /// <summary>What plain moves load on first use, read with the layout so that no move waits for a file.</summary>
    private void PreloadForMoves()
    {
        SoundsManager.Instance?.Preload(MoveSounds);
        GameResources.LoadTemplate(ComboBannerTemplate);
    }

    public void PlayClickOnRightCardSound() => SoundsManager.m_instance?.PlaySound(RightCardSounds[Rng.Range(0, 4)]);

    /// <summary>Starts the removal of the card's obstacle and lets the card go of it.</summary>
    public void RemoveLockerFromCard(Card card)
    {
        if (card.m_attachedLocker == null)
        {
            CommonFunctions.myassert(false, $"Card {card.NameAndSuit} has no obstacle to remove");
            return;
        }
        card.m_attachedLocker.StartLockerDeleteEffect(0f, 0f, "");
        card.RemoveAttachedLocker();
    }

    /// <summary>Refreshes the level goal's panel, when the level has one.</summary>
    public void UpdateAdditionalTaskInfo() => m_additionalTask?.UpdateVisualization();
}
