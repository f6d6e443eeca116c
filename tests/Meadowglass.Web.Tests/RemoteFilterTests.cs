using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Meadowglass.Web.Tests;

/// <summary>The filter every endpoint gets: without remote play another machine's connection is dropped before a byte is read.</summary>
public class RemoteFilterTests
{
    [Theory]
    [InlineData("192.0.2.7", false, false)]
    [InlineData("::ffff:192.0.2.7", false, false)]
    [InlineData("127.0.0.1", false, true)]
    [InlineData("::1", false, true)]
    [InlineData("192.0.2.7", true, true)]
    public async Task Only_this_machine_is_served_unless_remote_play_is_on(string from, bool allowRemote, bool served)
    {
        var refused = new List<string>();
        var reached = false;
        var filter = RequestGate.LoopbackOnly(new HostSettings { AllowRemote = allowRemote }, refused.Add);
        var handler = filter(_ => { reached = true; return Task.CompletedTask; });
        var connection = new DefaultConnectionContext { RemoteEndPoint = new IPEndPoint(IPAddress.Parse(from), 40000) };

        await handler(connection);

        Assert.Equal(served, reached);
        Assert.Equal(served ? 0 : 1, refused.Count);
    }
}
