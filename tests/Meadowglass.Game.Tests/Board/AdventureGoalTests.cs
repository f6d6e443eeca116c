using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Board;

/// <summary>The goal an adventure level's build makes from the adventure's saved goals, and its panel over the HUD.</summary>
public sealed class AdventureGoalTests
{
    private static readonly string[] Saved = { "nqka", "sdh" };

    private static string Label(SceneObject symbol) => symbol.FindChild("text_label")!.GetComponent<Text>()!.Content;

    // Level k reads the k-th saved goal; its panel has one symbol per value, at the top of the screen
    // below the safe area, scaled with the HUD.
    [Theory]
    [InlineData(1, AdditionalTaskType.COLLECT_NAMES, new[] { "queen", "king", "ace" })]
    [InlineData(2, AdditionalTaskType.COLLECT_SUITS, new[] { "diamonds", "hearts" })]
    public void An_adventure_level_shows_its_saved_goal_on_a_panel_over_the_hud(int level, AdditionalTaskType type, string[] values)
    {
        using var f = new BoardFixture();
        f.OnAdventureLevel(level, Saved);
        Globals.gNeedHudScale = 0.5f;
        Globals.gSafeAreaHudShift = 40;
        Globals.gGameHeight = 1601;
        var asserts = f.Rt.AssertionCount;
        f.Board.CreateAdditionalTaskIfNeed();
        var goal = f.Board.m_additionalTask!;
        Assert.Equal(type, goal.m_type);
        Assert.Equal(values, goal.m_values);
        Assert.Equal(asserts, f.Rt.AssertionCount);

        var panel = f.Board.m_additionalTaskVisualization!;
        Assert.Same(f.Board.m_overCardsAndHudLayer, panel.Parent);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), panel.LocalScale);
        Assert.Equal(new Vector3(0f, 800 - 0.5f * 255, 0f), panel.LocalPosition);
        Assert.Equal(Enumerable.Range(1, values.Length).Select(i => panel.FindChild("symbol_" + i)), goal.m_visObjects);
        if (type == AdditionalTaskType.COLLECT_NAMES) Assert.Equal(new[] { "Q", "K", "A" }, goal.m_visObjects.Select(Label));
        Assert.All(goal.m_visObjects, s => Assert.False(s.FindChild("checker")!.ActiveSelf));

        // The first value ticked pops its symbol like any later one.
        var b = goal.m_visObjBaseScale;
        goal.m_completeStep = 1;
        goal.UpdateVisualization();
        f.StepSeconds(0.2f);
        Assert.Equal(1.2f * b, goal.m_visObjects[0].LocalScale.X, 2);

        // A restart makes the goal again on the same panel.
        var children = f.Board.m_overCardsAndHudLayer!.Children.Count;
        f.Board.CreateAdditionalTaskIfNeed();
        Assert.NotSame(goal, f.Board.m_additionalTask);
        Assert.Same(panel, f.Board.m_additionalTaskVisualization);
        Assert.Equal(children, f.Board.m_overCardsAndHudLayer.Children.Count);
        Assert.Same(panel.FindChild("symbol_1"), f.Board.m_additionalTask!.m_visObjects[0]);
    }

    // Without a saved goal for the level the board makes one of 2 or 3 values of either kind, and says so.
    [Theory]
    [InlineData("a level past the saved goals")]
    [InlineData("no adventure running")]
    public void Without_a_saved_goal_a_random_one_of_two_or_three_values_is_made(string why)
    {
        using var f = new BoardFixture();
        f.OnAdventureLevel(why == "no adventure running" ? 1 : Saved.Length + 1, why == "no adventure running" ? null : Saved);
        var kinds = new HashSet<AdditionalTaskType>();
        var lengths = new HashSet<int>();
        for (var i = 0; i < 20; i++)
        {
            var asserts = f.Rt.AssertionCount;
            f.Board.m_additionalTaskVisualization = null;
            f.Board.CreateAdditionalTaskIfNeed();
            var goal = f.Board.m_additionalTask!;
            Assert.Equal(asserts + 1, f.Rt.AssertionCount);
            Assert.Equal(goal.m_values.Count, goal.m_visObjects.Count);
            kinds.Add(goal.m_type);
            lengths.Add(goal.m_values.Count);
        }
        Assert.True(f.Rt.LogContains($"No saved goal for adventure level {Globals.gGameBoardId}"));
        Assert.Equal(2, kinds.Count);
        Assert.Equal(new[] { 2, 3 }, lengths.Order());
    }

    // A location's level and the adventure's dragon level have no goal.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_an_adventure_level_that_is_not_the_dragons_has_a_goal(bool dragon)
    {
        using var f = new BoardFixture();
        f.OnAdventureLevel(1, Saved);
        if (dragon) f.Board.m_dragonLevel = true;
        else f.Board.m_mapBackObjId = 5;
        f.Board.m_additionalTask = new LevelAdditionalTask();
        f.Board.CreateAdditionalTaskIfNeed();
        Assert.Null(f.Board.m_additionalTask);
        Assert.Null(f.Board.m_additionalTaskVisualization);
    }

    // A saved goal no panel fits, or a board without the layer over the HUD, keeps the goal without a
    // panel and says so.
    [Theory]
    [InlineData("n2345", true, "No goal panel for 4 values")]
    [InlineData("nqka", false, "No goal panel for 3 values")]
    public void A_goal_without_a_panel_to_show_it_is_kept_with_a_message(string saved, bool layer, string message)
    {
        using var f = new BoardFixture();
        f.OnAdventureLevel(1, saved);
        if (!layer) f.Board.m_overCardsAndHudLayer = null;
        f.Board.CreateAdditionalTaskIfNeed();
        Assert.Equal(saved.Length - 1, f.Board.m_additionalTask!.m_values.Count);
        Assert.Null(f.Board.m_additionalTaskVisualization);
        Assert.True(f.Rt.LogContains(message));
    }
}
