using System.Numerics;
using Meadowglass.Game.Tests.Board;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>Once every rune is uncovered they fly to their centre one after another, and a glow rises there.</summary>
public class RuneGroupTests
{
    private sealed class Scene : IDisposable
    {
        public readonly BoardFixture F = new();
        public readonly List<CardsLocker> Runes;
        public readonly SoundLog Log;

        /// <summary>Five runes in a row, the second already leaving: a = 0.4 / 5.</summary>
        public Scene()
        {
            Runes = Enumerable.Range(0, 5).Select(i => F.AddLocker(Runa.Name, -600f + 300f * i, 100f)).ToList();
            foreach (var r in Runes) r.Owner.AddComponent<Meadowglass.Engine.UI.CanvasGroup>();
            F.AddDeck("2_hearts", "9_spades");
            KindTestParts.Sounds(F);
            F.Step();
            Runes[1].m_lockerDeleteEffectStarted = true;
            Log = new SoundLog(F.Rt.Runtime);
            F.Board.DeleteRunaLockersIfNeed();
            Log.Frame(0f);
        }

        public void Play(float seconds)
        {
            for (var t = 0f; t < seconds; t += BoardFixture.Dt)
            {
                F.Step();
                Log.Frame(BoardFixture.Dt);
            }
        }

        public void Dispose() => F.Dispose();
    }

    // Rune k sounds at a × k + 0.5 s when k < 4 or k is even: 0.5, 0.66, 0.74 and 0.82 s (k = 0, 2, 3, 4), not the one
    // already leaving. The glow shows at a × n + 1.4 = 1.8 s with its sound, and goes at 10 s.
    [Fact]
    public void The_runes_sound_as_each_starts_and_the_glow_at_their_centre_rises_at_1_8_seconds_and_goes_at_10()
    {
        using var s = new Scene();
        Assert.Equal(0, s.Runes[1].m_refusedRemovalCalls);
        Assert.Equal(Vector3.Zero, s.Runes[1].m_lockerOnDeleteEffectFlyToPos);
        Assert.All(s.Runes.Where((_, i) => i != 1), r => Assert.Equal(new Vector3(0f, 100f, 0f), r.m_lockerOnDeleteEffectFlyToPos));
        var glow = s.F.Board.m_runaAdditiveObj!;
        Assert.Equal(new Vector3(0f, 100f, 0f), glow.LocalPosition);
        s.Play(1.75f);
        Assert.False(glow.ActiveSelf);
        s.Play(0.1f);
        Assert.True(glow.ActiveSelf);
        Assert.Equal("runa_start_fly@0.5,runa_start_fly@0.7,runa_start_fly@0.7,runa_start_fly@0.8,runa_additive_fly@1.8",
            s.Log.Heard("runa_"));
        s.Play(8.1f);
        Assert.True(glow.IsAlive);
        s.Play(0.1f);
        Assert.False(glow.IsAlive);
    }

    [Fact]
    public void A_glow_cleared_away_before_it_rises_makes_no_sound()
    {
        using var s = new Scene();
        Meadowglass.Engine.SceneObject.Destroy(s.F.Board.m_runaAdditiveObj!);
        s.Play(2f);
        Assert.DoesNotContain("runa_additive_fly", s.Log.Heard());
    }

    // Rune k's ghost sets off at a × k + 0.2 s, the rune fades from a × k + 1.5 s and is marked gone at
    // 0.1 × k + a × n + 2.2 s. A second call, once every rune is leaving, starts nothing and raises no second glow.
    [Fact]
    public void Each_rune_sends_its_ghost_fades_and_is_marked_gone_on_its_own_times_and_a_second_call_adds_nothing()
    {
        using var s = new Scene();
        var layer = s.F.Board.m_overCardsAndHudLayer!;
        var children = layer.Children.Count;
        var glow = s.F.Board.m_runaAdditiveObj;
        s.F.Board.DeleteRunaLockersIfNeed();
        Assert.Equal(children, layer.Children.Count);
        Assert.Same(glow, s.F.Board.m_runaAdditiveObj);

        const float a = 0.4f / 5;
        int[] leaving = { 0, 2, 3, 4 };
        var start = leaving.ToDictionary(k => k, k => s.Runes[k].m_runaGhost!.LocalPosition);
        var moved = new float?[5];
        var faded = new float?[5];
        var gone = new float?[5];
        var t = 0f;
        while (t < 3.2f)
        {
            s.F.Step();
            t += BoardFixture.Dt;
            foreach (var k in leaving)
            {
                var rune = s.Runes[k];
                moved[k] ??= rune.m_runaGhost!.LocalPosition != start[k] ? t : null;
                faded[k] ??= rune.Owner.GetComponent<Meadowglass.Engine.UI.CanvasGroup>()!.Alpha < 1f ? t : null;
                gone[k] ??= rune.m_shouldBeDeleted ? t : null;
            }
        }
        foreach (var k in leaving)
        {
            // The middle rune's ghost starts at the centre and has no way to go.
            if (k != 2) Assert.InRange(moved[k]!.Value, a * k + 0.2f - 1e-3f, a * k + 0.2f + 2 * BoardFixture.Dt);
            Assert.InRange(faded[k]!.Value, a * k + 1.5f - 1e-3f, a * k + 1.5f + 2 * BoardFixture.Dt);
            Assert.InRange(gone[k]!.Value, 0.1f * k + 2.6f - 1e-3f, 0.1f * k + 2.6f + 2 * BoardFixture.Dt);
        }
        Assert.False(s.Runes[1].m_shouldBeDeleted);
    }
}
