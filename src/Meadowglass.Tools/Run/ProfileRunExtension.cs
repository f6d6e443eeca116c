using System.Globalization;
using System.Text.Json;
using Meadowglass.Engine;
using Meadowglass.Engine.Hosting;
using Meadowglass.Game;

namespace Meadowglass.Tools.Run;

/// <summary>
/// The player profile in `run`: the steps `flag NAME VALUE` and `coins N`, and a "profile" section of the
/// state. Steps go through the profile's own operations. With the game running they change its live
/// profile; before that they load the data folder's profile, change it and save it, so the game starts from it.
/// </summary>
public sealed class ProfileRunExtension : IRunExtension
{
    public const string Usage = "flag NAME VALUE (\"\" removes it) | coins N";

    private User? _detached;
    private HeadlessHost? _detachedHost;

    public bool TryRunStep(HeadlessHost host, string verb, IReadOnlyList<string> args)
    {
        if (verb is not ("flag" or "coins")) return false;
        host.Runtime.MakeCurrent();
        var user = Profile(host, out var live);
        if (verb == "flag")
        {
            if (args.Count != 2 || args[0].Length == 0)
                throw new UsageException($"'flag' wants a name and a value, as in: {Usage}");
            user.SetFlag(args[0], args[1]);
        }
        else
        {
            if (args.Count != 1 || !int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var coins))
                throw new UsageException($"'coins' wants a whole number of 0 or more, not '{string.Join(" ", args)}'.");
            user.AddCoins(coins - user.m_coins);
        }
        if (!live) user.Save(false);
        return true;
    }

    public void WriteState(HeadlessHost host, Utf8JsonWriter json)
    {
        var u = Profile(host, out _);
        json.WriteStartObject("profile");
        json.WriteNumber("coins", u.m_coins);
        json.WriteNumber("hearts", u.m_hearts);
        json.WriteNumber("timeToHeart", Math.Round(u.m_timeToChargeHeart, 3));
        json.WriteNumber("timeToFreeSpin", Math.Round(u.m_timeToFreeSpin, 3));
        json.WriteNumber("unlimitedHeartsTime", u.m_unlimitedHeartsTimeLeft);
        json.WriteNumber("musicVolume", Math.Round(u.m_musicVolume, 3));
        json.WriteNumber("soundsVolume", Math.Round(u.m_soundsVolume, 3));
        json.WriteStartObject("flags");
        foreach (var (name, value) in u.m_flags.OrderBy(f => f.Key, StringComparer.Ordinal)) json.WriteString(name, value);
        json.WriteEndObject();
        json.WriteEndObject();
    }

    // The running game's profile once it has loaded; else the data folder's, loaded once for this host.
    private User Profile(HeadlessHost host, out bool live)
    {
        if (Globals.gGameApp is { IsAlive: true } app && app.Owner.Runtime == host.Runtime && app.m_user.m_loadingCompleted)
        {
            live = true;
            return app.m_user;
        }
        live = false;
        if (_detached == null || _detachedHost != host)
        {
            _detachedHost = host;
            _detached = new User();
            _detached.Load();
        }
        return _detached;
    }
}
