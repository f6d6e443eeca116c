namespace Meadowglass.Game.Tests.Board;

/// <summary>
/// A built layout as the cover rule sees it: each card's id and the cards lying on it (later in
/// sibling order and touching its collider), taken from the board after a physics step.
/// </summary>
public sealed class SolverLayout
{
    private SolverLayout(List<string> ids, List<ulong> coveredBy, ulong goal)
    {
        Ids = ids;
        CoveredBy = coveredBy;
        Goal = goal;
    }

    public IReadOnlyList<string> Ids { get; }

    /// <summary>Bit j of entry i is set when card j lies on card i.</summary>
    public IReadOnlyList<ulong> CoveredBy { get; }

    /// <summary>The cards that must leave the layout to win: all of them, or on a chest stage the key cards.</summary>
    public ulong Goal { get; }

    public int Count => Ids.Count;

    public static SolverLayout FromBoard(GameBoard board)
    {
        var cards = board.m_cards;
        if (cards.Count > 64) throw new NotSupportedException("The solver keeps a layout in 64 bits.");
        if (board.m_cardLockers.Any(l => l.IsFree || l.m_name == "cards_tree"))
            throw new NotSupportedException("The solver knows no obstacle that covers cards.");
        var keys = cards.Select((c, i) => (c, i)).Where(p => p.c.m_attachedLocker?.m_name == "key_card")
            .Aggregate(0UL, (m, p) => m | 1UL << p.i);
        var all = cards.Count == 64 ? ulong.MaxValue : (1UL << cards.Count) - 1;
        var coveredBy = new List<ulong>();
        for (var i = 0; i < cards.Count; i++)
        {
            var mask = 0UL;
            for (var j = 0; j < cards.Count; j++)
                if (j != i && cards[j].Owner.SiblingIndex >= cards[i].Owner.SiblingIndex && cards[j].IsCardsIntersect(cards[i]))
                    mask |= 1UL << j;
            coveredBy.Add(mask);
        }
        return new SolverLayout(cards.Select(c => c.NameAndSuit).ToList(), coveredBy, board.m_levelChestId == -1 ? all : keys);
    }

    public bool IsUncovered(int card, ulong removed) => (CoveredBy[card] & ~removed) == 0;
}

/// <summary>One step of a line of play: a layout card taken, or a stock card drawn.</summary>
public readonly record struct SolverMove(bool Draw, string Id)
{
    public override string ToString() => Draw ? "draw " + Id : Id;
}

/// <summary>
/// Depth-first search for a line of play that clears a layout with a given stock: take an uncovered
/// card adjacent to the waste top, or draw the next stock card. Every uncovered card counts as face
/// up, as the opening pass turns it over. Seen states (cards left, stock drawn, waste rank) are not
/// searched twice.
/// </summary>
public sealed class LevelSolver
{
    private readonly SolverLayout m_layout;
    private readonly IReadOnlyList<string> m_stock;
    private readonly Func<Func<string, bool>, string?>? m_firstDraw;
    private readonly int[] m_cardRanks;
    private readonly HashSet<(ulong, int, string)> m_seen = new();
    private readonly List<SolverMove> m_line = new();
    private readonly int m_maxStates;

    /// <param name="firstDraw">
    /// The first draw of a tutorial level: given "some uncovered card fits this id", the id the draw
    /// gives instead of the dealt one, or null to keep it.
    /// </param>
    public LevelSolver(SolverLayout layout, IReadOnlyList<string> stock, Func<Func<string, bool>, string?>? firstDraw = null,
        int maxStates = 2_000_000)
    {
        m_layout = layout;
        m_stock = stock;
        m_firstDraw = firstDraw;
        m_maxStates = maxStates;
        m_cardRanks = layout.Ids.Select(RankOf).ToArray();
    }

    public int StatesSeen => m_seen.Count;

    public bool RanOut { get; private set; }

    /// <summary>A winning line from this waste top, or null when there is none (or the search ran out).</summary>
    public List<SolverMove>? Solve(string wasteTop)
    {
        m_seen.Clear();
        m_line.Clear();
        RanOut = false;
        return Search(0UL, 0, wasteTop) ? new List<SolverMove>(m_line) : null;
    }

    /// <summary>The cards that can be taken at once onto <paramref name="wasteTop"/>.</summary>
    public List<int> Playable(ulong removed, string wasteTop)
    {
        var result = new List<int>();
        var rank = RankOf(wasteTop);
        for (var i = 0; i < m_layout.Count; i++)
            if ((removed & 1UL << i) == 0 && m_layout.IsUncovered(i, removed) && Fits(m_cardRanks[i], rank))
                result.Add(i);
        return result;
    }

    /// <summary>Every state reachable before the first draw, as (cards taken, waste top).</summary>
    public IEnumerable<(ulong Removed, string WasteTop)> StatesBeforeFirstDraw(string wasteTop)
    {
        var seen = new HashSet<(ulong, string)>();
        var todo = new Stack<(ulong, string)>();
        todo.Push((0UL, wasteTop));
        while (todo.Count > 0)
        {
            var state = todo.Pop();
            if (!seen.Add(state)) continue;
            yield return state;
            foreach (var i in Playable(state.Item1, state.Item2))
                todo.Push((state.Item1 | 1UL << i, m_layout.Ids[i]));
        }
    }

    public string DrawnCard(ulong removed, int stockIndex)
    {
        var id = m_stock[stockIndex];
        if (stockIndex == 0 && m_firstDraw?.Invoke(probe => Playable(removed, probe).Count > 0) is { } forced) id = forced;
        return id;
    }

    private bool Search(ulong removed, int stockIndex, string wasteTop)
    {
        if ((removed & m_layout.Goal) == m_layout.Goal) return true;
        // The waste top's rank is all that matters for what follows.
        if (!m_seen.Add((removed, stockIndex, CommonFunctions.GetCardNameByNameAndSuit(wasteTop)))) return false;
        if (m_seen.Count > m_maxStates)
        {
            RanOut = true;
            return false;
        }
        // Cards that free the most other cards first: a winning line turns up sooner.
        foreach (var i in Playable(removed, wasteTop).OrderByDescending(i => Frees(i, removed)))
        {
            m_line.Add(new SolverMove(false, m_layout.Ids[i]));
            if (Search(removed | 1UL << i, stockIndex, m_layout.Ids[i])) return true;
            m_line.RemoveAt(m_line.Count - 1);
            if (RanOut) return false;
        }
        if (stockIndex >= m_stock.Count) return false;
        var drawn = DrawnCard(removed, stockIndex);
        m_line.Add(new SolverMove(true, drawn));
        if (Search(removed, stockIndex + 1, drawn)) return true;
        m_line.RemoveAt(m_line.Count - 1);
        return false;
    }

    private int Frees(int card, ulong removed)
    {
        var after = removed | 1UL << card;
        var n = 0;
        for (var j = 0; j < m_layout.Count; j++)
            if ((after & 1UL << j) == 0 && !m_layout.IsUncovered(j, removed) && m_layout.IsUncovered(j, after)) n++;
        return n;
    }

    private static readonly List<string> Ranks = Globals.gAvailableCardNames.ToList();

    private static int RankOf(string id) => Ranks.IndexOf(CommonFunctions.GetCardNameByNameAndSuit(id));

    private static bool Fits(int a, int b) =>
        a >= 0 && b >= 0 && CommonFunctions.IsNearCardsNames(Ranks[a], Ranks[b], "", "");
}
