namespace Meadowglass.Engine.Tweening;

/// <summary>Something whose opacity can be tweened (canvas groups, images, texts, sprite renderers).</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}

/// <summary>Something whose colour can be tweened.</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
