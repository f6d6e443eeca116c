using Meadowglass.Engine;
using System.Text;
using System.Text.Json;
using Meadowglass.Engine.Storage;

namespace Meadowglass.Game.Tests.Core;

public sealed class ProfilePersistenceTests : IDisposable
{
    private static readonly long Now = new DateTime(2030, 5, 1, 12, 0, 0, DateTimeKind.Utc).Ticks;
    private readonly GameTestRuntime _rt = new();

    public ProfilePersistenceTests() => _rt.SetClock(new DateTime(Now, DateTimeKind.Utc));

    public void Dispose() => _rt.Dispose();

    private string DataFile(string name) => Path.Combine(_rt.DataPath, name);

    private static string Doc(string rootAttributes, params (string Name, string Value)[] flags) =>
        "<?xml version=\"1.0\" encoding=\"UTF-8\"?><root " + rootAttributes + "><flags>"
        + string.Concat(flags.Select(f => $"<flag name=\"{f.Name}\" value=\"{f.Value}\" />")) + "</flags></root>";

    private User LoadInFreshRun() => ProfileRuns.LoadInFreshRun(_rt, Now);

    [Fact]
    public void A_save_before_the_load_has_finished_is_refused()
    {
        _rt.User.AddCoins(5);
        _rt.User.Save(false);

        Assert.False(Prefs.HasKey(User.SavePrefKey));
        Assert.True(_rt.User.m_needSave);
        Assert.True(_rt.LogContains("Analytics event: save_error_type_1"));
        Assert.True(_rt.LogContains("Profile save refused: the profile has not finished loading"));
    }

    [Fact]
    public void The_document_has_the_declaration_the_attributes_in_order_and_en_gb_numbers()
    {
        var u = _rt.User;
        u.Load();
        u.m_timeToChargeHeart = 1234.5f;

        var text = u.BuildSaveDocument();

        Assert.StartsWith("<?xml version=\"1.0\" encoding=\"UTF-8\"?><root time_stamp=\"" + Now / 10000 + "\" coins=\"50\" hearts=\"5\"", text);
        Assert.Contains("music_volume=\"0.8\" sounds_volume=\"0.8\" time_to_heart=\"1234.5\" time_to_free_spin=\"1500\"", text);
        Assert.Contains("time_from_adventure=\"10000000.0\"><flags>", text);
        Assert.DoesNotContain("\n", text);
    }

    // Every feature flag set and numbers of every form: sign, fraction, exponent, whole float.
    private void SetUpFixedProfile()
    {
        var u = _rt.User;
        u.Load();
        u.m_coins = 1234; u.m_hearts = 0; u.m_inGameTime = -17; u.m_unlimitedHeartsTimeLeft = int.MaxValue;
        u.m_adCoinsDecVal = 1.05f; u.m_timeFromChangeAdCoinsDecValue = 120; u.m_ingameTimeFromLastEnabledOffer = 77;
        u.m_ingameTimeWithLowCoinsCount = int.MinValue; u.m_musicVolume = 0.3f; u.m_soundsVolume = 0f;
        u.m_timeToChargeHeart = -450.25f; u.m_timeToFreeSpin = 12345678f; u.m_timeFromAdAddCards = 1.5e-9f;
        u.m_timeFromLastAdventure = 1799.56f;
        u.m_flags.Clear();
        u.SetFlag("lr_1_1", "3");
        u.SetFlag("odd \"name\" <&>", "va'lue & <more>\t");
        Globals.gActiveOffer = new OfferInfo { m_sku = "offer.one", m_workTimeLeft = -3.7f };
        Globals.gActiveAdventure = new AdventureInfo { m_activeTimeLeft = -2.5f };
        Globals.gActiveTask = new GameTask { m_type = GameTaskType.COLLECT_STARS, m_need = 10, m_have = 4, m_activeTimeLeft = 99.9f };
        var panel = new StoreAdPanelInfo { m_activeOfferId = 3, m_timeLeftToCanShowAd = 61.9f, m_dateStr = "2030_5_1" };
        panel.m_prizes.AddRange(new[] { "coins", "hearts" });
        panel.m_prizesCount.AddRange(new[] { 100, -2 });
        Globals.gStoreAdPanleInfo = panel;
    }

    private const string FixedDocument =
        """
        <?xml version="1.0" encoding="UTF-8"?><root time_stamp="64039464000000" coins="1234" hearts="0" ingame_time="-17" unlimited_hearts_time="2147483647" ad_coins_dec_val="1.05" ad_coins_dec_time="120" ingame_time_from_offer="77" ingame_time_low_coins="-2147483648" music_volume="0.3" sounds_volume="0" time_to_heart="-450.25" time_to_free_spin="1.234568E+07" time_from_add_addcards="1.5E-09" time_from_adventure="1799.6"><flags><flag name="lr_1_1" value="3" /><flag name="odd &quot;name&quot; &lt;&amp;&gt;" value="va'lue &amp; &lt;more&gt;&#x9;" /><flag name="active_offer" value="offer.one|-3" /><flag name="last_enabled_offer" value="offer.one" /><flag name="ad_panel_info" value="3|61|2030_5_1|coins|100|hearts|-2||0||0||0" /><flag name="adventure_time_left" value="-2" /><flag name="task_info" value="cs_1_4_10_1_99" /></flags></root>
        """;

    private const string FixedStoreFile =
        """
        {"save_xml":"<?xml version=\"1.0\" encoding=\"UTF-8\"?><root time_stamp=\"64039464000000\" coins=\"1234\" hearts=\"0\" ingame_time=\"-17\" unlimited_hearts_time=\"2147483647\" ad_coins_dec_val=\"1.05\" ad_coins_dec_time=\"120\" ingame_time_from_offer=\"77\" ingame_time_low_coins=\"-2147483648\" music_volume=\"0.3\" sounds_volume=\"0\" time_to_heart=\"-450.25\" time_to_free_spin=\"1.234568E+07\" time_from_add_addcards=\"1.5E-09\" time_from_adventure=\"1799.6\"><flags><flag name=\"lr_1_1\" value=\"3\" /><flag name=\"odd &quot;name&quot; &lt;&amp;&gt;\" value=\"va'lue &amp; &lt;more&gt;&#x9;\" /><flag name=\"active_offer\" value=\"offer.one|-3\" /><flag name=\"last_enabled_offer\" value=\"offer.one\" /><flag name=\"ad_panel_info\" value=\"3|61|2030_5_1|coins|100|hearts|-2||0||0||0\" /><flag name=\"adventure_time_left\" value=\"-2\" /><flag name=\"task_info\" value=\"cs_1_4_10_1_99\" /></flags></root>"}
        """;

    [Fact]
    public void A_fixed_profile_writes_the_same_bytes_to_every_copy_save_after_save()
    {
        SetUpFixedProfile();
        var u = _rt.User;
        var panel = Globals.gStoreAdPanleInfo!;
        var offer = Globals.gActiveOffer!;
        var adventure = Globals.gActiveAdventure!;
        // A save of other values first: nothing kept from it may show in the later ones.
        (panel.m_prizesCount[0], offer.m_workTimeLeft, adventure.m_activeTimeLeft, u.m_coins, u.m_timeToFreeSpin) = (7, 50f, 9f, 1, 2f);
        u.SetFlag("lr_1_1", "2");
        u.Save(false);
        (panel.m_prizesCount[0], offer.m_workTimeLeft, adventure.m_activeTimeLeft, u.m_coins, u.m_timeToFreeSpin) = (100, -3.7f, -2.5f, 1234, 12345678f);
        u.SetFlag("lr_1_1", "3");

        for (var save = 0; save < 2; save++)
        {
            u.Save(false);
            _rt.Runtime.Files.Flush();

            Assert.Equal(FixedDocument, Prefs.GetString(User.SavePrefKey));
            Assert.Equal(Encoding.UTF8.GetBytes(FixedDocument), File.ReadAllBytes(DataFile(User.ProfileFileName)));
            var store = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllBytes(Runtime.Current.Prefs.Path));
            Assert.Equal(FixedDocument, store![User.SavePrefKey]);
        }
        Assert.Equal(FixedStoreFile, File.ReadAllText(Runtime.Current.Prefs.Path));
    }

    [Fact]
    public void Each_save_writes_the_flags_as_they_are_then()
    {
        var u = _rt.User;
        u.Load();
        u.SetFlag("lr_1_1", "1");
        u.SetFlag("lr_1_2", "2");
        u.SetFlag("crown", "1");
        u.Save(false);
        // Changed, removed and set again between two saves of one run.
        u.SetFlag("lr_1_1", "3");
        u.SetFlag("lr_1_2", "");
        u.SetFlag("crown", "2");
        u.SetFlag("crown", "1");
        u.SetFlag("name", "a \"quoted\" & <marked> one");
        u.Save(false);

        var again = LoadInFreshRun();
        Assert.Equal("3", again.GetFlag("lr_1_1"));
        Assert.False(again.m_flags.ContainsKey("lr_1_2"));
        Assert.Equal("1", again.GetFlag("crown"));
        Assert.Equal("a \"quoted\" & <marked> one", again.GetFlag("name"));
    }

    [Fact]
    public void Empty_feature_flags_are_written_and_come_back_empty()
    {
        _rt.User.Load();
        _rt.User.Save(false);

        var again = LoadInFreshRun();

        foreach (var key in new[] { "active_offer", "ad_panel_info", "adventure_time_left", "task_info" })
        {
            Assert.True(again.m_flags.TryGetValue(key, out var v), key);
            Assert.Equal("", v);
        }
    }

    [Fact]
    public void A_round_trip_keeps_every_field_and_flag()
    {
        var u = _rt.User;
        u.Load();
        u.m_coins = 1234; u.m_hearts = 7; u.m_inGameTime = 4321; u.m_unlimitedHeartsTimeLeft = 600;
        u.m_adCoinsDecVal = 1.05f; u.m_timeFromChangeAdCoinsDecValue = 120; u.m_ingameTimeFromLastEnabledOffer = 77;
        u.m_ingameTimeWithLowCoinsCount = 33; u.m_musicVolume = 0.3f; u.m_soundsVolume = 0f;
        u.m_timeToChargeHeart = 450.25f; u.m_timeToFreeSpin = 0f; u.m_timeFromAdAddCards = 172800f;
        u.m_timeFromLastAdventure = 1799.5f;
        u.SetFlag("lr_1_1", "3");
        u.SetFlag("chest_prize", "coins 100 booster_bomb 2");
        u.SetFlag("odd \"name\" <&>", "va'lue & <more>");
        Globals.gActiveOffer = new OfferInfo { m_sku = "com.kestrelworks.meadowglassstoreoffer1", m_workTimeLeft = 99.9f };
        u.Save(false);

        var again = LoadInFreshRun();

        Assert.Equal(1234, again.m_coins);
        Assert.Equal(1234f, again.m_coinsToDraw);
        Assert.Equal(7, again.m_hearts);
        Assert.Equal(4321, again.m_inGameTime);
        Assert.Equal(600, again.m_unlimitedHeartsTimeLeft);
        Assert.Equal(1.05f, again.m_adCoinsDecVal);
        Assert.Equal(120, again.m_timeFromChangeAdCoinsDecValue);
        Assert.Equal(77, again.m_ingameTimeFromLastEnabledOffer);
        Assert.Equal(33, again.m_ingameTimeWithLowCoinsCount);
        Assert.Equal(0.3f, again.m_musicVolume);
        Assert.Equal(0f, again.m_soundsVolume);
        Assert.Equal(450.25f, again.m_timeToChargeHeart);
        Assert.Equal(0f, again.m_timeToFreeSpin);
        Assert.Equal(172800f, again.m_timeFromAdAddCards);
        Assert.Equal(1799.5f, again.m_timeFromLastAdventure);
        Assert.Equal("va'lue & <more>", again.GetFlag("odd \"name\" <&>"));
        Assert.Equal("com.kestrelworks.meadowglassstoreoffer1|99", again.GetFlag("active_offer"));
        Assert.Equal("com.kestrelworks.meadowglassstoreoffer1", again.GetFlag("last_enabled_offer"));
        Assert.Equal(u.m_flags.OrderBy(f => f.Key), again.m_flags.OrderBy(f => f.Key));
    }

    [Theory]
    [InlineData(-5000, 5f)]
    [InlineData(0, 0f)]
    [InlineData(5000, 1f)] // a stamp in the future: the clock moved back
    public void The_time_away_comes_from_the_stamp(long stampOffsetMs, float expectedAway)
    {
        Prefs.SetString(User.SavePrefKey, Doc($"time_stamp=\"{Now / 10000 + stampOffsetMs}\""));
        _rt.User.Load();
        Assert.Equal(expectedAway, Globals.gDeltaTimeFromLastSave);
    }

    [Theory]
    [InlineData("1,234.5", 1234.5f)]
    [InlineData(" 12.5 ", 12.5f)]
    [InlineData("-3", -3f)]
    [InlineData("3-", -3f)]
    public void Floats_read_with_the_en_gb_number_style(string stored, float expected)
    {
        Prefs.SetString(User.SavePrefKey, Doc($"time_to_heart=\"{stored}\""));
        _rt.User.Load();
        Assert.Equal(expected, _rt.User.m_timeToChargeHeart);
        Assert.Equal(0, _rt.AssertionCount);
    }

    [Fact]
    public void A_broken_preference_with_a_valid_backup_loads_the_backup_and_keeps_the_broken_text()
    {
        const string broken = "<root coins=\"12";
        Prefs.SetString(User.SavePrefKey, broken);
        File.WriteAllText(DataFile(User.BackupFileName), Doc("coins=\"777\"", ("lr_1_1", "2")));

        _rt.User.Load();

        Assert.True(_rt.User.m_loadingCompleted);
        Assert.Equal(777, _rt.User.m_coins);
        Assert.Equal(2, _rt.User.GetLevelResult(1, 1));
        Assert.True(_rt.LogContains("Analytics event: load_from_backup"));
        var kept = Directory.GetFiles(_rt.DataPath, "save_xml.broken-*.xml");
        Assert.Equal(broken, File.ReadAllText(Assert.Single(kept)));
        Assert.True(_rt.LogContains("Unreadable profile text from save_xml kept as " + Path.GetFileName(kept[0])));
    }

    [Fact]
    public void Fallback_files_are_tried_in_order_and_each_broken_one_is_reported()
    {
        const string notXml = "not xml at all", cut = "<root coins=\"1";
        File.WriteAllText(DataFile(User.ProfileFileName), notXml);
        File.WriteAllText(DataFile(User.BackupFileName), cut);
        File.WriteAllText(DataFile(User.Backup2FileName), Doc($"time_stamp=\"{Now / 10000}\" coins=\"22\" hearts=\"5\""));

        _rt.User.Load();

        Assert.Equal(22, _rt.User.m_coins);
        Assert.Equal(2, _rt.Runtime.LogSink.Lines.Count(l => l.Message == "Analytics event: save_file_broken"));
        Assert.Equal(2, _rt.Runtime.LogSink.Lines.Count(l => l.Message == "Save file broken!!!!!"));
        Assert.True(_rt.LogContains("Profile file profile.xml does not parse"));
        Assert.True(_rt.LogContains("Profile file profile_backup.xml does not parse"));
        // The parser's own message, a line of its own, tells where the text broke.
        var parseError = Assert.Throws<System.Xml.XmlException>(() => ProfileDocument.Parse(cut)).Message;
        Assert.Contains(_rt.Runtime.LogSink.Lines, l => l.Message == parseError);
        Assert.True(_rt.LogContains("Analytics event: load_from_backup_2"));
        Assert.Equal(notXml, File.ReadAllText(Assert.Single(Directory.GetFiles(_rt.DataPath, "profile.broken-*.xml"))));
        Assert.Equal(cut, File.ReadAllText(Assert.Single(Directory.GetFiles(_rt.DataPath, "profile_backup.broken-*.xml"))));
    }

    [Theory]
    // a file of that name with these coins (null: no file), the name, the text's coins (null: no text)
    // -> the coins read, whether the load is then done, the assertions raised
    [InlineData(70, "profile_extra.xml", 90, 70, true, 0)] // the file is read, the text passed over
    [InlineData(null, "profile_extra.xml", 90, 50, true, 0)] // a missing file reads nothing, yet the load is done
    [InlineData(70, "", 90, 90, true, 0)] // without a name the text is read
    [InlineData(null, "", null, 50, false, 1)] // an empty text holds no root
    public void One_document_reads_from_the_named_file_or_else_from_the_text(int? fileCoins, string name, int? textCoins,
        int coins, bool completed, int assertions)
    {
        if (fileCoins != null) File.WriteAllText(DataFile("profile_extra.xml"), Doc($"coins=\"{fileCoins}\""));
        var text = textCoins == null ? "" : Doc($"coins=\"{textCoins}\"");

        _rt.User.LoadFromFile(name, text);

        Assert.Equal(coins, _rt.User.m_coins);
        Assert.Equal(completed, _rt.User.m_loadingCompleted);
        Assert.Equal(assertions, _rt.AssertionCount);
        Assert.Equal(assertions > 0, _rt.LogContains("Root element not found or xml doesn't load!"));
    }

    [Fact]
    public void Every_write_also_goes_to_the_profile_file()
    {
        _rt.User.Load();
        _rt.User.AddCoins(10);
        _rt.User.Save(false);

        Assert.Equal(Prefs.GetString(User.SavePrefKey), File.ReadAllText(DataFile(User.ProfileFileName)));
    }

    [Fact]
    public void Backups_rotate_once_per_run_after_a_good_load()
    {
        // Run 1 writes coins 60; run 2 writes 70; run 3 writes 80.
        var coins = 60;
        _rt.User.Load();
        _rt.User.m_coins = coins;
        _rt.User.Save(false);
        for (var run = 0; run < 2; run++)
        {
            var u = LoadInFreshRun();
            coins += 10;
            u.m_coins = coins;
            u.Save(false);
            u.Save(false);
        }

        Assert.Contains("coins=\"80\"", File.ReadAllText(DataFile(User.ProfileFileName)));
        Assert.Contains("coins=\"70\"", File.ReadAllText(DataFile(User.BackupFileName)));
        Assert.Contains("coins=\"60\"", File.ReadAllText(DataFile(User.Backup2FileName)));
    }

    [Fact]
    public void A_broken_preference_store_file_still_finds_the_profile_file()
    {
        _rt.User.Load();
        _rt.User.m_coins = 321;
        _rt.User.SetFlag("lr_2_3", "1");
        _rt.User.Save(false);
        File.WriteAllText(Path.Combine(_rt.DataPath, "prefs.json"), "{ truncated");

        var again = LoadInFreshRun();

        Assert.Equal(321, again.m_coins);
        Assert.Equal(1, again.GetLevelResult(2, 3));
    }

    public static TheoryData<string> BrokenDocuments => new()
    {
        "\u0001\u0002garbage\u00ff",
        Doc("coins=\"10\" hearts=\"3\"", ("lr_1_1", "3"), ("lr_1_2", "2")).Substring(0, 120),
    };

    [Theory]
    [MemberData(nameof(BrokenDocuments))]
    public void Garbage_or_truncated_text_loads_without_a_crash(string stored)
    {
        Prefs.SetString(User.SavePrefKey, stored);

        _rt.User.Load();
        _rt.User.Save(false);

        Assert.True(_rt.User.m_loadingCompleted);
        Assert.Equal(50, _rt.User.m_coins);
        Assert.Single(Directory.GetFiles(_rt.DataPath, "save_xml.broken-*.xml"));
    }

    [Fact]
    public void Wrong_types_in_every_attribute_give_assertions_and_keep_every_flag()
    {
        var attributes = string.Join(" ", new[]
        {
            "time_stamp", "coins", "hearts", "ingame_time", "unlimited_hearts_time", "ad_coins_dec_val",
            "ad_coins_dec_time", "ingame_time_from_offer", "ingame_time_low_coins", "music_volume", "sounds_volume",
            "time_to_heart", "time_to_free_spin", "time_from_add_addcards", "time_from_adventure",
        }.Select(a => $"{a}=\"x{a}\"")) + " mystery=\"1\"";
        Prefs.SetString(User.SavePrefKey, Doc(attributes, ("lr_1_1", "3"), ("chest_stars", "abc"), ("crown", "")));

        _rt.User.Load();

        Assert.Equal(16, _rt.AssertionCount);
        // Each one names the attribute and what it held.
        Assert.True(_rt.LogContains("Profile attribute coins is not an integer: 'xcoins'"));
        Assert.True(_rt.LogContains("Profile attribute time_to_heart is not a number: 'xtime_to_heart'"));
        Assert.True(_rt.LogContains("Profile time_stamp is not a number: 'xtime_stamp'"));
        Assert.True(_rt.LogContains("Unknown profile attribute 'mystery'"));
        Assert.Equal(0, _rt.User.m_coins);
        Assert.Equal(0f, _rt.User.m_timeToChargeHeart);
        Assert.Equal("3", _rt.User.GetFlag("lr_1_1"));
        Assert.Equal("abc", _rt.User.GetFlag("chest_stars"));
        Assert.True(_rt.User.m_flags.ContainsKey("crown"));
        Assert.Equal("yes", _rt.User.GetFlag("notiff_enabled"));
    }

    [Theory]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    public void A_timer_that_is_not_finite_reads_as_zero(string stored)
    {
        Prefs.SetString(User.SavePrefKey, Doc($"time_to_heart=\"{stored}\""));
        _rt.User.Load();
        Assert.Equal(0f, _rt.User.m_timeToChargeHeart);
        Assert.Equal(1, _rt.AssertionCount);
    }

    [Fact]
    public void A_failed_file_write_is_reported_and_the_game_goes_on()
    {
        _rt.User.Load();
        Directory.CreateDirectory(DataFile(User.ProfileFileName)); // a folder where the file should go

        _rt.User.Save(false);

        Assert.True(Globals.gWasSaveProfileException);
        Assert.True(_rt.LogContains("Analytics event: save_exception info="));
        Assert.True(_rt.LogContains("Profile file profile.xml could not be written"));
        Assert.True(Prefs.HasKey(User.SavePrefKey));
    }
}
