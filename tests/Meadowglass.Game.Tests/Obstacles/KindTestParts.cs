using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.Audio;
using Meadowglass.Game.Tests.Board;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>Small pieces the obstacle kinds' tests share.</summary>
internal static class KindTestParts
{
    /// <summary>A sound pool the game's sounds play on.</summary>
    public static SoundsManager Sounds(BoardFixture f)
    {
        var o = new SceneObject("sounds");
        for (var i = 0; i < 8; i++) o.AddComponent<AudioSource>();
        var sounds = o.AddComponent<SoundsManager>();
        f.Step();
        return sounds;
    }

    /// <summary>
    /// A looping effect on a new child of <paramref name="parent"/> whose particles live 10 s, so that a cut or a burn-out
    /// shows; playing, or (<paramref name="play"/> false) waiting to be played, also when its object is switched on.
    /// </summary>
    public static ParticleSystem Particles(SceneObject parent, string name = "fx", bool play = true)
    {
        var obj = new SceneObject(name);
        obj.SetParent(parent, false);
        var ps = obj.AddComponent<ParticleSystem>();
        ps.Loop = true;
        ps.StartLifetimeMin = ps.StartLifetimeMax = 10f;
        ps.PlayOnAwake = false;
        if (play) ps.Play();
        else ps.Stop(); // a new system starts playing as it is added
        return ps;
    }
}

/// <summary>Steps a fixture on to a second counted from its making, frame by frame, so that close moments do not drift.</summary>
internal sealed class FixtureClock(BoardFixture f)
{
    private int _frames;

    public void At(float seconds)
    {
        while (_frames * BoardFixture.Dt < seconds - 1e-4f)
        {
            f.Step();
            _frames++;
        }
    }
}
