using System.Globalization;
using System.Text;
using System.Xml;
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
        var text = BuildSaveText();
        Prefs.SetText(SavePrefKey, text);
        Prefs.Save();
        m_timeFromLastSave = 0f;
        // The same text goes to the first fallback file, so a broken preference store still has a copy.
        var target = DataFileTarget(ProfileFileName);
        Runtime.Current.Files.ReplaceText(target.Path, text, flushToDisk: false, target.Written);
    }

    /// <summary>
    /// The load chain: the stored preference first, then the fallback files in order. A copy counts only
    /// when it is a sound profile document; damaged copies are set aside and the next one is tried.
    /// </summary>
    public void Load()
    {
        // The files are read back below: what is still being written goes first.
        Runtime.Current.Files.Flush();
        ProfileCopy? salvage = null;
        var anyCopy = false;
        var stored = Prefs.GetString(SavePrefKey);
        if (stored.Length > 0)
        {
            anyCopy = true;
            ProfileDocument? doc = null;
            try
            {
                doc = ProfileDocument.Parse(stored);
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
                    RotateBackupFiles(new KnownCopies(stored, doc));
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
            string text;
            try
            {
                text = File.ReadAllText(DataFilePath(name));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Profile file {name} could not be read: {e.Message}");
                continue;
            }
            var doc = ParseFile(name, text);
            if (doc == null) continue;
            var problem = FindDocumentProblem(doc);
            if (problem != null)
            {
                DevToDevRealization.CustomEvent("save_file_broken");
                CommonFunctions.myassert(false, $"Profile file {name} is damaged ({problem})");
                KeepBrokenTextAside(name, text);
                salvage = ProfileCopy.Better(salvage, name, doc);
                continue;
            }
            Log.Info($"Profile is loaded from the file {name}.");
            ReadFallbackFile(name, doc);
            m_loadingCompleted = true;
            RotateBackupFiles(new KnownCopies(text, doc));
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

    private void ReadFallbackFile(string name, ProfileDocument doc)
    {
        ReadDocument(doc);
        if (name == BackupFileName) DevToDevRealization.CustomEvent("load_from_backup");
        else if (name == Backup2FileName) DevToDevRealization.CustomEvent("load_from_backup_2");
    }

    /// <summary>Reads one document from a file of the data folder, or from the text when no file name is given.</summary>
    public void LoadFromFile(string fileName, string fileData)
    {
        ProfileDocument doc;
        if (fileName.Length > 0)
        {
            var path = DataFilePath(fileName);
            if (!File.Exists(path))
            {
                m_loadingCompleted = true;
                return;
            }
            doc = ProfileDocument.Parse(File.ReadAllText(path));
        }
        else
        {
            doc = fileData.Length > 0 ? ProfileDocument.Parse(fileData) : ProfileDocument.Empty;
        }
        if (ReadDocument(doc)) m_loadingCompleted = true;
    }

    private bool ReadDocument(ProfileDocument doc)
    {
        if (doc.RootName == null)
        {
            CommonFunctions.myassert(false, "Root element not found or xml doesn't load!");
            return false;
        }

        foreach (var (name, value) in doc.Attributes) ReadRootAttribute(name, value);
        if (doc.Flags != null)
        {
            m_flags.EnsureCapacity(m_flags.Count + doc.Flags.Count);
            foreach (var (name, value) in doc.Flags) m_flags[name] = value;
        }
        return true;
    }

    /// <summary>The document of a file of the data folder, or null when it does not parse (the file is then kept aside).</summary>
    private static ProfileDocument? ParseFile(string fileName, string text)
    {
        try
        {
            return ProfileDocument.Parse(text);
        }
        catch (XmlException e)
        {
            Log.Warning(e.Message);
            DevToDevRealization.CustomEvent("save_file_broken");
            Log.Warning("Save file broken!!!!!");
            CommonFunctions.myassert(false, $"Profile file {fileName} does not parse");
            KeepBrokenTextAside(fileName, text);
            return null;
        }
    }

    /// <summary>
    /// Writes a document to a file of the data folder, atomically, through the runtime's file writer. The
    /// files are copies of the stored preferences, which are forced to disk, so these are left to the
    /// system's own flush.
    /// </summary>
    public void SaveXmlToFile(string fileToSaveName, string docText)
    {
        var target = DataFileTarget(fileToSaveName);
        Runtime.Current.Files.Replace(target.Path, FileBytes, docText, flushToDisk: false, target.Written);
    }

    private static readonly Func<object, byte[]> FileBytes = static text => Encoding.UTF8.GetBytes((string)text);

    // The path and outcome of each file written, made once for the data folder in use.
    private Dictionary<string, (string Folder, string Path, Action<Exception?> Written)>? _fileTargets;

    private (string Folder, string Path, Action<Exception?> Written) DataFileTarget(string fileName)
    {
        var folder = App.DataPath;
        _fileTargets ??= new(StringComparer.Ordinal);
        if (_fileTargets.TryGetValue(fileName, out var known) && string.Equals(known.Folder, folder, StringComparison.Ordinal)) return known;
        var target = (folder, DataFilePath(fileName), FileWritten(fileName));
        _fileTargets[fileName] = target;
        return target;
    }

    // A method of its own: in the one above, the closure over the name was made on every call, even a found one.
    private static Action<Exception?> FileWritten(string fileName) => e =>
    {
        if (e == null) return;
        Log.Error($"Profile file {fileName} could not be written: {e.Message}");
        DevToDevRealization.CustomEventWithParams("save_exception", "info", e.Message);
        Globals.gWasSaveProfileException = true;
    };

    // ---------------------------------------------------------------- the document

    internal string BuildSaveDocument() => BuildSaveText().ToString();

    // The builder is the next save's too: what it holds is copied before the save returns.
    private StringBuilder BuildSaveText()
    {
        RefreshFeatureFlags();
        MendUnstorableFlags();
        // One builder for every save: a document of many flags would take a new large block each time.
        var sb = _documentBuilder ??= new StringBuilder();
        sb.Clear();
        sb.EnsureCapacity(512 + m_flags.Count * 48);
        sb.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?><root");
        // Numbers go straight into the builder: they hold nothing to escape.
        void Int(string name, long value) => sb.Append(CultureInfo.InvariantCulture, $" {name}=\"{value}\"");
        void Float(string name, float value) => sb.Append(Globals.gTryParseCulture, $" {name}=\"{value:G7}\"");
        Int("time_stamp", GetSecureNowTicks() / 10000);
        Int("coins", m_coins);
        Int("hearts", m_hearts);
        Int("ingame_time", m_inGameTime);
        Int("unlimited_hearts_time", m_unlimitedHeartsTimeLeft);
        Float("ad_coins_dec_val", m_adCoinsDecVal);
        Int("ad_coins_dec_time", m_timeFromChangeAdCoinsDecValue);
        Int("ingame_time_from_offer", m_ingameTimeFromLastEnabledOffer);
        Int("ingame_time_low_coins", m_ingameTimeWithLowCoinsCount);
        Float("music_volume", m_musicVolume);
        Float("sounds_volume", m_soundsVolume);
        Float("time_to_heart", m_timeToChargeHeart);
        Float("time_to_free_spin", m_timeToFreeSpin);
        Float("time_from_add_addcards", m_timeFromAdAddCards);
        sb.Append(Globals.gTryParseCulture, $" time_from_adventure=\"{m_timeFromLastAdventure:F1}\"");
        sb.Append("><flags>");
        foreach (var (name, value) in m_flags) sb.Append(FlagElement(name, value));
        // Flags that went leave their elements behind; once they are many, the kept elements start over.
        if (_flagElements.Count > 2 * m_flags.Count + 64) _flagElements.Clear();
        sb.Append("</flags></root>");
        return sb;
    }

    private StringBuilder? _documentBuilder;

    // Most flags keep their value from one save to the next: each one's element is written once per value.
    private readonly Dictionary<string, (string Value, string Element)> _flagElements = new(StringComparer.Ordinal);

    private string FlagElement(string name, string value)
    {
        if (_flagElements.TryGetValue(name, out var kept) && string.Equals(kept.Value, value, StringComparison.Ordinal)) return kept.Element;
        var sb = new StringBuilder(name.Length + value.Length + 32);
        sb.Append("<flag");
        ProfileDocument.AppendAttribute(sb, "name", name);
        ProfileDocument.AppendAttribute(sb, "value", value);
        sb.Append(" />");
        var element = sb.ToString();
        _flagElements[name] = (value, element);
        return element;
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
        // The usual text lies wholly in the plain range of XML characters. A loop, not the vector search:
        // that one was seen to allocate on the game thread while the JIT tiered it, about 100 bytes a flag.
        var plain = true;
        foreach (var c in text)
            if (c is < '\u0020' or > '\uD7FF') { plain = false; break; }
        if (plain) return true;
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
            var text = _offerText ??= new();
            text.Start().Append(CultureInfo.InvariantCulture, $"{offer.m_sku}|{WholeSeconds(offer.m_workTimeLeft)}");
            m_flags["active_offer"] = text.Finish();
            m_flags["last_enabled_offer"] = offer.m_sku;
        }
        else
        {
            m_flags["active_offer"] = "";
        }
        DevToDevRealization.SetCustomProperty("active_offer", offer != null ? offer.m_sku : "none");
        m_flags["ad_panel_info"] = Globals.gStoreAdPanleInfo?.GetSaveString() ?? "";
        var adventure = Globals.gActiveAdventure;
        var left = "";
        if (adventure != null)
        {
            var text = _adventureText ??= new();
            text.Start().Append(CultureInfo.InvariantCulture, $"{WholeSeconds(adventure.m_activeTimeLeft)}");
            left = text.Finish();
        }
        m_flags["adventure_time_left"] = left;
        m_flags["task_info"] = Globals.gActiveTask?.GetSerializeStr() ?? "";
    }

    // Written with every save, mostly the same as the last time; made at the first save that needs them.
    private KeptText? _offerText;
    private KeptText? _adventureText;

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
    internal static string? FindDocumentProblem(ProfileDocument doc)
    {
        if (doc.RootName == null) return "no root element";
        if (doc.RootName != "root") return $"the root element is '{CommonFunctions.ForLog(doc.RootName)}'";
        foreach (var name in RequiredAttributes)
            if (!doc.HasAttribute(name)) return $"no '{name}' attribute";
        if (doc.Flags == null) return "no 'flags' element";
        foreach (var (name, value) in doc.Attributes)
        {
            var problem = AttributeProblem(name, value);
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
    private void RotateBackupFiles(KnownCopies known)
    {
        if (_backupsRotated) return;
        _backupsRotated = true;
        CopyIfSound(BackupFileName, Backup2FileName, known);
        CopyIfSound(ProfileFileName, BackupFileName, known);
    }

    private bool _backupsRotated;

    // Only a sound document is copied, and never over a copy with more won levels: results never fall
    // for one player, so such a copy is no older save of the same player and may be all that is left.
    private void CopyIfSound(string from, string to, KnownCopies known)
    {
        byte[] bytes;
        byte[]? targetBytes;
        try
        {
            var path = DataFilePath(from);
            if (!File.Exists(path)) return;
            bytes = File.ReadAllBytes(path);
            var targetPath = DataFilePath(to);
            targetBytes = File.Exists(targetPath) ? File.ReadAllBytes(targetPath) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Profile file {from} is not copied to {to}: {e.Message}");
            return;
        }
        // Mostly the copies are the same file: told by their bytes, they are decoded only when they differ.
        if (targetBytes != null && bytes.AsSpan().SequenceEqual(targetBytes)) return;
        var text = FileText(bytes);
        var targetText = targetBytes == null ? null : FileText(targetBytes);
        if (text == targetText) return;
        ProfileDocument doc;
        try
        {
            doc = known.Parse(text);
        }
        catch (XmlException e)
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
        ProfileDocument? target;
        try
        {
            target = targetText == null ? ProfileDocument.Empty : known.Parse(targetText);
        }
        catch (XmlException)
        {
            target = null;
        }
        if (target == null)
        {
            // Unreadable: its text is kept aside before the copy replaces it.
            KeepBrokenTextAside(to, targetText!);
        }
        else if (ProfileCopy.WonLevels(target) > won)
        {
            Log.Warning($"Profile file {to} holds {ProfileCopy.WonLevels(target)} won levels, {from} only {won}: {to} is kept.");
            return;
        }
        SaveXmlToFile(to, text);
        known.Add(text, doc);
    }

    /// <summary>A file's bytes as text, read as a whole-file read would: UTF-8 unless a byte order mark tells otherwise.</summary>
    private static string FileText(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes, writable: false), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// The copies read during one load, by their text: the files are usually the same document as the
    /// stored preference or as each other, and are then parsed once.
    /// </summary>
    private sealed class KnownCopies
    {
        private readonly List<(string Text, ProfileDocument Doc)> _copies = new();

        public KnownCopies(string text, ProfileDocument doc) => Add(text, doc);

        public void Add(string text, ProfileDocument doc) => _copies.Add((text, doc));

        public ProfileDocument Parse(string text)
        {
            foreach (var (known, doc) in _copies)
                if (string.Equals(known, text, StringComparison.Ordinal)) return doc;
            var parsed = ProfileDocument.Parse(text);
            Add(text, parsed);
            return parsed;
        }
    }

    /// <summary>A readable copy of the profile that the load chain may fall back on, with its progress.</summary>
    private sealed record ProfileCopy(string Source, ProfileDocument Doc, int Won)
    {
        /// <summary>The copy with more won levels; the earlier one on a tie. Foreign documents never count.</summary>
        public static ProfileCopy? Better(ProfileCopy? best, string source, ProfileDocument doc)
        {
            if (doc.RootName != "root") return best;
            var candidate = new ProfileCopy(source, doc, WonLevels(doc));
            return best == null || candidate.Won > best.Won ? candidate : best;
        }

        /// <summary>Levels won outside the adventure, whose results go when it ends.</summary>
        public static int WonLevels(ProfileDocument doc)
        {
            if (doc.Flags == null) return 0;
            var won = 0;
            var adventure = "lr_" + CommonFunctions.AdventureLocationId + "_";
            foreach (var (name, value) in doc.Flags)
            {
                if (!name.StartsWith("lr_", StringComparison.Ordinal) || name.StartsWith(adventure, StringComparison.Ordinal)) continue;
                if (TryParseInt(value, out var stars) && stars > 0) won++;
            }
            return won;
        }
    }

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

    private static string BrokenCopyPath(string source)
    {
        var stem = Path.GetFileNameWithoutExtension(source) + ".broken-" + Runtime.Current.Services.Clock.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = DataFilePath(stem + ".xml");
        for (var i = 2; File.Exists(path); i++) path = DataFilePath($"{stem}-{i}.xml");
        return path;
    }
}
