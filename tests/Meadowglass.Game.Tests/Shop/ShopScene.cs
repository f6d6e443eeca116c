using Meadowglass.Engine;
using Meadowglass.Engine.Services;
using Meadowglass.Game.Tests.Core;
using Meadowglass.Testing;

namespace Meadowglass.Game.Tests.Shop;

/// <summary>
/// The real application on the map of a returning player, over a data folder that outlives one run
/// (<see cref="Restart"/>), with the store the test chooses put in before the start-up.
/// </summary>
public sealed class ShopScene : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "mg-shop-tests", Guid.NewGuid().ToString("N"));
    private readonly Func<ServiceSet, string, IPurchaseService?>? _store;

    public ShopScene(IReadOnlyDictionary<string, string>? flags = null, Func<ServiceSet, string, IPurchaseService?>? store = null,
        string appId = "com.kestrelworks.meadowglass")
    {
        _store = store;
        AppId = appId;
        using (var first = new AppHost(_data, appId: appId).Start())
        {
            first.App.m_user.SetFlag("lr_1_1", "3");
            foreach (var (k, v) in flags ?? new Dictionary<string, string>()) first.App.m_user.SetFlag(k, v);
            first.App.m_user.Save(false);
            first.Frames(1);
        }
        Host = StartOnMap();
    }

    public string AppId { get; }
    public AppHost Host { get; private set; }
    public GameApp App => Host.App;
    public User User => App.m_user;
    public IPurchaseService Store => Host.Runtime.Services.Purchases;
    public LocalAdNetwork Ads => (LocalAdNetwork)Host.Runtime.Services.DefaultAds;

    private AppHost StartOnMap()
    {
        var host = new AppHost(_data, appId: AppId);
        if (_store?.Invoke(host.Runtime.Services, host.Host.DataPath) is { } store) host.Runtime.Services.Purchases = store;
        host.Start();
        host.Until(() => host.Runtime.Scenes.CurrentScene == "map" && host.Board is MapBoard && !host.App.IsTransfertTo(), 3f, "the map");
        host.Until(() => !host.App.m_inFadeAction, 2f, "faded in");
        return host;
    }

    /// <summary>The application ends and starts again over the same data folder.</summary>
    public void Restart()
    {
        Host.Dispose();
        Host = StartOnMap();
    }

    public void Seconds(float s) => Host.Seconds(s);
    public void Frames(int n) => Host.Frames(n);

    /// <summary>A finger's tap where the object is drawn, then the deferred press's time.</summary>
    public void Tap(SceneObject? obj)
    {
        Assert.NotNull(obj);
        Host.Host.Tap(obj!);
        Seconds(0.2f);
    }

    public StoreDialog OpenShop()
    {
        App.CreateStoreDialog();
        var shop = Assert.IsType<StoreDialog>(App.GetDialog(DialogTypes.STORE_DIALOG));
        Host.Until(() => !shop.m_inShowProccess, 3f, "the shop shown");
        Seconds(0.6f);
        return shop;
    }

    public InfoDialog? Info => App.GetDialog(DialogTypes.INFO_DIALOG) as InfoDialog;

    public string InfoText => Info?.Owner.FindChild("text_label")?.GetComponent<Engine.UI.Text>()?.Content.Replace("\n", " ") ?? "";

    public bool LogContains(string fragment) => Host.LogContains(fragment);

    public void Dispose()
    {
        Host.Dispose();
        // The next test's host puts the economy's statics back when it starts.
        TestPaths.DeleteFolder(_data);
    }
}
