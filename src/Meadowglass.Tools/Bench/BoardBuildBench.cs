/*
 * Times rebuilding one board in a temporary game host, first whole and then piece by piece. Run is
 * an iterator, so each measurement happens as the caller asks for the next result, and the host
 * and its data folder last until the enumeration ends. The board is built, unfolded and rebuilt
 * until the JIT is quiet before the first sample. The split timings come from one hand-written
 * loop, the later rows from BenchRunner.Measure on the same host.
 */
using System.Diagnostics;
using System.Globalization;
using Meadowglass.Engine;
using Meadowglass.Game;
using Meadowglass.Tools.Board;

namespace Meadowglass.Tools.Bench;

/// <summary>
/// The build of the 40-card level broken into its parts: the whole build split into the layout and
/// the frame after it, then the parts of the layout one by one on the same board.
/// </summary>
public sealed class BoardBuildBench : IBenchmark
{
    public string Name => "board-build";

    public IEnumerable<BenchResult> Run(double scale)
    {
        var resources = ToolPaths.ResolveResources(null);
        // A fresh name for each run keeps two runs from sharing data and lets the finally block
        // delete the folder whole.
        var data = Path.Combine(Path.GetTempPath(), "mg-bench-build-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // its folder.
            using var host = BoardPlayBench.NewGameHost(resources, data);
            // Timed builds are not guided.
            Globals.gTutorialsOff = true;
            var text = BoardPlayBench.FortyCardLevel();
            var board = BoardCommand.Build(host, 1, 5, text);
            if (board == null) yield break;
            host.StepUntil(() => board.m_cardsUnfoldfinished, 20f);
            // The added 5 keeps a floor under short runs: scale 1 gives 45, scale 0.1 gives 9.
            var iterations = (int)(40 * scale) + 5;
            var (settleBuilds, settleSeconds) = BenchRunner.SettleJit(() => BuildAndStep(host, board), scale);

            // The whole build, its layout and its frame timed apart in each run.
            var layout = new List<double>();
            var frame = new List<double>();
            var whole = new List<double>();
            long layoutBytes = 0, frameBytes = 0;
            var gcs = 0;
            // Three extra rounds run first and are thrown away below, so the lists end up with
            // exactly "iterations" samples.
            for (var i = 0; i < iterations + 3; i++)
            {
                var g0 = GC.CollectionCount(0);
                var b0 = GC.GetAllocatedBytesForCurrentThread();
                var t0 = Stopwatch.GetTimestamp();
                BoardPlayBench.RecreateDestroyingTheOld(board);
                // One reading both ends the layout and starts the frame, so in each round the two
                // parts add up to the whole. The byte counters split at the same border and count
                // this thread's allocations only.
                var t1 = Stopwatch.GetTimestamp();
                var b1 = GC.GetAllocatedBytesForCurrentThread();
                host.Runtime.Step(1f / 60f);
                var t2 = Stopwatch.GetTimestamp();
                var b2 = GC.GetAllocatedBytesForCurrentThread();
                if (i < 3) continue;
                layout.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMicroseconds);
                frame.Add(Stopwatch.GetElapsedTime(t1, t2).TotalMicroseconds);
                whole.Add(Stopwatch.GetElapsedTime(t0, t2).TotalMicroseconds);
                gcs += GC.CollectionCount(0) - g0;
                layoutBytes += b1 - b0;
                frameBytes += b2 - b1;
            }
            yield return BenchRunner.FromSamples("build: all", whole, layoutBytes + frameBytes, note: string.Create(CultureInfo.InvariantCulture, $"the layout and the frame after it; {gcs} collections in {whole.Count} runs, after {settleBuilds} builds in {settleSeconds:0.0} s for the JIT"));
            yield return BenchRunner.FromSamples("build: the layout", layout, layoutBytes, note: "from the level text to the layout");
            yield return BenchRunner.FromSamples("build: the frame after", frame, frameBytes, note: "the old layout's objects destroyed, the new one's first frame");

            yield return BenchRunner.Measure("build: level text read", () => LevelFile.Read(text, _ => { }), iterations * 10,
                warmup: 5, note: "the last read kept");
            // The parse row needs two different texts. If the level text had no render_queue="7",
            // Replace would return equal text and both turns would read the same thing.
            var other = text.Replace("render_queue=\"7\"", "render_queue=\"8\"", StringComparison.Ordinal);
            var flip = false;
            // flip turns true on the first call, so "other" is read first, right after the row
            // above has read "text"; from then on no read repeats the one before it.
            yield return BenchRunner.Measure("build: level text parsed", () => LevelFile.Read((flip = !flip) ? other : text, _ => { }),
                iterations * 10, warmup: 5, note: "two texts in turn, so each read parses");

            var template = GameResources.LoadTemplate(GameBoard.CardTemplate)!;
            var parent = new SceneObject("bench-cards");
            var made = new List<SceneObject>();
            yield return BenchRunner.Measure("build: 40 card templates instantiated", () =>
            {
                for (var i = 0; i < BoardPlayBench.CardsCount; i++) made.Add(SceneObject.Instantiate(template, parent));
                foreach (var o in made) SceneObject.Destroy(o);
                // Emptied so that the next iteration destroys only the objects it made itself.
                made.Clear();
                host.Runtime.Step(1f / 60f);
            }, iterations, warmup: 3, note: "and destroyed, with a frame");
            SceneObject.Destroy(parent);
            // The template row above includes such a step in every sample, so this figure can be
            // set against it.
            yield return BenchRunner.Measure("build: an empty frame", () => host.Runtime.Step(1f / 60f), iterations, warmup: 3,
                note: "what a frame costs over the layout alone");

            var user = Globals.gGameApp!.m_user;
            yield return BenchRunner.Measure("build: level start events", () => user.LevelStarted(1, 5), iterations * 10, warmup: 5,
                note: "the start counter and the analytics events");
            yield return BenchRunner.Measure("build: profile save", () => user.Save(false), iterations, warmup: 3,
                note: "as the heart taken saves it at the frame's end");
        }
        finally
        {
            // A folder that is locked or protected is left behind, so that a failed cleanup does
            // not replace an exception from the benchmark itself.
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Used to settle the JIT, so it must take the same two steps as the timed loop; otherwise that
    /// loop would time code not yet warmed up.
    /// </summary>
    private static void BuildAndStep(Meadowglass.Engine.Hosting.HeadlessHost host, GameBoard board)
    {
        BoardPlayBench.RecreateDestroyingTheOld(board);
        host.Runtime.Step(1f / 60f);
    }
}
