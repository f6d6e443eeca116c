using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Meadowglass.Engine;
using Meadowglass.Game;
using Microsoft.AspNetCore.Http.Features;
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
    public const string StoreFileName = "server_copies.db";
    public const int MaxUserIdLength = 64;
    public const int MaxSaveBytes = 60 * 1024;
    /// <summary>A form post of the largest save, every character of it percent-encoded, with its other fields.</summary>
    public const int MaxBodyBytes = 3 * MaxSaveBytes + 1024;
    /// <summary>Digests of replaced copies kept per player, so an old copy posted again is known.</summary>
    public const int MaxSeenCopies = 4096;

    /// <summary>The game's highest linear level: no real copy claims more.</summary>
    public static int MaxLevel { get; } = CommonFunctions.GetMaxUserLinearLevel();

    private readonly string _connectionString;
    private readonly object _gate = new();
    private readonly Action<string, string> _warn;

    /// <param name="warn">Where refusals and repairs are told, by cause; the log when not given.</param>
    public CloudServer(string dataPath, Action<string, string>? warn = null)
    {
        DatabasePath = Path.Combine(dataPath, StoreFileName);
        _connectionString = new SqliteConnectionStringBuilder { DataSource = DatabasePath, Pooling = false }.ToString();
        _warn = warn ?? ((_, message) => Log.Warning(message));
    }

    public string DatabasePath { get; }

    /// <param name="settings">Which pages are this host's: a post from any other is refused as the game socket refuses it.</param>
    public static void Map(WebApplication app, CloudServer server, string latestVersion, HostSettings? settings = null)
    {
        settings ??= new HostSettings();
        app.MapPost(ScriptsPath + "save_mobile.php", (HttpRequest r) => server.Serve(r, settings, server.Save));
        app.MapPost(ScriptsPath + "load_mobile.php", (HttpRequest r) => server.Serve(r, settings, server.Load));
        app.MapGet("/meadowglass/app_version_android.txt", () => Results.Text(latestVersion));
        app.MapGet("/meadowglass/app_version_amazon.txt", () => Results.Text(latestVersion));
    }

    private async Task<IResult> Serve(HttpRequest r, HostSettings settings, Func<IReadOnlyDictionary<string, string>, IResult> script)
    {
        if (ForeignPage(r, settings) is { } foreign) return Refuse("cloud-site", foreign, StatusCodes.Status403Forbidden);
        var (form, error, status) = await ReadForm(r);
        if (error != null) return Refuse("cloud-form", error, status);
        try
        {
            return script(form);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            return Refuse("cloud-store", "the copy store cannot be used: " + e.Message.ReplaceLineEndings(" "), StatusCodes.Status503ServiceUnavailable);
        }
    }

    /// <summary>Why a post comes from a page of another site, or null when it does not.</summary>
    internal static string? ForeignPage(HttpRequest r, HostSettings settings)
    {
        // Browsers name the requesting site; the game's own posts come from the host and name none.
        var site = r.Headers["Sec-Fetch-Site"].ToString();
        if (site.Length > 0 && !site.Equals("same-origin", StringComparison.OrdinalIgnoreCase) && !site.Equals("none", StringComparison.OrdinalIgnoreCase))
            return $"a post from a page of another site (Sec-Fetch-Site {LogText.Clean(site, 40)})";
        if (!RequestGate.OriginAllowed(r, settings))
            return $"a post from a page of another site ({LogText.Clean(r.Headers.Origin.ToString(), 120)})";
        return null;
    }

    private static async Task<(IReadOnlyDictionary<string, string> Form, string? Error, int Status)> ReadForm(HttpRequest r)
    {
        var empty = new Dictionary<string, string>();
        var tooLarge = $"the request body is over the limit of {MaxBodyBytes} bytes";
        if (r.HttpContext.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit) limit.MaxRequestBodySize = MaxBodyBytes;
        if (r.ContentLength > MaxBodyBytes) return (empty, tooLarge, StatusCodes.Status413PayloadTooLarge);
        if (!r.HasFormContentType) return (empty, "the request is not a form post", StatusCodes.Status400BadRequest);
        try
        {
            var form = await r.ReadFormAsync();
            return (form.ToDictionary(kv => kv.Key, kv => kv.Value.ToString(), StringComparer.Ordinal), null, 0);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (empty, tooLarge, StatusCodes.Status413PayloadTooLarge);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or BadHttpRequestException)
        {
            return (empty, "the form cannot be read: " + LogText.Clean(e.Message, 120), StatusCodes.Status400BadRequest);
        }
    }

    private IResult Refuse(string why) => Refuse("cloud-request", why, StatusCodes.Status400BadRequest);

    private IResult Refuse(string cause, string why, int status)
    {
        _warn(cause, "Cloud server refused a request: " + why);
        return Results.Text("error: " + why, statusCode: status);
    }

    internal static bool IsUserId(string? id) =>
        !string.IsNullOrEmpty(id) && id.Length <= MaxUserIdLength && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    /// <summary>
    /// Stores the copy unless the stored one is of a higher level, or this copy was stored once and replaced
    /// since; a copy that is not stored is answered with an error.
    /// </summary>
    public IResult Save(IReadOnlyDictionary<string, string> form)
    {
        form.TryGetValue("user_id", out var id);
        if (!IsUserId(id)) return Refuse("bad user_id");
        if (!form.TryGetValue("level", out var levelText) || !int.TryParse(levelText, NumberStyles.None, CultureInfo.InvariantCulture, out var level))
            return Refuse("bad level");
        if (level > MaxLevel) return Refuse($"level {level} is above the game's highest level {MaxLevel}");
        if (!form.TryGetValue("save_data", out var save) || save.Length == 0) return Refuse("no save_data");
        if (save.Contains('\0')) return Refuse("save_data holds a NUL character");
        if (Encoding.UTF8.GetByteCount(save) > MaxSaveBytes) return Refuse("save_data too large");
        form.TryGetValue("save_data_hash", out var hash);
        var digest = Digest(save);
        if (!string.Equals(hash, digest, StringComparison.Ordinal)) return Refuse("save_data_hash does not match");

        var refusal = WithStore(db =>
        {
            var replaced = digest;
            using var read = db.CreateCommand();
            read.CommandText = "SELECT level, save_data FROM copies WHERE user_id = $id";
            read.Parameters.AddWithValue("$id", id);
            using (var reader = read.ExecuteReader())
            {
                if (reader.Read())
                {
                    var storedLevel = reader.GetInt32(0);
                    var stored = reader.GetString(1);
                    if (string.Equals(stored, save, StringComparison.Ordinal)) return null;
                    replaced = Digest(stored);
                    // The copy of the higher level wins, so a fresh device's first upload cannot wipe real progress;
                    // a stored level no game can reach is no progress.
                    if (level < storedLevel && storedLevel <= MaxLevel) return $"a copy of a higher level ({storedLevel}) is stored";
                }
            }
            if (WasSeen(db, id!, digest)) return "this copy was stored before and a newer one has replaced it";
            using var write = db.CreateCommand();
            write.CommandText = """
                INSERT INTO copies (user_id, level, save_data) VALUES ($id, $level, $save)
                ON CONFLICT(user_id) DO UPDATE SET level = excluded.level, save_data = excluded.save_data;
                INSERT OR IGNORE INTO seen (user_id, digest) VALUES ($id, $replaced), ($id, $digest);
                DELETE FROM seen WHERE user_id = $id AND rowid NOT IN
                    (SELECT rowid FROM seen WHERE user_id = $id ORDER BY rowid DESC LIMIT $keep);
                """;
            write.Parameters.AddWithValue("$id", id);
            write.Parameters.AddWithValue("$level", level);
            write.Parameters.AddWithValue("$save", save);
            write.Parameters.AddWithValue("$digest", digest);
            write.Parameters.AddWithValue("$replaced", replaced);
            write.Parameters.AddWithValue("$keep", MaxSeenCopies);
            write.ExecuteNonQuery();
            return (string?)null;
        });
        return refusal == null ? Results.Text("ok") : Refuse("cloud-kept", refusal, StatusCodes.Status409Conflict);
    }

    private static string Digest(string save) => Convert.ToHexStringLower(MD5.HashData(Encoding.ASCII.GetBytes(save)));

    private static bool WasSeen(SqliteConnection db, string id, string digest)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT 1 FROM seen WHERE user_id = $id AND digest = $digest";
        cmd.Parameters.AddWithValue("$id", id);
        cmd.Parameters.AddWithValue("$digest", digest);
        return cmd.ExecuteScalar() != null;
    }

    public IResult Load(IReadOnlyDictionary<string, string> form)
    {
        form.TryGetValue("user_id", out var id);
        if (!IsUserId(id)) return Refuse("bad user_id");
        var reply = WithStore(db =>
        {
            using var cmd = db.CreateCommand();
            cmd.CommandText = "SELECT level, save_data FROM copies WHERE user_id = $id";
            cmd.Parameters.AddWithValue("$id", id);
            using var reader = cmd.ExecuteReader();
            // A player without a copy gets level 0, which no profile is below.
            return reader.Read()
                ? new Dictionary<string, object> { ["level"] = reader.GetInt32(0), ["save_data"] = reader.GetString(1) }
                : new Dictionary<string, object> { ["level"] = 0 };
        });
        return Results.Text(JsonSerializer.Serialize(reply), "application/json");
    }

    /// <summary>Runs <paramref name="work"/> on the store; a damaged store is set aside once and the work runs on a new one.</summary>
    private T WithStore<T>(Func<SqliteConnection, T> work)
    {
        lock (_gate)
        {
            try
            {
                using var db = Open();
                return work(db);
            }
            catch (SqliteException e) when (IsDamage(e))
            {
                SetAside(e.Message);
            }
            using var fresh = Open();
            return work(fresh);
        }
    }

    private bool IsDamage(SqliteException e) =>
        e.SqliteErrorCode is 11 or 26 // SQLITE_CORRUPT, SQLITE_NOTADB
        || (e.SqliteErrorCode == 14 && Directory.Exists(DatabasePath)); // SQLITE_CANTOPEN on a folder in its place

    private void SetAside(string reason)
    {
        var stem = DatabasePath + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = stem;
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        if (Directory.Exists(DatabasePath)) Directory.Move(DatabasePath, aside);
        else File.Move(DatabasePath, aside);
        // A journal left by the damaged store would be played into the new one.
        foreach (var suffix in new[] { "-journal", "-wal", "-shm" })
            if (File.Exists(DatabasePath + suffix)) File.Move(DatabasePath + suffix, aside + suffix);
        _warn("cloud-store", $"The copy store {StoreFileName} was damaged ({LogText.Clean(reason.ReplaceLineEndings(" "), 120)}); " +
            $"it is kept as {Path.GetFileName(aside)} and a new store is started.");
    }

    private SqliteConnection Open()
    {
        var db = new SqliteConnection(_connectionString);
        try
        {
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = """
                CREATE TABLE IF NOT EXISTS copies (user_id TEXT PRIMARY KEY, level INTEGER NOT NULL, save_data TEXT NOT NULL);
                CREATE TABLE IF NOT EXISTS seen (user_id TEXT NOT NULL, digest TEXT NOT NULL, PRIMARY KEY (user_id, digest));
                """;
            cmd.ExecuteNonQuery();
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }
}
