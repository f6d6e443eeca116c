using System.Globalization;
using System.Text;
using Meadowglass.Game;
using Meadowglass.Tools.Board;

namespace Meadowglass.Tools.Bench;

/// <summary>
/// A very large level: the build of 5,000 cards scattered over the canvas, and the grouping of its
/// touching cards into columns, which the start of every build runs.
/// </summary>
public sealed class CoverBench : IBenchmark
{
    public const int CardsCount = 5000;

    public string Name => "cover";

    /// <summary><paramref name="count"/> cards at seeded random places and queues over the whole canvas.</summary>
    public static string ScatteredLevel(int count, int seed)
    {
        var random = new Random(seed);
        var s = new StringBuilder("<Level>\n");
        for (var i = 0; i < count; i++)
        {
            var image = random.Next(3) == 0 ? "random_card_opened" : "random_card";
            s.Append(CultureInfo.InvariantCulture,
                $"  <Object image=\"{image}\" center_pos=\"{random.Next(80, 1000)} {random.Next(200, 1500)}\" angle=\"{random.Next(-20, 21)}\" render_queue=\"{random.Next(1, 30)}\" />\n");
        }
        return s.Append("</Level>\n").ToString();
    }

    public IEnumerable<BenchResult> Run(double scale)
    {
        var resources = ToolPaths.ResolveResources(null);
        var data = Path.Combine(Path.GetTempPath(), "mg-bench-cover-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = BoardPlayBench.NewGameHost(resources, data);
            GameBoard? board = null;
            var text = ScatteredLevel(CardsCount, 5);
            yield return BenchRunner.Measure($"build a {CardsCount}-card level", () =>
            {
                board = BoardCommand.Build(host, 1, 5, text);
            }, 1, warmup: 0, note: "the application's start, the level file, the layout and its start pass");
            if (board == null) yield break;
            var columns = new List<List<Card>>();
            board.BuildCardsColumns(columns);
            yield return BenchRunner.Measure($"card columns of {CardsCount} cards", () => board.BuildCardsColumns(columns),
                Math.Max(1, (int)(5 * scale)), warmup: 0, note: $"{columns.Count} columns");
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
