namespace Meadowglass.Tools.Levels.Authoring;

/// <summary>One card of a layout: its centre in board units and its layer (higher layers lie over lower ones).</summary>
public sealed record CardSlot(float X, float Y, int Layer)
{
    public string Image { get; set; } = "random_card";
    public bool Opened { get; set; }
}

/// <summary>
/// The layouts a level is made of, on the grid the hand-made levels use: columns 82.4 units apart
/// (two cards side by side sit two columns apart), rows 110 units apart with the front row lowest,
/// and stacks 55 units a step. Each shape grows with its size, so a level picks the size that gives
/// the card count it wants.
/// </summary>
public static class LevelShapes
{
    public const float Left = 128f;
    public const float ColumnStep = 82.4f;
    public const float RowStep = 110f;
    public const float FrontY = 1070f;
    public const float TopY = 300f;
    public const int MaxRows = 8;
    public const int Columns = 11;

    public delegate List<CardSlot> Shape(int size);

    /// <summary>The shapes by name; a name goes into the level file's comment.</summary>
    public static readonly (string Name, Shape Make)[] All =
    {
        ("pyramid", Pyramid),
        ("twin peaks", TwinPeaks),
        ("wall", Wall),
        ("columns", ColumnsShape),
        ("fan", Fan),
        ("diamond", Diamond),
        ("three peaks", ThreePeaks),
        ("gate", Gate),
    };

    private static CardSlot At(int column, int row, int rows) =>
        new(Left + column * ColumnStep, FrontY - (rows - 1 - row) * RowStep, row);

    /// <summary>Cards at the given columns of each row, row 0 at the back.</summary>
    private static List<CardSlot> Rows(IReadOnlyList<IEnumerable<int>> rows) =>
        rows.SelectMany((cols, r) => cols.Where(c => c is >= 0 and < Columns).Select(c => At(c, r, rows.Count))).ToList();

    private static IEnumerable<int> Span(int from, int to) => Enumerable.Range(0, (to - from) / 2 + 1).Select(i => from + 2 * i);

    // A pyramid of 3.. rows on a base row as wide as the board.
    public static List<CardSlot> Pyramid(int size)
    {
        var h = Math.Min(3 + size, 6);
        var rows = Enumerable.Range(0, h).Select(i => Span(5 - i, 5 + i)).ToList();
        if (size > 3) rows.Add(Span(0, 10));
        if (size > 4) rows.Add(Span(1, 9));
        return Rows(rows);
    }

    public static List<CardSlot> TwinPeaks(int size)
    {
        var h = Math.Min(2 + size, 4);
        var rows = Enumerable.Range(0, h).Select(i => Span(2 - i, 2 + i).Concat(Span(8 - i, 8 + i)).Distinct()).ToList();
        for (var extra = 0; extra < size - 2 && rows.Count < MaxRows - 1; extra++)
            rows.Add(Span(rows.Count % 2 == 0 ? 0 : 1, rows.Count % 2 == 0 ? 10 : 9));
        return Rows(rows);
    }

    public static List<CardSlot> ThreePeaks(int size)
    {
        var h = Math.Min(2 + size, 3);
        // Peaks at 1, 5 and 9 meet on a row of six.
        var rows = Enumerable.Range(0, h).Select(i => Span(1 - i, 1 + i).Concat(Span(5 - i, 5 + i)).Concat(Span(9 - i, 9 + i)).Distinct()).ToList();
        for (var extra = 0; extra < size - 1 && rows.Count < MaxRows; extra++)
            rows.Add(rows.Count % 2 == 0 ? Span(1, 9) : Span(0, 10));
        return Rows(rows);
    }

    // A brick wall, narrow at first and wider with size.
    public static List<CardSlot> Wall(int size)
    {
        var width = Math.Min(2 + size, 5);
        var rowCount = Math.Min(2 + (size + 1) / 2, MaxRows);
        var rows = Enumerable.Range(0, rowCount).Select(r =>
        {
            var half = r % 2 == 0 ? width - 1 : width - 2;
            return Span(5 - half, 5 + half);
        }).ToList();
        return Rows(rows);
    }

    // Stacks hanging down from the top, their lowest card in front.
    public static List<CardSlot> ColumnsShape(int size)
    {
        var depth = Math.Min(2 + size, 8);
        var stacks = new[] { 1, 5, 9, 3, 7 }.Take(Math.Min(3 + size / 3, 5)).ToList();
        var list = new List<CardSlot>();
        foreach (var c in stacks)
        {
            var top = TopY + 110f + (c % 4 == 1 ? 0f : 220f);
            for (var d = 0; d < depth && top + d * 55f <= FrontY; d++)
                list.Add(new CardSlot(Left + c * ColumnStep, top + d * 55f, d));
        }
        return list;
    }

    // Wide at the back, narrowing to a few cards in front: many cards wait on few.
    public static List<CardSlot> Fan(int size)
    {
        var h = Math.Min(3 + size, 5);
        var rows = Enumerable.Range(0, h).Select(i => Span(i, 10 - i)).Select(s => s.ToList()).Where(s => s.Count > 0).ToList();
        return Rows(rows.Cast<IEnumerable<int>>().ToList());
    }

    public static List<CardSlot> Diamond(int size)
    {
        var half = Math.Min(2 + size, 5);
        var rows = new List<IEnumerable<int>>();
        for (var i = 0; i < half; i++) rows.Add(Span(5 - i, 5 + i));
        // It ends on three cards, not one, so a deal has more than one card to start on.
        for (var i = half - 2; i >= 1; i--) rows.Add(Span(5 - i, 5 + i));
        while (rows.Count > MaxRows) rows.RemoveAt(0);
        return Rows(rows);
    }

    // Two towers under a lintel.
    public static List<CardSlot> Gate(int size)
    {
        var towers = Math.Min(2 + size, 6);
        var rows = new List<IEnumerable<int>> { Span(1, 9) };
        for (var i = 0; i < towers; i++) rows.Add(i % 2 == 0 ? new[] { 0, 2, 8, 10 } : new[] { 1, 9 });
        if (size > 3) rows.Add(Span(3, 7));
        return Rows(rows);
    }
}
