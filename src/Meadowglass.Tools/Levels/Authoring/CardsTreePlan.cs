namespace Meadowglass.Tools.Levels.Authoring;

/// <summary>
/// The cards tree: a free obstacle that carries three cards of its own (the board hangs them on it)
/// and holds the cards it lies over. Once nothing lies over it, each card taken (or a pause with no
/// playable card) wears it down; its own cards open when it falls. It stands where its hung cards
/// stay on screen, over few cards, and on later levels a layer down, under cards of its own.
/// </summary>
public sealed class CardsTreePlan(float cost) : ObstaclePlan("cards_tree", cost)
{
    /// <summary>The three looks of the tree; the first tree of a level is the plain one.</summary>
    public static readonly string[] Names = ["cards_tree", "cards_tree_1", "cards_tree_2"];

    public const float Size = 410f;

    // The hung cards sway up to 120 units to the side of the tree and 110 below it.
    private const float MinX = 205f, MaxX = 875f, MaxY = 960f;

    public override IReadOnlyList<string> Needs => [Names[0]];

    public override bool Place(LevelDraft d, int amount, Random rng)
    {
        var top = d.Cards.Max(c => c.Layer);
        var minY = d.Cards.Min(c => c.Y);
        var spots = Plain(d).Select(c => (X: Math.Clamp(c.X, MinX, MaxX), Y: Math.Min(c.Y, MaxY))).Distinct().ToList();
        // The free board above the layout.
        if (minY - 300f >= LevelShapes.TopY) spots.AddRange(new[] { 300f, 540f, 780f }.Select(x => (x, minY - 300f)));
        var held = new HashSet<CardSlot>();
        for (var i = 0; i < amount; i++)
        {
            var name = Names[d.Obstacles.Count(o => Names.Contains(o.Name)) % Names.Length];
            // Later trees may lie a layer or two down, so cards over them must go first.
            var layers = Enumerable.Range(Math.Max(0, top - Math.Min(i + 1, 2)), Math.Min(i + 1, 2) + 1);
            var options = spots.SelectMany(p => layers.Select(l => new FreeObstacle(name, p.X, p.Y, l)))
                .Where(o => !d.Obstacles.Any(x => Math.Abs(x.X - o.X) < Size && Math.Abs(x.Y - o.Y) < Size))
                .OrderBy(_ => rng.Next())
                .Select(o => (Tree: o, Held: Beneath(d, d.Under(o))))
                .Where(x => held.Count + x.Held.Count <= Math.Max(3, d.Cards.Count / 4))
                .ToList();
            if (options.Count == 0) return i > 0;
            d.Obstacles.Add(options[0].Tree);
            held.UnionWith(options[0].Held);
        }
        return true;
    }
}
