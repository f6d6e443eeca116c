using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.UI;
using Meadowglass.Game.Tests.Board;
using static Meadowglass.Game.Tests.Obstacles.ObstacleLevel;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>Each reacting kind in a small level: the moves that reach it, and its health, trigger and state after each.</summary>
public class ReactionTableTests
{
    /// <summary>After a move: the obstacle's health, the trigger it fired (null: none) and whether its removal started.</summary>
    public sealed record Step(string Move, int Health, string? Trigger, bool Removed);

    public sealed record Case(string Kind, string Objects, string Waste, Step[] Steps);

    // A row of three cards far from the obstacle, to play one after another.
    private static string Row(params string[] ids) =>
        Lines(ids.Select((id, i) => Obj(id, 200 + 340 * i, 300)).ToArray());

    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["black rose: a red card, then two black ones"] = new("rose_card",
            Lines(Row("9_hearts", "10_spades", "jack_clubs"), Obj("random_card_rose_black_2", 540, 1000)), "8_hearts",
            new[]
            {
                new Step("take 9_hearts", 2, null, false),
                new Step("take 10_spades", 1, "black_damage_to_1", false),
                new Step("take jack_clubs", 0, "black_damage_to_0", true),
            }),
        ["cards tree: every card that leaves hits it"] = new("cards_tree",
            Lines(Row("3_clubs", "4_clubs", "5_clubs"), Obj("cards_tree", 540, 1100)), "2_clubs",
            new[]
            {
                new Step("take 3_clubs", 2, "damage_1", false),
                new Step("take 4_clubs", 1, "damage_2", false),
                new Step("take 5_clubs", 0, "damage_3", true),
            }),
        ["barrel: moves count it down, an undo back up, never above 5"] = new("exploding_barrel",
            Lines(Row("3_clubs", "4_clubs", "5_clubs"), Obj("random_card_exploding_barrel", 540, 1000)), "2_clubs",
            new[]
            {
                new Step("take 3_clubs", 4, "stay_4", false),
                new Step("undo", 5, "undo_5", false),
                new Step("undo", 5, null, false),
                new Step("take 4_clubs", 4, "stay_4", false),
                new Step("take 5_clubs", 3, "stay_3", false),
                new Step("draw", 2, "stay_2", false),
                new Step("draw", 1, "stay_1", false),
                new Step("draw", 0, "explosion", true),
            }),
        ["liana: three hits"] = new("liana",
            Lines(Row("3_clubs"), Obj("liana", 540, 1000)), "2_clubs",
            new[]
            {
                new Step("hit liana", 2, "remove1", false),
                new Step("hit liana", 1, "remove2", false),
                new Step("hit liana", 0, "remove3", true),
            }),
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void An_obstacle_reacts_to_each_move_up_to_its_removal(string name)
    {
        var c = Cases[name];
        using var level = new ObstacleLevel(c.Objects, c.Waste);
        var locker = level.Locker(c.Kind);
        foreach (var step in c.Steps)
        {
            var fired = locker.m_firedTriggers.Count;
            Play(level, step.Move);
            var what = $"after '{step.Move}'";
            Assert.True(step.Health == locker.m_health, $"{what}: health {locker.m_health}, not {step.Health}");
            var newTriggers = locker.m_firedTriggers.Skip(fired).ToList();
            if (step.Trigger == null) Assert.True(newTriggers.Count == 0, $"{what}: fired {string.Join(", ", newTriggers)}");
            else Assert.True(newTriggers.Contains(step.Trigger), $"{what}: fired {string.Join(", ", newTriggers)}, not {step.Trigger}");
            Assert.True(step.Removed == locker.m_lockerDeleteEffectStarted, $"{what}: removal started {locker.m_lockerDeleteEffectStarted}");
        }
    }

    private static void Play(ObstacleLevel level, string move)
    {
        var board = level.Board;
        switch (move.Split(' '))
        {
            case ["take", var id]:
                level.Take(level.Card(id));
                break;
            case ["draw"]:
                level.Draw();
                break;
            case ["undo"]:
                board.CheckExplodingBarrel(null, 1);
                board.ChangeForgeCardOpenClosedState(true);
                level.Host.Seconds(0.5f);
                break;
            case ["hit", "liana"]:
                board.DamageLiana(board.GetCardLockerByName("liana", true, true)!);
                level.Host.Seconds(0.5f);
                break;
            default:
                throw new ArgumentException("Unknown move " + move);
        }
    }

    [Fact]
    public void Of_two_uncovered_red_roses_a_red_card_damages_only_the_weaker_one()
    {
        using var level = new ObstacleLevel(Lines(Row("9_hearts", "10_spades"),
            Obj("random_card_rose_red_3", 300, 1000), Obj("random_card_rose_red_1", 780, 1000)), "8_clubs");
        var strong = level.Board.m_cardLockers.Single(l => l.m_name == "rose_card" && l.m_health == 3);
        var weak = level.Board.m_cardLockers.Single(l => l.m_name == "rose_card" && l.m_health == 1);
        level.Take(level.Card("9_hearts"));
        Assert.Equal(3, strong.m_health);
        Assert.True(weak.m_lockerDeleteEffectStarted);
        level.Take(level.Card("10_spades"));
        Assert.Equal(3, strong.m_health);
    }

    [Fact]
    public void An_up_down_card_steps_one_rank_with_each_move_and_back_with_an_undo()
    {
        using var level = new ObstacleLevel(Lines(Row("3_clubs"), Obj("random_card_down", 540, 1000)), "2_clubs");
        var card = level.Locker("up_down_card").m_attachedCard!;
        var rank = card.m_name;
        level.Take(level.Card("3_clubs"));
        Assert.Equal(CommonFunctions.GetUpDownCardLockerNextCardName(-2, rank), card.m_name);
        level.Board.ChangeForgeCardOpenClosedState(true);
        level.Host.Seconds(0.5f);
        Assert.Equal(rank, card.m_name);
    }
    // Only a barrel counts, and one already gone below zero stays quiet.
    [Theory]
    [InlineData("exploding_barrel", -1)]
    [InlineData("candle_card", 2)]
    [InlineData("candle_card", 0)]
    public void A_turn_leaves_a_barrel_below_zero_and_every_other_kind_alone(string kind, int health)
    {
        using var f = new BoardFixture();
        var locker = f.AddLocker(kind, 0, 0);
        locker.m_health = health;
        locker.MakeExplodingBarrelActionAfterTurn(-1);
        locker.MakeExplodingBarrelActionAfterTurn(1);
        Assert.Empty(locker.m_firedTriggers);
        Assert.Equal(health, locker.m_health);
    }
    // The scarab's strike: the lava's five stones fly into its head, each within 0.7 s + 1 s, shrinking to half.
    [Fact]
    public void A_lava_cards_five_stones_fly_into_the_scarabs_head_within_1_7_s_and_shrink_to_half()
    {
        using var f = new BoardFixture();
        var lava = f.AddLocker("lava_card", 0, 0);
        var animator = lava.Owner.AddComponent<Animator>();
        var stones = Enumerable.Range(1, 6).Select(i =>
        {
            var stone = new SceneObject("stone_" + i);
            stone.SetParent(lava.Owner, false);
            stone.LocalPosition = new Vector3(20f * i, 0f, 0f);
            return stone;
        }).ToList();
        var scarab = new SceneObject("scarab_lava_card_remover");
        var head = scarab;
        foreach (var name in new[] { "scarab", "torso_root", "head" })
        {
            var child = new SceneObject(name);
            child.SetParent(head, false);
            head = child;
        }
        head.Position = new Vector3(400f, 600f, 0f);
        lava.StartFlyLavaStonesToScarab(scarab);
        Assert.False(animator.Enabled);
        f.StepSeconds(0.95f);
        Assert.All(stones, s => Assert.True(Vector3.Distance(s.Position, head.Position) > 1f, $"{s.Name} arrived before 1 s"));
        f.StepSeconds(0.8f);
        foreach (var stone in stones.Take(5))
        {
            Assert.True(Vector3.Distance(stone.Position, head.Position) < 0.5f, $"{stone.Name} at {stone.Position}");
            Assert.Equal(new Vector3(0.5f, 0.5f, 1f), stone.LocalScale);
        }
        Assert.Equal(new Vector3(120f, 0f, 0f), stones[5].LocalPosition);
        Assert.Equal(Vector3.One, stones[5].LocalScale);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void An_added_cards_flying_card_starts_as_a_small_tilted_card_back_that_fades_in_over_half_a_second(int seed)
    {
        using var f = new BoardFixture(seed);
        var locker = f.AddLocker("add_cards", 300, 200);
        var card = locker.CreateAddCardFlyCardObj();
        var image = card.GetComponent<Image>()!;
        Assert.Equal("add_card_from_locker", card.Name);
        Assert.Same(locker.Owner, card.Parent);
        Assert.Equal(Vector3.Zero, card.LocalPosition);
        Assert.Equal(new Vector3(0.1f, 0.1f, 1f), card.LocalScale);
        Assert.InRange(card.LocalAngle, -35f, 35f);
        // The tilt is drawn anew for each card, to either side.
        var tilts = Enumerable.Range(0, 20).Select(_ => locker.CreateAddCardFlyCardObj().LocalAngle).ToList();
        Assert.Contains(tilts, a => a < 0f);
        Assert.Contains(tilts, a => a > 0f);
        Assert.Equal(Globals.gGameApp!.GetCarImageByNameAndSuit(GameDeck.ClosedImage), image.Sprite);
        Assert.Equal(image.Sprite!.Size, card.Size);
        Assert.False(image.RaycastTarget);
        Assert.Equal(0f, image.Color.A);
        f.StepSeconds(0.4f);
        Assert.InRange(image.Color.A, 0.05f, 0.95f);
        f.StepSeconds(0.15f);
        Assert.Equal(1f, image.Color.A);
    }
    [Fact]
    public void A_flashlight_lit_again_stays_lit_without_firing_again()
    {
        using var f = new BoardFixture();
        var light = f.AddLocker("flashlight_card", 0, 0);
        light.ActivateLockerVisual();
        light.ActivateLockerVisual();
        Assert.True(light.m_activated);
        Assert.Equal(new[] { "fired" }, light.m_firedTriggers);
    }
}
