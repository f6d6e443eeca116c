using System.Numerics;

namespace Meadowglass.Engine.Rendering;

/// <summary>
/// What the camera sees: a world rect centred on <see cref="Center"/>, <see cref="OrthographicSize"/>
/// high on each side of it, shown on a screen of the given pixels (origin bottom left, y up).
/// </summary>
public readonly record struct CameraView(Vector2 Center, float OrthographicSize, int ScreenWidth, int ScreenHeight)
{
    /// <summary>Half the design canvas height: world units map one to one onto a 1920-pixel-high screen.</summary>
    public const float DefaultOrthographicSize = 960f;

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel =>
        ScreenHeight > 0 && OrthographicSize > 0f ? 2f * OrthographicSize / ScreenHeight : 1f;

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var k = UnitsPerPixel;
        return new Vector2(Center.X + (screen.X - ScreenWidth * 0.5f) * k, Center.Y + (screen.Y - ScreenHeight * 0.5f) * k);
    }

    public Vector2 WorldToScreen(Vector2 world)
    {
        var k = UnitsPerPixel;
        return new Vector2(ScreenWidth * 0.5f + (world.X - Center.X) / k, ScreenHeight * 0.5f + (world.Y - Center.Y) / k);
    }
}
