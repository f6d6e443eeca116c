using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Game;
using Meadowglass.Web;

namespace Meadowglass.Tools.Bench;

/// <summary>
/// Sets a stage in a host process the bench starts, from the map a page brought up: the bench's 40-card level dealt
/// and left alone (<see cref="Board"/>), or played into a combo of five whose spiral then loops (<see cref="Spiral"/>).
/// Says <see cref="ReadyLine"/> on the host's output once the stage stands, or <see cref="FailedLine"/>.
/// </summary>
internal sealed class HostStage
{
    /// <summary>The environment variable that names the stage in the host process.</summary>
    public const string Variable = "MEADOWGLASS_BENCH_STAGE";
    public const string Board = "board";
    public const string Spiral = "spiral";
    public const string ReadyLine = "The bench's stage stands.";
    public const string FailedLine = "The bench's stage could not be set.";

    private const int FramesBetweenPresses = 30;
    private const int MaxPresses = 400;

    private enum Phase { Map, Loading, Dealing, Playing }

    private readonly bool _spiral;
    private Phase _phase;
    private GameBoard? _board;
    private bool _pressed;
    private int _wait;
    private int _presses;
    private bool? _outcome;

    private HostStage(bool spiral) => _spiral = spiral;

    /// <summary>Sets <paramref name="stage"/> in every game host this process makes.</summary>
    public static void Install(string stage)
    {
        if (stage is not (Board or Spiral))
        {
            Console.Error.WriteLine($"{Variable}: no stage named '{stage}' ({Board} or {Spiral}).");
            return;
        }
        GameHost.Made += game =>
        {
            var set = new HostStage(stage == Spiral);
            Runtime? runtime = null;
            game.BeforeFirstScene = rt =>
            {
                Globals.gTutorialsOff = true;
                runtime = rt;
            };
            // Looked at on the game thread after every frame, the page's first included.
            _ = Say(game.UntilAsync(() => runtime != null && (set._outcome = set.Advance(runtime)) != null, Task.Delay(SetWithin)), set);
        };
    }

    private static async Task Say(Task<bool> setting, HostStage set)
    {
        var stands = false;
        try
        {
            stands = await setting && set._outcome == true;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Setting the bench's stage failed: {e.Message}");
        }
        Console.WriteLine(stands ? ReadyLine : FailedLine);
    }

    /// <summary>How long the stage may take to stand.</summary>
    public static readonly TimeSpan SetWithin = TimeSpan.FromSeconds(90);

    /// <summary>True once the stage stands, false when it cannot be set, null while it is being set.</summary>
    private bool? Advance(Runtime rt)
    {
        var app = Globals.gGameApp;
        switch (_phase)
        {
            case Phase.Map:
                if (!WebFramesBench.MapAtRest()) return null;
                if (!rt.Scenes.LoadImmediately("loading")) return false;
                _phase = Phase.Loading;
                return null;
            case Phase.Loading:
                if (app?.m_board is not LoadingBoard { m_inited: true } loading) return null;
                rt.Resources.AddText(GameBoard.LevelResourcePath(1, 5, 1), BoardPlayBench.FortyCardLevel());
                loading.EnterLevel(1, 5);
                _phase = Phase.Dealing;
                return null;
            case Phase.Dealing:
                if (app?.m_board is not GameBoard { m_deck: not null, m_cardsUnfoldfinished: true } board) return null;
                _board = board;
                _phase = Phase.Playing;
                return _spiral ? null : true;
            default:
                return Play(rt, _board!);
        }
    }

    /// <summary>A press every half second, released the frame after, as the bench of the web frames plays into its combo.</summary>
    private bool? Play(Runtime rt, GameBoard board)
    {
        if (_pressed)
        {
            rt.Input.PointerReleased(Vector2.Zero);
            _pressed = false;
        }
        if (--_wait > 0) return null;
        _wait = FramesBetweenPresses;
        if (board.m_aciveComboLenght >= Globals.gComboStartCardsCount) return true;
        if (++_presses > MaxPresses) return false;
        if (board.m_gameplayFinsihed || board.m_deck!.GetCardsInDeckLeftCount() == 0)
        {
            BoardPlayBench.RecreateDestroyingTheOld(board);
            _phase = Phase.Dealing;
            return null;
        }
        rt.Input.PointerPressed(rt.DrawList.CurrentView().WorldToScreen(WebFramesBench.ComboPress(board)));
        _pressed = true;
        return null;
    }
}
