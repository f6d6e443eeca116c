using System.Globalization;

namespace Meadowglass.Game;

/// <summary>
/// A prize string read into what it grants (name to count, a name given twice granted once with
/// its later count) and what it shows (every pair in string order).
/// </summary>
public sealed class PrizeSet
{
    /// <summary>A heart count from here on is seconds of unlimited hearts, in the grant and in the icon alike.</summary>
    public const int UnlimitedHeartsFromCount = 20;

    public Dictionary<string, int> m_prizes = new(StringComparer.Ordinal);
    public List<string> m_prizeNames = new();
    public List<int> m_prizeObjectCount = new();

    public int Count => m_prizeNames.Count;

    public static bool IsUnlimitedHearts(string name, int count) => name == "heart" && count >= UnlimitedHeartsFromCount;

    public static PrizeSet Read(string prizeStr)
    {
        var set = new PrizeSet();
        var tokens = prizeStr.Split(' ');
        if (tokens.Length % 2 != 0)
        {
            CommonFunctions.myassert(false, $"Prize string '{prizeStr}' has an odd number of tokens; nothing is granted");
            return set;
        }
        for (var i = 0; i < tokens.Length; i += 2)
        {
            var name = tokens[i];
            if (!int.TryParse(tokens[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var count))
            {
                CommonFunctions.myassert(false, $"Prize count '{tokens[i + 1]}' of {name} is not a number");
                count = 0;
            }
            set.m_prizes[name] = count;
            set.m_prizeNames.Add(name);
            set.m_prizeObjectCount.Add(count);
        }
        return set;
    }

    public void Grant(User user)
    {
        foreach (var (name, count) in m_prizes)
        {
            if (name == "coins") user.AddCoins(count);
            else if (name == "heart")
            {
                if (IsUnlimitedHearts(name, count)) user.AddUnlimitedHeartsHours(count / 3600f);
                else user.AddHearts(count);
            }
            else user.ChangeAbilitiesCount(name, count);
        }
    }

    /// <summary>The minutes form of unlimited-hearts time: at least two digits, a space and the minutes word.</summary>
    public static string UnlimitedHeartsText(int seconds) =>
        (seconds / 60).ToString("00", CultureInfo.InvariantCulture) + " " + (Globals.gGameApp?.GetGameText(724) ?? "");
}
