/*
 * Puts short texts over the dialogs layer and, separately, raises a message box when saving the
 * profile has failed. The text notices share one path: a template is instantiated under the layer,
 * its text children are filled, and tweens move it and destroy it at the end, so no caller has to
 * keep or close it. The coin and heart variants also schedule the dialog where the player can get
 * more, while the save notice is polled from the frame step.
 */
using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// Floating notices over the dialogs layer: "not enough coins / hearts" and the free-spin wait.
public partial class GameApp
{
    public const int NotEnoughHeartsTextId = 4;
    public const int NotEnoughCoinsTextId = 5;
    public const int FreeSpinTextId = 21;
    public const int FreeSpinHoursTextId = 22;

    /// <summary>A text that fades in, rises a fifth of the screen and fades out; at (0, 0) it starts at the layer's centre.</summary>
    public void SpawnNotEnoughtText(int textId, float startX, float startY, string? text, float scale, float speedMult)
    {
        var x = startX;
        var y = startY;
        if ((x != 0f || y != 0f) && m_dialogsLayer != null)
        {
            // The notice becomes a child of the layer, so a world point has to be turned into the
            // layer's local space first.
            var local = m_dialogsLayer.WorldToLocal(new Vector2(x, y));
            x = local.X;
            y = local.Y;
        }
        // With a buy-cards dialog listed, even one that is closing, the hearts message goes into
        // its bubble and the position, text, scale and speed arguments are ignored.
        if (textId == NotEnoughHeartsTextId && GetDialogByType(DialogTypes.BUY_CARDS_DIALOG) is { } buyCards)
        {
            ShowBuyCardsDialogTip(buyCards, GetGameText(NotEnoughHeartsTextId));
            return;
        }
        var notice = SpawnNotice("Prefabs/not_enought_text", new Vector3(x, y, 10f), scale);
        if (notice == null) return;
        SetChildText(notice, "text", text ?? GetGameText(textId));
        // Zero or a negative multiplier counts as 1. A multiplier of 2 halves the fades to 0.3 s
        // and the rise to 0.6 s, but the fade-out still starts at 1 s.
        var speed = speedMult > 0f ? speedMult : 1f;
        AnimateNotice(notice, 0.6f / speed, 1f, new Vector3(x, y + Globals.gGameHeight / 5f, 10f), 1.2f / speed);
    }

    /// <summary>The free-spin wait notice, rising to <paramref name="worldPos"/>.</summary>
    public void SpawnNextFreeSpinText(Vector3 worldPos)
    {
        var local = m_dialogsLayer?.WorldToLocal(new Vector2(worldPos.X, worldPos.Y)) ?? new Vector2(worldPos.X, worldPos.Y);
        // Starts a tenth of the screen height below the target, so that the rise ends on it.
        var notice = SpawnNotice("Prefabs/free_spin_text", new Vector3(local.X, local.Y - Globals.gGameHeight / 10f, 10f), 1f);
        if (notice == null) return;
        SetChildText(notice, "text", GetGameText(FreeSpinTextId));
        SetChildText(notice, "text2", CommonFunctions.FormatText(GetGameText(FreeSpinHoursTextId), Globals.gFreeSpinChargeTime / 3600));
        AnimateNotice(notice, 0.6f, 1.6f, new Vector3(local.X, local.Y, 10f), 1.2f);
    }

    public void SpawnNotEnoughtCoinsParticle()
    {
        DevToDevRealization.CustomEvent("was_spawn_not_enought_coins");
        SpawnNotEnoughtText(NotEnoughCoinsTextId, 0f, 0f, null, 1f, 1f);
        // By 1.25 s the rise (1.2 s) is over and the fade-out (1 s to 1.6 s) is under way, so the
        // shop opens as the text leaves.
        Tween.DelayedCall(1.25f, CreateStoreDialog);
    }

    public void SpawnNotEnoughtHeartsParticle()
    {
        DevToDevRealization.CustomEvent("was_spawn_not_enought_hearts");
        SpawnNotEnoughtText(NotEnoughHeartsTextId, 0f, 0f, null, 1f, 1f);
        Tween.DelayedCall(1.25f, () => CreateBuyItemDialog("hearts"));
    }

    public const int SaveFailedTextId = -1;

    /// <summary>
    /// Once a run, after a profile file could not be written: the player is told, when a scene board is
    /// in place, no scene change fades and no dialog is open.
    /// </summary>
    public void ShowSaveFailureNoticeIfNeed()
    {
        if (!Globals.gWasSaveProfileException || Globals.gWasInfoDialogAboutSaveProfileException) return;
        if (m_board == null || m_board.m_type == BoardType.LOADING_BOARD) return;
        // These returns leave the flag unset, so the notice is tried again on later frames until
        // the screen is free.
        if (m_loadingScene.Length > 0 || m_inFadeAction || m_dialogs.Count > 0) return;
        // Set before the dialog is created, so a failed creation is not repeated each frame.
        Globals.gWasInfoDialogAboutSaveProfileException = true;
        CreateInfoDialog(SaveFailedTextId, "");
    }

    private SceneObject? SpawnNotice(string template, Vector3 localPos, float scale)
    {
        var t = GameResources.LoadTemplate(template);
        if (t == null) return null;
        var notice = SceneObject.Instantiate(t, m_dialogsLayer);
        notice.LocalPosition = localPos;
        notice.LocalScale = new Vector3(scale, scale, 1f);
        return notice;
    }

    private static void SetChildText(SceneObject obj, string child, string text)
    {
        if (obj.FindChild(child)?.GetComponent<Text>() is { } t) t.Content = text;
        else CommonFunctions.myassert(false, $"'{obj.Name}' has no text child '{child}'");
    }

    private static void AnimateNotice(SceneObject notice, float fadeTime, float stay, Vector3 riseTo, float riseTime)
    {
        var group = notice.GetComponent<CanvasGroup>() ?? notice.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        Tween.Fade(group, 1f, fadeTime);
        // The delay runs from the start, not from the end of the fade-in: with 0.6 and 1, the text
        // is fully visible from 0.6 s to 1 s and destroyed at 1.6 s.
        Tween.Fade(group, 0f, fadeTime).SetDelay(stay).OnComplete(() => SceneObject.Destroy(notice));
        Tween.MoveLocal(notice, riseTo, riseTime).SetEase(Ease.InOutCubic);
    }

    private static void ShowBuyCardsDialogTip(Dialog dialog, string tip) =>
        (dialog as BuyCardsDialog)?.ChangeBubbleTextForTip(tip, true);
}
