namespace Meadowglass.Game.Tests.Board;

/// <summary>Before play, removers beyond what their targets need are taken off the board.</summary>
public sealed class StartPruningTests
{
    // A layout in words: each word one obstacle, far from the others. "broom" (a leaf remover),
    // "leaf" (a card under a leaf), "leaf^" (a leaf card on the previous leaf card), "hammer",
    // "card" (a card without one), "peacock", "fish", "coral2" (a coral of health 2), "food", "lizard1".
    // A trailing "^" lays a card on the card before it, "*" marks an obstacle already taken with its
    // card, "!" one the level keeps.
    public static TheoryData<string, string> Layouts() => new()
    {
        { "broom broom leaf", "broom=1" },
        { "broom broom", "broom=2" },
        { "broom broom broom leaf leaf", "broom=2" },
        // Two leaf cards on one another make one row.
        { "broom broom leaf leaf^", "broom=1" },
        // A card without a leaf between two leaf cards does not join their rows.
        { "broom broom leaf card^ leaf^", "broom=2" },
        // A broom already taken still counts against the rows.
        { "broom* broom* leaf", "broom*=1" },
        { "broom! broom! leaf", "broom!=2" },
        { "broom! broom leaf", "broom!=1 broom=0" },
        { "hammer hammer peacock", "hammer=1" },
        { "hammer", "hammer=0" },
        // A hammer already taken counts; a peacock already taken needs none.
        { "hammer* hammer* peacock", "hammer*=1" },
        { "hammer hammer peacock* peacock", "hammer=1" },
        // Fish and foods count against the targets' health; those already taken are left alone.
        { "fish fish fish coral2", "fish=2" },
        { "fish fish fish coral1 coral1", "fish=2" },
        { "fish* fish fish coral1", "fish*=1 fish=1" },
        { "fish fish", "fish=0" },
        { "food food food lizard2", "food=2" },
        { "food food food lizard1 lizard1", "food=2" },
        { "food* food food lizard1", "food*=1 food=1" },
        // Each kind prunes against its own targets.
        { "fish fish food food coral1 lizard2", "fish=1 food=2" },
        { "broom broom hammer hammer leaf peacock peacock", "broom=1 hammer=2" },
    };

    [Theory, MemberData(nameof(Layouts))]
    public void Removers_beyond_their_targets_need_go_and_the_kept_or_taken_stay(string layout, string left)
    {
        for (var seed = 1; seed <= 4; seed++)
        {
            using var f = new BoardFixture(seed);
            var made = Lay(f, layout);
            f.Step();
            f.Board.RemoveNotNeededCardLockersOnStart();
            f.Step();
            foreach (var want in left.Split(' '))
            {
                var (word, count) = (want[..want.IndexOf('=')], int.Parse(want[(want.IndexOf('=') + 1)..], CultureInfo.InvariantCulture));
                var ofWord = made.Where(m => m.Word == word).ToList();
                var kept = ofWord.Where(m => f.Board.m_cardLockers.Contains(m.Locker)).ToList();
                Assert.True(count == kept.Count, $"seed {seed}: {kept.Count} of {word} left instead of {count}");
                // What leaves the list leaves the scene too.
                Assert.All(ofWord.Except(kept), m => Assert.False(m.Locker.Owner.IsAlive));
            }
        }
    }

    private static List<(string Word, CardsLocker Locker)> Lay(BoardFixture f, string layout)
    {
        var made = new List<(string, CardsLocker)>();
        var x = -2000f;
        Card? last = null;
        foreach (var word in layout.Split(' '))
        {
            var bare = word.TrimEnd('*', '!', '^');
            CardsLocker locker;
            if (bare is "leaf" or "card")
            {
                var on = word.EndsWith('^') && last != null;
                var (cx, cy) = on ? (last!.Owner.LocalPosition.X + 100f, last.Owner.LocalPosition.Y - 40f) : (x += 400f, 0f);
                last = f.AddCard("5_clubs", cx, cy);
                if (bare == "card") continue;
                locker = f.AddLocker(LeafCard.Name, 0, 0, last);
            }
            else
            {
                var health = char.IsAsciiDigit(bare[^1]) ? bare[^1] - '0' : 1;
                var kind = bare.TrimEnd('1', '2') switch
                {
                    "broom" => BroomLeafRemover.Name,
                    "hammer" => PeacockHammer.Name,
                    "peacock" => Peacock.Name,
                    "fish" => CoralFish.Name,
                    "coral" => Coral.Name,
                    "food" => LizzardFood.Name,
                    "lizard" => Lizzard.Name,
                    _ => throw new ArgumentException(word),
                };
                locker = f.AddLocker(kind, x += 400f, 900f, size: new System.Numerics.Vector2(50f, 50f));
                locker.m_health = health;
            }
            locker.m_wasMakedRemoveLockerWhenClickOnCard = word.EndsWith('*');
            locker.m_notSkipableFromXml = word.EndsWith('!');
            made.Add((word, locker));
        }
        return made;
    }
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Crystals_take_the_colours_in_turn_from_a_random_start_so_neighbours_in_the_list_differ(int seed)
    {
        using var f = new BoardFixture(seed);
        var crystals = Enumerable.Range(0, 4).Select(i =>
        {
            var c = f.AddLocker(Crystal.Name, i * 300f, 0f);
            var root = new Meadowglass.Engine.SceneObject("root");
            root.SetParent(c.Owner, false);
            var main = new Meadowglass.Engine.SceneObject("main");
            main.SetParent(root, false);
            var image = new Meadowglass.Engine.SceneObject("crystal");
            image.SetParent(main, false);
            image.AddComponent<Meadowglass.Engine.UI.Image>();
            return image.GetComponent<Meadowglass.Engine.UI.Image>()!;
        }).ToList();
        f.Board.RemoveNotNeededCardLockersOnStart();

        // The template's own colour, then blue, then green, and round again.
        var colours = crystals.Select(c => c.Sprite?.Name switch { null => 0, "crystal_blue" => 1, "crystal_green" => 2, _ => -1 }).ToList();
        for (var k = 1; k < colours.Count; k++) Assert.Equal((colours[k - 1] + 1) % 3, colours[k]);
        Assert.Equal(3, colours.Distinct().Count());
    }
    [Fact]
    public void Red_roses_get_as_many_red_cards_among_the_surely_reachable_as_their_health()
    {
        using var f = new BoardFixture();
        var rosed = f.AddCard("9_clubs", -600f, 0f);
        f.AddLocker(RoseCard.Name, 0, 0, rosed).m_health = 2;
        rosed.m_attachedLocker!.m_additionalLockerParam = "red";
        foreach (var (id, i) in new[] { "2_clubs", "4_spades", "6_clubs" }.Select((id, i) => (id, i))) f.AddCard(id, i * 400f - 100f, 0f);
        f.Step();
        var sure = f.Board.BuildForSureAvailableCards();
        f.Board.RemoveNotNeededCardLockersOnStart();
        Assert.Equal(2, sure.Count(c => CommonFunctions.IsRedSuit(c.m_suit)));
    }
}
