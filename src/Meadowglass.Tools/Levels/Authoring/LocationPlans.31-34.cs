namespace Meadowglass.Tools.Levels.Authoring;

public static partial class LocationPlans
{
    static partial void Locations31To34(Dictionary<int, ObstaclePlan> plans, ClearRules rules)
    {
        // A mirror goes with any waste card once uncovered; it costs the move that breaks it. The first lies
        // on the front, where the tutorial and the hints show it from the start.
        plans[31] = new CardPlan("mirror", "mirror_card", 0.5f, firstOnFront: true);
        // A dispenser holds its cards like a holder, and the stock cards it carries come only once it is
        // uncovered: it lies just behind the front, so they are not held back to the end.
        string[] dispensers = ["add_cards_1", "add_cards_2", "add_cards_3"];
        plans[32] = new HeldOverPlan("add_cards", dispensers[0], 0.5f, series: dispensers, shallow: true);
        plans[33] = new IcebergPlan(1.5f);
        plans[34] = new FishingPlan(0.5f);

        rules.Covering.UnionWith(dispensers);
        for (var n = 1; n <= IcebergPlan.MaxIcebergs; n++) rules.ObstacleTest[IcebergPlan.Iceberg(n)] = IcebergPlan.MayGo;
        rules.WaitsOnCard[FishingPlan.Float] = FishingPlan.Image;
    }
}
