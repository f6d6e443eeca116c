using System.Buffers.Binary;
using System.Text;
using Meadowglass.Engine;
using Meadowglass.Engine.Rendering;

namespace Meadowglass.Web;

/// <summary>What part of the world the camera shows: the client maps world units to its canvas with it.</summary>
public readonly record struct FrameView(float CenterX, float CenterY, float OrthoSize)
{
    /// <summary>World units are design pixels, the origin at the centre of the 1080 x 1920 canvas.</summary>
    public static readonly FrameView Design = new(0, 0, 960);
}

/// <summary>
/// Turns draw lists into compact binary frame messages, each a delta against the frame sent before.
/// An item is matched to the previous frame by object id (and its place in a row of that object's
/// items), so inserting or removing an item does not resend the ones after it. Matching only decides
/// how small a delta is: the base of every item is in the message, so any match decodes right.
/// </summary>
/// <remarks>
/// Message (little endian): u8 type (1), u8 flags (1 key frame, 2 view follows), u32 frame number,
/// [3 x f32 view], varint item count, varint new string count, the new strings (varint byte length
/// + UTF-8; ids continue from the last, 0 is "none"), then item ops until the count is reached:
/// a mask byte 0 followed by a varint n copies n items unchanged from consecutive bases; otherwise
/// the mask says which field groups follow (bit 6: an explicit base follows as a varint, 0 for a
/// new item, else index + 1; without it the base is the one after the last matched base).
/// Groups: 1 kind (u8 kind, u8 flags: flipX, flipY, gradient, bevel, fill method in bits 4-6),
/// 2 transform (6 x f32), 128 translation (2 x f32: the base's transform moved, for the many items
/// that only move), 4 rect (size, pivot: 4 x f32), 8 colour (RGBA8),
/// 16 sprite (varint name, u16 fill amount, u8 grey), 32 text (varint text, varint font, f32 size,
/// f32 line height, u8 alignment, RGBA8 gradient top, bottom, bevel highlight, shadow).
/// </remarks>
public sealed class FrameEncoder
{
    public const byte MessageType = 1;
    public const byte FlagKeyFrame = 1;
    public const byte FlagView = 2;

    public const byte GroupKind = 1;
    public const byte GroupTransform = 2;
    public const byte GroupRect = 4;
    public const byte GroupColor = 8;
    public const byte GroupSprite = 16;
    public const byte GroupText = 32;
    public const byte ExplicitBase = 64;
    public const byte GroupTranslation = 128;

    /// <summary>Past this many interned strings the next frame starts a fresh table (texts that count down grow it).</summary>
    public int MaxStrings { get; init; } = 4096;

    private DrawItem[] _prev = Array.Empty<DrawItem>();
    private int[] _prevNth = Array.Empty<int>();
    private int[] _nth = Array.Empty<int>();
    private int _prevCount;
    // Built only when a frame's order differs from the last one's.
    private readonly Dictionary<(long, int), int> _prevIndex = new();
    private bool _prevIndexBuilt;
    private readonly Dictionary<string, int> _strings = new(StringComparer.Ordinal);
    private readonly List<string> _newStrings = new();
    private readonly ByteWriter _body = new();
    private readonly ByteWriter _message = new();
    private FrameView _prevView;
    private bool _needKeyFrame = true;
    private uint _frameNumber;

    /// <summary>The message made by the last <see cref="Encode"/> that returned true; valid until the next call.</summary>
    public ReadOnlySpan<byte> Message => _message.Written;

    public uint FrameNumber => _frameNumber;

    /// <summary>The next frame is a key frame (a new client, or one that missed frames).</summary>
    public void Reset() => _needKeyFrame = true;

    /// <summary>Encodes the frame against the last one encoded; false when nothing changed (nothing to send).</summary>
    public bool Encode(IReadOnlyList<DrawItem> items, FrameView view) => items switch
    {
        // The items are read in place: each is large, and a list read through its interface copies every one twice.
        List<DrawItem> list => Encode(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list), view),
        DrawItem[] array => Encode(new ReadOnlySpan<DrawItem>(array), view),
        _ => Encode(new ReadOnlySpan<DrawItem>(items.ToArray()), view),
    };

    /// <inheritdoc cref="Encode(IReadOnlyList{DrawItem}, FrameView)"/>
    public bool Encode(ReadOnlySpan<DrawItem> items, FrameView view)
    {
        var key = _needKeyFrame || _strings.Count > MaxStrings;
        if (key)
        {
            _strings.Clear();
            _prevCount = 0;
            _prevIndex.Clear();
            _prevIndexBuilt = true;
        }
        _newStrings.Clear();
        _body.Clear();

        var count = items.Length;
        if (_nth.Length < count) _nth = new int[Math.Max(count, _nth.Length * 2)];
        var changed = key || count != _prevCount || view != _prevView;
        var lastBase = -1;
        var run = 0;
        var lastId = long.MinValue;
        for (var i = 0; i < count; i++)
        {
            ref readonly var item = ref items[i];
            var nth = i > 0 && lastId == item.ObjectId ? _nth[i - 1] + 1 : 0;
            lastId = item.ObjectId;
            _nth[i] = nth;
            var baseIndex = Match(item.ObjectId, nth, lastBase + 1);
            byte mask;
            if (baseIndex >= 0)
                mask = Diff(in _prev[baseIndex], in item);
            else
                mask = (byte)(GroupKind | GroupTransform | GroupRect | GroupColor | (item.Kind == DrawKind.Text ? GroupText : GroupSprite));

            var implicitBase = lastBase + 1;
            if (baseIndex >= 0 && mask == 0 && baseIndex == implicitBase)
            {
                run++;
                lastBase = baseIndex;
                continue;
            }
            changed = true;
            if (run > 0) { _body.Byte(0); _body.VarUInt((uint)run); run = 0; }
            if (baseIndex != implicitBase) mask |= ExplicitBase;
            _body.Byte(mask);
            if ((mask & ExplicitBase) != 0) _body.VarUInt((uint)(baseIndex + 1));
            if (baseIndex >= 0) lastBase = baseIndex;
            WriteGroups(mask, in item);
        }
        if (!changed) return false;
        if (run > 0) { _body.Byte(0); _body.VarUInt((uint)run); }

        _frameNumber++;
        _message.Clear();
        _message.Byte(MessageType);
        var viewChanged = key || view != _prevView;
        _message.Byte((byte)((key ? FlagKeyFrame : 0) | (viewChanged ? FlagView : 0)));
        _message.UInt32(_frameNumber);
        if (viewChanged)
        {
            _message.Single(view.CenterX);
            _message.Single(view.CenterY);
            _message.Single(view.OrthoSize);
        }
        _message.VarUInt((uint)count);
        _message.VarUInt((uint)_newStrings.Count);
        foreach (var s in _newStrings) _message.String(s);
        _message.Bytes(_body.Written);

        if (_prev.Length < count)
        {
            _prev = new DrawItem[Math.Max(count, _prev.Length * 2)];
            _prevNth = new int[_prev.Length];
        }
        items.CopyTo(_prev);
        Array.Copy(_nth, _prevNth, count);
        _prevCount = count;
        _prevIndex.Clear();
        _prevIndexBuilt = false;
        _prevView = view;
        _needKeyFrame = false;
        return true;
    }

    /// <summary>The previous frame's index of this item, or -1: the expected next one first, else a lookup.</summary>
    private int Match(long objectId, int nth, int expected)
    {
        if (expected < _prevCount && _prev[expected].ObjectId == objectId && _prevNth[expected] == nth) return expected;
        if (!_prevIndexBuilt)
        {
            for (var i = 0; i < _prevCount; i++) _prevIndex.TryAdd((_prev[i].ObjectId, _prevNth[i]), i);
            _prevIndexBuilt = true;
        }
        return _prevIndex.TryGetValue((objectId, nth), out var j) ? j : -1;
    }

    private static bool SameColor(Color a, Color b) => a == b || Rgba(a) == Rgba(b);

    private static byte Diff(in DrawItem a, in DrawItem b)
    {
        byte m = 0;
        if (a.Kind != b.Kind || Flags(in a) != Flags(in b)) m |= GroupKind;
        if (a.Transform != b.Transform)
        {
            var ta = a.Transform;
            var tb = b.Transform;
            var moved = ta.M11 == tb.M11 && ta.M12 == tb.M12 && ta.M21 == tb.M21 && ta.M22 == tb.M22;
            m |= moved ? GroupTranslation : GroupTransform;
        }
        if (a.Size != b.Size || a.Pivot != b.Pivot || a.HasClip != b.HasClip || a.ClipMin != b.ClipMin || a.ClipMax != b.ClipMax) m |= GroupRect;
        if (!SameColor(a.Color, b.Color)) m |= GroupColor;
        if (b.Kind == DrawKind.Sprite)
        {
            if (a.Kind != b.Kind || !string.Equals(a.Sprite, b.Sprite, StringComparison.Ordinal)
                || (a.FillAmount != b.FillAmount && Fill16(a.FillAmount) != Fill16(b.FillAmount))
                || (a.Grey != b.Grey && Unit8(a.Grey) != Unit8(b.Grey)))
                m |= GroupSprite;
        }
        else if (a.Kind != b.Kind || !string.Equals(a.Text, b.Text, StringComparison.Ordinal) || !string.Equals(a.Runs, b.Runs, StringComparison.Ordinal)
            || !string.Equals(a.Font, b.Font, StringComparison.Ordinal) || a.FontSize != b.FontSize || a.LineHeight != b.LineHeight || a.Align != b.Align
            || !SameColor(a.GradientTop, b.GradientTop) || !SameColor(a.GradientBottom, b.GradientBottom)
            || !SameColor(a.BevelHighlight, b.BevelHighlight) || !SameColor(a.BevelShadow, b.BevelShadow))
        {
            m |= GroupText;
        }
        return m;
    }

    private void WriteGroups(byte mask, in DrawItem d)
    {
        if ((mask & GroupKind) != 0)
        {
            _body.Byte((byte)d.Kind);
            _body.Byte(Flags(in d));
        }
        if ((mask & GroupTransform) != 0)
        {
            var t = d.Transform;
            _body.Single(t.M11); _body.Single(t.M12);
            _body.Single(t.M21); _body.Single(t.M22);
            _body.Single(t.M31); _body.Single(t.M32);
        }
        else if ((mask & GroupTranslation) != 0)
        {
            _body.Single(d.Transform.M31); _body.Single(d.Transform.M32);
        }
        if ((mask & GroupRect) != 0)
        {
            _body.Single(d.Size.X); _body.Single(d.Size.Y);
            _body.Single(d.Pivot.X); _body.Single(d.Pivot.Y);
            // The mask's window, in world units, when one clips the item.
            _body.Byte(d.HasClip ? (byte)1 : (byte)0);
            if (d.HasClip)
            {
                _body.Single(d.ClipMin.X); _body.Single(d.ClipMin.Y);
                _body.Single(d.ClipMax.X); _body.Single(d.ClipMax.Y);
            }
        }
        if ((mask & GroupColor) != 0) _body.UInt32Be(Rgba(d.Color));
        if ((mask & GroupSprite) != 0)
        {
            _body.VarUInt(StringId(d.Sprite));
            _body.UInt16(Fill16(d.FillAmount));
            _body.Byte(Unit8(d.Grey));
        }
        if ((mask & GroupText) != 0)
        {
            _body.VarUInt(StringId(d.Text));
            _body.VarUInt(StringId(d.Runs));
            _body.VarUInt(StringId(d.Font));
            _body.Single(d.FontSize);
            _body.Single(d.LineHeight);
            _body.Byte((byte)d.Align);
            _body.UInt32Be(Rgba(d.GradientTop));
            _body.UInt32Be(Rgba(d.GradientBottom));
            _body.UInt32Be(Rgba(d.BevelHighlight));
            _body.UInt32Be(Rgba(d.BevelShadow));
        }
    }

    private uint StringId(string? s)
    {
        if (s == null) return 0;
        if (_strings.TryGetValue(s, out var id)) return (uint)id;
        id = _strings.Count + 1;
        _strings[s] = id;
        _newStrings.Add(s);
        return (uint)id;
    }

    private static byte Flags(in DrawItem d) =>
        (byte)((d.FlipX ? 1 : 0) | (d.FlipY ? 2 : 0) | (d.HasGradient ? 4 : 0) | (d.HasBevel ? 8 : 0) | (((int)d.Fill & 7) << 4));

    private static byte Unit8(float v) => (byte)MathF.Round(Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, 1f) * 255f);

    private static ushort Fill16(float v) => (ushort)MathF.Round(Math.Clamp(float.IsFinite(v) ? v : 1f, 0f, 1f) * 65535f);

    /// <summary>The colour as 0xRRGGBBAA; written big endian so the bytes read R, G, B, A.</summary>
    internal static uint Rgba(Color c) =>
        ((uint)Unit8(c.R) << 24) | ((uint)Unit8(c.G) << 16) | ((uint)Unit8(c.B) << 8) | Unit8(c.A);

    private sealed class ByteWriter
    {
        private byte[] _buf = new byte[4096];
        private int _len;

        public ReadOnlySpan<byte> Written => _buf.AsSpan(0, _len);

        public void Clear() => _len = 0;

        private Span<byte> Take(int n)
        {
            if (_len + n > _buf.Length) Array.Resize(ref _buf, Math.Max(_buf.Length * 2, _len + n));
            var span = _buf.AsSpan(_len, n);
            _len += n;
            return span;
        }

        public void Byte(byte b) => Take(1)[0] = b;
        public void UInt16(ushort v) => BinaryPrimitives.WriteUInt16LittleEndian(Take(2), v);
        public void UInt32(uint v) => BinaryPrimitives.WriteUInt32LittleEndian(Take(4), v);
        public void UInt32Be(uint v) => BinaryPrimitives.WriteUInt32BigEndian(Take(4), v);
        public void Single(float v) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), v);
        public void Bytes(ReadOnlySpan<byte> b) => b.CopyTo(Take(b.Length));

        public void VarUInt(uint v)
        {
            while (v >= 0x80) { Byte((byte)(v | 0x80)); v >>= 7; }
            Byte((byte)v);
        }

        public void String(string s)
        {
            var n = Encoding.UTF8.GetByteCount(s);
            VarUInt((uint)n);
            Encoding.UTF8.GetBytes(s, Take(n));
        }
    }
}
