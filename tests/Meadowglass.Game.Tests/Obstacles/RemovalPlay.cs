using Meadowglass.Engine;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>Plays a <see cref="RemovalRow"/> headless and checks the board after it.</summary>
public sealed class RemovalPlay : IDisposable
{
    private readonly Dictionary<string, List<Card>> m_carriers = new(StringComparer.Ordinal);

    private RemovalPlay(RemovalRow row)
    {
        Row = row;
        Level = new ObstacleLevel(row.Level, row.Waste);
        foreach (var card in Level.Board.m_cards)
            if (card.m_attachedLocker is { } l)
            {
                if (!m_carriers.TryGetValue(l.m_name, out var list)) m_carriers[l.m_name] = list = new List<Card>();
                list.Add(card);
            }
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

    /// <summary>A card named as in the taps: an id, or "@kind" / "@kind#i" for the card that carried it at the start.</summary>
    public Card CardNamed(string name)
    {
        if (name.StartsWith('@'))
        {
            var (kind, index) = SplitIndex(name[1..]);
            Assert.True(m_carriers.TryGetValue(kind, out var list) && list.Count > index, $"No card carried '{name[1..]}' at the start");
            return list![index];
        }
        var found = Board.m_cards.FirstOrDefault(c => c.NameAndSuit == name) ?? AllCards().FirstOrDefault(c => c.NameAndSuit == name);
        Assert.True(found != null, $"No card '{name}'");
        return found!;
    }

    /// <summary>For a tap, "@kind#i" is the i-th card carrying the kind now (a crab walks), else the one that carried it at the start.</summary>
    private Card CardForTap(string name)
    {
        if (!name.StartsWith('@')) return CardNamed(name);
        var (kind, index) = SplitIndex(name[1..]);
        var now = Board.m_cards.Where(c => c.m_attachedLocker?.m_name == kind).ToList();
        return now.Count > index ? now[index] : CardNamed(name);
    }

    private IEnumerable<Card> AllCards() => Board.m_cardsLayer!.Children.Select(o => o.GetComponent<Card>()).OfType<Card>();

    private static (string Kind, int Index) SplitIndex(string s)
    {
        var hash = s.IndexOf('#', StringComparison.Ordinal);
        return hash < 0 ? (s, 0) : (s[..hash], int.Parse(s[(hash + 1)..], System.Globalization.CultureInfo.InvariantCulture));
    }

    private void PlayTaps()
    {
        var taps = Row.Taps.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        foreach (var tap in taps)
        {
            if (tap == "draw") Level.Draw(Row.TapSettle);
            else if (tap.StartsWith("wait ", StringComparison.Ordinal))
                Level.Host.Seconds(float.Parse(tap[5..], System.Globalization.CultureInfo.InvariantCulture));
            else if (tap.StartsWith("fit ", StringComparison.Ordinal)) Level.TakeWithFittingWaste(CardForTap(tap[4..]), Row.TapSettle);
            else TapTarget(tap);
        }
        Level.Host.Seconds(Row.Settle);
    }

    private void TapTarget(string tap)
    {
        if (tap.StartsWith('@'))
        {
            var (kind, index) = SplitIndex(tap[1..]);
            if (m_carriers.ContainsKey(kind))
            {
                Level.Take(CardForTap(tap), Row.TapSettle);
                return;
            }
            Level.Host.Host.Tap(Level.Locker(kind, index).Owner);
            Level.Host.Seconds(Row.TapSettle);
            return;
        }
        Level.Take(CardNamed(tap), Row.TapSettle);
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

    /// <summary>Still counted as an obstacle: listed, not leaving, and drawn.</summary>
    private bool IsStillThere(CardsLocker l) =>
        l.IsAlive && Board.m_cardLockers.Contains(l) && !l.m_lockerDeleteEffectStarted && !l.m_shouldBeDeleted && l.Owner.ActiveInHierarchy;

    public void Dispose() => Level.Dispose();
}
