using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using HarfBuzzSharp;

namespace Meadowglass.Engine.Resources;

/// <summary>
/// One TrueType or OpenType face, shaped with HarfBuzz: the same file the web page loads, so the
/// engine lays text out with the widths the browser draws it with. Advances are in em units.
/// </summary>
public sealed class FontFace : IDisposable
{
    private readonly Blob _blob;
    private readonly Face _face;
    private readonly HarfBuzzSharp.Font _font;
    private readonly float _unitsPerEm;
    private readonly object _gate = new();

    private FontFace(string name, Blob blob, Face face, HarfBuzzSharp.Font font)
    {
        Name = name;
        _blob = blob;
        _face = face;
        _font = font;
        _unitsPerEm = Math.Max(1, face.UnitsPerEm);
        // Shaping at the em size gives advances in font units; callers scale them by the text size.
        font.SetScale(face.UnitsPerEm, face.UnitsPerEm);
    }

    /// <summary>The face's file name without extension; the page registers the file under this family name.</summary>
    public string Name { get; }

    /// <summary>
    /// The face from the bytes of a font file, or null (with the reason) when they hold no usable
    /// face or HarfBuzz cannot be loaded on this machine.
    /// </summary>
    public static FontFace? Load(string name, byte[] bytes, out string? problem)
    {
        problem = null;
        try
        {
            // HarfBuzz keeps reading the font's bytes, so they live in native memory that the blob frees.
            var data = Marshal.AllocHGlobal(bytes.Length);
            Marshal.Copy(bytes, 0, data, bytes.Length);
            var blob = new Blob(data, bytes.Length, MemoryMode.ReadOnly, () => Marshal.FreeHGlobal(data));
            var face = new Face(blob, 0);
            if (face.GlyphCount <= 0)
            {
                face.Dispose();
                blob.Dispose();
                problem = "it holds no glyphs";
                return null;
            }
            return new FontFace(name, blob, face, new HarfBuzzSharp.Font(face));
        }
        catch (Exception e) when (e is DllNotFoundException or TypeInitializationException or EntryPointNotFoundException or BadImageFormatException)
        {
            problem = "the text shaping library could not be loaded (" + e.GetType().Name + ")";
            return null;
        }
    }

    private static readonly HarfBuzzSharp.Feature[] s_solid = { new(HarfBuzzSharp.Tag.Parse("kern"), 0u) };

    /// <summary>True when the face maps the code point to a glyph.</summary>
    public bool HasGlyph(int codePoint)
    {
        lock (_gate) return _font.TryGetGlyph((uint)codePoint, out _);
    }

    /// <summary>The shaped advance of <paramref name="run"/> in em units (kerning and ligatures applied).</summary>
    public float AdvanceEm(string run)
    {
        if (run.Length == 0) return 0f;
        lock (_gate)
        {
            using var buffer = new HarfBuzzSharp.Buffer();
            buffer.AddUtf16(run);
            buffer.GuessSegmentProperties();
            // Japanese is set solid, as the browser draws it: no pair kerning between kana or kanji.
            if (buffer.Script == HarfBuzzSharp.Script.Hiragana || buffer.Script == HarfBuzzSharp.Script.Katakana
                || buffer.Script == HarfBuzzSharp.Script.Han)
                _font.Shape(buffer, s_solid);
            else _font.Shape(buffer);
            long sum = 0;
            foreach (var p in buffer.GlyphPositions) sum += p.XAdvance;
            return sum / _unitsPerEm;
        }
    }

    /// <summary>
    /// The advance of <paramref name="text"/> over a chain of faces, each character taking the first
    /// face that has it (as the browser falls back along a font-family list); marks stay with their base.
    /// </summary>
    public static float AdvanceEm(IReadOnlyList<FontFace> chain, string text)
    {
        if (chain.Count == 0 || text.Length == 0) return 0f;
        var total = 0f;
        var runStart = 0;
        FontFace? runFace = null;
        for (var i = 0; i < text.Length;)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var length);
            var cp = rune.Value;
            var face = IsMark(cp) && runFace != null ? runFace : Pick(chain, cp);
            if (runFace != null && face != runFace)
            {
                total += runFace.AdvanceEm(text[runStart..i]);
                runStart = i;
            }
            runFace = face;
            i += length;
        }
        if (runFace != null) total += runFace.AdvanceEm(text[runStart..]);
        return total;
    }

    private static FontFace Pick(IReadOnlyList<FontFace> chain, int cp)
    {
        foreach (var f in chain)
            if (f.HasGlyph(cp)) return f;
        return chain[0];
    }

    private static bool IsMark(int cp)
    {
        var cat = CharUnicodeInfo.GetUnicodeCategory(cp);
        return cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark
            || cp is 0x200C or 0x200D;
    }

    public void Dispose()
    {
        _font.Dispose();
        _face.Dispose();
        _blob.Dispose();
    }

    public override string ToString() => Name;
}
