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
        var fade = new Meadowglass.Engine.SceneObject("fade");

        board.CreateTipsText(fade);

        Assert.Equal(_rt.App.GetGameText(Globals.gPrevTipTextId), fade.FindChild("tips_text")!.GetComponent<Meadowglass.Engine.UI.Text>()!.Content);
        Assert.True(_rt.LogContains("No tips pictures loaded"));
        Assert.Null(fade.FindChild("tips_image")!.GetComponent<Meadowglass.Engine.UI.Image>()!.Sprite);
    }
}
