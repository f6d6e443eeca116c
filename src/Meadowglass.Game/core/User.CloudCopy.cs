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

        Globals.gGameApp?.CreateInfoDialog(CloudCopyAppliedTextId, "");
        foreach (var piece in saveElement.GetString()!.Split('|'))
        {
            var parts = piece.Split('=');
            if (parts.Length != 2)
            {
                CommonFunctions.myassert(false, "Cloud copy piece is not key=value: " + CommonFunctions.ForLog(piece));
                continue;
            }
            if (parts[0] == "coins")
            {
                int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var coins);
                m_coins = Math.Max(coins, 0);
            }
            else m_flags[parts[0]] = parts[1];
        }
        Save(true);
    }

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
