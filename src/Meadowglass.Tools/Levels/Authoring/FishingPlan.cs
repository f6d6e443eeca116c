namespace Meadowglass.Tools.Levels.Authoring;

/// <summary>
/// Fishing cards down a column, one card under the next, and the float over a few other cards (on the
/// first levels, or with no room, on the free board above them): the float and its fish go once the
/// last fishing card is taken.
/// </summary>
public sealed class FishingPlan(float cost) : ObstaclePlan("fishing", cost)
{
    public const string Image = "random_card_waterplant_fishing";
    public const string Float = "float_fishing";

    public override IReadOnlyList<string> Needs => [Image, Float];

    public override bool Place(LevelDraft d, int amount, Random rng)
    {
        if (d.Obstacles.Any(o => o.Name == Float)) return true;
        var length = amount + 1;
        var column = Plain(d).Where(d.IsFront).OrderBy(_ => rng.Next()).Take(8)
            .Select(top => Column(d, top, length)).MaxBy(c => c.Count);
        if (column == null || column.Count < 2) return false;
        var top = d.Cards.Max(c => c.Layer);
        var minY = d.Cards.Min(c => c.Y);
        (float X, float Y)? above = minY - 230f >= LevelShapes.TopY ? (540f, minY - 230f) : null;
        // A single fishing run, on the first levels, leaves the float on the free board: it holds nothing back.
        var spot = amount <= 1 && above != null ? above : Plain(d).Where(c => !column.Contains(c) && !NearObstacle(d, c, 200f))
            .OrderBy(_ => rng.Next()).Select(c => (c.X, c.Y, Held: Beneath(d, d.Under(new FreeObstacle(Float, c.X, c.Y, top)))))
            .Where(x => x.Held.Count >= 1 && x.Held.Count <= Math.Max(3, d.Cards.Count / 4) && !x.Held.Overlaps(column))
            .OrderBy(x => x.Held.Count).Select(x => ((float X, float Y)?)(x.X, x.Y)).FirstOrDefault() ?? above;
        if (spot is not { } at) return false;
        d.Obstacles.Add(new FreeObstacle(Float, at.X, at.Y, top));
        foreach (var c in column) c.Image = Image;
        return true;
    }

    // From a front card down through the plain card most nearly under it, each lying under the one before.
    private static List<CardSlot> Column(LevelDraft d, CardSlot start, int length)
    {
        var column = new List<CardSlot> { start };
        while (column.Count < length)
        {
            var last = column[^1];
            var next = Plain(d).Where(c => !column.Contains(c) && d.Over(c).Contains(last)).MinBy(c => Math.Abs(c.X - last.X));
            if (next == null) break;
            column.Add(next);
        }
        return column;
    }
}
