namespace Meadowglass.Tools.Levels.Authoring;

/// <summary>
/// The bear: a free obstacle over a few cards that leaves once its wishes are met, one suit and one
/// rank fewer than its health. The board draws the wishes from the cards no obstacle holds back, so
/// the bear needs enough of those; one bear a level, stronger on later levels.
/// </summary>
public sealed class BearPlan(float cost) : ObstaclePlan("bear", cost)
{
    public static readonly string[] Names = ["bear_2", "bear_3", "bear_4"];

    public override IReadOnlyList<string> Needs => [Names[0]];

    public static int Health(string name) => name[^1] - '0';

    /// <summary>The cards no obstacle holds back, directly or through the cards over them: where the board draws wishes from.</summary>
    public static HashSet<CardSlot> SureAvailable(LevelDraft d)
    {
        // A swamp only slows its card down.
        var blocked = d.Cards.Where(c => c.Image is not ("random_card" or "random_card_swamp")).ToList();
        foreach (var o in d.Obstacles) blocked.AddRange(d.Under(o));
        var held = Beneath(d, blocked);
        return d.Cards.Where(c => !held.Contains(c)).ToHashSet();
    }

    public override bool Place(LevelDraft d, int amount, Random rng)
    {
        if (d.Obstacles.Any(o => Names.Contains(o.Name))) return true;
        var name = Names[Math.Clamp(amount, 1, Names.Length) - 1];
        var top = d.Cards.Max(c => c.Layer);
        foreach (var card in Plain(d).Where(c => !NearObstacle(d, c, 200f)).OrderBy(_ => rng.Next()))
        {
            var bear = new FreeObstacle(name, card.X, card.Y, top);
            var held = Beneath(d, d.Under(bear));
            if (held.Count == 0 || held.Count > Math.Max(3, d.Cards.Count / 4)) continue;
            d.Obstacles.Add(bear);
            // Enough free cards that the wishes, distinct ranks among them, can always be drawn.
            if (SureAvailable(d).Count >= Health(name) + 3) return true;
            d.Obstacles.Remove(bear);
        }
        return false;
    }
}
