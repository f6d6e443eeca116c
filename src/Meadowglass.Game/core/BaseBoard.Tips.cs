/*
 * Dresses a fade object with a loading tip: a text, a "tap" line and two pictures, found by child
 * name or created when absent, so a fade can be reused. CreateTipsText lays them out. Outside the
 * game board it draws one tip id, and that number picks the text, the picture and the picture's
 * place. On the game board two map pictures are shown and the tip text turns transparent. The last
 * drawn id lives in Globals, so the no-repeat rule holds across boards.
 */
using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Rendering;
using Meadowglass.Engine.Resources;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// The loading tips on the global fade.
public partial class BaseBoard
{
    public const int FirstTipTextId = 100;
    public const int BasicTipsCount = 10;
    /// <summary>
    /// Crown ids follow the basic ones directly, 110 to 112; each id needs a text, a sprite named
    /// after it and an entry in s_tipsImagePlaces.
    /// </summary>
    public const int CrownTipsCount = 3;
    public const int TapToContinueTextId = 15;

    /// <summary>Puts a tip text, the "tap" line and the tip pictures on the fade object.</summary>
    public void CreateTipsText(SceneObject fade)
    {
        if (!Globals.gTipsScreenCanBeEnabled) return;
        var boxWidth = Globals.gGameWidth / Globals.gLowResolutionScale - 230f;

        var tip = FindOrCreateText(fade, "tips_text", 50, new Vector3(0f, -400f, 0f), new Vector2(boxWidth, 310f));
        tip.Color = TipsTextColor;

        var tap = FindOrCreateText(fade, "tap_text", 40, new Vector3(0f, -690f, 0f), new Vector2(boxWidth, 75f), TapToContinueTextId);
        m_tapTextComponent = tap;
        // Starts fully transparent; the field keeps the component reachable after this call.
        tap.Color = TipsTextColor with { A = 0f };

        var picture = FindOrCreatePicture(fade, "tips_image");
        var picture2 = FindOrCreatePicture(fade, "tips_image2");
        // Moved away on every call, because a reused fade may still hold it where a game board
        // placed it.
        picture2.Owner.LocalPosition = new Vector3(0f, -2f * Globals.gGameHeight, 0f);

        if (m_type == BoardType.GAME_BOARD)
        {
            var set = App?.GetAtlasedImagesFromPrefab("tips_map_atlased_images") ?? new Dictionary<string, Sprite>();
            ShowTipPicture(picture, set, "tips_map", new Vector3(-2f, 273f, 0f), 0f);
            ShowTipPicture(picture2, set, "tips_map_title", new Vector3(0f, -410f, 0f), 0f);
            tip.Color = TipsTextColor with { A = 0f };
            return;
        }

        var id = ChooseTipTextId();
        // With -1 no minimum line length applies: a Japanese tip of 60 visible characters aims at
        // 20 per line.
        tip.Content = CommonFunctions.AddSpacesForJapanesLangStr(App?.GetGameText(id) ?? "", 3, -1);
        if (App?.m_tipsAtlasedImages is { } tips)
        {
            var pos = CommonFunctions.GetTipsImagePosByTipsId(id, out var angle);
            // Tip 102, for instance, uses the sprite "102" at (0, 285), turned by 90 degrees.
            ShowTipPicture(picture, tips, id.ToString(Globals.gTryParseCulture), pos, angle);
        }
        else CommonFunctions.myassert(false, "No tips pictures loaded");
    }

    /// <summary>A tip id never equal to the last one shown; the crown tips join once level 12 is won.</summary>
    internal static int ChooseTipTextId()
    {
        var count = BasicTipsCount + (CommonFunctions.IsCrownCanBeEnabled(2) ? CrownTipsCount : 0);
        int id;
        // Redraws until the id differs; with at least ten candidates another one is always left.
        do id = FirstTipTextId + Rng.Range(0, count);
        while (id == Globals.gPrevTipTextId);
        Globals.gPrevTipTextId = id;
        return id;
    }

    private static void ShowTipPicture(Image picture, Dictionary<string, Sprite> set, string name, Vector3 pos, float angle)
    {
        // On a missing sprite the picture keeps its former place and image.
        if (!set.TryGetValue(name, out var sprite))
        {
            CommonFunctions.myassert(false, $"Tips picture '{name}' not found");
            return;
        }
        picture.Owner.LocalPosition = pos;
        picture.Owner.LocalAngle = angle;
        picture.Sprite = sprite;
        picture.SetNativeSize();
    }

    private static Text FindOrCreateText(SceneObject fade, string name, int size, Vector3 pos, Vector2 box, int textId = -1)
    {
        // An existing text returns untouched: position, box, font and textId count only at
        // creation, so callers set whatever may change.
        if (fade.FindChild(name)?.GetComponent<Text>() is { } existing) return existing;
        var o = new SceneObject(name, fade) { LocalPosition = pos, LocalScale = Vector3.One, Size = box };
        var text = o.AddComponent<Text>();
        text.Font = Globals.gDialogsFont;
        text.FontSize = size;
        text.Alignment = TextAlign.MiddleCenter;
        text.BestFit = true;
        text.MaxSize = size;
        if (textId >= 0) text.Content = App?.GetGameText(textId) ?? "";
        return text;
    }

    private static Image FindOrCreatePicture(SceneObject fade, string name)
    {
        if (fade.FindChild(name)?.GetComponent<Image>() is { } existing) return existing;
        var o = new SceneObject(name, fade) { LocalPosition = new Vector3(0f, -410f, 0f), LocalScale = Vector3.One };
        return o.AddComponent<Image>();
    }
}
