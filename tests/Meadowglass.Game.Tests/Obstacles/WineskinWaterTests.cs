using System.Numerics;
using Meadowglass.Engine;
using static Meadowglass.Game.Tests.Obstacles.ObstacleLevel;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>The flight of a wineskin card's water into its wineskin: over the stock, in an arc, turning along its way.</summary>
public class WineskinWaterTests
{
    /// <summary>The water's picture, drawn pointing down, turned to face along <paramref name="dir"/>.</summary>
    private static float Facing(Vector3 dir)
    {
        var d = Vector3.Normalize(new Vector3(dir.X, dir.Y, 0f));
        var angle = MathF.Acos(Math.Clamp(-d.Y, -1f, 1f)) * 180f / MathF.PI;
        return d.X > 0f ? -angle : angle;
    }

    [Theory]
    // The wineskin down and to the left of the water, then down and to the right.
    [InlineData(250f, 1200f, 0.5f)]
    [InlineData(830f, 1200f, 0.5f)]
    // On a large layer the point it pours into lies 30 units below the water: its first hundredth is under a unit.
    [InlineData(40f, 1030f, 10f)]
    public void The_water_flies_over_the_stock_in_an_upward_arc_to_its_wineskin_turning_along_its_way(float wineskinX, float wineskinY, float layerScale)
    {
        using var level = new ObstacleLevel(Lines(Obj("random_card_wineskin", 540, 700, 1), Obj("wineskin", wineskinX, wineskinY, 1),
            Obj("2_hearts", 830, 1500, 1)), "5_clubs");
        var wineskin = level.Locker("wineskin");
        var card = level.Board.m_cards.Single(c => c.m_attachedLocker?.m_name == "wineskin_card");
        var water = card.m_attachedLocker!;
        var picture = new SceneObject("image_wineskin");
        picture.SetParent(water.Owner, false);
        level.Board.m_cardsLayerScale = layerScale;
        var start = water.Owner.LocalPosition;
        var end = wineskin.Owner.LocalPosition + new Vector3(50f, 30f, 0f) * layerScale;

        level.TakeWithFittingWaste(card, 0f);
        Assert.Equal(level.Board.GetDeckSybling() + 1, water.Owner.SiblingIndex);
        Assert.Equal(2 * water.Owner.SiblingIndex + 2, water.m_canvas!.SortingOrder);
        var before = picture.Angle;

        // The chord's normal on its upper side.
        var chord = Vector3.Normalize(end - start);
        var up = new Vector3(-chord.Y, chord.X, 0f);
        if (up.Y < 0f) up = -up;
        var bulge = 0f;
        var firstWay = Vector3.Zero;
        var prev = start;
        var prevStep = 0f;
        for (var i = 0; i < 90; i++)
        {
            level.Host.Frames(1);
            var p = water.Owner.LocalPosition;
            var step = p - prev;
            bulge = MathF.Max(bulge, Vector3.Dot(p - start, up));
            if (firstWay == Vector3.Zero && step.Length() > 0f) firstWay = step;
            // Each step of more than a unit after another turns the picture to that step's way.
            if (step.Length() > 1.5f && prevStep > 1f) Assert.Equal(Facing(step), picture.Angle, 1);
            (prev, prevStep) = (p, step.Length());
        }
        Assert.True(bulge > 0.1f * Vector3.Distance(start, end), $"the arc rose only {bulge}");
        Assert.Equal(end.X, water.Owner.LocalPosition.X, 2);
        Assert.Equal(end.Y, water.Owner.LocalPosition.Y, 2);
        // Before it set off the picture already faced its first step.
        Assert.Equal(Facing(firstWay), before, 0);
    }
}
