/*
 * Splits a command's words into options and positional words once, in the constructor; the lookups
 * then only read them. A repeated option keeps its last value, and a malformed number is reported
 * by GetInt when it is asked for, not while parsing.
 */
using System.Globalization;

namespace Meadowglass.Tools;

/// <summary>"--name value" and "--flag" options after a command word.</summary>
public sealed class Args
{
    private readonly Dictionary<string, string?> _options = new(StringComparer.Ordinal);
    private readonly List<string> _positional = new();

    /// <summary>Options that never take a value, so a word after them stays positional.</summary>
    private static readonly HashSet<string> s_switches = new(StringComparer.Ordinal) { "quick", "list", "help" };

    public Args(IEnumerable<string> args)
    {
        var list = args.ToList();
        for (var i = 0; i < list.Count; i++)
        {
            var a = list[i];
            if (a.StartsWith("--", StringComparison.Ordinal))
            {
                var name = a[2..];
                var eq = name.IndexOf('=');
                // Splits at the first '=', so "--out=a=b" stores "a=b" under "out".
                if (eq >= 0) { _options[name[..eq]] = name[(eq + 1)..]; continue; }
                // The next word becomes the value unless it starts with "--", so "--n -5" stores
                // "-5", while "--quick frame-step" leaves frame-step positional.
                if (!s_switches.Contains(name) && i + 1 < list.Count && !list[i + 1].StartsWith("--", StringComparison.Ordinal))
                    _options[name] = list[++i];
                else
                    _options[name] = null;
            }
            else _positional.Add(a);
        }
    }

    public IReadOnlyList<string> Positional => _positional;
    public bool Has(string name) => _options.ContainsKey(name);
    /// <summary>
    /// Null means absent or given without a value; Has tells the two apart.
    /// </summary>
    public string? Get(string name) => _options.TryGetValue(name, out var v) ? v : null;

    public int GetInt(string name, int fallback)
    {
        var v = Get(name);
        if (v == null) return fallback;
        if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return n;
        throw new UsageException($"--{name} wants a whole number, not '{v}'.");
    }
}

public sealed class UsageException(string message) : Exception(message);
