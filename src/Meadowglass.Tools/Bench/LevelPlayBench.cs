using System.Globalization;
using Meadowglass.Tools.Levels;

namespace Meadowglass.Tools.Bench;

/// <summary>
/// The win-rate player and the auto-tester on real levels: time per deal of a mid-sized level of
/// location 1 (a fresh game each, as `winrate` plays them), with its game time against wall time in
/// the note, and one auto-tester run of the same level.
/// </summary>
public sealed class LevelPlayBench : IBenchmark
{
    public static readonly LevelRef Level = new(1, 10);

    public string Name => "level-play";

    public IEnumerable<BenchResult> Run(double scale)
    {
        var resources = ToolPaths.ResolveResources(null);
        if (!LevelList.FileExists(resources, Level)) yield break;
        var seed = 1;
        double game = 0;
        var deals = (int)(40 * scale) + 3;
        var deal = BenchRunner.Measure($"winrate deal, level {Level}", () =>
        {
            game += LevelPlayer.PlayDeal(resources, Level, seed++, PlayerKit.FirstTry).GameSeconds;
        }, deals, warmup: 2);
        var perDeal = game / (deals + 2);
        yield return deal with
        {
            Note = string.Create(CultureInfo.InvariantCulture,
                $"{1e6 / deal.MedianUs:0.0} deals/s, {perDeal / (deal.MedianUs / 1e6):0} x real time ({perDeal:0} s of play a deal); {1e6 / deal.MedianUs / WinRateCommand.DefaultDeals:0.00} levels/s at {WinRateCommand.DefaultDeals} deals"),
        };
        var runs = (int)(10 * scale) + 2;
        yield return BenchRunner.Measure($"autotest, level {Level}, one run", () =>
            AutoTestCommand.Run(resources, new[] { Level }, 1, superSpeed: true, seed: seed++), runs, warmup: 1,
            note: "the game's own tester in super speed, from the level's entry");
    }
}
