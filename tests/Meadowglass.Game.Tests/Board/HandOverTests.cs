using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Board;

/// <summary>The end of the opening: the show-cards tool's unlock, the background's darkening and the cards undo keeps open.</summary>
public sealed class HandOverTests
{
    [Theory]
    [InlineData(false, true)]
    // A bomb's first tutorial leaves the unlock for a later level.
    [InlineData(true, false)]
    public void The_show_cards_tool_opens_once_the_other_three_are_open(bool bombTutorial, bool unlocked)
    {
        using var l = new PlayedLevel("tools.xml", profile: u =>
        {
            foreach (var t in new[] { "replace_cards", "remove_cards", "mix_cards" }) u.SetFlag($"was_{t}_tutor", "yes");
            if (!bombTutorial) u.SetFlag("was_bomb_tutor", "yes");
            Globals.gNeedBombCardsOnGameBoard = 1;
        });
        l.Host.StepSeconds(2f);
        Assert.Equal(unlocked, l.Board.m_boosterShowCardsAvailable);
        Assert.Equal(unlocked, l.User.GetFlag("was_show_cards_tutor") == "yes");
        Assert.Equal(!unlocked, l.Board.m_boosterShowCardsButton!.FindChild("lock")!.ActiveSelf);
        Assert.Equal(unlocked ? "show_cards 2 heart 600" : "booster_bomb 2 heart 600", l.Board.m_needGiftAfterWinLevel);
    }

    [Fact]
    public void The_background_darkens_and_the_cards_open_at_the_hand_over_are_kept_from_undo()
    {
        using var l = new PlayedLevel("undo_moves.xml");
        l.Host.StepSeconds(1f);
        Assert.Equal(0.33f, l.Board.m_mapDarkFade!.GetComponent<CanvasGroup>()!.Alpha, 2);
        var open = l.Board.m_cards.Where(c => c.m_opened).ToList();
        Assert.NotEmpty(open);
        Assert.Equal(open, l.Board.m_notCloseCardsOAfterUndo);
    }

    [Fact]
    public void The_tutorial_highlights_an_obstacle_with_its_card_and_that_cards_group_lowest_first()
    {
        using var l = new PlayedLevel("tools.xml", profile: u => Globals.gNeedBombCardsOnGameBoard = 1);
        var stone = PutStoneOn(l, l.CardAt(-300f, 460f));
        var objects = l.Board.GetLockerAndOverlapedCardObjectsForTutor(1, "", false, "");
        // The bomb before the level is passed over; the stone comes with its pile, in drawing order.
        var pile = new[] { 460f, 380f, 300f }.Select(y => l.CardAt(-300f, y).Owner);
        Assert.Equal(pile.Append(stone.Owner).OrderBy(o => o.SiblingIndex), objects);
        Assert.Empty(l.Board.GetLockerAndOverlapedCardObjectsForTutor(1, "", true, ""));
    }

    /// <summary>A stone on a card; on the bottom card of a pile the two cards above cover it.</summary>
    private static CardsLocker PutStoneOn(PlayedLevel l, Card under)
    {
        var obj = Meadowglass.Engine.SceneObject.Instantiate(GameResources.LoadTemplate("prefabs/cards/stone_card")!, l.Board.m_cardsLayer);
        obj.LocalPosition = under.Owner.LocalPosition;
        obj.SiblingIndex = under.Owner.SiblingIndex + 1;
        var locker = obj.GetComponent<CardsLocker>()!;
        locker.Init(l.Board);
        under.AttachLocker(locker);
        l.Board.m_cardLockers.Add(locker);
        l.Host.StepFrames(2);
        return locker;
    }
}
