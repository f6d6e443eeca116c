using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// Small pieces the level dialogs share: the close that first lets the fairy's bubble go, texts by
// id, animator triggers and the fairies' instances.
public partial class Dialog
{
    public const float BubbleCloseLead = 0.2f;

    /// <summary>
    /// Marks the dialog closing at once, hides the bubble after <paramref name="delay"/> and runs the
    /// base close <see cref="BubbleCloseLead"/> later.
    /// </summary>
    protected void CloseAfterBubble(float delay, bool keepBubbleWhileShowing, Action baseClose)
    {
        if (m_onClose) return;
        m_onClose = true;
        HideBubble(delay, keepBubbleWhileShowing);
        Tween.DelayedCall(BubbleCloseLead, () =>
        {
            if (!IsAlive) return;
            // The base close starts from an open dialog.
            m_onClose = false;
            baseClose();
        });
    }

    protected static string GameText(int textId) => Globals.gGameApp?.GetGameText(textId) ?? "";

    protected static void SetTrigger(SceneObject? obj, string trigger)
    {
        if (obj is not { IsAlive: true }) return;
        if (obj.GetComponent<Animator>() is { } animator) animator.SetTrigger(trigger);
        else CommonFunctions.myassert(false, $"'{obj.Name}' has no animator for '{trigger}'");
    }

    protected Text? FindText(string path)
    {
        var text = Owner.Find(path)?.GetComponent<Text>();
        CommonFunctions.myassert(text != null, $"Dialog '{Owner.Name}' has no text '{path}'");
        return text;
    }

    /// <summary>Binds a button of the dialog to the deferred press, without hover and press tints.</summary>
    protected SceneObject? BindButton(SceneObject? obj)
    {
        if (obj?.GetComponent<Button>() is not { } button)
        {
            CommonFunctions.myassert(false, $"Dialog '{Owner.Name}' misses a button '{obj?.Name}'");
            return obj;
        }
        CommonFunctions.DisableButtonOverDownColors(button);
        button.OnClick.AddListener(ButtonPress);
        return obj;
    }

    /// <summary>
    /// A fairy template as a child of the dialog at a local position, scale 1, particles fitted to the
    /// dialog layer. A dialog that fits all its own particles afterwards passes false: the fit multiplies
    /// what it finds, so a fairy fitted twice would shrink too far.
    /// </summary>
    protected SceneObject? CreateFairy(SceneObject? template, string path, System.Numerics.Vector3 localPos, bool fitParticles = true)
    {
        template ??= GameResources.LoadTemplate(path);
        if (template == null) return null;
        var fairy = SceneObject.Instantiate(template, Owner);
        fairy.LocalPosition = localPos;
        fairy.LocalScale = System.Numerics.Vector3.One;
        if (fitParticles) CommonFunctions.ApplayScaleToPSObjects(fairy, Globals.gNeedDlgLayerScale);
        return fairy;
    }

    protected static CanvasGroup GroupOf(SceneObject obj) => obj.GetComponent<CanvasGroup>() ?? obj.AddComponent<CanvasGroup>();
}
