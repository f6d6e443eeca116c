namespace Meadowglass.Tools.Levels.Authoring;

/// <summary>
/// Shut cards that lie in touching groups, each group opened at once by one tool (leaves and their
/// brooms): the board keeps one tool per group, so every group gets its own tool under a front card,
/// with only plain cards over the tools.
/// </summary>
public sealed class GroupToolPlan(string kind, string image, string tool, float cost, int maxGroup = 3) : ObstaclePlan(kind, cost)
{
    public override IReadOnlyList<string> Needs => [image, tool];

    public override bool Place(LevelDraft d, int amount, Random rng)
    {
        var keepPlain = new HashSet<CardSlot>();
        var groups = new List<List<CardSlot>>();
        for (var g = 0; g < amount; g++)
        {
            var fronts = Plain(d).Where(c => c.Layer > 0 && d.IsFront(c) && !NearObstacle(d, c, 100f)
                && !groups.Any(gr => gr.Contains(c))).ToList();
            if (Pick(fronts, rng) is not { } front) return g > 0;
            var t = new FreeObstacle(tool, front.X, front.Y, front.Layer - 1);
            var over = d.Over(t).ToList();
            if (over.Any(c => c.Image != "random_card")) return g > 0;
            // Covered cards only, so the tool is reached before its group.
            var seeds = Plain(d).Where(c => d.Over(c).Any() && !keepPlain.Contains(c) && !over.Contains(c)).ToList();
            if (Pick(seeds, rng) is not { } seed) return g > 0;
            d.Obstacles.Add(t);
            keepPlain.UnionWith(over);
            var group = new List<CardSlot> { seed };
            seed.Image = image;
            var size = 1 + rng.Next(maxGroup);
            while (group.Count < size)
            {
                var next = Plain(d).Where(c => d.Over(c).Any() && !keepPlain.Contains(c)
                    && group.Any(m => LevelDraft.Touch(m.X, m.Y, LevelDraft.CardWidth, LevelDraft.CardHeight, c.X, c.Y, LevelDraft.CardWidth, LevelDraft.CardHeight))).ToList();
                if (Pick(next, rng) is not { } n) break;
                n.Image = image;
                group.Add(n);
            }
            groups.Add(group);
        }
        return true;
    }
}
