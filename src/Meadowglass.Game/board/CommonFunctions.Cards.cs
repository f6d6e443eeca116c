namespace Meadowglass.Game;

// Card ids and the rank rules: which card may follow which on the waste pile, steps up and down
// the rank cycle, and the creation order of a level file's objects.
public static partial class CommonFunctions
{
    public const string BlackWildRank = "clubs";
    public const string BlackWildSuit = "spades";
    public const string RedWildRank = "diamonds";
    public const string RedWildSuit = "hearts";
    public const string JokerRank = "joker";

    /// <summary>The rank: the text before the last "_"; without one, the whole id.</summary>
    public static string GetCardNameByNameAndSuit(string nameAndSuit)
    {
        if (nameAndSuit.Length == 0) return ""; // an empty waste
        var i = nameAndSuit.LastIndexOf('_');
        myassert(i >= 0, $"Card id '{nameAndSuit}' has no '_'");
        return i < 0 ? nameAndSuit : IdPiece(nameAndSuit.AsSpan(0, i));
    }

    /// <summary>The suit: the text after the last "_"; without one, the whole id.</summary>
    public static string GetCardSuitByNameAndSuit(string nameAndSuit)
    {
        if (nameAndSuit.Length == 0) return ""; // an empty waste
        var i = nameAndSuit.LastIndexOf('_');
        myassert(i >= 0, $"Card id '{nameAndSuit}' has no '_'");
        return IdPiece(nameAndSuit.AsSpan(i + 1)); // i + 1 is 0 without "_": the whole id
    }

    // Ranks and suits are few: each is kept once, so splitting an id on every move allocates nothing.
    // Bounded, as ids may come from level files.
    private const int MaxIdPieces = 256;
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> s_idPieces = new(StringComparer.Ordinal);
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> s_idPieceLookup =
        s_idPieces.GetAlternateLookup<ReadOnlySpan<char>>();

    private static string IdPiece(ReadOnlySpan<char> piece)
    {
        if (s_idPieceLookup.TryGetValue(piece, out var known)) return known;
        var s = piece.ToString();
        return s_idPieces.Count < MaxIdPieces ? s_idPieces.GetOrAdd(s, s) : s;
    }

    public static bool IsStringCardSuit(string str) => str is "diamonds" or "hearts" or "clubs" or "spades";

    public static bool IsRedSuit(string suit) => suit is "diamonds" or "hearts";

    /// <summary>Anything that is neither red nor the joker's "wild" counts as black.</summary>
    public static bool IsBlackSuit(string suit) => suit != "wild" && !IsRedSuit(suit);

    private static bool IsBlackWild(string rank, string suit) => rank == BlackWildRank && suit == BlackWildSuit;

    private static bool IsRedWild(string rank, string suit) => rank == RedWildRank && suit == RedWildSuit;

    /// <summary>The move rule: true when card 1 may be played on card 2 (both ranks first, then both suits).</summary>
    public static bool IsNearCardsNames(string name1, string name2, string suit1, string suit2)
    {
        if (Globals.gGameBoardCheatsEnabled) return true;
        if (name1 == JokerRank || name2 == JokerRank) return true;
        if (IsBlackWild(name1, suit1)) return suit2 is "clubs" or "spades";
        if (IsBlackWild(name2, suit2)) return suit1 is "clubs" or "spades";
        if (IsRedWild(name1, suit1)) return suit2 is "diamonds" or "hearts";
        if (IsRedWild(name2, suit2)) return suit1 is "diamonds" or "hearts";
        var a = RankIndex(name1);
        var b = RankIndex(name2);
        if (a < 0 || b < 0) return false;
        var n = Globals.gAvailableCardNames.Count;
        var d = (a - b + n) % n;
        return d == 1 || d == n - 1;
    }

    /// <summary>One step up the rank cycle when <paramref name="direction"/> is above 0, else one step down.</summary>
    public static string GetUpDownCardLockerNextCardName(int direction, string name)
    {
        var i = RankIndex(name);
        if (i < 0)
        {
            myassert(false, $"'{name}' is no rank");
            return name;
        }
        var n = Globals.gAvailableCardNames.Count;
        return Globals.gAvailableCardNames[(i + (direction > 0 ? 1 : n - 1)) % n];
    }

    /// <summary>The rank one step up the cycle: the waste card sure to fit a card of <paramref name="name"/>.</summary>
    public static string GetForceNearCard(string name)
    {
        if (RankIndex(name) < 0)
        {
            myassert(false, $"'{name}' is no rank");
            return "2";
        }
        return GetUpDownCardLockerNextCardName(1, name);
    }

    /// <summary>A new list in creation order: by render queue ascending, equal queues in list order.</summary>
    public static List<CardFromXmlInfo> SortCardsFromXmlInfo(List<CardFromXmlInfo> cardsInfo) =>
        cardsInfo.OrderBy(c => c.m_renderQueue).ToList(); // OrderBy is stable

    private static int RankIndex(string name)
    {
        var names = Globals.gAvailableCardNames;
        for (var i = 0; i < names.Count; i++)
            if (names[i] == name) return i;
        return -1;
    }
}
