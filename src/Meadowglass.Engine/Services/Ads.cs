/*
 * Simulates an ad network inside the game, so the ad flow can run without a real provider. An ad
 * is made by CreateAd, must be loaded, and can then be shown; LocalAd takes its results from the
 * network's two outcome scripts and reports them through events. Results arrive later through the
 * CallbackQueue, or when the host answers a prompt. The ads of one network share its _showing
 * slot, which Show claims and Finish frees.
 */
namespace Meadowglass.Engine.Services;

public enum AdKind { Rewarded, Interstitial }

/// <summary>How a shown ad ends: watched to the end (a rewarded ad then pays), closed before its end, or failed to show.</summary>
public enum AdShowOutcome { Watched, ClosedEarly, Failed }

public enum AdLoadOutcome { Loaded, Failed }

public readonly record struct AdReward(string Type, double Amount);

/// <summary>An ad network: it makes ad objects for an ad unit (or a location).</summary>
public interface IAdNetwork
{
    string Name { get; }
    bool IsInitialized { get; }
    /// <summary>Starts the network; <paramref name="onComplete"/> runs on the runtime's thread.</summary>
    void Initialize(Action? onComplete = null);
    IAd CreateAd(AdKind kind, string unitId);
}

/// <summary>One ad object. Its events are raised on the runtime's thread.</summary>
public interface IAd
{
    AdKind Kind { get; }
    string UnitId { get; }
    bool IsLoaded { get; }
    bool IsShowing { get; }
    bool IsDestroyed { get; }
    void Load();
    void Show();
    void Destroy();

    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Opened;
    event Action<AdReward>? RewardEarned;
    event Action? Closed;
    event Action<string>? FailedToShow;
}

/// <summary>
/// A network that shows nothing real. Loads and shows follow the lined-up outcomes; with
/// <see cref="OutcomeScript{T}.AskHost"/> set on <see cref="ShowOutcomes"/>, a show opens a prompt
/// the host answers (the web player draws an overlay meanwhile).
/// </summary>
public sealed class LocalAdNetwork : IAdNetwork
{
    private readonly CallbackQueue _queue;
    private readonly HostPrompts _prompts;
    private LocalAd? _showing;

    public LocalAdNetwork(string name, CallbackQueue queue, HostPrompts prompts)
    {
        Name = name;
        _queue = queue;
        _prompts = prompts;
    }

    public string Name { get; }
    public bool IsInitialized { get; private set; }

    public OutcomeScript<AdLoadOutcome> LoadOutcomes { get; } = new(AdLoadOutcome.Loaded);
    public OutcomeScript<AdShowOutcome> ShowOutcomes { get; } = new(AdShowOutcome.Watched);
    /// <summary>What a watched rewarded ad pays.</summary>
    public AdReward Reward { get; set; } = new("coins", 1);

    /// <summary>The ad on screen, or null.</summary>
    public IAd? Showing => _showing;

    /// <summary>
    /// Counts shows that were started, including those scripted to fail; refused calls are left
    /// out.
    /// </summary>
    public int ShowCount { get; private set; }

    public void Initialize(Action? onComplete = null)
    {
        _queue.Post(() =>
        {
            // Set before onComplete, so the callback already sees it true; until the queue is
            // pumped it stays false.
            IsInitialized = true;
            onComplete?.Invoke();
        });
    }

    public IAd CreateAd(AdKind kind, string unitId) => new LocalAd(this, kind, unitId);

    private sealed class LocalAd : IAd
    {
        private readonly LocalAdNetwork _net;
        private bool _loading;

        public LocalAd(LocalAdNetwork net, AdKind kind, string unitId)
        {
            _net = net;
            Kind = kind;
            UnitId = unitId;
        }

        public AdKind Kind { get; }
        public string UnitId { get; }
        public bool IsLoaded { get; private set; }
        public bool IsShowing => _net._showing == this;
        public bool IsDestroyed { get; private set; }

        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
        public event Action? Opened;
        public event Action<AdReward>? RewardEarned;
        public event Action? Closed;
        public event Action<string>? FailedToShow;

        public void Load()
        {
            // A repeated call while loading or loaded is dropped without an event, so a caller
            // must not wait for a second Loaded.
            if (IsDestroyed || IsLoaded || _loading) return;
            _loading = true;
            // Taken at the call, not at the pump, so scripted outcomes are used up in the order of
            // the Load calls. A null counts as Loaded.
            var outcome = _net.LoadOutcomes.Take() ?? AdLoadOutcome.Loaded;
            _net._queue.Post(() =>
            {
                // Cleared before the events are raised, so a FailedToLoad handler can call Load
                // again at once.
                _loading = false;
                if (IsDestroyed) return;
                if (outcome == AdLoadOutcome.Loaded)
                {
                    IsLoaded = true;
                    Loaded?.Invoke();
                }
                else
                {
                    FailedToLoad?.Invoke("No fill");
                }
            });
        }

        public void Show()
        {
            // The first match gives the message. Destroyed is tested first because Destroy also
            // clears IsLoaded, and the ad would otherwise be reported as not loaded.
            string? refusal = IsDestroyed ? "The ad was destroyed"
                : !IsLoaded ? "The ad is not loaded"
                : _net._showing != null ? "Another ad is showing"
                : null;
            if (refusal != null)
            {
                _net._queue.Post(() => FailedToShow?.Invoke(refusal));
                return;
            }
            // Claimed right away, not when Opened is raised, so a second Show before the next pump
            // is refused.
            _net._showing = this;
            _net.ShowCount++;
            // One load covers one show, even a failing one; Load must run again before the next.
            IsLoaded = false;
            var outcome = _net.ShowOutcomes.Take();
            if (outcome == AdShowOutcome.Failed)
            {
                _net._queue.Post(() => Finish(AdShowOutcome.Failed));
                return;
            }
            // Posted ahead of the scripted Finish, and the queue runs callbacks in order, so
            // Opened precedes Closed.
            _net._queue.Post(() => Opened?.Invoke());
            if (outcome is { } scripted)
                _net._queue.Post(() => Finish(scripted));
            else
                _net._prompts.Show<AdShowOutcome>(HostPromptKind.Ad, $"{_net.Name} ad",
                    $"{Kind} ad of {UnitId}", Finish);
        }

        private void Finish(AdShowOutcome outcome)
        {
            // Freed before the events, so a Closed handler can show another loaded ad straight
            // away.
            if (_net._showing == this) _net._showing = null;
            switch (outcome)
            {
                case AdShowOutcome.Failed:
                    FailedToShow?.Invoke("The ad could not be shown");
                    break;
                case AdShowOutcome.Watched:
                    // The reward comes before Closed, so a Closed handler can already tell whether
                    // the ad paid.
                    if (Kind == AdKind.Rewarded) RewardEarned?.Invoke(_net.Reward);
                    Closed?.Invoke();
                    break;
                default:
                    Closed?.Invoke();
                    break;
            }
        }

        public void Destroy()
        {
            // A load still in the queue sees this flag and ends without an event, while a show in
            // progress still runs to Finish.
            IsDestroyed = true;
            IsLoaded = false;
        }
    }
}
