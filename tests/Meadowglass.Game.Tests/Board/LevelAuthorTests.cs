using System.Numerics;
using Meadowglass.Game.Tests.Core;
using Meadowglass.Tools.Levels.Authoring;

namespace Meadowglass.Game.Tests.Board;

/// <summary>The authoring command's rules, on the drafts it writes: the introduced kind, its partners, growth and repeatability.</summary>
public sealed class LevelAuthorTests
{
    public static TheoryData<int> Locations() => new(LocationAuthor.Introduced.Keys);

    private static HashSet<string> Names(LevelDraft d) => d.Cards.Select(c => c.Image).Concat(d.Obstacles.Select(o => o.Name)).ToHashSet();

    [Theory]
    [MemberData(nameof(Locations))]
    public void A_location_opens_with_its_kind_brings_every_partner_and_grows(int location)
    {
        var levels = LocationAuthor.Author(location);
        var own = LocationAuthor.Introduced[location];
        // Each level that opens a tutorial of the kind (the first, and for some kinds a later one) holds what it shows.
        for (var n = 1; n <= CommonFunctions.GetLevelsInLocationCount(location); n++)
            if (own.Introduces(n)) Assert.Superset(own.ForLevel(n).Needs.ToHashSet(), Names(levels[n - 1].Draft));

        // A level that holds any name of a kind holds all that kind needs.
        foreach (var (name, draft) in levels)
        foreach (var plan in LocationAuthor.Introduced.Values)
        {
            var names = Names(draft);
            if (plan.Needs.Any(names.Contains))
                Assert.True(plan.Needs.All(names.Contains), $"{location}:{name} has part of {plan.Kind}: {string.Join(", ", names)}");
        }

        var counts = levels.Where(l => !l.Name.Contains("chest", StringComparison.Ordinal)).Select(l => l.Draft.Cards.Count).ToList();
        Assert.True(counts.TakeLast(5).Average() > counts.Take(5).Average() + 2, $"cards per level: {string.Join(", ", counts)}");
        Assert.All(levels.Where(l => l.Name.Contains("chest", StringComparison.Ordinal)), l => Assert.Contains("random_card_key", Names(l.Draft)));
    }

    [Fact]
    public void The_same_seed_writes_the_same_files_and_another_seed_others()
    {
        var first = LocationAuthor.Author(2).Select(l => l.Draft.ToXml()).ToList();
        Assert.Equal(first, LocationAuthor.Author(2).Select(l => l.Draft.ToXml()));
        Assert.NotEqual(first, LocationAuthor.Author(2, seed: 2).Select(l => l.Draft.ToXml()));
    }

    [Fact]
    public void Every_authored_level_can_be_cleared_starts_on_a_few_cards_and_no_locker_holds_the_cards_that_free_it()
    {
        foreach (var location in LocationAuthor.Introduced.Keys)
        foreach (var (name, d) in LocationAuthor.Author(location).Where(l => !l.Name.Contains("chest", StringComparison.Ordinal)))
        {
            Assert.True(d.CanBeCleared(), $"{location}:{name} waits on itself");
            Assert.True(d.OpenAtStart() >= LocationAuthor.MinOpenAtStart, $"{location}:{name} starts on {d.OpenAtStart()} cards");
            foreach (var o in d.Obstacles.Where(o => o.Name == "waterfall_card_locker"))
                Assert.DoesNotContain(d.Under(o), c => c.Image == "random_card_waterfall");
        }
    }

    // Each remover breaks the lowest-numbered iceberg left; the float goes with the last fishing card.
    [Theory]
    [InlineData(1, new[] { 128f }, true)]
    [InlineData(2, new[] { 128f, 952f }, true)]
    [InlineData(1, new float[0], false)]
    [InlineData(2, new[] { 128f }, false)]
    public void Icebergs_go_one_per_remover_and_the_float_with_the_last_fishing_card(int icebergs, float[] removers, bool clearable)
    {
        var d = new LevelDraft("", [
            new CardSlot(128, 960, 0), new CardSlot(458, 960, 0), new CardSlot(952, 960, 0),
            new CardSlot(128, 1070, 1), new CardSlot(952, 1070, 1)]);
        d.Obstacles.Add(new FreeObstacle("iceberg_1", 458, 960, 1));
        if (icebergs > 1) d.Obstacles.Add(new FreeObstacle("iceberg_2", 952, 960, 0));
        d.Obstacles.AddRange(removers.Select(x => new FreeObstacle("iceberg_remover", x, 1070, 0)));
        Assert.Equal(clearable, d.CanBeCleared());

        // A float over its own fishing card waits for ever.
        var fishing = new LevelDraft("", [new CardSlot(540, 960, 0) { Image = "random_card_waterplant_fishing" }, new CardSlot(870, 960, 0)]);
        fishing.Obstacles.Add(new FreeObstacle("float_fishing", 870, 960, 1));
        Assert.True(fishing.CanBeCleared());
        fishing.Obstacles[0] = new FreeObstacle("float_fishing", 540, 960, 1);
        Assert.False(fishing.CanBeCleared());
    }

    // The waterfall waits on its card, the card on the hammer over it, the hammer on a card under the waterfall.
    [Fact]
    public void A_layout_that_waits_on_itself_cannot_be_cleared()
    {
        LevelDraft Draft(bool hammer)
        {
            var d = new LevelDraft("", [
                new CardSlot(128, 960, 0), new CardSlot(458, 960, 0) { Image = "random_card_waterfall" }, new CardSlot(622, 960, 0) { Image = "random_card_stone" },
                new CardSlot(210, 1070, 1), new CardSlot(375, 1070, 1), new CardSlot(540, 1070, 1)]);
            d.Obstacles.Add(new FreeObstacle("waterfall_card_locker", 128, 960, 1));
            if (hammer) d.Obstacles.Add(new FreeObstacle("hammer", 375, 1070, 0));
            return d;
        }
        Assert.False(Draft(hammer: true).CanBeCleared());
        // Without its hammer the stone stays shut for ever.
        Assert.False(Draft(hammer: false).CanBeCleared());
        var open = Draft(hammer: true);
        open.Obstacles[1] = new FreeObstacle("hammer", 622, 1070, 0);
        open.Cards.Add(new CardSlot(705, 1070, 1));
        Assert.True(open.CanBeCleared());
    }

    // The rose lies over two cards it keeps back; the board counts only the other two for its colour.
    [Theory]
    [InlineData("random_card_rose_red_2", true)]
    [InlineData("random_card_rose_black_3", false)]
    public void A_rose_needs_as_many_cards_that_no_obstacle_keeps_back_as_its_health(string rose, bool clearable)
    {
        var d = new LevelDraft("", [
            new CardSlot(128, 960, 0), new CardSlot(293, 960, 0),
            new CardSlot(210, 1070, 1) { Image = rose }, new CardSlot(540, 1070, 1), new CardSlot(705, 1070, 1)]);
        Assert.Equal(2, RosePlan.SureCards(d));
        Assert.Equal(clearable, d.CanBeCleared());
    }

    // The board stands a geyser below the spot its file names: written out, it must lie over the cards its draft has it over.
    [Fact]
    public void A_written_geyser_stands_over_the_cards_of_its_draft()
    {
        var draft = LocationAuthor.Level(22, 1, LocationAuthor.DefaultSeed, LocationAuthor.Tuning.None);
        var geyser = Assert.Single(draft.Obstacles, o => o.Name == "geyser");
        var expected = draft.Cards
            .Where(c => LevelDraft.Touch(c.X, c.Y, LevelDraft.CardWidth, LevelDraft.CardHeight, geyser.X, geyser.Y, LevelDraft.ObstacleSize, LevelDraft.ObstacleSize))
            .Select(c => ((int)MathF.Round(c.X), (int)MathF.Round(c.Y))).Order().ToList();
        Assert.NotEmpty(expected);

        using var host = new AppHost(seed: 1);
        var board = host.EnterLevel(22, 1, draft.ToXml());
        host.Frames(2);
        var onBoard = Assert.Single(board.m_cardLockers, l => l.m_name == "geyser");
        static (int, int) FilePos(Vector3 p) =>
            ((int)MathF.Round(p.X + Globals.gDefaultGameWidth / 2f), (int)MathF.Round(Globals.gDefaultGameHeight / 2f - p.Y));
        Assert.Equal(expected, board.m_cards.Where(onBoard.IsIntersect).Select(c => FilePos(c.m_posFromXml)).Order().ToList());
    }
}
