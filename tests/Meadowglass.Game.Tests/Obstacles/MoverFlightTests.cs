using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Audio;
using Meadowglass.Game.Tests.Board;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>Where a mover lands on its target, that it flies over every card, and its flight sound.</summary>
public class MoverFlightTests
{
    // Food lands at (70, 50) off the lizard in the lizard's own turn and size, times the cards layer's scale.
    [Theory]
    [InlineData(0f, 1f, 1f, 370f, 250f)]
    [InlineData(90f, 0.8f, 0.5f, 280f, 228f)]
    public void Food_lands_off_the_lizard_turned_and_sized_with_it_and_flies_over_every_card(
        float angle, float scale, float layerScale, float x, float y)
    {
        using var f = new BoardFixture();
        f.Board.m_cardsLayerScale = layerScale;
        var food = f.AddLocker(LizzardFood.Name, 0, 0);
        f.AddCard("5_clubs", 0, 0);
        var lizard = f.AddLocker(Lizzard.Name, 300, 200);
        lizard.m_health = 2;
        lizard.Owner.LocalAngle = angle;
        lizard.Owner.LocalScale = new Vector3(scale, scale, 1f);
        f.AddCard("6_clubs", 600, 0);
        food.StartMoveToOtherLocker(lizard);
        Assert.Equal(f.Layer.ChildCount - 1, food.Owner.SiblingIndex);
        Assert.Equal(new[] { "move" }, food.m_firedTriggers);
        f.StepSeconds(0.3f + 0.5f + 0.05f);
        Assert.True(Vector3.Distance(new Vector3(x, y, 0f), food.Owner.LocalPosition) < 0.01f, $"{food.Owner.LocalPosition}");
    }

    [Fact]
    public void A_bees_flight_sound_loops_until_0_8_s_after_it_lands()
    {
        using var f = new BoardFixture();
        var o = new SceneObject("sounds");
        for (var i = 0; i < 4; i++) o.AddComponent<AudioSource>();
        var sounds = o.AddComponent<SoundsManager>();
        f.Step();
        var bee = f.AddLocker("flower_bee_card", 0, 0);
        bee.m_health = 0;
        var flower = f.AddLocker(Flower.Name, 300, 300);
        flower.m_health = 2;
        bee.StartMoveToOtherLocker(flower);
        var flight = sounds.m_audioSourses.Single(s => s.IsPlaying);
        Assert.Equal(("flower_bee_flight", true), (flight.Clip!.Name.Replace(SoundsManager.SoundsFolder, ""), flight.Loop));
        f.StepSeconds(0.3f + 0.5f + 0.05f);
        Assert.Equal(("action", 1), (bee.m_firedTriggers[^1], flower.m_health - 0)); // its strike: the flower takes a hit
        f.StepSeconds(0.7f); // nearly the 0.8 s after landing
        Assert.True(flight.IsPlaying);
        f.StepSeconds(0.1f);
        Assert.False(flight.IsPlaying);
    }
}
