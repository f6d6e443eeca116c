/*
 * Checks the stone's throw at a geyser, the condition that holds a throw back, and the fade when a
 * stone is removed. Each test places its lockers on a BoardFixture, starts the action directly or
 * through the board's own check, and steps time. The throw is compared frame by frame with a curve
 * worked out here by Bezier.
 */
using System.Numerics;
using Meadowglass.Engine.UI;
using Meadowglass.Game.Tests.Board;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>The stone a geyser throws back: its arc into the geyser, its shrinking, and when it may set off.</summary>
public class GeyserStoneTests
{
    /// <summary>
    /// A cubic curve whose two inner control points are both c. With the points used below, u = 0.5
    /// gives 1/8 p0 + 3/4 c + 1/8 p3 = (-150, -125).
    /// </summary>
    private static Vector3 Bezier(Vector3 p0, Vector3 c, Vector3 p3, float u)
    {
        var v = 1f - u;
        return v * v * v * p0 + 3f * v * v * u * c + 3f * v * u * u * c + u * u * u * p3;
    }

    // From (-300, -200) to 85 above a geyser at (300, -285): n = (1, 0, 0), the control point is
    // p0 + (200, 200, 0) × the layer's scale 0.5; the flight takes max(600 / 700, 0.35) / speed after 0.5 s, ease-in cubic,
    // and the stone shrinks to half its size over half that time.
    [Fact]
    public void A_geyser_stone_arcs_into_the_geyser_and_shrinks_on_the_way()
    {
        using var f = new BoardFixture();
        f.Board.m_cardsLayerScale = 0.5f;
        var geyser = f.AddLocker(Geyser.Name, 300, -285);
        geyser.m_health = 3;
        var stone = f.AddLocker(GeyserStone.Name, -300, -200);
        var p0 = new Vector3(-300f, -200f, 0f);
        var p3 = new Vector3(300f, -200f, 0f);
        var c = p0 + new Vector3(200f, 200f, 0f) * 0.5f;
        // 600 / 700 is 0.857 and above the 0.35 minimum, so at speed 2 the flight takes 0.429 s.
        // The 0.5 s wait before it is not shortened by the speed.
        const float speed = 2f, flight = 600f / 700f / speed;
        Globals.gGamePlaySpeedMult = speed;
        stone.StartMoveToOtherLocker(geyser);
        Assert.Equal(1, geyser.m_firedTriggers.Count(t => t == "stay_health_2")); // hit at launch
        var t = 0f;
        // Stops 0.02 s short of landing; t is the time before the step, so the stone is compared
        // at t + Dt.
        for (; t < 0.5f + flight - 0.02f; t += BoardFixture.Dt)
        {
            f.Step();
            // Clamped to 0 during the wait, so the stone must rest at p0 until then. Halfway
            // through the flight the cube gives u = 0.125.
            var along = Math.Clamp((t + BoardFixture.Dt - 0.5f) / flight, 0f, 1f);
            var at = Bezier(p0, c, p3, along * along * along);
            Assert.True(Vector3.Distance(at, stone.Owner.LocalPosition) < 3f, $"at {stone.Owner.LocalPosition}, not {at}, {t} s in");
            // Picks the frame nearest to half the flight, about 0.714 s in, when the shrinking
            // must already be done.
            if (Math.Abs(t + BoardFixture.Dt - (0.5f + flight / 2f)) < BoardFixture.Dt / 2f)
                Assert.Equal(0.5f, stone.Owner.LocalScale.X, 2);
        }
        f.StepSeconds(0.1f);
        Assert.Equal(p3, stone.Owner.LocalPosition);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), stone.Owner.LocalScale);
        Assert.Equal(1, geyser.m_firedTriggers.Count(tr => tr.StartsWith("stay_health_", StringComparison.Ordinal))); // no second hit on landing
    }

    [Fact]
    public void A_stone_already_on_its_way_out_is_not_thrown()
    {
        using var f = new BoardFixture();
        var geyser = f.AddLocker(Geyser.Name, 300, -285);
        geyser.m_health = 3;
        var stone = f.AddLocker(GeyserStone.Name, -300, -200);
        stone.m_lockerToMoveName = Geyser.Name;
        stone.m_lockerDeleteEffectShedulled = true;
        // The stone has a target by name, so only the scheduled removal holds it back; the same
        // call throws it once that flag is cleared.
        f.Board.CheckIfLockerShouldStartMoveToOtherLocker();
        Assert.False(stone.m_inMoveToOtherLockerOrEatProccess);
        stone.m_lockerDeleteEffectShedulled = false;
        f.Board.CheckIfLockerShouldStartMoveToOtherLocker();
        Assert.True(stone.m_inMoveToOtherLockerOrEatProccess);
    }

    [Fact]
    public void A_leaving_geyser_stone_fades_at_once_over_0_2_seconds()
    {
        using var f = new BoardFixture();
        var stone = f.AddLocker(GeyserStone.Name, 0, 0);
        var group = stone.Owner.AddComponent<CanvasGroup>();
        stone.StartLockerDeleteEffect(0f, 0f, "");
        f.StepSeconds(0.1f);
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        // 0.22 s in all, just past the end of the fade, so alpha must be exactly 0.
        f.StepSeconds(0.12f);
        Assert.Equal(0f, group.Alpha);
    }
}
