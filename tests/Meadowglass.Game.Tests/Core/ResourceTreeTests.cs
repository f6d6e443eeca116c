using Meadowglass.Engine;

namespace Meadowglass.Game.Tests.Core;

/// <summary>Every template, scene and sound under resources/ reads cleanly, with the game's components known.</summary>
public sealed class ResourceTreeTests
{
    [Fact]
    public void Every_template_and_scene_loads_without_a_warning()
    {
        using var rt = new GameTestRuntime();
        var store = rt.Runtime.Resources;
        var trees = store.Files.Where(f => f.EndsWith(".tree", StringComparison.Ordinal)).ToList();
        var scenes = trees.Where(f => f.StartsWith("Scenes/", StringComparison.OrdinalIgnoreCase)).ToList();
        Assert.NotEmpty(scenes);
        Assert.True(trees.Count > scenes.Count);
        var before = rt.Runtime.LogSink.Lines.Count;
        var unread = new List<string>();
        foreach (var f in trees)
        {
            var loaded = scenes.Contains(f)
                ? store.LoadSceneTree(Path.GetFileNameWithoutExtension(f)) != null
                : store.LoadTemplate(f[..^".tree".Length]) != null;
            if (!loaded) unread.Add(f);
        }
        Assert.Empty(unread);
        Assert.Empty(rt.Runtime.LogSink.Lines.Skip(before).Where(l => l.Level != LogLevel.Info).Select(l => l.Message));
    }

    [Fact]
    public void Every_sound_and_theme_knows_its_length_from_its_own_file()
    {
        using var rt = new GameTestRuntime();
        var store = rt.Runtime.Resources;
        var clips = store.Files.Where(f => f.StartsWith("sounds/", StringComparison.Ordinal) || f.StartsWith("music/", StringComparison.Ordinal))
            .Where(f => !f.EndsWith(".len", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(clips);
        var before = rt.Runtime.LogSink.Lines.Count;
        var lengths = clips.ToDictionary(f => f, f => store.LoadAudioClip(f[..^Path.GetExtension(f).Length])!.Length);
        Assert.Empty(rt.Runtime.LogSink.Lines.Skip(before).Where(l => l.Level != LogLevel.Info).Select(l => l.Message));
        // Themes play for a minute or more; effects are short.
        Assert.All(lengths.Where(c => c.Key.StartsWith("music/", StringComparison.Ordinal)), c => Assert.InRange(c.Value, 60f, 300f));
        Assert.All(lengths.Where(c => c.Key.StartsWith("sounds/", StringComparison.Ordinal)), c => Assert.InRange(c.Value, 0.05f, 5f));
    }
}
