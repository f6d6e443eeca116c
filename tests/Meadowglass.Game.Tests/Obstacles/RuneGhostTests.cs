using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.UI;
using Meadowglass.Game.Tests.Board;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>A leaving rune sends its ghost to the group's centre over the cards and the HUD, then both fade and go.</summary>
public class RuneGhostTests
{
    private sealed class Scene : IDisposable
    {
        public readonly BoardFixture F = new();
        public readonly CardsLocker Rune;
        public readonly CanvasGroup Group;
        public readonly ParticleSystem Glow;
        private readonly FixtureClock _clock;

        public Scene()
        {
            Rune = F.AddLocker(Runa.Name, 300, -200);
            Group = Rune.Owner.AddComponent<CanvasGroup>();
            Rune.m_lockerOnDeleteEffectFlyToPos = new Vector3(-100f, 100f, 0f);
            Glow = KindTestParts.Particles(Rune.Owner, "glow");
            _clock = new FixtureClock(F);
        }

        public SceneObject? Ghost => F.Board.m_overCardsAndHudLayer!.Children.SingleOrDefault();

        public void At(float seconds) => _clock.At(seconds);

        public void Dispose() => F.Dispose();
    }

    // The first of a group (addDelay 0.2, addDelay2 1.5) at play speed 2: the ghost arrives at 0.2 + 0.8 / 2 s and fades
    // from 0.2 + 1.8 s; the rune fades from 1.5 / 2 s; both go at 1.5 + 6 s. Only the rune's fade is shortened.
    [Fact]
    public void A_runes_ghost_flies_to_the_centre_and_the_rune_and_its_ghost_fade_and_go_at_their_times()
    {
        using var s = new Scene();
        s.F.Board.m_cardsLayerScale = 0.8f;
        Globals.gGamePlaySpeedMult = 2f;
        s.Rune.StartLockerDeleteEffect(0.2f, 1.5f, "");
        var ghost = s.Ghost!;
        Assert.Same(ghost, s.Rune.m_runaGhost);
        Assert.Equal(new Vector3(0.8f, 0.8f, 1f), ghost.LocalScale);
        Assert.Equal(s.Rune.Owner.Position, ghost.Position);
        var ghostGroup = ghost.GetComponent<CanvasGroup>()!;
        Assert.Equal(new[] { "remove" }, s.Rune.m_firedTriggers);

        var trail = ghost.GetComponentsInChildren<ParticleSystem>().Single();
        trail.Loop = true;
        trail.StartLifetimeMin = trail.StartLifetimeMax = 10f;
        trail.Play();

        s.At(0.58f);
        Assert.True(Vector3.Distance(ghost.LocalPosition, new Vector3(-100f, 100f, 0f)) > 1f);
        Assert.True(trail.IsEmitting && s.Glow.IsEmitting);
        s.At(0.62f);
        Assert.Equal(new Vector3(-100f, 100f, 0f), ghost.LocalPosition);
        // Both stop on arrival and leave what is in the air to burn out.
        Assert.False(trail.IsEmitting || s.Glow.IsEmitting);
        s.At(0.73f);
        Assert.Equal(1f, s.Group.Alpha);
        s.At(0.8f);
        Assert.InRange(s.Group.Alpha, 0.01f, 0.99f);
        s.At(1.95f);
        Assert.Equal(0f, s.Group.Alpha);
        Assert.Equal(1f, ghostGroup.Alpha);
        Assert.True(trail.IsEffectAlive() && s.Glow.IsEffectAlive());
        s.At(2.05f);
        Assert.InRange(ghostGroup.Alpha, 0.01f, 0.99f);
        s.At(7.45f);
        Assert.True(s.Rune.Owner.ActiveSelf);
        Assert.True(ghost.IsAlive);
        s.At(7.55f);
        Assert.False(s.Rune.Owner.ActiveSelf);
        Assert.False(ghost.IsAlive);
    }

    [Fact]
    public void A_rune_with_nowhere_to_put_its_ghost_is_a_soft_assertion_and_still_fades_and_goes()
    {
        using var s = new Scene();
        s.F.Board.m_overCardsAndHudLayer = null;
        s.Rune.StartLockerDeleteEffect(0.2f, 1.5f, "");
        Assert.True(s.F.Rt.LogContains("No ghost for the rune"));
        Assert.Null(s.Rune.m_runaGhost);
        s.At(1.9f);
        Assert.Equal(0f, s.Group.Alpha);
        s.At(7.55f);
        Assert.False(s.Rune.Owner.ActiveSelf);
    }
}
