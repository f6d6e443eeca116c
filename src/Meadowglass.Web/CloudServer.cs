using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Meadowglass.Engine;
using Microsoft.Data.Sqlite;

namespace Meadowglass.Web;

/// <summary>
/// The maker's server as the game sees it: the save and load scripts of the cloud copy, kept in a
/// SQLite file in the data folder, and the version files. Each request is checked; a bad one gets
/// an error reply and changes nothing.
/// </summary>
public sealed class CloudServer
{
    public const string ScriptsPath = "/meadowglass/scripts/";
    public const int MaxUserIdLength = 64;
    public const int MaxSaveBytes = 60 * 1024;
    public const int MaxLevel = 100000;

    private readonly string _connectionString;
    private readonly object _gate = new();

    public CloudServer(string dataPath)
    {
        DatabasePath = Path.Combine(dataPath, "server_copies.db");
        _connectionString = new SqliteConnectionStringBuilder { DataSource = DatabasePath, Pooling = false }.ToString();
    }

    public string DatabasePath { get; }

    public static void Map(WebApplication app, CloudServer server, string latestVersion)
    {
        app.MapPost(ScriptsPath + "save_mobile.php", async (HttpRequest r) => server.Save(await ReadForm(r)));
        app.MapPost(ScriptsPath + "load_mobile.php", async (HttpRequest r) => server.Load(await ReadForm(r)));
        app.MapGet("/meadowglass/app_version_android.txt", () => Results.Text(latestVersion));
        app.MapGet("/meadowglass/app_version_amazon.txt", () => Results.Text(latestVersion));
    }

    private static async Task<IReadOnlyDictionary<string, string>> ReadForm(HttpRequest r)
    {
        if (!r.HasFormContentType) return new Dictionary<string, string>();
        try
        {
            var form = await r.ReadFormAsync();
            return form.ToDictionary(kv => kv.Key, kv => kv.Value.ToString(), StringComparer.Ordinal);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or BadHttpRequestException)
        {
            return new Dictionary<string, string>();
        }
    }

    private static IResult Refuse(string why)
    {
        Log.Warning("Cloud server refused a request: " + why);
        return Results.Text("error: " + why, statusCode: StatusCodes.Status400BadRequest);
    }

    internal static bool IsUserId(string? id) =>
        !string.IsNullOrEmpty(id) && id.Length <= MaxUserIdLength && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    /// <summary>Stores the copy unless the stored one is of a higher level.</summary>
    public IResult Save(IReadOnlyDictionary<string, string> form)
    {
        form.TryGetValue("user_id", out var id);
        if (!IsUserId(id)) return Refuse("bad user_id");
        if (!form.TryGetValue("level", out var levelText) || !int.TryParse(levelText, System.Globalization.NumberStyles.None,
                System.Globalization.CultureInfo.InvariantCulture, out var level) || level > MaxLevel)
            return Refuse("bad level");
        if (!form.TryGetValue("save_data", out var save) || save.Length == 0) return Refuse("no save_data");
        if (Encoding.UTF8.GetByteCount(save) > MaxSaveBytes) return Refuse("save_data too large");
        form.TryGetValue("save_data_hash", out var hash);
        var expected = Convert.ToHexStringLower(MD5.HashData(Encoding.ASCII.GetBytes(save)));
        if (!string.Equals(hash, expected, StringComparison.Ordinal)) return Refuse("save_data_hash does not match");

        lock (_gate)
        {
            using var db = Open();
            using var cmd = db.CreateCommand();
            // The copy of the higher level wins, so a fresh device's first upload cannot wipe real progress.
            cmd.CommandText = """
                INSERT INTO copies (user_id, level, save_data) VALUES ($id, $level, $save)
                ON CONFLICT(user_id) DO UPDATE SET level = excluded.level, save_data = excluded.save_data
                WHERE excluded.level >= copies.level
                """;
            cmd.Parameters.AddWithValue("$id", id);
            cmd.Parameters.AddWithValue("$level", level);
            cmd.Parameters.AddWithValue("$save", save);
            cmd.ExecuteNonQuery();
        }
        return Results.Text("ok");
    }

    public IResult Load(IReadOnlyDictionary<string, string> form)
    {
        form.TryGetValue("user_id", out var id);
        if (!IsUserId(id)) return Refuse("bad user_id");
        lock (_gate)
        {
            using var db = Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = "SELECT level, save_data FROM copies WHERE user_id = $id";
            cmd.Parameters.AddWithValue("$id", id);
            using var reader = cmd.ExecuteReader();
            // A player without a copy gets level 0, which no profile is below.
            var reply = reader.Read()
                ? new Dictionary<string, object> { ["level"] = reader.GetInt32(0), ["save_data"] = reader.GetString(1) }
                : new Dictionary<string, object> { ["level"] = 0 };
            return Results.Text(JsonSerializer.Serialize(reply), "application/json");
        }
    }

    private SqliteConnection Open()
    {
        var db = new SqliteConnection(_connectionString);
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "CREATE TABLE IF NOT EXISTS copies (user_id TEXT PRIMARY KEY, level INTEGER NOT NULL, save_data TEXT NOT NULL)";
        cmd.ExecuteNonQuery();
        return db;
    }
}
