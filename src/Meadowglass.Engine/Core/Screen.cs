namespace Meadowglass.Engine;

public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public bool Contains(float x, float y) => x >= X && x <= XMax && y >= Y && y <= YMax;
}

/// <summary>Screen metrics of the current runtime, in pixels.</summary>
public static class Screen
{
    private static ScreenState S => Runtime.Current.Screen;
    public static int Width => S.Width;
    public static int Height => S.Height;
    public static Rect SafeArea => S.SafeArea;
    public static ScreenOrientation AllowedOrientations { get => S.AllowedOrientations; set => S.AllowedOrientations = value; }

    /// <summary>Asks for a resolution; a real-time host applies it on the next frame, a headless one at once.</summary>
    public static void SetResolution(int width, int height, bool fullScreen) => S.RequestResolution(width, height, fullScreen);
}

[Flags]
public enum ScreenOrientation
{
    None = 0,
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 4,
    LandscapeRight = 8,
}

public sealed class ScreenState
{
    public int Width { get; private set; } = 1080;
    public int Height { get; private set; } = 1920;
    /// <summary>The safe area; null means the whole screen.</summary>
    private Rect? _safeArea;
    public Rect SafeArea => _safeArea ?? new Rect(0, 0, Width, Height);
    public ScreenOrientation AllowedOrientations { get; set; } = ScreenOrientation.Portrait | ScreenOrientation.PortraitUpsideDown;
    public bool FullScreen { get; private set; } = true;
    public (int Width, int Height)? RequestedResolution { get; private set; }

    /// <summary>Host: the device's screen; the safe area follows unless given.</summary>
    public void SetSize(int width, int height, Rect? safeArea = null)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        _safeArea = safeArea;
    }

    internal void RequestResolution(int width, int height, bool fullScreen)
    {
        RequestedResolution = (width, height);
        FullScreen = fullScreen;
        if (ApplyResolutionAtOnce) SetSize(width, height, _safeArea);
    }

    /// <summary>When set, a requested resolution becomes the screen size at once.</summary>
    public bool ApplyResolutionAtOnce { get; set; }
}
