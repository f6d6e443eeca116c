/*
 * Runs the cloud save scripts in a real web application on a loopback port and checks what they
 * answer, store and log. The test framework makes a new instance of the class for each test, so
 * InitializeAsync gives each one its own data folder and server, and DisposeAsync removes both.
 * Post, Save and Load talk to the server over HTTP as a game would, and warnings the server raises
 * land in a shared queue that the tests read. Some tests stop the server, change the store on disk
 * and start it again on the same folder. The last test drives two game instances, one after the
 * other, through the same server.
 */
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
    /// <summary>
    /// The server adds warnings from its request threads while a test reads them, hence a
    /// concurrent queue.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _warnings = new();

    public Task InitializeAsync()
    {
        Directory.CreateDirectory(_serverData);
        return StartServer();
    }

    /// <summary>
    /// Also called by tests that restart the server. It overwrites _app and _base, so the caller
    /// has to stop and dispose the running application first, or DisposeAsync would no longer reach
    /// it.
    /// </summary>
    private async Task StartServer()
    {
        var builder = WebApplication.CreateBuilder();
        // Port 0 lets the system pick a free port, so parallel test runs do not collide.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        _app = builder.Build();
        CloudServer.Map(_app, new CloudServer(_serverData, (_, message) => _warnings.Enqueue(message)), "1.5");
        await _app.StartAsync();
        // The chosen port is known only once the application has started, so the address cannot be
        // read earlier.
        _base = WebPlayer.Address(_app);
    }

    private string StorePath => Path.Combine(_serverData, CloudServer.StoreFileName);

    /// <summary>
    /// The order matters: the server stops first so that no request uses the store, then the SQLite
    /// pools are cleared because a pooled connection keeps the database file open, which can block
    /// deleting the folder.
    /// </summary>
    public async Task DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        _http.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        TestPaths.DeleteFolder(_serverData);
    }

    /// <summary>
    /// Gives the lower-case hex digest sent as save_data_hash. ASCII encoding turns other
    /// characters into '?', so the save texts in these tests stay within ASCII.
    /// </summary>
    private static string Md5(string s) => Convert.ToHexStringLower(MD5.HashData(Encoding.ASCII.GetBytes(s)));

    /// <summary>
    /// Posts a form to one of the scripts and returns the status with the body, without judging
    /// either. A header value may hold {self}, replaced here by the server's address, because
    /// theory data is built without knowing the port.
    /// </summary>
    private async Task<(HttpStatusCode Status, string Body)> Post(string script, Dictionary<string, string> fields,
        params (string Name, string Value)[] headers)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, _base + "/meadowglass/scripts/" + script + "?1")
        {
            Content = new FormUrlEncodedContent(fields),
        };
        // Added without validation so that unusual values such as the Origin "null" go out as
        // written.
        foreach (var (name, value) in headers) request.Headers.TryAddWithoutValidation(name, value.Replace("{self}", _base, StringComparison.Ordinal));
        using var reply = await _http.SendAsync(request);
        return (reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The hash matches the save text, so a form made here is refused only for some other cause.
    /// </summary>
    private static Dictionary<string, string> SaveForm(string id, string level, string save) =>
        new() { ["user_id"] = id, ["level"] = level, ["save_data"] = save, ["save_data_hash"] = Md5(save) };

    private Task<(HttpStatusCode Status, string Body)> Save(string id, int level, string save) =>
        Post("save_mobile.php", SaveForm(id, level.ToString(System.Globalization.CultureInfo.InvariantCulture), save));

    /// <summary>
    /// Reads the stored copy back through the load script. An id with nothing stored gives level 0
    /// and no save_data field, which becomes (0, null).
    /// </summary>
    private async Task<(int Level, string? Save)> Load(string id)
    {
        var (status, body) = await Post("load_mobile.php", new() { ["user_id"] = id });
        Assert.Equal(HttpStatusCode.OK, status);
        using var doc = JsonDocument.Parse(body);
        var root = doc.RootElement;
        return (root.GetProperty("level").GetInt32(), root.TryGetProperty("save_data", out var s) ? s.GetString() : null);
    }

    /// <summary>
    /// Walks one player through the replacement rules: a lower level is a conflict, and at level 30
    /// the copy with ingame_time 160 replaces the one with 100 but not the other way round. Each
    /// refusal is followed by a load to prove the stored copy is unchanged.
    /// </summary>
    [Fact]
    public async Task A_checked_save_is_kept_and_one_that_is_not_stored_is_answered_with_an_error()
    {
        Assert.Equal((0, null), await Load("p1"));
        Assert.Equal((HttpStatusCode.OK, "ok"), await Save("p1", 30, "coins=5|a=1|ingame_time=100"));
        var lower = await Save("p1", 2, "coins=0");
        Assert.Equal(HttpStatusCode.Conflict, lower.Status);
        Assert.StartsWith("error: a copy of a higher level (30) is stored", lower.Body);
        Assert.Equal((30, "coins=5|a=1|ingame_time=100"), await Load("p1"));

        // A newer copy of the same level replaces it; the older one posted again does not come back.
        Assert.Equal((HttpStatusCode.OK, "ok"), await Save("p1", 30, "coins=90|a=1|ingame_time=160"));
        Assert.Equal(HttpStatusCode.Conflict, (await Save("p1", 30, "coins=5|a=1|ingame_time=100")).Status);
        Assert.Equal((30, "coins=90|a=1|ingame_time=160"), await Load("p1"));
        // The stored copy sent again is still the stored one.
        Assert.Equal((HttpStatusCode.OK, "ok"), await Save("p1", 30, "coins=90|a=1|ingame_time=160"));
        // A higher level is enough by itself: this copy has fewer coins and no ingame_time, yet it
        // replaces the one at level 30.
        Assert.Equal((HttpStatusCode.OK, "ok"), await Save("p1", 31, "coins=6"));
        Assert.Equal((31, "coins=6"), await Load("p1"));
    }

    /// <summary>
    /// Columns are a label for failure messages, the Origin header, the Sec-Fetch-Site header and
    /// the expected status. An empty header value means the header is not sent, so the rows show
    /// that either header alone is enough for a refusal.
    /// </summary>
    public static TheoryData<string, string, string, HttpStatusCode> PostsByOrigin => new()
    {
        { "the game's own post", "", "", HttpStatusCode.OK },
        { "a page of this host", "{self}", "same-origin", HttpStatusCode.OK },
        { "typed in the address bar", "", "none", HttpStatusCode.OK },
        { "a form on another site", "http://elsewhere.example", "cross-site", HttpStatusCode.Forbidden },
        { "another site, origin only", "http://elsewhere.example", "", HttpStatusCode.Forbidden },
        { "another site, fetch site only", "", "cross-site", HttpStatusCode.Forbidden },
        { "another port of this machine", "http://127.0.0.1:1", "same-site", HttpStatusCode.Forbidden },
        { "a sandboxed page", "null", "", HttpStatusCode.Forbidden },
    };

    [Theory]
    [MemberData(nameof(PostsByOrigin))]
    public async Task Posts_from_pages_of_other_sites_are_refused_as_the_game_socket_refuses_them(string what, string origin, string site, HttpStatusCode status)
    {
        // Stored first without the headers, so that a refused load has something it could give
        // away and a refused save something it could overwrite.
        Assert.Equal(HttpStatusCode.OK, (await Save("p1", 10, "coins=1")).Status);
        var headers = new List<(string, string)>();
        if (origin.Length > 0) headers.Add(("Origin", origin));
        if (site.Length > 0) headers.Add(("Sec-Fetch-Site", site));

        // Level 12 is above the stored 10, so only the origin check can stop this save.
        var save = await Post("save_mobile.php", SaveForm("p1", "12", "coins=777"), headers.ToArray());
        var load = await Post("load_mobile.php", new() { ["user_id"] = "p1" }, headers.ToArray());

        Assert.True(status == save.Status, $"{what}: the save was answered {save.Status} {save.Body}");
        Assert.True(status == load.Status, $"{what}: the load was answered {load.Status} {load.Body}");
        // The remaining checks are for refusals. An accepted post has rightly replaced the copy
        // with level 12.
        if (status == HttpStatusCode.OK) return;
        Assert.DoesNotContain("coins=", load.Body, StringComparison.Ordinal);
        Assert.Equal((10, "coins=1"), await Load("p1"));
        Assert.Contains(_warnings, w => w.Contains("another site", StringComparison.Ordinal));
    }

    /// <summary>
    /// 1090 is the last level accepted and 1091 the first refused. The larger values show that the
    /// refusal holds up to the top of the int range.
    /// </summary>
    [Theory]
    [InlineData(1, HttpStatusCode.OK)]
    [InlineData(1090, HttpStatusCode.OK)]
    [InlineData(1091, HttpStatusCode.BadRequest)]
    [InlineData(100000, HttpStatusCode.BadRequest)]
    [InlineData(int.MaxValue, HttpStatusCode.BadRequest)]
    public async Task A_save_claiming_more_than_the_last_level_is_refused(int level, HttpStatusCode status)
    {
        // The rows above are written around this number, so a changed limit fails here first and
        // points to the rows that need updating.
        Assert.Equal(1090, CloudServer.MaxLevel);
        var (got, body) = await Save("p1", level, "coins=777");
        Assert.True(status == got, body);
        // A refused claim must leave nothing behind, so the load then reports the answer for an
        // unknown player, (0, null).
        Assert.Equal(status == HttpStatusCode.OK ? (level, "coins=777") : (0, null), await Load("p1"));
        // The player's real save that follows is stored whatever came before.
        if (status != HttpStatusCode.OK) Assert.Equal((HttpStatusCode.OK, "ok"), await Save("p1", 3, "coins=5"));
    }

    /// <summary>
    /// The save script refuses such a level, so the test writes 100000 into the table directly. By
    /// the usual rule a save of level 12 would then conflict with the higher stored level; here it
    /// must replace it.
    /// </summary>
    [Fact]
    public async Task A_stored_level_no_game_reaches_does_not_hold_back_real_saves()
    {
        Assert.Equal(HttpStatusCode.OK, (await Save("p1", 10, "coins=1")).Status);
        // Without pooling the connection closes for real at the end of the block, leaving no
        // handle on the store while the server uses it.
        using (var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={StorePath};Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            // No WHERE is needed, as the table holds just the one row saved above.
            cmd.CommandText = "UPDATE copies SET level = 100000, save_data = 'coins=0'";
            cmd.ExecuteNonQuery();
        }
        Assert.Equal((HttpStatusCode.OK, "ok"), await Save("p1", 12, "coins=40"));
        Assert.Equal((12, "coins=40"), await Load("p1"));
    }

    /// <summary>
    /// Each action receives the store's path and puts something unusable there while no server is
    /// running. The folder rows need the path to be free, since CreateDirectory throws where a file
    /// already exists.
    /// </summary>
    public static TheoryData<string, Action<string>> DamagedStores => new()
    {
        { "random bytes", path => File.WriteAllBytes(path, Enumerable.Range(0, 5000).Select(i => (byte)(i * 131 % 251)).ToArray()) },
        { "a text file", path => File.WriteAllText(path, "not a store\n") },
        { "an empty folder", path => Directory.CreateDirectory(path) },
        { "a folder with a file", path => { Directory.CreateDirectory(path); File.WriteAllText(Path.Combine(path, "x"), "x"); } },
        { "a store whose pages are overwritten", path =>
            {
                // A valid database is made first so that the damage afterwards lies inside a real
                // SQLite file.
                using (var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False"))
                {
                    db.Open();
                    using var cmd = db.CreateCommand();
                    cmd.CommandText = "CREATE TABLE copies (user_id TEXT PRIMARY KEY, level INTEGER NOT NULL, save_data TEXT NOT NULL)";
                    cmd.ExecuteNonQuery();
                }
                using var file = File.OpenWrite(path);
                // The SQLite file header takes up the first 100 bytes. Writing from there keeps
                // the header intact, so the file still looks like a database and the damage shows
                // only in its pages.
                file.Position = 100;
                file.Write(Enumerable.Repeat((byte)0xA5, 8000).ToArray());
            } },
    };

    [Theory]
    [MemberData(nameof(DamagedStores))]
    public async Task A_damaged_store_is_set_aside_with_one_line_and_a_new_one_started(string what, Action<string> damage)
    {
        // The server from InitializeAsync has to be gone before the store is touched, so that the
        // new one meets the damage with no state left from before.
        await _app.StopAsync();
        await _app.DisposeAsync();
        damage(StorePath);
        await StartServer();

        // The damage costs the player's requests nothing: they get normal answers from an empty
        // store, and saving works straight away.
        Assert.Equal((0, null), await Load("p1"));
        Assert.Equal((HttpStatusCode.OK, "ok"), await Save("p1", 4, "coins=3"));
        Assert.Equal((4, "coins=3"), await Load("p1"));

        // Three requests have been made by now, so a count of one also proves that the warning is
        // not repeated per request.
        var lines = _warnings.Where(w => w.Contains("was damaged", StringComparison.Ordinal)).ToList();
        Assert.True(lines.Count == 1, $"{what}: {string.Join(" / ", _warnings)}");
        // Searches files and folders alike, because in two of the rows the damaged store is a
        // folder.
        var aside = Directory.EnumerateFileSystemEntries(_serverData, CloudServer.StoreFileName + ".damaged-*").ToList();
        Assert.True(aside.Count == 1, what);
        // The warning has to name the entry set aside, so that someone reading the log can find
        // it.
        Assert.Contains(Path.GetFileName(aside[0]), lines[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// Separates a store that cannot be reached from a damaged one: requests get 503 with a reason,
    /// and what stands at the path is left alone.
    /// </summary>
    [Fact]
    public async Task A_store_that_cannot_be_opened_is_answered_as_unavailable_and_nothing_is_set_aside()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        // The data folder is a file: no store can be made there, and none is damaged.
        TestPaths.DeleteFolder(_serverData);
        File.WriteAllText(_serverData, "a file");
        try
        {
            await StartServer();
            var (status, body) = await Post("load_mobile.php", new() { ["user_id"] = "p1" });
            Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
            Assert.StartsWith("error: the copy store cannot be used", body);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, (await Save("p1", 3, "coins=1")).Status);
            // The file's text is unchanged, so the server neither moved nor overwrote it.
            Assert.Equal("a file", File.ReadAllText(_serverData));
        }
        finally
        {
            // Puts a folder back in place of the file, because DisposeAsync still runs after the
            // test and deletes a folder at this path.
            File.Delete(_serverData);
            Directory.CreateDirectory(_serverData);
        }
    }

    /// <summary>
    /// The copy alone has as many characters as the body may have bytes, and form encoding writes
    /// each '|' as %7C, so the body comes to over three times the limit.
    /// </summary>
    [Fact]
    public async Task A_body_over_the_limit_and_a_NUL_in_the_copy_are_refused_with_their_own_reasons()
    {
        // The client waits to be asked for the body, so the refusal before it is read cannot cut the sending.
        using (var request = new HttpRequestMessage(HttpMethod.Post, _base + "/meadowglass/scripts/save_mobile.php?1")
               {
                   Content = new FormUrlEncodedContent(SaveForm("p1", "4", new string('|', CloudServer.MaxBodyBytes))),
               })
        {
            request.Headers.ExpectContinue = true;
            using var big = await _http.SendAsync(request);
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, big.StatusCode);
            Assert.StartsWith("error: the request body is over the limit", await big.Content.ReadAsStringAsync());
        }

        // The form reader refuses the character; a form handed in whole is checked again.
        var nul = await Post("save_mobile.php", SaveForm("p1", "4", "coins=3\0|a=1"));
        Assert.Equal(HttpStatusCode.BadRequest, nul.Status);
        Assert.True(nul.Body.StartsWith("error: the form cannot be read", StringComparison.Ordinal) && nul.Body.Contains("invalid characters", StringComparison.Ordinal), nul.Body);
        // A second server object on the same folder is called directly, which goes round the form
        // reader and reaches its own check. The outcome is read from the warning and from the load
        // below.
        var server = new CloudServer(_serverData, (_, message) => _warnings.Enqueue(message));
        // SaveForm hashes the text with the NUL in it, so the hash is right and cannot be the
        // cause of the refusal.
        server.Save(SaveForm("p1", "4", "coins=3\0|a=1"));
        Assert.Contains(_warnings, w => w.EndsWith("save_data holds a NUL character", StringComparison.Ordinal));
        Assert.Equal((0, null), await Load("p1"));
    }

    /// <summary>
    /// An empty last column stands for the correct hash, so each row has one thing wrong. Where the
    /// level is valid it is 40, above the stored 10, so that a missed check would show as a changed
    /// copy.
    /// </summary>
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
        // Gives the player a copy to lose. The final load compares against it.
        await Save("p1", 10, "coins=1");
        var (status, body) = await Post("save_mobile.php", new()
        {
            ["user_id"] = id, ["level"] = level, ["save_data"] = save, ["save_data_hash"] = hash.Length > 0 ? hash : Md5(save),
        });
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.StartsWith("error:", body);
        Assert.Equal((10, "coins=1"), await Load("p1"));
    }

    /// <summary>
    /// The expected text is the version StartServer hands to CloudServer.Map. Both files must give
    /// it exactly, with no trailing newline.
    /// </summary>
    [Fact]
    public async Task The_version_files_name_the_latest_version()
    {
        Assert.Equal("1.5", await _http.GetStringAsync(_base + "/meadowglass/app_version_android.txt"));
        Assert.Equal("1.5", await _http.GetStringAsync(_base + "/meadowglass/app_version_amazon.txt"));
    }

    /// <summary>A game on its own data folder, with the controller's frame step off.</summary>
    private sealed class Device : IDisposable
    {
        /// <summary>
        /// The game keeps its state in statics, so two devices cannot be in use side by side: the
        /// constructor resets the statics, then builds the host, and only then the scene object and
        /// the globals that refer to it.
        /// </summary>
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
            // Points the game's server calls at the test's own server on loopback.
            Host.Runtime.Services.ServerBaseAddress = serverBase;
        }

        public string DataPath { get; }
        public HeadlessHost Host { get; }
        public GameApp App { get; }

        /// <summary>Runs the service callbacks until the condition holds, for at most ten seconds of waiting on the network.</summary>
        public void PumpUntil(Func<bool> condition)
        {
            var until = DateTime.UtcNow.AddSeconds(10);
            // The condition is tested before each pump, so nothing is pumped if it already holds.
            // Callbacks run on the calling thread, inside Pump.
            while (!condition() && DateTime.UtcNow < until)
            {
                Host.Runtime.Services.Pump();
                Thread.Yield();
            }
            // The loop ends on success or on time running out, so the condition is asked again to
            // tell the two apart.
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

    /// <summary>
    /// The two devices have separate data folders, and the first is disposed before the second is
    /// built, so the coins, flag and level results can reach the second only through the server.
    /// </summary>
    [Fact]
    public async Task A_profile_saved_on_one_device_is_restored_on_a_fresh_one_with_the_same_id()
    {
        // Declared outside the block because the host that holds the log is disposed before the
        // assertion that prints it.
        string log;
        using (var first = new Device(_base))
        {
            // Set after the device is built, since its constructor resets the game's statics. The
            // second device needs it set again for the same reason.
            Globals.gFacebookId = "same_player";
            for (var l = 1; l <= 12; l++) first.App.m_user.SetFlag(User.LevelResultKey(1, l), "3");
            first.App.m_user.m_coins = 777;
            first.App.m_user.SetFlag("from_first", "yes");
            first.App.m_user.SaveToServerMobileProgress();
            // The save's reply tells nothing: the server is asked until it holds the save.
            var until = DateTime.UtcNow.AddSeconds(10);
            while ((await Load("same_player")).Level <= 1 && DateTime.UtcNow < until) await Task.Delay(20);
            // Copied while the first host still exists. If the save never arrived, these lines say
            // what the game logged.
            log = string.Join("\n", first.Host.Runtime.LogSink.Lines.Select(l => l.Message));
        }
        Assert.True((await Load("same_player")).Level > 1, log);
        using var fresh = new Device(_base);
        Globals.gFacebookId = "same_player";
        fresh.App.m_user.LoadFromServerMobileProgress();
        // The load is answered through a service callback, so nothing is restored until the
        // services are pumped.
        fresh.PumpUntil(() => Globals.gWasLoadedProgressFromFb);
        Assert.Equal(777, fresh.App.m_user.m_coins);
        Assert.Equal("yes", fresh.App.m_user.GetFlag("from_first"));
        Assert.Equal(3, fresh.App.m_user.GetLevelResult(1, 12));
    }
}
