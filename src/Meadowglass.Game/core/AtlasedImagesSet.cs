using Meadowglass.Engine;
using Meadowglass.Engine.Resources;

namespace Meadowglass.Game;

/// <summary>Carries an atlas's sprites on a template; entries may be empty.</summary>
public sealed class AtlasedImagesSet : Component, ISpriteList
{
    public List<Sprite?> m_spritesList = new();

    public IEnumerable<Sprite?> SpriteList => m_spritesList;
}
