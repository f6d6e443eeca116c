using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.Resources;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

/// <summary>
/// What the chest and the gift share: a row of prize icons that appear one by one, a take button
/// that shines every 6 s, and the take that flies the icons off and grants the prizes.
/// </summary>
public abstract class PrizeDialog : Dialog
{
    public const string PrizeIconTemplate = "prefabs/dialogs/chest_prize_icon";
    public const int TakeTextId = 34;
    public const int FlyAwayTextId = 5;
    public const float OpenLock = 1.2f;
    public const float ShineEvery = 6f;
    public const float IconY = -215f;
    public const float BackdropHoldOnRemove = 2.2f;
    public const float MapLoadDelay = 2.2f;

    public SceneObject? m_takeButton;
    public Dictionary<string, int> m_prizes = new(StringComparer.Ordinal);
    public List<SceneObject> m_prizeObjectIcons = new();
    public List<int> m_prizeObjectCount = new();
    public List<string> m_prizeNames = new();
    public SceneObject? m_maskRootTrans;
    public float m_timeFromBlinkPlayButtonMask;
    public Dictionary<string, Sprite> m_buyCardsDialogAtlasedImages = new();
    public float m_lockMouseInputTime;

    /// <summary>The prizes as read, kept for the grant, which may run after the dialog is gone.</summary>
    protected PrizeSet m_prizeSet = new();

    private Tweener? m_shine;

    /// <summary>Which icon moves right when the icons spread on the take.</summary>
    protected abstract int IconMovedRight { get; }

    protected void InitTakeButton()
    {
        if (App != null) m_buyCardsDialogAtlasedImages = App.GetAtlasedImagesFromPrefab("buy_cards_atlased_images");
        m_takeButton = BindButton("button_take");
        CommonFunctions.SetButtonText(m_takeButton, GameText(TakeTextId), 0);
        m_maskRootTrans = m_takeButton?.FindChild("mask_root");
        m_maskRootTrans?.SetActive(false);
    }

    /// <summary>Reads the prize string and lays its icons out, <paramref name="step"/> apart with the last at <paramref name="lastX"/>.</summary>
    protected void CreatePrizeIcons(string prizeStr, float step, float lastX)
    {
        m_prizeSet = PrizeSet.Read(prizeStr);
        m_prizes = m_prizeSet.m_prizes;
        m_prizeNames = m_prizeSet.m_prizeNames;
        m_prizeObjectCount = m_prizeSet.m_prizeObjectCount;
        var n = m_prizeSet.Count;
        for (var k = 0; k < n; k++)
        {
            var icon = CreatePrizeIcon(m_prizeNames[k], m_prizeObjectCount[k]);
            if (icon == null) continue;
            icon.LocalPosition = new Vector3(lastX + step * (k - n + 1), IconY, 0f);
            icon.LocalScale = Vector3.One;
            icon.SetActive(false);
            After(0.5f + 0.4f * (k + 1), () => { if (icon.IsAlive) icon.SetActive(true); });
            m_prizeObjectIcons.Add(icon);
        }
        m_lockMouseInputTime = OpenLock;
    }

    private SceneObject? CreatePrizeIcon(string name, int count)
    {
        var template = GameResources.LoadTemplate(PrizeIconTemplate);
        if (template == null) return null;
        var icon = SceneObject.Instantiate(template, Owner);
        if (icon.Find("root/icon")?.GetComponent<Image>() is { } picture)
        {
            picture.Sprite = PrizeSprite(name);
            if (picture.Sprite != null) picture.SetNativeSize();
        }
        var unlimited = PrizeSet.IsUnlimitedHearts(name, count);
        if (unlimited)
        {
            icon.Find("root/count_back")?.SetActive(false);
            icon.Find("root/text_label")?.SetActive(false);
            SetText(icon, "root/text_label_big", PrizeSet.UnlimitedHeartsText(count));
        }
        else
        {
            icon.Find("root/count_back_big")?.SetActive(false);
            icon.Find("root/text_label_big")?.SetActive(false);
            icon.Find("root/infinity")?.SetActive(false);
            SetText(icon, "root/text_label", count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        return icon;
    }

    private static void SetText(SceneObject icon, string path, string content)
    {
        if (icon.Find(path)?.GetComponent<Text>() is { } text) text.Content = content;
        else CommonFunctions.myassert(false, $"The prize icon has no {path}");
    }

    private Sprite? PrizeSprite(string name)
    {
        Dictionary<string, Sprite>? set = m_buyCardsDialogAtlasedImages;
        string sprite;
        if (name == "coins")
        {
            sprite = "booster_coins";
            set = App?.m_board switch
            {
                MapBoard map => map.m_gameboardAtlasedImages,
                GameBoard game => game.m_gameboardAtlasedImages,
                _ => null,
            };
        }
        else if (name == "heart") sprite = "booster_hearts";
        else sprite = name.StartsWith("booster_", StringComparison.Ordinal) ? name : "booster_" + name;
        if (set != null && set.TryGetValue(sprite, out var s)) return s;
        CommonFunctions.myassert(false, $"No picture for the prize '{name}'");
        return null;
    }

    public override void Show(float time, float delay, string specialMarker) => base.Show(time, delay, "");

    public override void Close(float time, float delay) => CloseAfterBubble(delay, true, () => base.Close(time, delay));

    protected override void Update()
    {
        base.Update();
        if (m_lockMouseInputTime > 0f) m_lockMouseInputTime -= Time.DeltaTime;
        m_timeFromBlinkPlayButtonMask += Time.DeltaTime;
        if (m_timeFromBlinkPlayButtonMask > ShineEvery && !m_onClose) Shine();
    }

    private void Shine()
    {
        m_timeFromBlinkPlayButtonMask = 0f;
        var blink = m_maskRootTrans?.FindChild("blink_image");
        if (m_maskRootTrans == null || blink == null)
        {
            CommonFunctions.myassert(false, $"Dialog '{Owner.Name}' has no take button shine");
            return;
        }
        var mask = m_maskRootTrans;
        mask.SetActive(true);
        blink.LocalPosition = new Vector3(-320f, 80f, 0f);
        m_shine?.Kill();
        m_shine = Tween.MoveLocal(blink, new Vector3(300f, -120f, 0f), 0.9f).SetTarget(Owner).OnComplete(() =>
        {
            m_shine = null;
            if (mask.IsAlive) mask.SetActive(false);
        });
    }

    public override bool HoldsPresses => m_lockMouseInputTime > 0f;

    public override void HandleButtonPress(SceneObject pressed)
    {
        if (HoldsPresses) return;
        if (pressed != m_takeButton)
        {
            UnexpectedPress(pressed);
            return;
        }
        m_updateDialogsFadeDarkColorDelayOnRemove = BackdropHoldOnRemove;
        DetachIcons();
        Close(1f, 0f);
        StartTakePrize();
        if (App?.m_board is { m_type: BoardType.GAME_BOARD })
            Tween.DelayedCall(MapLoadDelay, () => Globals.gGameApp?.StartLoadScene("map"));
    }

    /// <summary>The chest grants at once, the gift 2 s later.</summary>
    protected abstract void StartTakePrize();

    /// <summary>The icons move to the dialogs layer, spread, play their take and show what they gave.</summary>
    private void DetachIcons()
    {
        var layer = App?.m_dialogsLayer;
        for (var k = 0; k < m_prizeObjectIcons.Count; k++)
        {
            var icon = m_prizeObjectIcons[k];
            if (!icon.IsAlive) continue;
            if (layer != null) icon.SetParent(layer, true);
            var shift = k == 0 ? -100f : k == IconMovedRight ? 100f : 0f;
            var target = icon.LocalPosition + new Vector3(shift, 0f, 0f);
            Tween.Scale(icon, new Vector3(1.2f, 1.2f, 1f), 0.5f).SetDelay(0.8f);
            Tween.MoveLocal(icon, target, 0.5f).SetDelay(0.8f);
            var name = k < m_prizeNames.Count ? m_prizeNames[k] : "";
            var count = k < m_prizeObjectCount.Count ? m_prizeObjectCount[k] : 0;
            var flyText = PrizeSet.IsUnlimitedHearts(name, count)
                ? PrizeSet.UnlimitedHeartsText(count)
                : "+" + count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Tween.DelayedCall(1.1f + 0.25f * k, () =>
            {
                if (!icon.IsAlive) return;
                icon.GetComponent<Animator>()?.SetTrigger("take_prize");
                var at = icon.Parent?.TransformPoint(target) ?? target;
                Globals.gGameApp?.SpawnNotEnoughtText(FlyAwayTextId, at.X, at.Y, flyText, 1.5f, 1.1f);
            });
            Tween.DelayedCall(3.1f + 0.25f * k, () => { if (icon.IsAlive) SceneObject.Destroy(icon); });
        }
    }

    /// <summary>The map's star chest button shows the new count and state.</summary>
    protected static void RefreshMapChestButton()
    {
        if (Globals.gGameApp?.m_board is not MapBoard map) return;
        map.UpdateChestButtonText(true);
        map.UpdateChestButtonAnim();
    }
}
