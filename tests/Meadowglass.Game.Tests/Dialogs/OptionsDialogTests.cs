using Meadowglass.Engine;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Dialogs;

/// <summary>The options dialog: the two volumes, the login, and the way out of a level.</summary>
public class OptionsDialogTests
{
    private static string Sprite(SceneObject? button) => button?.GetComponent<Image>()?.Sprite?.Name ?? "";

    private static string SavedProfile(LevelFlowHost h) => h.App.Runtime.Prefs.GetString(User.SavePrefKey);

    [Theory]
    [InlineData(true, 0.8f, 0f, "option_music_disabled")]
    [InlineData(true, 0.3f, 0f, "option_music_disabled")]
    [InlineData(true, 0f, 0.8f, "option_music")]
    [InlineData(false, 0.8f, 0f, "option_sound_disabled")]
    [InlineData(false, 0.05f, 0f, "option_sound_disabled")]
    [InlineData(false, 0f, 0.8f, "option_sound")]
    public void A_press_turns_any_volume_above_zero_off_and_zero_back_to_the_default_and_the_profile_keeps_it(
        bool music, float before, float after, string sprite)
    {
        using var h = LevelFlowHost.OnMap();
        if (music) h.User.MusicVolume = before;
        else h.User.SoundsVolume = before;
        var d = h.Game.CreateOptionsDialog(false)!;
        h.Seconds(1.1f);
        var button = music ? d.m_musicButton : d.m_soundButton;
        h.Press(button);
        Assert.Equal(after, music ? h.User.MusicVolume : h.User.SoundsVolume);
        Assert.Equal(sprite, Sprite(button));
        h.Seconds(1f);
        Assert.Contains($"{(music ? "music_volume" : "sounds_volume")}=\"{after.ToString(System.Globalization.CultureInfo.GetCultureInfo("en-GB"))}\"", SavedProfile(h));
        Assert.True(h.IsOpen(DialogTypes.OPTIONS_DIALOG));
    }

    [Fact]
    public void The_music_follows_its_switch_at_once()
    {
        using var h = LevelFlowHost.OnMap();
        var d = h.Game.CreateOptionsDialog(false)!;
        h.Seconds(1.1f);
        var source = MusicManager.m_instance?.m_audioSourse;
        Assert.NotNull(source);
        Assert.True(source!.Volume > 0f);
        h.Press(d.m_musicButton);
        h.Seconds(0.1f);
        Assert.Equal(0f, source.Volume);
    }

    [Fact]
    public void On_the_map_there_is_no_way_to_the_map_and_a_logged_out_player_sees_the_login_row()
    {
        using var h = LevelFlowHost.OnMap();
        var d = h.Game.CreateOptionsDialog(false)!;
        Assert.False(d.m_toMapButton!.ActiveSelf);
        Assert.True(d.m_fbLoginButton!.ActiveSelf);
        Assert.Equal(h.Text(OptionsDialog.LoginTextId), LevelFlowHost.Label(d.m_fbLoginButton));
        Assert.True(d.Owner.Find("back/progress_text_label")!.ActiveSelf);
        Assert.Equal(h.Text(OptionsDialog.LoginProgressTextId), d.Owner.Find("back/progress_text_label")!.GetComponent<Text>()!.Content);
        Assert.False(d.Owner.Find("back/id_text_label")!.ActiveSelf);
    }

    private static float Top(SceneObject o) => o.LocalPosition.Y + 0.5f * o.Size.Y;

    private static float Bottom(SceneObject o) => o.LocalPosition.Y - 0.5f * o.Size.Y;

    private static void LogIn(LevelFlowHost h)
    {
        h.Game.FacebookLogin();
        h.Seconds(0.5f);
        Assert.True(h.Game.IsFBLoged());
    }

    [Theory]
    [InlineData(false, "button_fb_login")]
    [InlineData(true, "back/id_text_label")]
    public void On_the_map_the_panel_ends_a_margin_below_its_last_row_and_its_pieces_join(bool loggedIn, string lastRow)
    {
        using var h = LevelFlowHost.OnMap();
        if (loggedIn) LogIn(h);
        var d = h.Game.CreateOptionsDialog(false)!;
        var up = d.Owner.Find("back/back_up")!;
        var middle = d.Owner.Find("back/back_middle")!;
        var down = d.Owner.Find("back/back_down")!;
        Assert.Equal(Bottom(d.Owner.Find(lastRow)!) - OptionsDialog.MapPanelMargin, Bottom(down), 0.01f);
        // A short panel needs no middle piece: the lower piece reaches the upper one.
        Assert.Equal(!loggedIn, middle.ActiveSelf);
        if (middle.ActiveSelf)
        {
            Assert.Equal(Bottom(up), Top(middle), 0.01f);
            Assert.Equal(Bottom(middle), Top(down), 0.01f);
        }
        else Assert.True(Top(down) >= Bottom(up));
    }

    [Fact]
    public void In_a_level_a_logged_in_player_sees_the_panel_closed_up_over_the_login_row()
    {
        using var h = LevelFlowHost.OnGameBoard();
        LogIn(h);
        var d = h.Game.CreateOptionsDialog(true)!;
        Assert.False(d.m_fbLoginButton!.ActiveSelf);
        Assert.True(d.m_toMapButton!.ActiveSelf);
        Assert.Equal(-168f, d.m_toMapButton.LocalPosition.Y);
        var down = d.Owner.Find("back/back_down")!;
        var middle = d.Owner.Find("back/back_middle")!;
        Assert.Equal(-141f, down.LocalPosition.Y);
        Assert.Equal(220f, down.Size.Y);
        Assert.Equal(new System.Numerics.Vector3(0f, -40.5f, 0f), middle.LocalPosition);
        Assert.Equal(new System.Numerics.Vector2(800f, 41f), middle.Size);
        Assert.True(middle.ActiveSelf);
    }

    [Theory]
    [InlineData(0f, 0.8f, "option_music_disabled", "option_sound")]
    [InlineData(0.5f, 0f, "option_music", "option_sound_disabled")]
    public void The_switches_show_the_volumes_as_the_dialog_opens(float music, float sounds, string musicSprite, string soundSprite)
    {
        using var h = LevelFlowHost.OnMap();
        h.User.MusicVolume = music;
        h.User.SoundsVolume = sounds;
        var d = h.Game.CreateOptionsDialog(false)!;
        Assert.Equal(musicSprite, Sprite(d.m_musicButton));
        Assert.Equal(soundSprite, Sprite(d.m_soundButton));
    }

    [Fact]
    public void A_switch_sprite_missing_from_the_atlas_is_logged_and_the_volume_still_changes()
    {
        using var h = LevelFlowHost.OnMap();
        var d = h.Game.CreateOptionsDialog(false)!;
        h.Seconds(1.1f);
        d.m_dialogAtlasedImages.Remove("option_music_disabled");
        h.Press(d.m_musicButton);
        Assert.Equal(0f, h.User.MusicVolume);
        Assert.True(h.App.LogContains("Sprite option_music_disabled not in dialogs_atlased_images"));
        Assert.Equal("option_music", Sprite(d.m_musicButton));
    }

    [Fact]
    public void The_login_starts_through_the_social_service_and_a_logged_in_player_sees_the_compact_panel_with_the_id()
    {
        using var h = LevelFlowHost.OnMap();
        var d = h.Game.CreateOptionsDialog(false)!;
        h.PressWhenTaken(d.m_fbLoginButton);
        h.Seconds(0.5f);
        Assert.True(h.Game.IsFBLoged());
        Assert.NotEqual("", Globals.gFacebookId);
        h.Seconds(2f);
        Assert.False(h.IsOpen(DialogTypes.OPTIONS_DIALOG));

        var again = h.Game.CreateOptionsDialog(false)!;
        Assert.False(again.m_fbLoginButton!.ActiveSelf);
        Assert.False(again.Owner.Find("back/progress_text_label")!.ActiveSelf);
        Assert.Equal(-168f, again.m_toMapButton!.LocalPosition.Y);
        // On the map, with no way to the map, the panel ends a margin below the id line: no empty lower half.
        var down = again.Owner.Find("back/back_down")!;
        var id = again.Owner.Find("back/id_text_label")!;
        Assert.Equal(id.LocalPosition.Y - 0.5f * id.Size.Y - OptionsDialog.MapPanelMargin, down.LocalPosition.Y - 0.5f * down.Size.Y, 0.01f);
        Assert.Equal(h.Text(OptionsDialog.IdTextId) + " " + Globals.gFacebookId,
            again.Owner.Find("back/id_text_label")!.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void In_a_level_to_map_leads_through_the_quit_question_out_of_the_level_without_a_loss()
    {
        using var h = LevelFlowHost.OnGameBoard();
        var board = h.GameBoard;
        var losses = h.User.GetUnpassedLevelLoseCount(1, board.m_levelId);
        var hearts = h.User.m_hearts;
        var d = h.Game.CreateOptionsDialog(true)!;
        h.Seconds(1.1f);
        Assert.Equal(h.Text(OptionsDialog.ToMapTextId), LevelFlowHost.Label(d.m_toMapButton));
        h.Press(d.m_toMapButton);
        Assert.True(d.IsOnClose);
        h.Seconds(0.7f);
        var exit = Assert.IsType<ExitDialog>(h.Game.GetDialog(DialogTypes.EXIT_DIALOG));
        h.PressWhenTaken(exit.m_exitButton);
        h.App.Until(() => h.App.Runtime.Scenes.CurrentScene == "map" && h.App.Board is MapBoard, 6f, "the map");
        Assert.Equal(losses, h.User.GetUnpassedLevelLoseCount(1, board.m_levelId));
        Assert.Equal(hearts, h.User.m_hearts);
    }
}
