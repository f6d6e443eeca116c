using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Core;

public sealed class CoinFlightTests : IDisposable
{
    private const float Dt = 1f / 60f;

    private sealed class CountingBoard : BaseBoard
    {
        public int EndCalls;
        public override void EndFlyCoinsToHud() => EndCalls++;
    }

    private readonly GameTestRuntime _rt = new();
    private readonly CountingBoard _board;
    private readonly SceneObject _over;
    private readonly SceneObject _icon;

    public CoinFlightTests()
    {
        Globals.gGameWidth = 1080;
        Globals.gGameHeight = 1920;
        Globals.gWasStartedForceAd = false;
        _board = _rt.SetBoard<CountingBoard>(BoardType.MAP_BOARD);
        _over = new SceneObject("OverDlgFade");
        _board.m_overDlgFadeImage = _over;
        // The reward dialog's coin icon, off the layer's origin and scaled, with a sparkle below it.
        var dialog = new SceneObject("reward_dialog") { LocalPosition = new Vector3(-200f, 300f, 5f) };
        _icon = new SceneObject("coin_icon", dialog) { LocalPosition = new Vector3(40f, -20f, 3f), LocalScale = new Vector3(2f, 2f, 1f) };
        var sparkle = new SceneObject("sparkle", _icon).AddComponent<ParticleSystem>();
        sparkle.PlayOnAwake = false;
        sparkle.RateOverTime = 50f;
        sparkle.StartLifetimeMin = sparkle.StartLifetimeMax = 5f;
    }

    public void Dispose() => _rt.Dispose();

    private SceneObject FlyingCoin => Assert.Single(_over.Children);

    private void Seconds(float s) => _rt.Step((int)MathF.Ceiling(s / Dt) + 1, Dt);

    private int _frame;

    /// <summary>Steps to <paramref name="t"/> seconds after the flight was started.</summary>
    private void At(float t)
    {
        var frame = (int)MathF.Round(t / Dt);
        _rt.Step(frame - _frame, Dt);
        _frame = frame;
    }

    private const float Landing = BaseBoard.CoinFlightStartDelay + BaseBoard.CoinFlightTime;

    [Fact]
    public void A_coin_pops_up_near_its_icon_flies_to_the_counter_and_pays_on_landing()
    {
        var coinsBefore = _rt.User.m_coins;
        _board.StartFlyCoinToHud(_icon, 7, false);

        var coin = FlyingCoin;
        var alpha = coin.GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, alpha.Alpha);
        Assert.Equal(0f, coin.LocalPosition.Z);
        Assert.Equal(Vector3.One, coin.LocalScale);
        // The jump stays within its box around the icon's place on the screen.
        Assert.InRange(coin.LocalPosition.X, -160f - 50f, -160f + 50f);
        Assert.InRange(coin.LocalPosition.Y, 280f - 100f, 280f + 100f);
        Assert.True(coin.FindChild("sparkle")!.GetComponent<ParticleSystem>()!.IsPlaying);
        var start = coin.LocalPosition;

        At(BaseBoard.CoinFlightAppearTime / 2f);
        Assert.InRange(alpha.Alpha, 0.3f, 0.7f);

        // It waits where it popped up, at its own size, until the flight starts.
        At(BaseBoard.CoinFlightStartDelay - Dt);
        Assert.Equal(1f, alpha.Alpha, 3);
        Assert.Equal(start, coin.LocalPosition);
        Assert.Equal(Vector3.One, coin.LocalScale);

        // The flight eases in: an eighth of its time covers far less than an eighth of the way.
        At(BaseBoard.CoinFlightStartDelay + BaseBoard.CoinFlightTime / 8f);
        var way = Vector3.Distance(start, new Vector3(270f, 1152f, 0f));
        Assert.InRange(Vector3.Distance(start, coin.LocalPosition), 0.1f, way / 12f);
        At(BaseBoard.CoinFlightStartDelay + BaseBoard.CoinFlightGrowTime / 2f);
        Assert.InRange(coin.LocalScale.X, 1.05f, 1.15f);

        At(Landing - Dt);
        Assert.Equal(coinsBefore, _rt.User.m_coins);
        Assert.Equal(0, _board.EndCalls);

        At(Landing + Dt);
        Assert.Equal(coinsBefore + 7, _rt.User.m_coins);
        Assert.Equal(1, _board.EndCalls);
        // On a 1080 x 1920 canvas the base board's target is (270, 1152).
        Assert.Equal(270f, coin.LocalPosition.X, 2);
        Assert.Equal(1152f, coin.LocalPosition.Y, 2);
        Assert.Equal(new Vector3(1.2f, 1.2f, 1f), coin.LocalScale);
        Assert.False(coin.FindChild("sparkle")!.GetComponent<ParticleSystem>()!.IsPlaying);

        // The landed coin fades out and stays until it is cleaned up.
        At(Landing + BaseBoard.CoinFlightVanishTime / 2f);
        Assert.InRange(alpha.Alpha, 0.3f, 0.7f);
        At(Landing + BaseBoard.CoinFlightVanishTime + Dt);
        Assert.Equal(0f, alpha.Alpha);
        At(Landing + BaseBoard.CoinFlightCleanUpDelay - Dt);
        Assert.True(coin.IsAlive);
        Assert.True(_over.ActiveSelf);

        At(Landing + BaseBoard.CoinFlightCleanUpDelay + 2 * Dt);
        Assert.False(coin.IsAlive);
        Assert.False(_over.ActiveSelf);
        Assert.Equal(1, _board.EndCalls);
    }

    [Theory]
    // ad reward, forced ad before  -> decay raised, forced-ad flag after
    [InlineData(false, false, false, false)]
    [InlineData(false, true, false, true)]
    [InlineData(true, false, true, false)]
    [InlineData(true, true, false, false)]
    public void Ad_reward_coins_wear_the_next_reward_down_unless_the_ad_was_forced(
        bool adReward, bool forcedAd, bool decayRaised, bool forcedAfter)
    {
        Globals.gWasStartedForceAd = forcedAd;
        var decay = _rt.User.m_adCoinsDecVal;
        // Part of the way to the next step back up: a worn-down reward starts that wait again.
        _rt.User.m_timeFromChangeAdCoinsDecValue = 200;
        _board.StartFlyCoinToHud(_icon, 5, adReward);
        Seconds(BaseBoard.CoinFlightStartDelay + BaseBoard.CoinFlightTime);

        Assert.Equal(decayRaised ? decay + User.AdCoinsDecStep : decay, _rt.User.m_adCoinsDecVal, 4);
        Assert.Equal(decayRaised ? 0 : 200, _rt.User.m_timeFromChangeAdCoinsDecValue);
        Assert.Equal(forcedAfter, Globals.gWasStartedForceAd);
    }

    // Each coin jumps by its own offset: anywhere within 50 either side and 100 up or down of its icon.
    [Fact]
    public void Coins_pop_up_scattered_on_both_sides_of_their_icon()
    {
        var offsets = new List<Vector2>();
        for (var i = 0; i < 16; i++)
        {
            _board.StartFlyCoinToHud(_icon, 1, false);
            var coin = _over.Children[^1];
            offsets.Add(new Vector2(coin.LocalPosition.X + 160f, coin.LocalPosition.Y - 280f));
        }

        Assert.All(offsets, o => Assert.InRange(o.X, -50f, 50f));
        Assert.All(offsets, o => Assert.InRange(o.Y, -100f, 100f));
        Assert.Contains(offsets, o => o.X < 0f);
        Assert.Contains(offsets, o => o.X > 0f);
        Assert.Contains(offsets, o => o.Y < 0f);
        Assert.Contains(offsets, o => o.Y > 0f);
    }

    // The copy takes the icon's own group and fades that in: a half-faded icon still gives a coin seen in full.
    [Fact]
    public void A_coin_from_a_half_faded_icon_fades_in_from_nothing_to_full()
    {
        _icon.AddComponent<CanvasGroup>().Alpha = 0.5f;
        _board.StartFlyCoinToHud(_icon, 3, false);
        var coin = FlyingCoin;
        Assert.Equal(0f, CanvasGroup.GetInheritedAlpha(coin));

        At(BaseBoard.CoinFlightAppearTime + Dt);
        Assert.Equal(1f, CanvasGroup.GetInheritedAlpha(coin));
        Assert.Equal(0.5f, CanvasGroup.GetInheritedAlpha(_icon));
    }

    // With the profile or the whole game gone before landing there is no one to pay: asserted, no fault,
    // and with no dialog left to keep it the layer over the dialogs still hides.
    [Theory]
    [InlineData("profile")]
    [InlineData("game")]
    public void Coins_landing_with_nobody_to_pay_are_asserted_and_the_layer_still_hides(string gone)
    {
        _board.StartFlyCoinToHud(_icon, 8, true);
        var user = _rt.User;
        var coinsBefore = user.m_coins;
        var decay = user.m_adCoinsDecVal;
        if (gone == "profile") _rt.App.m_user = null!;
        else Globals.gGameApp = null;

        Seconds(Landing);
        Assert.Equal(1, _rt.AssertionCount);
        Assert.Equal(coinsBefore, user.m_coins);
        Assert.Equal(decay, user.m_adCoinsDecVal);

        Seconds(BaseBoard.CoinFlightCleanUpDelay);
        Assert.Empty(_over.Children);
        Assert.False(_over.ActiveSelf);
    }

    // the dialog in the list -> the layer over the dialogs hidden after the clean-up
    [Theory]
    [InlineData("open", false)]
    [InlineData("closing", true)]
    [InlineData("destroyed", true)]
    public void The_layer_over_the_dialogs_stays_while_a_dialog_stays_open(string dialogState, bool hidden)
    {
        var dialog = new SceneObject("ad_reward_dialog").AddComponent<Dialog>();
        dialog.m_onClose = dialogState == "closing";
        _rt.App.m_dialogs.Add(dialog);
        if (dialogState == "destroyed") SceneObject.Destroy(dialog.Owner);

        _board.StartFlyCoinToHud(_icon, 5, false);
        Seconds(BaseBoard.CoinFlightStartDelay + BaseBoard.CoinFlightTime + BaseBoard.CoinFlightCleanUpDelay);

        Assert.Empty(_over.Children);
        Assert.Equal(hidden, !_over.ActiveSelf);
    }

    [Fact]
    public void Without_the_layer_over_the_dialogs_the_coin_flies_under_its_icons_parent_and_pays()
    {
        _board.m_overDlgFadeImage = null;
        var coinsBefore = _rt.User.m_coins;
        _board.StartFlyCoinToHud(_icon, 6, false);
        Assert.Equal(2, _icon.Parent!.Children.Count);
        Assert.Equal(1, _rt.AssertionCount);
        Seconds(Landing);
        Assert.Equal(coinsBefore + 6, _rt.User.m_coins);
    }

    [Fact]
    public void The_coins_are_paid_even_when_the_flying_copy_goes_with_its_scene()
    {
        var coinsBefore = _rt.User.m_coins;
        _board.StartFlyCoinToHud(_icon, 9, false);
        Seconds(0.2f);
        SceneObject.Destroy(FlyingCoin);
        SceneObject.Destroy(_board.Owner);
        Seconds(BaseBoard.CoinFlightStartDelay + BaseBoard.CoinFlightTime + BaseBoard.CoinFlightCleanUpDelay);

        Assert.Equal(coinsBefore + 9, _rt.User.m_coins);
        Assert.Equal(0, _board.EndCalls);
        // With the board gone its layer over the dialogs is left as it is.
        Assert.True(_over.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_coin_icon_the_coins_are_paid_at_once_and_logged(bool iconDestroyed)
    {
        var coinsBefore = _rt.User.m_coins;
        if (iconDestroyed)
        {
            SceneObject.Destroy(_icon);
            _rt.Step();
        }
        _board.StartFlyCoinToHud(iconDestroyed ? _icon : null, 4, false);

        Assert.Equal(coinsBefore + 4, _rt.User.m_coins);
        Assert.Empty(_over.Children);
        Assert.Equal(1, _rt.AssertionCount);
    }
}
