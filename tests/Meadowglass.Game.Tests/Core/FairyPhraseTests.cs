/*
 * Checks how FairyPhrases reads its phrase settings and draws a text for a situation.
 * GameTestRuntime comes first, since FairyPhrases keeps its lists in the current game's state; a
 * test then fills them through ParseGameSettings or a small XML string. GetPhraseText draws at
 * random, so tests repeat it and compare with the texts of the listed ids. On a GameBoard the
 * situation asked for may be swapped for another, which the last test covers.
 */
using Meadowglass.Engine;

namespace Meadowglass.Game.Tests.Core;

public sealed class FairyPhraseTests : IDisposable
{
    private readonly GameTestRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    [Fact]
    public void The_settings_file_gives_each_situation_its_phrases()
    {
        _rt.App.ParseGameSettings();
        // Walking the enum makes a newly added situation fail here until the settings have phrases
        // for it.
        foreach (var type in Enum.GetValues<FairyPhrasesTypes>())
            Assert.NotEmpty(FairyPhrases.m_textIdByPhrases[type]);
        var ids = FairyPhrases.m_textIdByPhrases[FairyPhrasesTypes.BUY_5_CARDS];
        var texts = ids.Select(_rt.App.GetGameText).ToList();
        // On a map board BUY_5_CARDS is spoken as asked; a game board could redirect it by crown
        // or cards left.
        _rt.SetBoard<MapBoard>(BoardType.MAP_BOARD);
        for (var i = 0; i < 10; i++) Assert.Contains(FairyPhrases.GetPhraseText(FairyPhrasesTypes.BUY_5_CARDS), texts);
        Assert.Equal(0, _rt.AssertionCount);
    }

    /// <summary>
    /// Attribute values are taken in order whatever their names, and a value that is no number
    /// becomes 0 with one assertion, so 7, x, 9 gives 7, 0, 9. A repeated situation replaces the
    /// earlier list.
    /// </summary>
    [Theory]
    [InlineData("<s><fairy_phrases_settings><GIFT_DIALOG a=\"7\" b=\"x\" c=\"9\"/></fairy_phrases_settings></s>", new[] { 7, 0, 9 }, 1)]
    [InlineData("<s><fairy_phrases_settings><GIFT_DIALOG a=\"1\"/><GIFT_DIALOG z=\"2\"/></fairy_phrases_settings></s>", new[] { 2 }, 0)]
    [InlineData("<s><fairy_phrases_settings><!-- the gift --><GIFT_DIALOG a=\"4\"/></fairy_phrases_settings></s>", new[] { 4 }, 0)]
    [InlineData("<s><fairy_phrases_settings><NO_SUCH a=\"1\"/></fairy_phrases_settings></s>", new int[0], 1)]
    [InlineData("<s><other/></s>", new int[0], 1)]
    [InlineData("not xml at all", new int[0], 1)]
    public void Bad_settings_are_soft_assertions_and_the_rest_is_kept(string xml, int[] giftIds, int assertions)
    {
        FairyPhrases.ParseSettings(xml);
        Assert.Equal(giftIds, FairyPhrases.m_textIdByPhrases.GetValueOrDefault(FairyPhrasesTypes.GIFT_DIALOG) ?? new List<int>());
        Assert.Equal(assertions, _rt.AssertionCount);
    }

    [Theory]
    [InlineData("<s><fairy_phrases_settings/></s>")]
    [InlineData("<s><fairy_phrases_settings><LEVEL_RESTART/></fairy_phrases_settings></s>")]
    public void A_situation_without_phrases_says_nothing(string xml)
    {
        // The count spans parsing and drawing together: a missing entry and an empty one both end
        // with one assertion.
        FairyPhrases.ParseSettings(xml);
        Assert.Equal("", FairyPhrases.GetPhraseText(FairyPhrasesTypes.LEVEL_RESTART));
        Assert.Equal(1, _rt.AssertionCount);
    }

    [Fact]
    public void Every_phrase_of_a_situation_comes_up_in_the_draws()
    {
        _rt.App.ParseGameSettings();
        var ids = FairyPhrases.m_textIdByPhrases[FairyPhrasesTypes.LEVEL_START_UNOPENED_LEVEL];
        Assert.Equal(3, ids.Count);
        // With even draws, a given one of the three phrases stays out of 60 with a chance of
        // (2/3)^60, about 3 in 100 billion.
        var said = Enumerable.Range(0, 60).Select(_ => FairyPhrases.GetPhraseText(FairyPhrasesTypes.LEVEL_START_UNOPENED_LEVEL)).ToHashSet();
        Assert.Equal(ids.Select(_rt.App.GetGameText).ToHashSet(), said);
    }

    /// <summary>
    /// A crown above zero wins over the card count: crown 1 with one card left gives the lose-heart
    /// phrase. Without a crown, just one card left matters, not none.
    /// </summary>
    [Theory]
    // the situation asked for, the crown the level started with, the cards left on the layout -> the situation spoken of
    [InlineData(FairyPhrasesTypes.BUY_5_CARDS, 0, 2, FairyPhrasesTypes.BUY_5_CARDS)]
    [InlineData(FairyPhrasesTypes.BUY_5_CARDS, 0, 1, FairyPhrasesTypes.BUY_5_CARDS_ONE_CARD_LEFT)]
    [InlineData(FairyPhrasesTypes.BUY_5_CARDS, 0, 0, FairyPhrasesTypes.BUY_5_CARDS)]
    [InlineData(FairyPhrasesTypes.BUY_5_CARDS, 1, 1, FairyPhrasesTypes.BUY_5_CARDS_LOSE_HEART)]
    [InlineData(FairyPhrasesTypes.BUY_5_CARDS, 3, 7, FairyPhrasesTypes.BUY_5_CARDS_LOSE_HEART)]
    [InlineData(FairyPhrasesTypes.BUY_5_CARDS_NOT_COMPLETE_TASK, 1, 1, FairyPhrasesTypes.BUY_5_CARDS_NOT_COMPLETE_TASK)]
    public void On_the_game_board_the_out_of_moves_phrase_follows_the_crown_and_the_cards_left(
        FairyPhrasesTypes asked, int crown, int cardsLeft, FairyPhrasesTypes spoken)
    {
        _rt.App.ParseGameSettings();
        var board = _rt.SetBoard<GameBoard>(BoardType.GAME_BOARD);
        board.m_crownValueOnStartLevel = crown;
        for (var i = 0; i < cardsLeft; i++) board.m_cards.Add(new SceneObject("card").AddComponent<Card>());
        var texts = FairyPhrases.m_textIdByPhrases[spoken].Select(_rt.App.GetGameText).ToList();

        for (var i = 0; i < 10; i++) Assert.Contains(FairyPhrases.GetPhraseText(asked), texts);
    }
}
