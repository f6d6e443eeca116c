using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Game.Tests.Board;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>How the bomb and the rocket chosen before a level fire when their card leaves the layout.</summary>
public class PreLevelBoosterFiringTests
{
    private static CardsLocker Booster(BoardFixture f, string kind, Card card) =>
        f.AddLockerFromTemplate("prefabs/GameBoard/" + kind, 0, 0, card);

    [Fact]
    public void A_bomb_puts_out_its_sparks_at_once_and_blows_the_cards_around_it_away_after_a_second_shortened_by_the_speed()
    {
        using var f = new BoardFixture();
        var card = f.AddCard("5_clubs", 0, 0);
        var near = f.AddCard("9_hearts", 250, 0);
        var far = f.AddCard("2_clubs", 800, 0);
        var bomb = Booster(f, BoosterBomb.Name, card);
        var sparks = bomb.m_preLevelBoosterStayParticles;
        Assert.NotNull(sparks);
        Assert.True(sparks!.ActiveSelf);
        f.Board.m_cards.Remove(card);
        Globals.gGamePlaySpeedMult = 2f;
        bomb.StartLockerDeleteEffect(0f, 0f, "");
        Assert.False(sparks.ActiveSelf);
        Assert.True(bomb.Owner.ActiveSelf);
        f.StepSeconds(0.45f);
        Assert.Contains(near, f.Board.m_cards);
        f.StepSeconds(0.1f);
        Assert.DoesNotContain(near, f.Board.m_cards);
        Assert.Contains(far, f.Board.m_cards);
    }

    // With a design height of 1920 a rocket at y 0 drops 760 units in 760 / 1440 s, waits 0.4 s, then rises to
    // 1160 in 2 s; its sparks stop a second after that. None of it is shortened by the speed.
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_rocket_drops_to_the_bottom_waits_and_shoots_up_through_the_top(float speed)
    {
        using var f = new BoardFixture();
        Assert.Equal(1920, Globals.gGameHeight);
        var card = f.AddCard("5_clubs", 0, 0);
        var rocket = Booster(f, BoosterRocket.Name, card);
        var o = rocket.Owner;
        o.LocalAngle = 30f;
        var ps = KindTestParts.Particles(o, "trail");
        f.Board.m_cards.Remove(card);
        const float t1 = 760f / 1440f, t2 = 2f;
        Globals.gGamePlaySpeedMult = speed;
        rocket.StartLockerDeleteEffect(0f, 0f, "");
        f.StepSeconds(0.3f);
        Assert.InRange(o.LocalAngle, 1f, 29f); // still turning upright
        Assert.InRange(o.Position.Y, -760f + 1f, -1f);
        f.StepSeconds(0.8f * t1 - 0.3f + 0.02f);
        Assert.Equal(0f, o.LocalAngle, 1);
        f.StepSeconds(t1 - 0.8f * t1);
        Assert.Equal(-760f, o.Position.Y, 0);
        f.StepSeconds(0.35f);
        Assert.Equal(-760f, o.Position.Y, 0); // the pause at the bottom
        f.StepSeconds(0.05f + t2);
        Assert.Equal(1160f, o.Position.Y, 0);
        Assert.Equal(0f, o.Position.X, 0);
        Assert.True(ps.IsEmitting);
        f.StepSeconds(1f - 0.4f - 0.05f);
        Assert.True(ps.IsEmitting);
        f.StepSeconds(0.1f);
        Assert.False(ps.IsEmitting);
        f.StepSeconds(1.2f);
        Assert.True(ps.IsEffectAlive()); // the sparks in the air burn out on their own
    }

    // The sweep starts a second after the rocket reaches the bottom (760 / 1440 s) and takes each card in its
    // column as the rocket passes it: one 160 units above the bottom goes 160 / 960 s later.
    [Fact]
    public void A_rockets_sweep_takes_the_cards_in_its_column_a_second_after_it_reached_the_bottom()
    {
        using var f = new BoardFixture();
        var card = f.AddCard("5_clubs", 0, 0);
        var low = f.AddCard("9_hearts", 0, -600);
        var aside = f.AddCard("2_clubs", 500, -600);
        var rocket = Booster(f, BoosterRocket.Name, card);
        f.Board.m_cards.Remove(card);
        f.Step();
        rocket.StartLockerDeleteEffect(0f, 0f, "");
        f.StepSeconds(760f / 1440f + 1f - 0.05f);
        Assert.Contains(low, f.Board.m_cards);
        f.StepSeconds(0.05f + 160f / 960f + 0.1f);
        Assert.DoesNotContain(low, f.Board.m_cards);
        Assert.Contains(aside, f.Board.m_cards);
    }
}
