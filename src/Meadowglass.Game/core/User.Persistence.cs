using System.Globalization;
using System.Text;
using System.Xml;
using System.Xml.Linq;
using Meadowglass.Engine;
using Meadowglass.Engine.Storage;

namespace Meadowglass.Game;

// The profile document: its writer, the load chain with its fallback files, and the file copies.
public sealed partial class User
{
    public const string SavePrefKey = "save_xml";
    public const string ProfileFileName = "profile.xml";
    public const string BackupFileName = "profile_backup.xml";
    public const string Backup2FileName = "profile_backup_2.xml";

    private static readonly string[] FallbackFiles = { ProfileFileName, BackupFileName, Backup2FileName };

    /// <summary>With delay true a write is due at the next clock step; with false the document is written now.</summary>
    public void Save(bool delay)
    {
        if (delay)
        {
            m_needSave = true;
            return;
        }
        if (!m_loadingCompleted)
        {
            CommonFunctions.myassert(false, "Profile save refused: the profile has not finished loading");
            DevToDevRealization.CustomEvent("save_error_type_1");
            return;
        }
        m_needSave = false;
        m_timeFromLastSave = 0f;
        var text = BuildSaveDocument();
        Prefs.SetString(SavePrefKey, text);
        Prefs.Save();
        // The same text goes to the first fallback file, so a broken preference store still has a copy.
        SaveXmlToFile(ProfileFileName, text);
    }

    /// <summary>The load chain: the stored preference first, then the fallback files in order.</summary>
    public void Load()
    {
        var stored = Prefs.GetString(SavePrefKey);
        if (stored.Length > 0)
        {
            Log.Info("Profile is loaded from the stored preferences.");
            m_loadingCompleted = true;
            try
            {
                LoadFromFile("", stored);
                RotateBackupFiles();
                return;
            }
            catch (XmlException e)
            {
                Log.Warning($"Stored profile does not parse: {e.Message}");
                KeepBrokenTextAside(SavePrefKey, stored);
            }
        }

        Log.Info("Profile is loaded from a file.");
        var taken = false;
        foreach (var name in FallbackFiles)
        {
            if (!File.Exists(DataFilePath(name)) || !IsFileValidXml(name)) continue;
            try
            {
                LoadFromFile(name, "");
            }
            catch (Exception e) when (e is XmlException or IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Profile file {name} could not be read: {e.Message}");
                continue;
            }
            if (name == BackupFileName) DevToDevRealization.CustomEvent("load_from_backup");
            else if (name == Backup2FileName) DevToDevRealization.CustomEvent("load_from_backup_2");
            taken = true;
            break;
        }
        m_loadingCompleted = true;
        if (taken) RotateBackupFiles();
    }

    /// <summary>Reads one document from a file of the data folder, or from the text when no file name is given.</summary>
    public void LoadFromFile(string fileName, string fileData)
    {
        XDocument doc;
        if (fileName.Length > 0)
        {
            var path = DataFilePath(fileName);
            if (!File.Exists(path))
            {
                m_loadingCompleted = true;
                return;
            }
            doc = XDocument.Load(path);
        }
        else
        {
            doc = fileData.Length > 0 ? XDocument.Parse(fileData) : new XDocument();
        }

        var root = doc.Root;
        if (root == null)
        {
            CommonFunctions.myassert(false, "Root element not found or xml doesn't load!");
            return;
        }

        foreach (var attr in root.Attributes()) ReadRootAttribute(attr.Name.LocalName, attr.Value);

        var flags = root.Element("flags");
        if (flags != null)
        {
            foreach (var flag in flags.Elements())
            {
                var name = (string?)flag.Attribute("name") ?? "";
                var value = (string?)flag.Attribute("value") ?? "";
                m_flags[name] = value;
            }
        }
        m_loadingCompleted = true;
    }

    /// <summary>True when the file of the data folder parses as XML.</summary>
    public bool IsFileValidXml(string fileName)
    {
        try
        {
            using var reader = XmlReader.Create(DataFilePath(fileName));
            while (reader.Read()) { }
            return true;
        }
        catch (XmlException e)
        {
            Log.Warning(e.Message);
            DevToDevRealization.CustomEvent("save_file_broken");
            Log.Warning("Save file broken!!!!!");
            CommonFunctions.myassert(false, $"Profile file {fileName} does not parse");
            KeepBrokenFileAside(fileName);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Profile file {fileName} could not be read: {e.Message}");
            return false;
        }
    }

    /// <summary>Writes a document to a file of the data folder, atomically.</summary>
    public void SaveXmlToFile(string fileToSaveName, string docText)
    {
        try
        {
            AtomicFile.WriteAllText(DataFilePath(fileToSaveName), docText);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Profile file {fileToSaveName} could not be written: {e.Message}");
            DevToDevRealization.CustomEventWithParams("save_exception", "info", e.Message);
            Globals.gWasSaveProfileException = true;
        }
    }

    // ---------------------------------------------------------------- the document

    internal string BuildSaveDocument()
    {
        RefreshFeatureFlags();
        var sb = new StringBuilder(256 + m_flags.Count * 48);
        sb.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>");
        var settings = new XmlWriterSettings { OmitXmlDeclaration = true, Indent = false };
        using (var w = XmlWriter.Create(sb, settings))
        {
            w.WriteStartElement("root");
            w.WriteAttributeString("time_stamp", FormatInt(GetSecureNowTicks() / 10000));
            w.WriteAttributeString("coins", FormatInt(m_coins));
            w.WriteAttributeString("hearts", FormatInt(m_hearts));
            w.WriteAttributeString("ingame_time", FormatInt(m_inGameTime));
            w.WriteAttributeString("unlimited_hearts_time", FormatInt(m_unlimitedHeartsTimeLeft));
            w.WriteAttributeString("ad_coins_dec_val", FormatFloat(m_adCoinsDecVal));
            w.WriteAttributeString("ad_coins_dec_time", FormatInt(m_timeFromChangeAdCoinsDecValue));
            w.WriteAttributeString("ingame_time_from_offer", FormatInt(m_ingameTimeFromLastEnabledOffer));
            w.WriteAttributeString("ingame_time_low_coins", FormatInt(m_ingameTimeWithLowCoinsCount));
            w.WriteAttributeString("music_volume", FormatFloat(m_musicVolume));
            w.WriteAttributeString("sounds_volume", FormatFloat(m_soundsVolume));
            w.WriteAttributeString("time_to_heart", FormatFloat(m_timeToChargeHeart));
            w.WriteAttributeString("time_to_free_spin", FormatFloat(m_timeToFreeSpin));
            w.WriteAttributeString("time_from_add_addcards", FormatFloat(m_timeFromAdAddCards));
            w.WriteAttributeString("time_from_adventure", m_timeFromLastAdventure.ToString("F1", Globals.gTryParseCulture));
            w.WriteStartElement("flags");
            foreach (var (name, value) in m_flags)
            {
                w.WriteStartElement("flag");
                w.WriteAttributeString("name", name);
                w.WriteAttributeString("value", value);
                w.WriteEndElement();
            }
            w.WriteEndElement();
            w.WriteEndElement();
        }
        return sb.ToString();
    }

    // Written straight into the map, so an empty value stays as an empty flag.
    private void RefreshFeatureFlags()
    {
        var offer = Globals.gActiveOffer;
        if (offer != null)
        {
            m_flags["active_offer"] = offer.m_sku + "|" + FormatInt(WholeSeconds(offer.m_workTimeLeft));
            m_flags["last_enabled_offer"] = offer.m_sku;
        }
        else
        {
            m_flags["active_offer"] = "";
        }
        DevToDevRealization.SetCustomProperty("active_offer", offer != null ? offer.m_sku : "none");
        m_flags["ad_panel_info"] = Globals.gStoreAdPanleInfo?.GetSaveString() ?? "";
        var adventure = Globals.gActiveAdventure;
        m_flags["adventure_time_left"] = adventure != null ? FormatInt(WholeSeconds(adventure.m_activeTimeLeft)) : "";
        m_flags["task_info"] = Globals.gActiveTask?.GetSerializeStr() ?? "";
    }

    private void ReadRootAttribute(string name, string value)
    {
        switch (name)
        {
            case "coins":
                m_coins = ReadInt(name, value);
                m_coinsToDraw = m_coins;
                break;
            case "hearts": m_hearts = ReadInt(name, value); break;
            case "ingame_time": m_inGameTime = ReadInt(name, value); break;
            case "unlimited_hearts_time": m_unlimitedHeartsTimeLeft = ReadInt(name, value); break;
            case "ad_coins_dec_time": m_timeFromChangeAdCoinsDecValue = ReadInt(name, value); break;
            case "ingame_time_from_offer": m_ingameTimeFromLastEnabledOffer = ReadInt(name, value); break;
            case "ingame_time_low_coins": m_ingameTimeWithLowCoinsCount = ReadInt(name, value); break;
            case "time_to_heart": m_timeToChargeHeart = ReadFloat(name, value); break;
            case "time_to_free_spin": m_timeToFreeSpin = ReadFloat(name, value); break;
            case "time_from_add_addcards": m_timeFromAdAddCards = ReadFloat(name, value); break;
            case "time_from_adventure": m_timeFromLastAdventure = ReadFloat(name, value); break;
            case "ad_coins_dec_val": m_adCoinsDecVal = ReadFloat(name, value); break;
            case "music_volume": m_musicVolume = ReadFloat(name, value); break;
            case "sounds_volume": m_soundsVolume = ReadFloat(name, value); break;
            case "time_stamp":
                if (!long.TryParse(value.Trim(), System.Globalization.NumberStyles.Integer,
                        System.Globalization.CultureInfo.InvariantCulture, out var stamp))
                {
                    CommonFunctions.myassert(false, $"Profile time_stamp is not a number: '{value}'");
                    stamp = 0;
                }
                var away = unchecked(GetSecureNowTicks() / 10000 - stamp) / 1000;
                Globals.gDeltaTimeFromLastSave = away < 0 ? 1f : away;
                break;
            default:
                CommonFunctions.myassert(false, $"Unknown profile attribute '{name}'");
                break;
        }
    }

    private static int ReadInt(string name, string value)
    {
        if (TryParseInt(value, out var v)) return v;
        CommonFunctions.myassert(false, $"Profile attribute {name} is not an integer: '{value}'");
        return 0;
    }

    private static float ReadFloat(string name, string value)
    {
        // A timer of NaN or infinity would never run down, so it counts as unreadable.
        if (TryParseFloat(value, out var v) && float.IsFinite(v)) return v;
        CommonFunctions.myassert(false, $"Profile attribute {name} is not a number: '{value}'");
        return 0f;
    }

    // ---------------------------------------------------------------- files of the data folder

    private static string DataFilePath(string fileName) => Path.Combine(App.DataPath, fileName);

    // Once per run, after a good load: the last run's file becomes the backup, the backup the second one.
    private void RotateBackupFiles()
    {
        if (_backupsRotated) return;
        _backupsRotated = true;
        CopyIfValid(BackupFileName, Backup2FileName);
        CopyIfValid(ProfileFileName, BackupFileName);
    }

    private bool _backupsRotated;

    private void CopyIfValid(string from, string to)
    {
        string text;
        try
        {
            var path = DataFilePath(from);
            if (!File.Exists(path)) return;
            text = File.ReadAllText(path);
            XDocument.Parse(text);
        }
        catch (Exception e) when (e is XmlException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Profile file {from} is not copied to {to}: {e.Message}");
            return;
        }
        SaveXmlToFile(to, text);
    }

    // A stored text that does not parse is kept in the data folder before a save can overwrite it.
    private static void KeepBrokenTextAside(string source, string text)
    {
        var path = BrokenCopyPath(source);
        try
        {
            AtomicFile.WriteAllText(path, text);
            Log.Warning($"Unreadable profile text from {source} kept as {Path.GetFileName(path)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Unreadable profile text from {source} could not be kept: {e.Message}");
        }
    }

    private static void KeepBrokenFileAside(string fileName)
    {
        try
        {
            KeepBrokenTextAside(fileName, File.ReadAllText(DataFilePath(fileName)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Unreadable profile file {fileName} could not be kept: {e.Message}");
        }
    }

    private static string BrokenCopyPath(string source)
    {
        var stem = Path.GetFileNameWithoutExtension(source) + ".broken-" + Runtime.Current.Services.Clock.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = DataFilePath(stem + ".xml");
        for (var i = 2; File.Exists(path); i++) path = DataFilePath($"{stem}-{i}.xml");
        return path;
    }
}
