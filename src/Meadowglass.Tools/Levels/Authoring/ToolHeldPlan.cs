namespace Meadowglass.Tools.Levels.Authoring;

/// <summary>
/// A free obstacle under cards that a hidden tool drives away, taking the cards over it along: the
/// peacock and its hammer. One tool for each, under a front card.
/// </summary>
public sealed class ToolHeldPlan(string kind, string levelName, string tool, float cost) : ObstaclePlan(kind, cost)
{
    public override IReadOnlyList<string> Needs => [levelName, tool];

    public override bool Place(LevelDraft d, int amount, Random rng)
    {
        for (var i = 0; i < amount; i++)
        {
            var covered = Plain(d).Where(c => d.Over(c).Any() && !NearObstacle(d, c, 200f)).ToList();
            if (Pick(covered, rng) is not { } card) return i > 0;
            var held = new FreeObstacle(levelName, card.X, card.Y, card.Layer);
            d.Obstacles.Add(held);
            var fronts = Plain(d).Where(c => c.Layer > 0 && d.IsFront(c) && !NearObstacle(d, c, 100f)).ToList();
            if (Pick(fronts, rng) is not { } front) return false;
            d.Obstacles.Add(new FreeObstacle(tool, front.X, front.Y, front.Layer - 1));
        }
        return true;
    }
}
