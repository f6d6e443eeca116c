using Meadowglass.Engine.Resources;

namespace Meadowglass.Game;

// The card faces and backs by card id.
public partial class GameApp
{
    private static readonly Dictionary<string, string> CardFaceFallbacks = new(StringComparer.Ordinal)
    {
        ["joker_wild"] = "joker",
        ["bomb_card"] = "bomb",
        ["rocket_card"] = "rocket",
    };

    public Sprite? GetCarImageByNameAndSuit(string nameWithSuit)
    {
        if (m_cardsSprites.Count == 0) InitCardsSprites();
        if (m_cardsSprites.TryGetValue(nameWithSuit, out var sprite)) return sprite;
        if (CardFaceFallbacks.TryGetValue(nameWithSuit, out var other) && m_cardsSprites.TryGetValue(other, out sprite)) return sprite;
        CommonFunctions.myassert(false, $"No card face '{nameWithSuit}'");
        return null;
    }
}
