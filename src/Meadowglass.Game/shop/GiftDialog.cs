using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

/// <summary>
/// The gift a won level left in "need_gift": the fairy hands it over with a phrase. The flag is
/// emptied as soon as the dialog opens, and the prizes are granted 2 s after the take.
/// </summary>
public class GiftDialog : PrizeDialog
{
    public const string FairyTemplate = "Prefabs/Dialogs/fairy_win";
    public const float GrantDelay = 2f;
    public static readonly Vector3 FairyPosition = new(-12f, 109f, 120f);

    public SceneObject? m_fairyStartObj;

    protected override int IconMovedRight => 1;

    protected override void Awake() => m_dialogType = DialogTypes.GIFT_DIALOG;

    public void Init()
    {
        InitTakeButton();
        m_fairyStartObj = CreateFairy(null, FairyTemplate, FairyPosition, false);
        if (FindText("bubble_root/bubble_text") is { } bubble)
        {
            var phrase = FairyPhrases.GetPhraseText(FairyPhrasesTypes.GIFT_DIALOG);
            bubble.Content = CommonFunctions.AddSpacesForJapanesLangStr(phrase, phrase.Length > 30 ? 3 : 2, -1);
        }
        var user = App?.m_user;
        var prizes = user?.GetFlag("need_gift") ?? "";
        user?.SetFlag("need_gift", "");
        CommonFunctions.ApplayScaleToPSObjects(Owner, Globals.gNeedDlgLayerScale);
        CreatePrizeIcons(prizes, 240f, 120f);
    }

    public override void Show(float time, float delay, string specialMarker)
    {
        base.Show(time, delay, specialMarker);
        ShowBubble(time + delay + 0.2f);
    }

    protected override void StartTakePrize()
    {
        // The dialog is gone by then; the prizes travel in the call.
        var prizes = m_prizeSet;
        Tween.DelayedCall(GrantDelay, () => TakePrize(prizes));
    }

    public void TakePrize() => TakePrize(m_prizeSet);

    private static void TakePrize(PrizeSet prizes)
    {
        if (Globals.gGameApp?.m_user is not { } user) return;
        prizes.Grant(user);
        RefreshMapChestButton();
    }
}
