namespace Meadowglass.Game;

/// <summary>
/// The canvas the game uses on a screen of a given pixel size, and the scales of its layers.
/// Tall screens keep the full 1920 height and narrow the width; wide ones keep 1080 and shorten it.
/// </summary>
public readonly record struct ScreenMetrics(
    int GameWidth, int GameHeight, int CameraSize, float DlgLayerScale, float HudScale, float LowResolutionScale)
{
    public static ScreenMetrics Compute(int screenWidth, int screenHeight)
    {
        const int designW = Globals.gDefaultGameWidth, designH = Globals.gDefaultGameHeight;
        // Doubles, and products before quotients, so exact ratios such as 864 / 1920 x 1920 stay whole.
        double w = Math.Max(1, screenWidth), h = Math.Max(1, screenHeight);
        if (h / designH > 1)
        {
            w = (int)(w * designH / h);
            h = designH;
        }
        var gameHeight = (int)Math.Min(designH, h);
        var gameWidth = (int)Math.Min(w * gameHeight / h, w);
        if (w / h > 0.5625)
        {
            gameWidth = (int)Math.Min(designW, w);
            gameHeight = (int)Math.Min(h * gameWidth / w, h);
        }
        float dlg = 1f, hud = 1f, low = 1f;
        if (gameHeight < designH) dlg = hud = (float)gameHeight / designH;
        if (gameWidth < designW)
        {
            if (designH * 0.7 > gameHeight) low = (float)gameWidth / designW;
            else hud = dlg = (float)gameWidth / designW;
        }
        return new ScreenMetrics(gameWidth, gameHeight, gameHeight / 2, dlg, hud, low);
    }

    /// <summary>Makes these the game's metrics.</summary>
    public void ApplyToGlobals()
    {
        Globals.gGameWidth = GameWidth;
        Globals.gGameHeight = GameHeight;
        Globals.gCameraSize = CameraSize;
        Globals.gNeedDlgLayerScale = DlgLayerScale;
        Globals.gNeedHudScale = HudScale;
        Globals.gLowResolutionScale = LowResolutionScale;
    }
}
