using System.Numerics;
using Meadowglass.Engine.Hosting;
using Meadowglass.Game;
using Meadowglass.Tools.Board;
using Meadowglass.Tools.Run;

namespace Meadowglass.Tools.Levels;

/// <summary>What a player brings to a level: the crown's value at its start and the boosters chosen before it.</summary>
public sealed record PlayerKit(int Crown = 1, int Jokers = 0, int Bombs = 0, int Rockets = 0)
{
    /// <summary>A player who won the level before this one at the first try: the crown gives one joker.</summary>
    public static readonly PlayerKit FirstTry = new();
}

/// <summary>One deal played to its end.</summary>
public sealed record DealResult(LevelRef Level, int Seed, bool Won, int Stars, int CardsLeft, int Moves, float GameSeconds, string? Stuck = null);

/// <summary>
/// A player on the real headless board: each deal is a fresh game on its own seed that enters the
/// level, taps the card the auto-tester's rule picks (bombs and rockets first), draws when nothing
/// follows the waste top, and ends with the win or with an empty stock and no move. Everything else
/// (the rank re-roll of a draw, the forced playable draw, the crown's and the chosen boosters, the
/// star cards, chest stages) is the game's own.
/// </summary>
public static class LevelPlayer
{
    /// <summary>Game time the player leaves between two taps, as a quick player does.</summary>
    public const float MovePause = 0.35f;
    public const float MaxDealSeconds = 1800f;
    public const float MaxDialogSeconds = 10f;
    /// <summary>Game time the player waits at most, with nothing to play, for a mover on its way or an obstacle leaving before it draws.</summary>
    public const float MaxSettleSeconds = 10f;
    /// <summary>Game time the player waits, out of moves, for obstacles that still act by themselves (a cards tree wearing down).</summary>
    public const float OutOfMovesSeconds = 30f;
    /// <summary>Game time the player waits, out of moves with no obstacle left, for cards still flying to the stock.</summary>
    public const float LandingSeconds = 3f;
    /// <summary>Game seconds per frame: the headless clock runs this many times faster than a phone's frames.</summary>
    public const float DefaultTimeScale = 4f;

    private static readonly string[] SeenTutorials =
    {
        "was_joker_tutor", "was_bomb_tutor", "was_rocket_tutor", "was_show_cards_tutor", "was_combo_tutor",
        "was_undo_tutor", "was_buy_5_card_tutor",
    };

    /// <summary>Plays one deal; <paramref name="levelText"/> stands in for the level's file when given.</summary>
    /// <param name="faults">
    /// When given, receives what the player would miss on screen or in the ears: each trigger no template
    /// answers (refused, so every one is told), each sound dropped for want of a free source and each sound
    /// that has no file.
    /// </param>
    public static DealResult PlayDeal(string resources, LevelRef level, int seed, PlayerKit kit, float timeScale = DefaultTimeScale, string? levelText = null,
        ICollection<string>? faults = null)
    {
        using var host = new HeadlessHost(new HeadlessOptions
        {
            ResourceRoot = resources,
            Seed = seed,
            ComponentAssemblies = RunCommand.GameAssemblies(),
            // Every game of a run reads the same resources, untouched while it runs.
            ShareResources = true,
            // Saves go to a throwaway folder; the game's thread need not wait for them.
            BackgroundFileWrites = true,
        });
        if (faults != null) host.Runtime.RefuseUnknownTriggers = true;
        var result = Play(host, level, seed, kit, timeScale, levelText);
        if (faults != null)
            foreach (var (_, message) in host.Runtime.LogSink.Lines)
                if (message.Contains("no transition uses trigger", StringComparison.Ordinal) || message.Contains("Every audio source plays", StringComparison.Ordinal)
                    || message.Contains(" sound not found", StringComparison.Ordinal))
                    faults.Add($"{level}: {FirstLine(message)}");
        return result;
    }

    private static string FirstLine(string message) => message.Split('\n', 2)[0].TrimEnd();

    private static DealResult Play(HeadlessHost host, LevelRef level, int seed, PlayerKit kit, float timeScale, string? levelText)
    {
        // A deal is played for its cards: a tutorial would only hold the taps.
        Globals.gTutorialsOff = true;
        var board = BoardCommand.Build(host, level.Location, level.Level, levelText, app =>
        {
            var user = app.m_user;
            foreach (var flag in SeenTutorials) user.SetFlag(flag, "yes");
            user.SetFlag("crown", kit.Crown.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Globals.gNeedJockerCardsOnGameBoard = kit.Jokers;
            Globals.gNeedBombCardsOnGameBoard = kit.Bombs;
            Globals.gNeedRocketCardsOnGameBoard = kit.Rockets;
        });
        if (board == null) return new DealResult(level, seed, false, 0, 0, 0, 0f, "the level did not build");
        host.Runtime.Clock.TimeScale = timeScale;
        var start = host.Runtime.Clock.Time;
        float Elapsed() => host.Runtime.Clock.Time - start;
        var moves = 0;
        var dialogSince = -1f;
        var settleSince = -1f;
        var idleSince = -1f;
        while (Elapsed() < MaxDealSeconds)
        {
            host.StepSeconds(MovePause / timeScale);
            if (board.m_wasCreateLevelWinDialog)
                return new DealResult(level, seed, true, board.GetWinStars(), 0, moves, Elapsed());
            var app = Globals.gGameApp;
            if (board.m_gameplayFinsihed)
            {
                // The final carousel: a tap skips to the win; between chest stages the board waits by itself.
                if (board.m_finalCaruselStarted) host.TapScreen(540, 960);
                continue;
            }
            if (app != null && GameBoard.GetDialogsCount(true) > 0)
            {
                if (dialogSince < 0f) dialogSince = Elapsed();
                if (Elapsed() - dialogSince > MaxDialogSeconds)
                    return Lost(board, "a dialog stayed open: " + string.Join(", ", app.m_dialogs.Select(d => d.Type)));
                host.PressBack();
                continue;
            }
            dialogSince = -1f;
            if (!board.TakesMoves) continue;
            var deck = board.m_deck;
            if (deck == null) continue;
            if (deck.m_activeDeckCardOnOpenProcces != null || deck.m_inMakeUndoCardFromDeck) continue;
            // The broom or the lizard food waits for a pick; nothing else is taken until it has one.
            if (board.m_activeBroomLeafRemover is { } remover)
            {
                if (PickTarget(board, remover) is not { } at) return Lost(board, "a remover waited for a pick with no target");
                host.TapWorld(at);
                moves++;
                continue;
            }
            var upper = board.GetAllUpperOpenedCards(false, true);
            var card = board.m_cards.FirstOrDefault(c => c.m_attachedBombOrRocket != null && board.IsUpperCard(c, null))
                       ?? board.ChooseCardForLevelTester(upper, deck.m_upperCardName, deck.m_upperCardSuit);
            if (card != null)
            {
                host.TapWorld(XY(card.Owner.Position));
                moves++;
                settleSince = idleSince = -1f;
                continue;
            }
            // Nothing fits: a mover on its way, an obstacle leaving or a card turning over may be about to free cards.
            if (Settling(board))
            {
                if (settleSince < 0f) settleSince = Elapsed();
                if (Elapsed() - settleSince < MaxSettleSeconds) continue;
            }
            else settleSince = -1f;
            if (deck.GetCardsInDeckLeftCount() > 0)
            {
                // Only mirrors left in reach: one is broken, so its card keeps the waste card while the stock is drawn.
                if (upper.Count > 0 && upper.All(c => c.m_attachedLocker?.m_name == "mirror"))
                {
                    host.TapWorld(XY(upper[0].Owner.Position));
                    moves++;
                    continue;
                }
                if (deck.m_deckCardsColliderObj is { } stock) host.TapWorld(XY(stock.Position));
                moves++;
                idleSince = -1f;
                continue;
            }
            // Star cards still on their way to the stock.
            if (board.m_starsPanel is { m_flyedToDeckFromStartCardsCount: > 0 }) continue;
            // Out of moves: an obstacle left on the board may still free cards by itself, and cards a dispenser let go
            // may still be flying to the stock.
            if (idleSince < 0f) idleSince = Elapsed();
            if (Elapsed() - idleSince < (board.m_cardLockers.Count > 0 ? OutOfMovesSeconds : LandingSeconds)) continue;
            return Lost(board, null);
        }
        return Lost(board, $"not over after {MaxDealSeconds} s of play");

        DealResult Lost(GameBoard b, string? stuck) =>
            new(level, seed, false, b.m_starsPanel?.GetCollectedStarsCount(b.m_scores) ?? 0, b.m_cards.Count, moves, Elapsed(), stuck);
    }

    private static bool Settling(GameBoard b) =>
        b.m_cards.Any(c => c.m_inOpenProccess)
        || b.m_cardLockers.Any(l => !l.m_shouldBeDeleted && (l.m_inMoveToOtherLockerOrEatProccess || l.m_lockerDeleteEffectStarted || l.m_lockerDeleteEffectShedulled));

    private static Vector2 XY(Vector3 v) => new(v.X, v.Y);

    /// <summary>Where to tap for a waiting remover: a lizard that still eats, or a card with leaves (a card over it sweeps it too).</summary>
    private static Vector2? PickTarget(GameBoard board, CardsLocker remover)
    {
        if (remover.m_name == "lizzard_food")
            return board.m_cardLockers.FirstOrDefault(l => l.m_name == "lizzard" && l.m_health > 0) is { } lizard ? XY(lizard.Owner.Position) : null;
        return board.m_cards.FirstOrDefault(c => c.m_attachedLocker is { m_name: "leaf_card", m_lockerDeleteEffectStarted: false }) is { } leaf
            ? XY(leaf.Owner.Position) : null;
    }
}
