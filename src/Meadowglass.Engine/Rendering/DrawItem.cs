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

public enum FillMethod : byte { None, Horizontal, Vertical, Radial360 }

/// <summary>
/// One visible thing of a frame. Geometry is a rect of <see cref="Size"/> around <see cref="Pivot"/>
/// in the object's local space, placed by <see cref="Transform"/> into world units (origin at the
/// camera's centre, y up).
/// </summary>
public struct DrawItem
{
    public DrawKind Kind;
    public long ObjectId;
    public Matrix3x2 Transform;
    public Vector2 Size;
    public Vector2 Pivot;
    /// <summary>Final colour, alpha already multiplied by every canvas group above.</summary>
    public Color Color;
    public int SortingLayer;
    public int SortingOrder;

    // Sprites
    public string? Sprite;
    public float FillAmount;
    public FillMethod Fill;
    public bool FlipX;
    public bool FlipY;
    /// <summary>0 = full colour, 1 = grey (the grey-scale material's amount).</summary>
    public float Grey;

    // Texts
    public string? Text;
    public string? Font;
    public float FontSize;
    public TextAlign Align;
    public bool HasGradient;
    public Color GradientTop;
    public Color GradientBottom;
    public bool HasBevel;
    public Color BevelHighlight;
    public Color BevelShadow;
}
