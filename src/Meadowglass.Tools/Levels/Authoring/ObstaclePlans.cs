namespace Meadowglass.Tools.Levels.Authoring;

/// <summary>
/// How one kind of obstacle goes into a layout, with the partners it needs to be beaten: a tool
/// under a front card, a locker over cards that the kind's own cards free.
/// </summary>
public abstract class ObstaclePlan(string kind, float cost)
{
    /// <summary>The obstacle kind as the board names it.</summary>
    public string Kind { get; } = kind;

    /// <summary>How many cards one of the kind weighs in a level's difficulty: a level with it holds that many fewer.</summary>
    public float Cost { get; } = cost;

    /// <summary>The level-file names a level with this kind must hold.</summary>
    public abstract IReadOnlyList<string> Needs { get; }

    /// <summary>Puts <paramref name="amount"/> of the kind into the draft; false when the layout has no room for it.</summary>
    public abstract bool Place(LevelDraft draft, int amount, Random rng);

    /// <summary>The plan a level of the kind's own location uses: a kind may show a new form from a later level on.</summary>
    public virtual ObstaclePlan ForLevel(int level) => this;

    /// <summary>Whether the level opens a tutorial of the kind, so it must hold the kind.</summary>
    public virtual bool Introduces(int level) => level == 1;

    protected static List<CardSlot> Plain(LevelDraft d) => d.Cards.Where(c => c.Image == "random_card").ToList();

    /// <summary>Whether an obstacle already lies within the distance of the card, so two are never stacked on one spot.</summary>
    protected static bool NearObstacle(LevelDraft d, CardSlot c, float distance) =>
        d.Obstacles.Any(o => Math.Abs(o.X - c.X) < distance && Math.Abs(o.Y - c.Y) < distance);

    protected static T? Pick<T>(IReadOnlyList<T> from, Random rng) where T : class => from.Count == 0 ? null : from[rng.Next(from.Count)];

    /// <summary>Cards that wait, directly or through other cards, on any of the given cards.</summary>
    protected static HashSet<CardSlot> Beneath(LevelDraft d, IEnumerable<CardSlot> start)
    {
        var set = new HashSet<CardSlot>(start);
        var queue = new Queue<CardSlot>(set);
        while (queue.Count > 0)
        {
            var c = queue.Dequeue();
            foreach (var u in d.Cards.Where(u => d.Over(u).Contains(c)))
                if (set.Add(u)) queue.Enqueue(u);
        }
        return set;
    }
}

/// <summary>
/// A free obstacle that holds the cards under it until the cards over it are gone: the holder, the runes.
/// A kind with a series of names (the card dispensers by their count of cards) takes them in turn; a
/// shallow one lies, where it can, just behind the front cards.
/// </summary>
public sealed class HeldOverPlan(string kind, string levelName, float cost, int minimum = 1, IReadOnlyList<string>? series = null,
    bool shallow = false) : ObstaclePlan(kind, cost)
{
    public override IReadOnlyList<string> Needs => [levelName];

    private string NameOf(int placed) => series == null ? levelName : series[placed % series.Count];

    public override bool Place(LevelDraft d, int amount, Random rng)
    {
        // Runes come in groups: they go together once all are uncovered.
        amount = Math.Max(amount, minimum);
        var placed = 0;
        for (var tries = 0; placed < amount && tries < 40; tries++)
        {
            var covered = Plain(d).Where(c => d.Over(c).Any() && !NearObstacle(d, c, 200f)).ToList();
            if (shallow && covered.Where(c => d.Over(c).All(d.IsFront)).ToList() is { Count: > 0 } behindFront) covered = behindFront;
            if (Pick(covered, rng) is not { } card) break;
            d.Obstacles.Add(new FreeObstacle(NameOf(placed), card.X, card.Y, card.Layer));
            placed++;
        }
        return placed == amount;
    }
}

/// <summary>
/// An obstacle on the card it came with. A kind whose card stays shut until a tool acts gets that
/// tool under a front card, with only plain cards over the tool; a covered kind (a barrel that
/// counts down once uncovered) lies under other cards. A kind shown from the start puts its first
/// card on the front.
/// </summary>
public sealed class CardPlan(string kind, string image, float cost, string? tool = null, bool covered = false, int most = int.MaxValue,
    bool firstOnFront = false) : ObstaclePlan(kind, cost)
{
    public override IReadOnlyList<string> Needs => tool == null ? [image] : [image, tool];

    public override bool Place(LevelDraft d, int amount, Random rng)
    {
        var keepPlain = new HashSet<CardSlot>();
        if (tool != null && !d.Obstacles.Any(o => o.Name == tool))
        {
            var fronts = Plain(d).Where(c => c.Layer > 0 && d.IsFront(c) && !NearObstacle(d, c, 100f)).ToList();
            if (Pick(fronts, rng) is not { } front) return false;
            var t = new FreeObstacle(tool, front.X, front.Y, front.Layer - 1);
            d.Obstacles.Add(t);
            keepPlain.UnionWith(d.Over(t));
        }
        amount = Math.Min(amount, most);
        var free = Plain(d).Where(c => !keepPlain.Contains(c)).ToList();
        // Shut cards sit deeper, so the tool is reached before they are.
        if (tool != null || covered) free = free.Where(c => d.Over(c).Any()).ToList();
        for (var i = 0; i < amount; i++)
        {
            var from = i == 0 && firstOnFront && free.Where(d.IsFront).ToList() is { Count: > 0 } fronts ? fronts : free;
            if (Pick(from, rng) is not { } card) return i > 0;
            card.Image = image;
            free.Remove(card);
        }
        return true;
    }
}

/// <summary>
/// One locker over a group of cards, gone when the last of its cards is taken; those cards lie clear
/// of it: the waterfall and its waterfall cards, the lighthouse and its fogs. The wineskin is the same
/// with a fixed number of cards, one per hit it takes.
/// </summary>
public sealed class WaterfallPlan(float cost, string kind = "waterfall_card", string locker = "waterfall_card_locker",
    string image = "random_card_waterfall", int minimum = 1, int cards = 0, int mostHeld = 3) : ObstaclePlan(kind, cost)
{
    public override IReadOnlyList<string> Needs => [image, locker];

    public override bool Place(LevelDraft d, int amount, Random rng)
    {
        amount = cards > 0 ? cards : Math.Max(amount, minimum);
        if (d.Obstacles.Any(o => o.Name == locker)) return true;
        var top = d.Cards.Max(c => c.Layer);
        // Over the card whose fall holds the fewest cards, so the waterfall cards stay clear of it.
        var best = Plain(d).Where(c => !NearObstacle(d, c, 200f)).OrderBy(_ => rng.Next())
            .Select(c => (Centre: c, Held: Beneath(d, d.Under(new FreeObstacle(locker, c.X, c.Y, top)))))
            .Where(x => x.Held.Count >= 2)
            .OrderBy(x => x.Held.Count).FirstOrDefault();
        if (best.Centre == null || best.Held.Count > Math.Max(mostHeld, d.Cards.Count / 4)) return false;
        var free = Plain(d).Where(c => !best.Held.Contains(c)).ToList();
        if (free.Count < amount + 2) return false;
        d.Obstacles.Add(new FreeObstacle(locker, best.Centre.X, best.Centre.Y, top));
        for (var i = 0; i < amount; i++)
        {
            var card = free[rng.Next(free.Count)];
            card.Image = image;
            free.Remove(card);
        }
        return true;
    }
}

/// <summary>
/// A free obstacle freed by others: the liana cut by its swords, the mushrooms eaten once the slug is
/// out. The holders lie on top over a few cards (mushrooms also on the free board above them); each
/// freeing one lies under a front card clear of what the holders hold.
/// </summary>
public sealed class FreedByPlan(string kind, string holder, string freer, int holders, int freers, float cost, int minHeld = 1) : ObstaclePlan(kind, cost)
{
    public override IReadOnlyList<string> Needs => [holder, freer];

    public override bool Place(LevelDraft d, int amount, Random rng)
    {
        if (d.Obstacles.Any(o => o.Name == holder)) return true;
        var top = d.Cards.Max(c => c.Layer);
        var held = new HashSet<CardSlot>();
        // Spots over the cards, and for a holder that needs hold nothing, the free board above them.
        var minY = d.Cards.Min(c => c.Y);
        var spots = Plain(d).Select(c => (c.X, c.Y)).ToList();
        if (minHeld == 0 && minY - 230f >= LevelShapes.TopY)
            spots.AddRange(new[] { 210f, 540f, 870f }.Select(x => (x, minY - 230f)));
        for (var i = 0; i < holders; i++)
        {
            var options = spots.Where(p => !d.Obstacles.Any(o => Math.Abs(o.X - p.X) < 200f && Math.Abs(o.Y - p.Y) < 200f))
                .OrderBy(_ => rng.Next()).Select(p => (Spot: p, Held: Beneath(d, d.Under(new FreeObstacle(holder, p.X, p.Y, top)))))
                .Where(x => x.Held.Count >= minHeld).OrderBy(x => x.Held.Count).ToList();
            if (options.Count == 0 || held.Count + options[0].Held.Count > Math.Max(3, d.Cards.Count / 4)) return false;
            d.Obstacles.Add(new FreeObstacle(holder, options[0].Spot.X, options[0].Spot.Y, top));
            held.UnionWith(options[0].Held);
        }
        for (var i = 0; i < freers; i++)
        {
            var fronts = Plain(d).Where(c => c.Layer > 0 && d.IsFront(c) && !held.Contains(c)
                && !NearObstacle(d, c, 100f)
                && !d.Over(new FreeObstacle(freer, c.X, c.Y, c.Layer - 1)).Any(held.Contains)).ToList();
            if (Pick(fronts, rng) is not { } front) return false;
            d.Obstacles.Add(new FreeObstacle(freer, front.X, front.Y, front.Layer - 1));
        }
        return true;
    }
}
