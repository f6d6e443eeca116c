namespace Meadowglass.Tools.Levels.Authoring;

/// <summary>
/// A free obstacle on top over a few cards, worn down by the movers that leave cards of an image
/// once those are played on (the flower and its bees): each target gets as many mover cards as it
/// has health, none of them under it, so every mover finds a target and no target waits forever.
/// </summary>
public sealed class HitByCardsPlan(string kind, string target, string image, int health, float cost) : ObstaclePlan(kind, cost)
{
    public override IReadOnlyList<string> Needs => [image, target];

    public override bool Place(LevelDraft d, int amount, Random rng)
    {
        if (d.Obstacles.Any(o => o.Name == target)) return true;
        var top = d.Cards.Max(c => c.Layer);
        var held = new HashSet<CardSlot>();
        for (var i = 0; i < amount; i++)
        {
            var options = Plain(d).Where(c => !held.Contains(c) && !NearObstacle(d, c, 200f)).OrderBy(_ => rng.Next())
                .Select(c => (Centre: c, Held: Beneath(d, d.Under(new FreeObstacle(target, c.X, c.Y, top)))))
                .Where(x => x.Held.Count >= 1).OrderBy(x => x.Held.Count).ToList();
            if (options.Count == 0 || held.Count + options[0].Held.Count > Math.Max(3, d.Cards.Count / 4)) return i > 0;
            d.Obstacles.Add(new FreeObstacle(target, options[0].Centre.X, options[0].Centre.Y, top));
            held.UnionWith(options[0].Held);
            // The mover cards lie near the front, so a target does not hold its cards to the end.
            var free = Plain(d).Where(c => !held.Contains(c)).OrderBy(c => d.Over(c).Count()).ThenBy(_ => rng.Next()).ToList();
            free = free.Take(Math.Max(health, free.Count / 3)).ToList();
            for (var h = 0; h < health; h++)
            {
                if (Pick(free, rng) is not { } card) return false;
                card.Image = image;
                free.Remove(card);
            }
        }
        return true;
    }
}
