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
        var written = false;
        try
        {
            string text;
            try
            {
                text = BuildSaveDocument();
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or XmlException)
            {
                ReportFailedSave(e.Message);
                return;
            }
            Prefs.SetString(SavePrefKey, text);
            Prefs.Save();
            written = true;
            m_timeFromLastSave = 0f;
            _lastSaveFailure = null;
            // The same text goes to the first fallback file, so a broken preference store still has a copy.
            SaveXmlToFile(ProfileFileName, text);
        }
        finally
        {
            // A write that did not happen stays due.
            if (!written) m_needSave = true;
        }
    }

    private string? _lastSaveFailure;

    // Told once per cause: the dirty mark keeps the write due, so it is tried again every step.
    private void ReportFailedSave(string reason)
    {
        if (reason == _lastSaveFailure) return;
        _lastSaveFailure = reason;
        Log.Error("Profile could not be written: " + CommonFunctions.ForLog(reason));
        DevToDevRealization.CustomEventWithParams("save_exception", "info", CommonFunctions.ForLog(reason));
    }

    /// <summary>
    /// The load chain: the stored preference first, then the fallback files in order. A copy counts only
    /// when it is a sound profile document; damaged copies are set aside and the next one is tried.
    /// </summary>
    public void Load()
    {
        ProfileCopy? salvage = null;
        var anyCopy = false;
        var stored = Prefs.GetString(SavePrefKey);
        if (stored.Length > 0)
        {
            anyCopy = true;
            XDocument? doc = null;
            try
            {
                doc = XDocument.Parse(stored);
            }
            catch (XmlException e)
            {
                Log.Warning($"Stored profile does not parse: {e.Message}");
                KeepBrokenTextAside(SavePrefKey, stored);
            }
            if (doc != null)
            {
                var problem = FindDocumentProblem(doc);
                if (problem == null)
                {
                    Log.Info("Profile is loaded from the stored preferences.");
                    m_loadingCompleted = true;
                    ReadDocument(doc);
                    RotateBackupFiles();
                    return;
                }
                Log.Warning($"Stored profile is damaged ({problem}); the profile files are tried.");
                KeepBrokenTextAside(SavePrefKey, stored);
                salvage = ProfileCopy.Better(salvage, SavePrefKey, doc);
            }
        }

        foreach (var name in FallbackFiles)
        {
            if (!File.Exists(DataFilePath(name))) continue;
            anyCopy = true;
            if (!IsFileValidXml(name)) continue;
            XDocument doc;
            try
            {
                doc = XDocument.Load(DataFilePath(name));
            }
            catch (Exception e) when (e is XmlException or IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Profile file {name} could not be read: {e.Message}");
                continue;
            }
            var problem = FindDocumentProblem(doc);
            if (problem != null)
            {
                DevToDevRealization.CustomEvent("save_file_broken");
                CommonFunctions.myassert(false, $"Profile file {name} is damaged ({problem})");
                KeepBrokenFileAside(name);
                salvage = ProfileCopy.Better(salvage, name, doc);
                continue;
            }
            Log.Info($"Profile is loaded from the file {name}.");
            ReadFallbackFile(name, doc);
            m_loadingCompleted = true;
            RotateBackupFiles();
            return;
        }

        if (salvage != null)
        {
            // Better a damaged copy with its bad values reset than a new profile; the backups stay as they are.
            Log.Warning($"No sound profile was found: the damaged one from {salvage.Source} is loaded with its bad values reset.");
            if (salvage.Source == SavePrefKey) ReadDocument(salvage.Doc);
            else ReadFallbackFile(salvage.Source, salvage.Doc);
        }
        else if (anyCopy) Log.Warning("No readable profile was found: a new profile starts.");
        else Log.Info("No stored profile: a new profile starts.");
        m_loadingCompleted = true;
    }

    private void ReadFallbackFile(string name, XDocument doc)
    {
        ReadDocument(doc);
        if (name == BackupFileName) DevToDevRealization.CustomEvent("load_from_backup");
        else if (name == Backup2FileName) DevToDevRealization.CustomEvent("load_from_backup_2");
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
        if (ReadDocument(doc)) m_loadingCompleted = true;
    }

    private bool ReadDocument(XDocument doc)
    {
        var root = doc.Root;
        if (root == null)
        {
            CommonFunctions.myassert(false, "Root element not found or xml doesn't load!");
            return false;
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
        return true;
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
        MendUnstorableFlags();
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

    // XML cannot hold control characters or half surrogate pairs; a flag holding one would make every
    // later write fail, so the character is replaced, once, in the map itself.
    private void MendUnstorableFlags()
    {
        List<(string Name, string Value)>? mended = null;
        foreach (var (name, value) in m_flags)
        {
            if (IsStorableText(name) && IsStorableText(value)) continue;
            (mended ??= new()).Add((name, value));
        }
        if (mended == null) return;
        foreach (var (name, value) in mended)
        {
            var safeName = ToStorableText(name);
            CommonFunctions.myassert(false, $"Profile flag '{CommonFunctions.ForLog(name)}' holds characters a profile cannot store; they are saved as U+FFFD");
            m_flags.Remove(name);
            m_flags[safeName] = ToStorableText(value);
        }
    }

    private static bool IsStorableText(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (XmlConvert.IsXmlChar(text[i])) continue;
            if (i + 1 < text.Length && XmlConvert.IsXmlSurrogatePair(text[i + 1], text[i])) { i++; continue; }
            return false;
        }
        return true;
    }

    internal static string ToStorableText(string text)
    {
        if (IsStorableText(text)) return text;
        var sb = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (XmlConvert.IsXmlChar(c)) sb.Append(c);
            else if (i + 1 < text.Length && XmlConvert.IsXmlSurrogatePair(text[i + 1], c)) sb.Append(c).Append(text[++i]);
            else sb.Append('\uFFFD');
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

    private static readonly string[] IntAttributes =
    {
        "coins", "hearts", "ingame_time", "unlimited_hearts_time", "ad_coins_dec_time", "ingame_time_from_offer",
        "ingame_time_low_coins",
    };

    private static readonly string[] FloatAttributes =
    {
        "time_to_heart", "time_to_free_spin", "time_from_add_addcards", "time_from_adventure", "ad_coins_dec_val",
        "music_volume", "sounds_volume",
    };

    // Every document the game writes has these; a copy without them holds no profile.
    private static readonly string[] RequiredAttributes = { "time_stamp", "coins", "hearts" };

    /// <summary>Why a parsed document is not a sound profile, or null when it is one.</summary>
    internal static string? FindDocumentProblem(XDocument doc)
    {
        var root = doc.Root;
        if (root == null) return "no root element";
        if (root.Name.LocalName != "root") return $"the root element is '{CommonFunctions.ForLog(root.Name.LocalName)}'";
        foreach (var name in RequiredAttributes)
            if (root.Attribute(name) == null) return $"no '{name}' attribute";
        if (root.Element("flags") == null) return "no 'flags' element";
        foreach (var attr in root.Attributes())
        {
            var problem = AttributeProblem(attr.Name.LocalName, attr.Value);
            if (problem != null) return problem;
        }
        return null;
    }

    // Null when the value reads and lies in its range; unknown attributes are left to the reader.
    private static string? AttributeProblem(string name, string value)
    {
        if (name == "time_stamp")
            return TryParseStamp(value, out _) ? null : $"time_stamp '{CommonFunctions.ForLog(value)}' is not a number";
        if (IntAttributes.Contains(name))
        {
            if (!TryParseInt(value, out var v)) return $"{name} '{CommonFunctions.ForLog(value)}' is not an integer";
            return IsBelowItsRange(name, v) ? $"{name} {v} is below 0" : null;
        }
        if (FloatAttributes.Contains(name) && !(TryParseFloat(value, out var f) && float.IsFinite(f)))
            return $"{name} '{CommonFunctions.ForLog(value)}' is not a number";
        return null;
    }

    // Coins and hearts are never below 0; the refill and the shop take them from there.
    private static bool IsBelowItsRange(string name, int value) => value < 0 && name is "coins" or "hearts";

    private static bool TryParseStamp(string value, out long stamp) =>
        long.TryParse(value.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out stamp);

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
                if (!TryParseStamp(value, out var stamp))
                {
                    // Without a readable stamp the time away is unknown: none is caught up.
                    CommonFunctions.myassert(false, $"Profile time_stamp is not a number: '{CommonFunctions.ForLog(value)}'");
                    Globals.gDeltaTimeFromLastSave = 1f;
                    break;
                }
                var away = unchecked(GetSecureNowTicks() / 10000 - stamp) / 1000;
                Globals.gDeltaTimeFromLastSave = away < 0 ? 1f : away;
                break;
            default:
                CommonFunctions.myassert(false, $"Unknown profile attribute '{CommonFunctions.ForLog(name)}'");
                break;
        }
    }

    private static int ReadInt(string name, string value)
    {
        if (!TryParseInt(value, out var v))
        {
            CommonFunctions.myassert(false, $"Profile attribute {name} is not an integer: '{CommonFunctions.ForLog(value)}'");
            return 0;
        }
        if (!IsBelowItsRange(name, v)) return v;
        CommonFunctions.myassert(false, $"Profile attribute {name} is below 0: {v}");
        return 0;
    }

    private static float ReadFloat(string name, string value)
    {
        // A timer of NaN or infinity would never run down, so it counts as unreadable.
        if (TryParseFloat(value, out var v) && float.IsFinite(v)) return v;
        CommonFunctions.myassert(false, $"Profile attribute {name} is not a number: '{CommonFunctions.ForLog(value)}'");
        return 0f;
    }

    // ---------------------------------------------------------------- files of the data folder

    private static string DataFilePath(string fileName) => Path.Combine(App.DataPath, fileName);

    // Once per run, after a clean load: the last run's file becomes the backup, the backup the second one.
    private void RotateBackupFiles()
    {
        if (_backupsRotated) return;
        _backupsRotated = true;
        CopyIfSound(BackupFileName, Backup2FileName);
        CopyIfSound(ProfileFileName, BackupFileName);
    }

    private bool _backupsRotated;

    // Only a sound document is copied, and never over a copy with more won levels: results never fall
    // for one player, so such a copy is no older save of the same player and may be all that is left.
    private void CopyIfSound(string from, string to)
    {
        string text;
        XDocument doc;
        try
        {
            var path = DataFilePath(from);
            if (!File.Exists(path)) return;
            text = File.ReadAllText(path);
            doc = XDocument.Parse(text);
        }
        catch (Exception e) when (e is XmlException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Profile file {from} is not copied to {to}: {e.Message}");
            return;
        }
        var problem = FindDocumentProblem(doc);
        if (problem != null)
        {
            Log.Warning($"Profile file {from} is damaged ({problem}) and is not copied to {to}.");
            KeepBrokenTextAside(from, text);
            return;
        }
        var won = ProfileCopy.WonLevels(doc);
        var target = ProfileCopy.ReadFile(DataFilePath(to));
        if (target == null)
        {
            // Unreadable: its text is kept aside before the copy replaces it.
            KeepBrokenFileAside(to);
        }
        else if (ProfileCopy.WonLevels(target) > won)
        {
            Log.Warning($"Profile file {to} holds {ProfileCopy.WonLevels(target)} won levels, {from} only {won}: {to} is kept.");
            return;
        }
        SaveXmlToFile(to, text);
    }

    /// <summary>A readable copy of the profile that the load chain may fall back on, with its progress.</summary>
    private sealed record ProfileCopy(string Source, XDocument Doc, int Won)
    {
        /// <summary>The copy with more won levels; the earlier one on a tie. Foreign documents never count.</summary>
        public static ProfileCopy? Better(ProfileCopy? best, string source, XDocument doc)
        {
            if (doc.Root?.Name.LocalName != "root") return best;
            var candidate = new ProfileCopy(source, doc, WonLevels(doc));
            return best == null || candidate.Won > best.Won ? candidate : best;
        }

        /// <summary>Levels won outside the adventure, whose results go when it ends.</summary>
        public static int WonLevels(XDocument doc)
        {
            var flags = doc.Root?.Element("flags");
            if (flags == null) return 0;
            var won = 0;
            foreach (var flag in flags.Elements())
            {
                var name = (string?)flag.Attribute("name") ?? "";
                if (!name.StartsWith("lr_", StringComparison.Ordinal)
                    || name.StartsWith("lr_" + CommonFunctions.AdventureLocationId + "_", StringComparison.Ordinal)) continue;
                if (TryParseInt((string?)flag.Attribute("value") ?? "", out var stars) && stars > 0) won++;
            }
            return won;
        }

        /// <summary>The document of a file of the data folder: empty when there is none, null when it does not read.</summary>
        public static XDocument? ReadFile(string path)
        {
            try
            {
                return File.Exists(path) ? XDocument.Load(path) : new XDocument();
            }
            catch (Exception e) when (e is XmlException or IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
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
