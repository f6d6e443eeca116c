using System.Globalization;
using Meadowglass.Engine;
using Meadowglass.Game.Tests.Core;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>
/// The game's sounds that a runtime starts from now on, each with the second it sounds at (its start delay counted),
/// as "name@second" rounded to 0.1 s; <see cref="Frame"/> after each stepped frame.
/// </summary>
internal sealed class SoundLog
{
    private readonly Runtime _rt;
    private readonly HashSet<long> _known = new();
    private readonly List<string> _heard = new();
    private float _t;

    public SoundLog(Runtime rt)
    {
        _rt = rt;
        foreach (var v in rt.Audio.Voices) _known.Add(v.Id);
        Take();
    }

    public void Frame(float dt)
    {
        _t += dt;
        Take();
    }

    private void Take()
    {
        foreach (var v in _rt.Audio.Voices)
            if (_known.Add(v.Id))
                _heard.Add(v.Clip.Name.Replace(SoundsManager.SoundsFolder, "") + "@"
                    + MathF.Round(_t + (float)v.Delay, 1).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Steps the application <paramref name="seconds"/> on, frame by frame.</summary>
    public void Play(AppHost host, float seconds)
    {
        for (var t = 0f; t < seconds; t += AppHost.Dt)
        {
            host.Frames(1);
            Frame(AppHost.Dt);
        }
    }

    /// <summary>The sounds heard so far whose names start with one of <paramref name="prefixes"/> (all without any), in the order they started.</summary>
    public string Heard(params string[] prefixes) =>
        string.Join(",", _heard.Where(h => prefixes.Length == 0 || prefixes.Any(p => h.StartsWith(p, StringComparison.Ordinal))));
}
