/*
 * Checks how a profile survives bad data in its copies: the text in Prefs under User.SavePrefKey,
 * then profile.xml, its backup and the second backup. A typical test seeds some of these copies,
 * calls User.Load, and reads the outcome from the User, the files and the log. Seeding has to come
 * before Load, because Load both picks the copy and rotates profile.xml into the backup and the
 * backup into the second one. Copies are given different coins, hearts or won levels, so that an
 * assertion can tell which one was used. Later tests cover time stamps, flag text that XML cannot
 * hold, and a profile file that cannot be written.
 */
using Meadowglass.Engine;
using Meadowglass.Engine.Storage;
using Meadowglass.Engine.UI;
using Meadowglass.Game.Tests.Dialogs;

namespace Meadowglass.Game.Tests.Core;

/// <summary>Damaged, foreign and out-of-range stored profiles: what loads, what is kept, what the backups keep.</summary>
public sealed class ProfileDamageTests : IDisposable
{
    /// <summary>
    /// Pinned clock value in ticks. Dividing by 10000 gives the milliseconds used in time_stamp,
    /// and the same moment appears as 20300501-120000 in the names of files set aside.
    /// </summary>
    private static readonly long Now = new DateTime(2030, 5, 1, 12, 0, 0, DateTimeKind.Utc).Ticks;
    private readonly GameTestRuntime _rt = new();

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every row of a theory starts
    /// with its own runtime and with the clock at Now.
    /// </summary>
    public ProfileDamageTests() => _rt.SetClock(new DateTime(Now, DateTimeKind.Utc));

    public void Dispose() => _rt.Dispose();

    private string DataFile(string name) => Path.Combine(_rt.DataPath, name);

    /// <summary>A document as the game writes it, saved a minute ago, with <paramref name="won"/> levels of location 1 won.</summary>
    private static string Sound(int coins = 50, int hearts = 5, int won = 0, string extra = "") =>
        "<?xml version=\"1.0\" encoding=\"UTF-8\"?>"
        + $"<root time_stamp=\"{Now / 10000 - 60000}\" coins=\"{coins}\" hearts=\"{hearts}\" time_to_heart=\"900\" {extra}><flags>"
        + string.Concat(Enumerable.Range(1, won).Select(i => $"<flag name=\"lr_1_{i}\" value=\"2\" />"))
        + "</flags></root>";

    /// <summary>
    /// Work on with the User returned here; the tests read the next run's state from it and not
    /// from _rt.User.
    /// </summary>
    private User LoadInFreshRun() => ProfileRuns.LoadInFreshRun(_rt, Now);

    /// <summary>
    /// Counts keys by prefix and ignores the value, so a flag with value 0 would count here, unlike
    /// in the rotation's own count. The closing underscore keeps lr_1000_ keys out.
    /// </summary>
    private static int Won(User u) => u.m_flags.Count(f => f.Key.StartsWith("lr_1_", StringComparison.Ordinal));

    /// <summary>
    /// Counts matches in the raw text without parsing it, so the number does not depend on the
    /// profile reader under test.
    /// </summary>
    private int WonInFile(string name) =>
        System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(DataFile(name)), "name=\"lr_1_").Count;

    /// <summary>
    /// Most rows spoil one detail of a sound document through Replace, which changes nothing if the
    /// searched text does not match exactly; keep these strings in step with Sound. In the cut row,
    /// [..^7] removes just the closing root tag. In the overrun row, 90 characters of a second
    /// document end inside its root tag.
    /// </summary>
    public static TheoryData<string, string> WrongDocuments => WithEveryNumberAttributeUnreadable(new()
    {
        { Sound().Replace("coins=\"50\" ", ""), "no 'coins' attribute" },
        { Sound().Replace("hearts=\"5\" ", ""), "no 'hearts' attribute" },
        { "<root/>", "no 'time_stamp' attribute" },
        { "<x/>", "the root element is 'x'" },
        { Sound().Replace("<root ", "<profile ").Replace("</root>", "</profile>"), "the root element is 'profile'" },
        { Sound().Replace("<flags></flags>", ""), "no 'flags' element" },
        { Sound().Replace("coins=\"50\"", "coins=\"lots\""), "coins 'lots' is not an integer" },
        { Sound(coins: -500), "coins -500 is below 0" },
        { Sound(hearts: -100000), "hearts -100000 is below 0" },
        { Sound().Replace("time_to_heart=\"900\"", "time_to_heart=\"NaN\""), "time_to_heart 'NaN' is not a number" },
        { Sound().Replace($"time_stamp=\"{Now / 10000 - 60000}\"", "time_stamp=\"soon\""), "time_stamp 'soon' is not a number" },
        // Cut short, or a second write run on past the first one's end.
        { Sound(won: 2)[..^7], "Stored profile does not parse" },
        { Sound(won: 2) + Sound(won: 9)[..90], "Stored profile does not parse" },
    });

    // Each counter that is not a whole number, and each timer or volume that is not a number, damages the copy.
    private static TheoryData<string, string> WithEveryNumberAttributeUnreadable(TheoryData<string, string> rows)
    {
        // A fraction such as 2.5 is a valid number, so these rows show that counters are held to
        // whole numbers and not merely to numbers.
        foreach (var name in new[] { "ingame_time", "unlimited_hearts_time", "ad_coins_dec_time", "ingame_time_from_offer", "ingame_time_low_coins" })
            rows.Add(Sound(extra: $"{name}=\"2.5\""), $"{name} '2.5' is not an integer");
        // These attributes may hold fractions, so only text that is no number at all serves as the
        // bad value.
        foreach (var name in new[] { "time_to_free_spin", "time_from_add_addcards", "time_from_adventure", "ad_coins_dec_val", "music_volume", "sounds_volume" })
            rows.Add(Sound(extra: $"{name}=\"loud\""), $"{name} 'loud' is not a number");
        return rows;
    }

    [Theory]
    [MemberData(nameof(WrongDocuments))]
    public void A_wrong_stored_document_is_set_aside_and_the_profile_file_loads(string stored, string problem)
    {
        // The stored text is tried before profile.xml. The file gets 300 coins and 7 won levels,
        // values the bad rows do not carry, so a match proves where the profile came from.
        Prefs.SetString(User.SavePrefKey, stored);
        File.WriteAllText(DataFile(User.ProfileFileName), Sound(coins: 300, won: 7));

        _rt.User.Load();

        Assert.Equal(300, _rt.User.m_coins);
        Assert.Equal(7, Won(_rt.User));
        Assert.True(_rt.LogContains(problem), problem);
        Assert.True(_rt.LogContains("Profile is loaded from the file profile.xml."));
        // Assert.Single fails unless exactly one file was set aside, and its text must equal the
        // bad input unchanged.
        Assert.Equal(stored, File.ReadAllText(Assert.Single(Directory.GetFiles(_rt.DataPath, "save_xml.broken-*.xml"))));
    }

    /// <summary>
    /// Guards against a slow loss: if the empty root were taken as a new profile and saved, each
    /// run would push it one copy further, and three runs are enough to pass through profile.xml
    /// and both backups.
    /// </summary>
    [Fact]
    public void A_wrong_stored_document_never_reaches_the_backups_over_three_runs()
    {
        _rt.User.Load();
        for (var i = 1; i <= 9; i++) _rt.User.SetFlag($"lr_1_{i}", "3");
        _rt.User.Save(false);
        var u = LoadInFreshRun();
        u.Save(false); // profile, backup: 9 won levels

        for (var run = 0; run < 3; run++)
        {
            // Only the store is spoiled again in each run, so the nine levels have to come back
            // from profile.xml, and the following Save has to write them out again.
            Prefs.SetString(User.SavePrefKey, "<root/>");
            u = LoadInFreshRun();
            Assert.Equal(9, Won(u));
            u.Save(false);
        }

        Assert.Equal(9, WonInFile(User.ProfileFileName));
        Assert.Equal(9, WonInFile(User.BackupFileName));
        Assert.Equal(9, WonInFile(User.Backup2FileName));
    }

    /// <summary>
    /// The balance starts 100 below int.MaxValue, so adding 1500 overshoots by 1400. Plain int
    /// addition would wrap to a negative number, which the next load would treat as damage; hence
    /// the check that no broken file appears.
    /// </summary>
    [Fact]
    public void Coins_bought_on_a_full_balance_stay_at_the_maximum_and_load_in_the_next_run()
    {
        _rt.User.Load();
        _rt.User.m_coins = int.MaxValue - 100;
        _rt.User.m_hearts = int.MaxValue;
        _rt.User.AddCoins(1500);
        _rt.User.AddHearts(1);
        _rt.User.Save(false);

        var u = LoadInFreshRun();

        Assert.Equal(int.MaxValue, u.m_coins);
        Assert.Equal(int.MaxValue, u.m_hearts);
        Assert.Empty(Directory.GetFiles(_rt.DataPath, "*.broken-*"));
    }

    /// <summary>
    /// A sound document is not enough to replace a backup: progress is compared too, so a fresh
    /// profile cannot push out an older one that is further on.
    /// </summary>
    [Fact]
    public void Rotation_never_puts_a_copy_with_fewer_won_levels_over_a_backup()
    {
        // A sound new profile in the store and in the profile file, twelve won levels in the backup.
        Prefs.SetString(User.SavePrefKey, Sound());
        File.WriteAllText(DataFile(User.ProfileFileName), Sound());
        File.WriteAllText(DataFile(User.BackupFileName), Sound(won: 12));

        // No second backup was seeded, so the twelve levels found there afterwards can only have
        // come from profile_backup.xml. That step goes on even though profile.xml is held back.
        _rt.User.Load();
        _rt.User.Save(false);

        Assert.Equal(12, WonInFile(User.BackupFileName));
        Assert.Equal(12, WonInFile(User.Backup2FileName));
        Assert.True(_rt.LogContains("profile_backup.xml holds 12 won levels, profile.xml only 0"));
    }

    /// <summary>
    /// The limit is two won levels, and a backup is kept only when it has more. The first, second
    /// and fourth rows hold at least three flags but no countable win. The third has two wins,
    /// because the value x does not count, and a tie is replaced. The last has three and is kept.
    /// </summary>
    public static TheoryData<string, bool> BackupsAgainstTwoWonLevels => new()
    {
        // what the backup holds besides a sound root, whether the rotation keeps it over a profile file with 2 won levels
        { "<flag name=\"lr_1_1\" value=\"0\" /><flag name=\"lr_1_2\" value=\"0\" /><flag name=\"lr_1_3\" value=\"0\" />", false },
        { string.Concat(Enumerable.Range(1, 5).Select(i => $"<flag name=\"lr_1000_{i}\" value=\"3\" />")), false },
        { "<flag name=\"lr_1_1\" value=\"1\" /><flag name=\"lr_1_2\" value=\"x\" /><flag name=\"lr_2_1\" value=\"1\" />", false },
        { "<flag name=\"booster_bomb\" value=\"3\" /><flag name=\"ads_shown_count\" value=\"5\" /><flag name=\"anal_tut_step\" value=\"2\" />", false },
        { "<flag name=\"lr_1_1\" value=\"1\" /><flag name=\"lr_1_2\" value=\"3\" /><flag name=\"lr_2_1\" value=\"1\" />", true },
    };

    [Theory]
    [MemberData(nameof(BackupsAgainstTwoWonLevels))]
    public void Only_results_above_zero_outside_the_adventure_count_as_won_levels_in_the_rotation(string backupFlags, bool kept)
    {
        Prefs.SetString(User.SavePrefKey, Sound(coins: 20, won: 2));
        File.WriteAllText(DataFile(User.ProfileFileName), Sound(coins: 20, won: 2));
        // Coins of 900 mark the backup. The flags go in by replacing the empty flags element,
        // which Sound writes only when won is 0.
        File.WriteAllText(DataFile(User.BackupFileName), Sound(coins: 900).Replace("<flags></flags>", "<flags>" + backupFlags + "</flags>"));

        _rt.User.Load();

        // Still finding 900 coins means the backup was kept; otherwise the profile file with 20
        // coins has taken its place.
        Assert.Equal(kept, File.ReadAllText(DataFile(User.BackupFileName)).Contains("coins=\"900\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// Marks the lower edge of the damage rule: coins and hearts are refused below 0 but not at 0,
    /// and the counters in the second row may be negative.
    /// </summary>
    [Theory]
    [InlineData("coins=\"0\" hearts=\"0\"")]
    [InlineData("coins=\"50\" hearts=\"5\" ingame_time=\"-5\" ad_coins_dec_time=\"-1\"")]
    public void Zero_coins_and_hearts_and_other_negative_counters_are_a_sound_profile(string attributes)
    {
        Prefs.SetString(User.SavePrefKey, Sound().Replace("coins=\"50\" hearts=\"5\"", attributes));
        // The file holds seven won levels, so a count of 0 after the load shows that the stored
        // text was accepted and the file not used.
        File.WriteAllText(DataFile(User.ProfileFileName), Sound(coins: 300, won: 7));

        _rt.User.Load();

        Assert.True(_rt.LogContains("Profile is loaded from the stored preferences."));
        Assert.Equal(0, Won(_rt.User));
        Assert.Empty(Directory.GetFiles(_rt.DataPath, "*.broken-*.xml"));
    }

    /// <summary>
    /// Equal progress does not block the rotation. With four levels on both sides, the 20 coins
    /// move into the backup and the former 900 move on to the second backup, so having fewer coins
    /// is no reason to hold a copy back.
    /// </summary>
    [Fact]
    public void Rotation_carries_a_newer_save_with_as_many_won_levels()
    {
        Prefs.SetString(User.SavePrefKey, Sound(coins: 20, won: 4));
        File.WriteAllText(DataFile(User.ProfileFileName), Sound(coins: 20, won: 4));
        File.WriteAllText(DataFile(User.BackupFileName), Sound(coins: 900, won: 4));

        _rt.User.Load();

        Assert.Contains("coins=\"20\"", File.ReadAllText(DataFile(User.BackupFileName)));
        Assert.Contains("coins=\"900\"", File.ReadAllText(DataFile(User.Backup2FileName)));
    }

    [Fact]
    public void A_profile_file_in_utf_16_with_its_byte_order_mark_is_rotated_into_the_backup()
    {
        Prefs.SetString(User.SavePrefKey, Sound(won: 2));
        // Encoding.Unicode writes UTF-16 with a byte order mark, while the XML declaration inside
        // still says UTF-8. The file must count as sound despite that contradiction.
        File.WriteAllText(DataFile(User.ProfileFileName), Sound(coins: 40, won: 2), System.Text.Encoding.Unicode);

        _rt.User.Load();

        Assert.Contains("coins=\"40\"", File.ReadAllText(DataFile(User.BackupFileName)));
        Assert.Empty(Directory.GetFiles(_rt.DataPath, "*.broken-*.xml"));
    }

    /// <summary>
    /// The rotation overwrites the second backup, so unreadable text there would be lost unless it
    /// is copied out first. No profile.xml exists here, and the first backup still moves on.
    /// </summary>
    [Fact]
    public void A_backup_that_does_not_parse_is_kept_aside_before_the_rotation_replaces_it()
    {
        Prefs.SetString(User.SavePrefKey, Sound(won: 2));
        File.WriteAllText(DataFile(User.BackupFileName), Sound(won: 2));
        File.WriteAllText(DataFile(User.Backup2FileName), "<root coins=\"1");

        _rt.User.Load();

        Assert.Equal(2, WonInFile(User.Backup2FileName));
        Assert.Equal("<root coins=\"1", File.ReadAllText(Assert.Single(Directory.GetFiles(_rt.DataPath, "profile_backup_2.broken-*.xml"))));
    }

    /// <summary>
    /// Damage here means hearts of -1, which parses but breaks a rule. A sound file wins over an
    /// earlier damaged one, as in "p! b". When all are damaged, as in "b! 2!", the earlier one
    /// loads, since neither has any won levels.
    /// </summary>
    public static TheoryData<string, int, string?> FallbackFileLoads => new()
    {
        // the files there ("p" profile.xml with 10 coins, "b" its backup with 20, "2" the second backup with 30;
        // "!": damaged), the coins that load, the analytics event the load reports
        { "p b 2", 10, null },
        { "b 2", 20, "load_from_backup" },
        { "2", 30, "load_from_backup_2" },
        { "p! b", 20, "load_from_backup" },
        { "b! 2!", 20, "load_from_backup" },
        { "2!", 30, "load_from_backup_2" },
    };

    [Theory]
    [MemberData(nameof(FallbackFileLoads))]
    public void Without_a_stored_profile_the_first_sound_file_loads_and_tells_which_backup_it_was(string files, int coins, string? loadEvent)
    {
        var damaged = new List<(string Name, string Text)>();
        foreach (var f in files.Split(' '))
        {
            // The first character picks the file and its coins; a trailing exclamation mark is
            // looked at separately below, so it does not disturb the choice.
            var (name, c) = f[0] switch { 'p' => (User.ProfileFileName, 10), 'b' => (User.BackupFileName, 20), _ => (User.Backup2FileName, 30) };
            var text = Sound(coins: c, hearts: f.EndsWith('!') ? -1 : 5);
            File.WriteAllText(DataFile(name), text);
            if (f.EndsWith('!')) damaged.Add((name, text));
        }

        _rt.User.Load();
        // One more coin makes the saved text differ from the loaded one: a profile loaded with 20
        // coins must be stored with 21.
        _rt.User.AddCoins(1);
        _rt.User.Save(false);

        Assert.Contains($"coins=\"{coins + 1}\"", Prefs.GetString(User.SavePrefKey));
        // The prefix load_from leaves out the save_file_broken events, which are counted
        // separately at the end. Comparing the whole sequence also catches a second load event.
        var events = _rt.Runtime.LogSink.Lines.Select(l => l.Message).Where(m => m.StartsWith("Analytics event: load_from", StringComparison.Ordinal));
        Assert.Equal(loadEvent == null ? Array.Empty<string>() : new[] { "Analytics event: " + loadEvent }, events);
        foreach (var (name, text) in damaged)
        {
            // The search pattern continues with .broken- right after the file's base name, so the
            // pattern for profile_backup does not pick up copies of profile_backup_2.
            Assert.Contains(text, Directory.GetFiles(_rt.DataPath, Path.GetFileNameWithoutExtension(name) + ".broken-*.xml").Select(File.ReadAllText));
            Assert.True(_rt.LogContains($"Profile file {name} is damaged (hearts -1 is below 0)"), name);
        }
        // Each damaged file is reported once.
        Assert.Equal(damaged.Count, _rt.Runtime.LogSink.Lines.Count(l => l.Message == "Analytics event: save_file_broken"));
    }

    [Fact]
    public void A_profile_file_that_cannot_be_read_is_passed_over_for_the_backup()
    {
        File.WriteAllText(DataFile(User.ProfileFileName), Sound(coins: 10));
        File.WriteAllText(DataFile(User.BackupFileName), Sound(coins: 20));
        // FileShare.None keeps the file locked for the whole of Load, so both the attempt to read
        // it and the later attempt to rotate it fail. The lock is released before the assertions
        // read the folder.
        using (new FileStream(DataFile(User.ProfileFileName), FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            _rt.User.Load();

        Assert.Equal(20, _rt.User.m_coins);
        Assert.True(_rt.LogContains("Profile file profile.xml could not be read"));
        // Still held at the rotation: the backup is kept and the log says why.
        Assert.True(_rt.LogContains("Profile file profile.xml is not copied to profile_backup.xml"));
        Assert.Contains("coins=\"20\"", File.ReadAllText(DataFile(User.BackupFileName)));
    }

    /// <summary>
    /// The log keeps two cases apart: no copy at all, and copies that exist but cannot be read.
    /// Each row leaves one unparseable copy and nothing else.
    /// </summary>
    [Theory]
    [InlineData(User.SavePrefKey)]
    [InlineData(User.Backup2FileName)]
    public void A_new_profile_over_copies_that_do_not_parse_says_none_was_readable(string copy)
    {
        if (copy == User.SavePrefKey) Prefs.SetString(User.SavePrefKey, "<root coins=\"1");
        else File.WriteAllText(DataFile(copy), "<root coins=\"1");

        _rt.User.Load();

        // 50 coins is what a new profile starts with, so the cut text, which breaks off after a 1,
        // has contributed nothing.
        Assert.Equal(50, _rt.User.m_coins);
        Assert.True(_rt.LogContains("No readable profile was found: a new profile starts."));
        Assert.False(_rt.LogContains("No stored profile"));
    }

    [Theory]
    // the profile file beside a sound store -> what the log says of it, whether its text is kept aside
    [InlineData(false, "Profile file profile.xml is damaged (coins -5 is below 0) and is not copied to profile_backup.xml.", true)]
    [InlineData(true, "Profile file profile.xml is not copied to profile_backup.xml: ", false)]
    public void A_damaged_or_unreadable_profile_file_is_not_rotated_into_the_backup(bool cut, string told, bool keptAside)
    {
        Prefs.SetString(User.SavePrefKey, Sound(won: 3));
        // The two inputs fail at different stages: the cut text does not parse, while -5 coins
        // parses and then breaks the range rule. The latter file has three won levels against two
        // in the backup, so progress alone would have let it through.
        File.WriteAllText(DataFile(User.ProfileFileName), cut ? "<root coins=\"1" : Sound(coins: -5, won: 3));
        File.WriteAllText(DataFile(User.BackupFileName), Sound(coins: 70, won: 2));

        _rt.User.Load();

        Assert.Contains("coins=\"70\"", File.ReadAllText(DataFile(User.BackupFileName)));
        Assert.True(_rt.LogContains(told), told);
        Assert.Equal(keptAside ? 1 : 0, Directory.GetFiles(_rt.DataPath, "profile.broken-*.xml").Length);
    }

    /// <summary>
    /// The last resort: when no copy is sound, the one with most won levels is loaded, here six
    /// against five and none, and values below the allowed range are raised to 0.
    /// </summary>
    [Fact]
    public void With_every_copy_damaged_the_one_with_most_progress_loads_with_its_values_held()
    {
        Prefs.SetString(User.SavePrefKey, "<root/>");
        File.WriteAllText(DataFile(User.ProfileFileName), Sound(coins: -500, hearts: -100000, won: 6));
        File.WriteAllText(DataFile(User.BackupFileName), Sound(coins: -1, won: 5));

        _rt.User.Load();
        // The stamp is a minute old and the heart timer stands at 900, so catching up on the time
        // away is expected to add no heart to the 0.
        _rt.User.Update(Globals.gDeltaTimeFromLastSave, true);
        _rt.User.Save(false);

        Assert.Equal(6, Won(_rt.User));
        Assert.Equal(0, _rt.User.m_coins);
        Assert.Equal(0, _rt.User.m_hearts);
        Assert.Contains("coins=\"0\" hearts=\"0\"", Prefs.GetString(User.SavePrefKey));
        Assert.True(_rt.LogContains("the damaged one from profile.xml is loaded"));
        Assert.True(_rt.LogContains("Profile attribute coins is below 0: -500"));
        Assert.True(_rt.LogContains("Profile attribute hearts is below 0: -100000"));
        // The backups are left as they were for a later look.
        Assert.Contains("coins=\"-1\"", File.ReadAllText(DataFile(User.BackupFileName)));
        // A second backup would exist if the first had been rotated, so its absence shows that
        // loading a damaged copy leaves the rotation out.
        Assert.False(File.Exists(DataFile(User.Backup2FileName)));
    }

    [Theory]
    // the stored text, the profile file (both damaged) -> the hearts of the copy that loads
    [InlineData("tie", 3)] // as many won levels: the earlier copy, the stored one
    [InlineData("file ahead", 4)]
    [InlineData("foreign store", 4)] // a document of another root never counts, whatever it holds
    public void With_every_copy_damaged_the_earlier_of_two_as_far_loads_and_a_foreign_one_never(string row, int expectedHearts)
    {
        // Hearts of 3 and 4 identify the copy that loads, while coins of -1 damage both. The
        // foreign row gets nine won levels under another root name, so it would win if progress
        // alone decided.
        var store = Sound(coins: -1, hearts: 3, won: 3);
        var file = Sound(coins: -1, hearts: 4, won: row == "file ahead" ? 4 : 3);
        if (row == "foreign store") store = Sound(hearts: 3, won: 9).Replace("<root ", "<profile ").Replace("</root>", "</profile>");
        Prefs.SetString(User.SavePrefKey, store);
        File.WriteAllText(DataFile(User.ProfileFileName), file);

        _rt.User.Load();

        Assert.Equal(expectedHearts, _rt.User.m_hearts);
        // Zero holds for every row, because whichever copy loads carries -1 coins and is raised to
        // the limit.
        Assert.Equal(0, _rt.User.m_coins);
    }

    /// <summary>
    /// The clock does not move between the loads, so all three names get the same stamp and need a
    /// number to stay apart; without it a later text would overwrite an earlier one.
    /// </summary>
    [Fact]
    public void Broken_texts_kept_in_the_same_second_each_get_a_file_of_their_own()
    {
        var texts = new[] { "<root coins=\"1", "<root coins=\"2", "<root coins=\"3" };
        foreach (var text in texts)
        {
            Prefs.SetString(User.SavePrefKey, text);
            LoadInFreshRun();
        }

        // In ordinal order a hyphen sorts before a dot, so the names ending in -2 and -3 come
        // ahead of the one without a number. That is why the first text is looked up at index 2
        // below.
        var kept = Directory.GetFiles(_rt.DataPath, "save_xml.broken-*.xml").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "save_xml.broken-20300501-120000-2.xml", "save_xml.broken-20300501-120000-3.xml", "save_xml.broken-20300501-120000.xml" }, kept);
        Assert.Equal(texts, new[] { kept[2], kept[0], kept[1] }.Select(n => File.ReadAllText(DataFile(n!))));
    }

    [Fact]
    public void A_broken_text_that_cannot_be_kept_aside_does_not_stop_the_load()
    {
        Prefs.SetString(User.SavePrefKey, "<root coins=\"1");
        File.WriteAllText(DataFile(User.ProfileFileName), Sound(coins: 300, won: 7));
        // The name can be predicted because the clock is pinned to Now.
        Directory.CreateDirectory(DataFile("save_xml.broken-20300501-120000.xml")); // a folder where the copy should go

        _rt.User.Load();

        Assert.Equal(300, _rt.User.m_coins);
        Assert.True(_rt.User.m_loadingCompleted);
        Assert.True(_rt.LogContains("Unreadable profile text from save_xml could not be kept"));
    }

    /// <summary>
    /// Filling up from -100000 to 5 takes 100005 hearts, too many for one nested call per heart.
    /// The timer is extreme as well: at -1e30 a float no longer changes when 900 is added, so
    /// stepping it heart by heart would not end. The result must be full hearts and a fresh timer.
    /// </summary>
    [Fact]
    public void Hearts_far_below_zero_and_a_huge_time_away_catch_up_without_recursion()
    {
        var u = _rt.User;
        u.Load();
        u.m_hearts = -100000;
        u.m_timeToChargeHeart = -1e30f;

        u.Update(6.4e10f, true);

        Assert.Equal(5, u.m_hearts);
        Assert.Equal(900f, u.m_timeToChargeHeart);
    }

    [Theory]
    [InlineData("soon", 0L)]
    [InlineData("", 0L)]
    [InlineData("0", 0L)] // sound, but tells of a save in year 1: counted, without wrapping the counters
    [InlineData(null, 5_000L)] // a stamp in the future
    public void The_time_away_of_a_stamp_that_tells_nothing_sound_is_none(string? stamp, long futureMs)
    {
        // A null stamp stands for Now plus futureMs, here five seconds ahead; the other rows use
        // their text as it is.
        var text = stamp ?? (Now / 10000 + futureMs).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Prefs.SetString(User.SavePrefKey, Sound().Replace($"time_stamp=\"{Now / 10000 - 60000}\"", $"time_stamp=\"{text}\""));
        var u = _rt.User;
        u.Load();
        // One second is the time away used when the stamp gives no usable answer. Stamp 0 is left
        // out because it yields a real span of about 6.4e10 seconds, far beyond the range of an
        // int.
        if (stamp != "0") Assert.Equal(1f, Globals.gDeltaTimeFromLastSave);

        u.Update(Globals.gDeltaTimeFromLastSave, true);
        // Five steps of one second are all that may show up in the play time, so neither the huge
        // span nor a wrapped counter can have leaked into it.
        _rt.StepWithProfile(5, 1f);

        Assert.InRange(u.m_inGameTime, 4, 5);
        Assert.InRange(u.m_ingameTimeDelta, 0f, 1f);
    }

    // By index: the test runner would mend a lone surrogate in its own copy of the data.
    private static readonly (string Name, string Value, string SavedName, string SavedValue)[] UnstorableFlags =
    {
        ("task_note", "a\u0001b", "task_note", "a\ufffdb"),
        ("task_note", "half \ud800 pair", "task_note", "half \ufffd pair"),
        ("task_note", "\u001b[31m[Error] forged", "task_note", "\ufffd[31m[Error] forged"),
        ("bad\u0007name", "value", "bad\ufffdname", "value"),
        ("task_note", "cut \ud83c", "task_note", "cut \ufffd"), // half a pair at the very end
        ("task_note", "\udf1f star", "task_note", "\ufffd star"), // the second half alone
        ("task_note", "star \ud83c\udf1f\u0001", "task_note", "star \ud83c\udf1f\ufffd"), // a whole pair stays
        ("task_note", "\u0001\u001f", "task_note", "\ufffd\ufffd"), // nothing but control characters
        ("task_note", "\ud800\uffff", "task_note", "\ufffd\ufffd"), // nothing below the surrogates
    };

    /// <summary>
    /// The numbers index UnstorableFlags, so a row added to that array is tested only when its
    /// index is added here too.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void A_flag_text_xml_cannot_hold_is_mended_once_and_later_saves_go_on(int row)
    {
        var (name, value, savedName, savedValue) = UnstorableFlags[row];
        var u = _rt.User;
        u.Load();
        u.SetFlag(name, value);

        // The first save mends the flag and raises one assertion. The second, caused by the added
        // coins, must not raise another, which shows that the mended text has replaced the bad one
        // in memory.
        u.Save(false);
        u.AddCoins(7);
        u.Save(false);

        Assert.False(u.m_needSave);
        Assert.Equal(1, _rt.AssertionCount);
        Assert.True(_rt.LogContains("holds characters a profile cannot store; they are saved as U+FFFD"));
        var again = LoadInFreshRun();
        Assert.Equal(57, again.m_coins);
        Assert.Equal(savedValue, again.GetFlag(savedName));
        // Applies to the row whose name is mended: the old key must be gone, not stored beside the
        // new one.
        if (savedName != name) Assert.False(again.m_flags.ContainsKey(name));
    }

    /// <summary>
    /// Two bad flags in a single save: stopping after the first would leave the second unsaved, so
    /// both are looked for in the stored text and one assertion is expected for each.
    /// </summary>
    [Fact]
    public void Every_flag_xml_cannot_hold_is_mended_in_the_first_save()
    {
        var u = _rt.User;
        u.Load();
        u.SetFlag("note_1", "a\u0001");
        u.SetFlag("note_2", "b\u0002");

        u.Save(false);

        var doc = ProfileDocument.Parse(Prefs.GetString(User.SavePrefKey));
        Assert.Contains(new KeyValuePair<string, string>("note_1", "a\ufffd"), doc.Flags!);
        Assert.Contains(new KeyValuePair<string, string>("note_2", "b\ufffd"), doc.Flags!);
        Assert.Equal(2, _rt.AssertionCount);
    }

    /// <summary>
    /// Counterpart to the mended rows: U+1F31F takes two UTF-16 units, each of which is refused
    /// alone, but together they are valid XML and must pass without an assertion.
    /// </summary>
    [Fact]
    public void A_surrogate_pair_is_storable_text()
    {
        var u = _rt.User;
        u.Load();
        u.SetFlag("name", "star \ud83c\udf1f");
        u.Save(false);
        Assert.Equal("star \ud83c\udf1f", LoadInFreshRun().GetFlag("name"));
        Assert.Equal(0, _rt.AssertionCount);
    }

    [Fact]
    public void A_first_start_says_that_a_new_profile_starts()
    {
        _rt.User.Load();
        Assert.True(_rt.LogContains("No stored profile: a new profile starts."));
        Assert.False(_rt.LogContains("loaded from"));
    }

    [Fact]
    public void A_failed_profile_file_write_is_told_once_on_the_map()
    {
        using var s = new DialogScene(onMap: true);
        // The path is taken from App.DataPath and not from _rt, so it names the folder in use
        // while the scene is up.
        var blocked = Path.Combine(Meadowglass.Engine.App.DataPath, User.ProfileFileName);
        File.Delete(blocked);
        Directory.CreateDirectory(blocked); // a folder where the file should go

        s.App.m_user.AddCoins(1);
        s.Frames(2);

        var info = Assert.IsType<InfoDialog>(s.App.GetDialog(DialogTypes.INFO_DIALOG));
        // Line breaks in the label are turned back into spaces, so that wrapping does not affect
        // the comparison.
        Assert.Equal(s.App.GetGameText(GameApp.SaveFailedTextId),
            info.Owner.FindChild("text_label")!.GetComponent<Text>()!.Content.Replace("\n", " "));
        // The dialog has to finish moving before it is tapped, and the wait after the tap lets it
        // close, so that the last check cannot meet the first dialog still on its way out.
        s.UntilAtRest();
        s.Tap(info.m_continueButton!);
        s.Seconds(1.5f);
        s.App.m_user.AddCoins(1);
        s.Frames(2);
        Assert.Null(s.App.GetDialog(DialogTypes.INFO_DIALOG));
        // 50 coins plus one before each failed write makes 52: the store is still updated while
        // the file stays blocked.
        Assert.True(Prefs.GetString(User.SavePrefKey).Contains("coins=\"52\"", StringComparison.Ordinal));
    }
}
