using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Game.Tests.Board;

namespace Meadowglass.Game.Tests.Tutorial;

/// <summary>
/// What each obstacle tutorial's phrase lifts: which obstacles it skips by kind, whether it skips or
/// keeps obstacles sitting on a card, and whether the cards they touch and the cards covering those
/// come along. Each row lays out its own small board so that every one of those choices shows.
/// </summary>
public sealed class ObstacleTutorialLiftTests
{
    // Layout, in the order made: "kind" is a free obstacle half over a card of its own, "kind@" an
    // obstacle sitting on a card of its own, "+" a card laid over the card before it.
    // Lifted: "kind" the obstacle, "kind.card" its card, "kind.cover" the card laid over that card,
    // "waste" the waste top.
    public static TheoryData<string, int, string, string> Rows() => new()
    {
        // At most one obstacle, not the swamp's mushroom, none that sits on a card.
        { "holder_card_tutor", 1, "swamp_mushroom a@ b", "b b.card" },
        { "lava_card_tutor", 2, "swamp_mushroom a@ b", "b b.card" },
        { "swamp_slug_tutor", 1, "swamp_mushroom a@ b", "b b.card" },
        { "additional_cards_tutor", 1, "swamp_mushroom a@ b", "b b.card" },
        { "bear_tutor", 1, "swamp_mushroom a@ b", "b b.card" },
        // The same, with obstacles on cards kept.
        { "cards_tree_tutor", 1, "swamp_mushroom a@ b", "a a.card" },
        { "flower_bee_tutor", 1, "flower_bee_card a@ b", "b b.card" },
        // All obstacles but one kind, those on cards kept.
        { "flashlight_tutor", 1, "candle_card a@ b", "a a.card b b.card" },
        { "flashlight_tutor", 2, "flashlight_card a@ b", "a a.card b b.card" },
        { "lightouse_tutor", 1, "lighthouse a@ b", "a a.card b b.card" },
        { "iceberg_tutor", 1, "iceberg_remover a@ b", "a a.card b b.card" },
        { "iceberg_tutor", 2, "iceberg_remover a@ b", "a a.card b b.card" },
        { "ice_horn_card_tutor", 1, "horn a@ b", "a a.card b b.card" },
        { "fishing_tutor", 1, "fish_fishing float_fishing a@ b", "a a.card b b.card" },
        // Any kind, none on a card; or all of them.
        { "runa_tutor", 1, "a@ b", "b b.card" },
        { "portal_tutor", 1, "a@ b", "b b.card" },
        { "wineskin_tutor", 1, "a@ b", "a a.card b b.card" },
        // The cards that carry an obstacle, with the obstacle, and with or without the cards over them.
        { "flower_bee_tutor", 2, "a@ + b", "a.card a a.cover" },
        { "stone_card_tutor", 1, "a@ + b", "a.card a a.cover" },
        { "crab_tutor", 1, "a@ + b", "a.card a a.cover" },
        { "waterfall_card_tutor", 2, "a@ + b", "a.card a" },
        { "snow_card_tutor", 1, "a@ + b", "a.card a" },
        { "lava_card_tutor", 1, "a@ + b", "a.card a" },
        { "broom_leaf_tutor", 1, "a@ + b", "a.card a" },
        { "key_card_tutor", 2, "a@ + b", "a.card a" },
        { "forge_tutor", 1, "a@ + b", "a.card a" },
        { "rose_tutor", 1, "a@ + b", "a.card a" },
        { "up_down_card_tutor", 1, "a@ + b", "a.card a" },
        { "mirror_card_tutor", 1, "a@ + b", "a.card a" },
        { "mirror_card_tutor", 2, "a@ + b", "a.card a waste" },
        { "fruit_basket_tutor_2", 1, "a@ + b", "a.card a" },
        { "butterfly_tutor", 1, "a@ + b", "a.card a" },
        // The obstacles on no card, with the cards they touch.
        { "stone_card_tutor", 2, "a@ b", "b b.card" },
        { "waterfall_card_tutor", 1, "a@ b", "b b.card" },
        { "lightouse_tutor", 2, "a@ b", "b b.card" },
        { "ice_horn_card_tutor", 2, "a@ b", "b b.card" },
        { "fruit_basket_tutor", 1, "a@ b", "b b.card" },
        { "liana_tutor", 1, "liana_sword a@ b", "b b.card" },
        { "liana_tutor", 2, "liana a@ b", "b b.card" },
        { "swamp_slug_tutor", 2, "swamp_slug a@ b", "b b.card" },
        { "lizzard_big_tutor", 1, "lizzard_food a@ b", "b b.card" },
        { "lizzard_small_tutor", 1, "lizzard_food hammer a@ b", "b b.card" },
        { "crystal_tutor", 1, "crystal_hammer a@ b", "b b.card" },
        { "coral_tutor", 1, "coral_fish a@ b", "b b.card" },
        { "geyser_tutor", 1, "geyser a@ b", "b b.card" },
        { "peacock_tutor", 1, "peacock_hammer a@ b", "b b.card" },
        { "iron_grid_tutor", 1, "file a@ b", "b b.card" },
        { "iron_grid_tutor", 2, "iron_grid a@ b", "b b.card" },
        // The first exploding barrel, its card and the card over it.
        { "barrel_tutor_1", 1, "b exploding_barrel@ +", "exploding_barrel exploding_barrel.card exploding_barrel.cover" },
        { "barrel_tutor_2", 1, "b exploding_barrel@ +", "exploding_barrel exploding_barrel.card exploding_barrel.cover" },
    };

    [Theory, MemberData(nameof(Rows))]
    public void An_obstacle_tutorials_phrase_lifts_the_obstacles_and_cards_of_its_row(string tutorial, int phrase, string layout, string lifted)
    {
        using var f = new BoardFixture();
        var names = Lay(f, layout);
        var t = Open(f, tutorial);
        for (var i = 1; i < phrase; i++) t.ShowNextPhrase();
        var shown = t.CurrentPhrase!;
        Assert.Equal(lifted.Split(' ').Order(StringComparer.Ordinal),
            shown.m_highlitedObjects.Select(r => names.TryGetValue(r.m_gameObject!, out var n) ? n : r.m_gameObject!.Name).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_wineskin_tutorial_blinks_only_the_obstacles_and_the_cards_that_carry_one()
    {
        using var f = new BoardFixture();
        var names = Lay(f, "a@ b");
        var t = Open(f, "wineskin_tutor");
        var blink = t.CurrentPhrase!.m_objectsForBlink!;
        Assert.Equal(new[] { "a", "a.card", "b" }, blink.Select(o => names[o]).Order(StringComparer.Ordinal));
    }

    internal static TutorialDialog Open(BoardFixture f, string tutorial)
    {
        Globals.gTutorialsOff = false;
        return f.Rt.App.CreateTutorialDialog(tutorial, 0f)!;
    }

    /// <summary>Lays out a row's board (see <see cref="Rows"/>) and names its objects.</summary>
    internal static Dictionary<SceneObject, string> Lay(BoardFixture f, string layout)
    {
        var names = new Dictionary<SceneObject, string>(ReferenceEqualityComparer.Instance);
        Card? last = null;
        string? lastName = null;
        var n = 0;
        foreach (var token in layout.Split(' '))
        {
            // Cards far apart on a grid, so that only what a row lays together touches.
            var at = new Vector2(-600f + 300f * (n % 5), 600f - 450f * (n / 5));
            n++;
            if (token == "+")
            {
                var cover = f.AddCard("9_spades", last!.Owner.LocalPosition.X, last.Owner.LocalPosition.Y - 60f);
                names[cover.Owner] = lastName + ".cover";
                continue;
            }
            var kind = token.TrimEnd('@');
            var card = f.AddCard("7_hearts", at.X, at.Y);
            names[card.Owner] = kind + ".card";
            var locker = token.EndsWith('@') ? f.AddLocker(kind, 0f, 0f, card) : f.AddLocker(kind, at.X + 60f, at.Y);
            names[locker.Owner] = kind;
            (last, lastName) = (card, kind);
        }
        var deck = f.AddDeck("2_clubs", "9_spades");
        names[deck.m_upperCardObj!] = "waste";
        return names;
    }
}
