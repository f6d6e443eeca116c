namespace Meadowglass.Web;

/// <summary>
/// The frames and notices of a host's wake that stepped several display frames, in one message: the page applies
/// each in order at its own frame's time, the wake's first frame at once and each frame after it as many display frames
/// later as its slot lies past the first's.
/// </summary>
/// <remarks>
/// Message: u8 type (2), varint entry count, then each entry: varint display frames after the wake's first (0, 1...,
/// never less than the entry's before), u8 kind (1 a frame message, 2 a notice in UTF-8), varint byte length, the bytes.
/// </remarks>
public static class BurstMessage
{
    public const byte MessageType = 2;
    public const byte KindFrame = 1;
    public const byte KindNotice = 2;

    public readonly record struct Entry(int Ahead, bool IsFrame, byte[] Data);

    public static byte[] Write(IReadOnlyList<Entry> entries)
    {
        var length = 1 + VarLength((uint)entries.Count);
        foreach (var e in entries) length += VarLength((uint)e.Ahead) + 1 + VarLength((uint)e.Data.Length) + e.Data.Length;
        var message = new byte[length];
        var p = 0;
        message[p++] = MessageType;
        Var(message, ref p, (uint)entries.Count);
        foreach (var e in entries)
        {
            Var(message, ref p, (uint)e.Ahead);
            message[p++] = e.IsFrame ? KindFrame : KindNotice;
            Var(message, ref p, (uint)e.Data.Length);
            e.Data.CopyTo(message, p);
            p += e.Data.Length;
        }
        return message;
    }

    /// <summary>The entries of a message of this type, in order; throws <see cref="FormatException"/> on one that is not.</summary>
    public static List<Entry> Read(ReadOnlySpan<byte> message)
    {
        var p = 0;
        if (message.Length == 0 || message[p++] != MessageType) throw new FormatException("not a burst message");
        var count = ReadVar(message, ref p);
        var entries = new List<Entry>();
        for (var i = 0; i < count; i++)
        {
            var ahead = (int)ReadVar(message, ref p);
            if (ahead < 0 || (entries.Count > 0 && ahead < entries[^1].Ahead)) throw new FormatException("entries out of order");
            if (p >= message.Length) throw new FormatException("entry past the end");
            var kind = message[p++];
            if (kind is not (KindFrame or KindNotice)) throw new FormatException($"unknown entry kind {kind}");
            var n = (int)ReadVar(message, ref p);
            if (n < 0 || n > message.Length - p) throw new FormatException("entry past the end");
            entries.Add(new Entry(ahead, kind == KindFrame, message.Slice(p, n).ToArray()));
            p += n;
        }
        if (p != message.Length) throw new FormatException("trailing bytes");
        return entries;
    }

    /// <summary>Whether a binary message from the host is one of these.</summary>
    public static bool Is(ReadOnlySpan<byte> message) => message.Length > 0 && message[0] == MessageType;

    private static int VarLength(uint v)
    {
        var n = 1;
        while (v >= 0x80) { v >>= 7; n++; }
        return n;
    }

    private static void Var(byte[] to, ref int p, uint v)
    {
        while (v >= 0x80) { to[p++] = (byte)(v | 0x80); v >>= 7; }
        to[p++] = (byte)v;
    }

    private static uint ReadVar(ReadOnlySpan<byte> s, ref int p)
    {
        uint v = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            if (p >= s.Length) throw new FormatException("varint past the end");
            var b = s[p++];
            v |= (uint)(b & 0x7f) << shift;
            if ((b & 0x80) == 0) return v;
        }
        throw new FormatException("varint too long");
    }
}
