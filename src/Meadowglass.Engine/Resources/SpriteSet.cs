namespace Meadowglass.Engine.Resources;

/// <summary>A component that lists sprites, so that a template can carry a named set of them.</summary>
public interface ISpriteList
{
    IEnumerable<Sprite?> SpriteList { get; }
}

/// <summary>A template's list of sprites, read by <see cref="ResourceStore.LoadSpriteSet"/>. Entries may be empty.</summary>
public sealed class SpriteSet : Component, ISpriteList
{
    public List<Sprite?> Sprites = new();

    public IEnumerable<Sprite?> SpriteList => Sprites;
}
