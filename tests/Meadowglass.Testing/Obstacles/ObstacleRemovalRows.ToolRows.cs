/*
 * Lists the rows for tools, movers, the mirror, the barrel and added cards, which All() appends
 * after the cover and free rows. Each row pairs a small level text with the waste's first card, a
 * tap script and the state expected afterwards. UnderSix builds the usual layout, where one tap on
 * the 6 of clubs uncovers the tool. The Check lambdas run only when a row is played, and read the
 * board through Count, Only and StoneGone. Building the table plays nothing, so a row can hold
 * only what is known before the deal.
 */
using static Meadowglass.Game.Tests.Obstacles.ObstacleLevel;

namespace Meadowglass.Game.Tests.Obstacles;

public static partial class ObstacleRemovalRows
{
    // Most tools lie under the 6 of clubs, which the waste's 5 takes; the 2 of hearts far off keeps
    // the level from ending.
    private static string UnderSix(string tool, params string[] rest) =>
        Lines(new[] { Obj(tool, 540, 700, 1), Obj("6_clubs", 540, 700, 2), Obj("2_hearts", 830, 1500, 1) }.Concat(rest).ToArray());

    /// <summary>
    /// Counts just the obstacles the board still lists. One it has dropped counts as gone, even
    /// while its object is still in the scene.
    /// </summary>
    private static int Count(RemovalPlay p, string kind) => p.Board.m_cardLockers.Count(l => l.m_name == kind);

    /// <summary>
    /// Takes the first match from the board's list joined with the scene's lockers, and throws when
    /// there is none. It does not check that the match is the only one, so use it in levels with a
    /// single obstacle of the kind.
    /// </summary>
    private static CardsLocker Only(RemovalPlay p, string kind) => p.Level.Locker(kind);

    /// <summary>
    /// Looks for the mirror's stone by the start of its name among the layer's children, so a
    /// leftover stone fails the check whatever follows the prefix.
    /// </summary>
    private static void StoneGone(RemovalPlay p) =>
        Assert.DoesNotContain(p.Board.m_overCardsAndHudLayer!.Children, o => o.Name.StartsWith("mirror_action", StringComparison.Ordinal));

    // The rows of the tools, removers and movers, and of the mirror, the barrel and the added cards.
    public static readonly RemovalRow[] ToolRows =
    {
        new("hammer", UnderSix("hammer", Obj("random_card_stone", 250, 1200, 1)), "5_clubs", "6_clubs")
        {
            Opened = ["@stone_card"], Taken = ["6_clubs"],
            Check = p => Assert.Equal(0, Count(p, "stone_card")),
        },
        new("phoenix_snowcard_remover", UnderSix("phoenix_snowcard_remover", Obj("random_card_snow", 250, 1200, 1)), "5_clubs", "6_clubs")
        {
            // Read too early, the snow card would still be listed and the count would be 1, so the
            // row sets its own settle time.
            Opened = ["@snow_card"], Taken = ["6_clubs"], Settle = 9f,
            Check = p => Assert.Equal(0, Count(p, "snow_card")),
        },
        new("scarab_lava_card_remover", UnderSix("scarab_lava_card_remover", Obj("random_card_lava", 250, 1200, 1)), "5_clubs", "6_clubs")
        {
            Opened = ["@lava_card"], Taken = ["6_clubs"], Settle = 10f,
            Check = p => Assert.Equal(0, Count(p, "lava_card")),
        },
        // The file cuts the grid over the 7 of hearts.
        new("file", UnderSix("file", Obj("7_hearts", 250, 1200, 1, closed: true), Obj("iron_grid", 250, 1200, 2)), "5_clubs", "6_clubs")
        {
            // The 7 starts face down under the grid, so finding it open shows that the cut also
            // turned the card.
            Opened = ["7_hearts"], Taken = ["6_clubs"],
            Check = p => Assert.Equal(0, Count(p, "iron_grid")),
        },
        // One blow of three: the liana stays with two.
        new("liana_sword", UnderSix("liana_sword", Obj("liana", 250, 1200, 1)), "5_clubs", "6_clubs")
        {
            // This liana must survive, so its health is read instead of a count: 3 - 1 = 2. If it
            // were gone, Only would throw.
            Taken = ["6_clubs"],
            Check = p => Assert.Equal(2, Only(p, "liana").m_health),
        },
        // A tool whose target is gone still leaves.
        new("liana_sword", UnderSix("liana_sword"), "5_clubs", "6_clubs") { Name = "liana_sword: no liana left", Taken = ["6_clubs"] },
        // Three swords at once: the third blow ends the liana.
        new("liana_sword", UnderSix("liana_sword", Obj("liana_sword", 500, 700, 1), Obj("liana_sword", 580, 700, 1), Obj("liana", 250, 1200, 1)),
            "5_clubs", "6_clubs")
        {
            // The swords lie at x 500, 540 and 580 under the same 6, so one tap has to free all
            // three: 3 - 3 = 0.
            Name = "liana_sword: the last blow",
            Taken = ["6_clubs"],
            Check = p => Assert.Equal(0, Count(p, "liana")),
        },
        new("broom_leaf_remover", UnderSix("broom_leaf_remover", Obj("random_card_leaf", 250, 1200, 1)), "5_clubs", "6_clubs")
        {
            Opened = ["@leaf_card"], Taken = ["6_clubs"],
            Check = p => Assert.Equal(0, Count(p, "leaf_card")),
        },
        new("broom_leaf_remover", UnderSix("broom_leaf_remover"), "5_clubs", "6_clubs") { Name = "broom_leaf_remover: no leaves left", Taken = ["6_clubs"] },
        new("crystal_hammer", UnderSix("crystal_hammer"), "5_clubs", "6_clubs") { Name = "crystal_hammer: no crystal left", Taken = ["6_clubs"] },
        new("crystal_hammer", UnderSix("crystal_hammer", Obj("7_hearts", 250, 1200, 1, closed: true), Obj("crystal", 250, 1200, 2)), "5_clubs", "6_clubs")
        {
            Opened = ["7_hearts"], Taken = ["6_clubs"],
            Check = p => Assert.Equal(0, Count(p, "crystal")),
        },
        // The peacock's card blows away with it.
        new("peacock_hammer", UnderSix("peacock_hammer", Obj("peacock", 250, 1200, 1), Obj("8_hearts", 250, 1200, 2)), "5_clubs", "6_clubs")
        {
            // The script never taps the 8 of hearts, so only the peacock's leaving can account for
            // it being taken.
            Taken = ["6_clubs", "8_hearts"],
            Check = p => Assert.Equal(0, Count(p, "peacock")),
        },
        new("horn", UnderSix("horn", Obj("random_card_ice", 250, 1200, 1)), "5_clubs", "6_clubs")
        {
            Opened = ["@ice_card"], Taken = ["6_clubs"],
            Check = p => Assert.Equal(0, Count(p, "ice_card")),
        },
        new("iceberg_remover", UnderSix("iceberg_remover", Obj("7_hearts", 250, 1200, 1, closed: true), Obj("iceberg_1", 250, 1200, 2)), "5_clubs", "6_clubs")
        {
            Opened = ["7_hearts"], Taken = ["6_clubs"],
            Check = p => Assert.Equal(0, Count(p, "iceberg_1")),
        },
        // Two spices land on the two free open cards.
        new("fruit_basket", UnderSix("fruit_basket", Obj("9_spades", 250, 1500, 1)), "5_clubs", "6_clubs")
        {
            // With the 6 gone, the 2 of hearts and the 9 of spades are the only cards left. Two
            // spices for two cards make the outcome the same whichever is covered first.
            Taken = ["6_clubs"], Covered = ["2_hearts", "9_spades"],
            Check = p =>
            {
                var spices = p.Board.m_cardLockers.Where(l => l.m_name == "spices_card").ToList();
                Assert.Equal(2, spices.Count);
                // Health 1 differs from the spices card written in a level, whose row among the
                // cover rows plays two fitting waste cards.
                Assert.All(spices, s => Assert.Equal(1, s.m_health));
                // Exactly one of the two carries the upper part; none or both would fail.
                Assert.Single(spices, s => s.m_additionalLockerParam == "spices_up_part");
            },
        },
        // Its water hits the wineskin once.
        new("wineskin_card", Lines(Obj("random_card_wineskin", 540, 700, 1), Obj("wineskin", 250, 1200, 1), Obj("2_hearts", 830, 1500, 1)), "5_clubs",
            "fit @wineskin_card")
        {
            // The card is random, so "fit" first gives the waste a top it can follow.
            Taken = ["@wineskin_card"],
            Check = p =>
            {
                var wineskin = Only(p, "wineskin");
                // The wineskin's own row uses three such cards to finish it, so one leaves 3 - 1 =
                // 2.
                Assert.Equal(2, wineskin.m_health);
                Assert.Contains("action_1", wineskin.m_firedTriggers);
            },
        },
        new("wineskin_card", Lines(Obj("random_card_wineskin", 540, 700, 1), Obj("2_hearts", 830, 1500, 1)), "5_clubs", "fit @wineskin_card")
        {
            Name = "wineskin_card: no wineskin left", Taken = ["@wineskin_card"],
        },
        new("lizzard_food", UnderSix("lizzard_food", Obj("lizzard", 250, 1200, 1)), "5_clubs", "6_clubs")
        {
            Taken = ["6_clubs"],
            Check = p => Assert.Equal(1, Only(p, "lizzard").m_health),
        },
        // The slug eats one mushroom, then the other, and leaves.
        new("swamp_slug", UnderSix("swamp_slug", Obj("swamp_mushroom", 250, 1250, 1), Obj("swamp_mushroom", 830, 1250, 1)), "5_clubs", "6_clubs")
        {
            // The mushrooms are eaten in turn, so this needs a longer wait than the
            // single-mushroom row, which sets none.
            Taken = ["6_clubs"], Settle = 12f,
            Check = p => Assert.Equal(0, Count(p, "swamp_mushroom")),
        },
        new("geyser_stone", UnderSix("geyser_stone", Obj("geyser", 540, 1400, 1)), "5_clubs", "6_clubs")
        {
            Taken = ["6_clubs"],
            Check = p => Assert.Equal(0, Count(p, "geyser")),
        },
        new("coral_fish", UnderSix("coral_fish", Obj("coral", 250, 1200, 1)), "5_clubs", "6_clubs")
        {
            Taken = ["6_clubs"], Settle = 12f,
            Check = p => Assert.Equal(0, Count(p, "coral")),
        },
        // Any waste card breaks the mirror; the card becomes the waste card, the waste stays.
        new("mirror", Lines(Obj("mirror_card", 540, 700, 1), Obj("2_hearts", 830, 1500, 1)), "5_clubs", "@mirror")
        {
            // Breaking the mirror leaves its card in play, so it is expected open, not taken.
            Opened = ["@mirror"],
            Check = p =>
            {
                Assert.Equal("5_clubs", p.CardNamed("@mirror").NameAndSuit);
                // The waste top is unchanged, which shows the tap copied the 5 and did not lay a
                // card on it.
                Assert.Equal("5_clubs", p.Board.m_deck!.m_upperCardNameAnSuit);
                // One undo entry means the break was recorded as a single move.
                Assert.Single(p.Board.m_undoInfo);
                StoneGone(p);
            },
        },
        // A second tap finds no mirror: no second stone, no second move.
        new("mirror", Lines(Obj("mirror_card", 540, 700, 1), Obj("2_hearts", 830, 1500, 1)), "5_clubs", "@mirror; wait 1; @mirror")
        {
            Name = "mirror: a second tap finds no mirror left", Opened = ["@mirror"],
            Check = p =>
            {
                // The second tap meets a 5 while the waste also shows a 5, and the card must stay
                // where it is.
                Assert.Equal("5_clubs", p.CardNamed("@mirror").NameAndSuit);
                Assert.Single(p.Board.m_undoInfo);
                StoneGone(p);
            },
        },
        // Five moves with the barrel uncovered: it flies into the stock and burns three stock cards.
        new("exploding_barrel", Lines(Obj("random_card_exploding_barrel", 540, 700, 1), Obj("2_hearts", 830, 1500, 1)), "5_clubs",
            "draw; draw; draw; draw; draw")
        {
            // Five draws use five stock cards and the blast burns three more: -5 - 3 = -8.
            Name = "exploding_barrel: the count reaches 0", StockAdded = -5 - 3,
        },
        new("exploding_barrel", Lines(Obj("random_card_exploding_barrel", 540, 700, 1), Obj("2_hearts", 830, 1500, 1)), "5_clubs",
            "fit @exploding_barrel")
        {
            // The card goes on the first move, before the five-move count can run out, so no burnt
            // stock is listed.
            Name = "exploding_barrel: taken with its card", Taken = ["@exploding_barrel"],
        },
        new("add_cards", UnderSix("add_cards_2"), "5_clubs", "6_clubs") { Taken = ["6_clubs"], StockAdded = 2 },
    };
}
