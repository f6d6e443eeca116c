using Meadowglass.Engine;
using Meadowglass.Engine.Services;

namespace Meadowglass.Game;

// The social login: the SDK's start-up, its app activation, and the login the options dialog starts.
public partial class GameApp
{
    private static readonly string[] s_loginPermissions = { "public_profile" };

    private static ISocialService Social => Runtime.Current.Services.Social;

    public void StartSocialSdk()
    {
        if (!Social.IsInitialized) Social.Initialize(SocialInitCallback);
        else SocialInitCallback();
    }

    private void SocialInitCallback()
    {
        if (!Social.IsInitialized)
        {
            Log.Info("The social SDK failed to initialise.");
            return;
        }
        ReportSocialAppActivation();
        if (Social.IsLoggedIn && Social.UserId is { Length: > 0 } id)
        {
            Globals.gFacebookId = id;
            Log.Info($"Social user id: {id}");
        }
    }

    public void ReportSocialAppActivation()
    {
        if (Social.IsInitialized) Social.ActivateApp();
    }

    public bool IsFBLoged() => Social.IsLoggedIn;

    public bool IsFbLoginButtonShouldBeVisible() => !IsFBLoged();

    /// <summary>Starts a login with the public profile; does nothing while the SDK is not initialised.</summary>
    public void FacebookLogin()
    {
        if (!Social.IsInitialized) return;
        Social.Login(s_loginPermissions, AuthCallback);
    }

    private void AuthCallback(LoginResult result)
    {
        if (!Social.IsLoggedIn || Social.UserId is not { Length: > 0 } id)
        {
            Log.Info("User cancelled login");
            return;
        }
        Globals.gFacebookId = id;
        Log.Info($"Social user id: {id}");
        GetDialog(DialogTypes.OPTIONS_DIALOG)?.Close(1f, 0f);
        if (!m_user.m_loadingCompleted) return;
        m_user.LoadFromServerMobileProgress();
        m_user.SaveToServerMobileProgress();
        if (m_board is { IsAlive: true } board) board.HideFBIconOnOptionsButton();
    }
}
