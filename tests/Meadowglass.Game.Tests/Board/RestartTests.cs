using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.Physics;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Board;

/// <summary>The level restarted in place: the old layout fades away and the level is built again from its file.</summary>
public sealed class RestartTests
{
    /// <summary>
    /// Cards, obstacles and stock stop taking taps at once and fade out over 0.6 s, then go; anything else
    /// on the cards layer but its dark image goes at once (an active one is told of in the log); taps are
    /// held for 10 s, and the level is built again 0.9 s on, not before. The obstacles' loops stop, and their
    /// sparks stop and die down over the fade. Every time is divided by the game speed.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_restart_fades_the_old_layout_out_over_0_6_s_and_builds_the_level_again_0_9_s_on(float speed)
    {
        using var l = new PlayedLevel("undo_obstacles.xml");
        var b = l.Board;
        Globals.gGamePlaySpeedMult = speed;
        var cards = b.m_cards.ToList();
        var lockers = b.m_cardLockers.ToList();
        Assert.NotEmpty(lockers);
        var deck = l.Deck.Owner;
        var leftOver = new SceneObject("left over");
        leftOver.SetParent(b.m_cardsLayer!, false);
        var hidden = new SceneObject("hidden left over");
        hidden.SetParent(b.m_cardsLayer!, false);
        hidden.SetActive(false);
        var dark = b.m_beforeCardsLayerDarkImageObj;
        b.m_ignoreInputTimeLeft = 0f;
        // A tutorial skip before the restart no longer sends the player to location 2 on leaving.
        b.m_wasSkipedTutorAndFirstLevels = true;
        var looped = lockers[0];
        looped.m_lockerLoopedSoundName = "waterfall";
        var sparks = new SceneObject("sparks");
        sparks.SetParent(lockers[^1].Owner, false);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.Play();
        l.Host.StepSeconds(0.2f);
        Assert.True(ps.ParticleCount > 0);

        b.RecreateBoard();
        Assert.False(b.m_cardsUnfoldfinished || b.m_wasSkipedTutorAndFirstLevels);
        Assert.Equal(10f / speed, b.m_ignoreInputTimeLeft);
        Assert.Equal("", looped.m_lockerLoopedSoundName);
        // The sparks stop and die down over the fade rather than vanish.
        Assert.False(ps.IsPlaying);
        Assert.True(ps.ParticleCount > 0);
        Assert.Empty(b.m_cards);
        Assert.Empty(b.m_cardLockers);
        Assert.Null(b.m_deck);
        Assert.All(cards, c => Assert.False(c.m_boxCollider!.Enabled || c.m_boxColliderSmall!.Enabled));
        Assert.All(lockers, o => Assert.All(o.Owner.GetComponents<BoxCollider>(), c => Assert.False(c.Enabled)));
        Assert.Single(l.Host.Runtime.LogSink.Lines, x => x.Message.Contains("Active 'left over' left on the cards layer", StringComparison.Ordinal));
        Assert.DoesNotContain(l.Host.Runtime.LogSink.Lines, x => x.Message.Contains("'hidden left over'", StringComparison.Ordinal));

        var faded = cards.Select(c => c.Owner).Concat(lockers.Select(o => o.Owner)).Append(deck).ToList();
        l.Host.StepSeconds(0.3f / speed);
        Assert.False(leftOver.IsAlive || hidden.IsAlive);
        if (dark != null) Assert.True(dark.IsAlive);
        Assert.All(faded, o => Assert.InRange(o.GetComponent<CanvasGroup>()!.Alpha, 0.2f, 0.8f));
        l.Host.StepSeconds(0.25f / speed);
        Assert.All(faded, o => Assert.True(o.IsAlive));
        l.Host.StepSeconds(0.1f / speed);
        Assert.All(faded, o => Assert.False(o.IsAlive));
        l.Host.StepSeconds(0.2f / speed);
        Assert.Null(b.m_deck);
        Assert.Empty(b.m_cards);
        l.Host.StepSeconds(0.1f / speed);
        Assert.NotNull(b.m_deck);
        Assert.Equal(cards.Count, b.m_cards.Count);
    }

    /// <summary>Under the level tester a restart runs the clock ten times faster, and in super speed the game speed too.</summary>
    [Theory]
    [InlineData(false, false, 1f, 1f)]
    [InlineData(true, false, 1f, 10f)]
    [InlineData(true, true, 10f, 10f)]
    public void Under_the_tester_a_restart_runs_ten_times_faster(bool tester, bool superSpeed, float speed, float timeScale)
    {
        using var l = new PlayedLevel("undo_moves.xml");
        Globals.gLevelTesterInfo.m_active = tester;
        Globals.gLevelTesterInfo.m_superSpeed = superSpeed;
        l.Board.m_ignoreInputTimeLeft = 0f;
        l.Board.RecreateBoard();
        Assert.Equal((speed, timeScale), (Globals.gGamePlaySpeedMult, Time.TimeScale));
        Assert.Equal(10f / speed, l.Board.m_ignoreInputTimeLeft);
    }

    /// <summary>A restart on a chest level begins again at its first stage; the background walks back from the second or third.</summary>
    [Theory]
    [InlineData(1, null)]
    [InlineData(2, "backmove3")]
    [InlineData(3, "backmove2")]
    public void A_restart_on_a_chest_level_goes_back_to_its_first_stage(int stage, string? trigger)
    {
        using var l = new PlayedLevel("undo_moves.xml", location: 1, level: 21);
        var b = l.Board;
        Assert.Equal(1, b.m_levelChestId);
        var animator = b.m_mapBackObj!.GetComponent<Animator>()!;
        b.m_levelChestId = stage;
        b.RecreateBoard();
        Assert.Equal((1, stage), (b.m_levelChestId, b.m_levelChestPrevTimeId));
        foreach (var t in new[] { "backmove2", "backmove3" }) Assert.Equal(t == trigger, animator.IsTriggerSet(t));
    }
}
