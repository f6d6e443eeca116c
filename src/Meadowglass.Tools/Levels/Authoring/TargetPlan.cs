namespace Meadowglass.Tools.Levels.Authoring;

/// <summary>
/// Free targets over a few cards that movers fly to once uncovered, each mover taking a health point:
/// corals and their fish, the geyser and its stones. Each target comes with as many movers as its
/// health, under front cards clear of what the targets hold.
/// </summary>
public sealed class TargetPlan(string kind, string mover, float cost, Func<int, IReadOnlyList<(string Name, int Movers)>> targets)
    : ObstaclePlan(kind, cost)
{
    public override IReadOnlyList<string> Needs => [targets(1)[0].Name, mover];

    public override bool Place(LevelDraft d, int amount, Random rng) =>
        targets(amount).All(t => new FreedByPlan(Kind, t.Name, mover, 1, t.Movers, Cost).Place(d, amount, rng));
}
