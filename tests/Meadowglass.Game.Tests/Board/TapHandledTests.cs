using System.Numerics;

namespace Meadowglass.Game.Tests.Board;

/// <summary>Which taps on the layout the board counts as handled, and what a handled tap restarts.</summary>
public class TapHandledTests
{
    // Every tap that reaches a card of the layout is handled, whatever it did: it restarts the cards tree's idle
    // wait. A free obstacle with no card, or a tap beside the layout, is not, also while the broom waits. While
    // lizard food waits, any tap that reaches a lizard is handled, even one on a lizard already fed.
    [Theory]
    [InlineData("wrong open card", true)]
    [InlineData("face-down card", true)]
    [InlineData("covered card", true)]
    [InlineData("remove tool's pick", true)]
    [InlineData("card with a bomb", true)]
    [InlineData("free obstacle", false)]
    [InlineData("beside the layout", false)]
    [InlineData("no stock yet", true)]
    [InlineData("broom's pick", true)]
    [InlineData("free obstacle while the broom waits", false)]
    [InlineData("fed lizard while the food waits", true)]
    public void A_tap_that_reaches_a_card_is_handled_and_restarts_the_idle_wait(string tap, bool handled)
    {
        using var f = new BoardFixture();
        var card = f.AddCard("9_hearts", 0, 300, open: tap != "face-down card");
        if (tap == "covered card") f.AddCard("king_spades", 100, 300);
        if (tap.StartsWith("free obstacle", StringComparison.Ordinal)) f.AddLocker("crystal", -400, 300);
        if (tap.StartsWith("fed lizard", StringComparison.Ordinal)) f.AddLocker("lizzard", -400, 300).m_health = 0;
        if (tap != "no stock yet") f.AddDeck("2_clubs", "5_spades");
        if (tap == "card with a bomb") f.Board.AttachBoosterToCard(GameBoard.BombKind, card);
        if (tap == "remove tool's pick") f.Board.m_inDeleteCardMode = true;
        if (tap.Contains("broom", StringComparison.Ordinal)) f.Board.m_activeBroomLeafRemover = f.AddLocker("broom_leaf_remover", -400, -300);
        if (tap.Contains("food waits", StringComparison.Ordinal)) f.Board.m_activeBroomLeafRemover = f.AddLocker("lizzard_food", -400, -300);
        f.Step();
        f.Board.m_timeFromLastClickOnCard = 5f;
        var at = tap switch
        {
            "free obstacle" or "free obstacle while the broom waits" or "fed lizard while the food waits" => new Vector3(-400, 300, 0),
            "beside the layout" => new Vector3(-400, 0, 0),
            _ => new Vector3(-50, 300, 0),
        };
        f.Tap(at);
        Assert.Equal(handled ? 0f : 5f, f.Board.m_timeFromLastClickOnCard);
    }

    // While the remove tool or the broom waits for its pick, the stock is not a target: the tap draws nothing
    // and is no move, so a barrel keeps its count.
    [Theory]
    [InlineData("remove tool")]
    [InlineData("broom")]
    public void While_a_tool_waits_for_its_pick_a_stock_tap_is_no_move(string tool)
    {
        using var f = new BoardFixture();
        f.AddCard("9_hearts", 0, 300);
        var barrel = f.AddLocker(ExplodingBarrel.Name, 0, 0, f.AddCard("king_clubs", 400, 300));
        barrel.m_health = 5;
        f.AddDeck("2_clubs", "5_spades", "6_spades");
        if (tool == "remove tool") f.Board.m_inDeleteCardMode = true;
        else f.Board.m_activeBroomLeafRemover = f.AddLocker("broom_leaf_remover", -400, -300);
        f.Tap(f.Deck.m_deckCardsColliderObj!.Position);
        f.StepSeconds(0.6f);
        Assert.Equal(5, barrel.m_health);
        Assert.Equal(2, f.Deck.m_deckCardNames.Count);
        Assert.Equal("2_clubs", f.Deck.m_upperCardNameAnSuit);
    }

    // A joker taken counts a joker use for the timed task; another card does not.
    [Theory]
    [InlineData("joker_wild", 1)]
    [InlineData("3_hearts", 0)]
    public void A_taken_joker_counts_a_joker_use_for_the_timed_task(string id, int uses)
    {
        using var f = new BoardFixture();
        var card = f.AddCard(id, 0, 300);
        f.AddDeck("2_clubs", "5_spades");
        var task = new GameTask();
        Assert.True(task.LoadFromSerializedString(GameTask.GetTaskTypeStrByType(GameTaskType.USE_JOCKER_BOOSTER) + "_1_0_5_5_1000"));
        Globals.gActiveTask = task;
        f.Tap(card);
        Assert.DoesNotContain(card, f.Board.m_cards);
        Assert.Equal(uses, task.m_have);
    }

    // Out options buttons fold in on a tap away from them, sliding off the screen's left edge, and stay out for a tap
    // near them; the tap goes on either way.
    [Theory]
    [InlineData(150f, true)]
    [InlineData(250f, false)]
    public void The_options_buttons_fold_in_on_a_tap_away_from_them(float distance, bool stayOut)
    {
        using var f = new BoardFixture();
        var card = f.AddCard("3_hearts", 0, 300);
        f.AddDeck("2_clubs", "5_spades");
        var button = new Meadowglass.Engine.SceneObject("cheats_button") { Position = new Vector3(0, 300 + distance, 0) };
        f.Board.m_cheatsButton = button;
        f.Board.m_optionsButtonsShown = true;
        f.Tap(card);
        Assert.Equal(stayOut, f.Board.m_optionsButtonsShown);
        Assert.DoesNotContain(card, f.Board.m_cards);
        var edge = -Globals.gGameWidth / 2f;
        Assert.True(button.Position.X > edge / 2f, "a frame after the tap the button has barely moved");
        f.StepSeconds(GameBoard.DeveloperButtonsMoveTime + 0.05f);
        Assert.Equal(stayOut, button.Position.X > edge);
    }

    // A tutorial's list of allowed objects: a tap on a card outside it is not handled and takes nothing.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tap_outside_the_tutorials_allowed_objects_is_not_handled(bool allowed)
    {
        using var f = new BoardFixture();
        var three = f.AddCard("3_hearts", -300, 300);
        var other = f.AddCard("9_hearts", 300, 300);
        f.AddDeck("2_clubs", "5_spades");
        f.Step();
        var screen = Meadowglass.Engine.Rendering.Camera.Main!.WorldToScreen(three.Owner.Position);
        var list = new List<Meadowglass.Engine.SceneObject> { allowed ? three.Owner : other.Owner };
        Assert.Equal(allowed, f.Board.CheckClickOnCard(screen, list));
        Assert.Equal(!allowed, f.Board.m_cards.Contains(three));
    }

    // The tutorial's own undo and stock taps act only strictly inside the button's bounds.
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(-49f, 0f, true)]
    [InlineData(49f, 0f, true)]
    [InlineData(0f, -24f, true)]
    [InlineData(0f, 24f, true)]
    [InlineData(-50f, 0f, false)]
    [InlineData(50f, 0f, false)]
    [InlineData(0f, -25f, false)]
    [InlineData(0f, 25f, false)]
    [InlineData(60f, 0f, false)]
    [InlineData(0f, 40f, false)]
    [InlineData(-60f, 0f, false)]
    [InlineData(0f, -40f, false)]
    public void A_point_is_inside_a_buttons_bounds_only_strictly_within_its_edges(float x, float y, bool inside)
    {
        using var f = new BoardFixture();
        var button = new Meadowglass.Engine.SceneObject("button") { Position = new Vector3(200f, 100f, 0f) };
        var collider = button.AddComponent<Meadowglass.Engine.Physics.BoxCollider>();
        collider.Size = new Vector2(100f, 50f);
        f.Step();
        Assert.Equal(inside, GameBoard.IsInsideBounds(collider, new Vector2(200f + x, 100f + y)));
        Assert.False(GameBoard.IsInsideBounds(null, new Vector2(200f, 100f)));
    }

    [Theory]
    [InlineData("undo", true)]
    [InlineData("undo", false)]
    [InlineData("stock", true)]
    [InlineData("stock", false)]
    // On the first level the stock's tap is a step of the tutorial for the analytics.
    [InlineData("stock", true, true)]
    [InlineData("stock", false, true)]
    public void The_tutorials_undo_and_stock_taps_act_only_on_their_button(string button, bool onIt, bool tutorialSteps = false)
    {
        using var f = new BoardFixture();
        f.Board.m_needSendTutorialSteps = tutorialSteps;
        var three = f.AddCard("3_hearts", -300, 300);
        f.AddDeck("2_clubs", "5_spades", "6_spades");
        if (button == "undo")
        {
            f.Tap(three);
            f.StepSeconds(1f);
        }
        var b = (button == "undo" ? f.Deck.m_boxColliderUndo! : f.Deck.m_boxColliderDeck!).WorldBounds;
        f.Rt.Host.PointerMoveWorld(onIt ? new Vector2(b.X + b.Width / 2f, b.Y + b.Height / 2f) : new Vector2(-400f, 0f));
        f.Step();
        var step = f.Rt.User.GetIntFlag("anal_tut_step", 0);
        var hit = button == "undo" ? f.Board.CheckClickOnUndoButtonForTutor() : f.Board.CheckClickOnEndComboButtonForTutor();
        Assert.Equal(onIt, hit);
        Assert.Equal(step + (button == "stock" && onIt && tutorialSteps ? 1 : 0), f.Rt.User.GetIntFlag("anal_tut_step", 0));
        if (button == "undo") Assert.Equal(onIt ? 0 : 1, f.Board.m_undoInfo.Count);
        else Assert.Equal(onIt ? 1 : 2, f.Deck.m_deckCardNames.Count);
    }
}
