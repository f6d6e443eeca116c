/*
 * Checks PngCodec in both directions: pictures painted in memory go through Encode and Decode,
 * while hand-built files go through Decode alone. Png builds those files by compressing raw
 * scanlines, each led by its filter byte, and wrapping them in IHDR, IDAT and IEND chunks. One
 * test also follows painted pixels into a runtime's resource store.
 */
using System.IO.Compression;
using Meadowglass.Engine.Resources;

namespace Meadowglass.Engine.Tests.Resources;

public class PngCodecTests
{
    [Fact]
    public void Made_pixels_read_back_the_same_and_a_made_sprite_is_served_by_name()
    {
        var p = new SpritePixels(3, 2);
        // Both pixels are partly transparent and the picture is wider than high, so swapped
        // channels, lost alpha or swapped sides would show.
        p.SetPixel(0, 0, 0xff000080);
        p.SetPixel(2, 1, 0x10203040);
        var back = PngCodec.Decode(PngCodec.Encode(p))!;
        Assert.Equal((3, 2), (back.Width, back.Height));
        Assert.Equal(p.Rgba, back.Rgba);

        using var t = new TestRuntime();
        // Encoded before the last SetPixel, so these bytes hold the picture the sprite must keep.
        var png = PngCodec.Encode(p);
        var sprite = t.Runtime.Resources.AddMadeSprite("bar_702", p);
        // Pixels painted after the sprite was made are not part of it.
        p.SetPixel(1, 1, 0xffffffff);
        Assert.Equal(new System.Numerics.Vector2(3, 2), sprite.Size);
        Assert.Equal(png, t.Runtime.Resources.MadeSpritePng("bar_702"));
        Assert.Null(t.Runtime.Resources.MadeSpritePng("bar_703"));
    }

    /// <summary>An RGB picture of 2 x 2 with each filter a row uses (sub, then Paeth).</summary>
    [Fact]
    public void Rgb_rows_are_unfiltered()
    {
        byte[] raw =
        {
            1, 10, 20, 30, 5, 5, 5,      // sub: second pixel 15, 25, 35
            4, 1, 1, 1, 1, 1, 1,         // Paeth over the first row
        };
        var png = Png(2, 2, 2, raw);
        var p = PngCodec.Decode(png)!;
        Assert.Equal(0x0a141effu, p.GetPixel(0, 0));
        Assert.Equal(0x0f1923ffu, p.GetPixel(1, 0));
        Assert.Equal(0x0b151fffu, p.GetPixel(0, 1));
        // Red has left 11, up 15 and upper left 10. The estimate 11 + 15 - 10 = 16 is nearest to
        // 15, so the result is 15 + 1 = 16 (0x10).
        Assert.Equal(0x101a24ffu, p.GetPixel(1, 1));
    }

    [Theory]
    [InlineData("not a png")]
    [InlineData("truncated")]
    [InlineData("16 bit")]
    public void Unreadable_pictures_give_null(string kind)
    {
        // Cutting 20 bytes off this removes the 12-byte IEND chunk and the last 8 bytes of IDAT,
        // whose stated length then runs past the end.
        var good = Png(1, 1, 6, new byte[] { 0, 1, 2, 3, 4 });
        // The 16 bit row has its full size, one filter byte and four 2-byte channels, so the depth
        // is the reason for the null.
        byte[] bytes = kind switch
        {
            "not a png" => "hello"u8.ToArray(),
            "truncated" => good[..^20],
            _ => Png(1, 1, 6, new byte[9], depth: 16),
        };
        Assert.Null(PngCodec.Decode(bytes));
    }

    private static byte[] Png(int w, int h, byte colorType, byte[] raw, byte depth = 8)
    {
        using var body = new MemoryStream();
        // The stream has to be closed before ToArray, because closing it writes the last of the
        // compressed data.
        using (var z = new ZLibStream(body, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
        var idat = body.ToArray();
        var header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(header, (uint)w);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)h);
        header[8] = depth;
        header[9] = colorType;
        var o = new List<byte> { 137, 80, 78, 71, 13, 10, 26, 10 };
        // The reader does not check CRCs, so zeros stand in for them.
        void Chunk(string type, byte[] d)
        {
            var len = new byte[4];
            // The length counts the data alone, without the type or the CRC.
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(len, (uint)d.Length);
            o.AddRange(len);
            o.AddRange(System.Text.Encoding.ASCII.GetBytes(type));
            o.AddRange(d);
            o.AddRange(new byte[4]);
        }
        Chunk("IHDR", header);
        Chunk("IDAT", idat);
        Chunk("IEND", Array.Empty<byte>());
        return o.ToArray();
    }
}
