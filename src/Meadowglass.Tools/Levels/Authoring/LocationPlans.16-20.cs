namespace Meadowglass.Tools.Levels.Authoring;

public static partial class LocationPlans
{
    static partial void Locations16To20(Dictionary<int, ObstaclePlan> plans, ClearRules rules)
    {
        plans[16] = new LizardPlan(2f);
        // A wineskin takes three hits, one from each wineskin card taken; it may hold a few more cards than the waterfall, so small layouts have room for it.
        plans[17] = new WaterfallPlan(2f, "wineskin", "wineskin", "random_card_wineskin", cards: 3, mostHeld: 4);
        plans[18] = new FreedByPlan("crystal", "crystal", "crystal_hammer", 1, 1, 2f);
        // A crab takes three waste cards that give nothing back before it goes: one to a layout, and it weighs much.
        plans[19] = new CardPlan("crab", "random_card_crab", 3f, most: 1);
        // A barrel counts down once uncovered and then burns stock cards: it starts covered.
        plans[20] = new CardPlan("exploding_barrel", "random_card_exploding_barrel", 2f, covered: true);

        rules.Covering.Add("wineskin");
        rules.Sizes["wineskin"] = (330f, 250f);
        rules.WaitsOnCard["wineskin"] = "random_card_wineskin";
        rules.WaitsOnObstacle["lizzard"] = "lizzard_food";
        rules.WaitsOnObstacle["lizzard_big"] = "lizzard_food";
        rules.WaitsOnObstacle["crystal"] = "crystal_hammer";
    }
}
