using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;
using static Meadowglass.Game.Tests.Obstacles.ObstacleLevel;

namespace Meadowglass.Game.Tests.Board;

/// <summary>What flies between the waste pile, the stock and the layout because of an obstacle.</summary>
public sealed class StockFlightTests
{
    // A mirror card carries the waste card's id all along and keeps it, face up, once the stone breaks its mirror;
    // the hit rings at once (no wrong-tap answer: the mirror takes the tap alone) and the tester waits. The stone turns in 1/3 s to the angle between its way back to the
    // waste card and (-1, 1); its glow fades in 0.3 s once it lands.
    [Theory]
    [InlineData(540)]
    [InlineData(300)]
    public void A_mirror_stone_turns_towards_its_way_and_fades_its_glow_on_landing(int mirrorX)
    {
        using var level = new Obstacles.ObstacleLevel(Lines(Obj("mirror_card", mirrorX, 700, 1), Obj("2_hearts", 830, 1500, 1)), "5_clubs");
        var board = level.Board;
        var card = board.m_cards.Single(c => c.m_attachedLocker?.m_name == "mirror");
        var waste = board.m_deck!.m_upperCardNameAnSuit;
        Assert.Equal(waste, card.NameAndSuit);
        var from = board.m_deck.m_upperCardObj!.Position;
        var to = card.Owner.Position;
        var back = Vector3.Normalize(new Vector3(from.X - to.X, from.Y - to.Y, 0f));
        var angle = MathF.Acos(Vector3.Dot(back, Vector3.Normalize(new Vector3(-1f, 1f, 0f)))) * 180f / MathF.PI;
        var t = GameBoard.MirrorStoneFlyTime(from, to);
        Assert.True(t > 0.8f);

        var sounds = new Obstacles.SoundLog(level.Host.Host.Runtime);
        level.Host.Host.Tap(card.Owner);
        sounds.Play(level.Host, 0.35f);
        Assert.Equal("runa_start_fly@0", sounds.Heard("runa_start_fly"));
        Assert.Equal("", sounds.Heard("click_on_wrong"));
        var stone = board.m_overCardsAndHudLayer!.Children.Single(o => o.Name.StartsWith("mirror_action", StringComparison.Ordinal));
        Assert.Equal(angle, stone.LocalAngle, 0.5f);
        Assert.Equal(10f, board.m_needWaitMakeTestTurnTime);
        level.Host.Seconds(0.2f);
        Assert.Equal(waste, card.NameAndSuit);
        Assert.Same(Globals.gGameApp!.GetCarImageByNameAndSuit(waste), card.m_cardImageObj!.GetComponent<Image>()!.Sprite);

        var glow = stone.FindChild("blu_meteor")!.GetComponent<CanvasGroup>()!;
        level.Host.Seconds(t - 0.65f);
        Assert.Equal(1f, glow.Alpha, 0.01f);
        level.Host.Seconds(0.45f);
        Assert.Equal(0f, glow.Alpha, 0.01f);
    }

    // A card of an add-cards obstacle flies to the stock on the curve whose two handles lie 200 layer units towards
    // the centre line and 400 up from where it starts; the stock takes it on arrival. Here the flight lasts 0.8 s, so
    // two thirds of its time are half its way along the eased curve.
    [Fact]
    public void An_added_card_flies_to_the_stock_over_a_point_400_layer_units_above_its_start()
    {
        using var f = new BoardFixture();
        f.AddCard("9_hearts", 0f, 300f);
        f.AddDeck("2_clubs", "5_spades");
        const float s = 0.5f;
        f.Board.m_cardsLayerScale = s;
        var end = f.Deck.m_deckCardsStartPosGlobal;
        var obj = new SceneObject("add_card_from_locker");
        obj.SetParent(f.Layer, false);
        var start = new Vector3(end.X + 300f, end.Y + 200f, 0f);
        obj.Position = start;
        var handle = new Vector3(start.X - 200f * s, start.Y + 400f * s, 0f);

        f.Board.StartFlyAdditionalCardFromAddCardLockerToDeck(obj);
        f.Step(32);
        var expected = BezierPath.Point(start, handle, handle, new Vector3(end.X, end.Y, start.Z), 0.5f);
        Assert.Equal(expected.X, obj.Position.X, 1f);
        Assert.Equal(expected.Y, obj.Position.Y, 1f);
        var stock = f.Deck.m_deckCardNames.Count;
        Assert.True(obj.ActiveSelf);
        f.Step(17);
        Assert.False(obj.ActiveSelf);
        Assert.Null(obj.Parent);
        Assert.Equal(stock + 1, f.Deck.m_deckCardNames.Count);
    }

    // Without a stock nothing flies; a card gone before it arrives adds nothing.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_added_card_without_a_stock_or_gone_on_the_way_adds_nothing(bool stock)
    {
        using var f = new BoardFixture();
        f.AddCard("9_hearts", 0f, 300f);
        var deck = f.AddDeck("2_clubs", "5_spades");
        if (!stock) f.Board.m_deck = null;
        var obj = new SceneObject("add_card_from_locker");
        obj.SetParent(f.Layer, false);
        obj.Position = new Vector3(200f, 300f, 0f);

        f.Board.StartFlyAdditionalCardFromAddCardLockerToDeck(obj);
        if (!stock)
        {
            f.StepSeconds(2f);
            Assert.Same(f.Layer, obj.Parent);
            Assert.Equal(new Vector3(200f, 300f, 0f), obj.Position);
            return;
        }
        var count = deck.m_deckCardNames.Count;
        f.StepSeconds(0.3f);
        SceneObject.Destroy(obj);
        f.StepSeconds(2f);
        Assert.Equal(count, deck.m_deckCardNames.Count);
    }
    private static SceneObject Stone(BoardFixture f) =>
        Assert.Single(f.Board.m_overCardsAndHudLayer!.Children, o => o.Name.StartsWith("mirror_action", StringComparison.Ordinal));

    // The stone and its sparks take the HUD's scale; on landing the sparks stop and die down over a few seconds rather than vanish.
    [Fact]
    public void A_mirror_stones_sparks_take_the_hud_scale_and_die_down_once_it_lands()
    {
        using var f = new BoardFixture();
        var card = f.AddCard("9_hearts", 300f, 300f);
        f.AddDeck("2_clubs", "5_spades");
        const float hud = 0.8f;
        Globals.gNeedHudScale = hud;
        var template = GameResources.LoadTemplate(GameBoard.MirrorStoneTemplate)!.Find("tail")!.GetComponent<Meadowglass.Engine.Animation.ParticleSystem>()!;
        var t = GameBoard.MirrorStoneFlyTime(f.Deck.m_upperCardObj!.Position, card.Owner.Position);
        f.Board.StartFlyStoneToMirrorCard(card);
        var stone = Stone(f);
        var tail = stone.Find("tail")!;
        var sparks = tail.GetComponent<Meadowglass.Engine.Animation.ParticleSystem>()!;
        Assert.Equal(new Vector3(hud, hud, 1f), stone.LocalScale);
        Assert.Equal(hud, tail.LocalScale.X, 4);
        Assert.Equal(template.VelocityScale * hud, sparks.VelocityScale, 4);
        f.StepSeconds(t - 0.1f);
        Assert.True(sparks.IsPlaying);
        f.StepSeconds(0.2f);
        Assert.False(sparks.IsPlaying);
        Assert.True(sparks.ParticleCount > 0);
    }

    // A mirror right on the waste card leaves the stone unturned; without a stock no stone flies.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_mirror_stone_on_the_waste_card_stays_unturned_and_none_flies_without_a_stock(bool stock)
    {
        using var f = new BoardFixture();
        var card = f.AddCard("9_hearts", 300f, 300f);
        f.AddDeck("2_clubs", "5_spades");
        card.Owner.Position = f.Deck.m_upperCardObj!.Position;
        if (!stock) f.Board.m_deck = null;
        f.Board.StartFlyStoneToMirrorCard(card);
        if (!stock)
        {
            Assert.DoesNotContain(f.Board.m_overCardsAndHudLayer!.Children, o => o.Name.StartsWith("mirror_action", StringComparison.Ordinal));
            return;
        }
        var stone = Stone(f);
        f.StepSeconds(0.5f);
        Assert.Equal(0f, stone.LocalAngle);
    }
}
