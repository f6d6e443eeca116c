namespace Meadowglass.Tools.Levels.Authoring;

public static partial class LocationPlans
{
    static partial void Locations26To30(Dictionary<int, ObstaclePlan> plans, ClearRules rules)
    {
        // A file cuts the grid nearest to it, uncovered or not, once the file itself is uncovered.
        plans[26] = new FreedByPlan("iron_grid", "iron_grid", "file", 1, 1, 2f);
        // The lighthouse stands over a few cards and leaves with its last fog; a fog card is played when lit.
        plans[27] = new WaterfallPlan(1.5f, "lighthouse", "lighthouse", "random_card_lighthouse_fog", minimum: 2);
        plans[28] = new UpDownPlan(0.5f);
        // One horn thaws every ice card once it is uncovered.
        plans[29] = new CardPlan("ice_card", "random_card_ice", 1.5f, "horn");
        // The basket goes once uncovered and drops two spices on open cards.
        plans[30] = new HeldOverPlan("fruit_basket", "fruit_basket", 1f);

        rules.Sizes["iron_grid"] = (330f, 250f);
        rules.WaitsOnObstacle["iron_grid"] = "file";
        rules.WaitsOnCard["lighthouse"] = "random_card_lighthouse_fog";
        rules.CardWaitsOnObstacle["random_card_ice"] = "horn";
    }
}
