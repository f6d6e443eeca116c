using System.Globalization;
using System.Text;
using System.Text.Json;
using Meadowglass.Engine;

namespace Meadowglass.Game;

// The copy of the profile kept on the maker's server for a logged-in player.
public partial class User
{
    public const string SaveScript = "save_mobile.php";
    public const string LoadScript = "load_mobile.php";
    public const int CloudCopyAppliedTextId = 1002;

    /// <summary>The flags, then ten profile fields, written with the device's culture.</summary>
    public string BuildSaveToServerFile()
    {
        var culture = CultureInfo.CurrentCulture;
        var sb = new StringBuilder(m_flags.Count * 24 + 256);
        var first = true;
        foreach (var (key, value) in m_flags)
        {
            if (!first) sb.Append('|');
            first = false;
            sb.Append(key).Append('=').Append(value);
        }
        sb.Append("|ingame_time=").Append(m_inGameTime.ToString(culture));
        sb.Append("|ad_coins_dec_val=").Append(m_adCoinsDecVal.ToString(culture));
        sb.Append("|ad_coins_dec_time=").Append(m_timeFromChangeAdCoinsDecValue.ToString(culture));
        sb.Append("|ingame_time_from_offer=").Append(m_ingameTimeFromLastEnabledOffer.ToString(culture));
        sb.Append("|music_volume=").Append(m_musicVolume.ToString(culture));
        sb.Append("|sounds_volume=").Append(m_soundsVolume.ToString(culture));
        sb.Append("|time_to_heart=").Append(m_timeToChargeHeart.ToString(culture));
        sb.Append("|time_to_free_spin=").Append(m_timeToFreeSpin.ToString(culture));
        sb.Append("|time_from_adventure=").Append(m_timeFromLastAdventure.ToString(culture));
        sb.Append("|coins=").Append(m_coins.ToString(culture));
        return sb.ToString();
    }

    public void SaveToServerMobileProgress()
    {
        if (Globals.gFacebookId.Length == 0 || Globals.gGameApp is not { } app) return;
        var save = BuildSaveToServerFile();
        app.CallPhpScript(SaveScript, 0, SaveToServerMobileProgressComplete, new Dictionary<string, string>
        {
            ["user_id"] = Globals.gFacebookId,
            ["level"] = CommonFunctions.GetUserLinearLevel().ToString(CultureInfo.InvariantCulture),
            ["save_data"] = save,
            ["save_data_hash"] = CommonFunctions.CalcMD5Hash(save),
        });
    }

    public void SaveToServerMobileProgressComplete(string data) { }

    public void LoadFromServerMobileProgress()
    {
        if (Globals.gFacebookId.Length == 0 || Globals.gWasLoadedProgressFromFb || Globals.gGameApp is not { } app) return;
        app.CallPhpScript(LoadScript, 0, LoadFromServerMobileProgressComplete,
            new Dictionary<string, string> { ["user_id"] = Globals.gFacebookId });
    }

    /// <summary>Merges a fetched copy over the profile when its level is above the local one.</summary>
    public void LoadFromServerMobileProgressComplete(string data)
    {
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(data);
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            Log.Warning("Cloud copy reply is not JSON: " + e.Message);
            return;
        }
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("level", out var levelElement)
            || !TryReadInt(levelElement, out var level))
        {
            Log.Warning("Cloud copy reply without a level: " + CommonFunctions.ForLog(data));
            return;
        }
        if (CommonFunctions.GetUserLinearLevel() >= level) return;
        Globals.gWasLoadedProgressFromFb = true;
        if (!root.TryGetProperty("save_data", out var saveElement) || saveElement.ValueKind != JsonValueKind.String) return;

        var pieces = saveElement.GetString()!.Split('|');
        var copyLevel = CommonFunctions.GetUserLinearLevel(ProgressOf(pieces));
        if (copyLevel < level)
        {
            // A copy that claims more than it holds would be merged again at every start.
            Log.Warning($"Cloud copy refused: it claims level {level}, but its level results give {copyLevel}.");
            return;
        }

        Globals.gGameApp?.CreateInfoDialog(CloudCopyAppliedTextId, "");
        foreach (var piece in pieces)
        {
            if (!TrySplitPiece(piece, out var key, out var value))
            {
                CommonFunctions.myassert(false, "Cloud copy piece is not key=value: " + CommonFunctions.ForLog(piece));
                continue;
            }
            if (key == "coins") m_coins = CoinsOf(value);
            else m_flags[key] = value;
        }
        Save(true);
    }

    private static bool TrySplitPiece(string piece, out string key, out string value)
    {
        var parts = piece.Split('=');
        (key, value) = parts.Length == 2 ? (parts[0], parts[1]) : ("", "");
        return parts.Length == 2;
    }

    /// <summary>A profile holding only the level results and the chest mark of a copy: what its level is made of.</summary>
    private static User ProgressOf(string[] pieces)
    {
        var progress = new User();
        progress.m_flags.Clear();
        foreach (var piece in pieces)
            if (TrySplitPiece(piece, out var key, out var value) && (key.StartsWith("lr_", StringComparison.Ordinal) || key == "level_chest"))
                progress.m_flags[key] = value;
        return progress;
    }

    /// <summary>The copy's coins within what a profile holds; a failed parse gives 0.</summary>
    private static int CoinsOf(string text) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var coins) ? (int)Math.Clamp(coins, 0L, int.MaxValue) : 0;

    private static bool TryReadInt(JsonElement e, out int value)
    {
        value = 0;
        return e.ValueKind switch
        {
            JsonValueKind.Number => e.TryGetInt32(out value),
            JsonValueKind.String => int.TryParse(e.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value),
            _ => false,
        };
    }
}
