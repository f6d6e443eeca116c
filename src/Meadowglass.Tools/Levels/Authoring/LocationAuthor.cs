using Meadowglass.Game;

namespace Meadowglass.Tools.Levels.Authoring;

/// <summary>
/// Writes a location's levels from the layout shapes: card counts and shut cards grow from the first
/// level to the last, and from one location to the next; the location's own obstacle is on its first
/// level and on most later ones, mixed with the kinds of the locations before it; the three chest
/// stages carry the key cards. The same seed writes the same levels.
/// </summary>
public static class LocationAuthor
{
    public const int DefaultSeed = 1;

    /// <summary>The obstacle each location brings, from location 2 on; locations without one here have no levels authored yet.</summary>
    public static IReadOnlyDictionary<int, ObstaclePlan> Introduced => LocationPlans.All;

    public static int LastAuthored => Introduced.Keys.Max();

    /// <summary>The levels of a location by file name ("level_1", ..., "level_chest_3").</summary>
    public static List<(string Name, LevelDraft Draft)> Author(int location, int seed = DefaultSeed)
    {
        if (!Introduced.ContainsKey(location))
            throw new UsageException($"No obstacle plan for location {location}; locations 2..{LastAuthored} can be authored.");
        var count = CommonFunctions.GetLevelsInLocationCount(location);
        var result = new List<(string, LevelDraft)>();
        for (var n = 1; n <= count; n++) result.Add(("level_" + n, Level(location, n, seed, Tuning.None)));
        result.AddRange(Chest(location, seed, Tuning.None));
        return result;
    }

    /// <summary>The three chest stages, stage 1 sized by the tuning's shift.</summary>
    public static List<(string Name, LevelDraft Draft)> Chest(int location, int seed, Tuning tuning) =>
        Enumerable.Range(1, 3).Select(s => ("level_chest_" + s, ChestStage(location, s, seed, tuning))).ToList();

    /// <summary>Cards a level of the location holds: growing through the location and a little from one location to the next.</summary>
    public static int CardTarget(int location, int level, int count)
    {
        var t = count > 1 ? (level - 1) / (float)(count - 1) : 0f;
        var across = Math.Min(location - 2, 20) * 0.3f;
        var lo = 10f + across;
        var hi = 22f + across;
        return (int)MathF.Round(lo + (hi - lo) * t);
    }

    private static Random Rng(int location, int level, int seed) => new(seed * 7919 + location * 131 + level);

    /// <summary>A level's own nudge: cards more or fewer than the plan, and another draw of it (from the fourth, another shape).</summary>
    public readonly record struct Tuning(int Shift, int Variant)
    {
        public static readonly Tuning None = new(0, 0);
    }

    public static LevelDraft Level(int location, int level, int seed, Tuning tuning)
    {
        var count = CommonFunctions.GetLevelsInLocationCount(location);
        var rng = Rng(location, level, seed + 7 * tuning.Variant);
        var t = count > 1 ? (level - 1) / (float)(count - 1) : 0f;
        var own = Introduced[location].ForLevel(level);
        var ownAmount = level <= 2 | own.Introduces(level) | rng.NextDouble() < 0.8 ? 1 + (int)(t * 2.5f) : 0;
        // Later levels mix in the kinds of earlier locations.
        var earlier = Introduced.Where(p => p.Key < location).Select(p => p.Value).ToList();
        var other = level > 2 && earlier.Count > 0 && rng.NextDouble() < 0.5 + 0.3 * t ? earlier[rng.Next(earlier.Count)] : null;
        var otherAmount = other == null ? 0 : 1 + (int)(t * 2f);
        var target = CardTarget(location, level, count) + tuning.Shift - (int)MathF.Round(own.Cost * ownAmount + (other?.Cost ?? 0f) * otherAmount);
        // The first levels show many covered cards face up; later ones hide them.
        var openShare = level <= 2 ? 0.8f : 0.6f * (1f - t);
        var plans = new List<(ObstaclePlan Plan, int Amount)>();
        if (ownAmount > 0) plans.Add((own, ownAmount));
        if (other != null) plans.Add((other, otherAmount));

        // Placements are drawn again until the layout can be cleared; failing that, the mixed-in kind goes, then the
        // own kind on any level but one that introduces it, whose layout grows instead.
        for (var attempt = 0; attempt <= 96; attempt++)
        {
            // Every six attempts the next shape; past 36, every twelve, one plan fewer (never the own kind of a level that introduces it).
            if (attempt >= 36 && attempt % 12 == 0 && plans.Count > (own.Introduces(level) ? 1 : 0)) plans.RemoveAt(plans.Count - 1);
            var (shapeName, cards) = ShapeFor(location, level, Math.Max(target, MinCards), attempt / 6 + tuning.Variant / 4);
            var draft = new LevelDraft("", cards);
            foreach (var c in draft.Cards.Where(c => draft.Over(c).Any()))
                c.Opened = rng.NextDouble() < openShare;
            var used = plans.Where(p => p.Plan.Place(draft, p.Amount, rng)).Select(p => p.Plan.Kind).ToList();
            if (used.Count == plans.Count && draft.CanBeCleared() && draft.OpenAtStart() >= MinOpenAtStart)
            {
                draft.Comment = $"{shapeName}, {draft.Cards.Count} cards{(used.Count > 0 ? ", " + string.Join(" and ", used) : "")}";
                return draft;
            }
        }
        throw new InvalidOperationException($"Level {location}:{level}: no layout of about {target} cards takes its obstacles and can be cleared.");
    }

    /// <summary>Uncovered cards a level starts with at least, so some stock card always fits one of them.</summary>
    public const int MinOpenAtStart = 3;

    /// <summary>The fewest cards a level's layout is made of.</summary>
    public const int MinCards = 8;

    // Some shapes hold more cards back behind few: they get fewer cards for the same difficulty.
    private static float Weight(string shape) => shape switch
    {
        "diamond" => 0.75f,
        "wall" => 0.8f,
        "gate" or "columns" or "pyramid" => 0.85f,
        "fan" => 0.9f,
        _ => 1f,
    };

    /// <summary>The shape for a level, sized to the card count closest above the target and trimmed at the back to it.</summary>
    private static (string, List<CardSlot>) ShapeFor(int location, int level, int target, int next)
    {
        var shapes = LevelShapes.All;
        var (name, make) = shapes[(level * 3 + location + next) % shapes.Length];
        return (name, Sized(make, (int)MathF.Round(target * Weight(name))));
    }

    private static List<CardSlot> Sized(LevelShapes.Shape make, int target)
    {
        var cards = make(1);
        for (var size = 2; size <= 8 && cards.Count < target; size++) cards = make(size);
        // Trim the back layer from its outer ends, a side at a time.
        var left = true;
        while (cards.Count > target)
        {
            var back = cards.Min(c => c.Layer);
            var row = cards.Where(c => c.Layer == back).ToList();
            var cut = left ? row.MinBy(c => c.X)! : row.MaxBy(c => c.X)!;
            cards.Remove(cut);
            left = !left;
        }
        return cards;
    }

    // The chest: stage 1 a level of its own, stages 2 and 3 small ones won with what is left of the stock
    // and five more cards, so a run of face-up cards leads in.
    private static LevelDraft ChestStage(int location, int stage, int seed, Tuning tuning)
    {
        var rng = Rng(location, 100 + stage, seed + 7 * tuning.Variant);
        // Shapes with a wide front, so the run of face-up cards has room.
        string[] chestShapes = ["three peaks", "pyramid", "twin peaks", "wall"];
        var name = chestShapes[(location + stage) % chestShapes.Length];
        var make = LevelShapes.All.First(s => s.Name == name).Make;
        var target = stage switch { 1 => 14 + tuning.Shift, 2 => 12, _ => 14 };
        var draft = new LevelDraft("", Sized(make, target));
        var keys = stage == 3 ? 3 : 2;
        var front = draft.Cards.Where(c => draft.IsFront(c)).OrderBy(c => c.X).ToList();
        // The first stage hides its keys deep; the later ones, played on a short stock, just behind the front.
        var frontLayer = front.Min(c => c.Layer);
        var keyCards = draft.Cards.Where(c => !front.Contains(c))
            .OrderBy(c => stage == 1 ? c.Layer : Math.Abs(frontLayer - 1 - c.Layer)).ThenBy(_ => rng.Next()).Take(keys).ToList();
        foreach (var k in keyCards) k.Image = "random_card_key";
        if (stage == 1)
        {
            foreach (var c in draft.Cards.Where(c => draft.Over(c).Any() && c.Image == "random_card")) c.Opened = rng.NextDouble() < 0.3;
        }
        else
        {
            // A run of ranks across the front, suits mixed.
            string[] ranks = ["2", "3", "4", "5", "6", "7", "8", "9", "10", "jack", "queen", "king"];
            string[] suits = ["spades", "diamonds", "clubs", "hearts"];
            var start = rng.Next(ranks.Length - front.Count + 1 > 0 ? ranks.Length - front.Count + 1 : 1);
            for (var i = 0; i < front.Count && start + i < ranks.Length; i++)
                if (front[i].Image == "random_card") front[i].Image = $"{ranks[start + i]}_{suits[(i + stage) % 4]}";
            foreach (var c in draft.Cards.Where(c => draft.Over(c).Any() && c.Image == "random_card")) c.Opened = rng.NextDouble() < 0.6;
        }
        draft.Comment = $"chest, stage {stage}: {keys} keys in a {name}";
        return draft;
    }
}
