using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Resources;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

/// <summary>
/// Sound and music on or off, the social login (or the player's id once logged in), and inside a
/// level the way to the map through the quit-level question.
/// </summary>
public class OptionsDialog : Dialog
{
    public const int ToMapTextId = 38;
    public const int LoginTextId = 1000;
    public const int IdTextId = 1001;
    public const int LoginProgressTextId = 1003;
    public const float ExitDialogShowDelay = 1f;

    public SceneObject? m_closeButton;
    public SceneObject? m_toMapButton;
    public SceneObject? m_fbLoginButton;
    public SceneObject? m_soundButton;
    public SceneObject? m_musicButton;
    public Dictionary<string, Sprite> m_dialogAtlasedImages = new();

    protected override void Awake() => m_dialogType = DialogTypes.OPTIONS_DIALOG;

    public void Init(bool fromGame)
    {
        var app = App;
        if (app != null) m_dialogAtlasedImages = app.GetAtlasedImagesFromPrefab("dialogs_atlased_images");
        InitButtons();
        if (!fromGame) m_toMapButton?.SetActive(false);
        if (FindText("back/progress_text_label") is { } progress) progress.Content = GameText(LoginProgressTextId);
        if (app != null && !app.IsFbLoginButtonShouldBeVisible())
        {
            m_fbLoginButton?.SetActive(false);
            Owner.Find("back/progress_text_label")?.SetActive(false);
            // The panel closes up over the missing login row.
            SetY(m_toMapButton, -168f);
            SetY(Owner.Find("back/back_down"), -141f);
            if (Owner.Find("back/back_middle") is { } middle)
            {
                SetY(middle, -40.5f);
                middle.Size = middle.Size with { Y = 41f };
            }
        }
        var idLabel = Owner.Find("back/id_text_label");
        if (app != null && app.IsFBLoged())
        {
            if (idLabel?.GetComponent<Text>() is { } id) id.Content = GameText(IdTextId) + " " + Globals.gFacebookId;
        }
        else idLabel?.SetActive(false);
        if (!fromGame) CloseUpBelowLastRow();
        UpdateMusicSoundButtonImage();
    }

    public const float PanelUpBottom = -20f;
    public const float MapPanelDownHeight = 140f;
    public const float MapPanelMargin = 40f;

    /// <summary>Without the way to the map the panel's lower piece moves up to end a margin below the lowest row left.</summary>
    private void CloseUpBelowLastRow()
    {
        var lowest = 0f;
        foreach (var row in new[] { m_fbLoginButton, Owner.Find("back/id_text_label"), Owner.Find("back/progress_text_label") })
            if (row is { ActiveSelf: true }) lowest = MathF.Min(lowest, row.LocalPosition.Y - 0.5f * row.Size.Y);
        var bottom = lowest - MapPanelMargin;
        var downTop = bottom + MapPanelDownHeight;
        if (Owner.Find("back/back_down") is { } down)
        {
            SetY(down, bottom + 0.5f * MapPanelDownHeight);
            down.Size = down.Size with { Y = MapPanelDownHeight };
        }
        if (Owner.Find("back/back_middle") is not { } middle) return;
        if (downTop >= PanelUpBottom)
        {
            middle.SetActive(false);
            return;
        }
        SetY(middle, 0.5f * (PanelUpBottom + downTop));
        middle.Size = middle.Size with { Y = PanelUpBottom - downTop };
    }

    private static void SetY(SceneObject? o, float y)
    {
        if (o != null) o.LocalPosition = o.LocalPosition with { Y = y };
    }

    public void InitButtons()
    {
        m_closeButton = BindButton("button_close");
        m_toMapButton = BindButton("button_to_map");
        m_fbLoginButton = BindButton("button_fb_login");
        m_soundButton = BindButton("button_sound");
        m_musicButton = BindButton("button_music");
        CommonFunctions.SetButtonText(m_toMapButton, GameText(ToMapTextId), 0);
        CommonFunctions.SetButtonText(m_fbLoginButton, GameText(LoginTextId), 0);
    }

    public void UpdateMusicSoundButtonImage()
    {
        var user = App?.m_user;
        if (user == null) return;
        SetSprite(m_soundButton, user.SoundsVolume > 0f ? "option_sound" : "option_sound_disabled");
        SetSprite(m_musicButton, user.MusicVolume > 0f ? "option_music" : "option_music_disabled");
    }

    private void SetSprite(SceneObject? button, string sprite)
    {
        if (button?.GetComponent<Image>() is not { } image) return;
        if (m_dialogAtlasedImages.TryGetValue(sprite, out var s)) image.Sprite = s;
        else CommonFunctions.myassert(false, $"Sprite {sprite} not in dialogs_atlased_images");
    }

    public override void HandleButtonPress(SceneObject pressed)
    {
        var app = App;
        if (pressed == m_closeButton) Close(1f, 0f);
        else if (pressed == m_musicButton && app != null)
        {
            var user = app.m_user;
            user.MusicVolume = user.MusicVolume == 0f ? Globals.gDefaultMusicVolume : 0f;
            UpdateMusicSoundButtonImage();
        }
        else if (pressed == m_soundButton && app != null)
        {
            var user = app.m_user;
            user.SoundsVolume = user.SoundsVolume == 0f ? Globals.gDefaultSoundVolume : 0f;
            UpdateMusicSoundButtonImage();
        }
        else if (pressed == m_fbLoginButton) app?.FacebookLogin();
        else if (pressed == m_toMapButton && m_toMapButton != null)
        {
            Close(1f, 0f);
            app?.CreateExitFromLevelDialog(ExitDialogShowDelay);
        }
        else UnexpectedPress(pressed);
    }
}
