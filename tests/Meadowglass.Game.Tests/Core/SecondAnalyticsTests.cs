using Meadowglass.Engine.Services;

namespace Meadowglass.Game.Tests.Core;

public sealed class SecondAnalyticsTests : IDisposable
{
    private readonly GameTestRuntime _rt = new();

    public SecondAnalyticsTests() => _rt.User.Load();

    public void Dispose() => _rt.Dispose();

    private LocalAppEventAnalytics Second => (LocalAppEventAnalytics)_rt.Runtime.Services.AppAnalytics;

    [Fact]
    public void Start_up_makes_the_service_ready_when_its_check_ends_and_sends_init_ok()
    {
        _rt.App.SendEventToFirebase("early");
        _rt.App.StartInitFirebase();
        Assert.False(Globals.gFirebaseReadyToUse);
        _rt.Runtime.Services.Pump();

        Assert.True(Globals.gFirebaseReadyToUse);
        Assert.True(Second.CollectionEnabled);
        _rt.App.SendEventToFirebase("purchase_coins_200");
        // Events before the service was ready are dropped, not queued.
        Assert.Equal(new[] { "init_ok_fire_base", "purchase_coins_200" }, Second.Events.Events.Select(e => e.Name));
        Assert.True(_rt.LogContains("event early dropped"));
        Assert.True(_rt.LogContains("Second analytics event: purchase_coins_200"));
    }

    [Theory]
    [InlineData("com.kestrelworks.meadowglass.amazon")]
    [InlineData("com.kestrelworks.meadowglass.vesk")]
    public void The_amazon_and_vesk_builds_never_start_the_service(string identifier)
    {
        GameApp.ReadStoreBuild(identifier);
        _rt.App.StartInitFirebase();
        _rt.Runtime.Services.Pump();
        Assert.False(Globals.gFirebaseReadyToUse);
        Assert.Empty(Second.Events.Events);
    }

    [Fact]
    public void An_unavailable_service_stays_not_ready()
    {
        Second.Dependencies = DependencyStatus.Unavailable;
        _rt.App.StartInitFirebase();
        _rt.Runtime.Services.Pump();
        Assert.False(Globals.gFirebaseReadyToUse);
        _rt.App.SendEventToFirebase("x");
        Assert.Empty(Second.Events.Events);
        Assert.True(_rt.LogContains("not available: Unavailable"));
    }

    [Fact]
    public void A_throwing_send_is_reported_to_the_first_service_and_the_game_goes_on()
    {
        _rt.App.StartInitFirebase();
        _rt.Runtime.Services.Pump();
        Second.SendFailure = "broken pipe";
        _rt.App.SendEventToFirebase("purchase_x");
        var e = ((LocalEventAnalytics)_rt.Runtime.Services.Analytics).Events.OfKind("custom").Single();
        Assert.Equal("firebase_exception", e.Name);
        Assert.Equal("broken pipe", e.Field("params").GetProperty("info").GetString());
        Assert.True(_rt.LogContains("purchase_x failed: broken pipe"));
    }
}
