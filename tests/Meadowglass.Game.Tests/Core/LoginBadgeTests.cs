/*
 * Checks the login badge that a board hangs on its options button: who gets it, how it is placed,
 * and how it is hidden and shown again. Each test sets a board on the test runtime, passes a bare
 * scene object as the button, and reads the outcome from the button's children and the runtime's
 * assertion count.
 */
using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Resources;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Core;

public sealed class LoginBadgeTests : IDisposable
{
    private readonly GameTestRuntime _rt = new();
    private readonly Sprite _badge = new("fb_badge", new Vector2(40f, 42f));

    public void Dispose() => _rt.Dispose();

    [Theory]
    [InlineData(BoardType.MAP_BOARD, 1f)]
    [InlineData(BoardType.GAME_BOARD, 0.8f)]
    public void A_player_not_logged_in_sees_the_badge_on_the_options_button(BoardType type, float scale)
    {
        var board = _rt.SetBoard<BaseBoard>(type);
        var button = new SceneObject("options_button");

        board.AddFBIconOnOptionsButton(button, _badge);
        // The second call must find the badge already there; otherwise Single below would see two
        // children.
        board.AddFBIconOnOptionsButton(button, _badge);

        var badge = Assert.Single(button.Children);
        Assert.Equal(BaseBoard.FbBadgeName, badge.Name);
        Assert.Same(_badge, badge.GetComponent<Image>()!.Sprite);
        Assert.Equal(new Vector2(40f, 42f), badge.Size);
        Assert.Equal(new Vector3(34f, -39f, 0f), badge.LocalPosition);
        Assert.Equal(scale, badge.LocalScale.X);

        board.HideFBIconOnOptionsButtonAction(button);
        // Hiding switches the badge off and leaves it under the button, so a later add can reuse
        // it.
        Assert.False(badge.ActiveSelf);
        Assert.Equal(0, _rt.AssertionCount);
    }

    [Fact]
    public void A_logged_in_player_gets_no_badge_and_hiding_a_missing_one_is_logged()
    {
        var social = _rt.Runtime.Services.Social;
        social.Initialize(() => { });
        // Social calls answer over later steps, so the runtime is stepped after each one. The
        // login check below makes sure the missing badge is due to the login.
        _rt.Step(2);
        social.Login(new[] { "public_profile" }, _ => { });
        _rt.Step(2);
        Assert.True(social.IsLoggedIn);
        var board = _rt.SetBoard<BaseBoard>(BoardType.MAP_BOARD);
        var button = new SceneObject("options_button");

        board.AddFBIconOnOptionsButton(button, _badge);
        Assert.Empty(button.Children);

        board.HideFBIconOnOptionsButtonAction(button);
        board.HideFBIconOnOptionsButtonAction(null);
        // One assertion for the button without a badge and one for the null button.
        Assert.Equal(2, _rt.AssertionCount);
    }

    [Fact]
    public void A_hidden_badge_shows_again_with_one_picture()
    {
        var board = _rt.SetBoard<BaseBoard>(BoardType.MAP_BOARD);
        var button = new SceneObject("options_button");
        board.AddFBIconOnOptionsButton(button, _badge);
        board.HideFBIconOnOptionsButtonAction(button);

        board.AddFBIconOnOptionsButton(button, _badge);

        var badge = Assert.Single(button.Children);
        Assert.True(badge.ActiveSelf);
        // Reusing the object must not add another Image component to it each time the badge
        // returns.
        Assert.Single(badge.GetComponents<Image>());
    }

    [Fact]
    public void A_badge_without_its_button_or_picture_is_asserted_and_not_made()
    {
        var board = _rt.SetBoard<BaseBoard>(BoardType.MAP_BOARD);
        var button = new SceneObject("options_button");

        board.AddFBIconOnOptionsButton(button, null);
        board.AddFBIconOnOptionsButton(null, _badge);

        Assert.Empty(button.Children);
        Assert.Equal(2, _rt.AssertionCount);
    }
}
