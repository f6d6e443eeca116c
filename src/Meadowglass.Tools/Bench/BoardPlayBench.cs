using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Meadowglass.Engine;
using Meadowglass.Engine.Hosting;
using Meadowglass.Game;
using Meadowglass.Tools.Board;
using Meadowglass.Tools.Run;

namespace Meadowglass.Tools.Bench;

/// <summary>
/// A level of 40 cards played headless: the frame step while taps take cards and draw (median,
/// spread, allocations per frame), and the build of the level from its file.
/// </summary>
public sealed class BoardPlayBench : IBenchmark
{
    public const int CardsCount = 40;
    public const int FramesPerMove = 20;

    public string Name => "board-play";

    /// <summary>Six overlapping columns of five cards over two rows of five: 40 cards.</summary>
    public static string FortyCardLevel() => TiledLevel(CardsCount);

    /// <summary>
    /// <paramref name="cards"/> cards in blocks of the 40-card layout, side by side in rows of five blocks: the
    /// cards overlap within a block as they do on a real level, and never across blocks.
    /// </summary>
    public static string TiledLevel(int cards)
    {
        var s = new StringBuilder("<Level>\n");
        var n = 0;
        for (var block = 0; n < cards; block++)
        {
            var ox = block % 5 * 1100;
            var oy = block / 5 * 700;
            void Add(float x, float y, int rq, bool open)
            {
                if (n++ >= cards) return;
                s.Append(CultureInfo.InvariantCulture,
                    $"  <Object image=\"{(open ? "random_card_opened" : "random_card")}.png\" center_pos=\"{(int)x + ox} {(int)y + oy}\" render_queue=\"{rq}\" />\n");
            }
            for (var c = 0; c < 6; c++)
            for (var d = 0; d < 5; d++)
                Add(540 + (c - 2.5f) * 165, 380 + d * 50, d + 1, d == 4);
            for (var i = 0; i < 5; i++) Add(540 + (i - 2) * 165, 760, 6, false);
            for (var i = 0; i < 5; i++) Add(540 + (i - 2) * 165, 872, 7, true);
        }
        return s.Append("</Level>\n").ToString();
    }

    public IEnumerable<BenchResult> Run(double scale)
    {
        var resources = ToolPaths.ResolveResources(null);
        var data = Path.Combine(Path.GetTempPath(), "mg-bench-board-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = NewGameHost(resources, data);
            // Timed play is not guided.
            Globals.gTutorialsOff = true;
            var text = FortyCardLevel();
            var board = BoardCommand.Build(host, 1, 5, text);
            if (board == null) yield break;
            host.StepUntil(() => board.m_cardsUnfoldfinished, 20f);

            // Steady frames and tap frames are timed and counted apart: their goals differ.
            var frame = 0;
            bool PlayFrame()
            {
                if (board.m_gameplayFinsihed || board.m_deck!.GetCardsInDeckLeftCount() == 0) Rebuild(host, board);
                // A move frame is the press and its step.
                var tap = ++frame % FramesPerMove == 0;
                if (tap) Move(host, board);
                else
                {
                    if (frame % FramesPerMove == 1) host.Runtime.Input.PointerReleased(Vector2.Zero);
                    host.Runtime.Step(1f / 60f);
                }
                // A player's screen reads every frame's list.
                _ = host.Runtime.DrawList.ItemSpan.Length;
                return tap;
            }
            var frames = (int)(3000 * scale) + 60;
            for (var i = 0; i < 3 * FramesPerMove; i++) PlayFrame();
            var (settleFrames, settleSeconds) = BenchRunner.SettleJit(() => PlayFrame(), scale);
            var steady = new List<double>();
            var taps = new List<double>();
            long steadyBytes = 0, tapBytes = 0;
            GC.Collect();
            GC.WaitForPendingFinalizers();
            for (var i = 0; i < frames; i++)
            {
                var rebuild = board.m_gameplayFinsihed || board.m_deck!.GetCardsInDeckLeftCount() == 0;
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                var t0 = Stopwatch.GetTimestamp();
                var tap = PlayFrame();
                var us = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
                // A frame that began with a new layout measures the build, reported below.
                if (rebuild) continue;
                if (tap) { taps.Add(us); tapBytes += bytes; }
                else { steady.Add(us); steadyBytes += bytes; }
            }
            yield return BenchRunner.FromSamples($"frame-step in play, {CardsCount} cards", steady, steadyBytes,
                note: string.Create(CultureInfo.InvariantCulture, $"the draw list read each frame; after {settleFrames} frames in {settleSeconds:0.0} s for the JIT to settle"),
                goal: new BenchGoal(50, 0));
            yield return BenchRunner.FromSamples($"frame-step with a tap, {CardsCount} cards", taps, tapBytes,
                note: $"a tap every {FramesPerMove} frames", goal: new BenchGoal(MaxBytes: 64));

            void Build()
            {
                RecreateDestroyingTheOld(board);
                host.Runtime.Step(1f / 60f);
            }
            var (settleBuilds, _) = BenchRunner.SettleJit(Build, scale);
            yield return BenchRunner.Measure($"build a {CardsCount}-card level", Build, (int)(40 * scale) + 5, warmup: 0,
                note: string.Create(CultureInfo.InvariantCulture, $"from the level text to the layout, the old one destroyed; after {settleBuilds} builds for the JIT"),
                goal: new BenchGoal(1000));
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>A headless host of the game over the resources and a data folder of its own, writing its files as the web player does.</summary>
    public static HeadlessHost NewGameHost(string resources, string data) => new(new HeadlessOptions
    {
        ResourceRoot = resources,
        DataPath = data,
        ComponentAssemblies = RunCommand.GameAssemblies(),
        BackgroundFileWrites = true,
    });

    private static void Rebuild(HeadlessHost host, GameBoard board)
    {
        RecreateDestroyingTheOld(board);
        host.StepUntil(() => board.m_cardsUnfoldfinished, 20f);
    }

    /// <summary>
    /// A new layout from the level text. The board lets the old layout's objects go to the scene's
    /// root; the bench destroys them, so that builds and frames do not pile up old layouts.
    /// </summary>
    internal static void RecreateDestroyingTheOld(GameBoard board)
    {
        var old = board.m_cardsLayer?.Children.ToArray() ?? Array.Empty<SceneObject>();
        board.RecreateBoardFromXml(false);
        foreach (var o in old)
            if (o.Parent == null) SceneObject.Destroy(o);
    }

    /// <summary>Presses the first card that follows the waste top, or the stock, and steps the frame.</summary>
    private static void Move(HeadlessHost host, GameBoard board)
    {
        var deck = board.m_deck!;
        var card = board.GetFirstPossibleTurnCard(deck.m_upperCardNameAnSuit);
        var world = card != null ? card.Owner.Position : deck.m_deckCardsColliderObj!.Position;
        host.PressWorld(new Vector2(world.X, world.Y));
    }
}
