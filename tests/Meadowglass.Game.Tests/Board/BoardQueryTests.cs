using System.Numerics;
using Meadowglass.Engine;

namespace Meadowglass.Game.Tests.Board;

/// <summary>The board's small queries and its move hint, on the bare board fixture.</summary>
public sealed class BoardQueryTests
{
    // A pulse: up to 1.1 in 0.2 s, back to 1, and again from 0.6 s, resting at 1 from 1 s.
    [Fact]
    public void A_hint_pulses_twice_and_rests_at_its_own_size()
    {
        using var f = new BoardFixture();
        var obj = new SceneObject("hinted");
        GameBoard.PlayGameObjectHintAnim(obj);
        var seen = new List<(float At, float Scale)>();
        for (var frame = 1; frame <= 72; frame++)
        {
            f.Step();
            seen.Add((frame * BoardFixture.Dt, obj.LocalScale.X));
        }
        float At(float t) => seen.First(s => s.At >= t - 0.001f).Scale;
        Assert.Equal(1.1f, At(0.2f), 2);
        Assert.Equal(1f, At(0.4f), 2);
        Assert.Equal(1f, At(0.6f), 2);
        Assert.Equal(1.1f, At(0.8f), 2);
        Assert.Equal(1f, At(1f), 2);
        Assert.Equal(1f, At(1.2f), 2);
        Assert.Equal(1f, obj.LocalScale.Z);
    }

    // The hint pulses the cards that play on the waste top; with none, the stock's end-combo marker, its
    // hand and its first card, or only the first two when the stock is empty.
    [Theory]
    [InlineData("8_hearts", 2, "card")]
    [InlineData("queen_hearts", 2, "combo hand stock")]
    [InlineData("queen_hearts", 0, "combo hand")]
    // A stock without its end-combo marker pulses what it has.
    [InlineData("queen_hearts", 2, "hand stock", true)]
    public void The_hint_pulses_the_playable_cards_or_else_the_stock(string id, int stock, string pulsed, bool noComboMarker = false)
    {
        using var f = new BoardFixture();
        var deck = f.AddDeck("7_clubs", new[] { "3_spades", "4_spades" }.Take(stock).ToArray());
        var card = f.AddCard(id, 0f, 600f);
        f.Step();
        var marker = deck.m_endComboObj;
        if (noComboMarker) deck.m_endComboObj = null;
        var objects = new Dictionary<string, SceneObject?>
        {
            ["card"] = card.Owner,
            ["combo"] = deck.m_endComboObj,
            ["hand"] = deck.m_endHandObj,
            ["stock"] = deck.m_deckCardObjects.FirstOrDefault(),
        };
        f.Board.HintPossibleMoves();
        f.StepSeconds(0.2f);
        foreach (var (name, obj) in objects.Where(o => o.Value != null))
            Assert.True(pulsed.Split(' ').Contains(name) == obj!.LocalScale.X > 1.05f, name);
        if (noComboMarker) Assert.Equal(1f, marker!.LocalScale.X);
    }

    // A board without its stock has no waste top to hint for: nothing pulses.
    [Fact]
    public void Without_a_stock_the_hint_pulses_nothing()
    {
        using var f = new BoardFixture();
        var card = f.AddCard("8_hearts", 0f, 600f);
        f.Step();
        f.Board.HintPossibleMoves();
        f.StepSeconds(0.2f);
        Assert.Equal(1f, card.Owner.LocalScale.X);
    }

    // Covered when obstacles are ignored: a card is uncovered unless held back or overlapped by a card
    // drawn over it; a card under it or an obstacle over it does not count.
    [Theory]
    [InlineData("", false, true)]
    [InlineData("card under", false, true)]
    [InlineData("card over", false, false)]
    [InlineData("card beside", false, true)]
    [InlineData("obstacle over", false, true)]
    [InlineData("", true, false)]
    public void A_card_is_uncovered_ignoring_obstacles_unless_a_card_lies_over_it(string other, bool heldBack, bool uncovered)
    {
        using var f = new BoardFixture();
        if (other == "card under") f.AddCard("4_clubs", 0f, 560f);
        var card = f.AddCard("5_clubs", 0f, 600f);
        switch (other)
        {
            case "card over": f.AddCard("6_clubs", 0f, 640f); break;
            case "card beside": f.AddCard("6_clubs", 400f, 600f); break;
            case "obstacle over": f.AddLocker("stone_card", 0f, 640f); break;
        }
        if (heldBack) card.m_forceNotUpperCardTimeLeft = 0.5f;
        f.Step();
        Assert.Equal(uncovered, f.Board.IsUpperCardIgonreLockers(card));
    }

    // A star's crown card may join the stock while the level runs, and after its end only between the
    // stages of a chest level.
    [Theory]
    [InlineData(false, 0, true)]
    [InlineData(false, 3, true)]
    [InlineData(true, 0, false)]
    [InlineData(true, 1, true)]
    [InlineData(true, 2, true)]
    [InlineData(true, 3, false)]
    public void A_crown_card_joins_the_stock_during_play_or_between_chest_stages(bool finished, int chestStage, bool joins)
    {
        using var f = new BoardFixture();
        f.Board.m_gameplayFinsihed = finished;
        f.Board.m_levelChestId = chestStage;
        Assert.Equal(joins, f.Board.IsCanAddAdditionalCardFromStar());
    }

    // The card of an identity is the first one with that rank and suit; an identity not on the board gives none.
    [Fact]
    public void A_card_is_found_by_its_identity_and_a_missing_one_gives_none()
    {
        using var f = new BoardFixture();
        f.AddCard("9_hearts", -300f, 600f);
        var queen = f.AddCard("queen_spades", 0f, 600f);
        f.AddCard("queen_spades", 300f, 600f);
        var asserts = f.Rt.AssertionCount;
        Assert.Same(queen, f.Board.GetCardByNameAndSuit("queen_spades"));
        Assert.Equal(asserts, f.Rt.AssertionCount);
        // A missing one is told by a soft assertion.
        Assert.Null(f.Board.GetCardByNameAndSuit("queen_hearts"));
        Assert.Equal(asserts + 1, f.Rt.AssertionCount);
    }

    // The wineskin with the fewest hits left, the first of equals; one whose removal has started or is due
    // does not count, nor an obstacle of another kind. With none left: a soft assertion and none.
    // Each entry is "health" or "health:going", "health:due" or "health:other".
    [Theory]
    [InlineData(new[] { "3", "1", "2" }, 1)]
    [InlineData(new[] { "1", "3" }, 0)]
    [InlineData(new[] { "2", "1", "1" }, 1)]
    [InlineData(new[] { "1:going", "3", "1:due", "2" }, 3)]
    [InlineData(new[] { "1:other", "2" }, 1)]
    [InlineData(new[] { "1:going" }, -1)]
    public void Water_goes_to_the_wineskin_with_the_fewest_hits_left(string[] wineskins, int chosen)
    {
        using var f = new BoardFixture();
        var made = new List<CardsLocker>();
        for (var i = 0; i < wineskins.Length; i++)
        {
            var parts = wineskins[i].Split(':');
            var state = parts.Length > 1 ? parts[1] : "";
            var w = f.AddLocker(state == "other" ? "stone_card" : Wineskin.Name, -400f + 200f * i, 600f);
            w.m_health = int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
            w.m_lockerDeleteEffectStarted = state == "going";
            w.m_lockerDeleteEffectShedulled = state == "due";
            made.Add(w);
        }
        var asserts = f.Rt.AssertionCount;
        Assert.Same(chosen < 0 ? null : made[chosen], f.Board.GetCardLockerByNameWithMinimalHealth(Wineskin.Name));
        Assert.Equal(asserts + (chosen < 0 ? 1 : 0), f.Rt.AssertionCount);
    }

    // A file goes to the nearest uncovered iron grid (the first of equals), else to the nearest of all; with no grid, none.
    // Each grid is "x" or "x covered", at height 0; the file lies at (0, 0).
    [Theory]
    [InlineData(new[] { "100", "300" }, 0)]
    [InlineData(new[] { "300", "100" }, 1)]
    [InlineData(new[] { "200", "-200" }, 0)]
    [InlineData(new[] { "100 covered", "300" }, 1)]
    [InlineData(new[] { "300 covered", "100 covered", "500 covered" }, 1)]
    [InlineData(new string[0], -1)]
    // A grid that already left with its card is none to go to.
    [InlineData(new[] { "100 gone", "300" }, 1)]
    public void A_file_goes_to_the_nearest_uncovered_iron_grid_else_the_nearest_of_all(string[] grids, int chosen)
    {
        using var f = new BoardFixture();
        var file = f.AddLocker("file", 0f, 0f);
        var made = new List<CardsLocker>();
        foreach (var g in grids)
        {
            var x = float.Parse(g.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
            made.Add(f.AddLocker(IronGrid.Name, x, 0f));
            if (g.EndsWith(" covered", StringComparison.Ordinal)) f.AddCard("9_hearts", x, 0f);
            made[^1].m_wasMakedRemoveLockerWhenClickOnCard = g.EndsWith(" gone", StringComparison.Ordinal);
        }
        f.Step();
        Assert.Same(chosen < 0 ? null : made[chosen], f.Board.GetIronGridForFile(file));
    }

    // The first star reached in play with crown cards for it brings "add_star_tutor" 0.6 s on: the flag is set and taps
    // are held 1.6 s at once. Another star, no crown cards, the flag already set or the level over bring nothing.
    [Theory]
    [InlineData(1, true, "", false, true)]
    [InlineData(2, true, "", false, false)]
    [InlineData(1, false, "", false, false)]
    [InlineData(1, true, "yes", false, false)]
    [InlineData(1, true, "", true, false)]
    // Any listed dialog holds it back, one on its way out too.
    [InlineData(1, true, "", false, false, "closing")]
    public void The_first_star_with_crown_cards_brings_its_tutorial_once(int star, bool crownCards, string flag, bool finished, bool shown,
        string dialog = "")
    {
        using var f = new BoardFixture();
        Globals.gTutorialsOff = false;
        f.AddCard("5_clubs", 0f, 0f);
        f.AddDeck("2_hearts", "9_spades");
        f.Rt.User.SetFlag("was_add_star_tutor", flag);
        f.Board.m_gameplayFinsihed = finished;
        if (dialog == "closing")
        {
            var d = new SceneObject("dlg").AddComponent<Dialog>();
            d.m_onClose = true;
            f.Rt.App.m_dialogs.Add(d);
        }
        f.Board.m_ignoreInputTimeLeft = 0f;

        f.Board.StarCollected(star, crownCards);

        Assert.Equal(shown ? "yes" : flag, f.Rt.User.GetFlag("was_add_star_tutor"));
        Assert.Equal(shown ? 1.6f : 0f, f.Board.m_ignoreInputTimeLeft);
        Assert.Equal(shown, f.Board.m_wasTutorInThisLevel);
        string? Tutorial() => (f.Rt.App.GetDialog(DialogTypes.TUTORIAL_DIALOG) as TutorialDialog)?.m_tutorialName;
        f.StepSeconds(0.55f);
        Assert.Null(Tutorial());
        f.StepSeconds(0.1f);
        Assert.Equal(shown ? "add_star_tutor" : null, Tutorial());
    }

    // Won before the tutorial opens: it does not open, and the flag and the level's tutorial mark are as before, so a
    // later level shows it.
    [Fact]
    public void The_first_star_tutorial_waits_for_a_later_level_when_the_move_also_won()
    {
        using var f = new BoardFixture();
        Globals.gTutorialsOff = false;
        f.AddCard("5_clubs", 0f, 0f);
        f.AddDeck("2_hearts", "9_spades");
        f.Board.StarCollected(1, true);
        f.StepSeconds(0.3f);
        f.Board.m_gameplayFinsihed = true;
        f.StepSeconds(0.4f);
        Assert.Null(f.Rt.App.GetDialog(DialogTypes.TUTORIAL_DIALOG));
        Assert.Equal("", f.Rt.User.GetFlag("was_add_star_tutor"));
        Assert.False(f.Board.m_wasTutorInThisLevel);
    }

    // A dialog other than a tutorial that opens before the tutorial's 0.6 s sends it to a later level: the
    // flag and the level's tutorial mark are as before, and the star's crown card flies to the stock on its
    // own. Another tutorial opening meanwhile does not: the star stays spent on its tutorial.
    [Theory]
    [InlineData(DialogTypes.BUY_CARDS_DIALOG, true)]
    [InlineData(DialogTypes.TUTORIAL_DIALOG, false)]
    public void The_first_star_tutorial_gives_way_to_a_dialog_that_opens_before_it(DialogTypes kind, bool givesWay)
    {
        using var f = new BoardFixture();
        Globals.gTutorialsOff = false;
        f.Rt.App.m_user.SetFlag(User.LevelResultKey(1, 2), "1");
        f.AddCard("5_clubs", 0f, 0f);
        f.AddDeck("2_hearts", "9_spades");
        var panel = f.AddStarPanel();
        f.Board.StarCollected(1, true);
        f.StepSeconds(0.3f);
        var d = new SceneObject("dlg").AddComponent<Dialog>();
        d.m_dialogType = kind;
        f.Rt.App.m_dialogs.Add(d);
        f.StepSeconds(0.4f);
        if (givesWay) Assert.DoesNotContain(f.Rt.App.m_dialogs.OfType<TutorialDialog>(), t => t.m_tutorialName == "add_star_tutor");
        Assert.Equal(givesWay ? "" : "yes", f.Rt.User.GetFlag("was_add_star_tutor"));
        Assert.Equal(!givesWay, f.Board.m_wasTutorInThisLevel);
        Assert.Equal(givesWay ? 1 : 0, panel.m_flyedToDeckFromStartCardsCount);
    }

    // Colour index mod 3: 0 keeps the crystal as it is, 1 gives it the blue pictures and glow, 2 the green ones.
    [Theory]
    [InlineData(3, null)]
    [InlineData(4, "blue")]
    [InlineData(5, "green")]
    public void A_crystal_takes_the_pictures_and_glow_of_its_colour_index(int idx, string? colour)
    {
        using var f = new BoardFixture();
        var crystal = f.AddLocker(Crystal.Name, 0f, 0f);
        Meadowglass.Engine.UI.Image Part(SceneObject parent, string name)
        {
            var o = new SceneObject(name);
            o.SetParent(parent, false);
            return o.AddComponent<Meadowglass.Engine.UI.Image>();
        }
        var root = new SceneObject("root");
        root.SetParent(crystal.Owner, false);
        var main = new SceneObject("main");
        main.SetParent(root, false);
        var destroyed = new SceneObject("destroyed");
        destroyed.SetParent(root, false);
        var parts = new Dictionary<string, Meadowglass.Engine.UI.Image> { ["crystal"] = Part(main, "crystal") };
        for (var i = 1; i <= 9; i++) parts[$"crystal_{i}"] = Part(main, $"crystal_{i}");
        for (var j = 1; j <= 13; j++) parts[$"crystal_destroyed_{j}"] = Part(destroyed, $"crystal_destroyed_{j}");
        var glow = Part(root, "crystal_glow");
        var sprites = new Dictionary<string, Meadowglass.Engine.Resources.Sprite>();
        foreach (var c in new[] { "blue", "green" })
        {
            sprites["crystal_" + c] = new("crystal_" + c, Vector2.One);
            for (var i = 1; i <= 9; i++) sprites[$"crystal_{c}_{i}"] = new($"crystal_{c}_{i}", Vector2.One);
            for (var j = 1; j <= 13; j++) sprites[$"crystal_destroyed_{c}_{j}"] = new($"crystal_destroyed_{c}_{j}", Vector2.One);
        }

        var untinted = glow.Color;
        f.Board.ChangeCrystalColor(crystal, idx, sprites);

        string? Expected(string part) => colour == null ? null
            : part == "crystal" ? "crystal_" + colour
            : part.StartsWith("crystal_destroyed_", StringComparison.Ordinal) ? part.Replace("destroyed_", $"destroyed_{colour}_", StringComparison.Ordinal)
            : part.Replace("crystal_", $"crystal_{colour}_", StringComparison.Ordinal);
        Assert.All(parts, p => Assert.Equal(Expected(p.Key), p.Value.Sprite?.Name));
        var tint = colour switch
        {
            "blue" => new Color(100f / 255f, 100f / 255f, 1f, 1f),
            "green" => new Color(100f / 255f, 1f, 100f / 255f, 1f),
            _ => untinted,
        };
        Assert.Equal(tint, glow.Color);
    }
}
