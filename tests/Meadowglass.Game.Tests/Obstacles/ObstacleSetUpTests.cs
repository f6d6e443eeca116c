/*
 * Checks the state obstacles hold right after they are built from a prefab template on a fresh
 * board fixture, and how they then stand and draw among the cards. Each test makes its own
 * fixture, adds obstacles through it by template path, and reads back fields, animators or sibling
 * indices. Most assert with no frame stepped, so they see what set-up alone produced; the tree
 * test steps frames because its cards are moved by the update. Drawing orders are compared with
 * the value computed from the sibling index, not with fixed numbers.
 */
using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.UI;
using Meadowglass.Game.Tests.Board;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>What an obstacle takes from its template and kind as it is set up, and how it draws among the cards.</summary>
public class ObstacleSetUpTests
{
    // The kinds with an idle speed range play it at a speed drawn anew for each obstacle; the others at 1.
    [Theory]
    [InlineData("runa", 1f, 1.3f)]
    [InlineData("lighthouse_fog", 1f, 1.1f)]
    [InlineData("stone_card", 1f, 1f)]
    public void Each_obstacle_of_a_kind_with_an_idle_speed_range_plays_at_its_own_speed_within_it(string kind, float min, float max)
    {
        using var f = new BoardFixture();
        var speeds = Enumerable.Range(0, 6)
            .Select(i => f.AddLockerFromTemplate("prefabs/cards/" + kind, 200 * i, 0).Owner.GetComponent<Animator>()!.Speed)
            .ToList();
        Assert.All(speeds, s => Assert.InRange(s, min, max));
        // A range such as 1 to 1.3 must give at least two different speeds among the six, while 1
        // to 1 must give a single one. This catches a speed drawn once and shared by the kind,
        // which the range check alone would pass.
        Assert.Equal(min < max, speeds.Distinct().Count() > 1);
    }

    // template, follows its card's place, its scale and turn, the image that greys with the card (null: none)
    [Theory]
    [InlineData("prefabs/cards/stone_card", true, true, null)]
    [InlineData("prefabs/cards/forge_card", true, false, null)]
    [InlineData("prefabs/cards/add_cards", true, true, "objects_root/image")]
    [InlineData("prefabs/GameBoard/booster_bomb_fx", false, false, "image/bomb")]
    [InlineData("prefabs/GameBoard/booster_rocket_fx", false, false, "image/rocket")]
    public void An_obstacle_follows_its_card_and_greys_its_image_as_its_kind_says(string template, bool place, bool scaleAndTurn, string? image)
    {
        using var f = new BoardFixture();
        var l = f.AddLockerFromTemplate(template, 0, 0);
        // One expected value covers both the scale and the angle flag, so a kind that follows one
        // but not the other needs a further parameter here.
        Assert.Equal((place, scaleAndTurn, scaleAndTurn), (l.m_needSetPosFromCard, l.m_needSetScaleFromCard, l.m_needSetAnglesFromCard));
        Assert.Same(image == null ? null : l.Owner.Find(image), l.m_imageObj);
        // If the path matched nothing, Find and the field could both be null and the check above
        // would pass; this rules that out.
        if (image != null) Assert.NotNull(l.m_imageObj);
    }

    // A booster laid on a card before the level keeps its sparks burning until it fires.
    [Theory]
    [InlineData("booster_bomb_fx", "image/particle_bomb_sparks")]
    [InlineData("booster_rocket_fx", "image/rocket/particle_rocket_sparks")]
    public void A_pre_level_booster_knows_its_sparks(string kind, string sparks)
    {
        using var f = new BoardFixture();
        var l = f.AddLockerFromTemplate("prefabs/GameBoard/" + kind, 0, 0);
        Assert.True(l.m_preLevelBooster);
        // Checked before the comparison below, which two nulls would satisfy.
        Assert.NotNull(l.m_preLevelBoosterStayParticles);
        Assert.Same(l.Owner.Find(sparks), l.m_preLevelBoosterStayParticles);
        Assert.False(f.AddLockerFromTemplate("prefabs/cards/stone_card", 0, 0).m_preLevelBooster);
    }

    [Fact]
    public void A_scarab_starts_its_idle_at_a_random_point_and_a_stone_at_the_start()
    {
        using var f = new BoardFixture();
        var scarabs = Enumerable.Range(0, 4)
            .Select(i => f.AddLockerFromTemplate("prefabs/cards/" + ScarabLavaCardRemover.Name, 200 * i, 0).Owner.GetComponent<Animator>()!)
            .ToList();
        var stone = f.AddLockerFromTemplate("prefabs/cards/stone_card", 0, 300).Owner.GetComponent<Animator>()!;
        // With an empty default state name the current name is compared with itself, so only
        // animators that name a default state are really tested.
        Assert.All(scarabs, a => Assert.Equal(a.DefaultState.Length > 0 ? a.DefaultState : a.CurrentStateName, a.CurrentStateName));
        // Two different times among the four are enough, since single draws may coincide.
        Assert.True(scarabs.Select(a => a.NormalizedTime).Distinct().Count() > 1);
        Assert.Equal(0f, stone.NormalizedTime);
    }

    [Fact]
    public void The_cards_hung_on_a_tree_sway_with_its_slots_and_a_gone_card_is_skipped()
    {
        using var f = new BoardFixture();
        var tree = f.AddLockerFromTemplate("prefabs/cards/cards_tree_2", 0, 0);
        var cards = new[] { f.AddCard("5_clubs", 0, 0), f.AddCard("6_clubs", 0, 0), f.AddCard("7_clubs", 0, 0) };
        foreach (var c in cards) tree.AttachToCard(c);
        var slots = tree.Owner.Find("BONE_MAIN/cards_root")!;
        for (var i = 0; i < 3; i++)
        {
            var slot = slots.GetChild(i);
            // Each slot gets its own shift and angle, for example (80, -30) and 10 degrees for the
            // second, so a card following the wrong slot would miss its place.
            slot.LocalPosition += new Vector3(40f * (i + 1), -30f, 0f);
            slot.LocalScale = new Vector3(0.9f, 0.9f, 1f);
            slot.LocalAngle = 5f * (i + 1);
        }
        // The first card goes after it was attached and before the update, so the tree still has
        // to get past it to reach the other two.
        SceneObject.Destroy(cards[0].Owner);
        f.Step(2);
        for (var i = 1; i < 3; i++)
        {
            var slot = slots.GetChild(i);
            Assert.True(Vector3.Distance(slot.Position, cards[i].Owner.Position) < 0.01f, $"card {i}");
            Assert.Equal(slot.LocalScale, cards[i].Owner.LocalScale);
            Assert.Equal(slot.Angle, cards[i].Owner.Angle, 3);
        }
    }

    // An obstacle draws at its place plus its kind's offset, its particles (even those switched off for now) at their own.
    [Theory]
    [InlineData("candle_card", 0, 1)]
    [InlineData("stone_card", 0, 0)]
    [InlineData("spices_card", 1, 0)]
    public void An_obstacle_and_its_particles_draw_at_its_place_plus_its_kinds_offsets(string kind, int own, int offset)
    {
        using var f = new BoardFixture();
        f.AddCard("5_clubs", 0, 0);
        var l = f.AddLockerFromTemplate("prefabs/cards/" + kind, 0, 0);
        var sparks = new SceneObject("sparks");
        sparks.SetParent(l.Owner, false);
        var ps = sparks.AddComponent<ParticleSystem>();
        // Switched off before the orders are set, so a search that only visits active objects
        // would leave this particle system unset.
        sparks.SetActive(false);
        l.SetRenderOrderBySybling();
        var place = CommonFunctions.GetSortingOrderFromSybling(l.Owner.SiblingIndex);
        // The two offsets are independent: a candle draws one above its place with its particles
        // at it, and spices the other way round.
        Assert.Equal(place + own, l.m_canvas!.SortingOrder);
        Assert.Equal(place + offset, ps.SortingOrder);
    }

    [Fact]
    public void An_obstacle_lifted_over_all_cards_stands_just_under_the_stock_and_draws_so()
    {
        using var f = new BoardFixture();
        var l = f.AddLockerFromTemplate("prefabs/cards/stone_card", 0, 0);
        f.AddCard("5_clubs", 0, 0);
        f.AddCard("6_clubs", 100, 0);
        f.AddDeck("7_clubs", "8_clubs");
        // Read before the lift. With the stock at 3, taking the obstacle from below drops the
        // stock to 2, and inserting the obstacle at 2 pushes the stock back to 3, hence the
        // expected index of one less.
        var deckAt = f.Deck.Owner.SiblingIndex;
        l.MakeLokerOverAllCards();
        Assert.Equal(deckAt - 1, l.Owner.SiblingIndex);
        Assert.Equal(CommonFunctions.GetSortingOrderFromSybling(deckAt - 1), l.m_canvas!.SortingOrder);
        l.MakeLokerDownAllCards();
        // Both moves must refresh the canvas order themselves, as the test never asks for it
        // separately.
        Assert.Equal((0, CommonFunctions.GetSortingOrderFromSybling(0)), (l.Owner.SiblingIndex, l.m_canvas.SortingOrder));

        // One not on a board yet stays where it is.
        var loose = new SceneObject("loose");
        loose.SetParent(f.Layer, false);
        var free = loose.AddComponent<CardsLocker>();
        var at = loose.SiblingIndex;
        free.MakeLokerOverAllCards();
        Assert.Equal(at, loose.SiblingIndex);
    }
}
