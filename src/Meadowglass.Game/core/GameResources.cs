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

    /// <summary>A missing font is the default font (the store logs it).</summary>
    public static Font LoadFont(string path) => Store.LoadFont(path);

    /// <summary>A sprite by name (the store logs a missing one once).</summary>
    public static Sprite? LoadSprite(string name) => Store.LoadSprite(name);

    /// <summary>A picture stored as a raw image file; missing, a blank 2 x 2 one (the store logs it).</summary>
    public static Sprite LoadSpriteFromBytes(string path) => Store.LoadSpriteFromBytes(path);

    /// <summary>The pixels of a PNG sprite, to build pictures from; null when unreadable (the store logs it).</summary>
    public static SpritePixels? LoadSpritePixels(string name) => Store.LoadSpritePixels(name);

    /// <summary>A picture made from pixels, drawn under its own name.</summary>
    public static Sprite AddMadeSprite(string name, SpritePixels pixels) => Store.AddMadeSprite(name, pixels);

    /// <summary>Whether this run's store still holds a made picture (one from an earlier run is gone).</summary>
    public static bool HasMadeSprite(string name) => Store.MadeSpritePng(name) != null;

    /// <summary>The sprites of a sprite-set template by name.</summary>
    public static Dictionary<string, Sprite> LoadSpriteSet(string path) => Store.LoadSpriteSet(path);

    public static AudioClip? LoadClip(string path) => Store.LoadAudioClip(path);

    /// <summary>Tells without a log line whether a clip exists (the music looks for its themes this way).</summary>
    public static bool ClipExists(string path) => Store.Exists(path);

    /// <summary>A resource of any kind is there under the path.</summary>
    public static bool Exists(string path) => Store.Exists(path);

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
