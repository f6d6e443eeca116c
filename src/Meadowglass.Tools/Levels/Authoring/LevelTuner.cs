using Meadowglass.Game;

namespace Meadowglass.Tools.Levels.Authoring;

/// <summary>
/// Nudges each level towards the win rate its place in the location asks for: it plays the level
/// written over a set of trial deals (not the report's), and while the rate is off it shifts the
/// card count and draws the layout again, keeping the closest. The trial deals are seeded, so a
/// rerun picks the same levels.
/// </summary>
public static class LevelTuner
{
    public const int TrialDeals = 20;
    public const int FirstTrialSeed = 1001;
    private const int MaxTries = 8;
    private const float Tolerance = 0.12f;
    private const int MaxShift = 8;

    /// <summary>The win rate a level aims at: the first levels easy, falling to about one deal in four.</summary>
    public static float TargetRate(int level, int count) =>
        level <= 2 ? 0.92f : 0.9f - 0.65f * (level - 1) / Math.Max(count - 1, 1);

    public static float ChestTargetRate => 0.4f;

    /// <summary>Writes the level's files with the closest tuning found; returns it and its trial rate.</summary>
    public static (LocationAuthor.Tuning Tuning, float Rate) Tune(string resources, int location, int level, int seed,
        Func<LocationAuthor.Tuning, List<(string Name, LevelDraft Draft)>> make, Action<string, LevelDraft> write)
    {
        var count = CommonFunctions.GetLevelsInLocationCount(location);
        var target = level > count ? ChestTargetRate : TargetRate(level, count);
        // The first levels must be easy for everyone: they are judged on more deals and held closer.
        var first = level <= 2;
        var deals = first ? TrialDeals * 2 : TrialDeals;
        var tolerance = first ? Tolerance / 2f : Tolerance;
        var tuning = LocationAuthor.Tuning.None;
        var best = (Tuning: tuning, Rate: -1f, Files: new List<(string, LevelDraft)>());
        for (var attempt = 0; attempt < MaxTries; attempt++)
        {
            var files = make(tuning);
            foreach (var (name, draft) in files) write(name, draft);
            var rate = Rate(resources, new LevelRef(location, level), deals);
            // A draw never won on the trial deals may never be won at all: any draw that is won beats it.
            if (best.Rate < 0 || Miss(rate, target) < Miss(best.Rate, target)) best = (tuning, rate, files);
            var diff = rate - target;
            if (Miss(rate, target) <= tolerance) break;
            // Too easy: more cards; too hard: fewer; a fresh draw each time.
            var step = Math.Max(1, (int)MathF.Round(Math.Abs(diff) * 5f));
            tuning = new LocationAuthor.Tuning(Math.Clamp(tuning.Shift + (diff > 0 ? step : -step), -MaxShift, MaxShift), tuning.Variant + 1);
        }
        foreach (var (name, draft) in best.Files) write(name, draft);
        return (best.Tuning, best.Rate);
    }

    // A draw never won on the trial deals may never be won at all: any draw that is won beats it.
    private static float Miss(float rate, float target) => rate > 0f ? Math.Abs(rate - target) : float.MaxValue;

    private static float Rate(string resources, LevelRef level, int deals)
    {
        var wins = 0;
        for (var d = 0; d < deals; d++)
            if (LevelPlayer.PlayDeal(resources, level, FirstTrialSeed + d, PlayerKit.FirstTry).Won) wins++;
        return wins / (float)deals;
    }
}
