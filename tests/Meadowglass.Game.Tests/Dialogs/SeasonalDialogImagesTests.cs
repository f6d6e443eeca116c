using System.Globalization;
using System.Numerics;
using Meadowglass.Engine;

namespace Meadowglass.Game.Tests.Dialogs;

/// <summary>The season's pictures on the back of the level-start, win and quit-level dialogs and on a start button.</summary>
public sealed class SeasonalDialogImagesTests : IDisposable
{
    private readonly string _resources = TestPaths.NewTempFolder("mg-season-images");

    public void Dispose() => TestPaths.DeleteFolder(_resources);

    private static readonly string[] Seasons = { "new_year", "easter", "halloween" };

    /// <summary>A resource folder holding every season's dialog pictures, 40 by 20 each, but for <paramref name="leftOut"/>.</summary>
    private GameTestRuntime WithSeasonPictures(string leftOut = "")
    {
        var sprites = Path.Combine(_resources, "sprites");
        var prefabs = Path.Combine(_resources, "prefabs");
        Directory.CreateDirectory(sprites);
        Directory.CreateDirectory(prefabs);
        foreach (var season in Seasons)
        {
            var names = new[] { "top_", "left_", "right_", "start_button_" }.Select(n => n + season).Where(n => n != leftOut).ToArray();
            foreach (var name in names)
                File.WriteAllText(Path.Combine(sprites, name + ".svg"), "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"40\" height=\"20\"/>");
            File.WriteAllText(Path.Combine(prefabs, season + "_dialog_images.tree"),
                $"object {season}_dialog_images\n  component AtlasedImagesSet\n    m_spritesList: [{string.Join(", ", names)}]\n");
        }
        return new GameTestRuntime(resourceRoot: _resources);
    }

    private static void SeasonsOn(string seasons)
    {
        Globals.gNewYearEffects = seasons.Contains("new_year");
        Globals.gEasterEffects = seasons.Contains("easter");
        Globals.gHalloweenEffects = seasons.Contains("halloween");
    }

    /// <summary>A dialog of any kind that puts up its season's pictures when asked.</summary>
    private sealed class SeasonalDialog : Dialog
    {
        public void Pictures() => CreateNewYearImagesIfNeed();
        public void OnButton(SceneObject button) => CreateNewYearImageOnButton(button);
    }

    private static SceneObject SetUpExitDialog()
    {
        var obj = new SceneObject("exit_dialog");
        new SceneObject("back").SetParent(obj, false);
        obj.AddComponent<ExitDialog>().Init();
        return obj.FindChild("back")!;
    }

    private static Dictionary<string, Vector3> Placed(SceneObject parent) =>
        parent.Children.ToDictionary(c => c.Name, c => c.LocalPosition);

    [Fact]
    public void With_the_new_year_on_the_quit_dialog_gets_the_three_pictures_lowered_by_its_offset()
    {
        using var rt = WithSeasonPictures();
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
        using var rt = WithSeasonPictures();
        Assert.Empty(SetUpExitDialog().Children);
    }

    // seasons on, dialog kind, the pictures' places "x,y" (top, left, right), or none
    public static TheoryData<string, DialogTypes, string> BackPictures => new()
    {
        { "new_year", DialogTypes.WIN_DIALOG, "2,415 -315,97 312,97" },
        { "new_year", DialogTypes.BUY_CARDS_DIALOG, "2,415 -315,97 312,97" },
        { "easter", DialogTypes.BUY_CARDS_DIALOG, "2,415 -298,251 291,247" },
        { "easter", DialogTypes.EXIT_DIALOG, "2,292 -298,128 291,124" }, // 123 lower
        // The New Year comes before Easter.
        { "new_year easter", DialogTypes.WIN_DIALOG, "2,415 -315,97 312,97" },
        // Halloween decorates start buttons only.
        { "halloween", DialogTypes.EXIT_DIALOG, "" },
        { "new_year", DialogTypes.STORE_DIALOG, "" },
        { "easter", DialogTypes.INFO_DIALOG, "" },
    };

    private static Vector3 Place(string xy)
    {
        var p = xy.Split(',');
        return new Vector3(float.Parse(p[0], CultureInfo.InvariantCulture), float.Parse(p[1], CultureInfo.InvariantCulture), 0f);
    }

    [Theory, MemberData(nameof(BackPictures))]
    public void The_season_puts_its_three_pictures_on_the_back_of_three_dialog_kinds(string seasons, DialogTypes kind, string places)
    {
        using var rt = WithSeasonPictures();
        SeasonsOn(seasons);
        var obj = new SceneObject("dialog");
        var back = new SceneObject("back");
        back.SetParent(obj, false);
        var dialog = obj.AddComponent<SeasonalDialog>();
        dialog.m_dialogType = kind;
        dialog.Pictures();
        if (places.Length == 0)
        {
            Assert.Empty(back.Children);
            return;
        }
        var at = places.Split(' ');
        Assert.Equal(new Dictionary<string, Vector3>
        {
            ["top_new_year"] = Place(at[0]),
            ["left_new_year_up"] = Place(at[1]),
            ["right_new_year_up"] = Place(at[2]),
        }, Placed(back));
        Assert.All(back.Children, c => Assert.Equal((new Vector2(40f, 20f), Vector3.One), (c.Size, c.LocalScale)));
    }

    // seasons on, the picture's place, its index among the button's children, whether the leaf stays
    public static TheoryData<string, float, float, int, bool> ButtonPictures => new()
    {
        { "new_year", 14f, -97f, 1, true },
        { "new_year easter halloween", 14f, -97f, 1, true },
        { "easter", 18f, 26f, 2, true },
        { "easter halloween", 18f, 26f, 2, true },
        { "halloween", -3f, 115f, 2, false },
    };

    [Theory, MemberData(nameof(ButtonPictures))]
    public void The_season_puts_its_picture_on_a_start_button(string seasons, float x, float y, int index, bool leafStays)
    {
        using var rt = WithSeasonPictures();
        SeasonsOn(seasons);
        var button = new SceneObject("button_start");
        new SceneObject("shadow").SetParent(button, false);
        var leaf = new SceneObject("leaf");
        leaf.SetParent(button, false);
        new SceneObject("dialog").AddComponent<SeasonalDialog>().OnButton(button);

        var picture = button.FindChild("start_button_new_year")!;
        Assert.Equal((new Vector3(x, y, 0f), index, leafStays), (picture.LocalPosition, picture.SiblingIndex, leaf.ActiveSelf));
        Assert.Equal((new Vector2(40f, 20f), Vector3.One), (picture.Size, picture.LocalScale));
        Assert.Equal(3, button.Children.Count);
    }

    [Fact]
    public void A_picture_missing_from_the_set_is_asserted_and_the_others_are_still_put_up()
    {
        using var rt = WithSeasonPictures(leftOut: "left_new_year");
        Globals.gNewYearEffects = true;
        var obj = new SceneObject("dialog");
        var back = new SceneObject("back");
        back.SetParent(obj, false);
        var dialog = obj.AddComponent<SeasonalDialog>();
        dialog.m_dialogType = DialogTypes.WIN_DIALOG;
        var before = rt.AssertionCount;
        dialog.Pictures();
        Assert.Equal(new[] { "top_new_year", "right_new_year_up" }, back.Children.Select(c => c.Name));
        Assert.Equal(before + 1, rt.AssertionCount);
    }

    [Fact]
    public void A_start_button_picture_missing_from_the_set_is_asserted_and_nothing_is_put_up()
    {
        using var rt = WithSeasonPictures(leftOut: "start_button_easter");
        Globals.gEasterEffects = true;
        var button = new SceneObject("button_start");
        var before = rt.AssertionCount;
        new SceneObject("dialog").AddComponent<SeasonalDialog>().OnButton(button);
        Assert.Empty(button.Children);
        Assert.Equal(before + 1, rt.AssertionCount);
    }

    [Fact]
    public void A_dialog_without_a_back_is_asserted_and_gets_no_pictures()
    {
        using var rt = WithSeasonPictures();
        Globals.gNewYearEffects = true;
        var obj = new SceneObject("dialog");
        var dialog = obj.AddComponent<SeasonalDialog>();
        dialog.m_dialogType = DialogTypes.WIN_DIALOG;
        var before = rt.AssertionCount;
        dialog.Pictures();
        Assert.Empty(obj.Children);
        Assert.Equal(before + 1, rt.AssertionCount);
    }

    [Fact]
    public void The_pictures_turn_with_a_turned_back_and_button()
    {
        using var rt = WithSeasonPictures();
        Globals.gNewYearEffects = true;
        var obj = new SceneObject("dialog");
        var back = new SceneObject("back");
        back.SetParent(obj, false);
        back.LocalAngle = 12f;
        var dialog = obj.AddComponent<SeasonalDialog>();
        dialog.m_dialogType = DialogTypes.WIN_DIALOG;
        dialog.Pictures();
        var button = new SceneObject("button_start") { LocalAngle = -7f };
        dialog.OnButton(button);

        Assert.All(back.Children.Concat(button.Children), c => Assert.Equal(0f, c.LocalAngle));
        Assert.Equal(4, back.Children.Count + button.Children.Count);
    }

    [Fact]
    public void With_no_season_on_a_start_button_gets_no_picture()
    {
        using var rt = WithSeasonPictures();
        var button = new SceneObject("button_start");
        new SceneObject("dialog").AddComponent<SeasonalDialog>().OnButton(button);
        Assert.Empty(button.Children);
    }
}
