using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.UI;
using Meadowglass.Game.Tests.Board;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>Where the kinds that move in their removal go, turned how far, and when they set off and arrive, at play speed 2.</summary>
public class KindRemovalMotionTests
{
    private const float Speed = 2f;

    // kind, from (x, y, angle), addDelay, the flight's target set by the board, the partner's place,
    // when it sets off and when it arrives, where (x, y, angle).
    [Theory]
    // Waits 1.1 s, then walks a screen's width (1080) to the right in 1.5 s / speed.
    [InlineData("crab", 0f, -200f, 0f, 0f, 0f, 0f, 0f, 0f, 1.1f, 1.85f, 1080f, -200f, 0f)]
    // To the middle of its parent in 0.5 s / speed.
    [InlineData("phoenix_snowcard_remover", 300f, 400f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0.25f, 0f, 0f, 0f)]
    // To the liana in 0.8 s / speed.
    [InlineData("liana_sword", 300f, -400f, 0f, 0f, 0f, 0f, -300f, 200f, 0f, 0.4f, -300f, 200f, 0f)]
    // Falls half a screen's height (960) and turns 55 degrees in 1.5 s / speed.
    [InlineData("holder_card", 100f, -200f, 10f, 0f, 0f, 0f, 0f, 0f, 0f, 0.75f, 100f, -1160f, 65f)]
    // To the leaves' centre, turning upright, in addDelay (not shortened).
    [InlineData("broom_leaf_remover", 300f, 300f, 40f, 0.8f, -100f, -100f, 0f, 0f, 0f, 0.8f, -100f, -100f, 0f)]
    // Along its curve to the grid it cuts in 0.7 s (not shortened) after 0.2 s.
    [InlineData("file", 300f, -400f, 0f, 0f, 0f, 0f, -300f, 200f, 0.2f, 0.9f, -300f, 200f, 0f)]
    // Faces up; its column's centre (no lava here: the origin) lies up and to the left: it turns 26.57 degrees left in
    // 26.57 / 252 s after 0.25 s, and flies 223.6 units at 840 a second / speed after 0.9 s.
    [InlineData("scarab_lava_card_remover", 100f, -200f, 0f, 0f, 0f, 0f, 0f, 0f, 0.9f, 0.9f + 223.607f / 840f / Speed, 0f, 0f, 26.565f)]
    public void A_moving_kind_sets_off_and_arrives_at_its_times(string kind, float x, float y, float angle, float addDelay,
        float flyToX, float flyToY, float partnerX, float partnerY, float setsOff, float arrives, float endX, float endY, float endAngle)
    {
        using var f = new BoardFixture();
        var locker = f.AddLocker(kind, x, y);
        if (kind == "liana_sword") f.AddLocker(Liana.Name, partnerX, partnerY).m_health = 2;
        if (kind == "file") f.AddLocker(IronGrid.Name, partnerX, partnerY);
        var o = locker.Owner;
        o.LocalAngle = angle;
        locker.m_lockerOnDeleteEffectFlyToPos = new Vector3(flyToX, flyToY, 0f);
        var start = o.LocalPosition;
        var end = new Vector3(endX, endY, 0f);
        Globals.gGamePlaySpeedMult = Speed;
        locker.StartLockerDeleteEffect(addDelay, 0f, "");
        if (setsOff > 0f)
        {
            f.StepSeconds(setsOff - 0.04f);
            Assert.True(Vector3.Distance(start, o.LocalPosition) < 0.5f, $"moved by {o.LocalPosition} before {setsOff} s");
        }
        f.StepSeconds(arrives - 0.08f - Math.Max(setsOff - 0.04f, 0f));
        Assert.True(Vector3.Distance(end, o.LocalPosition) > 1f, $"at {o.LocalPosition} already before {arrives} s");
        f.StepSeconds(0.1f);
        Assert.Equal(endX, o.LocalPosition.X, 0);
        Assert.Equal(endY, o.LocalPosition.Y, 0);
        Assert.Equal(endAngle, o.LocalAngle, 0);
    }

    [Fact]
    public void A_forge_is_hidden_after_4_seconds_shortened_by_the_speed()
    {
        using var f = new BoardFixture();
        var forge = f.AddLocker(ForgeCard.Name, 0, 0, f.AddCard("5_clubs", 0, 0));
        Globals.gGamePlaySpeedMult = Speed;
        forge.StartLockerDeleteEffect(0f, 0f, "");
        f.StepSeconds(1.95f);
        Assert.True(forge.Owner.ActiveSelf);
        f.StepSeconds(0.1f);
        Assert.False(forge.Owner.ActiveSelf);
    }

    // The waterfall over the layout fades in 0.3 s / speed after 0.5 s / speed; its spray is cut to 1 s / speed.
    [Fact]
    public void The_waterfall_fades_after_half_a_second_and_its_spray_is_cut_short_by_the_speed()
    {
        using var f = new BoardFixture();
        var waterfall = f.AddLocker(WaterfallCardLocker.Name, 0, 0);
        var group = waterfall.Owner.AddComponent<CanvasGroup>();
        var ps = KindTestParts.Particles(waterfall.Owner, "spray");
        f.StepSeconds(0.5f);
        Globals.gGamePlaySpeedMult = Speed;
        waterfall.StartLockerDeleteEffect(0f, 0f, "");
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsEffectAlive());
        f.StepSeconds(0.23f);
        Assert.Equal(1f, group.Alpha);
        f.StepSeconds(0.05f);
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        f.StepSeconds(0.15f);
        Assert.Equal(0f, group.Alpha);
        Assert.True(ps.IsEffectAlive());
        f.StepSeconds(0.15f); // 0.58 s: the spray's last drops are gone
        Assert.False(ps.IsEffectAlive());
    }

    // Its sparks stop at 1.5 s / speed, what is in the air cut to 1 s (not shortened): at speed 1 they are out by 2.5 s,
    // before the hammer is hidden at 3 s.
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_hammers_sparks_stop_halfway_through_and_die_out_within_a_second(float speed)
    {
        using var f = new BoardFixture();
        var hammer = f.AddLocker(Hammer.Name, 0, 0);
        var ps = KindTestParts.Particles(hammer.Owner, "sparks");
        Globals.gGamePlaySpeedMult = speed;
        hammer.StartLockerDeleteEffect(0f, 0f, "");
        f.StepSeconds(1.5f / speed - 0.05f);
        Assert.True(ps.IsEmitting);
        f.StepSeconds(0.1f);
        Assert.False(ps.IsEmitting);
        if (speed > 1f) return; // hidden at 3 s / speed, before the last sparks die
        f.StepSeconds(0.9f);
        Assert.True(ps.IsEffectAlive());
        f.StepSeconds(0.1f);
        Assert.False(ps.IsEffectAlive());
        Assert.True(hammer.Owner.ActiveSelf);
    }
}
