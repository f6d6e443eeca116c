namespace Meadowglass.Game.Tests.Core;

public sealed class FairyPhraseTests : IDisposable
{
    private readonly GameTestRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    [Fact]
    public void The_settings_file_gives_each_situation_its_phrases()
    {
        _rt.App.ParseGameSettings();
        foreach (var type in Enum.GetValues<FairyPhrasesTypes>())
            Assert.NotEmpty(FairyPhrases.m_textIdByPhrases[type]);
        var ids = FairyPhrases.m_textIdByPhrases[FairyPhrasesTypes.BUY_5_CARDS];
        var texts = ids.Select(_rt.App.GetGameText).ToList();
        _rt.SetBoard<MapBoard>(BoardType.MAP_BOARD);
        for (var i = 0; i < 10; i++) Assert.Contains(FairyPhrases.GetPhraseText(FairyPhrasesTypes.BUY_5_CARDS), texts);
        Assert.Equal(0, _rt.AssertionCount);
    }

    [Theory]
    [InlineData("<s><fairy_phrases_settings><GIFT_DIALOG a=\"7\" b=\"x\" c=\"9\"/></fairy_phrases_settings></s>", new[] { 7, 0, 9 }, 1)]
    [InlineData("<s><fairy_phrases_settings><GIFT_DIALOG a=\"1\"/><GIFT_DIALOG z=\"2\"/></fairy_phrases_settings></s>", new[] { 2 }, 0)]
    [InlineData("<s><fairy_phrases_settings><NO_SUCH a=\"1\"/></fairy_phrases_settings></s>", new int[0], 1)]
    [InlineData("<s><other/></s>", new int[0], 1)]
    [InlineData("not xml at all", new int[0], 1)]
    public void Bad_settings_are_soft_assertions_and_the_rest_is_kept(string xml, int[] giftIds, int assertions)
    {
        FairyPhrases.ParseSettings(xml);
        Assert.Equal(giftIds, FairyPhrases.m_textIdByPhrases.GetValueOrDefault(FairyPhrasesTypes.GIFT_DIALOG) ?? new List<int>());
        Assert.Equal(assertions, _rt.AssertionCount);
    }

    [Fact]
    public void A_situation_without_phrases_says_nothing()
    {
        Assert.Equal("", FairyPhrases.GetPhraseText(FairyPhrasesTypes.LEVEL_RESTART));
        Assert.Equal(1, _rt.AssertionCount);
    }
}
