/*
 * Writes two properties, the camera view and the array of drawn items, into a JSON object that the
 * caller has already opened and must close. Items keep the draw list's order, so a later entry is
 * drawn after an earlier one. Optional properties are left out rather than written as null.
 */
using System.Globalization;
using System.Text.Json;
using Meadowglass.Engine;
using Meadowglass.Engine.Rendering;

namespace Meadowglass.Tools.Run;

/// <summary>The frame's draw list in the state document, in drawing order.</summary>
public static class DrawListWriter
{
    public static void Write(Runtime rt, Utf8JsonWriter json)
    {
        var dl = rt.DrawList;
        var view = dl.View;
        json.WriteStartObject("view");
        json.WriteNumber("centerX", Round(view.Center.X));
        json.WriteNumber("centerY", Round(view.Center.Y));
        json.WriteNumber("orthographicSize", Round(view.OrthographicSize));
        json.WriteNumber("screenWidth", view.ScreenWidth);
        json.WriteNumber("screenHeight", view.ScreenHeight);
        json.WriteEndObject();

        var layers = dl.SortingLayers.Names;
        json.WriteStartArray("drawList");
        var items = dl.ItemSpan;
        for (var i = 0; i < items.Length; i++)
        {
            // Read by reference to avoid copying the item; the index is also what finds its owner.
            ref readonly var it = ref items[i];
            json.WriteStartObject();
            json.WriteString("object", dl.OwnerOf(i).Name);
            json.WriteString("kind", it.Kind == DrawKind.Text ? "text" : "sprite");
            if (it.Kind == DrawKind.Text)
            {
                json.WriteString("text", it.Text);
                if (it.Runs != null) json.WriteString("runs", it.Runs);
                json.WriteString("font", it.Font);
                json.WriteNumber("fontSize", Round(it.FontSize));
            }
            else if (it.Sprite != null) json.WriteString("sprite", it.Sprite);
            var m = it.Transform;
            // M31 and M32 are the translation part of the transform.
            json.WriteNumber("x", Round(m.M31));
            json.WriteNumber("y", Round(m.M32));
            json.WriteNumber("width", Round(it.Size.X));
            json.WriteNumber("height", Round(it.Size.Y));
            // The angle is the direction of the transformed x axis: M11 = 0 with M12 = 1 gives 90
            // degrees. Turns of 0.001 degrees or less are omitted, which hides float noise.
            var angle = MathF.Atan2(m.M12, m.M11) * MathUtil.Rad2Deg;
            if (MathF.Abs(angle) > 1e-3f) json.WriteNumber("angle", Round(angle));
            json.WriteString("color", it.Color.ToHex());
            // An index outside the layer names is written as its number instead of failing.
            json.WriteString("layer", it.SortingLayer >= 0 && it.SortingLayer < layers.Count ? layers[it.SortingLayer] : it.SortingLayer.ToString(CultureInfo.InvariantCulture));
            json.WriteNumber("order", it.SortingOrder);
            if (it.HasClip)
            {
                json.WriteStartArray("clip");
                // Clip order is min x, min y, max x, max y.
                foreach (var v in new[] { it.ClipMin.X, it.ClipMin.Y, it.ClipMax.X, it.ClipMax.Y }) json.WriteNumberValue(Round(v));
                json.WriteEndArray();
            }
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }

    /// <summary>
    /// Two decimals keep float noise out of the document; exact halves go to the even digit, so
    /// 0.125 becomes 0.12.
    /// </summary>
    private static double Round(float v) => Math.Round(v, 2);
}
