namespace Meadowglass.Tools.Levels.Authoring;

/// <summary>
/// The obstacle each location brings, from location 2 on, and the rules that tell when its kinds can
/// go. Each stretch of locations keeps its plans in a file of its own; a location without a plan has
/// no levels authored yet.
/// </summary>
public static partial class LocationPlans
{
    private static readonly (Dictionary<int, ObstaclePlan> Plans, ClearRules Rules) Built = Build();

    public static IReadOnlyDictionary<int, ObstaclePlan> All => Built.Plans;

    public static ClearRules Rules => Built.Rules;

    private static (Dictionary<int, ObstaclePlan>, ClearRules) Build()
    {
        var plans = new Dictionary<int, ObstaclePlan>();
        var rules = new ClearRules();
        Locations2To10(plans, rules);
        Locations11To15(plans, rules);
        Locations16To20(plans, rules);
        Locations21To25(plans, rules);
        Locations26To30(plans, rules);
        Locations31To34(plans, rules);
        Locations35To37(plans, rules);
        return (plans, rules);
    }

    static partial void Locations11To15(Dictionary<int, ObstaclePlan> plans, ClearRules rules);
    static partial void Locations16To20(Dictionary<int, ObstaclePlan> plans, ClearRules rules);
    static partial void Locations21To25(Dictionary<int, ObstaclePlan> plans, ClearRules rules);
    static partial void Locations26To30(Dictionary<int, ObstaclePlan> plans, ClearRules rules);
    static partial void Locations31To34(Dictionary<int, ObstaclePlan> plans, ClearRules rules);
    static partial void Locations35To37(Dictionary<int, ObstaclePlan> plans, ClearRules rules);
}
