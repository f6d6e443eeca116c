namespace Meadowglass.Engine.Rendering;

/// <summary>Lists, each frame, what is visible in drawing order.</summary>
public sealed class DrawListBuilder
{
    private readonly Runtime _rt;
    internal DrawListBuilder(Runtime rt) { _rt = rt; }

    internal void Build() { }
}
