using System.Numerics;
using Meadowglass.Engine;

namespace Meadowglass.Game;

// The game's one answer to whether a tap would be taken now and whether the screen is at rest.
public partial class GameApp
{
    /// <summary>A scene change, its start delay or a fade stands between the player and the board.</summary>
    public bool IsChangingScene => IsTransfertTo() || m_afterTransfertEndDelay > 0f || m_inFadeAction || FadeAlpha != 0f;

    /// <summary>
    /// The screen is at rest: no scene change or fade, the dialogs' backdrop still (and gone when no dialog is open),
    /// every open dialog at rest where it is shown, and the board still.
    /// </summary>
    public bool IsAtRest =>
        !IsChangingScene && m_activeDlgDarkFade == null
        && (m_dialogs.Count > 0 ? m_dialogs.TrueForAll(d => d.IsAtRest) : m_dialogsLayerDarkImage?.Owner.ActiveSelf != true)
        && (LiveBoard?.IsAtRest ?? true);

    /// <summary>
    /// A tap where <paramref name="target"/> is drawn would be taken now: no scene change runs, nothing that takes
    /// taps lies in front of it, and the dialog or the board it belongs to takes it.
    /// </summary>
    public bool AcceptsTap(SceneObject? target)
    {
        if (target is not { IsAlive: true } || IsChangingScene) return false;
        var rt = Owner.Runtime;
        if (rt.DrawList.TapPoint(target) is not { } at) return false;
        var screen = rt.DrawList.View.WorldToScreen(at);
        if (!NothingInFront(rt, target, screen)) return false;
        if (DialogOf(target) is { } dialog) return dialog.CanPress(target);
        return LiveBoard?.TakesTapOn(target, screen) ?? false;
    }

    // The topmost element that takes taps there is the target or inside it; a card is no UI element, so then nothing may be.
    private static bool NothingInFront(Runtime rt, SceneObject target, Vector2 screen)
    {
        var topmost = rt.Ui.Raycast(screen);
        for (var hit = topmost; hit != null; hit = hit.Parent)
            if (hit == target) return true;
        return topmost == null;
    }

    private static Dialog? DialogOf(SceneObject target)
    {
        for (var o = target; o != null; o = o.Parent)
            if (o.GetComponent<Dialog>() is { } d) return d;
        return null;
    }
}
