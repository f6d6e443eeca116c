namespace Meadowglass.Tools.Levels.Authoring;

/// <summary>
/// What each obstacle kind waits on before it and the cards under it can go, for the check that a
/// layout can be cleared whatever the ranks. Each stretch of locations adds the rules of the kinds it
/// brings; a kind without rules goes once nothing lies over it.
/// </summary>
public sealed class ClearRules
{
    /// <summary>Free obstacles that hold what they lie over, obstacles included; the others hold only cards.</summary>
    public HashSet<string> Covering { get; } = new(StringComparer.Ordinal);

    /// <summary>Free obstacles bigger than the usual square, by width and height.</summary>
    public Dictionary<string, (float W, float H)> Sizes { get; } = new(StringComparer.Ordinal);

    /// <summary>Card images that stay shut until an obstacle of the named kind was there and has gone (a stone and its hammer).</summary>
    public Dictionary<string, string> CardWaitsOnObstacle { get; } = new(StringComparer.Ordinal);

    /// <summary>Free obstacles that go only once an obstacle of the named kind was there and has gone (a liana and its swords).</summary>
    public Dictionary<string, string> WaitsOnObstacle { get; } = new(StringComparer.Ordinal);

    /// <summary>Free obstacles that go only once no card of the named image is left (the waterfall's locker).</summary>
    public Dictionary<string, string> WaitsOnCard { get; } = new(StringComparer.Ordinal);

    /// <summary>Free obstacles that go together, once every one of their kind is uncovered (runes).</summary>
    public HashSet<string> Groups { get; } = new(StringComparer.Ordinal);

    /// <summary>Kinds whose rule fits none of the above: they go when the test says so.</summary>
    public Dictionary<string, Func<ClearState, FreeObstacle, bool>> ObstacleTest { get; } = new(StringComparer.Ordinal);

    /// <summary>Card images whose rule fits none of the above: an uncovered card goes when the test says so.</summary>
    public Dictionary<string, Func<ClearState, CardSlot, bool>> CardTest { get; } = new(StringComparer.Ordinal);
}

/// <summary>What is left of a layout while it is being cleared, for a kind's own test.</summary>
public sealed class ClearState(LevelDraft draft, HashSet<CardSlot> cards, HashSet<FreeObstacle> obstacles)
{
    public LevelDraft Draft { get; } = draft;
    public IReadOnlySet<CardSlot> Cards => cards;
    public IReadOnlySet<FreeObstacle> Obstacles => obstacles;

    /// <summary>Whether a kind was in the layout and none of it is left.</summary>
    public bool Gone(string obstacle) => Draft.Obstacles.Any(o => o.Name == obstacle) && !obstacles.Any(o => o.Name == obstacle);

    /// <summary>Whether no card of the image is left.</summary>
    public bool NoCard(string image) => !cards.Any(c => c.Image == image);
}
