using Meadowglass.Engine;
using Meadowglass.Engine.Rendering;

namespace Meadowglass.Web;

/// <summary>What the host reads of the runtime each frame to stream it.</summary>
internal static class EngineSeams
{
    public static IReadOnlyList<DrawItem> DrawItems(Runtime rt) => rt.DrawList.Items;

    /// <summary>Changes whenever the draw list's items do.</summary>
    public static long ContentVersion(Runtime rt) => rt.DrawList.ContentVersion;

    public static FrameView View(Runtime rt)
    {
        var v = rt.DrawList.View;
        return v.OrthographicSize > 0 ? new FrameView(v.Center.X, v.Center.Y, v.OrthographicSize) : FrameView.Design;
    }
}
