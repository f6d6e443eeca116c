using Meadowglass.Game.Tests.Core;

namespace Meadowglass.Game.Tests.Board;

public sealed class ObstacleKindTests
{
    public static TheoryData<string, string, int, bool, bool, string, int, int> Kinds => new()
    {
        // template, kind, health, hidden, covers obstacles, mover to, sorting offset, particle offset
        { "cards_tree_2", "cards_tree", 3, false, false, "", 0, 0 },
        { "liana", "liana", 3, false, true, "", 0, 0 },
        { "wineskin", "wineskin", 3, false, true, "", 0, 0 },
        { "swamp_slug", "swamp_slug", 2, false, true, "swamp_mushroom", 0, 0 },
        { "add_cards", "add_cards", 1, false, true, "", 0, 1 },
        { "holder_card", "holder_card", 1, false, true, "", 0, 0 },
        { "waterfall_card_locker", "waterfall_card_locker", 1, false, true, "", 0, 1 },
        { "hammer", "hammer", 1, false, false, "", 1, 0 },
        { "runa", "runa", 1, false, false, "", 0, 1 },
        { "phoenix_snowcard_remover", "phoenix_snowcard_remover", 1, true, false, "", 1, 0 },
        { "iceberg_remover", "iceberg_remover", 1, true, false, "iceberg_3", 0, 0 },
        { "coral_fish", "coral_fish", 1, true, false, "coral", 0, 0 },
        { "geyser_stone", "geyser_stone", 1, false, false, "geyser", 0, 0 },
        { "lizzard", "lizzard", 2, false, false, "", 0, 0 },
        { "coral", "coral", 1, false, false, "", 0, 0 },
        { "flower", "flower", 2, false, false, "", 0, 1 },
        { "crystal_hammer", "crystal_hammer", 1, true, false, "", 0, 0 },
        { "crab", "crab", 2, false, false, "", 0, 0 },
        { "exploding_barrel", "exploding_barrel", 5, false, false, "", 0, 0 },
        { "spices_card", "spices_card", 2, false, false, "", 1, 0 },
        { "flower_bee_card", "flower_bee_card", 1, false, false, "flower", 0, 0 },
        { "lava_card", "lava_card", 1, false, false, "", 0, 1 },
        { "snow_card", "snow_card", 1, false, false, "", 0, 1 },
        { "candle_card", "candle_card", 1, false, false, "", 0, 1 },
        { "rose_card", "rose_card", 1, false, false, "", 0, 1 },
        { "stone_card", "stone_card", 1, false, false, "", 0, 0 },
    };

    private static (AppHost, GameBoard) Board()
    {
        var host = new AppHost();
        return (host, host.EnterLevel(1, 1, "<Level />"));
    }

    private static CardsLocker Make(GameBoard board, string template)
    {
        var t = GameResources.LoadTemplate("prefabs/cards/" + template);
        Assert.NotNull(t);
        var obj = Meadowglass.Engine.SceneObject.Instantiate(t!, board.m_cardsLayer);
        obj.Name = template;
        var locker = obj.GetComponent<CardsLocker>()!;
        locker.Init(board);
        return locker;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Set_up_from_the_name(string template, string kind, int health, bool hidden, bool covers, string mover, int sort, int ps)
    {
        var (host, board) = Board();
        using var _ = host;
        var l = Make(board, template);
        Assert.Equal((kind, health, hidden, covers, mover, sort, ps),
            (l.m_name, l.m_health, l.m_hided, l.m_canCoverOtherLockers, l.m_lockerToMoveName, l.m_sortingOrderAddValue, l.m_sortingOrderParticlesAddValue));
    }

    [Fact]
    public void Every_kind_has_a_template_that_sets_up_without_soft_assertions()
    {
        var (host, board) = Board();
        using var _ = host;
        var before = host.Runtime.LogSink.Lines.Count;
        foreach (var kind in ObstacleKind.All.Keys.Where(k => !k.StartsWith("booster_", StringComparison.Ordinal)))
        {
            var l = Make(board, kind);
            Assert.Equal(kind, l.m_name);
            Assert.NotEmpty(l.m_boxColliders);
            l.SetRenderOrderBySybling();
            Assert.Equal(2 * l.Owner.SiblingIndex + l.m_sortingOrderAddValue, l.m_canvas!.SortingOrder);
        }
        Assert.DoesNotContain(host.Runtime.LogSink.Lines.Skip(before), line => line.Message.StartsWith("Assertion failed", StringComparison.Ordinal));
        Assert.Equal(CardsLocker.CoralFishVisualsCount, Make(board, "coral_fish").m_childObjects.Count);
    }

    [Fact]
    public void Set_up_stops_every_particle_system_so_nothing_sparkles_before_the_obstacle_appears()
    {
        var (host, board) = Board();
        using var _ = host;
        var obj = Meadowglass.Engine.SceneObject.Instantiate(GameResources.LoadTemplate("prefabs/cards/stone_card")!, board.m_cardsLayer);
        obj.Name = "stone_card";
        var own = obj.AddComponent<Meadowglass.Engine.Animation.ParticleSystem>();
        var child = new Meadowglass.Engine.SceneObject("sparks");
        child.SetParent(obj, false);
        var below = child.AddComponent<Meadowglass.Engine.Animation.ParticleSystem>();
        foreach (var ps in new[] { own, below })
        {
            ps.RateOverTime = 50f;
            ps.StartLifetimeMin = ps.StartLifetimeMax = 3f;
            ps.Play();
            ps.Simulate(0.5f, true, false);
            Assert.True(ps.ParticleCount > 0);
        }
        obj.GetComponent<CardsLocker>()!.Init(board);
        Assert.All(new[] { own, below }, ps =>
        {
            Assert.False(ps.IsPlaying);
            Assert.Equal(0, ps.ParticleCount);
        });
    }

    [Theory]
    [InlineData("stone_card", false, false, false, false)]
    [InlineData("ice_card", false, false, false, false)]
    [InlineData("key_card", true, true, true, false)]
    [InlineData("up_down_card", true, true, true, false)]
    [InlineData("swamp_card", true, false, false, true)]
    [InlineData("mirror", true, false, false, true)]
    [InlineData("hammer", true, false, false, false)]
    [InlineData("lighthouse_fog", true, false, false, false)]
    public void Rule_answers_by_kind(string kind, bool opens, bool flies, bool bombed, bool cleared)
    {
        var (host, board) = Board();
        using var _ = host;
        var l = Make(board, kind);
        Assert.Equal((opens, flies, bombed, cleared),
            (l.IsAttachedCardCanBeOpenedByUpper(), l.IsLockedCardCanFlyToDeck(), l.IsCardCanBeRemovedByBombAndRocket(), l.IsCanBeRemovedByUpperCardFromDeck()));
        Assert.Equal(bombed, l.IsCardsCanBeRemovedByCardRemover());
    }

    [Fact]
    public void A_forge_lets_bombs_take_its_card_only_while_the_card_is_open()
    {
        var (host, board) = Board();
        using var _ = host;
        var forge = Make(board, "forge_card");
        var card = Meadowglass.Engine.SceneObject.Instantiate(GameResources.LoadTemplate("prefabs/cards/card")!, board.m_cardsLayer).GetComponent<Card>()!;
        card.Init(board);
        card.AttachLocker(forge);
        Assert.True(forge.IsLockedCardCanFlyToDeck());
        Assert.False(forge.IsCardCanBeRemovedByBombAndRocket());
        card.m_inOpenProccess = true;
        Assert.True(forge.IsCardCanBeRemovedByBombAndRocket());
        Assert.False(forge.m_needSetScaleFromCard);
    }

    [Fact]
    public void A_one_shot_kind_starts_its_removal_once_and_the_first_uncover_runs_once()
    {
        var (host, board) = Board();
        using var _ = host;
        var hammer = Make(board, "hammer");
        hammer.UpperCardLocker();
        hammer.UpperCardLocker();
        Assert.True(hammer.m_lockerDeleteEffectStarted);
        Assert.True(hammer.m_wasFirstTimeUpper);
        var stone = Make(board, "stone_card");
        stone.UpperCardLocker();
        Assert.False(stone.m_lockerDeleteEffectStarted);
    }
}
