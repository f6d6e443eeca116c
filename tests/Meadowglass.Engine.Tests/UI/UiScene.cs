/*
 * Builds nodes, canvases and images for the UI tests, which import these methods statically.
 * Canvas and Image both start from Node, which sets position and size, and then add their
 * component; Canvas returns the scene object, Image the component, whose Owner leads back to the
 * object.
 */
using System.Numerics;
using Meadowglass.Engine.Resources;

namespace Meadowglass.Engine.Tests.UI;

/// <summary>Small builders for UI scenes in tests.</summary>
internal static class UiScene
{
    public static SceneObject Node(string name, SceneObject? parent = null, float x = 0, float y = 0, float w = 100, float h = 100)
    {
        // Without a parent the object becomes a root of the scene.
        var o = parent == null ? new SceneObject(name) : new SceneObject(name, parent);
        o.LocalPosition = new Vector3(x, y, 0);
        o.Size = new Vector2(w, h);
        return o;
    }

    public static SceneObject Canvas(string name, string layer = "Default", int order = 0, SceneObject? parent = null, bool overrideSorting = false)
    {
        var o = Node(name, parent);
        var c = o.AddComponent<Engine.UI.Canvas>();
        c.SortingLayerName = layer;
        c.SortingOrder = order;
        c.OverrideSorting = overrideSorting;
        return o;
    }

    public static Engine.UI.Image Image(string name, SceneObject parent, float x = 0, float y = 0, float w = 100, float h = 100)
    {
        var img = Node(name, parent, x, y, w, h).AddComponent<Engine.UI.Image>();
        // The sprite is as large as the node, so it is drawn unscaled.
        img.Sprite = new Sprite(name + "_sprite", new Vector2(w, h));
        return img;
    }

    /// <summary>Names of the objects in the last draw list, in drawing order.</summary>
    public static string[] DrawnNames(Runtime rt)
    {
        var list = rt.DrawList;
        // Item and owner share an index in the draw list.
        var names = new string[list.Items.Count];
        for (var i = 0; i < names.Length; i++) names[i] = list.OwnerOf(i).Name;
        return names;
    }
}
