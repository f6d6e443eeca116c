namespace Meadowglass.Tools.Levels.Authoring;

public static partial class LocationPlans
{
    static partial void Locations11To15(Dictionary<int, ObstaclePlan> plans, ClearRules rules)
    {
        // The board keeps one broom per touching group of leaves; each broom sweeps one group.
        plans[11] = new GroupToolPlan("leaf_card", "random_card_leaf", "broom_leaf_remover", 2f);
        rules.CardWaitsOnObstacle["random_card_leaf"] = "broom_leaf_remover";

        // A flower takes two bees; a bee leaves its card once a card is played on it.
        plans[12] = new HitByCardsPlan("flower_bee_card", "flower", "random_card_flower_bee", 2, 3f);
        rules.WaitsOnCard["flower"] = "random_card_flower_bee";

        // The flashlights go out, and their cards open, once the last candle is taken.
        plans[13] = new LitByCardsPlan("flashlight_card", "random_card_flashlight", "random_card_candle", 1.5f);
        rules.CardTest["random_card_flashlight"] = (state, _) => state.NoCard("random_card_candle");

        // Spices take two cards played on them.
        plans[14] = new FrontCardPlan("spices_card", "random_card_spices", 3f);

        // Portals go together once all are uncovered, and take two cards with them.
        plans[15] = new HeldOverPlan("portal", "portal", 0f, minimum: 2);
        rules.Groups.Add("portal");
    }
}
