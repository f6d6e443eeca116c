/*
 * Fills the plan and rule tables that Build passes in, first of the stretches, for locations 2 to
 * 10. Rules are keyed by the level-file names the plans place, so a name changed in one must
 * change in the other.
 */
namespace Meadowglass.Tools.Levels.Authoring;

public static partial class LocationPlans
{
    private static void Locations2To10(Dictionary<int, ObstaclePlan> plans, ClearRules rules)
    {
        plans[2] = new HeldOverPlan("holder_card", "holder_card", 0f);
        plans[3] = new CardPlan("swamp_card", "random_card_swamp", 3f);
        plans[4] = new CardPlan("stone_card", "random_card_stone", 1.5f, "hammer");
        plans[5] = new WaterfallPlan(1f);
        plans[6] = new CardPlan("snow_card", "random_card_snow", 1.5f, "phoenix_snowcard_remover");
        plans[7] = new CardPlan("lava_card", "random_card_lava", 1.5f, "scarab_lava_card_remover");
        // An amount of 1 is raised to 2, and placing fails if only one finds room.
        plans[8] = new HeldOverPlan("runa", "runa_1", 0.5f, minimum: 2);
        // A liana takes three blows; a slug eats two mushrooms.
        plans[9] = new FreedByPlan("liana", "liana", "liana_sword", 1, 3, 2f);
        // Two mushrooms are the holders and one slug frees them, whatever amount is asked. With
        // minHeld 0, spots holding no cards qualify and, sorted by cards held, come first.
        plans[10] = new FreedByPlan("swamp_slug", "swamp_mushroom", "swamp_slug", 2, 1, 2f, minHeld: 0);

        rules.Covering.UnionWith(["holder_card", "waterfall_card_locker", "liana", "swamp_slug"]);
        rules.Sizes["waterfall_card_locker"] = (330f, 250f);
        rules.Sizes["liana"] = (330f, 250f);
        rules.CardWaitsOnObstacle["random_card_stone"] = "hammer";
        rules.CardWaitsOnObstacle["random_card_snow"] = "phoenix_snowcard_remover";
        rules.CardWaitsOnObstacle["random_card_lava"] = "scarab_lava_card_remover";
        rules.WaitsOnCard["waterfall_card_locker"] = "random_card_waterfall";
        rules.WaitsOnObstacle["liana"] = "liana_sword";
        rules.WaitsOnObstacle["swamp_mushroom"] = "swamp_slug";
        // Takes the placed name, not the kind "runa".
        rules.Groups.Add("runa_1");
    }
}
