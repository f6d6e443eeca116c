/*
 * Connects the game to the social service and the system share sheet. InitFacebookSDK starts the
 * service, and InitCallback then picks up a login that is still valid; FacebookLogin asks for a
 * new one and AuthCallback handles the answer. Both callbacks store the user id in
 * Globals.gFacebookId, but only a new login also exchanges progress with the server.
 */
using Meadowglass.Engine;
using Meadowglass.Engine.Services;

namespace Meadowglass.Game;

// The social login and the share sheet.
public partial class GameApp
{
    private static ISocialService Social => Runtime.Current.Services.Social;

    internal void InitFacebookSDK()
    {
        if (Social.IsInitialized) Social.ActivateApp();
        else Social.Initialize(InitCallback, OnSocialScreenVisibility);
    }

    private void InitCallback()
    {
        if (!Social.IsInitialized)
        {
            Log.Warning("Social SDK failed to initialise");
            return;
        }
        Social.ActivateApp();
        if (Social.IsLoggedIn && Social.UserId is { } id)
        {
            Globals.gFacebookId = id;
            Log.Info("Social login restored: " + id);
        }
    }

    // The game stands still while the social screen covers it.
    private static void OnSocialScreenVisibility(bool isGameShown) => Time.TimeScale = isGameShown ? 1f : 0f;

    /// <summary>On creation and on resume, with the social SDK up.</summary>
    public void ReportSocialAppActivation()
    {
        if (Social.IsInitialized) Social.ActivateApp();
    }

    public void FacebookLogin()
    {
        // A tap before the service is up is dropped, not queued.
        if (!Social.IsInitialized) return;
        Social.Login(new[] { "public_profile" }, AuthCallback);
    }

    private void AuthCallback(LoginResult result)
    {
        // Success is judged by the service's own state, not by the result passed in; a login
        // without a user id counts as cancelled.
        if (!Social.IsLoggedIn || Social.UserId is not { } id)
        {
            Log.Info("User cancelled login");
            return;
        }
        Globals.gFacebookId = id;
        Log.Info("Social login: " + id);
        GetDialogByType(DialogTypes.OPTIONS_DIALOG)?.Close(1f, 0f);
        // Until the profile has finished loading, the id is kept but no progress is exchanged. The
        // server's progress is requested before this device's is sent, so keep the two calls in
        // this order.
        if (m_user is { m_loadingCompleted: true } user)
        {
            user.LoadFromServerMobileProgress();
            user.SaveToServerMobileProgress();
            m_board?.HideFBIconOnOptionsButton();
        }
    }

    public bool IsFBLoged() => Social.IsLoggedIn;

    public bool IsFbLoginButtonShouldBeVisible() => !IsFBLoged();

    public void ShareGameToFriends()
    {
        var links = BuildSettings.Current;
        var text = GetGameText(1006) + "\n android version - " + links.AndroidStoreLink + " \n ios version - " + links.IosStoreLink;
        // Only a completed share is counted as an event; other outcomes are just logged.
        Runtime.Current.Services.Share.Share(GetGameText(0), text, (result, target) =>
        {
            Log.Info("Share result: " + result + ", selected app: " + target);
            if (result == ShareResult.Shared) DevToDevRealization.CustomEvent("share_game_complete");
        });
    }
}
