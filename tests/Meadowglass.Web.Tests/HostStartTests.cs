using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using Meadowglass.Engine;

namespace Meadowglass.Web.Tests;

/// <summary>The host is the phone: the game starts with the first page, rests while none plays, and a start that cannot work says so in one line.</summary>
public class HostStartTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>Round trips through the game thread: each one is a pass of the host's loop.</summary>
    private static async Task LetTheHostLoop(WebTestHost host, int passes = 30)
    {
        for (var i = 0; i < passes; i++) await host.Game.InvokeAsync(_ => 0);
    }

    private static Task<WebSocketCloseStatus?> ReadUntilClosed(ClientWebSocket ws) => PageSocket.UntilClosed(ws);

    [Fact]
    public async Task The_game_waits_for_the_first_page_which_sees_the_loading_board_and_it_rests_again_when_the_page_goes()
    {
        await using var host = await WebTestHost.StartAsync(probeDraws: false);
        string? firstScene = null;
        host.Game.DrawSource = rt => { firstScene ??= rt.Scenes.CurrentScene; return rt.DrawList.Items; };

        await LetTheHostLoop(host);
        Assert.Equal(0, await host.Game.InvokeAsync(rt => rt.Clock.FrameCount));
        // Nothing ran, so nothing was spent or saved.
        Assert.False(File.Exists(Path.Combine(host.DataPath, "prefs.json")));

        using (var page = await host.ConnectRawAsync())
        {
            // The first scene this host loaded was the loading screen, and a level followed it.
            await RoadPlayer.WaitFor(host, () => firstScene != null && Meadowglass.Game.Globals.gGameApp?.m_board is Meadowglass.Game.GameBoard,
                "the first level");
            Assert.Equal("loading", firstScene);
            await page.CloseAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
        }
        await RoadPlayer.WaitFor(host, () => Runtime.Current.Input.Paused, "the game paused");
        var frames = await host.Game.InvokeAsync(rt => rt.Clock.FrameCount);
        var hearts = await host.Game.InvokeAsync(_ => Meadowglass.Game.Globals.gGameApp!.m_user.m_hearts);
        await LetTheHostLoop(host);
        Assert.Equal(frames, await host.Game.InvokeAsync(rt => rt.Clock.FrameCount));

        // The next page brings the game back where it was, without a new start.
        using var again = await host.ConnectRawAsync();
        await RoadPlayer.WaitFor(host, () => Runtime.Current.Clock.FrameCount > frames + 5, "frames again");
        Assert.Equal(hearts, await host.Game.InvokeAsync(_ => Meadowglass.Game.Globals.gGameApp!.m_user.m_hearts));
    }

    [Fact]
    public async Task A_hidden_page_pauses_the_game_until_it_is_shown()
    {
        await using var host = await WebTestHost.StartAsync();
        using var page = await host.ConnectRawAsync();
        await RoadPlayer.WaitFor(host, () => Runtime.Current.Clock.FrameCount > 3, "the first frames");
        await page.SendAsync("""{"t":"pause","v":true}"""u8.ToArray(), WebSocketMessageType.Text, true, CancellationToken.None);
        await RoadPlayer.WaitFor(host, () => Runtime.Current.Input.Paused, "the game paused");
        var frames = await host.Game.InvokeAsync(rt => rt.Clock.FrameCount);
        // A tap on a hidden page waits too: it is no reason to run the game.
        await page.SendAsync("""{"t":"down","x":540,"y":960}"""u8.ToArray(), WebSocketMessageType.Text, true, CancellationToken.None);
        await LetTheHostLoop(host);
        Assert.Equal(frames, await host.Game.InvokeAsync(rt => rt.Clock.FrameCount));
        Assert.Empty(host.Presses());
        await page.SendAsync("""{"t":"pause","v":false}"""u8.ToArray(), WebSocketMessageType.Text, true, CancellationToken.None);
        await RoadPlayer.WaitFor(host, () => Runtime.Current.Clock.FrameCount > frames + 3, "frames again");
        Assert.Single(host.Presses());
    }

    [Fact]
    public async Task When_the_game_quits_the_page_is_told_it_ended_and_the_host_goes_on()
    {
        await using var host = await WebTestHost.StartAsync();
        using var page = await host.ConnectRawAsync();
        await RoadPlayer.WaitFor(host, () => Runtime.Current.Clock.FrameCount > 3, "the first frames");
        await host.Game.InvokeAsync(rt => { rt.App.Quit(); return 0; });
        Assert.NotNull(await ReadUntilClosed(page));
        Assert.Equal(GameHost.EndedReason, page.CloseStatusDescription);

        using var later = await host.ConnectRawAsync();
        Assert.NotNull(await ReadUntilClosed(later));
        Assert.Equal(GameHost.EndedReason, later.CloseStatusDescription);
        using var http = new HttpClient { BaseAddress = host.Address };
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("index.html")).StatusCode);
    }

    [Theory]
    // A plain file where the data folder should be made.
    [InlineData("blocked-folder")]
    // A folder in the way of every write of the stored preferences.
    [InlineData("blocked-writes")]
    public async Task A_data_folder_the_host_cannot_use_still_plays_with_a_bounded_warning(string fixture)
    {
        var root = TestPaths.NewTempFolder("mg-web-data");
        Directory.CreateDirectory(root);
        string data;
        if (fixture == "blocked-folder")
        {
            File.WriteAllText(Path.Combine(root, "file"), "");
            data = Path.Combine(root, "file", "data");
        }
        else
        {
            data = Path.Combine(root, "data");
            Directory.CreateDirectory(Path.Combine(data, "prefs.json.tmp"));
        }
        try
        {
            await using var host = await WebTestHost.StartAsync(probeDraws: false, dataPath: data);
            using var page = await host.ConnectRawAsync();
            await RoadPlayer.WaitFor(host, () => Meadowglass.Game.Globals.gGameApp?.m_board is Meadowglass.Game.GameBoard, "the first level");
            // Ten seconds of play, with the profile written at start and on every change.
            await RoadPlayer.WaitFor(host, () => Runtime.Current.Clock.FrameCount > 600, "ten seconds of play");
            var lines = await host.Game.InvokeAsync(rt => rt.LogSink.Lines.Select(l => l.Message)
                .Where(m => m.StartsWith("Stored preferences", StringComparison.Ordinal) || m.StartsWith("The data folder", StringComparison.Ordinal)).ToList());
            Assert.True(lines.Count is >= 1 and <= 3, string.Join("\n", lines));
            // The player is told as well, in the page's bar.
            Assert.Equal(ServiceFaces.NotSavedWarning, await WarningShown(page));
        }
        finally
        {
            TestPaths.DeleteFolder(root);
        }
    }

    /// <summary>The latest warning the host gave the page, from its greeting and the notices after it.</summary>
    private static async Task<string> WarningShown(ClientWebSocket ws)
    {
        while (true)
        {
            var (type, data) = await PageSocket.Next(ws);
            if (type != WebSocketMessageType.Text) continue;
            using var doc = System.Text.Json.JsonDocument.Parse(data);
            var text = doc.RootElement.GetProperty("t").GetString() switch
            {
                "hello" => doc.RootElement.GetProperty("warning").GetString(),
                "warning" => doc.RootElement.GetProperty("text").GetString(),
                _ => null,
            };
            if (!string.IsNullOrEmpty(text)) return text;
        }
    }

    private static async Task<(int Code, string Errors)> RunProgram(params string[] args)
    {
        var data = TestPaths.NewTempFolder("mg-web-tests");
        var all = args.Concat(new[] { $"--Meadowglass:DataPath={data}", $"--Meadowglass:ResourceRoot={WebTestHost.RepoResources}" }).ToArray();
        // What the terminal shows, both streams.
        var errors = new StringWriter();
        var oldError = Console.Error;
        var oldOut = Console.Out;
        Console.SetError(errors);
        Console.SetOut(errors);
        try
        {
            var run = Program.Main(all);
            var done = await Task.WhenAny(run, Task.Delay(Patience));
            Assert.True(done == run, "The host did not stop: " + errors);
            return (await run, errors.ToString());
        }
        finally
        {
            Console.SetError(oldError);
            Console.SetOut(oldOut);
            TestPaths.DeleteFolder(data);
        }
    }

    private static void OneClearLine(string errors, string fragment)
    {
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines, l => l.Contains(fragment, StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
        Assert.DoesNotContain("Exception", errors, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_port_in_use_ends_the_host_with_one_line_and_a_failure_code()
    {
        using var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        var port = ((IPEndPoint)holder.LocalEndpoint).Port;
        var (code, errors) = await RunProgram($"--Meadowglass:Port={port}");
        Assert.NotEqual(0, code);
        OneClearLine(errors, $"cannot listen on 127.0.0.1:{port}");
    }

    [Fact]
    public async Task A_loopback_address_the_host_cannot_bind_ends_it_with_one_line_and_a_failure_code()
    {
        var (code, errors) = await RunProgram("--Meadowglass:Port=0", "--Meadowglass:ListenAddress=::ffff:127.0.0.1");
        Assert.NotEqual(0, code);
        OneClearLine(errors, "cannot listen on");
    }

    [Theory]
    [InlineData("--Kestrel:Endpoints:E1:Url=http://0.0.0.0:0")]
    [InlineData("--Kestrel:Endpoints:E1:Url=http://*:0")]
    public async Task Endpoints_from_the_server_settings_cannot_open_the_host_to_other_machines(string endpoint)
    {
        var (code, errors) = await RunProgram("--Meadowglass:Port=0", endpoint);
        Assert.NotEqual(0, code);
        OneClearLine(errors, "AllowRemote");
    }
}
