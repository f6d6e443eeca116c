using Meadowglass.Engine;
using Meadowglass.Engine.Rendering;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Core;

public sealed class TipChoiceTests : IDisposable
{
    private readonly GameTestRuntime _rt = new();

    public TipChoiceTests() => _rt.User.Load();

    public void Dispose() => _rt.Dispose();

    // Level 12 of the first location brings the three crown tips; a result of 0 is no win.
    [Theory]
    [InlineData(-1, 109)]
    [InlineData(0, 109)]
    [InlineData(3, 112)]
    public void Tips_are_drawn_from_the_first_ten_and_the_crown_ones_once_level_12_is_won_never_twice_in_a_row(int level12, int lastId)
    {
        if (level12 >= 0) _rt.User.SetFlag(User.LevelResultKey(1, 12), level12.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Globals.gPrevTipTextId = -1;
        var seen = new HashSet<int>();
        var prev = -1;
        for (var i = 0; i < 400; i++)
        {
            var id = BaseBoard.ChooseTipTextId();
            Assert.NotEqual(prev, id);
            Assert.Equal(id, Globals.gPrevTipTextId);
            seen.Add(id);
            prev = id;
        }
        Assert.Equal(Enumerable.Range(BaseBoard.FirstTipTextId, lastId - BaseBoard.FirstTipTextId + 1), seen.Order());
    }

    [Fact]
    public void Tip_pictures_that_did_not_load_are_told_and_the_tip_text_still_shows()
    {
        _rt.App.m_tipsAtlasedImages = null;
        var board = _rt.SetBoard<MapBoard>(BoardType.MAP_BOARD);
        var fade = new SceneObject("fade");

        board.CreateTipsText(fade);

        Assert.Equal(_rt.App.GetGameText(Globals.gPrevTipTextId), TextOn(fade, "tips_text").Content);
        Assert.True(_rt.LogContains("No tips pictures loaded"));
        Assert.Null(PictureOn(fade, "tips_image").Sprite);
    }

    [Fact]
    public void A_tip_picture_missing_from_its_set_is_told_and_the_picture_is_left_where_it_was_made()
    {
        _rt.App.m_tipsAtlasedImages = new Dictionary<string, Engine.Resources.Sprite>();
        var board = _rt.SetBoard<MapBoard>(BoardType.MAP_BOARD);
        var fade = new SceneObject("fade");

        board.CreateTipsText(fade);

        Assert.True(_rt.LogContains("Assertion failed") && _rt.LogContains($"Tips picture '{Globals.gPrevTipTextId}' not found"));
        var picture = PictureOn(fade, "tips_image");
        Assert.Null(picture.Sprite);
        Assert.Equal(new System.Numerics.Vector3(0f, -410f, 0f), picture.Owner.LocalPosition);
        Assert.Equal(0f, picture.Owner.LocalAngle);
    }

    private static Text TextOn(SceneObject fade, string name) =>
        fade.FindChild(name)!.GetComponent<Text>()!;

    private static Image PictureOn(SceneObject fade, string name) =>
        fade.FindChild(name)!.GetComponent<Image>()!;

    // The tip and the tap line: font size (also the best-fit ceiling), height on the fade, box height;
    // on a low-resolution screen the box spans the screen's width in unscaled units.
    [Theory]
    [InlineData("tips_text", 50, -400f, 310f, 1f)]
    [InlineData("tap_text", 40, -690f, 75f, 1f)]
    [InlineData("tips_text", 50, -400f, 310f, 0.8f)]
    [InlineData("tap_text", 40, -690f, 75f, 0.5f)]
    public void The_tips_texts_are_centred_and_fit_up_to_their_size_in_a_box_230_narrower_than_the_screen(string name, int size, float y, float height, float lowResolutionScale)
    {
        Globals.gLowResolutionScale = lowResolutionScale;
        var board = _rt.SetBoard<MapBoard>(BoardType.MAP_BOARD);
        var fade = new SceneObject("fade");
        board.CreateTipsText(fade);

        var text = TextOn(fade, name);
        Assert.Equal(size, text.FontSize);
        Assert.True(text.BestFit);
        Assert.Equal(size, text.MaxSize);
        Assert.Equal(TextAlign.MiddleCenter, text.Alignment);
        Assert.Same(Globals.gDialogsFont, text.Font);
        Assert.Equal(new System.Numerics.Vector3(0f, y, 0f), text.Owner.LocalPosition);
        Assert.Equal(System.Numerics.Vector3.One, text.Owner.LocalScale);
        Assert.Equal(new System.Numerics.Vector2(Globals.gGameWidth / lowResolutionScale - 230f, height), text.Owner.Size);
    }

    // Leaving a level the tip hides behind the map pictures; any other board shows it in brown.
    [Theory]
    [InlineData(BoardType.MAP_BOARD, 1f)]
    [InlineData(BoardType.GAME_BOARD, 0f)]
    public void The_tap_line_waits_unseen_under_the_tip_and_a_second_change_reuses_the_texts(BoardType type, float tipAlpha)
    {
        BaseBoard board = type == BoardType.GAME_BOARD ? _rt.SetBoard<GameBoard>(type) : _rt.SetBoard<MapBoard>(type);
        var fade = new SceneObject("fade");
        board.CreateTipsText(fade);

        var tip = TextOn(fade, "tips_text");
        var tap = TextOn(fade, "tap_text");
        Assert.Equal(BaseBoard.TipsTextColor with { A = tipAlpha }, tip.Color);
        Assert.Equal(BaseBoard.TipsTextColor with { A = 0f }, tap.Color);
        Assert.Equal(_rt.App.GetGameText(BaseBoard.TapToContinueTextId), tap.Content);
        Assert.Same(tap, board.m_tapTextComponent);
        // The second picture only shows leaving a level; elsewhere it waits out of sight.
        var second = PictureOn(fade, "tips_image2").Owner.LocalPosition;
        Assert.Equal(type == BoardType.GAME_BOARD ? new System.Numerics.Vector3(0f, -410f, 0f) : new System.Numerics.Vector3(0f, -2f * Globals.gGameHeight, 0f), second);

        tip.Color = default;
        board.CreateTipsText(fade);
        Assert.Same(tip, TextOn(fade, "tips_text"));
        Assert.Single(fade.Children, c => c.Name == "tap_text");
        Assert.Equal(BaseBoard.TipsTextColor with { A = tipAlpha }, tip.Color);
    }

    [Fact]
    public void Each_tip_shows_its_own_picture_where_and_as_turned_as_its_id_puts_it()
    {
        var board = _rt.SetBoard<MapBoard>(BoardType.MAP_BOARD);
        var fade = new SceneObject("fade");
        _rt.App.m_tipsAtlasedImages = _rt.App.GetAtlasedImagesFromPrefab("tips_atlased_images");
        var turned = false;
        for (var i = 0; i < 40; i++)
        {
            board.CreateTipsText(fade);
            var id = Globals.gPrevTipTextId;
            var picture = PictureOn(fade, "tips_image");
            Assert.Same(_rt.App.m_tipsAtlasedImages![id.ToString(System.Globalization.CultureInfo.InvariantCulture)], picture.Sprite);
            Assert.Equal(CommonFunctions.GetTipsImagePosByTipsId(id, out var angle), picture.Owner.LocalPosition);
            Assert.Equal(angle, picture.Owner.LocalAngle);
            Assert.Equal(picture.Sprite!.Size, picture.Owner.Size);
            turned |= angle != 0f;
        }
        Assert.True(turned, "some tip picture is turned");
    }

    [Fact]
    public void Leaving_a_level_the_fade_shows_the_map_picture_and_its_title_unturned_at_their_native_sizes()
    {
        var board = _rt.SetBoard<GameBoard>(BoardType.GAME_BOARD);
        var fade = new SceneObject("fade");
        var prev = Globals.gPrevTipTextId;
        board.CreateTipsText(fade);

        var set = _rt.App.GetAtlasedImagesFromPrefab("tips_map_atlased_images");
        foreach (var (name, sprite, pos) in new[]
                 {
                     ("tips_image", "tips_map", new System.Numerics.Vector3(-2f, 273f, 0f)),
                     ("tips_image2", "tips_map_title", new System.Numerics.Vector3(0f, -410f, 0f)),
                 })
        {
            var picture = PictureOn(fade, name);
            Assert.Equal(set[sprite].Name, picture.Sprite!.Name);
            Assert.Equal(pos, picture.Owner.LocalPosition);
            Assert.Equal(0f, picture.Owner.LocalAngle);
            Assert.Equal(picture.Sprite.Size, picture.Owner.Size);
        }
        Assert.Equal(prev, Globals.gPrevTipTextId);
    }
}
