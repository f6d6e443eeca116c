/*
 * Tests the local ad network, which stands in for a real one by playing out scripted or host-given
 * outcomes. A load, a show or an initialisation only queues its result, and the result reaches its
 * listeners when the runtime steps. The tests therefore act, check that nothing has arrived, step,
 * and check again. AdEvents gathers the events in order together with their threads, which matters
 * when the host answers from a thread of its own.
 */
using Meadowglass.Engine.Services;

namespace Meadowglass.Engine.Tests.Services;

public class AdTests
{
    /// <summary>Records an ad's events with the thread they arrived on.</summary>
    private sealed class AdEvents
    {
        public readonly List<string> Seen = new();
        /// <summary>
        /// A set is enough: if it holds just the test's own thread id, no event came in on another
        /// thread.
        /// </summary>
        public readonly HashSet<int> Threads = new();

        public AdEvents(IAd ad)
        {
            void Add(string e) { Seen.Add(e); Threads.Add(Environment.CurrentManagedThreadId); }
            ad.Loaded += () => Add("loaded");
            ad.FailedToLoad += m => Add("load_failed");
            ad.Opened += () => Add("opened");
            ad.RewardEarned += r => Add($"reward {r.Type} {r.Amount}");
            ad.Closed += () => Add("closed");
            ad.FailedToShow += m => Add("show_failed");
        }
    }

    /// <summary>
    /// Only a rewarded ad watched to the end earns a reward. Closing early gives the open and close
    /// events without it, and a failed show gives its failure alone.
    /// </summary>
    public static TheoryData<string, AdKind, AdShowOutcome, string[]> ScriptedShows => new()
    {
        { "default", AdKind.Rewarded, AdShowOutcome.Watched, new[] { "opened", "reward coins 1", "closed" } },
        { "amazon", AdKind.Rewarded, AdShowOutcome.Watched, new[] { "opened", "reward coins 1", "closed" } },
        { "default", AdKind.Rewarded, AdShowOutcome.ClosedEarly, new[] { "opened", "closed" } },
        { "default", AdKind.Rewarded, AdShowOutcome.Failed, new[] { "show_failed" } },
        { "amazon", AdKind.Interstitial, AdShowOutcome.Watched, new[] { "opened", "closed" } },
        { "default", AdKind.Interstitial, AdShowOutcome.Failed, new[] { "show_failed" } },
    };

    [Theory]
    [MemberData(nameof(ScriptedShows))]
    public void Scripted_show_outcomes_arrive_on_the_runtime_thread_at_the_next_frame(
        string network, AdKind kind, AdShowOutcome outcome, string[] expected)
    {
        using var t = new TestRuntime();
        var services = t.Runtime.Services;
        var net = (LocalAdNetwork)(network == "amazon" ? services.AmazonAds : services.DefaultAds);
        var ad = net.CreateAd(kind, "unit");
        var events = new AdEvents(ad);

        ad.Load();
        Assert.Empty(events.Seen);
        t.Step();
        Assert.True(ad.IsLoaded);

        // The outcome must be queued before Show, which draws on it.
        net.ShowOutcomes.Enqueue(outcome);
        ad.Show();
        Assert.Equal(new[] { "loaded" }, events.Seen);
        t.Step();

        // The first entry is the `loaded` event from before the show.
        Assert.Equal(expected, events.Seen.Skip(1));
        Assert.Equal(new[] { Environment.CurrentManagedThreadId }, events.Threads);
        // A show uses up the loaded ad whatever its outcome, so it has to be loaded again before
        // the next one.
        Assert.False(ad.IsLoaded);
        Assert.Null(net.Showing);
    }

    [Fact]
    public void A_failed_load_leaves_the_ad_unloaded_and_showing_it_fails()
    {
        using var t = new TestRuntime();
        var net = (LocalAdNetwork)t.Runtime.Services.DefaultAds;
        // One queued outcome covers one load; the later load finds the queue empty.
        net.LoadOutcomes.Enqueue(AdLoadOutcome.Failed);
        var ad = net.CreateAd(AdKind.Rewarded, "unit");
        var events = new AdEvents(ad);

        ad.Load();
        t.Step();
        ad.Show();
        t.Step();

        Assert.Equal(new[] { "load_failed", "show_failed" }, events.Seen);
        // Showing an ad that isn't loaded raises the failure event but does not count as a show.
        Assert.Equal(0, net.ShowCount);

        // The next load follows the default again.
        ad.Load();
        t.Step();
        Assert.True(ad.IsLoaded);
    }

    [Fact]
    public void A_host_answered_show_stays_pending_until_the_host_reports()
    {
        using var t = new TestRuntime();
        var services = t.Runtime.Services;
        var net = (LocalAdNetwork)services.DefaultAds;
        net.ShowOutcomes.AskHost = true;
        net.Reward = new AdReward("cards", 3);
        var ad = net.CreateAd(AdKind.Rewarded, "unit");
        var events = new AdEvents(ad);
        ad.Load();
        t.Step();

        ad.Show();
        // Several frames pass without an answer, so the ad must stay open and not time out or
        // close itself.
        t.Step(3);
        Assert.Equal(new[] { "loaded", "opened" }, events.Seen);
        Assert.Same(ad, net.Showing);
        var prompt = Assert.Single(services.Prompts.Open);
        Assert.Equal(HostPromptKind.Ad, prompt.Kind);

        // A second ad cannot start over the first.
        var other = net.CreateAd(AdKind.Interstitial, "unit2");
        var otherEvents = new AdEvents(other);
        other.Load();
        t.Step();
        other.Show();
        t.Step();
        Assert.Equal(new[] { "loaded", "show_failed" }, otherEvents.Seen);

        // The web host answers from its own thread.
        var answered = false;
        var host = new Thread(() => answered = services.Prompts.Resolve(prompt.Id, "watched"));
        host.Start();
        // Joining makes sure the answer has been given and `answered` written before either is
        // read here.
        host.Join();
        Assert.True(answered);
        // The prompt is already settled, so a late second answer returns false and cannot alter
        // the first.
        Assert.False(prompt.Resolve(AdShowOutcome.ClosedEarly));
        Assert.Empty(services.Prompts.Open);
        // The host's answer is still only queued: the count stays at `loaded` and `opened` until
        // the next step runs the callbacks on this thread.
        Assert.Equal(2, events.Seen.Count);
        t.Step();

        Assert.Equal(new[] { "loaded", "opened", "reward cards 3", "closed" }, events.Seen);
        Assert.Equal(new[] { Environment.CurrentManagedThreadId }, events.Threads);
        Assert.Null(net.Showing);
    }

    [Fact]
    public void Initialisation_completes_at_the_next_frame()
    {
        using var t = new TestRuntime();
        var net = t.Runtime.Services.AmazonAds;
        var done = 0;
        net.Initialize(() => done++);
        Assert.False(net.IsInitialized);
        // The second step shows that the callback is not repeated on later frames.
        t.Step(2);
        Assert.True(net.IsInitialized);
        Assert.Equal(1, done);
    }
}
