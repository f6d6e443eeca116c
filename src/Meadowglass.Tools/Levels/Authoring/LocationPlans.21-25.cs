namespace Meadowglass.Tools.Levels.Authoring;

public static partial class LocationPlans
{
    static partial void Locations21To25(Dictionary<int, ObstaclePlan> plans, ClearRules rules)
    {
        // Every fish is needed: as many as the corals have health, none to spare.
        plans[21] = new TargetPlan("coral", "coral_fish_must", 2f,
            amount => amount < 2 ? [("coral", 1)] : [("coral", 1), ("coral_big", 2)]);
        // One geyser a level, the board counts its stones for its health.
        plans[22] = new TargetPlan("geyser", "geyser_stone", 2f, amount => [("geyser", Math.Min(amount + 1, 4))]);
        plans[23] = new ToolHeldPlan("peacock", "peacock", "peacock_hammer", 1.5f);
        plans[24] = new CardMixPlan("forge_card", ["random_card_forge", "random_card_forge_closed"], 1f);
        plans[25] = new RosePlan(1.5f);

        rules.WaitsOnObstacle["coral"] = "coral_fish_must";
        rules.WaitsOnObstacle["coral_big"] = "coral_fish_must";
        rules.WaitsOnObstacle["geyser"] = "geyser_stone";
        // A peacock may go while covered, but the check lets it go only once uncovered: it never clears too much.
        rules.WaitsOnObstacle["peacock"] = "peacock_hammer";
        // A rose opens only on cards of its colour taken after it, and the board needs them among the cards it can count on.
        foreach (var image in RosePlan.Images())
            rules.CardTest[image] = (state, card) => state.Cards.Count - 1 >= RosePlan.Health(card.Image)
                && RosePlan.SureCards(state.Draft) >= state.Draft.Cards.Sum(c => RosePlan.Health(c.Image));
    }
}
