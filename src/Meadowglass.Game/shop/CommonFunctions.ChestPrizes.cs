using System.Globalization;
using System.Text;
using Meadowglass.Engine;

namespace Meadowglass.Game;

// The prizes a chest draws: coins, up to two boosters the player can already use, and for the end
// of a location or an achievement twenty minutes of unlimited hearts.
public static partial class CommonFunctions
{
    public const int LocationEndChestHeartSeconds = 1200;

    private static readonly string[] s_chestPrizeCandidates =
    {
        "show_cards", "replace_cards", "remove_cards", "mix_cards", "booster_jokers", "booster_bomb", "booster_rocket",
    };

    public static string GenerateChestPrizeStr(bool adventureChest, bool locationEndChest)
    {
        var location = GetMaxAvailableBackId();
        var level = GetMaxAvailableLevelOnBack(location);
        var r = Rng.Range(0, 100);
        var coins = adventureChest ? (r <= 50 ? 25 : 20) : (r <= 50 ? 15 : 10);
        var sb = new StringBuilder("coins ").Append(coins.ToString(CultureInfo.InvariantCulture));
        var candidates = new List<string>(s_chestPrizeCandidates);
        var wanted = locationEndChest ? 1 : 2;
        while (wanted > 0 && candidates.Count > 0)
        {
            var i = Rng.Range(0, candidates.Count);
            var k = Rng.Range(1, 3);
            if (adventureChest) k = Rng.Range(2, 4);
            if (IsBoosterAvailableOnLevelStartDialog(candidates[i], location, level))
            {
                sb.Append(' ').Append(candidates[i]).Append(' ').Append(k.ToString(CultureInfo.InvariantCulture));
                wanted--;
            }
            candidates.RemoveAt(i);
        }
        if (locationEndChest) sb.Append(" heart ").Append(LocationEndChestHeartSeconds.ToString(CultureInfo.InvariantCulture));
        return sb.ToString();
    }
}
