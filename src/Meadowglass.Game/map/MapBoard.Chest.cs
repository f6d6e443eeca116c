using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// The star chest button: where the stars of a won level fly, with its counter and its animation.
public partial class MapBoard
{
    public const string ChestButtonTemplate = "prefabs/MapBoard/map_chest";
    public const int ChestHeaderTextId = 39;

    private void CreateChestButton()
    {
        var chest = CreateMapButton(ChestButtonTemplate, "map_chest", "chest_stars", m_hudUpLayer!, Vector3.Zero);
        if (chest == null) return;
        var size = chest.Size;
        chest.LocalPosition = new Vector3(W / 2 - 0.5f * size.X * S - 160f * S, H / 2 - 0.5f * size.Y * S - 200f * S, 0f);
        m_chestButton = chest;
        if (chest.FindChild("text_label_header")?.GetComponent<Text>() is { } header)
            header.Content = App?.GetGameText(ChestHeaderTextId) ?? "";
        m_chestIconAnimator = chest.FindChild("chest_root")?.GetComponent<Animator>();
        CommonFunctions.myassert(m_chestIconAnimator != null, "The chest button has no chest_root animator");
    }

    // Stars still flying are counted by the profile already; the counter shows them as they land.
    private int ChestStarsShown => (App?.m_user.GetChestStarsCount() ?? 0) - m_startFlyToChestCount;

    public void UpdateChestButtonText(bool uppdateTextByScale)
    {
        if (m_chestButton == null) return;
        m_chestButton.Find("chest_root/x2")?.SetActive(false);
        var label = m_chestButton.FindChild("text_label");
        if (label?.GetComponent<Text>() is not { } text) return;
        var content = $"{ChestStarsShown}/{Globals.gChestOpenStarsCount}";
        if (!uppdateTextByScale)
        {
            text.Content = content;
            return;
        }
        Tween.Scale(label, new Vector3(1.2f, 1.2f, 1f), 0.1f).OnComplete(() =>
        {
            if (!label.IsAlive) return;
            text.Content = content;
            Tween.Scale(label, Vector3.One, 0.1f);
        });
    }

    public void UpdateChestButtonAnim()
    {
        if (m_chestIconAnimator == null) return;
        var stay = App?.GetDialog(DialogTypes.CHEST_DIALOG) != null || ChestStarsShown < Globals.gChestOpenStarsCount;
        // A look asked for earlier in the same frame would otherwise play after this one.
        m_chestIconAnimator.ResetTrigger(stay ? "chest_charged" : "chest_stay");
        m_chestIconAnimator.SetTrigger(stay ? "chest_stay" : "chest_charged");
    }
}
