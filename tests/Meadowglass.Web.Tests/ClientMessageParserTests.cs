/*
 * Checks how ClientMessageParser.TryParse turns the JSON text of a page's message into a
 * ClientMessage, or refuses it with a reason. The tests go through Parse, which encodes the text
 * as UTF-8 and passes on a size limit. One theory compares accepted messages whole, a separate
 * fact covers gravity, and another theory looks for a fragment of the expected reason in the
 * error.
 */
using System.Numerics;
using System.Text;
using Meadowglass.Web;

namespace Meadowglass.Web.Tests;

public class ClientMessageParserTests
{
    private static bool Parse(string json, out ClientMessage m, out string error, int max = 256) =>
        ClientMessageParser.TryParse(Encoding.UTF8.GetBytes(json), max, out m, out error);

    /// <summary>
    /// Positions run from 0 to 1080 in x and 0 to 1920 in y with both ends included, so the rows
    /// use 0, 1080 and 1920 themselves.
    /// </summary>
    public static TheoryData<string, ClientMessageKind, float, float, bool, long> Good => new()
    {
        { """{"t":"down","x":540,"y":960}""", ClientMessageKind.PointerDown, 540, 960, false, 0 },
        { """{"t":"up","x":0,"y":1920}""", ClientMessageKind.PointerUp, 0, 1920, false, 0 },
        { """{"t":"move","x":1080,"y":0.5}""", ClientMessageKind.PointerMove, 1080, 0.5f, false, 0 },
        { """{"t":"back"}""", ClientMessageKind.Back, 0, 0, false, 0 },
        { """{"t":"focus","v":false}""", ClientMessageKind.Focus, 0, 0, false, 0 },
        { """{"t":"pause","v":true}""", ClientMessageKind.Pause, 0, 0, true, 0 },
        { """{"t":"ad","id":7,"v":true}""", ClientMessageKind.AdResult, 0, 0, true, 7 },
        { """{"t":"purchase","id":2,"v":false}""", ClientMessageKind.PurchaseResult, 0, 0, false, 2 },
        { """{"t":"resync"}""", ClientMessageKind.Resync, 0, 0, false, 0 },
    };

    [Theory]
    [MemberData(nameof(Good))]
    public void Known_messages_are_read(string json, ClientMessageKind kind, float x, float y, bool flag, long id)
    {
        Assert.True(Parse(json, out var m, out var error), error);
        // Comparing the whole value also proves that what a kind does not carry stays at its
        // default: "back" must give position 0,0, a false flag and id 0.
        Assert.Equal(new ClientMessage(kind, new Vector2(x, y), flag, default, id), m);
    }

    [Fact]
    public void Gravity_is_read_as_a_vector()
    {
        Assert.True(Parse("""{"t":"gravity","x":0.1,"y":-0.99,"z":-0.05}""", out var m, out _));
        Assert.Equal(new Vector3(0.1f, -0.99f, -0.05f), m.Vector);
    }

    /// <summary>
    /// The last row is well-formed JSON but nests five objects, and it is refused as invalid JSON,
    /// so the parser's depth limit lies below five.
    /// </summary>
    [Theory]
    [InlineData("""{"t":"down","x":540,"y":960,"pad":"xxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxx"}""", "over the limit")]
    [InlineData("not json", "not valid JSON")]
    [InlineData("""[1,2]""", "not a JSON object")]
    [InlineData("""{"x":1}""", "no kind")]
    [InlineData("""{"t":"explode"}""", "unknown message kind")]
    [InlineData("""{"t":"down","x":-1,"y":5}""", "outside")]
    [InlineData("""{"t":"down","x":5,"y":1920.5}""", "outside")]
    [InlineData("""{"t":"up","x":"5","y":5}""", "needs a number 'x'")]
    [InlineData("""{"t":"move","x":5}""", "needs a number 'y'")]
    [InlineData("""{"t":"down","x":1e400,"y":5}""", "'x'")]
    [InlineData("""{"t":"gravity","x":0,"y":-9.8,"z":0}""", "outside")]
    [InlineData("""{"t":"focus","v":"yes"}""", "true/false")]
    [InlineData("""{"t":"ad","v":true}""", "positive whole 'id'")]
    [InlineData("""{"t":"purchase","id":-3,"v":true}""", "positive whole 'id'")]
    [InlineData("""{"t":"ad","id":"7","v":true}""", "positive whole 'id'")]
    [InlineData("""{"t":"share","id":1.5,"v":true}""", "positive whole 'id'")]
    [InlineData("""{"t":"back","a":{"b":{"c":{"d":{"e":1}}}}}""", "not valid JSON")]
    public void Bad_messages_are_refused_with_a_reason(string json, string reason)
    {
        // With a limit of 80 the padded first row is too long while the others fit, so those reach
        // the check they are meant for.
        Assert.False(Parse(json, out _, out var error, max: 80));
        Assert.Contains(reason, error);
    }
}
