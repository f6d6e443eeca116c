/*
 * Drives the social login, the report of an active app and the sharing of the game against local
 * doubles and a scripted server. Some tests use the runtime's own local social service and pump
 * its callbacks through; others swap in RecordingSocial, which holds the login callback until the
 * test calls it. A login that succeeds sets the static Globals.gFacebookId and, once the profile
 * is loaded, fetches and uploads the save, so the tests read that global, the posts and the log. A
 * swapped service has to be in place before InitFacebookSDK, and a login has no effect until the
 * SDK is initialised.
 */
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

    /// <summary>
    /// The cast holds only while the runtime's own social service is installed, so a test that
    /// swaps in RecordingSocial must keep to its own variable.
    /// </summary>
    private LocalSocialService Social => (LocalSocialService)_rt.Runtime.Services.Social;

    private void Pump()
    {
        // The login result, the reply to the load and the reply to the save each depend on the one
        // before, so a single pump may not carry the chain to its end.
        for (var i = 0; i < 3; i++) _rt.Runtime.Services.Pump();
    }

    [Fact]
    public void A_login_sets_the_id_then_fetches_and_uploads_the_copy()
    {
        _rt.App.InitFacebookSDK();
        Pump();
        Assert.True(_rt.App.IsFbLoginButtonShouldBeVisible());
        // Replies are taken in order: this one answers the load, the next one the save that
        // follows it.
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
        // The hash has to be of the very text posted as save_data, so any change to that text
        // after hashing would show here.
        Assert.Equal(CommonFunctions.CalcMD5Hash(save["save_data"]), save["save_data_hash"]);
        Assert.Equal(CommonFunctions.GetUserLinearLevel().ToString(System.Globalization.CultureInfo.InvariantCulture), save["level"]);
    }

    [Fact]
    public void A_cancelled_login_only_logs()
    {
        _rt.App.InitFacebookSDK();
        Pump();
        // A queued outcome decides the next login; with none queued, as in the test above, the
        // local service logs the player in.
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
        // There is no pump after this second call, so an SDK that is already up must report the
        // activation directly and not through the callback queue.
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
        // The badge is made by hand as a child of the button, under the name constant shared with
        // the game's boards, and starts out active.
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
    public void A_resume_before_the_sdk_is_up_reports_no_activation()
    {
        var social = new RecordingSocial();
        _rt.Runtime.Services.Social = social;
        _rt.App.ReportSocialAppActivation();
        Assert.Equal(0, social.Activations);
        _rt.App.InitFacebookSDK();
        _rt.App.ReportSocialAppActivation();
        // RecordingSocial calls back inside Initialize, so the start-up has already reported one
        // activation without a pump, and the explicit report makes the second.
        Assert.Equal(2, social.Activations);
    }

    [Fact]
    public void A_login_kept_from_an_earlier_run_is_restored_on_start_up()
    {
        _rt.App.InitFacebookSDK();
        Pump();
        // No reply is queued, so the server gives only errors; the id is set and kept all the
        // same.
        _rt.App.FacebookLogin();
        Pump();
        var id = Globals.gFacebookId;
        Assert.NotEqual("", id);

        // A second runtime on the same data folder stands for the next run. The id is a static, so
        // the check that it is empty again comes first: without it, a value left by the first
        // runtime could pass for a restored one.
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
        // With no outcome queued the local sheet completes the share. Assert.Single also makes
        // sure that the sheet was opened just once.
        var (subject, text) = Assert.Single(((LocalShareSheet)_rt.Runtime.Services.Share).History);
        Assert.Equal(_rt.App.GetGameText(0), subject);
        var links = BuildSettings.Current;
        Assert.Equal(_rt.App.GetGameText(1006) + "\n android version - " + links.AndroidStoreLink + " \n ios version - " + links.IosStoreLink, text);
        Assert.Contains("share_game_complete",
            ((LocalEventAnalytics)_rt.Runtime.Services.Analytics).Events.OfKind("custom").Select(e => e.Name));
    }

    [Theory]
    [InlineData(ShareResult.Shared, true)]
    [InlineData(ShareResult.Cancelled, false)]
    [InlineData(ShareResult.Failed, false)]
    public void Only_a_share_that_went_out_is_reported(ShareResult result, bool reported)
    {
        ((LocalShareSheet)_rt.Runtime.Services.Share).Outcomes.Enqueue(result);
        _rt.App.ShareGameToFriends();
        Pump();
        // The logged result proves that the callback ran, so for a cancelled or failed share the
        // missing event is not merely one that has yet to come.
        Assert.True(_rt.LogContains("Share result: " + result));
        Assert.Equal(reported, ((LocalEventAnalytics)_rt.Runtime.Services.Analytics).Events.OfKind("custom")
            .Any(e => e.Name == "share_game_complete"));
    }

    [Fact]
    public void A_login_while_the_profile_still_loads_sets_the_id_but_neither_copies_nor_hides_the_badge()
    {
        var map = _rt.SetBoard<MapBoard>(BoardType.MAP_BOARD);
        map.m_optionsButton = new SceneObject("options_button");
        var badge = new SceneObject(BaseBoard.FbBadgeName, map.m_optionsButton);
        _rt.App.InitFacebookSDK();
        Pump();
        // The flag is cleared after the SDK is up, so that only the login meets a profile that is
        // still loading.
        _rt.User.m_loadingCompleted = false;

        _rt.App.FacebookLogin();
        Pump();

        Assert.Equal(Social.UserId, Globals.gFacebookId);
        Assert.Empty(_http.Posts);
        Assert.True(badge.ActiveSelf);
    }

    [Fact]
    public void A_token_without_a_logged_in_player_neither_restores_the_id_nor_ends_a_login()
    {
        // The service has a user id but IsLoggedIn stays false, which tells whether the game asks
        // for the login state or trusts the id alone.
        var social = new RecordingSocial { UserId = "stale" };
        _rt.Runtime.Services.Social = social;
        _rt.App.InitFacebookSDK();
        Assert.Equal("", Globals.gFacebookId);

        _rt.App.FacebookLogin();
        // The result carries the old id as well, so neither the service's id nor the one in the
        // result may be taken when the status is Cancelled.
        social.Done!(new LoginResult(LoginStatus.Cancelled, "stale"));
        Assert.Equal("", Globals.gFacebookId);
        Assert.True(_rt.LogContains("User cancelled login"));
        Assert.Empty(_http.Posts);
    }

    [Fact]
    public void A_login_closes_the_open_options_dialog_in_one_second()
    {
        _rt.SetBoard<MapBoard>(BoardType.MAP_BOARD);
        var social = new RecordingSocial();
        _rt.Runtime.Services.Social = social;
        _rt.App.InitFacebookSDK();
        var options = _rt.App.CreateOptionsDialog(false)!;
        _rt.Step(90);

        // The request has to come first, since it is what stores Done. The service's state is then
        // changed before Done runs, so the game finds a logged-in player when it is called back.
        _rt.App.FacebookLogin();
        (social.IsLoggedIn, social.UserId) = (true, "p1");
        social.Done!(new LoginResult(LoginStatus.LoggedIn, "p1"));
        Assert.Equal("p1", Globals.gFacebookId);
        Assert.True(options.m_onClose);

        // Removed 0.2 s after its 1 s close.
        _rt.Step(70);
        // At 60 steps a second, 70 steps are about 1.17 s, just short of the 1.2 s in all; five
        // more make 1.25 s, and the dialog is gone.
        Assert.Contains(options, _rt.App.m_dialogs);
        _rt.Step(5);
        Assert.DoesNotContain(options, _rt.App.m_dialogs);
    }
    /// <summary>A social service that hands its callbacks to the test.</summary>
    private sealed class RecordingSocial : ISocialService
    {
        public Action<bool>? Visibility;
        public IReadOnlyList<string>? Permissions;
        public Action<LoginResult>? Done;
        public bool IsInitialized { get; private set; }
        public bool IsLoggedIn { get; set; }
        public string? UserId { get; set; }
        public void Initialize(Action onInitialized, Action<bool>? onVisibilityChanged = null)
        {
            // Set before the callback, so code that runs inside onInitialized and asks for
            // IsInitialized already sees true.
            IsInitialized = true;
            Visibility = onVisibilityChanged;
            onInitialized();
        }
        public int Activations;
        public void ActivateApp() => Activations++;
        /// <summary>
        /// Nothing is answered here: the login stays open until the test calls Done, which is null
        /// before the first request.
        /// </summary>
        public void Login(IReadOnlyList<string> permissions, Action<LoginResult> done) => (Permissions, Done) = (permissions, done);
    }

    [Fact]
    public void The_game_stands_still_while_the_social_screen_covers_it_and_asks_only_for_the_public_profile()
    {
        var social = new RecordingSocial();
        _rt.Runtime.Services.Social = social;
        _rt.App.InitFacebookSDK();
        // The callback's argument tells whether the game is visible, so false has to stop time and
        // true has to bring it back to full speed.
        social.Visibility!(false);
        Assert.Equal(0f, Time.TimeScale);
        social.Visibility(true);
        Assert.Equal(1f, Time.TimeScale);

        _rt.App.FacebookLogin();
        Assert.Equal(new[] { "public_profile" }, social.Permissions);
    }
}
