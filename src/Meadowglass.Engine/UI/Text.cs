using Meadowglass.Engine.Rendering;
using Meadowglass.Engine.Resources;

namespace Meadowglass.Engine.UI;

/// <summary>
/// A UI text in the object's rect: font, size (or the largest size that fits, with best fit),
/// alignment, colour, an optional two-colour vertical gradient and bevel. Colour tags
/// (<c>&lt;color=#rrggbb&gt;..&lt;/color&gt;</c>) stay in the text for the client.
/// </summary>
public sealed class Text : Graphic
{
    /// <summary>Metrics used when no font is set.</summary>
    public static readonly Font DefaultFont = Font.Default;

    private string _content = "";
    private Font? _font;
    private int _fontSize = 30;
    private TextAlign _alignment;
    private bool _bestFit;
    private int _minSize = 10;
    private int _maxSize = 40;
    private float _lineSpacing = 1f;
    private bool _hasGradient;
    private Color _gradientTop = Color.White;
    private Color _gradientBottom = Color.White;
    private bool _hasBevel;
    private Color _bevelHighlight = new(1f, 1f, 1f, 0.5f);
    private Color _bevelShadow = new(0f, 0f, 0f, 0.5f);

    // Best fit is worked out again only when something it depends on changed.
    private int _fitSize;
    private string? _fitContent;
    private System.Numerics.Vector2 _fitRect;
    private long _fitStamp = -1;
    private long _stamp;

    public string Content
    {
        get => _content;
        set { _content = value ?? ""; Changed(); }
    }

    public Font? Font
    {
        get => _font;
        set { _font = value; Changed(); }
    }

    public int FontSize
    {
        get => _fontSize;
        set { _fontSize = Math.Max(0, value); Changed(); }
    }

    public TextAlign Alignment
    {
        get => _alignment;
        set { _alignment = value; Changed(); }
    }

    /// <summary>Use the largest size in [MinSize, MaxSize] at which the text fits its rect.</summary>
    public bool BestFit
    {
        get => _bestFit;
        set { _bestFit = value; Changed(); }
    }

    public int MinSize
    {
        get => _minSize;
        set { _minSize = Math.Max(1, value); Changed(); }
    }

    public int MaxSize
    {
        get => _maxSize;
        set { _maxSize = Math.Max(1, value); Changed(); }
    }

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set { _lineSpacing = value; Changed(); }
    }

    public bool HasGradient
    {
        get => _hasGradient;
        set { _hasGradient = value; Changed(); }
    }

    /// <summary>The gradient's first colour, at the top.</summary>
    public Color GradientTop
    {
        get => _gradientTop;
        set { _gradientTop = value; Changed(); }
    }

    /// <summary>The gradient's second colour, at the bottom.</summary>
    public Color GradientBottom
    {
        get => _gradientBottom;
        set { _gradientBottom = value; Changed(); }
    }

    public bool HasBevel
    {
        get => _hasBevel;
        set { _hasBevel = value; Changed(); }
    }

    public Color BevelHighlight
    {
        get => _bevelHighlight;
        set { _bevelHighlight = value; Changed(); }
    }

    public Color BevelShadow
    {
        get => _bevelShadow;
        set { _bevelShadow = value; Changed(); }
    }

    private Font Metrics => _font ?? DefaultFont;

    private float LineHeight(float size) => size * Metrics.LineHeight * _lineSpacing;

    private Func<string, float> Advance(float size)
    {
        var font = Metrics;
        return run => font.AdvanceEm(run) * size;
    }

    /// <summary>How far apart the lines are drawn at the size the text draws at, in pixels.</summary>
    public float LineAdvance => LineHeight(ActualFontSize);

    /// <summary>Width of the widest line at <see cref="FontSize"/>, without wrapping.</summary>
    public float PreferredWidth => TextLayout.Wrap(_content, float.PositiveInfinity, Advance(_fontSize)).Widest;

    /// <summary>Height of the text at <see cref="FontSize"/>, wrapped to the rect's width.</summary>
    public float PreferredHeight
    {
        get
        {
            if (_content.Length == 0) return 0f;
            return TextLayout.Wrap(_content, RectWidth, Advance(_fontSize)).Lines * LineHeight(_fontSize);
        }
    }

    /// <summary>The lines the text draws as in its rect at the size it draws at, as the web page lays them out.</summary>
    public IReadOnlyList<TextLine> WrappedLines
    {
        get
        {
            var lines = new List<TextLine>();
            TextLayout.Wrap(_content, RectWidth, Advance(ActualFontSize), lines);
            return lines;
        }
    }

    /// <summary>The size the text draws at: <see cref="FontSize"/>, or the one best fit chose for the rect.</summary>
    public int ActualFontSize
    {
        get
        {
            if (!_bestFit) return _fontSize;
            var rect = Owner.Size;
            if (_fitStamp != _stamp || !ReferenceEquals(_fitContent, _content) || _fitRect != rect)
            {
                _fitSize = ChooseBestFit(rect);
                _fitContent = _content;
                _fitRect = rect;
                _fitStamp = _stamp;
            }
            return _fitSize;
        }
    }

    private int ChooseBestFit(System.Numerics.Vector2 rect)
    {
        var lo = Math.Min(_minSize, _maxSize);
        for (var size = _maxSize; size > lo; size--)
        {
            var m = TextLayout.Wrap(_content, rect.X + 0.001f, Advance(size));
            if (!m.WordTooLong && m.Lines * LineHeight(size) <= rect.Y + 0.001f) return size;
        }
        return lo;
    }

    private float RectWidth => Owner.Size.X + 0.001f;

    private void Changed()
    {
        _stamp++;
        MarkChanged();
    }
}
