using Meadowglass.Engine;
using Meadowglass.Engine.Services;

namespace Meadowglass.Game.Tests.Core;

public sealed class SocialLoginTests : IDisposable
{
    private readonly GameTestRuntime _rt = new();
    private readonly ScriptedHttp _http;

    public SocialLoginTests()
    {
        _rt.User.Load();
        _http = ScriptedHttp.Install(_rt);
    }

    public void Dispose() => _rt.Dispose();

    private LocalSocialService Social => (LocalSocialService)_rt.Runtime.Services.Social;

    private void Pump()
    {
        for (var i = 0; i < 3; i++) _rt.Runtime.Services.Pump();
    }

    [Fact]
    public void A_login_sets_the_id_then_fetches_and_uploads_the_copy()
    {
        _rt.App.InitFacebookSDK();
        Pump();
        Assert.True(_rt.App.IsFbLoginButtonShouldBeVisible());
        _http.Replies.Enqueue(ScriptedHttp.Text("{\"level\":0}"));
        _http.Replies.Enqueue(ScriptedHttp.Text("ok"));

        _rt.App.FacebookLogin();
        Pump();

        Assert.False(_rt.App.IsFbLoginButtonShouldBeVisible());
        Assert.Equal(Social.UserId, Globals.gFacebookId);
        Assert.Equal(new[] { "load_mobile.php", "save_mobile.php" },
            _http.Posts.Select(p => p.Url.Split('/').Last().Split('?')[0]));
        var save = _http.Posts[1].Fields;
        Assert.Equal(Globals.gFacebookId, save["user_id"]);
        Assert.Equal(CommonFunctions.CalcMD5Hash(save["save_data"]), save["save_data_hash"]);
        Assert.Equal(CommonFunctions.GetUserLinearLevel().ToString(System.Globalization.CultureInfo.InvariantCulture), save["level"]);
    }

    [Fact]
    public void A_cancelled_login_only_logs()
    {
        _rt.App.InitFacebookSDK();
        Pump();
        Social.LoginOutcomes.Enqueue(LoginStatus.Cancelled);
        _rt.App.FacebookLogin();
        Pump();
        Assert.Equal("", Globals.gFacebookId);
        Assert.Empty(_http.Posts);
        Assert.True(_rt.LogContains("User cancelled login"));
    }

    [Fact]
    public void Without_an_initialised_sdk_login_does_nothing()
    {
        Social.FailInitialization = true;
        _rt.App.InitFacebookSDK();
        Pump();
        _rt.App.FacebookLogin();
        Pump();
        Assert.Equal("", Globals.gFacebookId);
        Assert.True(_rt.LogContains("Social SDK failed to initialise"));
        // The login is not even tried, so no failed attempt comes back.
        Assert.False(_rt.LogContains("User cancelled login"));
        _rt.App.ReportSocialAppActivation();
        Assert.Equal(0, Social.ActivationCount);
    }

    [Fact]
    public void The_app_is_reported_active_on_start_up_on_a_second_start_and_on_resume()
    {
        _rt.App.InitFacebookSDK();
        Pump();
        Assert.Equal(1, Social.ActivationCount);
        _rt.App.InitFacebookSDK();
        Assert.Equal(2, Social.ActivationCount);
        _rt.App.ReportSocialAppActivation();
        Assert.Equal(3, Social.ActivationCount);
    }

    [Fact]
    public void A_login_on_the_map_hides_the_login_badge_of_the_options_button()
    {
        var map = _rt.SetBoard<MapBoard>(BoardType.MAP_BOARD);
        map.m_optionsButton = new SceneObject("options_button");
        var badge = new SceneObject(BaseBoard.FbBadgeName, map.m_optionsButton);
        _rt.App.InitFacebookSDK();
        Pump();
        _http.Replies.Enqueue(ScriptedHttp.Text("{\"level\":0}"));
        _http.Replies.Enqueue(ScriptedHttp.Text("ok"));

        _rt.App.FacebookLogin();
        Pump();

        Assert.False(badge.ActiveSelf);
        Assert.Equal(0, _rt.AssertionCount);
    }

    [Fact]
    public void A_login_kept_from_an_earlier_run_is_restored_on_start_up()
    {
        _rt.App.InitFacebookSDK();
        Pump();
        _rt.App.FacebookLogin();
        Pump();
        var id = Globals.gFacebookId;
        Assert.NotEqual("", id);

        using var next = new GameTestRuntime(_rt.DataPath);
        Assert.Equal("", Globals.gFacebookId);
        next.App.InitFacebookSDK();
        for (var i = 0; i < 3; i++) next.Runtime.Services.Pump();
        Assert.Equal(id, Globals.gFacebookId);
    }

    [Fact]
    public void A_completed_share_is_reported()
    {
        _rt.App.ShareGameToFriends();
        Pump();
        var (subject, text) = Assert.Single(((LocalShareSheet)_rt.Runtime.Services.Share).History);
        Assert.Equal(_rt.App.GetGameText(0), subject);
        Assert.Contains("\n android version - " + BuildSettings.Current.AndroidStoreLink + " \n ios version - ", text);
        Assert.Contains("share_game_complete",
            ((LocalEventAnalytics)_rt.Runtime.Services.Analytics).Events.OfKind("custom").Select(e => e.Name));
    }
    /// <summary>A social service that hands its callbacks to the test.</summary>
    private sealed class RecordingSocial : ISocialService
    {
        public Action<bool>? Visibility;
        public IReadOnlyList<string>? Permissions;
        public bool IsInitialized { get; private set; }
        public bool IsLoggedIn => false;
        public string? UserId => null;
        public void Initialize(Action onInitialized, Action<bool>? onVisibilityChanged = null)
        {
            IsInitialized = true;
            Visibility = onVisibilityChanged;
            onInitialized();
        }
        public void ActivateApp() { }
        public void Login(IReadOnlyList<string> permissions, Action<LoginResult> done) => Permissions = permissions;
    }

    [Fact]
    public void The_game_stands_still_while_the_social_screen_covers_it_and_asks_only_for_the_public_profile()
    {
        var social = new RecordingSocial();
        _rt.Runtime.Services.Social = social;
        _rt.App.InitFacebookSDK();
        social.Visibility!(false);
        Assert.Equal(0f, Time.TimeScale);
        social.Visibility(true);
        Assert.Equal(1f, Time.TimeScale);

        _rt.App.FacebookLogin();
        Assert.Equal(new[] { "public_profile" }, social.Permissions);
    }
}
