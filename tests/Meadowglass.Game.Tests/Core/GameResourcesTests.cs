/*
 * Checks that GameResources answers a missing text or template with null and a log line, loads a
 * present one silently, and knows made sprites by name. The runtime field supplies the log the
 * tests read.
 */
using Meadowglass.Engine.Resources;

namespace Meadowglass.Game.Tests.Core;

public sealed class GameResourcesTests : IDisposable
{
    private readonly GameTestRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    [Fact]
    public void A_missing_text_or_template_is_logged_with_its_kind_and_path_and_gives_null()
    {
        Assert.Null(GameResources.LoadText("data/no_such_table"));
        Assert.True(_rt.LogContains("Missing text resource 'data/no_such_table'"));
        Assert.Null(GameResources.LoadTemplate("prefabs/no_such_template"));
        Assert.True(_rt.LogContains("Missing template resource 'prefabs/no_such_template'"));
    }

    [Fact]
    public void A_present_template_loads_without_a_warning()
    {
        Assert.NotNull(GameResources.LoadTemplate("prefabs/closed_cards_set"));
        // Both warnings checked above begin with this word, so its absence covers either kind.
        Assert.False(_rt.LogContains("Missing"));
    }

    [Fact]
    public void Only_a_picture_made_in_this_store_counts_as_made()
    {
        // A random name cannot meet a sprite that another test has added.
        var name = "made_" + Guid.NewGuid().ToString("N");
        Assert.False(GameResources.HasMadeSprite(name));
        GameResources.AddMadeSprite(name, new SpritePixels(2, 2));
        Assert.True(GameResources.HasMadeSprite(name));
    }
}
