using System.Runtime.CompilerServices;
using Meadowglass.Engine;
using Meadowglass.Engine.Physics;

namespace Meadowglass.Game;

/// <summary>
/// Which layout cards lie near a card, by the boxes the last physics sync took: a grid of cells as large
/// as the largest card, each card filed under the cell of its lower left corner. A pass over a big layout
/// then tests each card against its neighbours instead of against every card. It is made again when the
/// sync or the card list changes; a near card is only a candidate, the contact test still decides.
/// </summary>
internal sealed class CardCoverIndex
{
    /// <summary>Below this many cards a plain walk over the list is as quick as the grid.</summary>
    public const int MinCards = 128;

    private List<Card>? m_list;
    private int m_listVersion;
    private int m_listCount;
    private long m_sync = -1;
    private float m_cell = 1f;
    private float m_maxWidth, m_maxHeight;
    private long[] m_keys = Array.Empty<long>();
    private int[] m_items = Array.Empty<int>();
    private int m_count;

    // The list's own change count: a card added, removed or replaced in place since the grid was made.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
    private static extern ref int ListVersion(List<Card> list);

    private static bool s_versionReadable = true;

    /// <summary>False when the list's change count cannot be read: callers walk the whole list instead.</summary>
    public static bool Usable => s_versionReadable;

    /// <summary>The cards of <paramref name="cards"/> that may touch <paramref name="card"/> at the last sync (each once).</summary>
    public Near Around(List<Card> cards, Card card)
    {
        Refresh(cards);
        if (card.m_boxCollider is not { } col || !col.TryGetContactBounds(out var box)) return default;
        const float gap = Physics2D.ContactTolerance;
        // A card that touches the box has its lower left corner at most a card's size below and left of it.
        return new Near(this, Cell(box.X - gap - m_maxWidth), Cell(box.XMax + gap), Cell(box.Y - gap - m_maxHeight), Cell(box.YMax + gap));
    }

    private int Cell(float v) => (int)Math.Clamp(MathF.Floor(v / m_cell), int.MinValue / 2, int.MaxValue / 2);

    private static long Key(int cx, int cy) => ((long)cy << 32) + cx + 0x80000000L;

    private void Refresh(List<Card> cards)
    {
        var sync = Physics2D.SyncCount;
        int version;
        try { version = ListVersion(cards); }
        catch (MissingFieldException)
        {
            s_versionReadable = false;
            version = 0;
        }
        if (ReferenceEquals(cards, m_list) && version == m_listVersion && cards.Count == m_listCount && sync == m_sync) return;
        (m_list, m_listVersion, m_listCount, m_sync) = (cards, version, cards.Count, sync);

        m_maxWidth = m_maxHeight = 0f;
        for (var i = 0; i < cards.Count; i++)
            if (cards[i].m_boxCollider is { } c && c.TryGetContactBounds(out var b))
            {
                m_maxWidth = Math.Max(m_maxWidth, b.Width);
                m_maxHeight = Math.Max(m_maxHeight, b.Height);
            }
        m_cell = Math.Max(1f, Math.Max(m_maxWidth, m_maxHeight));
        if (m_keys.Length < cards.Count)
        {
            m_keys = new long[cards.Count];
            m_items = new int[cards.Count];
        }
        m_count = 0;
        for (var i = 0; i < cards.Count; i++)
        {
            if (cards[i].m_boxCollider is not { } c || !c.TryGetContactBounds(out var b)) continue;
            m_keys[m_count] = Key(Cell(b.X), Cell(b.Y));
            m_items[m_count] = i;
            m_count++;
        }
        Array.Sort(m_keys, m_items, 0, m_count);
    }

    private int LowerBound(long key)
    {
        int lo = 0, hi = m_count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (m_keys[mid] < key) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>The candidates row of cells by row, as indexes into the card list.</summary>
    public struct Near
    {
        private readonly CardCoverIndex? m_index;
        private readonly int m_x0, m_x1, m_y1;
        private int m_y, m_at, m_end;

        internal Near(CardCoverIndex index, int x0, int x1, int y0, int y1)
        {
            (m_index, m_x0, m_x1, m_y1) = (index, x0, x1, y1);
            m_y = y0 - 1;
            m_at = m_end = 0;
            Current = -1;
        }

        public int Current { get; private set; }

        public readonly Near GetEnumerator() => this;

        public bool MoveNext()
        {
            if (m_index == null) return false;
            while (m_at >= m_end)
            {
                if (++m_y > m_y1) return false;
                m_at = m_index.LowerBound(Key(m_x0, m_y));
                m_end = m_index.LowerBound(Key(m_x1, m_y) + 1);
            }
            Current = m_index.m_items[m_at++];
            return true;
        }
    }
}
