using Meadowglass.Engine;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>Plays a <see cref="RemovalRow"/> headless and checks the board after it.</summary>
public sealed class RemovalPlay : IDisposable
{
    private readonly Dictionary<string, List<Card>> m_carriers;

    private RemovalPlay(RemovalRow row)
    {
        Row = row;
        Level = new ObstacleLevel(row.Level, row.Waste);
        m_carriers = Carriers(Level.Board);
        KindAtStart = Level.AllLockers.Where(l => l.m_name == row.Kind).ToList();
        StockAtStart = Level.Board.m_deck!.m_deckCardNames.Count;
    }

    public RemovalRow Row { get; }
    public ObstacleLevel Level { get; }
    public GameBoard Board => Level.Board;

    /// <summary>Every obstacle of the row's kind in the scene after the deal.</summary>
    public List<CardsLocker> KindAtStart { get; }

    public int StockAtStart { get; }

    /// <summary>Plays the row's taps, lets the board settle and runs the row's checks.</summary>
    public static RemovalPlay Run(RemovalRow row)
    {
        var play = new RemovalPlay(row);
        try
        {
            Assert.True(play.KindAtStart.Count > 0, $"The level of '{row.Name}' holds no {row.Kind}");
            play.PlayTaps();
            play.CheckBoard();
            return play;
        }
        catch
        {
            play.Dispose();
            throw;
        }
    }

    /// <summary>The cards that carry an obstacle, by the obstacle's kind, in board order.</summary>
    public static Dictionary<string, List<Card>> Carriers(GameBoard board)
    {
        var carriers = new Dictionary<string, List<Card>>(StringComparer.Ordinal);
        foreach (var card in board.m_cards)
            if (card.m_attachedLocker is { } l)
            {
                if (!carriers.TryGetValue(l.m_name, out var list)) carriers[l.m_name] = list = new List<Card>();
                list.Add(card);
            }
        return carriers;
    }

    /// <summary>A card named as in the taps: an id, or "@kind" / "@kind#i" for the card that carried it at the start.</summary>
    public Card CardNamed(string name) => CardNamed(Board, m_carriers, name);

    public static Card CardNamed(GameBoard board, Dictionary<string, List<Card>> carriers, string name)
    {
        if (name.StartsWith('@'))
        {
            var (kind, index) = SplitIndex(name[1..]);
            Assert.True(carriers.TryGetValue(kind, out var list) && list.Count > index, $"No card carried '{name[1..]}' at the start");
            return list![index];
        }
        var found = board.m_cards.FirstOrDefault(c => c.NameAndSuit == name) ?? AllCards(board).FirstOrDefault(c => c.NameAndSuit == name);
        Assert.True(found != null, $"No card '{name}'");
        return found!;
    }

    /// <summary>For a tap, "@kind#i" is the i-th card carrying the kind now (a crab walks), else the one that carried it at the start.</summary>
    private Card CardForTap(string name) => CardForTap(Board, m_carriers, name);

    public static Card CardForTap(GameBoard board, Dictionary<string, List<Card>> carriers, string name)
    {
        if (!name.StartsWith('@')) return CardNamed(board, carriers, name);
        var (kind, index) = SplitIndex(name[1..]);
        var now = board.m_cards.Where(c => c.m_attachedLocker?.m_name == kind).ToList();
        return now.Count > index ? now[index] : CardNamed(board, carriers, name);
    }

    /// <summary>What a tap of the row hits: a card, or for "@kind" of a kind no card carried, the free obstacle.</summary>
    public static SceneObject TapTarget(GameBoard board, Dictionary<string, List<Card>> carriers, string tap)
    {
        if (!tap.StartsWith('@') || carriers.ContainsKey(SplitIndex(tap[1..]).Kind)) return CardForTap(board, carriers, tap).Owner;
        var (kind, index) = SplitIndex(tap[1..]);
        return board.m_cardLockers.Concat(Lockers(board)).Where(l => l.m_name == kind).Distinct().ElementAt(index).Owner;
    }

    /// <summary>The waste card that <paramref name="card"/> follows.</summary>
    public static string FittingWaste(Card card) => CommonFunctions.GetUpDownCardLockerNextCardName(1, card.m_name) + "_" + card.m_suit;

    private static IEnumerable<Card> AllCards(GameBoard board) => board.m_cardsLayer!.Children.Select(o => o.GetComponent<Card>()).OfType<Card>();

    /// <summary>Every obstacle object still in the scene, also those the board has dropped.</summary>
    public static IEnumerable<CardsLocker> Lockers(GameBoard board) =>
        board.m_cardsLayer!.Children.Select(o => o.GetComponent<CardsLocker>()).OfType<CardsLocker>();

    private static (string Kind, int Index) SplitIndex(string s)
    {
        var hash = s.IndexOf('#', StringComparison.Ordinal);
        return hash < 0 ? (s, 0) : (s[..hash], int.Parse(s[(hash + 1)..], System.Globalization.CultureInfo.InvariantCulture));
    }

    private void PlayTaps()
    {
        foreach (var move in Row.Moves())
        {
            if (move.Draw) Level.Draw(Row.TapSettle);
            else if (move.Wait) Level.Host.Seconds(move.Seconds);
            else if (move.Fit) Level.TakeWithFittingWaste(CardForTap(move.Target), Row.TapSettle);
            else
            {
                Level.Host.Host.Tap(TapTarget(Board, m_carriers, move.Target));
                Level.Host.Seconds(Row.TapSettle);
            }
        }
        Level.Host.Seconds(Row.Settle);
    }

    private void CheckBoard()
    {
        foreach (var name in Row.Opened)
        {
            var card = CardNamed(name);
            Assert.True(Board.m_cards.Contains(card) && card.m_opened, $"{name} is open on the layout");
        }
        foreach (var name in Row.Taken) Assert.False(Board.m_cards.Contains(CardNamed(name)), $"{name} left the layout");
        foreach (var name in Row.Covered)
        {
            var card = CardNamed(name);
            Assert.True(Board.m_cards.Contains(card) && card.m_attachedLocker != null, $"{name} still carries its obstacle");
        }
        if (Row.StockAdded is { } added) Assert.True(StockAtStart + added == Board.m_deck!.m_deckCardNames.Count, $"The stock holds {Board.m_deck!.m_deckCardNames.Count - StockAtStart} more cards, not {added}");

        var left = KindAtStart.Where(IsStillThere).ToList();
        Assert.True(left.Count == Row.KindLeft, $"{left.Count} {Row.Kind} left on the board, {Row.KindLeft} expected");
        foreach (var gone in KindAtStart.Where(l => !IsStillThere(l)))
        {
            Assert.False(gone.IsAlive && gone.Owner.ActiveInHierarchy, $"A finished {Row.Kind} is still drawn");
            Assert.True(!Board.m_cardLockers.Contains(gone) || Row.StaysListedHidden, $"A finished {Row.Kind} is still listed");
            Assert.DoesNotContain(Board.m_cards, c => ReferenceEquals(c.m_attachedLocker, gone));
        }
        Row.Check?.Invoke(this);
    }

    private bool IsStillThere(CardsLocker l) => IsStillThere(Board, l);

    /// <summary>Still counted as an obstacle: listed, not leaving, and drawn.</summary>
    public static bool IsStillThere(GameBoard board, CardsLocker l) =>
        l.IsAlive && board.m_cardLockers.Contains(l) && !l.m_lockerDeleteEffectStarted && !l.m_shouldBeDeleted && l.Owner.ActiveInHierarchy;

    public void Dispose() => Level.Dispose();
}
