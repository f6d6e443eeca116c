using Meadowglass.Engine;

namespace Meadowglass.Game.Tests.Core;

/// <summary>Every template and scene under resources/ reads cleanly, with the game's components known.</summary>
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
}
