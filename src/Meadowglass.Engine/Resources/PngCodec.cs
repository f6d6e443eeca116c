/*
 * Holds pictures as plain RGBA bytes and turns them into PNG data and back. Decode walks the
 * chunks, gathers the compressed data, inflates it, then undoes the row filters and widens each
 * pixel to four bytes in a new SpritePixels. Encode goes the other way with one fixed format, RGBA
 * with unfiltered rows, which Decode accepts. Nothing changes after start-up except the caller's
 * pixel buffers, as the signature and CRC table are only read.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Meadowglass.Engine.Resources;

/// <summary>The pixels of a picture, row by row from the top, four bytes (RGBA) a pixel.</summary>
public sealed class SpritePixels
{
    public SpritePixels(int width, int height, byte[]? rgba = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        // A passed array is kept, not copied, so later changes to it show in the picture. Without
        // one, every pixel starts as transparent black.
        Rgba = rgba ?? new byte[width * height * 4];
        if (Rgba.Length != width * height * 4) throw new ArgumentException("The pixel buffer does not match the size.", nameof(rgba));
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>
    /// Big-endian order puts red in the top byte and alpha in the lowest: opaque red is 0xFF0000FF.
    /// Keep x below Width, since x = Width lands on the next row's first pixel.
    /// </summary>
    public uint GetPixel(int x, int y) => BinaryPrimitives.ReadUInt32BigEndian(Rgba.AsSpan((y * Width + x) * 4, 4));

    public void SetPixel(int x, int y, uint rgba) => BinaryPrimitives.WriteUInt32BigEndian(Rgba.AsSpan((y * Width + x) * 4, 4), rgba);
}

/// <summary>
/// Reads and writes the PNG pictures the game makes pixel by pixel: 8-bit grey, grey-alpha, RGB or
/// RGBA, not interlaced. Anything else reads as null.
/// </summary>
public static class PngCodec
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static SpritePixels? Decode(ReadOnlySpan<byte> png)
    {
        // Corrupt compressed data and unknown row filters surface as InvalidDataException, and
        // slices out of range as ArgumentException; both become null here, like the explicit
        // refusals.
        try { return DecodeOrThrow(png); }
        catch (InvalidDataException) { return null; }
        catch (ArgumentException) { return null; }
    }

    private static SpritePixels? DecodeOrThrow(ReadOnlySpan<byte> png)
    {
        if (png.Length < 8 || !png[..8].SequenceEqual(Signature)) return null;
        int width = 0, height = 0, channels = 0;
        // One zlib stream may be split across several IDAT chunks at any byte, so they are joined
        // before inflating.
        using var idat = new MemoryStream();
        for (var at = 8; at + 12 <= png.Length;)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(png[at..]);
            // Lengths of 2^31 or more turn negative in the cast and are refused. The 12 counts the
            // length, type and CRC words around the data.
            if (length < 0 || at + 12 + length > png.Length) return null;
            var type = png.Slice(at + 4, 4);
            var data = png.Slice(at + 8, length);
            at += 12 + length;
            if (type.SequenceEqual("IHDR"u8))
            {
                if (length < 13) return null;
                width = (int)BinaryPrimitives.ReadUInt32BigEndian(data);
                height = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[10] != 0 || data[11] != 0 || data[12] != 0) return null;
                // Maps the PNG colour type to bytes per pixel; palette pictures (type 3) fall to 0
                // and are refused.
                channels = data[9] switch { 0 => 1, 4 => 2, 2 => 3, 6 => 4, _ => 0 };
                // Multiplying as long keeps the product from wrapping. The cap of 16,777,216
                // pixels (4096 x 4096) also keeps the int buffer sizes below in range.
                if (channels == 0 || width <= 0 || height <= 0 || (long)width * height > 1 << 24) return null;
            }
            else if (type.SequenceEqual("IDAT"u8)) idat.Write(data);
            else if (type.SequenceEqual("IEND"u8)) break;
        }
        if (channels == 0) return null;
        var stride = width * channels;
        // Each row carries a filter byte ahead of its pixels: an RGB row 3 pixels wide takes 1 + 9
        // bytes.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            var read = 0;
            while (read < raw.Length)
            {
                // A read may return fewer bytes than asked, hence the loop; 0 before the buffer is
                // full means the data is cut short.
                var n = z.Read(raw, read, raw.Length - read);
                if (n == 0) return null;
                read += n;
            }
        }
        var pixels = new SpritePixels(width, height);
        // Stays all zero for the first row, which has no row above. The two buffers then swap
        // after each row, so this one holds the last unfiltered row.
        var prev = new byte[stride];
        var line = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, line, 0, stride);
            for (var i = 0; i < stride; i++)
            {
                // Left, above and above-left bytes of the same channel, already unfiltered because
                // the row is rewritten in place from left to right.
                int a = i >= channels ? line[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                // The sum wraps at 256, as the filters require: 250 + 10 gives 4.
                line[i] += filter switch
                {
                    0 => 0,
                    1 => (byte)a,
                    2 => (byte)b,
                    3 => (byte)((a + b) / 2),
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException("unknown PNG filter"),
                };
            }
            for (var x = 0; x < width; x++)
            {
                var s = x * channels;
                var d = (y * width + x) * 4;
                var rgba = pixels.Rgba;
                switch (channels)
                {
                    case 1: rgba[d] = rgba[d + 1] = rgba[d + 2] = line[s]; rgba[d + 3] = 255; break;
                    case 2: rgba[d] = rgba[d + 1] = rgba[d + 2] = line[s]; rgba[d + 3] = line[s + 1]; break;
                    case 3: rgba[d] = line[s]; rgba[d + 1] = line[s + 1]; rgba[d + 2] = line[s + 2]; rgba[d + 3] = 255; break;
                    default: Array.Copy(line, s, rgba, d, 4); break;
                }
            }
            (prev, line) = (line, prev);
        }
        return pixels;
    }

    private static byte Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties go to a, then b, and that order must match the encoder's. With a = 10, b = 20, c =
        // 12, p is 18 and the distances are 8, 2 and 6, so b wins.
        return (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
    }

    public static byte[] Encode(SpritePixels pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        using var output = new MemoryStream();
        output.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)pixels.Width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)pixels.Height);
        header[8] = 8;
        // Colour type 6 is RGBA; the three header bytes left at zero select deflate, the standard
        // filters and no interlacing.
        header[9] = 6;
        WriteChunk(output, "IHDR"u8, header);
        using (var body = new MemoryStream())
        {
            // Disposing this stream writes the final block and checksum, so it must close before
            // the body is copied; leaveOpen keeps the body usable afterwards.
            using (var z = new ZLibStream(body, CompressionLevel.Optimal, leaveOpen: true))
            {
                var stride = pixels.Width * 4;
                for (var y = 0; y < pixels.Height; y++)
                {
                    // Filter 0 means the row follows unchanged.
                    z.WriteByte(0);
                    z.Write(pixels.Rgba, y * stride, stride);
                }
            }
            WriteChunk(output, "IDAT"u8, body.ToArray());
        }
        WriteChunk(output, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return output.ToArray();
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);
        // The CRC covers type and data but not the length, so one running value passes through
        // both and is inverted only at the end.
        var crc = Crc(0xffffffffu, type);
        crc = Crc(crc, data) ^ 0xffffffffu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xff] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            // Works from the low bit up, eight steps per entry: 128 shifts down to 1 in seven, and
            // the eighth gives 0xedb88320.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xedb88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
