using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

// The slide-in from the left and the slide-out to the right (or the animator triggers), and where
// on the screen a slide-in ends for its special marker.
public partial class Dialog
{
    /// <summary>The open dialog's z in the dialogs layer.</summary>
    public const float OpenZ = 10f;
    public const float TriggerShowFadeTime = 0.1f;
    public const float BuyItemExtraStartShift = 100f;
    public const string ShowDialogSound = "show_dialog";
    public const string TutorialMarkerPrefix = "tutorial_dialog_";

    // The running slide; a new slide replaces it, so a slide-in still waiting for its delay never
    // brings back a dialog that has been slid out meanwhile.
    private Tweener? m_moveTween;

    /// <summary>A slide in or out is running or waiting for its delay. A slide in overshoots its rest and comes back.</summary>
    public bool IsSliding => m_moveTween is { IsActive: true };

    // Set while the stack has slid this dialog off the screen to make room for other dialogs.
    internal bool m_slidOffByStack;

    // The dialogs that slid this one out to make room; it comes back once the last of them is gone.
    internal readonly List<Dialog> m_slidOffFor = new();

    public void MakeShowMovement(float time, float delay, string specialMarker)
    {
        m_dialogShowMovementSpecialMarker = specialMarker;
        if (m_showAnimTriggerName.Length == 0)
        {
            var s = Globals.gNeedDlgLayerScale;
            var y = GetShowTargetY(specialMarker);
            var shift = m_dialogType == DialogTypes.BUY_ITEM_DIALOG ? BuyItemExtraStartShift : 0f;
            Owner.LocalPosition = new Vector3(-Globals.gGameWidth / s - shift, y, OpenZ);
            StartMove(new Vector3(0f, y, OpenZ), time, delay, Ease.OutBack)
                .OnStart(() => WasStartedShowMovement(time));
        }
        else
        {
            // The trigger's clip brings the dialog in once its delay is over; until then it waits off the screen.
            m_moveTween?.Kill();
            Owner.LocalPosition = delay > 0f
                ? new Vector3(-Globals.gGameWidth / Globals.gNeedDlgLayerScale, 0f, OpenZ)
                : new Vector3(0f, 0f, OpenZ);
            var group = RootGroup;
            if (group != null) group.Alpha = 0f;
            else CommonFunctions.myassert(false, $"Dialog '{Owner.Name}' shows by trigger without a canvas group");
            var trigger = m_showAnimTriggerName;
            m_moveTween = After(delay, () =>
            {
                Owner.LocalPosition = new Vector3(0f, 0f, OpenZ);
                if (group != null) Tween.Fade(group, 1f, TriggerShowFadeTime);
                GetComponent<Animator>()?.SetTrigger(trigger);
            });
        }
        if (m_needShowDialogSound) PlayShowDialogSound(delay);
        Globals.gLastDialogShowTime = time;
    }

    public void MakeCloseMovement(float time, float delay)
    {
        if (m_closeAnimTriggerName.Length > 0)
        {
            After(delay, () => GetComponent<Animator>()?.SetTrigger(m_closeAnimTriggerName));
        }
        else
        {
            var extra = WasStartedHideMovement(time, delay);
            var s = Globals.gNeedDlgLayerScale;
            var to = new Vector3(Globals.gGameWidth / s + m_addShiftXToAddHideDialogPos / s, Owner.LocalPosition.Y, 0f);
            StartMove(to, time, extra + delay, Ease.InBack);
            Globals.gLastDialogHideTime = time;
        }
        PlayShowDialogSound(delay);
    }

    private Tweener StartMove(Vector3 to, float time, float delay, Ease ease)
    {
        m_moveTween?.Kill();
        var move = Tween.MoveLocal(Owner, to, time).SetDelay(delay).SetEase(ease);
        m_moveTween = move;
        return move;
    }

    private static void PlayShowDialogSound(float delay) => SoundsManager.m_instance?.PlaySound(ShowDialogSound, delay);

    // ---------------------------------------------------------------- marker table

    private enum Edge { Top, Bottom, Centre }

    private sealed record MarkerRow(Edge From, float Offset, string[] Tutorials);

    // First matching row wins; offsets are measured from the screen edge the row names.
    private static readonly MarkerRow[] MarkerRows =
    {
        new(Edge.Top, -480f, new[]
        {
            "level_1", "spice_card_tutor", "swamp_card_tutor", "joker_tutor", "bomb_tutor", "key_card_tutor",
            "key_card_tutor_2", "rocket_tutor", "replace_cards_booster", "remove_cards_booster", "mix_cards_booster",
            "show_cards_booster",
        }),
        new(Edge.Top, -528f, new[] { "add_star_tutor", "dragon_tutor_1", "dragon_tutor_2" }),
        new(Edge.Bottom, 480f, new[]
        {
            "coral_tutor", "geyser_tutor", "forge_tutor", "up_down_card_tutor", "fruit_basket_tutor",
            "ice_horn_card_tutor", "additional_cards_tutor", "bear_tutor", "cards_tree_tutor", "fishing_tutor",
            "iceberg_tutor", "lightouse_tutor", "iron_grid_tutor", "rose_tutor", "peacock_tutor",
            "snow_card_remover_tutor", "lava_card_tutor", "flower_bee_tutor", "flashlight_tutor", "broom_leaf_tutor",
            "snow_card_tutor", "runa_tutor", "portal_tutor", "lizzard_big_tutor", "lizzard_small_tutor",
            "wineskin_tutor", "crystal_tutor", "crab_tutor", "stone_card_tutor", "waterfall_card_tutor",
        }),
        new(Edge.Bottom, 336f, new[] { "swamp_slug_tutor", "liana_tutor" }),
        new(Edge.Bottom, 266.66668f, new[] { "fruit_basket_tutor_2" }),
        new(Edge.Centre, -288f, new[] { "barrel_tutor_1", "barrel_tutor_2" }),
        new(Edge.Centre, -240f, new[] { "butterfly_tutor", "holder_card_tutor" }),
        new(Edge.Centre, -192f, new[] { "mirror_card_tutor" }),
        new(Edge.Centre, 240f, new[] { "store_ad_tutor" }),
    };

    public const float TaskTutorialWithOfferY = -240f;
    public const float HeartsItemY = 150f;

    /// <summary>The local y where a slide-in for <paramref name="marker"/> ends.</summary>
    public static float GetShowTargetY(string marker)
    {
        var s = Globals.gNeedDlgLayerScale;
        if (marker == "buy_item_hearts") return HeartsItemY * s;
        if (!marker.StartsWith(TutorialMarkerPrefix, StringComparison.Ordinal)) return 0f;
        var name = marker.Substring(TutorialMarkerPrefix.Length);
        if (name == "task_tutor") return Globals.gActiveOffer != null ? TaskTutorialWithOfferY : 0f;
        var half = Globals.gGameHeight / (2f * s);
        foreach (var row in MarkerRows)
        {
            if (Array.IndexOf(row.Tutorials, name) < 0) continue;
            return row.From switch
            {
                Edge.Top => half + row.Offset,
                Edge.Bottom => -half + row.Offset,
                _ => row.Offset,
            };
        }
        return 0f;
    }
}
