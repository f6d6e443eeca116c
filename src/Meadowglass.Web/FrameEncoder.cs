using System.Buffers.Binary;
using System.Text;
using Meadowglass.Engine;
using System.Numerics;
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
/// An item is matched to the previous frame by object id and its place in a row of that object's
/// items, or its instance (a particle's serial), so inserting or removing an item does not resend the
/// ones after it. Matching only decides how small a delta is: the base of every item is in the message,
/// so any match decodes right.
/// With <see cref="Motion"/> on, an item that moved evenly from one display frame to the next is sent with
/// its motion, and the page carries it on frame by frame by itself: a frame whose picture the page already
/// draws that way is not sent.
/// </summary>
/// <remarks>
/// Message (little endian): u8 type (1), u8 flags (1 key frame, 2 view follows), u32 frame number
/// (display frames of <see cref="SteppingLoop.DisplayRate"/> a second; without motion, messages), for a frame
/// that is not a key frame a varint of frames since the message before, [3 x f32 view], varint item count,
/// varint new string count, the new strings (varint byte length + UTF-8; ids continue from the last,
/// 0 is "none"), then item ops until the count is reached:
/// a mask byte 0 followed by a varint n copies n items unchanged from consecutive bases; otherwise
/// the mask says which field groups follow (bit 6: an explicit base follows as a varint, 0 for a
/// new item, else index + 1; without it the base is the one after the last matched base).
/// Groups: 1 kind (u8 kind, u8 flags: flipX, flipY, gradient, bevel, fill method in bits 4-6, 128 a motion
/// follows the groups), 2 transform (6 x f32), 128 translation (2 x f32: the base's transform moved, for the
/// many items that only move), 4 rect (size, pivot: 4 x f32), 8 colour (RGBA8),
/// 16 sprite (varint name, u16 fill amount, u8 grey), 32 text (varint text, varint font, f32 size,
/// f32 line height, u8 alignment, RGBA8 gradient top, bottom, bevel highlight, shadow).
/// A motion: u8 parts (1 translation: 2 x f32 a frame; 2 rotation: f32 radians a frame, turning the transform's
/// axes; 8 growth: f32 share of the axes' length a frame; 4 alpha: f32 alpha in 0-255 at the frame, f32 a frame;
/// written in the order 1, 2, 8, 4). An item written without one stands still; an
/// item copied keeps the motion it had, from the frame it was written in. Drawn at frame n, an item written at
/// frame s shows translation + (n - s) x velocity, axes turned by (n - s) x rotation and scaled by 1 + (n - s) x growth, alpha
/// floor(alpha + (n - s) x velocity + 0.5) kept in 0-255, in single precision (<see cref="PoseAt"/>); a page
/// carries motions on at most <see cref="MaxAheadFrames"/> frames past the last message.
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

    /// <summary>In the kind group's flags: a motion follows the item's groups.</summary>
    public const byte KindFlagMotion = 128;
    public const byte MotionTranslation = 1;
    public const byte MotionRotation = 2;
    public const byte MotionAlpha = 4;
    public const byte MotionGrowth = 8;

    /// <summary>Most display frames a page carries motions on past the last message: a host that stops sending stops the picture.</summary>
    public const int MaxAheadFrames = 30;

    /// <summary>While something moves, a message goes out at least this many frames after the last, well before a page stops.</summary>
    public const int RefreshFrames = 20;

    /// <summary>
    /// Farthest a carried-on item may be from where the game puts it, in world units (canvas pixels at the design
    /// view): a 1/1024 pixel shift moves no edge of a drawn picture by a step the canvas's 8-bit coverage shows.
    /// </summary>
    public const float PoseTolerance = 1f / 1024;

    /// <summary>Past this many interned strings the next frame starts a fresh table (texts that count down grow it).</summary>
    public int MaxStrings { get; init; } = 4096;

    /// <summary>
    /// Items that move evenly are sent with their motion and carried on by the page; needs frame numbers that are
    /// display frames of real time, as the web player's stepping loop counts them.
    /// </summary>
    public bool Motion { get; init; }

    // What the page holds: each item as last written, the frame it was written in and its motion.
    private readonly Keyed _page = new();
    private readonly Keyed _next = new();
    // For each item of the frame: the page's item it copies, or -1 when written, with its motion.
    private int[] _source = Array.Empty<int>();
    private ItemMotion[] _motionOf = Array.Empty<ItemMotion>();
    private uint _lastSlot;
    private bool _pageMoves;
    private bool[] _used = Array.Empty<bool>();
    private int[] _nth = Array.Empty<int>();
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
    public bool Encode(IReadOnlyList<DrawItem> items, FrameView view) => Encode(items, view, null);

    /// <summary>
    /// Encodes display frame <paramref name="frame"/> (later than the last, or the next one when null) against what the
    /// page holds; false when the page already draws it (nothing to send).
    /// </summary>
    public bool Encode(IReadOnlyList<DrawItem> items, FrameView view, uint? frame) => items switch
    {
        // The items are read in place: each is large, and a list read through its interface copies every one twice.
        List<DrawItem> list => Encode(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list), view, frame),
        DrawItem[] array => Encode(new ReadOnlySpan<DrawItem>(array), view, frame),
        _ => Encode(new ReadOnlySpan<DrawItem>(items.ToArray()), view, frame),
    };

    /// <summary>
    /// For display frame <paramref name="frame"/> whose items are the very ones of the last <see cref="Encode"/>: true when
    /// the page draws them as they are, nothing carried on and no key frame or refresh due, and the frame is taken as
    /// encoded without a look at its items (nothing to send); false when it must be encoded.
    /// </summary>
    public bool SkipUnchanged(FrameView view, uint? frame = null)
    {
        if (_needKeyFrame || _pageMoves || view != _prevView || _lastSlot == 0) return false;
        _lastSlot = frame is { } f && f > _frameNumber ? f : _frameNumber + 1;
        return true;
    }

    /// <inheritdoc cref="Encode(IReadOnlyList{DrawItem}, FrameView, uint?)"/>
    public bool Encode(ReadOnlySpan<DrawItem> items, FrameView view, uint? frame = null)
    {
        var key = _needKeyFrame || _strings.Count > MaxStrings;
        var slot = frame is { } f && f > _frameNumber ? f : _frameNumber + 1;
        if (key)
        {
            _strings.Clear();
            _page.Clear();
            _pageMoves = false;
        }
        _newStrings.Clear();
        _body.Clear();

        var count = items.Length;
        if (_nth.Length < count)
        {
            _nth = new int[Math.Max(count, _nth.Length * 2)];
            _source = new int[_nth.Length];
            _motionOf = new ItemMotion[_nth.Length];
        }
        if (_used.Length < _page.Count) _used = new bool[Math.Max(_page.Count, _used.Length * 2)];
        Array.Clear(_used, 0, _page.Count);
        var changed = key || view != _prevView || (_pageMoves && slot - _frameNumber >= RefreshFrames);
        var lastBase = -1;
        var run = 0;
        var lastId = long.MinValue;
        var moves = false;
        for (var i = 0; i < count; i++)
        {
            ref readonly var item = ref items[i];
            var nth = item.Instance != 0 ? -item.Instance : i > 0 && lastId == item.ObjectId && _nth[i - 1] >= 0 ? _nth[i - 1] + 1 : 0;
            lastId = item.ObjectId;
            _nth[i] = nth;
            var baseIndex = _page.Find(item.ObjectId, nth, lastBase + 1);
            byte mask;
            if (baseIndex >= 0)
            {
                _used[baseIndex] = true;
                mask = Diff(baseIndex, in item, slot);
            }
            else
            {
                mask = (byte)(GroupKind | GroupTransform | GroupRect | GroupColor | (item.Kind == DrawKind.Text ? GroupText : GroupSprite));
            }

            var implicitBase = lastBase + 1;
            if (baseIndex >= 0 && mask == 0 && baseIndex == implicitBase)
            {
                run++;
                lastBase = baseIndex;
                _source[i] = baseIndex;
                moves |= !_page.Motions[baseIndex].IsNone;
                continue;
            }
            // An item past ones the page holds that no longer show (a particle that died at no alpha) draws the same.
            if (baseIndex < implicitBase || mask != 0) changed = true;
            var motion = default(ItemMotion);
            // A new item's motion is what its source says of it, a frame of the display's.
            if (Motion && baseIndex < 0) motion = ItemMotion.Of(in item);
            // One that stood as written until the frame before moved in this one frame; one carried on until it
            // drifted is measured over its whole way since written (a way that bent gets a one-frame motion next).
            else if (Motion && slot > _lastSlot && _lastSlot >= _page.Written[baseIndex])
                motion = ItemMotion.Between(in _page.Items[baseIndex], in item,
                    _page.Motions[baseIndex].IsNone ? slot - _lastSlot : slot - _page.Written[baseIndex]);
            // The page writes an item over its base as written, not as carried on: a moving one is sent whole.
            if (baseIndex >= 0 && !_page.Motions[baseIndex].IsNone) mask |= GroupTransform | GroupColor;
            if (!motion.IsNone) mask |= GroupKind | GroupTransform | GroupColor;
            if ((mask & GroupTransform) != 0) mask = (byte)(mask & ~GroupTranslation);
            if (run > 0) { _body.Byte(0); _body.VarUInt((uint)run); run = 0; }
            if (baseIndex != implicitBase) mask |= ExplicitBase;
            _body.Byte(mask);
            if ((mask & ExplicitBase) != 0) _body.VarUInt((uint)(baseIndex + 1));
            if (baseIndex >= 0) lastBase = baseIndex;
            WriteGroups(mask, in item, in motion);
            _source[i] = -1;
            _motionOf[i] = motion;
            moves |= !motion.IsNone;
        }
        // What the page holds and the frame leaves out must not show.
        for (var j = 0; j < _page.Count && !changed; j++)
            if (!_used[j] && PoseAt(in _page.Items[j], in _page.Motions[j], (int)(slot - _page.Written[j])).Alpha != 0) changed = true;
        _lastSlot = slot;
        if (!changed) return false;
        if (run > 0) { _body.Byte(0); _body.VarUInt((uint)run); }

        var gap = slot - _frameNumber;
        _frameNumber = slot;
        _message.Clear();
        _message.Byte(MessageType);
        var viewChanged = key || view != _prevView;
        _message.Byte((byte)((key ? FlagKeyFrame : 0) | (viewChanged ? FlagView : 0)));
        _message.UInt32(_frameNumber);
        if (!key) _message.VarUInt(gap);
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

        _next.Clear();
        for (var i = 0; i < count; i++)
        {
            var b = _source[i];
            if (b >= 0) _next.Add(in _page.Items[b], _nth[i], _page.Written[b], in _page.Motions[b]);
            else _next.Add(in items[i], _nth[i], slot, in _motionOf[i]);
        }
        _page.Take(_next);
        _pageMoves = moves;
        _prevView = view;
        _needKeyFrame = false;
        return true;
    }

    /// <summary>The groups in which the game's item differs from what the page draws of its base at <paramref name="slot"/>.</summary>
    private byte Diff(int b, in DrawItem now, uint slot)
    {
        ref readonly var a = ref _page.Items[b];
        ref readonly var motion = ref _page.Motions[b];
        if (motion.IsNone) return Diff(in a, in now);
        var pose = PoseAt(in a, in motion, (int)(slot - _page.Written[b]));
        var m = (byte)(Diff(in a, in now) & ~(GroupTransform | GroupTranslation | GroupColor));
        if (!Near(in pose.Transform, in now.Transform, Extent(in now))) m |= GroupTransform;
        var drawn = Rgba(now.Color);
        if ((drawn & 0xffffff00) != (Rgba(a.Color) & 0xffffff00) || (drawn & 0xff) != pose.Alpha) m |= GroupColor;
        return m;
    }

    /// <summary>How far from its transform's origin the item's corners lie, in its own units.</summary>
    private static float Extent(in DrawItem d)
    {
        var w = MathF.Max(MathF.Abs(d.Size.X * d.Pivot.X), MathF.Abs(d.Size.X * (1 - d.Pivot.X)));
        var h = MathF.Max(MathF.Abs(d.Size.Y * d.Pivot.Y), MathF.Abs(d.Size.Y * (1 - d.Pivot.Y)));
        // A text's lines may reach past its box.
        if (d.Kind == DrawKind.Text) w = h = float.PositiveInfinity;
        return w + h;
    }

    private static bool Near(in Matrix3x2 a, in Matrix3x2 b, float extent)
    {
        if (!(MathF.Abs(a.M31 - b.M31) <= PoseTolerance && MathF.Abs(a.M32 - b.M32) <= PoseTolerance)) return false;
        if (a.M11 == b.M11 && a.M12 == b.M12 && a.M21 == b.M21 && a.M22 == b.M22) return true;
        var axes = MathF.Max(MathF.Max(MathF.Abs(a.M11 - b.M11), MathF.Abs(a.M12 - b.M12)), MathF.Max(MathF.Abs(a.M21 - b.M21), MathF.Abs(a.M22 - b.M22)));
        return axes * extent <= PoseTolerance;
    }

    /// <summary>An item's transform and alpha (0-255) as a page draws it <paramref name="frames"/> display frames after it was written.</summary>
    public static (Matrix3x2 Transform, uint Alpha) PoseAt(in DrawItem written, in ItemMotion motion, int frames)
    {
        var t = written.Transform;
        if (motion.IsNone) return (t, Rgba(written.Color) & 0xff);
        float k = frames;
        if ((motion.Parts & MotionTranslation) != 0)
        {
            t.M31 += k * motion.X;
            t.M32 += k * motion.Y;
        }
        if ((motion.Parts & (MotionRotation | MotionGrowth)) != 0)
        {
            // In double, as the page's script turns it.
            var turn = (double)k * motion.Turn;
            var grow = 1 + (double)k * motion.Growth;
            double c = Math.Cos(turn) * grow, s = Math.Sin(turn) * grow;
            double m11 = t.M11, m12 = t.M12, m21 = t.M21, m22 = t.M22;
            t.M11 = (float)(m11 * c - m12 * s);
            t.M12 = (float)(m11 * s + m12 * c);
            t.M21 = (float)(m21 * c - m22 * s);
            t.M22 = (float)(m21 * s + m22 * c);
        }
        var alpha = (motion.Parts & MotionAlpha) != 0 ? AlphaAt(motion.Alpha + k * motion.AlphaStep) : Rgba(written.Color) & 0xff;
        return (t, alpha);
    }

    private static uint AlphaAt(float a) => (uint)Math.Clamp(MathF.Floor(a + 0.5f), 0f, 255f);

    /// <summary>
    /// How an item moves a display frame: its step from the frame before, when that step changed nothing but its place,
    /// its turn and its alpha, and carrying it on gives where it is now.
    /// </summary>
    public readonly struct ItemMotion
    {
        public byte Parts { get; init; }
        public float X { get; init; }
        public float Y { get; init; }
        public float Turn { get; init; }
        /// <summary>How much the axes grow a frame, as a share of their length at the frame the item is written in.</summary>
        public float Growth { get; init; }
        /// <summary>The alpha (0-255) at the frame the item is written in.</summary>
        public float Alpha { get; init; }
        public float AlphaStep { get; init; }

        public bool IsNone => Parts == 0;

        public static ItemMotion Of(in DrawItem item)
        {
            const float frame = 1f / SteppingLoop.DisplayRate;
            byte parts = 0;
            var x = item.Velocity.X * frame;
            var y = item.Velocity.Y * frame;
            if ((x != 0 || y != 0) && float.IsFinite(x) && float.IsFinite(y)) parts |= MotionTranslation;
            var alpha = item.Color.A * 255f;
            var alphaStep = item.AlphaRate * 255f * frame;
            if (alphaStep != 0 && float.IsFinite(alphaStep) && AlphaAt(alpha) == (Rgba(item.Color) & 0xff)) parts |= MotionAlpha;
            return parts == 0 ? default : new ItemMotion
            {
                Parts = parts,
                X = (parts & MotionTranslation) != 0 ? x : 0,
                Y = (parts & MotionTranslation) != 0 ? y : 0,
                Alpha = alpha,
                AlphaStep = (parts & MotionAlpha) != 0 ? alphaStep : 0,
            };
        }

        public static ItemMotion Between(in DrawItem before, in DrawItem now, uint frames)
        {
            if ((Diff(in before, in now) & ~(GroupTransform | GroupTranslation | GroupColor)) != 0) return default;
            var was = Rgba(before.Color);
            var drawn = Rgba(now.Color);
            if ((was & 0xffffff00) != (drawn & 0xffffff00)) return default;
            float n = frames;
            byte parts = 0;
            var x = (now.Transform.M31 - before.Transform.M31) / n;
            var y = (now.Transform.M32 - before.Transform.M32) / n;
            if (x != 0 || y != 0) parts |= MotionTranslation;
            var turn = 0f;
            var growth = 0f;
            var a = before.Transform;
            var b = now.Transform;
            if (a.M11 != b.M11 || a.M12 != b.M12 || a.M21 != b.M21 || a.M22 != b.M22)
            {
                var d = Math.Atan2(b.M12, b.M11) - Math.Atan2(a.M12, a.M11);
                if (d > Math.PI) d -= 2 * Math.PI;
                else if (d < -Math.PI) d += 2 * Math.PI;
                turn = (float)(d / n);
                if (turn != 0) parts |= MotionRotation;
                var ratio = Math.Sqrt(((double)a.M11 * a.M11 + (double)a.M12 * a.M12) / ((double)b.M11 * b.M11 + (double)b.M12 * b.M12));
                growth = (float)((1 - ratio) / n);
                if (growth != 0 && double.IsFinite(ratio)) parts |= MotionGrowth;
                else growth = 0;
            }
            var alpha = now.Color.A * 255f;
            var alphaStep = (alpha - before.Color.A * 255f) / n;
            // The page rounds half up: a step that would draw the frame itself apart is left out.
            if (alphaStep != 0 && AlphaAt(alpha) == (drawn & 0xff)) parts |= MotionAlpha;
            if (parts == 0) return default;
            var motion = new ItemMotion { Parts = parts, X = x, Y = y, Turn = turn, Growth = growth, Alpha = alpha, AlphaStep = alphaStep };
            // Only a motion that retraces the step just taken is worth sending (a scale or a skew is not a turn).
            var back = PoseAt(in now, in motion, -(int)frames);
            if (!Near(in back.Transform, in before.Transform, Extent(in now))) return default;
            if ((motion.Parts & MotionAlpha) == 0 && (was & 0xff) != (drawn & 0xff)) return default;
            return motion;
        }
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

    private void WriteGroups(byte mask, in DrawItem d, in ItemMotion motion)
    {
        if ((mask & GroupKind) != 0)
        {
            _body.Byte((byte)d.Kind);
            _body.Byte((byte)(Flags(in d) | (motion.IsNone ? 0 : KindFlagMotion)));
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
        if (motion.IsNone) return;
        _body.Byte(motion.Parts);
        if ((motion.Parts & MotionTranslation) != 0) { _body.Single(motion.X); _body.Single(motion.Y); }
        if ((motion.Parts & MotionRotation) != 0) _body.Single(motion.Turn);
        if ((motion.Parts & MotionGrowth) != 0) _body.Single(motion.Growth);
        if ((motion.Parts & MotionAlpha) != 0) { _body.Single(motion.Alpha); _body.Single(motion.AlphaStep); }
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

    /// <summary>Draw items under their keys (object id and place or instance), with the frame each was written in and its motion.</summary>
    private sealed class Keyed
    {
        public DrawItem[] Items = Array.Empty<DrawItem>();
        public int[] Nth = Array.Empty<int>();
        public uint[] Written = Array.Empty<uint>();
        public ItemMotion[] Motions = Array.Empty<ItemMotion>();
        public int Count;
        // Built only when a frame's order differs from the last one's.
        private readonly Dictionary<(long, int), int> _index = new();
        private bool _indexBuilt;

        public void Clear()
        {
            Count = 0;
            _index.Clear();
            _indexBuilt = true;
        }

        private void Room(int n)
        {
            if (Items.Length >= n) return;
            var size = Math.Max(n, Items.Length * 2);
            Array.Resize(ref Items, size);
            Array.Resize(ref Nth, size);
            Array.Resize(ref Written, size);
            Array.Resize(ref Motions, size);
        }

        public void Add(in DrawItem item, int nth, uint written, in ItemMotion motion)
        {
            Room(Count + 1);
            Items[Count] = item;
            Nth[Count] = nth;
            Written[Count] = written;
            Motions[Count] = motion;
            Count++;
            _indexBuilt = false;
        }

        /// <summary>Becomes <paramref name="other"/>, which is left empty to be filled again.</summary>
        public void Take(Keyed other)
        {
            (Items, other.Items) = (other.Items, Items);
            (Nth, other.Nth) = (other.Nth, Nth);
            (Written, other.Written) = (other.Written, Written);
            (Motions, other.Motions) = (other.Motions, Motions);
            Count = other.Count;
            other.Count = 0;
            _index.Clear();
            _indexBuilt = false;
        }

        /// <summary>The index of this item, or -1: the expected next one first, else a lookup.</summary>
        public int Find(long objectId, int nth, int expected)
        {
            if (expected >= 0 && expected < Count && Items[expected].ObjectId == objectId && Nth[expected] == nth) return expected;
            if (!_indexBuilt)
            {
                _index.Clear();
                for (var i = 0; i < Count; i++) _index.TryAdd((Items[i].ObjectId, Nth[i]), i);
                _indexBuilt = true;
            }
            return _index.TryGetValue((objectId, nth), out var j) ? j : -1;
        }
    }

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
