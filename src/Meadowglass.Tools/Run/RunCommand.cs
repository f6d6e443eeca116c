using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Meadowglass.Engine;
using Meadowglass.Engine.Hosting;

namespace Meadowglass.Tools.Run;

/// <summary>
/// `run`: plays the game headless over a data folder for a script of steps, then prints one JSON
/// document of the state.
/// </summary>
public static class RunCommand
{
    public const string Usage =
        "run [--data DIR] [--script FILE | --steps \"wait 1.5; tap 540 960\"] [--scene NAME] [--resources DIR] [--seed N]\n" +
        "    [--app-id ID (the store build: \"amazon\" or \"vesk\" in it)] [--language NAME (system language, as English)]\n" +
        "    steps: wait SECONDS | frames N | tap X Y | down X Y | move X Y | up X Y | key back | focus true|false |\n" +
        "           pause true|false | seed N | scene NAME | " + ProfileRunExtension.Usage + "\n" +
        "           (X, Y: screen pixels from the top left)";

    /// <summary>Steps and state of the game's subsystems.</summary>
    public static readonly List<IRunExtension> Extensions = new() { new ProfileRunExtension(), new CoreRunExtension() };

    public static int Execute(Args args, TextWriter output)
    {
        var script = args.Get("script") is { } file
            ? ReadScript(file)
            : args.Get("steps") ?? "";
        var steps = ScriptStep.Parse(script);

        var (resources, scene) = ChooseStart(args);
        var data = args.Get("data") is { } d ? Path.GetFullPath(d) : null;
        if (data != null) Directory.CreateDirectory(data);

        using var host = CreateHost(resources, data, args.GetInt("seed", 1), args.Get("app-id"), args.Get("language"));
        if (!host.LoadScene(scene))
        {
            Console.Error.WriteLine($"The scene '{scene}' could not be loaded from {resources}.");
            return 1;
        }
        host.StepFrames(1);

        foreach (var step in steps)
        {
            var error = RunStep(host, step);
            if (error != null)
            {
                Console.Error.WriteLine($"step {step.Line} '{step.Verb}': {error}");
                return 2;
            }
        }

        WriteState(host, output);
        return 0;
    }

    public static HeadlessHost CreateHost(string resources, string? data, int seed, string? appId = null, string? language = null)
    {
        var defaults = new HeadlessOptions { ResourceRoot = resources };
        return new(new HeadlessOptions
        {
            ResourceRoot = resources,
            DataPath = data,
            Seed = seed,
            AppIdentifier = appId ?? defaults.AppIdentifier,
            SystemLanguage = language ?? defaults.SystemLanguage,
            ComponentAssemblies = GameAssemblies(),
        });
    }

    public static IReadOnlyList<Assembly> GameAssemblies()
    {
        try { return new[] { Assembly.Load("Meadowglass.Game") }; }
        catch (FileNotFoundException) { return Array.Empty<Assembly>(); }
    }

    private static string ReadScript(string file)
    {
        try { return File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"The script '{file}' could not be read: {e.Message}");
        }
    }

    /// <summary>The game's first scene, or the engine's sample scene while the game has none.</summary>
    private static (string Resources, string Scene) ChooseStart(Args args)
    {
        var resources = ToolPaths.ResolveResources(args.Get("resources"));
        if (args.Get("scene") is { } named) return (resources, named);
        if (HasScene(resources, "loading")) return (resources, "loading");
        var sample = ToolPaths.SampleResources();
        if (sample != null && HasScene(sample, "sample")) return (sample, "sample");
        return (resources, "loading");
    }

    private static bool HasScene(string root, string name)
    {
        var dir = Path.Combine(root, "Scenes");
        if (!Directory.Exists(dir))
        {
            dir = Directory.Exists(root)
                ? Directory.EnumerateDirectories(root).FirstOrDefault(p => string.Equals(Path.GetFileName(p), "scenes", StringComparison.OrdinalIgnoreCase)) ?? ""
                : "";
            if (dir.Length == 0) return false;
        }
        return Directory.EnumerateFiles(dir).Any(f =>
            string.Equals(Path.GetFileNameWithoutExtension(f), name, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>Runs one step; the error text, or null when it ran.</summary>
    public static string? RunStep(HeadlessHost host, ScriptStep step)
    {
        var a = step.Args;
        switch (step.Verb)
        {
            case "wait":
                if (a.Count > 0 && float.TryParse(a[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var asked)
                    && asked > ScriptStep.MaxWaitSeconds) return ScriptStep.WaitTooLongMessage(a[0]);
                if (!TryFloat(a, 0, out var seconds) || seconds < 0) return "wants a number of seconds";
                host.StepSeconds(seconds);
                return null;
            case "frames":
                if (a.Count < 1 || !int.TryParse(a[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 0)
                    return "wants a number of frames";
                if (n * host.Options.FrameTime > ScriptStep.MaxWaitSeconds)
                    return $"frames {n}: at most {ScriptStep.MaxWaitSeconds} s of game time in one step; split a longer one";
                host.StepFrames(n);
                return null;
            case "tap":
            case "down":
            case "move":
            case "up":
                if (!TryFloat(a, 0, out var x) || !TryFloat(a, 1, out var y)) return "wants X and Y";
                if (x < 0 || y < 0 || x > host.Runtime.Screen.Width || y > host.Runtime.Screen.Height)
                    return $"({x}, {y}) lies outside the {host.Runtime.Screen.Width} x {host.Runtime.Screen.Height} screen";
                switch (step.Verb)
                {
                    case "tap": host.TapScreen(x, y); break;
                    case "down": host.PointerDown(x, y); host.StepFrames(1); break;
                    case "move": host.PointerMove(x, y); host.StepFrames(1); break;
                    default: host.PointerUp(x, y); host.StepFrames(1); break;
                }
                return null;
            case "key":
                if (a.Count < 1 || !a[0].Equals("back", StringComparison.OrdinalIgnoreCase)) return "knows only 'key back'";
                host.BackKey();
                host.StepFrames(1);
                return null;
            case "focus":
            case "pause":
                if (a.Count < 1 || !bool.TryParse(a[0], out var flag)) return "wants true or false";
                if (step.Verb == "focus") host.SetFocus(flag); else host.SetPause(flag);
                host.StepFrames(1);
                return null;
            case "seed":
                if (a.Count < 1 || !int.TryParse(a[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                    return "wants a whole number";
                host.Runtime.Random.Reseed(seed);
                return null;
            case "scene":
                if (a.Count < 1) return "wants a scene name";
                return host.LoadScene(a[0]) ? null : $"scene '{a[0]}' could not be loaded";
        }
        try
        {
            foreach (var ext in Extensions)
                if (ext.TryRunStep(host, step.Verb, a)) return null;
        }
        catch (UsageException e)
        {
            return e.Message;
        }
        return "unknown step";
    }

    private static bool TryFloat(IReadOnlyList<string> a, int i, out float v)
    {
        v = 0;
        return a.Count > i && float.TryParse(a[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
    }

    public static void WriteState(HeadlessHost host, TextWriter output)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            host.Runtime.MakeCurrent();
            json.WriteStartObject();
            StateWriter.WriteEngineState(host.Runtime, json);
            foreach (var ext in Extensions) ext.WriteState(host, json);
            json.WriteEndObject();
        }
        output.WriteLine(System.Text.Encoding.UTF8.GetString(stream.ToArray()));
    }
}
