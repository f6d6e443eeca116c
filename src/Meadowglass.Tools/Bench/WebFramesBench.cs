using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Meadowglass.Engine.Hosting;
using Meadowglass.Game;
using Meadowglass.Tools.Board;
using Meadowglass.Web;

namespace Meadowglass.Tools.Bench;

/// <summary>
/// What the web player sends of the real game, frame by frame at 60 frames/s: a settled board, a
/// draw from the stock, and the map standing idle. The time and allocations are the encoding's per frame.
/// </summary>
public sealed class WebFramesBench : IBenchmark
{
    private const float Dt = 1f / 60f;

    public string Name => "web-frames";

    public IEnumerable<BenchResult> Run(double scale)
    {
        var resources = ToolPaths.ResolveResources(null);
        var data = Path.Combine(Path.GetTempPath(), "mg-bench-web-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = BoardPlayBench.NewGameHost(resources, data);
            // The draws' own frames: a tutorial that points at the undo would animate over them.
            Globals.gTutorialsOff = true;
            var board = BoardCommand.Build(host, 1, 5, BoardPlayBench.FortyCardLevel());
            if (board == null) yield break;
            host.StepUntil(() => board.m_cardsUnfoldfinished, 20f);
            var stream = new Stream(host);
            stream.Frames(180);

            var settled = stream.Frames((int)(600 * scale) + 60);
            yield return settled.Result("web: a settled board", "per frame, after the deal", new BenchGoal(MaxSentBytes: 0));

            // Each draw, with the frames that follow until the next.
            var draws = new Stream.Span();
            for (var i = 0; i < (int)(20 * scale) + 3 && board.m_deck!.GetCardsInDeckLeftCount() > 0; i++)
            {
                var stock = board.m_deck!.m_deckCardsColliderObj!.Position;
                // The press steps its own frame.
                host.PressWorld(new Vector2(stock.X, stock.Y));
                draws.Add(stream.Encode());
                host.Runtime.Input.PointerReleased(Vector2.Zero);
                draws.Add(stream.Frames(59));
            }
            yield return draws.Result("web: a stock draw", $"per frame over a second from each press; per draw {draws.SentPerDraw(60):F0} B",
                new BenchGoal(MaxSentBytes: 2048));

            // A combo of five sets the spiral behind the stars turning; it loops until the combo ends, and nothing is
            // pressed while it is measured.
            if (PlayIntoCombo(host, board))
            {
                stream.Frames(120);
                var spiral = stream.Frames((int)(600 * scale) + 60);
                yield return spiral.Result("web: a looping combo spiral", "per frame, a combo of five standing", null);
            }

            Globals.gGameApp!.m_user.SetFlag("lr_1_1", "3");
            Globals.gGameApp.StartLoadScene("map");
            host.StepUntil(MapAtRest, 10f);
            stream.Frames(180);
            var map = stream.Frames((int)(600 * scale) + 60);
            yield return map.Result("web: the idle map", $"per frame ({map.SentPerFrame * 60 / 1024:F1} KB/s)", null);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Plays fitting cards until a combo of five stands, drawing when none fits and dealing the level again when it
    /// ends; false when no deal gave one.
    /// </summary>
    private static bool PlayIntoCombo(HeadlessHost host, GameBoard board)
    {
        for (var press = 0; press < 400; press++)
        {
            if (board.m_aciveComboLenght >= Globals.gComboStartCardsCount) return true;
            if (board.m_gameplayFinsihed || board.m_deck!.GetCardsInDeckLeftCount() == 0)
            {
                BoardPlayBench.RecreateDestroyingTheOld(board);
                host.StepUntil(() => board.m_cardsUnfoldfinished, 20f);
            }
            host.PressWorld(ComboPress(board));
            host.Runtime.Input.PointerReleased(Vector2.Zero);
            host.StepSeconds(0.5f);
        }
        return board.m_aciveComboLenght >= Globals.gComboStartCardsCount;
    }

    /// <summary>The map stands, with no fade or scene change under way.</summary>
    internal static bool MapAtRest() =>
        Globals.gGameApp is { m_board: MapBoard } app && app.m_afterTransfertEndDelay <= 0f && app.FadeAlpha == 0f && !app.m_inFadeAction;

    /// <summary>Where the next press towards a combo goes, in world units: a card that fits, else the stock.</summary>
    internal static Vector2 ComboPress(GameBoard board)
    {
        var card = board.GetFirstPossibleTurnCard(board.m_deck!.m_upperCardNameAnSuit);
        var at = card != null ? card.Owner.Position : board.m_deck.m_deckCardsColliderObj!.Position;
        return new Vector2(at.X, at.Y);
    }

    /// <summary>The host's frames through the web player's encoder, as its stepping loop sends them.</summary>
    private sealed class Stream(HeadlessHost host)
    {
        // As the web player sends them: a frame a display frame, moving items carried on by the page.
        private readonly FrameEncoder _encoder = new() { Motion = true };
        private uint _frame;

        public Span Frames(int n)
        {
            var span = new Span();
            for (var i = 0; i < n; i++)
            {
                var t0 = Stopwatch.GetTimestamp();
                host.Runtime.Step(Dt);
                var step = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                var frame = Encode();
                span.Add(frame);
                span.HostUs += step + frame.Times[0];
            }
            return span;
        }

        /// <summary>The frame as it stands.</summary>
        public Span Encode()
        {
            var span = new Span();
            var items = host.Runtime.DrawList.Items;
            var view = EngineSeams.View(host.Runtime);
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            var sent = _encoder.Encode(items, view, ++_frame) ? _encoder.Message.Length : 0;
            var us = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            span.Allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
            span.Times.Add(us);
            span.Sent.Add(sent);
            return span;
        }

        public sealed class Span
        {
            public List<double> Times { get; } = new();
            public List<int> Sent { get; } = new();
            public long Allocated { get; set; }
            /// <summary>The game's step and the encoding, all frames together.</summary>
            public double HostUs { get; set; }

            public void Add(Span other)
            {
                Times.AddRange(other.Times);
                Sent.AddRange(other.Sent);
                Allocated += other.Allocated;
                HostUs += other.HostUs;
            }

            public double SentPerFrame => Sent.Count == 0 ? 0 : Sent.Average();

            public double SentPerDraw(int framesPerDraw) => SentPerFrame * framesPerDraw;

            private double HostShare => Sent.Count == 0 ? 0 : HostUs / Sent.Count * 60 / 1e6 * 100;

            public BenchResult Result(string name, string note, BenchGoal? goal)
            {
                var max = Sent.Count == 0 ? 0 : Sent.Max();
                var frames = Sent.Count(s => s > 0);
                return BenchRunner.FromSamples(name, Times, Allocated,
                    string.Create(CultureInfo.InvariantCulture, $"{SentPerFrame:F0} B sent {note}; {frames} of {Sent.Count} frames sent, the largest {max} B; step and encoding {HostShare:F2} % of a core at 60 frames/s"), goal)
                    with { SentBytesPerIteration = SentPerFrame };
            }
        }
    }
}
