using Meadowglass.Engine;
using Meadowglass.Engine.Rendering;

namespace Meadowglass.Web;

/// <summary>What the host reads of the runtime each frame to stream it.</summary>
internal static class EngineSeams
{
    public static IReadOnlyList<DrawItem> DrawItems(Runtime rt) => Array.Empty<DrawItem>();

    public static FrameView View(Runtime rt) => FrameView.Design;
}
