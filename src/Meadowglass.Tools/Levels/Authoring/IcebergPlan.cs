namespace Meadowglass.Tools.Levels.Authoring;

/// <summary>
/// Icebergs over a few cards each, numbered from the first, and as many removers under front cards:
/// each remover breaks the lowest-numbered iceberg left, wherever it lies.
/// </summary>
public sealed class IcebergPlan(float cost) : ObstaclePlan("iceberg", cost)
{
    public const string Remover = "iceberg_remover";
    public const int MaxIcebergs = 3;

    public static string Iceberg(int number) => "iceberg_" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public override IReadOnlyList<string> Needs => [Iceberg(1), Remover];

    public override bool Place(LevelDraft d, int amount, Random rng)
    {
        if (d.Obstacles.Any(o => o.Name == Iceberg(1))) return true;
        for (var n = 1; n <= Math.Clamp(amount, 1, MaxIcebergs); n++)
        {
            var before = d.Obstacles.Count;
            if (new FreedByPlan(Kind, Iceberg(n), Remover, 1, 1, Cost).Place(d, 1, rng)) continue;
            // A later iceberg without room is left out with what it placed; the first is a must.
            d.Obstacles.RemoveRange(before, d.Obstacles.Count - before);
            return n > 1;
        }
        return true;
    }

    /// <summary>An iceberg goes once as many removers have gone as there are icebergs up to its number.</summary>
    public static bool MayGo(ClearState s, FreeObstacle iceberg)
    {
        var rank = s.Draft.Obstacles.Count(o => o.Name.StartsWith("iceberg_", StringComparison.Ordinal) && o.Name != Remover
                                                && string.CompareOrdinal(o.Name, iceberg.Name) <= 0);
        var removersGone = s.Draft.Obstacles.Count(o => o.Name == Remover) - s.Obstacles.Count(o => o.Name == Remover);
        return removersGone >= rank;
    }
}
