/*
 * Decodes the encoder's binary frame messages into draw items. Each Read starts from the strings,
 * items and motions that the Read before it left, so one reader must get the messages in the order
 * they were sent; a key frame drops that state first. At computes the poses for a later frame from
 * the stored items and motions and leaves both as they are. The assertions on message type, base
 * frame and total length turn a decoding mismatch into a test failure.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Meadowglass.Engine;
using Meadowglass.Engine.Rendering;
using Meadowglass.Web;

namespace Meadowglass.Web.Tests;

/// <summary>Reads frame messages back into draw items the way the page does, so tests can compare.</summary>
internal sealed class FrameReader
{
    /// <summary>
    /// Index 0 holds null, so a string reference of 0 means no string and the first string sent
    /// gets index 1.
    /// </summary>
    private readonly List<string?> _strings = new() { null };
    private List<DrawItem> _items = new();
    /// <summary>
    /// Parallel to _items, with the same index and length. Written is the frame of the message that
    /// last encoded the item, so an item carried over unchanged keeps its older number.
    /// </summary>
    private List<(uint Written, FrameEncoder.ItemMotion Motion)> _motions = new();
    private uint _frame;

    /// <summary>The items as written, each at the frame it was written in.</summary>
    public IReadOnlyList<DrawItem> Items => _items;

    public uint Frame => _frame;

    /// <summary>The items as the page draws them at display frame <paramref name="frame"/>, their motions carried on.</summary>
    public List<DrawItem> At(uint frame)
    {
        var drawn = new List<DrawItem>(_items.Count);
        for (var i = 0; i < _items.Count; i++)
        {
            var (written, motion) = _motions[i];
            // The motion's age is counted in frames: an item written at 100 and asked for at 103
            // is posed at 3.
            var (transform, alpha) = FrameEncoder.PoseAt(_items[i], motion, (int)(frame - written));
            drawn.Add(_items[i] with { Transform = transform, Color = _items[i].Color.WithAlpha(alpha / 255f) });
        }
        return drawn;
    }

    /// <summary>The motions read with the items, in their order.</summary>
    public IReadOnlyList<(uint Written, FrameEncoder.ItemMotion Motion)> Motions => _motions;
    public FrameView View { get; private set; }
    public bool LastWasKeyFrame { get; private set; }
    public int StringCount => _strings.Count - 1;

    /// <summary>
    /// The local readers share the position p, so the order of the calls is the layout of the
    /// message. Calls within one constructor also count, since C# evaluates arguments from left to
    /// right.
    /// </summary>
    public void Read(ReadOnlySpan<byte> m)
    {
        var p = 0;
        byte U8(ReadOnlySpan<byte> s) => s[p++];
        Assert.Equal(FrameEncoder.MessageType, U8(m));
        var flags = U8(m);
        var frame = BinaryPrimitives.ReadUInt32LittleEndian(m[p..]); p += 4;
        LastWasKeyFrame = (flags & FrameEncoder.FlagKeyFrame) != 0;
        // The null at index 0 survives. The lists are replaced rather than cleared, so one handed
        // out earlier through Items keeps its content.
        if (LastWasKeyFrame) { _strings.RemoveRange(1, _strings.Count - 1); _items = new(); _motions = new(); }
        float F32(ReadOnlySpan<byte> s) { var v = BinaryPrimitives.ReadSingleLittleEndian(s[p..]); p += 4; return v; }
        uint Be(ReadOnlySpan<byte> s) { var v = BinaryPrimitives.ReadUInt32BigEndian(s[p..]); p += 4; return v; }
        uint Var(ReadOnlySpan<byte> s)
        {
            uint v = 0; var shift = 0; byte b;
            // Seven bits per byte, lowest first, with the high bit set while more follow: 0xAC
            // 0x02 gives 44 + (2 << 7) = 300.
            do { b = s[p++]; v |= (uint)(b & 0x7f) << shift; shift += 7; } while ((b & 0x80) != 0);
            return v;
        }
        // A delta names its base by distance: frame 120 with distance 2 fits only if 118 was read
        // last. Key frames lack this field, so it must not be read for them.
        if (!LastWasKeyFrame) Assert.Equal(_frame, frame - Var(m));
        _frame = frame;
        if ((flags & FrameEncoder.FlagView) != 0) View = new FrameView(F32(m), F32(m), F32(m));
        var count = (int)Var(m);
        var added = (int)Var(m);
        for (var i = 0; i < added; i++)
        {
            var n = (int)Var(m);
            _strings.Add(Encoding.UTF8.GetString(m.Slice(p, n)));
            p += n;
        }
        var prev = _items;
        var prevMotions = _motions;
        var items = new List<DrawItem>(count);
        var motions = new List<(uint, FrameEncoder.ItemMotion)>(count);
        // Index in prev of the last item used as a base. Runs and implied bases go on from the one
        // after it.
        var lastBase = -1;
        while (items.Count < count)
        {
            var mask = U8(m);
            // A zero mask stands for a run of unchanged items. With lastBase 4 and a run of 3,
            // items 5, 6 and 7 are copied and lastBase becomes 7.
            if (mask == 0)
            {
                var run = Var(m);
                for (var r = 0; r < run; r++)
                {
                    items.Add(prev[++lastBase]);
                    motions.Add(prevMotions[lastBase]);
                }
                continue;
            }
            var b = lastBase + 1;
            // Sent one higher than the index, so 6 means prev[5] and 0 means no base. An item
            // without a base starts from default and leaves lastBase alone. In a key frame prev is
            // empty, so its items need the explicit 0.
            if ((mask & FrameEncoder.ExplicitBase) != 0) b = (int)Var(m) - 1;
            var it = b >= 0 ? prev[b] : default;
            if (b >= 0) lastBase = b;
            // Motion is not inherited from the base: an item written without the kind group ends
            // up with the default motion.
            var moves = false;
            if ((mask & FrameEncoder.GroupKind) != 0)
            {
                it.Kind = (DrawKind)U8(m);
                var f = U8(m);
                moves = (f & FrameEncoder.KindFlagMotion) != 0;
                it.FlipX = (f & 1) != 0; it.FlipY = (f & 2) != 0; it.HasGradient = (f & 4) != 0; it.HasBevel = (f & 8) != 0;
                // Bits 4 and 5 hold the fill method: 0x25 gives FlipX, HasGradient and fill 2.
                it.Fill = (FillMethod)((f >> 4) & 3);
            }
            if ((mask & FrameEncoder.GroupTransform) != 0)
                it.Transform = new Matrix3x2(F32(m), F32(m), F32(m), F32(m), F32(m), F32(m));
            else if ((mask & FrameEncoder.GroupTranslation) != 0)
                it.Transform = it.Transform with { M31 = F32(m), M32 = F32(m) };
            if ((mask & FrameEncoder.GroupRect) != 0)
            {
                it.Size = new Vector2(F32(m), F32(m));
                it.Pivot = new Vector2(F32(m), F32(m));
                it.HasClip = U8(m) != 0;
                // The corners are sent only with the flag; without it they are reset, so that a
                // clip from the base does not linger.
                if (it.HasClip)
                {
                    it.ClipMin = new Vector2(F32(m), F32(m));
                    it.ClipMax = new Vector2(F32(m), F32(m));
                }
                else it.ClipMin = it.ClipMax = default;
            }
            if ((mask & FrameEncoder.GroupColor) != 0) it.Color = Unpack(Be(m));
            if ((mask & FrameEncoder.GroupSprite) != 0)
            {
                it.Sprite = _strings[(int)Var(m)];
                it.FillAmount = BinaryPrimitives.ReadUInt16LittleEndian(m[p..]) / 65535f; p += 2;
                it.Grey = U8(m) / 255f;
            }
            if ((mask & FrameEncoder.GroupText) != 0)
            {
                it.Text = _strings[(int)Var(m)];
                it.Runs = _strings[(int)Var(m)];
                it.Font = _strings[(int)Var(m)];
                it.FontSize = F32(m);
                it.LineHeight = F32(m);
                it.Align = (TextAlign)U8(m);
                it.GradientTop = Unpack(Be(m)); it.GradientBottom = Unpack(Be(m));
                it.BevelHighlight = Unpack(Be(m)); it.BevelShadow = Unpack(Be(m));
            }
            var motion = default(FrameEncoder.ItemMotion);
            if (moves)
            {
                var parts = U8(m);
                float x = 0, y = 0, turn = 0, growth = 0, alpha = 0, step = 0;
                if ((parts & FrameEncoder.MotionTranslation) != 0) { x = F32(m); y = F32(m); }
                if ((parts & FrameEncoder.MotionRotation) != 0) turn = F32(m);
                if ((parts & FrameEncoder.MotionGrowth) != 0) growth = F32(m);
                if ((parts & FrameEncoder.MotionAlpha) != 0) { alpha = F32(m); step = F32(m); }
                motion = new FrameEncoder.ItemMotion { Parts = parts, X = x, Y = y, Turn = turn, Growth = growth, Alpha = alpha, AlphaStep = step };
            }
            items.Add(it);
            motions.Add((frame, motion));
        }
        // Catches fields skipped or left over, which would otherwise pass as odd values.
        Assert.Equal(m.Length, p);
        _items = items;
        _motions = motions;
    }

    /// <summary>
    /// The top byte becomes the first component: 0xFF800040 gives 1, 0.502, 0 and 0.251.
    /// </summary>
    private static Color Unpack(uint v) =>
        new(((v >> 24) & 0xff) / 255f, ((v >> 16) & 0xff) / 255f, ((v >> 8) & 0xff) / 255f, (v & 0xff) / 255f);
}
