using System.Numerics;

namespace Meadowglass.Engine.Rendering;

public enum DrawKind : byte
{
    /// <summary>A sprite (image or sprite renderer); a null sprite is a plain rectangle of the colour.</summary>
    Sprite,
    Text,
}

public enum TextAlign : byte
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>How an image is cut by its fill amount; <see cref="HorizontalFromRight"/> keeps the right-hand share.</summary>
public enum FillMethod : byte { None, Horizontal, Vertical, Radial360, HorizontalFromRight }

/// <summary>
/// One visible thing of a frame. Geometry is a rect of <see cref="Size"/> around <see cref="Pivot"/>
/// in the object's local space, placed by <see cref="Transform"/> into world units (origin at the
/// camera's centre, y up).
/// </summary>
public struct DrawItem
{
    public DrawKind Kind;
    public long ObjectId;
    /// <summary>Which of its object's items this is where they come and go apart (a particle's serial); 0 for the others.</summary>
    public int Instance;
    /// <summary>How the item moves now, where its source knows it (a particle): world units a second, alpha a second.</summary>
    public Vector2 Velocity;
    public float AlphaRate;
    public Matrix3x2 Transform;
    public Vector2 Size;
    public Vector2 Pivot;
    /// <summary>Final colour, alpha already multiplied by every canvas group above.</summary>
    public Color Color;
    public int SortingLayer;
    public int SortingOrder;
    /// <summary>Whether a mask above clips the item to <see cref="ClipMin"/>..<see cref="ClipMax"/> (world units).</summary>
    public bool HasClip;
    public Vector2 ClipMin;
    public Vector2 ClipMax;

    // Sprites
    public string? Sprite;
    public float FillAmount;
    public FillMethod Fill;
    public bool FlipX;
    public bool FlipY;
    /// <summary>0 = full colour, 1 = grey (the grey-scale material's amount).</summary>
    public float Grey;

    // Texts
    /// <summary>The text as drawn, without colour tags.</summary>
    public string? Text;
    /// <summary>
    /// The text's colour runs when it has colour tags, else null: "length:colour" for each run in order,
    /// separated by ';', the colour empty where the item's own colour holds (see <see cref="TextRuns"/>).
    /// </summary>
    public string? Runs;
    public string? Font;
    public float FontSize;
    /// <summary>Distance between the baselines of two lines, in pixels (the font's line height times the text's spacing).</summary>
    public float LineHeight;
    public TextAlign Align;
    public bool HasGradient;
    public Color GradientTop;
    public Color GradientBottom;
    public bool HasBevel;
    public Color BevelHighlight;
    public Color BevelShadow;

    /// <summary>Field by field equality without boxing (a changed frame has some item that differs).</summary>
    public readonly bool SameAs(in DrawItem o) =>
        Kind == o.Kind && ObjectId == o.ObjectId && Instance == o.Instance && Velocity == o.Velocity && AlphaRate == o.AlphaRate && Transform == o.Transform && Size == o.Size && Pivot == o.Pivot
        && Color == o.Color && SortingLayer == o.SortingLayer && SortingOrder == o.SortingOrder
        && HasClip == o.HasClip && ClipMin == o.ClipMin && ClipMax == o.ClipMax
        && string.Equals(Sprite, o.Sprite, StringComparison.Ordinal) && FillAmount == o.FillAmount && Fill == o.Fill
        && FlipX == o.FlipX && FlipY == o.FlipY && Grey == o.Grey
        && string.Equals(Text, o.Text, StringComparison.Ordinal) && string.Equals(Runs, o.Runs, StringComparison.Ordinal)
        && string.Equals(Font, o.Font, StringComparison.Ordinal)
        && FontSize == o.FontSize && LineHeight == o.LineHeight && Align == o.Align
        && HasGradient == o.HasGradient && GradientTop == o.GradientTop && GradientBottom == o.GradientBottom
        && HasBevel == o.HasBevel && BevelHighlight == o.BevelHighlight && BevelShadow == o.BevelShadow;
}
