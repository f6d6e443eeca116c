using Meadowglass.Engine;

namespace Meadowglass.Game.Tests.Dialogs;

/// <summary>The season's pictures the quit-level dialog puts on its back when it is set up.</summary>
public sealed class SeasonalDialogImagesTests : IDisposable
{
    private readonly string _resources = TestPaths.NewTempFolder("mg-season-images");

    public void Dispose() => TestPaths.DeleteFolder(_resources);

    /// <summary>A resource folder holding only the New Year's dialog pictures.</summary>
    private GameTestRuntime WithNewYearPictures()
    {
        var sprites = Path.Combine(_resources, "sprites");
        var prefabs = Path.Combine(_resources, "prefabs");
        Directory.CreateDirectory(sprites);
        Directory.CreateDirectory(prefabs);
        foreach (var name in new[] { "top_new_year", "left_new_year", "right_new_year" })
            File.WriteAllText(Path.Combine(sprites, name + ".svg"), "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"40\" height=\"20\"/>");
        File.WriteAllText(Path.Combine(prefabs, "new_year_dialog_images.tree"),
            "object new_year_dialog_images\n  component AtlasedImagesSet\n    m_spritesList: [top_new_year, left_new_year, right_new_year]\n");
        return new GameTestRuntime(resourceRoot: _resources);
    }

    private static SceneObject SetUpExitDialog()
    {
        var obj = new SceneObject("exit_dialog");
        new SceneObject("back").SetParent(obj, false);
        obj.AddComponent<ExitDialog>().Init();
        return obj.FindChild("back")!;
    }

    [Fact]
    public void With_the_new_year_on_the_quit_dialog_gets_the_three_pictures_lowered_by_its_offset()
    {
        using var rt = WithNewYearPictures();
        Globals.gNewYearEffects = true;
        var back = SetUpExitDialog();
        var at = back.Children.ToDictionary(c => c.Name, c => (c.LocalPosition.X, c.LocalPosition.Y));
        Assert.Equal(new Dictionary<string, (float, float)>
        {
            ["top_new_year"] = (2f, 415f - 123f),
            ["left_new_year_up"] = (-315f, 97f - 123f),
            ["right_new_year_up"] = (312f, 97f - 123f),
        }, at);
    }

    [Fact]
    public void With_no_season_on_the_quit_dialog_gets_no_pictures()
    {
        using var rt = WithNewYearPictures();
        Assert.Empty(SetUpExitDialog().Children);
    }
}
