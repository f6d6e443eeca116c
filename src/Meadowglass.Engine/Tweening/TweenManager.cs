namespace Meadowglass.Engine.Tweening;

/// <summary>Runs the tweens and delayed calls of one runtime.</summary>
public sealed class TweenManager
{
    private readonly Runtime _rt;
    internal TweenManager(Runtime rt) { _rt = rt; }

    internal void Update(float dt, float unscaledDt) { }
}
