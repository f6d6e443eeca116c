using static Meadowglass.Game.Tests.Obstacles.ObstacleLevel;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>
/// One row a kind: a small level with the kind and what removes it, the taps that play it to the kind's
/// end, and the state the kind leaves the board in. The headless table and the browser's road play them.
/// </summary>
public static partial class ObstacleRemovalRows
{
    public static IEnumerable<RemovalRow> All() => CoverRows.Concat(FreeRows).Concat(ToolRows);

    // A card over the spot where a remover or tool lies: taking it uncovers the tool.
    private static string Over(string tool, int x = 540, int y = 400) => Lines(Obj(tool, x, y, 1), Obj("3_clubs", x, y, 2));

    private static readonly RemovalRow[] CoverRows =
    {
        // The hammer's wave reaches every stone, nearest first, and the cards under them open.
        new("stone_card", Lines(Over("hammer"), Obj("random_card_stone", 200, 1000), Obj("random_card_stone", 880, 1400)), "2_clubs", "3_clubs")
        {
            Name = "stone_card: one wave over two cards", Opened = ["@stone_card", "@stone_card#1"],
        },
        new("snow_card", Lines(Over("phoenix_snowcard_remover"), Obj("random_card_snow", 200, 1000), Obj("random_card_snow", 880, 1400)), "2_clubs", "3_clubs")
        {
            Name = "snow_card: one wave over two cards", Opened = ["@snow_card", "@snow_card#1"],
        },
        new("lava_card", Lines(Over("scarab_lava_card_remover"), Obj("random_card_lava", 540, 1100, 1), Obj("random_card_lava", 540, 1000, 2)), "2_clubs", "3_clubs")
        {
            Name = "lava_card: a column of two",
        },
        new("ice_card", Lines(Over("horn"), Obj("random_card_ice", 540, 1100)), "2_clubs", "3_clubs") { Opened = ["@ice_card"] },
        new("leaf_card", Lines(Over("broom_leaf_remover"), Obj("random_card_leaf", 700, 1000), Obj("random_card_leaf", 700, 1120, 2)), "2_clubs", "3_clubs")
        {
            Opened = ["@leaf_card#1"],
        },
        new("rose_card", Lines(Obj("9_hearts", 200, 300), Obj("random_card_rose_red_1", 540, 1000)), "8_clubs", "9_hearts") { Opened = ["@rose_card"] },
        new("flashlight_card", Lines(Obj("random_card_candle", 200, 300), Obj("random_card_flashlight", 540, 1000)), "2_clubs", "fit @candle_card")
        {
            Opened = ["@flashlight_card"], Taken = ["@candle_card"],
        },
        new("candle_card", Lines(Obj("random_card_candle", 200, 300), Obj("random_card_candle", 880, 300), Obj("random_card_flashlight", 540, 1000)), "2_clubs",
            "fit @candle_card; fit @candle_card")
        {
            Taken = ["@candle_card", "@candle_card#1"], Opened = ["@flashlight_card"],
        },
        // Each waste card while it has health sends the crab walking to a free open card; the third sends it away.
        new("crab", Lines(Obj("random_card_crab", 200, 1000), Obj("9_hearts", 880, 1400), Obj("5_clubs", 540, 300)), "8_clubs",
            "fit @crab; wait 3; fit @crab; wait 3; fit @crab")
        {
            Opened = ["@crab", "9_hearts", "5_clubs"],
            Check = p => Assert.Equal(0, p.KindAtStart[0].m_health),
        },
        // A waste card aimed at the crab while it waits to walk hurries the walk: it stands on its new
        // card well before the walk's own 1.5 s wait and 1.5 s walk would be over, before the card lands.
        // Both cards it may walk to lie far from the waste, so the second card is still on its way whichever it picks.
        new("crab", Lines(Obj("random_card_crab", 200, 1000), Obj("9_hearts", 880, 300), Obj("5_clubs", 540, 300)), "8_clubs",
            "fit @crab; wait 0.2; fit @crab")
        {
            Name = "crab: a waste card hurries the walk", KindLeft = 1, TapSettle = 0.5f, Settle = 0.2f,
            Check = p =>
            {
                var crab = p.KindAtStart[0];
                Assert.Equal(1, crab.m_health);
                Assert.True(System.Numerics.Vector3.Distance(crab.Owner.Position, crab.m_attachedCard!.Owner.Position) < 1f,
                    "The hurried crab stands on the card it walked to");
            },
        },
        new("swamp_card", Lines(Obj("random_card_swamp", 540, 1000), Obj("5_clubs", 540, 300)), "8_clubs", "fit @swamp_card") { Opened = ["@swamp_card"] },
        new("spices_card", Lines(Obj("random_card_spices", 540, 1000), Obj("5_clubs", 540, 300)), "8_clubs", "fit @spices_card; wait 1; fit @spices_card")
        {
            Opened = ["@spices_card"],
            Check = p => Assert.Equal(["spices_remove_1", "spices_remove_2"],
                p.KindAtStart[0].m_firedTriggers.Where(t => t.StartsWith("spices_remove", StringComparison.Ordinal))),
        },
        new("flower_bee_card", Lines(Obj("random_card_flower_bee", 540, 1000), Obj("flower", 540, 1500), Obj("5_clubs", 540, 300)), "8_clubs", "fit @flower_bee_card")
        {
            Opened = ["@flower_bee_card"],
        },
        // The next-to-last key leaves the board as it is; the last one clears it.
        new("key_card", Lines(Obj("random_card_key", 300, 1000), Obj("random_card_key", 780, 1000), Obj("9_hearts", 540, 300)), "2_clubs", "wait 1; fit @key_card")
        {
            Name = "key_card: the next-to-last key", KindLeft = 1, Taken = ["@key_card"], Opened = ["9_hearts"],
        },
        new("key_card", Lines(Obj("random_card_key", 300, 1000), Obj("9_hearts", 540, 300)), "2_clubs", "wait 1; fit @key_card")
        {
            Name = "key_card: the last key clears the board", Taken = ["@key_card"],
            Check = p => Assert.Empty(p.Board.m_cards),
        },
        new("forge_card", Lines(Obj("random_card_forge", 540, 1000)), "2_clubs", "fit @forge_card") { Taken = ["@forge_card"] },
        new("waterfall_card", Lines(Obj("random_card_waterfall", 300, 1000), Obj("random_card_waterfall", 780, 1000), Obj("waterfall_card_locker", 540, 1500)), "2_clubs",
            "fit @waterfall_card; fit @waterfall_card")
        {
            Taken = ["@waterfall_card", "@waterfall_card#1"],
        },
        new("waterplant_fishing_card", Fishing, "2_clubs", "fit @waterplant_fishing_card") { Taken = ["@waterplant_fishing_card"] },
        new("butterfly_blue", Lines(Obj("clubs_spades", 540, 1000)), "2_clubs", "fit @butterfly_blue") { Taken = ["@butterfly_blue"] },
        new("butterfly_red", Lines(Obj("diamonds_hearts", 540, 1000)), "2_clubs", "fit @butterfly_red") { Taken = ["@butterfly_red"] },
        new("up_down_card", Lines(Obj("random_card_up", 540, 1000)), "2_clubs", "fit @up_down_card") { Taken = ["@up_down_card"] },
        new("lighthouse_fog", Lighthouse, "2_clubs", "fit @lighthouse_fog") { Taken = ["@lighthouse_fog"] },
        new("cards_tree", Lines(Obj("3_clubs", 200, 300), Obj("4_clubs", 540, 300), Obj("5_clubs", 880, 300), Obj("cards_tree", 540, 1100)), "2_clubs",
            "3_clubs; 4_clubs; 5_clubs")
        {
            StaysListedHidden = true,
        },
    };

    private static string Fishing =>
        Lines(Obj("random_card_waterplant_fishing", 540, 1000), Obj("float_fishing", 540, 1500));

    private static string Lighthouse => Lines(Obj("lighthouse", 540, 1500), Obj("random_card_lighthouse_fog", 540, 1000));

    private static string Waterfall => Lines(Obj("random_card_waterfall", 540, 1000), Obj("waterfall_card_locker", 540, 1500));

    private static readonly RemovalRow[] FreeRows =
    {
        // The holder stands over the 7 of clubs; the 6 over the holder follows the waste's 5.
        new("holder_card", Lines(Obj("7_clubs", 540, 700, 1, closed: true), Obj("holder_card", 540, 700, 2), Obj("6_clubs", 540, 560, 3),
            Obj("2_hearts", 200, 1200, 1)), "5_clubs", "6_clubs")
        {
            Opened = ["7_clubs"], Taken = ["6_clubs"],
        },
        new("bear", Lines(Obj("bear_2", 540, 1200), Obj("3_clubs", 200, 300), Obj("4_clubs", 450, 300), Obj("5_clubs", 700, 300), Obj("6_clubs", 950, 300)),
            "2_clubs", "wait 3; 3_clubs; 4_clubs; 5_clubs; 6_clubs")
        {
            // Its idle layers, full since it appeared, fade out as it leaves.
            Check = p =>
            {
                var animator = p.KindAtStart[0].Owner.GetComponent<Meadowglass.Engine.Animation.Animator>()!;
                Assert.All(Enumerable.Range(CardsLocker.BearFirstLayer, 4), layer => Assert.Equal(0f, animator.GetLayerWeight(layer)));
            },
        },
        new("iceberg_1", Icebergs, "2_clubs", "3_clubs; 4_clubs; 5_clubs") { KindLeft = 0 },
        new("iceberg_2", Icebergs, "2_clubs", "3_clubs; 4_clubs; 5_clubs"),
        new("iceberg_3", Icebergs, "2_clubs", "3_clubs; 4_clubs; 5_clubs"),
        new("lighthouse", Lighthouse, "2_clubs", "fit @lighthouse_fog"),
        new("lizzard", Lines(Over("lizzard_food"), Obj("lizzard_big", 700, 1100)), "2_clubs", "3_clubs"),
        new("geyser", Lines(Obj("geyser", 540, 1400, 1), Obj("geyser_stone", 400, 400, 1), Obj("geyser_stone", 680, 400, 1), Obj("3_clubs", 540, 400, 2)),
            "2_clubs", "3_clubs"),
        new("peacock", Lines(Over("peacock_hammer", 200), Obj("peacock", 700, 1100, 1), Obj("9_hearts", 700, 1100, 2)), "2_clubs", "3_clubs")
        {
            Taken = ["9_hearts"],
        },
        new("crystal", Lines(Over("crystal_hammer", 200), Obj("crystal", 700, 1100), Obj("crystal", 300, 1400)), "2_clubs", "3_clubs"),
        new("swamp_mushroom", Lines(Over("swamp_slug"), Obj("swamp_mushroom", 700, 1100)), "2_clubs", "3_clubs"),
        new("liana", Lines(Over("liana_sword", 200), Over("liana_sword", 540).Replace("3_clubs", "4_clubs", StringComparison.Ordinal),
            Over("liana_sword", 880).Replace("3_clubs", "5_clubs", StringComparison.Ordinal), Obj("liana", 540, 1100)), "2_clubs", "3_clubs; 4_clubs; 5_clubs"),
        new("wineskin", Lines(Obj("random_card_wineskin", 200, 300), Obj("random_card_wineskin", 540, 300), Obj("random_card_wineskin", 880, 300),
            Obj("wineskin", 540, 1100)), "2_clubs", "fit @wineskin_card; fit @wineskin_card; fit @wineskin_card"),
        new("flower", Lines(Obj("random_card_flower_bee", 300, 1000), Obj("random_card_flower_bee", 780, 1000), Obj("flower", 540, 1500), Obj("5_clubs", 540, 300)),
            "8_clubs", "fit @flower_bee_card; wait 1; fit @flower_bee_card#1"),
        new("coral", Lines(Obj("coral", 540, 1300), Over("coral_fish_must")), "2_clubs", "3_clubs") { Settle = 12f },
        new("waterfall_card_locker", Waterfall, "2_clubs", "fit @waterfall_card"),
        new("float_fishing", Fishing, "2_clubs", "fit @waterplant_fishing_card"),
        new("fish_fishing", Fishing, "2_clubs", "fit @waterplant_fishing_card"),
        new("iron_grid", Lines(Over("file", 200), Obj("iron_grid", 700, 1100)), "2_clubs", "3_clubs"),
        // The last portal uncovered sends both to their centre; they swallow the two open free cards nearest to it.
        new("portal", Lines(Over("portal", 200, 900), Obj("portal", 880, 900), Obj("9_hearts", 540, 1000), Obj("10_spades", 540, 1300),
            Obj("jack_spades", 540, 1800)), "2_clubs", "3_clubs")
        {
            Name = "portal: the last of a group uncovered", Taken = ["3_clubs", "9_hearts", "10_spades"], Opened = ["jack_spades"],
        },
        // The runes leave once the last is uncovered, and the card under one of them opens.
        new("runa", Lines(Over("runa_1", 200, 900), Obj("9_hearts", 880, 900, 1, closed: true), Obj("runa_1", 880, 900, 2), Obj("random_card", 540, 1400)),
            "2_clubs", "3_clubs")
        {
            Name = "runa: the last of a group uncovered", Opened = ["9_hearts"],
        },
        new("runa", Lines(Obj("9_hearts", 540, 900, 1, closed: true), Obj("runa_1", 540, 900, 2), Obj("random_card", 540, 1400)), "2_clubs", "wait 1")
        {
            Name = "runa: a single one uncovered at the deal", Opened = ["9_hearts"],
        },
    };

    private static string Icebergs => Lines(Obj("iceberg_1", 880, 1200, 1), Obj("iceberg_2", 540, 1200, 1), Obj("iceberg_3", 200, 1200, 1),
        Over("iceberg_remover", 200),
        Over("iceberg_remover", 540).Replace("3_clubs", "4_clubs", StringComparison.Ordinal),
        Over("iceberg_remover", 880).Replace("3_clubs", "5_clubs", StringComparison.Ordinal));
}
