using System.Numerics;
using System.Text.Json;

namespace Meadowglass.Web;

public enum ClientMessageKind
{
    PointerDown, PointerUp, PointerMove, Back, Focus, Pause, Gravity,
    /// <summary>The player finished or closed an ad overlay (Flag: watched to the end).</summary>
    AdResult,
    /// <summary>The player confirmed (Flag) or cancelled a purchase.</summary>
    PurchaseResult,
    /// <summary>The player closed a share notice.</summary>
    ShareResult,
    /// <summary>The page lost track of the frames and asks for a whole one.</summary>
    Resync,
}

/// <summary>One message from the browser, checked. Positions are design pixels, origin bottom left, y up.</summary>
public readonly record struct ClientMessage(ClientMessageKind Kind, Vector2 Position = default, bool Flag = false, Vector3 Vector = default, long Id = 0);

/// <summary>
/// Reads the browser's JSON messages: {"t":"down","x":540,"y":960}, {"t":"focus","v":true},
/// {"t":"gravity","x":0,"y":-1,"z":0}, {"t":"ad","id":3,"v":true}... Anything else is refused with a reason.
/// </summary>
public static class ClientMessageParser
{
    public const float DesignWidth = 1080f;
    public const float DesignHeight = 1920f;
    /// <summary>Gravity arrives normalised; a little over 1 allows for sensor noise.</summary>
    public const float MaxGravity = 2f;

    public static bool TryParse(ReadOnlySpan<byte> utf8, int maxBytes, out ClientMessage message, out string error)
    {
        message = default;
        if (utf8.Length > maxBytes) { error = $"message of {utf8.Length} bytes is over the limit of {maxBytes}"; return false; }
        try
        {
            using var doc = JsonDocument.Parse(utf8.ToArray(), new JsonDocumentOptions { MaxDepth = 4 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { error = "message is not a JSON object"; return false; }
            if (!root.TryGetProperty("t", out var t) || t.ValueKind != JsonValueKind.String) { error = "message has no kind"; return false; }
            var kind = t.GetString();
            switch (kind)
            {
                case "down": return Pointer(root, ClientMessageKind.PointerDown, out message, out error);
                case "up": return Pointer(root, ClientMessageKind.PointerUp, out message, out error);
                case "move": return Pointer(root, ClientMessageKind.PointerMove, out message, out error);
                case "back": message = new ClientMessage(ClientMessageKind.Back); error = ""; return true;
                case "resync": message = new ClientMessage(ClientMessageKind.Resync); error = ""; return true;
                case "focus": return Flag(root, ClientMessageKind.Focus, false, out message, out error);
                case "pause": return Flag(root, ClientMessageKind.Pause, false, out message, out error);
                case "ad": return Flag(root, ClientMessageKind.AdResult, true, out message, out error);
                case "purchase": return Flag(root, ClientMessageKind.PurchaseResult, true, out message, out error);
                case "share": return Flag(root, ClientMessageKind.ShareResult, true, out message, out error);
                case "gravity":
                    if (!Number(root, "x", -MaxGravity, MaxGravity, out var gx, out error)
                        || !Number(root, "y", -MaxGravity, MaxGravity, out var gy, out error)
                        || !Number(root, "z", -MaxGravity, MaxGravity, out var gz, out error))
                        return false;
                    message = new ClientMessage(ClientMessageKind.Gravity, Vector: new Vector3(gx, gy, gz));
                    return true;
                default:
                    error = $"unknown message kind '{Clip(kind)}'";
                    return false;
            }
        }
        catch (JsonException e)
        {
            error = "message is not valid JSON: " + e.Message;
            return false;
        }
    }

    private static bool Pointer(JsonElement root, ClientMessageKind kind, out ClientMessage message, out string error)
    {
        message = default;
        if (!Number(root, "x", 0, DesignWidth, out var x, out error) || !Number(root, "y", 0, DesignHeight, out var y, out error))
            return false;
        message = new ClientMessage(kind, new Vector2(x, y));
        return true;
    }

    private static bool Flag(JsonElement root, ClientMessageKind kind, bool needsId, out ClientMessage message, out string error)
    {
        message = default;
        if (!root.TryGetProperty("v", out var v) || v.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            error = "message needs a true/false 'v'";
            return false;
        }
        long id = 0;
        if (needsId && (!root.TryGetProperty("id", out var idEl) || idEl.ValueKind != JsonValueKind.Number || !idEl.TryGetInt64(out id) || id <= 0))
        {
            error = "message needs a positive whole 'id'";
            return false;
        }
        message = new ClientMessage(kind, Flag: v.GetBoolean(), Id: id);
        error = "";
        return true;
    }

    private static bool Number(JsonElement root, string name, float min, float max, out float value, out string error)
    {
        value = 0;
        if (!root.TryGetProperty(name, out var el) || el.ValueKind != JsonValueKind.Number || !el.TryGetDouble(out var d))
        {
            error = $"message needs a number '{name}'";
            return false;
        }
        if (!double.IsFinite(d) || d < min || d > max)
        {
            error = $"'{name}' = {d} is outside {min}..{max}";
            return false;
        }
        value = (float)d;
        error = "";
        return true;
    }

    private static string Clip(string? s) => s == null ? "" : s.Length <= 32 ? s : s[..32] + "...";
}
