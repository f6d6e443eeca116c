namespace Meadowglass.Tools.Levels.Authoring;

public static partial class LocationPlans
{
    static partial void Locations35To37(Dictionary<int, ObstaclePlan> plans, ClearRules rules)
    {
        // A tree brings three cards of its own.
        plans[35] = new CardsTreePlan(4f);
        plans[36] = new BearPlan(2f);
        // Wild cards make a level easier, not harder.
        plans[37] = new ButterflyPlan(0f);

        foreach (var tree in CardsTreePlan.Names) rules.Sizes[tree] = (CardsTreePlan.Size, CardsTreePlan.Size);
        // A bear leaves once the cards its wishes come from are taken.
        foreach (var bear in BearPlan.Names)
            rules.ObstacleTest[bear] = (state, _) => BearPlan.SureAvailable(state.Draft).All(c => !state.Cards.Contains(c));
    }
}
