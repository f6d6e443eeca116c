/*
 * Checks how InitCardsSprites fills m_cardsSprites from a temporary resource folder. WithBacks
 * writes a face, two back sprites and the set files, then starts a runtime on that folder. The
 * first back listed belongs under "card_closed" and the second under "card_closed_key"; a list
 * that does not give both adds neither, but the faces still load.
 */
namespace Meadowglass.Game.Tests.Core;

public sealed class CardSpritesTests : IDisposable
{
    private readonly string _resources = TestPaths.NewTempFolder("mg-core-cards");

    /// <summary>
    /// Runs after the test method, whose using has by then disposed the runtime that reads from
    /// this folder.
    /// </summary>
    public void Dispose() => TestPaths.DeleteFolder(_resources);

    private const string Pixel = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"4\" height=\"6\"></svg>";

    /// <summary>A resource folder with one face, the sprites "back_a" and "back_b", and the backs' set listing <paramref name="backs"/> (none: no set).</summary>
    private GameTestRuntime WithBacks(string? backs)
    {
        Directory.CreateDirectory(Path.Combine(_resources, "prefabs"));
        Directory.CreateDirectory(Path.Combine(_resources, "sprites"));
        foreach (var name in new[] { "5_hearts", "back_a", "back_b" })
            File.WriteAllText(Path.Combine(_resources, "sprites", name + ".svg"), Pixel);
        File.WriteAllText(Path.Combine(_resources, "prefabs", "cards_set_1.tree"),
            "object cards_set_1\n  component AtlasedImagesSet\n    m_spritesList: [5_hearts]\n");
        // Null leaves the whole set file out, which is a different case from a file with too few
        // names.
        if (backs != null)
            File.WriteAllText(Path.Combine(_resources, "prefabs", "closed_cards_set.tree"),
                $"object closed_cards_set\n  component AtlasedImagesSet\n    m_spritesList: [{backs}]\n");
        return new GameTestRuntime(resourceRoot: _resources);
    }

    [Fact]
    public void The_backs_go_by_their_place_in_the_list()
    {
        // Listed against the alphabet, so backs taken in name order would end up swapped.
        using var rt = WithBacks("back_b, back_a");
        // This bare folder has no text tables: the text manager asserts that on its own.
        var before = rt.AssertionCount;
        rt.App.InitCardsSprites();
        Assert.Equal("back_b", rt.App.m_cardsSprites["card_closed"].Name);
        Assert.Equal("back_a", rt.App.m_cardsSprites["card_closed_key"].Name);
        Assert.Equal("5_hearts", rt.App.m_cardsSprites["5_hearts"].Name);
        Assert.Equal(before, rt.AssertionCount);
    }

    /// <summary>
    /// The bad name stands first in one row and second in another, so both places are checked.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("back_a")]
    [InlineData("no_such_back, back_a")]
    [InlineData("back_a, no_such_back")]
    [InlineData("none, back_a")]
    [InlineData("back_a, none")]
    public void A_set_without_its_two_backs_keeps_the_faces_and_asserts(string? backs)
    {
        using var rt = WithBacks(backs);
        rt.App.InitCardsSprites();
        Assert.True(rt.LogContains("The closed card set lacks its two backs"));
        // Both backs or neither: "back_a, no_such_back" has a usable first back, and still no key
        // is added.
        Assert.False(rt.App.m_cardsSprites.ContainsKey("card_closed"));
        Assert.False(rt.App.m_cardsSprites.ContainsKey("card_closed_key"));
        Assert.True(rt.App.m_cardsSprites.ContainsKey("5_hearts"));
    }
}
