namespace Meadowglass.Engine.Audio;

/// <summary>The sounds that play in one runtime; a host turns them into real sound.</summary>
public sealed class AudioSystem
{
    private readonly Runtime _rt;
    internal AudioSystem(Runtime rt) { _rt = rt; }

    internal void Update(float unscaledDt) { }
}
