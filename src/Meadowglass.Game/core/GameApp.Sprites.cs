/*
 * Builds sprite tables from atlas templates and assembles three-part panels out of them.
 * InitCardsSprites fills the shared m_cardsSprites table, while the two panel builders return a
 * new object that the caller must place. Both builders make their pieces with PanelPart, at native
 * size, then resize whichever pieces should stretch: the middle in one, the ends in the other.
 */
using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Resources;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// Sprite sets from atlas templates, the card faces, and panels stretched from three pictures.
public partial class GameApp
{
    /// <summary>A new name-to-sprite table from the sprite list of template "prefabs/<paramref name="prefabName"/>".</summary>
    public Dictionary<string, Sprite> GetAtlasedImagesFromPrefab(string prefabName)
    {
        var result = GameResources.LoadSpriteSet("prefabs/" + prefabName);
        // An empty set is reported here, yet the table is still handed on, so callers get a
        // dictionary to look in.
        CommonFunctions.myassert(result.Count > 0, $"No sprites in the set of template '{prefabName}'");
        return result;
    }

    /// <summary>The card faces by name, then the two card backs.</summary>
    public void InitCardsSprites()
    {
        // This replaces the whole table, so the backs have to be added afterwards. If they are
        // missing, the faces stay usable and the two "card_closed" keys are absent.
        m_cardsSprites = GetAtlasedImagesFromPrefab("cards_set_1");
        var backs = GameResources.LoadTemplate("prefabs/closed_cards_set")?.GetComponent<AtlasedImagesSet>();
        // The backs go by their place in the list, not by their names.
        if (backs == null || backs.m_spritesList.Count < 2 || backs.m_spritesList[0] == null || backs.m_spritesList[1] == null)
        {
            CommonFunctions.myassert(false, "The closed card set lacks its two backs");
            return;
        }
        m_cardsSprites["card_closed"] = backs.m_spritesList[0]!;
        m_cardsSprites["card_closed_key"] = backs.m_spritesList[1]!;
    }

    /// <summary>A panel "panel" of <paramref name="needWidth"/>: the middle picture stretches between two end pictures.</summary>
    public SceneObject CreatePanelFromLeftMiddlRightParts(Dictionary<string, Sprite> atlasedImages, string leftImage,
        string middleImage, string rightImage, int needWidth, int centerPartShiftY)
    {
        // The panel is made before the lookup, so a missing picture yields an empty panel and not
        // null.
        var panel = new SceneObject("panel");
        if (!atlasedImages.TryGetValue(leftImage, out var l) || !atlasedImages.TryGetValue(middleImage, out var m)
            || !atlasedImages.TryGetValue(rightImage, out var r))
        {
            CommonFunctions.myassert(false, $"Panel pictures {leftImage}, {middleImage}, {rightImage} not all found");
            return panel;
        }
        var left = PanelPart("left", l);
        var right = PanelPart("right", r);
        var middle = PanelPart("middle", m);
        // The middle takes what the ends leave: for a width of 400 and ends of 60 each it is 280.
        // needWidth must be more than both ends together.
        middle.Size = new Vector2(needWidth - (int)(l.Size.X + r.Size.X), m.Size.Y);
        left.SetParent(panel, false);
        middle.SetParent(panel, false);
        right.SetParent(panel, false);
        panel.Size = new Vector2(needWidth, l.Size.Y);
        // Positions are centres measured from the panel's centre. With a width of 400 and ends of
        // 60, left is at 30 - 200 = -170 and right at 200 - 30 = 170. The halves are integer
        // divisions, so odd sizes lose half a unit.
        left.LocalPosition = new Vector3((int)l.Size.X / 2 - needWidth / 2, 0f, 0f);
        middle.LocalPosition = new Vector3(0f, centerPartShiftY, 0f);
        right.LocalPosition = new Vector3(needWidth / 2 - (int)r.Size.X / 2, 0f, 0f);
        // One picture can serve both ends: the right one is then flipped horizontally.
        if (rightImage == leftImage) right.LocalScale = new Vector3(-1f, 1f, 1f);
        return panel;
    }

    /// <summary>The mirror layout: the middle keeps its size and the two ends stretch to fill the width.</summary>
    public SceneObject CreateDragonPanelFromLeftMiddlRightParts(Dictionary<string, Sprite>? atlasedImages, string leftImage,
        string middleImage, string rightImage, int needWidth)
    {
        var panel = new SceneObject("panel");
        // Without a table the names are loaded as separate sprite resources.
        Sprite? Find(string name) => atlasedImages != null
            ? atlasedImages.GetValueOrDefault(name)
            : GameResources.LoadSprite(name);
        if (Find(leftImage) is not { } l || Find(middleImage) is not { } m || Find(rightImage) is not { } r)
        {
            CommonFunctions.myassert(false, $"Panel pictures {leftImage}, {middleImage}, {rightImage} not all found");
            return panel;
        }
        var left = PanelPart("left", l);
        var right = PanelPart("right", r);
        var middle = PanelPart("middle", m);
        // Each end gets half of the remaining width, rounded down. For 400 with a middle of 101
        // that is 149, so the pieces span 399. needWidth must exceed the middle's width.
        var side = (int)(needWidth - m.Size.X) / 2;
        left.Size = new Vector2(side, l.Size.Y);
        right.Size = new Vector2(side, r.Size.Y);
        left.SetParent(panel, false);
        middle.SetParent(panel, false);
        right.SetParent(panel, false);
        panel.Size = new Vector2(needWidth, l.Size.Y);
        // Each end's centre lies half the middle plus half its own width from the centre: -50.5 -
        // 74.5 = -125 in that example. The middle is given no position, and the right end is not
        // flipped here.
        left.LocalPosition = new Vector3(-m.Size.X / 2 - side / 2f, 0f, 0f);
        right.LocalPosition = new Vector3(m.Size.X / 2 + side / 2f, 0f, 0f);
        return panel;
    }

    private static SceneObject PanelPart(string name, Sprite sprite)
    {
        var o = new SceneObject(name);
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        // The native size comes from the sprite, so the sprite has to be set first. Callers
        // overwrite Size afterwards for the pieces that stretch.
        image.SetNativeSize();
        return o;
    }
}
