using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Meadowglass.Engine;
using Meadowglass.Engine.Hosting;
using Meadowglass.Game;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;

namespace Meadowglass.Web.Tests;

/// <summary>The cloud copy's server scripts, on loopback, with their SQLite store.</summary>
public sealed class CloudServerTests : IAsyncLifetime
{
    private readonly string _serverData = TestPaths.NewTempFolder("mg-cloud-server");
    private WebApplication _app = null!;
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(10) };
    private string _base = "";

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_serverData);
        var builder = WebApplication.CreateBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        _app = builder.Build();
        CloudServer.Map(_app, new CloudServer(_serverData), "1.5");
        await _app.StartAsync();
        _base = WebPlayer.Address(_app);
    }

    public async Task DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        _http.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        TestPaths.DeleteFolder(_serverData);
    }

    private static string Md5(string s) => Convert.ToHexStringLower(MD5.HashData(Encoding.ASCII.GetBytes(s)));

    private async Task<(HttpStatusCode Status, string Body)> Post(string script, Dictionary<string, string> fields)
    {
        using var reply = await _http.PostAsync(_base + "/meadowglass/scripts/" + script + "?1", new FormUrlEncodedContent(fields));
        return (reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    private Task<(HttpStatusCode Status, string Body)> Save(string id, int level, string save, string? hash = null) =>
        Post("save_mobile.php", new() { ["user_id"] = id, ["level"] = level.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["save_data"] = save, ["save_data_hash"] = hash ?? Md5(save) });

    private async Task<(int Level, string? Save)> Load(string id)
    {
        var (status, body) = await Post("load_mobile.php", new() { ["user_id"] = id });
        Assert.Equal(HttpStatusCode.OK, status);
        using var doc = JsonDocument.Parse(body);
        var root = doc.RootElement;
        return (root.GetProperty("level").GetInt32(), root.TryGetProperty("save_data", out var s) ? s.GetString() : null);
    }

    [Fact]
    public async Task A_checked_save_is_kept_and_a_lower_level_does_not_replace_it()
    {
        Assert.Equal((0, null), await Load("p1"));
        Assert.Equal(HttpStatusCode.OK, (await Save("p1", 30, "coins=5|a=1")).Status);
        Assert.Equal(HttpStatusCode.OK, (await Save("p1", 2, "coins=0")).Status);
        Assert.Equal((30, "coins=5|a=1"), await Load("p1"));
        Assert.Equal(HttpStatusCode.OK, (await Save("p1", 31, "coins=6")).Status);
        Assert.Equal((31, "coins=6"), await Load("p1"));
    }

    public static TheoryData<string, string, string, string> BadSaves => new()
    {
        { "p1", "40", "coins=9", "0123456789abcdef0123456789abcdef" },
        { "p1' OR '1'='1", "40", "coins=9", "" },
        { "", "40", "coins=9", "" },
        { "p1", "-3", "coins=9", "" },
        { "p1", "lots", "coins=9", "" },
        { "p1", "40", new string('x', CloudServer.MaxSaveBytes + 1), "" },
    };

    [Theory]
    [MemberData(nameof(BadSaves))]
    public async Task A_forged_or_malformed_save_is_refused_and_changes_nothing(string id, string level, string save, string hash)
    {
        await Save("p1", 10, "coins=1");
        var (status, body) = await Post("save_mobile.php", new()
        {
            ["user_id"] = id, ["level"] = level, ["save_data"] = save, ["save_data_hash"] = hash.Length > 0 ? hash : Md5(save),
        });
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.StartsWith("error:", body);
        Assert.Equal((10, "coins=1"), await Load("p1"));
    }

    [Fact]
    public async Task The_version_files_name_the_latest_version()
    {
        Assert.Equal("1.5", await _http.GetStringAsync(_base + "/meadowglass/app_version_android.txt"));
        Assert.Equal("1.5", await _http.GetStringAsync(_base + "/meadowglass/app_version_amazon.txt"));
    }

    /// <summary>A game on its own data folder, with the controller's frame step off.</summary>
    private sealed class Device : IDisposable
    {
        public Device(string serverBase)
        {
            DataPath = TestPaths.NewTempFolder("mg-cloud-device");
            GameStatics.Reset();
            Host = new HeadlessHost(new HeadlessOptions
            {
                ResourceRoot = TestPaths.RepoResources, DataPath = DataPath,
                ComponentAssemblies = new[] { typeof(GameApp).Assembly },
            });
            App = new SceneObject("GameApp").AddComponent<GameApp>();
            App.Enabled = false;
            Globals.gGameApp = App;
            Globals.gLangPostfix = "_en";
            App.m_gameTextMgr = new GameTextManager();
            App.m_user.Load();
            Host.Runtime.Services.ServerBaseAddress = serverBase;
        }

        public string DataPath { get; }
        public HeadlessHost Host { get; }
        public GameApp App { get; }

        /// <summary>Runs the service callbacks until the condition holds, for at most ten seconds of waiting on the network.</summary>
        public void PumpUntil(Func<bool> condition)
        {
            var until = DateTime.UtcNow.AddSeconds(10);
            while (!condition() && DateTime.UtcNow < until)
            {
                Host.Runtime.Services.Pump();
                Thread.Yield();
            }
            Assert.True(condition(), "The server did not answer in time");
        }

        public void Dispose()
        {
            // After an await this may be another thread, where another test's game can be current.
            Host.Runtime.MakeCurrent();
            Globals.gGameApp = null;
            Host.Dispose();
            TestPaths.DeleteFolder(DataPath);
        }
    }

    [Fact]
    public async Task A_profile_saved_on_one_device_is_restored_on_a_fresh_one_with_the_same_id()
    {
        string log;
        using (var first = new Device(_base))
        {
            Globals.gFacebookId = "same_player";
            for (var l = 1; l <= 12; l++) first.App.m_user.SetFlag(User.LevelResultKey(1, l), "3");
            first.App.m_user.m_coins = 777;
            first.App.m_user.SetFlag("from_first", "yes");
            first.App.m_user.SaveToServerMobileProgress();
            // The save's reply tells nothing: the server is asked until it holds the save.
            var until = DateTime.UtcNow.AddSeconds(10);
            while ((await Load("same_player")).Level <= 1 && DateTime.UtcNow < until) await Task.Delay(20);
            log = string.Join("\n", first.Host.Runtime.LogSink.Lines.Select(l => l.Message));
        }
        Assert.True((await Load("same_player")).Level > 1, log);
        using var fresh = new Device(_base);
        Globals.gFacebookId = "same_player";
        fresh.App.m_user.LoadFromServerMobileProgress();
        fresh.PumpUntil(() => Globals.gWasLoadedProgressFromFb);
        Assert.Equal(777, fresh.App.m_user.m_coins);
        Assert.Equal("yes", fresh.App.m_user.GetFlag("from_first"));
        Assert.Equal(3, fresh.App.m_user.GetLevelResult(1, 12));
    }
}
