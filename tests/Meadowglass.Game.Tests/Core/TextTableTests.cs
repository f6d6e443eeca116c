/*
 * Checks the text tables at two levels. Small tables written in the tests pin down how
 * GameTextManager splits lines, replaces words and reports trouble; the shipped tables are then
 * held against the ids found in the game's source, against the English table and against the
 * fonts. The translation check reads lines through RawLines, because the manager keeps one text
 * per id and would hide a repeated one. The shared runtime supplies the log and the assertion
 * count that the manager's reports go to.
 */
using System.Text.RegularExpressions;

namespace Meadowglass.Game.Tests.Core;

public sealed class TextTableTests : IDisposable
{
    /// <summary>
    /// Made anew for each test case. Tests that count assertions still note the number beforehand
    /// and compare the difference.
    /// </summary>
    private readonly GameTestRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// A null text means the id must be absent from the table altogether.
    /// </summary>
    public static TheoryData<string, int, string?> Lines => new()
    {
        { "5 Hello", 5, "Hello" },
        { "5 Hello \r\n", 5, "Hello" },                      // one trailing space goes
        { "5 Hello  ", 5, "Hello " },                         // only one
        { "5  Hello", 5, " Hello" },                          // two spaces after the id keep a leading one
        { "5 a b  c", 5, "a b  c" },
        { "-3 minus", -3, "minus" },
        { "+7 plus", 7, "plus" },
        { "5 see https://example.org", 5, null },             // "//" anywhere is a comment
        { "// 5 comment", 5, null },
        { " 5 indented", 5, null },                           // starts with a space
        { " 5 indented", 0, null },                           // skipped, not kept as a line without a number
        { "5", 5, null },                                     // no space
        { "5 first\n5 second", 5, "second" },                 // the later line wins
        { "5 cr only\r6 next", 6, "next" },
        { "\n\n5 after blanks\n\n", 5, "after blanks" },
    };

    [Theory, MemberData(nameof(Lines))]
    public void Table_lines_follow_their_rules(string table, int id, string? expected)
    {
        var m = new GameTextManager(table);
        // Looks into the dictionary because GetGameText answers a missing id with an empty string,
        // which would hide the difference between a skipped line and an empty text.
        if (expected == null) Assert.False(m.m_gameTexts.ContainsKey(id));
        else Assert.Equal(expected, m.m_gameTexts[id]);
    }

    [Theory]
    [InlineData("cat", "dog", "1 a cat and a cat|2 no pets|3 Cat", "1 a dog and a dog|2 no pets|3 Cat")]
    [InlineData("", "dog", "1 a cat|2 b", "1 a cat|2 b")]
    public void A_word_is_replaced_in_every_text_that_holds_it(string from, string to, string table, string expected)
    {
        // The rows write a table on one line with | between its lines. Matching is by case, so
        // "Cat" stays, and every occurrence within a text changes. An empty search word changes
        // nothing, although string.Replace itself throws on one.
        var m = new GameTextManager(table.Replace('|', '\n'));
        m.ReplaceWord(from, to);
        Assert.Equal(expected, string.Join("|", m.m_gameTexts.OrderBy(t => t.Key).Select(t => $"{t.Key} {t.Value}")));
    }

    [Fact]
    public void A_text_asked_for_before_the_table_loads_is_empty_and_logged()
    {
        _rt.App.m_gameTextMgr = null;

        Assert.Equal("", _rt.App.GetGameText(15));
        Assert.True(_rt.LogContains("Text asked for before the text table loaded: 15"));
    }

    [Fact]
    public void A_line_without_a_number_is_kept_under_id_zero_logged_and_asserted()
    {
        var before = _rt.AssertionCount;
        var m = new GameTextManager("hello world\n3 ok");
        // The line is cut at its first space even though "hello" is no number, so only "world" is
        // kept; the log holds the whole line.
        Assert.Equal("world", m.m_gameTexts[0]);
        Assert.Equal("ok", m.m_gameTexts[3]);
        Assert.True(_rt.LogContains("В строке нет номера в начале. hello world"));
        Assert.Equal(before + 1, _rt.AssertionCount);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("\r\n\n")]
    public void A_missing_or_empty_table_gives_empty_texts_with_assertions(string? table)
    {
        var before = _rt.AssertionCount;
        // A null here is a table that could not be read. It is not the same as the constructor
        // without arguments, which finds the table by the current language.
        var m = new GameTextManager(table);
        Assert.Empty(m.m_gameTexts);
        // Counted before any text is asked for, so the one assertion belongs to the loading alone.
        Assert.Equal(before + 1, _rt.AssertionCount);
        Assert.True(_rt.LogContains("File not found or can't read!"));
        Assert.Equal("", m.GetGameText(4));
        Assert.True(_rt.LogContains("Text not found! TextId 4"));
    }

    /// <summary>
    /// Russian is the table without a postfix, and a language the game doesn't know falls back to
    /// English.
    /// </summary>
    [Theory]
    [InlineData("English", "_en", "Yes")]
    [InlineData("German", "_de", "Ja")]
    [InlineData("French", "_fr", "Oui")]
    [InlineData("Japanese", "_jp", "はい")]
    [InlineData("Arabic", "_ar", "نعم")]
    [InlineData("Russian", "", "Да")]
    [InlineData("Klingon", "_en", "Yes")]
    public void The_language_picks_its_table(string language, string postfix, string yes)
    {
        Assert.Equal(postfix, GameApp.LangPostfixFor(language));
        var table = GameResources.LoadText(GameTextManager.TableResource + postfix);
        Assert.NotNull(table);
        // Must be set before the manager is made, since the constructor without arguments picks
        // its table by this postfix.
        Globals.gLangPostfix = postfix;
        Assert.Equal(yes, new GameTextManager().GetGameText(47));
    }

    /// <summary>
    /// The id scan reads source files from disk, so these tests need the repository's folders
    /// around the resources.
    /// </summary>
    private static string RepoRoot => Path.GetFullPath(Path.Combine(GameTestRuntime.RepoResources, ".."));

    /// <summary>Every text id the game's code names: GetGameText(n), constants named ...TextId, and the settings file's phrases.</summary>
    private static SortedSet<int> IdsUsedByTheCode()
    {
        // These ids and the ranges after them are listed by hand; the patterns below find only
        // numbers written out literally. An id that code computes has to be added here to be
        // checked.
        var ids = new SortedSet<int> { 4, 5, 15, 21, 22, 40, 503, 832 };
        for (var i = 100; i <= 112; i++) ids.Add(i);
        // Map back 1 has text 50, back 2 text 51, and so on.
        for (var i = 1; i <= Globals.gMapBacksCount; i++) ids.Add(i + 49);
        // Takes a literal first argument followed by a comma or a closing bracket:
        // CreateInfoDialog(40, "") gives 40, while a variable or a sum is passed over.
        var call = new Regex(@"(?:GameText|CreateInfoDialog|SpawnNotEnoughtText)\((\d+)[,)]");
        // Matches names that go on after TextId as well, as long as a plain number and a semicolon
        // follow.
        var constant = new Regex(@"TextId\w*\s*=\s*(\d+)\s*;");
        foreach (var file in Directory.EnumerateFiles(Path.Combine(RepoRoot, "src", "Meadowglass.Game"), "*.cs", SearchOption.AllDirectories))
        {
            // Generated sources under obj are no part of the game's own code.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
            var text = File.ReadAllText(file);
            foreach (Match m in call.Matches(text)) ids.Add(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
            foreach (Match m in constant.Matches(text)) ids.Add(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
        }
        // Texts a base id plus a number picks (the store's offer headers are 749 + 1..6).
        for (var i = 1; i <= 6; i++) ids.Add(StoreDialog.StoreOfferHeaderBase + i);
        // Any attribute whose whole value is digits counts as an id: "503" is taken, "1.5" is not.
        var settings = File.ReadAllText(Path.Combine(GameTestRuntime.RepoResources, "data", "game_settings.xml"));
        foreach (Match m in Regex.Matches(settings, "=\"(\\d+)\"")) ids.Add(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
        return ids;
    }

    [Fact]
    public void English_holds_a_text_for_every_id_the_code_uses_and_every_table_holds_the_ids()
    {
        var english = new GameTextManager(GameResources.LoadText(GameTextManager.TableResource + "_en")).m_gameTexts;
        // English must have a text that is more than spaces. The other tables need only hold the
        // id here; their content is compared in the translation test.
        var missing = IdsUsedByTheCode().Where(id => !english.TryGetValue(id, out var t) || t.Trim().Length == 0).ToList();
        Assert.True(missing.Count == 0, "English lacks texts " + string.Join(", ", missing));
        foreach (var postfix in GameApp.LangPostfixes)
        {
            var table = new GameTextManager(GameResources.LoadText(GameTextManager.TableResource + postfix)).m_gameTexts;
            var lacking = IdsUsedByTheCode().Where(id => !table.ContainsKey(id)).ToList();
            Assert.True(lacking.Count == 0, $"Table '{postfix}' lacks " + string.Join(", ", lacking));
        }
    }

    /// <summary>Texts that read the same in a language as in English: the game's name, words a language borrowed, unit signs.</summary>
    private static readonly HashSet<(string Postfix, int Id)> s_sameAsEnglish = new()
    {
        ("_de", 0), ("_fr", 0), ("_jp", 0), ("_ar", 0), ("", 0),
        ("_de", 30), ("_fr", 30), ("_jp", 30),
        ("_de", 11), ("_fr", 23), ("_fr", 723), ("_fr", 724),
    };

    public static TheoryData<string> Translations => new() { "_de", "_fr", "_jp", "_ar", "" };

    /// <summary>
    /// Yields each numbered line as it stands, repeats included. It is stricter than the manager: a
    /// line whose first word is no number throws and fails the test. A table that can't be loaded
    /// yields nothing, so all its ids are then reported missing.
    /// </summary>
    private static IEnumerable<(int Id, string Text)> RawLines(string postfix)
    {
        var text = GameResources.LoadText(GameTextManager.TableResource + postfix) ?? "";
        foreach (var line in text.Split('\n'))
        {
            var l = line.TrimEnd('\r');
            if (l.Contains("//", StringComparison.Ordinal)) continue;
            var space = l.IndexOf(' ');
            // Skips lines with no space and lines that start with one, as the manager does.
            if (space <= 0) continue;
            yield return (int.Parse(l.AsSpan(0, space), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture), l[(space + 1)..]);
        }
    }

    /// <summary>
    /// Finds placeholders such as {0}, colour tags, a backslash followed by the letter n, and a
    /// percent sign with a letter or digit after it.
    /// </summary>
    private static readonly Regex s_markers = new(@"\{\d+\}|<color=[^>]*>|</color>|\\n|%\w");

    /// <summary>A translation has the English table's ids, once each, with the same format markers, and no line left in English.</summary>
    [Theory, MemberData(nameof(Translations))]
    public void A_translation_is_complete_and_keeps_the_markers(string postfix)
    {
        var english = RawLines("_en").ToDictionary(l => l.Id, l => l.Text);
        var lines = RawLines(postfix).ToList();
        // Repeats are reported before the dictionary is built, because ToDictionary would throw at
        // the first one and name no others. A repeat in English does throw, in the line that reads
        // it.
        var twice = lines.GroupBy(l => l.Id).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.True(twice.Count == 0, $"Table '{postfix}' holds these ids more than once: " + string.Join(", ", twice));
        var table = lines.ToDictionary(l => l.Id, l => l.Text);
        // Has to come before the comparisons below, which look up every English id in the table
        // and would throw on a missing one.
        var missing = english.Keys.Where(id => !table.ContainsKey(id)).ToList();
        Assert.True(missing.Count == 0, $"Table '{postfix}' lacks " + string.Join(", ", missing));
        var extra = table.Keys.Where(id => !english.ContainsKey(id)).ToList();
        Assert.True(extra.Count == 0, $"Table '{postfix}' has ids English lacks: " + string.Join(", ", extra));
        // Texts without any letter, such as bare numbers or signs, may be equal; the rest need an
        // entry in the list of exceptions.
        var untranslated = english
            .Where(e => e.Value.Any(char.IsLetter) && table[e.Key] == e.Value && !s_sameAsEnglish.Contains((postfix, e.Key)))
            .Select(e => $"{e.Key} {e.Value}").ToList();
        Assert.True(untranslated.Count == 0, $"Table '{postfix}' still holds English:\n" + string.Join("\n", untranslated));
        // Both marker lists are sorted first, so a translation may turn "{0} of {1}" around, but
        // dropping, adding or changing a marker fails.
        var markers = english
            .Where(e => !s_markers.Matches(e.Value).Select(m => m.Value).Order(StringComparer.Ordinal)
                .SequenceEqual(s_markers.Matches(table[e.Key]).Select(m => m.Value).Order(StringComparer.Ordinal)))
            .Select(e => $"{e.Key} {table[e.Key]}").ToList();
        Assert.True(markers.Count == 0, $"Table '{postfix}' changed format markers:\n" + string.Join("\n", markers));
    }

    public static TheoryData<string> AllTables => new() { "_en", "_de", "_fr", "_jp", "_ar", "" };

    /// <summary>The faces keep only the kanji the Japanese table uses, so a new one needs the faces made again.</summary>
    [Theory, MemberData(nameof(AllTables))]
    public void Every_character_of_a_table_has_a_glyph_in_every_font_of_the_game(string postfix)
    {
        // The whole file is checked, comment lines included, so a character used only in a comment
        // needs a glyph too.
        var text = GameResources.LoadText(GameTextManager.TableResource + postfix)!;
        foreach (var name in new[] { "dialogs_font", "simple_font", "digits_font", "names_font", "island_names_font" })
        {
            var font = GameResources.LoadFont("fonts/" + name);
            // It is enough that one face of a font has the glyph. Characters are taken as runes,
            // so one stored as a surrogate pair is looked up whole, and control characters below
            // 0x20, such as line ends, are left out.
            Assert.NotEmpty(font.Faces);
            // The phrase boundary mark is never drawn.
            var missing = text.EnumerateRunes().Where(r => r.Value >= 0x20 && r.Value != CommonFunctions.PhraseBoundary && !font.Faces.Any(f => f.HasGlyph(r.Value)))
                .Distinct().Select(r => r.ToString()).ToList();
            Assert.True(missing.Count == 0, $"No face of {name} draws these characters of table '{postfix}': {string.Concat(missing)}");
        }
    }
}
