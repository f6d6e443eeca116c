using System.Numerics;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Board;

/// <summary>A layout card's face when its id changes, its back, and what follows its grey level and pose.</summary>
public sealed class CardFaceTests
{
    private static Meadowglass.Engine.Resources.Sprite? Shown(Card c) => c.m_cardImageObj!.GetComponent<Image>()!.Sprite;

    private static Meadowglass.Engine.Resources.Sprite? Face(BoardFixture f, string id) => f.Rt.App.GetCarImageByNameAndSuit(id);

    private static Card CardIn(BoardFixture f, string state)
    {
        var card = f.AddCard("5_clubs", 0, 0, open: state == "open");
        if (state == "opening") card.m_inOpenProccess = true;
        return card;
    }

    // A new id always changes the rank and suit; the face shows it at once only when asked and when the
    // card is open or turning over.
    [Theory]
    [InlineData("open", true, true)]
    [InlineData("opening", true, true)]
    [InlineData("closed", true, false)]
    [InlineData("open", false, false)]
    public void A_new_id_shows_on_the_face_only_when_asked_and_the_card_is_face_up_or_turning(string state, bool withImage, bool shows)
    {
        using var f = new BoardFixture();
        var card = CardIn(f, state);
        var before = Shown(card);
        card.ChangeNameAndSuit("9_hearts", withImage);
        Assert.Equal(("9", "hearts"), (card.m_name, card.m_suit));
        Assert.Same(shows ? Face(f, "9_hearts") : before, Shown(card));
        if (shows) Assert.True(card.m_cardImageCnangedToOpened);
    }

    // A face-up or turning card cross-fades: the old face lies on the new one and fades out in 0.25 s.
    // A closed card only changes its id and keeps its back.
    [Theory]
    [InlineData("open")]
    [InlineData("opening")]
    [InlineData("closed")]
    public void A_smooth_id_change_cross_fades_a_face_up_card_in_a_quarter_second_and_keeps_a_back(string state)
    {
        using var f = new BoardFixture();
        var card = CardIn(f, state);
        var before = Shown(card);
        var image = card.m_cardImageObj!;
        // Mid-turn the face is narrowed and may be off its centre: the copy still lies exactly on it.
        image.LocalPosition = new Vector3(4f, 2f, 0f);
        image.LocalScale = new Vector3(0.5f, 1f, 1f);
        var children = image.ChildCount;
        card.SmoothChangeNameAndSuit("9_hearts");
        Assert.Equal(("9", "hearts"), (card.m_name, card.m_suit));
        if (state == "closed")
        {
            Assert.Same(before, Shown(card));
            Assert.Equal(children, image.ChildCount);
            return;
        }
        Assert.Same(Face(f, "9_hearts"), Shown(card));
        Assert.Equal(children + 1, image.ChildCount);
        var copy = image.GetChild(image.ChildCount - 1);
        Assert.Same(before, copy.GetComponent<Image>()!.Sprite);
        Assert.Equal(Vector3.Zero, copy.LocalPosition);
        Assert.Equal(Vector3.One, copy.LocalScale);
        f.StepSeconds(0.12f);
        Assert.InRange(copy.GetComponent<Image>()!.Color.A, 0.1f, 0.9f);
        f.StepSeconds(0.2f);
        Assert.False(copy.IsAlive);
    }

    // The deal's hook turns a closed card's face to its back; a face-up or turning card keeps its face.
    [Theory]
    [InlineData("open", false)]
    [InlineData("opening", false)]
    [InlineData("closed", true)]
    public void The_deal_shows_the_back_only_of_a_card_neither_face_up_nor_turning(string state, bool back)
    {
        using var f = new BoardFixture();
        var card = CardIn(f, state);
        card.NeedChangeCardImageToOpened();
        card.ShowBackIfClosed();
        Assert.Same(back ? Face(f, "card_closed") : Face(f, "5_clubs"), Shown(card));
        Assert.Equal(!back, card.m_cardImageCnangedToOpened);
    }

    // The joker hook makes the card the joker, face up, showing the joker's face.
    [Fact]
    public void The_joker_hook_makes_a_face_up_joker()
    {
        using var f = new BoardFixture();
        var card = CardIn(f, "closed");
        card.ChangeToJockerAction();
        Assert.Equal(("joker", "wild"), (card.m_name, card.m_suit));
        Assert.True(card.m_opened);
        Assert.Same(Face(f, GameDeck.JokerId), Shown(card));
    }

    // An obstacle on the card takes the face's scale, times the card's own size and the obstacle's level
    // scale, as far as its follow flag asks.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_obstacle_takes_the_faces_scale_with_its_level_scale_when_it_follows_it(bool follows)
    {
        using var f = new BoardFixture();
        var card = f.AddCard("5_clubs", 0, 0);
        var locker = f.AddLocker("stone_card", 0, 0, card);
        locker.m_needSetScaleFromCard = follows;
        locker.m_scaleFromXml = new Vector2(1.5f, 0.5f);
        locker.Owner.LocalScale = new Vector3(3f, 3f, 1f);
        card.Owner.LocalScale = new Vector3(-2f, 0.8f, 1f);
        card.m_cardImageObj!.LocalScale = new Vector3(0.5f, 2f, 1f);
        f.Step(2);
        var expected = follows ? new Vector3(2f * 0.5f * 1.5f, 0.8f * 2f * 0.5f, 1f) : new Vector3(3f, 3f, 1f);
        Assert.Equal(expected.X, locker.Owner.LocalScale.X, 3);
        Assert.Equal(expected.Y, locker.Owner.LocalScale.Y, 3);
    }

    // An obstacle shared by several cards (a cards tree holds three) follows only the card it is bound to;
    // the others that carry it leave it alone, before and after that card in the frame.
    [Fact]
    public void An_obstacle_carried_by_several_cards_follows_only_its_own_card()
    {
        using var f = new BoardFixture();
        var before = f.AddCard("4_clubs", -300, 0);
        var own = f.AddCard("5_clubs", 0, 0);
        var after = f.AddCard("6_clubs", 300, 0);
        var tree = f.AddLocker("cards_tree", 0, 0, own);
        tree.m_needSetPosFromCard = true;
        before.m_attachedLocker = tree;
        after.m_attachedLocker = tree;
        own.Owner.LocalPosition = new Vector3(40f, 120f, 0f);
        f.Step(2);
        Assert.Equal(own.m_cardImageObj!.Position, tree.Owner.Position);
    }

    // A bomb on the card greys with it, and so does an obstacle that lets its card fly to the waste
    // (the waterfall); an obstacle that neither the waste clears nor lets its card fly (lava) keeps its colour.
    [Fact]
    public void A_bomb_and_a_waste_cleared_obstacle_grey_with_their_card_and_other_obstacles_do_not()
    {
        using var f = new BoardFixture();
        var swamped = f.AddCard("5_clubs", -300, 0);
        var swamp = f.AddLockerFromTemplate(GameBoard.ObstacleTemplatesFolder + "waterfall_card", 0, 0, swamped);
        var stoned = f.AddCard("6_clubs", 300, 0);
        var stone = f.AddLockerFromTemplate(GameBoard.ObstacleTemplatesFolder + "lava_card", 0, 0, stoned);
        f.Board.AttachBoosterToCard(GameBoard.BombKind, swamped);
        var bomb = swamped.m_attachedBombOrRocket!;
        f.Step();
        static float Grey(CardsLocker l) => l.m_imageObj!.GetComponent<Image>()!.Color.R;
        Assert.Equal(1f, Grey(swamp), 3);
        swamped.SetCardImageColor(0.7f, false);
        stoned.SetCardImageColor(0.7f, false);
        Assert.True(Grey(swamp) < 0.95f, "the waterfall keeps its colour");
        Assert.True(Grey(bomb) < 0.95f, "the bomb keeps its colour");
        Assert.Equal(1f, Grey(stone), 3);
    }
}
