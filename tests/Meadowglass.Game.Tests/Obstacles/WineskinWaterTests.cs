using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Game.Tests.Core;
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

    /// <summary>
    /// After 0.3 s the water flies 0.8 s / speed along an arc bulging above its chord: a strong one that overshoots when it
    /// flies up, a flat one otherwise; it is hidden at 4 s / speed.
    /// </summary>
    [Theory]
    // The wineskin down and to the left of the water, then down and to the right, at play speed 2.
    [InlineData(250f, 1200f, 0.5f, 1f, false)]
    [InlineData(830f, 1200f, 0.5f, 2f, false)]
    // Up and to the left.
    [InlineData(300f, 300f, 0.5f, 1f, true)]
    // On a large layer the point it pours into lies 30 units below the water: its first hundredth is under a unit.
    [InlineData(40f, 1030f, 10f, 1f, false)]
    public void The_water_flies_over_the_stock_in_an_arc_to_its_wineskin_turning_along_its_way(
        float wineskinX, float wineskinY, float layerScale, float speed, bool overshoots)
    {
        using var level = new ObstacleLevel(Lines(Obj("random_card_wineskin", 540, 700, 1), Obj("wineskin", wineskinX, wineskinY, 1),
            Obj("2_hearts", 830, 1500, 1)), "5_clubs");
        var wineskin = level.Locker("wineskin");
        var card = level.Board.m_cards.Single(c => c.m_attachedLocker?.m_name == "wineskin_card");
        var water = card.m_attachedLocker!;
        var picture = new SceneObject("image_wineskin");
        picture.SetParent(water.Owner, false);
        var splashObj = new SceneObject("splash");
        splashObj.SetParent(water.Owner, false);
        var splash = splashObj.AddComponent<ParticleSystem>();
        splash.Stop();
        level.Board.m_cardsLayerScale = layerScale;
        Globals.gGamePlaySpeedMult = speed;
        var start = water.Owner.LocalPosition;
        var end = wineskin.Owner.LocalPosition + new Vector3(50f, 30f, 0f) * layerScale;

        level.TakeWithFittingWaste(card, 0f);
        Assert.Contains("action", water.m_firedTriggers);
        Assert.True(splash.IsPlaying);
        Assert.Equal(level.Board.GetDeckSybling() + 1, water.Owner.SiblingIndex);
        Assert.Equal(2 * water.Owner.SiblingIndex + 2, water.m_canvas!.SortingOrder);
        var before = picture.Angle;

        var chord = end - start;
        var along = Vector3.Normalize(chord);
        // The chord's normal on its upper side.
        var up = new Vector3(-along.Y, along.X, 0f);
        if (up.Y < 0f) up = -up;
        var (bulge, farthest) = (0f, 0f);
        var firstWay = Vector3.Zero;
        var prev = start;
        var prevStep = 0f;
        var landsAt = 0.3f + 0.8f / speed;
        var arrivedAt = -1f;
        for (var t = AppHost.Dt; t < landsAt + 0.2f; t += AppHost.Dt)
        {
            level.Host.Frames(1);
            var p = water.Owner.LocalPosition;
            var step = p - prev;
            bulge = MathF.Max(bulge, Vector3.Dot(p - start, up));
            farthest = MathF.Max(farthest, Vector3.Dot(p - start, along));
            if (firstWay == Vector3.Zero && step.Length() > 0f) firstWay = step;
            if (arrivedAt < 0f && Vector3.Distance(p, end) < 0.01f) arrivedAt = t;
            // Each step of more than a unit after another turns the picture to that step's way.
            if (step.Length() > 1.5f && prevStep > 1f) Assert.Equal(Facing(step), picture.Angle, 1);
            (prev, prevStep) = (p, step.Length());
        }
        // The tap itself takes a frame or two.
        Assert.InRange(arrivedAt, landsAt - 0.1f, landsAt + 0.05f);
        Assert.True(bulge > 0.1f * chord.Length(), $"the arc rose only {bulge}");
        Assert.Equal(overshoots, farthest > chord.Length() + 5f);
        // Before it set off the picture already faced its first step.
        Assert.Equal(Facing(firstWay), before, 0);

        level.Host.Seconds(4f / speed - 0.1f - landsAt - 0.2f);
        Assert.True(water.Owner.ActiveSelf);
        level.Host.Seconds(0.2f);
        Assert.False(water.Owner.ActiveSelf);
    }
}
