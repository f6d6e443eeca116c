/*
 * Checks that static-looking members such as Globals.gGamePlaySpeedMult read and write the state
 * of the runtime current on the calling thread. Creating a GameTestRuntime makes it current, and
 * MakeCurrent switches back to an earlier one. Tests spoil one game's state with Dirty, move to
 * another game, and use AssertFresh and AssertDirty to see which state they reach.
 */
using Meadowglass.Engine;
using Meadowglass.Engine.Hosting;

namespace Meadowglass.Game.Tests.Core;

/// <summary>The game's state belongs to its runtime: games side by side, on one thread or on several, never share it.</summary>
public sealed class GameStateTests
{
    /// <summary>Writes a value to each kind of state the game keeps: plain, collection, object, and those kept by other classes.</summary>
    private static void Dirty()
    {
        Globals.gGamePlaySpeedMult = 3f;
        Globals.gSpendInLevelResources["coins"] = 5;
        Globals.gLastLevelInfo.m_levelId = 9;
        LevelTesterInfo.m_iterationsCount = 7;
        DeveloperSwitch.HostSwitchedOn = true;
        DevToDevRealization.m_needSendEvents = false;
        FairyPhrases.m_textIdByPhrases[FairyPhrasesTypes.GIFT_DIALOG] = new List<int> { 1 };
    }

    /// <summary>
    /// Must stay in step with Dirty and AssertDirty: a value added to one needs its check in the
    /// others. The level id is only compared with Dirty's 9, so its starting value may change
    /// freely.
    /// </summary>
    private static void AssertFresh()
    {
        Assert.Equal(1f, Globals.gGamePlaySpeedMult);
        Assert.Empty(Globals.gSpendInLevelResources);
        Assert.NotEqual(9, Globals.gLastLevelInfo.m_levelId);
        Assert.Equal(LevelTesterInfo.DefaultIterationsCount, LevelTesterInfo.m_iterationsCount);
        Assert.False(DeveloperSwitch.HostSwitchedOn);
        Assert.True(DevToDevRealization.m_needSendEvents);
        Assert.Empty(FairyPhrases.m_textIdByPhrases);
    }

    private static void AssertDirty()
    {
        Assert.Equal(3f, Globals.gGamePlaySpeedMult);
        Assert.Equal(5, Globals.gSpendInLevelResources["coins"]);
        Assert.Equal(9, Globals.gLastLevelInfo.m_levelId);
        Assert.Equal(7, LevelTesterInfo.m_iterationsCount);
        Assert.True(DeveloperSwitch.HostSwitchedOn);
        Assert.False(DevToDevRealization.m_needSendEvents);
        Assert.Single(FairyPhrases.m_textIdByPhrases);
    }

    [Fact]
    public void Each_game_keeps_its_own_state_whichever_is_current()
    {
        using var first = new GameTestRuntime();
        Dirty();
        using var second = new GameTestRuntime();
        AssertFresh();
        Assert.Same(second.App, Globals.gGameApp);

        first.Runtime.MakeCurrent();
        AssertDirty();
        Assert.Same(first.App, Globals.gGameApp);
    }

    [Fact]
    public void A_game_on_another_thread_does_not_see_this_ones_state()
    {
        using var here = new GameTestRuntime();
        Dirty();
        // An exception leaving a thread would end the whole test process, so it is kept here and
        // checked after Join, when the thread has surely finished.
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                using var there = new GameTestRuntime();
                AssertFresh();
                Dirty();
            }
            catch (Exception e) { failure = e; }
        });
        thread.Start();
        thread.Join();
        Assert.Null(failure);
        // Writes the same 3 as Dirty, so AssertDirty still holds while showing that this thread
        // can write its state after the other game ended.
        Globals.gGamePlaySpeedMult = 3f;
        AssertDirty();
    }

    [Fact]
    public void A_reset_gives_the_current_game_a_fresh_state_and_leaves_the_others()
    {
        using var first = new GameTestRuntime();
        Dirty();
        using var second = new GameTestRuntime();
        Dirty();
        // The second game is current, so the reset reaches its state alone; the first is looked at
        // only after MakeCurrent.
        GameStatics.Reset();
        AssertFresh();
        first.Runtime.MakeCurrent();
        AssertDirty();
    }

    [Fact]
    public void A_thread_whose_game_ended_no_longer_reaches_its_state()
    {
        var host = new HeadlessHost(new HeadlessOptions { ResourceRoot = GameTestRuntime.RepoResources });
        // Touches the state first, so the host ends with game state in use.
        Dirty();
        host.Dispose();
        Assert.Null(Runtime.CurrentOrNull);
    }
}
