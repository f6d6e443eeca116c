using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

namespace Meadowglass.Engine.Resources;

/// <summary>Reads the pixel size of PNG, JPEG and SVG pictures without decoding them.</summary>
public static partial class ImageInfo
{
    internal static readonly string[] SpriteExtensions = { ".svg", ".png" };
    internal static readonly string[] ByteImageExtensions = { ".png", ".jpg", ".jpeg", ".bytes" };

    internal static bool IsSpriteExtension(string ext) => Array.IndexOf(SpriteExtensions, ext) >= 0;

    /// <summary>Size of a PNG or JPEG image in pixels, or null when the bytes are neither.</summary>
    public static Vector2? TryReadRasterSize(ReadOnlySpan<byte> bytes)
    {
        // PNG: signature, then the IHDR chunk with width and height.
        if (bytes.Length >= 24 && bytes[..8].SequenceEqual(stackalloc byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A })
            && bytes.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            var w = BinaryPrimitives.ReadUInt32BigEndian(bytes.Slice(16, 4));
            var h = BinaryPrimitives.ReadUInt32BigEndian(bytes.Slice(20, 4));
            return w == 0 || h == 0 || w > 1 << 16 || h > 1 << 16 ? null : new Vector2(w, h);
        }
        if (bytes.Length >= 4 && bytes[0] == 0xFF && bytes[1] == 0xD8) return TryReadJpegSize(bytes);
        return null;
    }

    private static Vector2? TryReadJpegSize(ReadOnlySpan<byte> b)
    {
        var i = 2;
        while (i + 4 <= b.Length)
        {
            if (b[i] != 0xFF) return null;
            var marker = b[i + 1];
            if (marker == 0xFF) { i++; continue; }
            if (marker is 0xD8 or 0x01 or (>= 0xD0 and <= 0xD7)) { i += 2; continue; }
            var len = BinaryPrimitives.ReadUInt16BigEndian(b.Slice(i + 2, 2));
            if (len < 2) return null;
            // Start-of-frame markers carry the size; C4, C8 and CC share the range but are not frames.
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                if (i + 9 > b.Length) return null;
                var h = BinaryPrimitives.ReadUInt16BigEndian(b.Slice(i + 5, 2));
                var w = BinaryPrimitives.ReadUInt16BigEndian(b.Slice(i + 7, 2));
                return w == 0 || h == 0 ? null : new Vector2(w, h);
            }
            i += 2 + len;
        }
        return null;
    }

    /// <summary>Size of an SVG from its width and height attributes, else its viewBox; null when neither reads.</summary>
    public static Vector2? TryReadSvgSize(string svg)
    {
        var tag = SvgTag().Match(svg);
        if (!tag.Success) return null;
        var attrs = tag.Value;
        var w = Attr(attrs, "width");
        var h = Attr(attrs, "height");
        if (w is > 0 && h is > 0) return new Vector2(w.Value, h.Value);
        var vb = ViewBox().Match(attrs);
        if (vb.Success)
        {
            var parts = vb.Groups[1].Value.Split(new[] { ' ', ',', '\t', '\n', '\r' }, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 4
                && float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var vw)
                && float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var vh)
                && vw > 0 && vh > 0)
                return new Vector2(vw, vh);
        }
        return null;
    }

    private static float? Attr(string tag, string name)
    {
        var m = Regex.Match(tag, $@"\s{name}\s*=\s*[""']\s*([0-9.]+)\s*(px)?\s*[""']");
        return m.Success && float.TryParse(m.Groups[1].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : null;
    }

    [GeneratedRegex(@"<svg\b[^>]*>", RegexOptions.IgnoreCase)]
    private static partial Regex SvgTag();

    [GeneratedRegex(@"\sviewBox\s*=\s*[""']([^""']*)[""']")]
    private static partial Regex ViewBox();
}

/// <summary>Reads the length of a sound file.</summary>
public static class AudioInfo
{
    internal static readonly string[] ClipExtensions = { ".wav", ".ogg", ".mp3" };

    /// <summary>Seconds of sound in a RIFF/WAVE file, or null when the header does not read.</summary>
    public static float? TryReadWavLength(ReadOnlySpan<byte> b)
    {
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b.Slice(8, 4).SequenceEqual("WAVE"u8)) return null;
        var i = 12;
        uint byteRate = 0;
        while (i + 8 <= b.Length)
        {
            var id = b.Slice(i, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(i + 4, 4));
            if (id.SequenceEqual("fmt "u8) && i + 20 <= b.Length)
                byteRate = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(i + 16, 4));
            else if (id.SequenceEqual("data"u8))
                return byteRate == 0 ? null : (float)(size / (double)byteRate);
            i += 8 + (int)Math.Min(size + (size & 1), int.MaxValue - 16);
        }
        return null;
    }

    /// <summary>
    /// Seconds of sound in an Ogg Vorbis file: the last page's sample position over the rate of the
    /// identification header. Null when the file is no Ogg Vorbis stream.
    /// </summary>
    public static float? TryReadOggVorbisLength(ReadOnlySpan<byte> b)
    {
        // The first page holds the identification header: "\x01vorbis", version, channels, rate.
        if (b.Length < 28 || !b[..4].SequenceEqual("OggS"u8)) return null;
        int first = 27 + b[26];
        if (first + 16 > b.Length || b[first] != 1 || !b.Slice(first + 1, 6).SequenceEqual("vorbis"u8)) return null;
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(first + 12, 4));
        if (rate == 0) return null;
        // The last page's granule position counts the stream's samples.
        for (var i = b.Length - 27; i >= 0; i--)
        {
            if (b[i] != (byte)'O' || !b.Slice(i, 4).SequenceEqual("OggS"u8) || b[i + 4] != 0) continue;
            var granule = BinaryPrimitives.ReadInt64LittleEndian(b.Slice(i + 6, 8));
            if (granule <= 0) return null;
            return (float)(granule / (double)rate);
        }
        return null;
    }

    /// <summary>A sidecar's seconds: the first number in its text.</summary>
    internal static float? TryParseSeconds(string text)
    {
        return float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 && float.IsFinite(v) ? v : null;
    }
}
