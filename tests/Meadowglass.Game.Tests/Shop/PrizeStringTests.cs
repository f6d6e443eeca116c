using Meadowglass.Engine;

namespace Meadowglass.Game.Tests.Shop;

/// <summary>The prize string: what it shows, what it grants, and what a chest draws.</summary>
public sealed class PrizeStringTests : IDisposable
{
    private readonly GameTestRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    private User U => _rt.User;

    [Theory]
    [InlineData("coins 10 coins 20", 2, 20, 0, 0, 0, 0)]
    [InlineData("heart 5", 1, 0, 5, 0, 0, 0)]
    [InlineData("heart 19", 1, 0, 19, 0, 0, 0)]
    // 20 is written by no one: read as unlimited-hearts time, in the grant as in the icon.
    [InlineData("heart 20", 1, 0, 0, 80, 0, 0)]
    [InlineData("heart 1200", 1, 0, 0, 1260, 0, 0)]
    [InlineData("booster_bomb 2 heart 600", 2, 0, 0, 660, 2, 0)]
    [InlineData("", 0, 0, 0, 0, 0, 1)]
    [InlineData("coins", 0, 0, 0, 0, 0, 1)]
    [InlineData("coins 10 booster_bomb", 0, 0, 0, 0, 0, 1)]
    [InlineData("coins ten", 1, 0, 0, 0, 0, 1)]
    public void A_prize_string_shows_every_pair_and_grants_each_name_once_with_its_last_count(
        string prizes, int shown, int coins, int hearts, int unlimitedSeconds, int bombs, int logged)
    {
        var asserts = _rt.AssertionCount;
        U.m_unlimitedHeartsTimeLeft = 0;
        var c0 = U.m_coins;
        var h0 = U.m_hearts;
        var b0 = U.GetAbilitiesCount("booster_bomb", false);
        var set = PrizeSet.Read(prizes);
        Assert.Equal(shown, set.Count);
        set.Grant(U);
        Assert.Equal(c0 + coins, U.m_coins);
        Assert.Equal(h0 + hearts, U.m_hearts);
        Assert.Equal(unlimitedSeconds, U.m_unlimitedHeartsTimeLeft);
        Assert.Equal(b0 + bombs, U.GetAbilitiesCount("booster_bomb", false));
        Assert.Equal(asserts + logged, _rt.AssertionCount);
        Assert.Equal(unlimitedSeconds > 0, PrizeSet.IsUnlimitedHearts("heart", set.m_prizes.GetValueOrDefault("heart")));
    }

    [Theory]
    [InlineData(50, false, 15)]
    [InlineData(51, false, 10)]
    [InlineData(50, true, 25)]
    [InlineData(51, true, 20)]
    public void A_draw_of_fifty_gives_the_higher_coins_and_fifty_one_the_lower(int r, bool adventure, int coins)
    {
        var seed = Enumerable.Range(0, 100_000).First(k =>
        {
            Rng.Seed(k);
            return Rng.Range(0, 100) == r;
        });
        Rng.Seed(seed);
        Assert.StartsWith($"coins {coins}", CommonFunctions.GenerateChestPrizeStr(adventure, false));
    }

    private static readonly string[] Boosters = { "booster_jokers", "booster_bomb", "booster_rocket" };

    /// <summary>Draws many chests and checks each against the rules, with levels 1 to <paramref name="won"/> of location 1 won.</summary>
    [Theory]
    [InlineData(1, false, false, new[] { 10, 15 }, 0, "")]
    [InlineData(1, false, true, new[] { 10, 15 }, 0, " heart 1200")]
    [InlineData(4, false, false, new[] { 10, 15 }, 1, "")]
    [InlineData(4, true, false, new[] { 20, 25 }, 1, "")]
    [InlineData(20, false, false, new[] { 10, 15 }, 2, "")]
    [InlineData(20, false, true, new[] { 10, 15 }, 1, " heart 1200")]
    public void A_chest_draws_coins_and_distinct_boosters_the_player_can_use(int won, bool adventure, bool locationEnd, int[] coins,
        int boosterCount, string end)
    {
        for (var l = 1; l <= won; l++) U.SetFlag($"lr_1_{l}", "3");
        var seenCoins = new HashSet<int>();
        for (var seed = 0; seed < 60; seed++)
        {
            Rng.Seed(seed);
            var s = CommonFunctions.GenerateChestPrizeStr(adventure, locationEnd);
            Assert.EndsWith(end, s);
            var body = s[..^end.Length].Split(' ');
            Assert.Equal("coins", body[0]);
            var c = int.Parse(body[1], System.Globalization.CultureInfo.InvariantCulture);
            Assert.Contains(c, coins);
            seenCoins.Add(c);
            var pairs = Enumerable.Range(1, body.Length / 2 - 1).Select(k => (Name: body[2 * k], Count: int.Parse(body[2 * k + 1], System.Globalization.CultureInfo.InvariantCulture))).ToList();
            Assert.Equal(boosterCount, pairs.Count);
            Assert.Equal(pairs.Count, pairs.Select(p => p.Name).Distinct().Count());
            foreach (var (name, count) in pairs)
            {
                Assert.Contains(name, won >= 4 ? Boosters.Take(won >= 6 ? (won >= 8 ? 3 : 2) : 1) : Array.Empty<string>());
                Assert.InRange(count, adventure ? 2 : 1, adventure ? 3 : 2);
            }
        }
        Assert.Equal(coins.Length, seenCoins.Count);
        Assert.Equal("", U.GetFlag("chest_prize"));
    }

    [Fact]
    public void With_everything_unlocked_each_card_tool_and_booster_can_come_out_of_a_chest()
    {
        for (var l = 1; l <= 8; l++) U.SetFlag($"lr_1_{l}", "3");
        foreach (var tool in CommonFunctions.ToolNames) U.SetFlag($"was_{tool}_tutor", "yes");
        var seen = new HashSet<string>();
        for (var seed = 0; seed < 200; seed++)
        {
            Rng.Seed(seed);
            var body = CommonFunctions.GenerateChestPrizeStr(false, false).Split(' ');
            for (var k = 2; k < body.Length; k += 2) seen.Add(body[k]);
        }
        Assert.Equal(CommonFunctions.ToolNames.Concat(Boosters).Order(StringComparer.Ordinal), seen.Order(StringComparer.Ordinal));
    }
}
