/*
 * Plays a two-card level and checks that taking a card locked by a water plant lifts the plant
 * just above the stock, then fades it out and detaches it from the card between 0.4 s and 0.6 s
 * later.
 */
using Meadowglass.Engine.UI;
using static Meadowglass.Game.Tests.Obstacles.ObstacleLevel;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>The water plant on a fishing card leaves with its card.</summary>
public class WaterplantFishingCardTests
{
    [Fact]
    public void A_water_plant_rises_over_the_stock_fades_and_leaves_its_card_half_a_second_on()
    {
        using var level = new ObstacleLevel(Lines(Obj("random_card_waterplant_fishing", 540, 700, 1), Obj("2_hearts", 830, 1500, 1)), "5_clubs");
        var card = level.Board.m_cards.Single(c => c.m_attachedLocker?.m_name == WaterplantFishingCard.Name);
        var plant = card.m_attachedLocker!;
        level.TakeWithFittingWaste(card, 0f);
        Assert.Equal(level.Board.GetDeckSybling() + 1, plant.Owner.SiblingIndex);
        Assert.Equal(2 * plant.Owner.SiblingIndex + 2, plant.m_canvas!.SortingOrder);
        // The waits add up to 0.4 s and then 0.6 s, one on each side of the half second.
        level.Host.Seconds(0.4f);
        Assert.Same(plant, card.m_attachedLocker);
        level.Host.Seconds(0.2f);
        Assert.Null(card.m_attachedLocker);
        Assert.Equal(0f, plant.Owner.GetComponent<CanvasGroup>()!.Alpha);
    }
}
