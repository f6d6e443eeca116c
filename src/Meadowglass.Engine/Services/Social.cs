using System.Security.Cryptography;
using System.Text.Json;
using Meadowglass.Engine.Storage;

namespace Meadowglass.Engine.Services;

public enum LoginStatus { LoggedIn, Cancelled, Failed }

public sealed record LoginResult(LoginStatus Status, string? UserId, string? Error = null);

/// <summary>The social network: start-up, app activation, login and the player's user id.</summary>
public interface ISocialService
{
    bool IsInitialized { get; }
    /// <summary>Starts the service; <paramref name="onVisibilityChanged"/> tells whether the game is shown while the service's own screen is up.</summary>
    void Initialize(Action onInitialized, Action<bool>? onVisibilityChanged = null);
    void ActivateApp();
    bool IsLoggedIn { get; }
    /// <summary>The logged-in player's id, or null.</summary>
    string? UserId { get; }
    void Login(IReadOnlyList<string> permissions, Action<LoginResult> done);
}

/// <summary>
/// A local account: its id is made on the first login and kept, with the logged-in state, in the
/// data folder, so a restart restores the login.
/// </summary>
public sealed class LocalSocialService : ISocialService
{
    private sealed record Account(string Id, bool LoggedIn);

    private readonly CallbackQueue _queue;
    private readonly HostPrompts _prompts;
    private readonly string _path;
    private Account? _account;

    public LocalSocialService(string dataPath, CallbackQueue queue, HostPrompts prompts)
    {
        _queue = queue;
        _prompts = prompts;
        _path = Path.Combine(dataPath, "social_account.json");
        _account = Load();
    }

    public OutcomeScript<LoginStatus> LoginOutcomes { get; } = new(LoginStatus.LoggedIn);
    /// <summary>When set, start-up ends without the service initialised.</summary>
    public bool FailInitialization { get; set; }
    public int ActivationCount { get; private set; }

    public bool IsInitialized { get; private set; }
    public bool IsLoggedIn => IsInitialized && _account is { LoggedIn: true };
    public string? UserId => IsLoggedIn ? _account!.Id : null;

    public void Initialize(Action onInitialized, Action<bool>? onVisibilityChanged = null)
    {
        var fail = FailInitialization;
        _queue.Post(() =>
        {
            IsInitialized = !fail;
            onInitialized();
        });
    }

    public void ActivateApp()
    {
        if (IsInitialized) ActivationCount++;
    }

    public void Login(IReadOnlyList<string> permissions, Action<LoginResult> done)
    {
        if (!IsInitialized)
        {
            _queue.Post(() => done(new LoginResult(LoginStatus.Failed, null, "The social service is not initialized")));
            return;
        }
        void Finish(LoginStatus status)
        {
            if (status == LoginStatus.LoggedIn)
            {
                _account = new Account(_account?.Id ?? NewUserId(), true);
                Save();
            }
            done(new LoginResult(status, UserId, status == LoginStatus.Failed ? "The login failed" : null));
        }
        _prompts.Answer(LoginOutcomes, HostPromptKind.Login, "Log in",
            $"Allow access to {string.Join(", ", permissions)}?", Finish);
    }

    /// <summary>A user id as a social network hands one out: fifteen digits, the first not 0.</summary>
    private static string NewUserId() =>
        RandomNumberGenerator.GetInt32(1, 10).ToString(System.Globalization.CultureInfo.InvariantCulture)
        + string.Concat(Enumerable.Range(0, 14).Select(_ => (char)('0' + RandomNumberGenerator.GetInt32(10))));

    private Account? Load()
    {
        if (!File.Exists(_path)) return null;
        try
        {
            var a = JsonSerializer.Deserialize<Account>(File.ReadAllText(_path));
            return a is { Id.Length: > 0 } ? a : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error($"The social account in {_path} could not be read ({e.Message}); starting logged out.");
            return null;
        }
    }

    private void Save()
    {
        try { AtomicFile.WriteAllText(_path, JsonSerializer.Serialize(_account)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The social account could not be written to {_path}: {e.Message}");
        }
    }
}
