using System.Globalization;
using System.Numerics;
using System.Text;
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
    public static string FortyCardLevel()
    {
        var s = new StringBuilder("<Level>\n");
        void Add(float x, float y, int rq, bool open) => s.Append(CultureInfo.InvariantCulture,
            $"  <Object image=\"{(open ? "random_card_opened" : "random_card")}.png\" center_pos=\"{(int)x} {(int)y}\" render_queue=\"{rq}\" />\n");
        for (var c = 0; c < 6; c++)
        for (var d = 0; d < 5; d++)
            Add(540 + (c - 2.5f) * 165, 380 + d * 50, d + 1, d == 4);
        for (var i = 0; i < 5; i++) Add(540 + (i - 2) * 165, 760, 6, false);
        for (var i = 0; i < 5; i++) Add(540 + (i - 2) * 165, 872, 7, true);
        return s.Append("</Level>\n").ToString();
    }

    public IEnumerable<BenchResult> Run(double scale)
    {
        var resources = ToolPaths.ResolveResources(null);
        var data = Path.Combine(Path.GetTempPath(), "mg-bench-board-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = NewGameHost(resources, data);
            var text = FortyCardLevel();
            var board = BoardCommand.Build(host, 1, 5, text);
            if (board == null) yield break;
            host.StepUntil(() => board.m_cardsUnfoldfinished, 20f);

            var frame = 0;
            void PlayFrame()
            {
                if (board.m_gameplayFinsihed || board.m_deck!.GetCardsInDeckLeftCount() == 0) Rebuild(host, board);
                // A move frame is the press and its step.
                if (++frame % FramesPerMove == 0) Move(host, board);
                else
                {
                    if (frame % FramesPerMove == 1) host.Runtime.Input.PointerReleased(Vector2.Zero);
                    host.Runtime.Step(1f / 60f);
                }
                // A player's screen reads every frame's list.
                _ = host.Runtime.DrawList.ItemSpan.Length;
            }
            yield return BenchRunner.Measure($"frame-step in play, {CardsCount} cards", PlayFrame, (int)(3000 * scale) + 60,
                note: $"a tap every {FramesPerMove} frames");

            yield return BenchRunner.Measure($"build a {CardsCount}-card level", () =>
            {
                board.RecreateBoardFromXml(false);
                host.Runtime.Step(1f / 60f);
            }, (int)(40 * scale) + 5, warmup: 3, note: "from the level text to the layout on the cards layer");
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>A headless host of the game over the resources and a data folder of its own.</summary>
    public static HeadlessHost NewGameHost(string resources, string data) => new(new HeadlessOptions
    {
        ResourceRoot = resources,
        DataPath = data,
        ComponentAssemblies = RunCommand.GameAssemblies(),
    });

    private static void Rebuild(HeadlessHost host, GameBoard board)
    {
        board.RecreateBoardFromXml(false);
        host.StepUntil(() => board.m_cardsUnfoldfinished, 20f);
    }

    /// <summary>Presses the first card that follows the waste top, or the stock, and steps the frame.</summary>
    private static void Move(HeadlessHost host, GameBoard board)
    {
        var deck = board.m_deck!;
        var card = board.GetPossibleTurnCards(deck.m_upperCardNameAnSuit).FirstOrDefault();
        var world = card != null ? card.Owner.Position : deck.m_deckCardsColliderObj!.Position;
        host.PressWorld(new Vector2(world.X, world.Y));
    }
}
