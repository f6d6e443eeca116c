namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>
/// A row of the removal table. <see cref="Level"/> holds the level's objects (the level file's
/// <c>&lt;Object&gt;</c> lines), <see cref="Waste"/> the first waste card, <see cref="Taps"/> the
/// moves separated by ';':
/// <list type="bullet">
/// <item>a card id ("6_clubs") taps that card;</item>
/// <item>"@kind" taps the card that carries that kind (now, else at the start), or else the free
/// obstacle of that kind; "@kind#2" the third of them;</item>
/// <item>"fit X" first puts a waste top that X follows, then taps X;</item>
/// <item>"draw" taps the stock; "wait S" lets S seconds pass.</item>
/// </list>
/// Each move settles for <see cref="TapSettle"/> seconds, the last one for <see cref="Settle"/>.
/// Cards in <see cref="Opened"/>, <see cref="Taken"/> and <see cref="Covered"/> are named as in the taps,
/// "@kind" being the card that carried the kind at the start.
/// </summary>
public sealed record RemovalRow(string Kind, string Level, string Waste, string Taps)
{
    /// <summary>The row's name in the test list; the kind unless a kind has several rows.</summary>
    public string Name { get; init; } = Kind;

    /// <summary>Cards face up on the layout at the end.</summary>
    public string[] Opened { get; init; } = [];

    /// <summary>Cards no longer on the layout at the end.</summary>
    public string[] Taken { get; init; } = [];

    /// <summary>Cards still on the layout and still carrying their obstacle at the end.</summary>
    public string[] Covered { get; init; } = [];

    /// <summary>Cards the stock holds more than at the start; null when the row does not care (waste cards may draw).</summary>
    public int? StockAdded { get; init; }

    /// <summary>How many obstacles of the kind are still on the board at the end (a row that leaves some).</summary>
    public int KindLeft { get; init; }

    /// <summary>A kind that is hidden but stays listed by the board (the cards tree).</summary>
    public bool StaysListedHidden { get; init; }

    public float TapSettle { get; init; } = 0.8f;
    public float Settle { get; init; } = 8f;

    /// <summary>Any check of the row's own, after the common ones.</summary>
    public Action<RemovalPlay>? Check { get; init; }

    /// <summary>The row's taps, read.</summary>
    public IEnumerable<RemovalMove> Moves() =>
        Taps.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(RemovalMove.Read);

    public override string ToString() => Name;
}

/// <summary>One move of a row: a draw, a wait of <see cref="Seconds"/>, or a tap on <see cref="Target"/>, with a fitting waste card first when <see cref="Fit"/>.</summary>
public sealed record RemovalMove(string Text, bool Draw, float Seconds, string Target, bool Fit)
{
    public bool Wait => Seconds > 0f || Text.StartsWith("wait ", StringComparison.Ordinal);

    public static RemovalMove Read(string tap)
    {
        if (tap == "draw") return new(tap, true, 0f, "", false);
        if (tap.StartsWith("wait ", StringComparison.Ordinal))
            return new(tap, false, float.Parse(tap[5..], System.Globalization.CultureInfo.InvariantCulture), "", false);
        var fit = tap.StartsWith("fit ", StringComparison.Ordinal);
        return new(tap, false, 0f, fit ? tap[4..] : tap, fit);
    }
}
