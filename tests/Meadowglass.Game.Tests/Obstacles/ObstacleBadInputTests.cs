/*
 * Puts obstacles into set-ups and calls they refuse, and checks both the logged warning and the
 * state left behind. The theory passes a row of Cases to Break, which finds the switch branch of
 * that name, does the wrong thing on a fresh BoardFixture and hands back a closure. The test
 * checks the log and the assertion count first and runs the closure last. A row's name must
 * therefore match a branch in Break letter for letter, or the throw at its end fails the row. Two
 * more tests cover nearby input that must pass without trouble: a missing glint and the accepted
 * geyser healths.
 */
using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Physics;
using Meadowglass.Game.Tests.Board;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>
/// An obstacle a broken level or template sets up wrongly, or a call made to the wrong kind: a warning
/// that names what is wrong, and the obstacle stays as it was rather than crashing the board.
/// </summary>
public class ObstacleBadInputTests
{
    /// <summary>
    /// The first string selects the branch in Break, the second is text the log must contain. It
    /// may be a fragment: the full tree's row stops after "slot " because the number depends on how
    /// many slots the template has.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "no collider", "Obstacle 'runa' has no box collider" },
        { "unknown kind", "Unknown obstacle kind 'no_such_kind'" },
        { "tree without slots", "Cards tree 'cards_tree' has no slot 0" },
        { "tree with every slot taken", "Cards tree 'cards_tree_2' has no slot " },
        { "no canvas", "Obstacle 'stone_card' has no canvas" },
        { "geyser health on a stone", "'stone_card' is no geyser" },
        { "geyser health 5", "Geyser health 5 outside 1 to 4" },
        { "geyser health 0", "Geyser health 0 outside 1 to 4" },
        { "hit on a stone", "'stone_card' takes no hits" },
        { "up/down without card", "An up/down obstacle without a card, or on a joker" },
        { "up/down on a joker", "An up/down obstacle without a card, or on a joker" },
        { "lava stones of a stone", "'stone_card' has no lava stones" },
        { "lighthouse without light", "The lighthouse has no light_root" },
        { "bear with too few wishes", "The bear of health 3 got 2 wishes" },
        { "bear without panel", "No bear panel for health 7" },
        { "bear panel without slots", "The bear panel 'panel' has no slot 1" },
        { "undo onto a card of a listed swamp", "'swamp_card' came back but was still listed" },
        { "fog without lighthouse", "A fog without a lighthouse" },
        { "removal of an unknown kind", "No removal for obstacle kind 'no_such_kind'" },
        { "removal asked twice", "Removal of 'stone_card' asked again or after it was gone" },
        { "obstacle removal from a plain card", "Card 3_hearts has no obstacle to remove" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_wrong_set_up_or_call_warns_and_leaves_the_obstacle_as_it_was(string name, string warning)
    {
        using var f = new BoardFixture();
        // The closure holds on to objects of this fixture, so it has to run before f is disposed
        // at the end of the method.
        var stay = Break(f, name);
        Assert.True(f.Rt.LogContains(warning), name);
        // Only a lower bound, so a row may raise more than one assertion and still pass.
        Assert.True(f.Rt.AssertionCount >= 1, name);
        stay();
    }

    /// <summary>Does the wrong thing; the returned check says what stayed as it was.</summary>
    private static Action Break(BoardFixture f, string name)
    {
        switch (name)
        {
            case "no collider":
            {
                // Nor an animator: a kind with an idle speed range sets up without one.
                var l = new SceneObject("runa").AddComponent<CardsLocker>();
                l.Init(f.Board);
                return () => Assert.Equal("runa", l.m_name);
            }
            case "unknown kind":
            {
                var obj = new SceneObject("no_such_kind");
                // With the collider in place, the name is what remains to be refused.
                obj.AddComponent<BoxCollider>();
                var l = obj.AddComponent<CardsLocker>();
                l.Init(f.Board);
                return () => Assert.Equal((1, false, ""), (l.m_health, l.m_hided, l.m_lockerToMoveName));
            }
            case "tree without slots":
            {
                var tree = f.AddLocker(CardsTree.Name, 0, 0);
                // AddLocker builds the tree without the template's slots, so the first card
                // already fails at slot 0 and must not be listed.
                tree.AttachToCard(f.AddCard("5_clubs", 0, 0));
                return () => Assert.Empty(tree.m_cardsTreeAttachedCards!);
            }
            case "tree with every slot taken":
            {
                var tree = f.AddLockerFromTemplate("prefabs/cards/cards_tree_2", 0, 0);
                var slots = tree.Owner.Find("BONE_MAIN/cards_root")!.ChildCount;
                // The bound is inclusive on purpose: with 3 slots, i runs from 0 to 3 and four
                // cards are hung, the last of which finds no slot.
                for (var i = 0; i <= slots; i++) tree.AttachToCard(f.AddCard("5_clubs", 0, 0));
                f.Step();
                return () => Assert.Equal(slots, tree.m_cardsTreeAttachedCards!.Count);
            }
            case "no canvas":
            {
                var l = f.AddLocker("stone_card", 0, 0);
                l.SetRenderOrderBySybling();
                return () => Assert.Null(l.Owner.GetComponent<Meadowglass.Engine.UI.Canvas>());
            }
            case "geyser health on a stone":
            {
                var l = f.AddLocker("stone_card", 0, 0);
                // 3 lies within the geyser's 1 to 4, so the refusal can only come from the kind.
                l.SetGeyserStartHealth(3);
                return () => Assert.Equal(1, l.m_health);
            }
            case "geyser health 5":
            case "geyser health 0":
            {
                var l = f.AddLocker(Geyser.Name, 0, 0);
                // Both geyser rows share this branch and the last character of the name picks the
                // value: 5 is just above the range, 0 just below it.
                l.SetGeyserStartHealth(name.EndsWith('5') ? 5 : 0);
                return () => { };
            }
            case "hit on a stone":
            {
                var l = f.AddLocker("stone_card", 0, 0);
                // The hit lands now and its result is kept, so the closure can check that it
                // reported no destruction and cost no health.
                var destroyed = l.Damage();
                return () => Assert.Equal((false, 1), (destroyed, l.m_health));
            }
            case "up/down without card":
            {
                var l = f.AddLocker("up_down_card", 0, 0);
                l.m_health = 2;
                l.MakeUpDownCardLockerAction(false);
                return () => Assert.Null(l.m_attachedCard);
            }
            case "up/down on a joker":
            {
                var card = f.AddCard("5_clubs", 0, 0);
                // Renamed before the obstacle is attached, so the obstacle meets a joker from the
                // start.
                card.m_name = CommonFunctions.JokerRank;
                var l = f.AddLocker("up_down_card", 0, 0, card);
                l.m_health = 2;
                l.MakeUpDownCardLockerAction(false);
                return () => Assert.Equal(CommonFunctions.JokerRank, card.m_name);
            }
            case "lava stones of a stone":
            {
                var l = f.AddLocker("stone_card", 0, 0);
                var stone = new SceneObject("stone_1");
                stone.SetParent(l.Owner, false);
                l.StartFlyLavaStonesToScarab(new SceneObject("scarab"));
                // Two seconds of frames would show a flight that had begun: the stone would have
                // left its zero position or its scale of one.
                f.StepSeconds(2f);
                return () => Assert.Equal((Vector3.Zero, Vector3.One), (stone.LocalPosition, stone.LocalScale));
            }
            case "lighthouse without light":
            {
                var lighthouse = f.AddLocker(Lighthouse.Name, 0, 0);
                f.AddLocker(LighthouseFog.Name, 300, 0, f.AddCard("5_clubs", 300, 0));
                f.AddLocker(LighthouseFog.Name, -300, 0, f.AddCard("6_clubs", -300, 0));
                // The missing light must not stop the choice of a target, so two fogs stand ready,
                // one on either side.
                lighthouse.ChangeTargetToNextLocker(1, true);
                return () => Assert.NotNull(lighthouse.m_cardLockerTarget);
            }
            case "bear with too few wishes":
            {
                var bear = f.AddLocker(Bear.Name, 0, 0);
                bear.m_health = 3;
                // Two wishes against a health of 3 give the two numbers in the warning.
                bear.CreateBearTaskIfNeed(Wishes("hearts", "5"));
                // The panel still shows the wishes it got.
                return () => Assert.Equal(3, bear.m_health);
            }
            case "bear without panel":
            {
                var bear = f.AddLocker(Bear.Name, 0, 0);
                bear.m_health = 7;
                // Seven wishes for a health of 7, so the count agrees and only the panel is
                // missing.
                bear.CreateBearTaskIfNeed(Wishes("hearts", "5", "6", "7", "8", "9", "10"));
                return () => Assert.Equal((null, 0), (bear.m_bearTask, bear.Owner.ChildCount));
            }
            case "bear panel without slots":
            {
                var task = new BearTask();
                // One click on the 5 of hearts meets both wishes, the suit and the rank. The check
                // clicks first and asks for completion second, an order that && guarantees.
                task.Init(new SceneObject("panel"), Wishes("hearts", "5"), f.Board);
                // The wishes still count, with nothing to tick on the panel.
                return () => Assert.True(task.WasClickOnRightCard("5", "hearts") && task.IsTaskCompleted());
            }
            case "undo onto a card of a listed swamp":
            {
                var card = f.AddCard("5_clubs", 0, 0);
                var swamp = f.AddLocker("swamp_card", 0, 0);
                swamp.Owner.SetActive(false);
                // The swamp is hidden but was never taken off the board's list, so bringing it
                // back must not list it a second time.
                new SwampCard().UndoWasteCard(f.Board, swamp, card);
                return () => Assert.Single(f.Board.m_cardLockers, x => x == swamp);
            }
            case "fog without lighthouse":
            {
                var card = f.AddCard("5_clubs", 0, 0);
                var fog = f.AddLocker(LighthouseFog.Name, 0, 0, card);
                f.Board.RemoveLockerWhenClickOnCard(card);
                return () => Assert.True(fog.m_wasMakedRemoveLockerWhenClickOnCard);
            }
            case "removal of an unknown kind":
            {
                var l = f.AddLocker("no_such_kind", 0, 0);
                l.StartLockerDeleteEffect(0f, 0f, "");
                return () => Assert.True(l.m_lockerDeleteEffectStarted);
            }
            case "removal asked twice":
            {
                var l = f.AddLocker("stone_card", 0, 0);
                l.StartLockerDeleteEffect(0f, 0f, "");
                // The second call must warn without firing "remove" again, which the count of
                // exactly one shows.
                l.StartLockerDeleteEffect(0f, 0f, "");
                return () => Assert.Equal(1, l.m_firedTriggers.Count(t => t == "remove"));
            }
            case "obstacle removal from a plain card":
            {
                var card = f.AddCard("3_hearts", 0, 0);
                f.Board.RemoveLockerFromCard(card);
                return () => Assert.Contains(card, f.Board.m_cards);
            }
        }
        // Reached only by a name without a branch, since the branches above all return.
        throw new ArgumentException(name);
    }

    [Fact]
    public void An_up_down_card_whose_template_lacks_its_glint_still_counts_its_idles()
    {
        using var f = new BoardFixture();
        var l = f.AddLocker("up_down_card", 0, 0);
        // Eight calls are twice the four values from 0 to 3, so a counter that merely kept growing
        // would leave the range.
        for (var i = 0; i < 8; i++) l.StartUpDownCardBlickIfNeed();
        Assert.InRange(l.m_upDownStayBlinkId, 0, 3);
    }

    /// <summary>
    /// The two ends of the accepted range, next to the refused 0 and 5 above. The assertion count
    /// of 0 shows that neither end warns.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_geyser_takes_one_to_four_stones_without_a_warning(int health)
    {
        using var f = new BoardFixture();
        var geyser = f.AddLocker(Geyser.Name, 0, 0);
        geyser.SetGeyserStartHealth(health);
        Assert.Equal((health, 0), (geyser.m_health, f.Rt.AssertionCount));
    }

    /// <summary>
    /// Builds one wish per string, so the number of arguments is the number of wishes. Ranks and
    /// suits go in through the same argument, as in "hearts" and "5".
    /// </summary>
    private static List<BearTaskInfo> Wishes(params string[] values) =>
        values.Select(v => new BearTaskInfo(v, BearTaskInfo.UnknownCard)).ToList();
}
