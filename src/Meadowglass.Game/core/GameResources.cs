using Meadowglass.Engine;
using Meadowglass.Engine.Resources;

namespace Meadowglass.Game;

/// <summary>
/// The game's way to its resources, by path without extension. A missing resource is logged with
/// its path and gives null; callers carry on without it.
/// </summary>
public static class GameResources
{
    private static ResourceStore Store => Runtime.Current.Resources;

    public static string? LoadText(string path) => Logged(Store.LoadText(path), "text", path);

    public static SceneObject? LoadTemplate(string path) => Logged(Store.LoadTemplate(path), "template", path);

    public static Font? LoadFont(string path) => Logged(Store.LoadFont(path), "font", path);

    public static Sprite? LoadSprite(string path) => Logged(Store.LoadSprite(path), "sprite", path);

    public static AudioClip? LoadClip(string path) => Logged(Store.LoadClip(path), "sound", path);

    /// <summary>Tells without a log line whether a clip exists (the music looks for its themes this way).</summary>
    public static bool ClipExists(string path) => Store.Exists(path);

    /// <summary>Loads "Scenes/<paramref name="name"/>" at the end of this frame.</summary>
    public static void LoadScene(string name) => Runtime.Current.Scenes.Load(name);

    /// <summary>Drops cached resources that nothing uses any more.</summary>
    public static void ReleaseUnused() => Store.UnloadUnused();

    private static T? Logged<T>(T? value, string kind, string path) where T : class
    {
        if (value == null) Log.Warning($"Missing {kind} resource '{path}'");
        return value;
    }
}
