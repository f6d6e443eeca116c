using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Shop;

/// <summary>The floating texts on the dialogs layer, oldest first, as one comma-joined line.</summary>
public static class FloatingTexts
{
    public static string Shown(GameApp app, string template = "not_enought_text") =>
        string.Join(",", app.m_dialogsLayer!.Children.Where(c => c.Name.StartsWith(template, StringComparison.Ordinal))
            .Select(c => c.FindChild("text")!.GetComponent<Text>()!.Content));
}
