namespace Meadowglass.Engine.Tests.Core;

public class SortingLayerFileTests
{
    [Fact]
    public void Sorting_layers_come_from_the_resource_file_in_order()
    {
        var root = Path.Combine(Path.GetTempPath(), "mg-layers-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            File.WriteAllText(Path.Combine(root, "sorting_layers.txt"), "# back to front\nBackLayer\n\nCards\n  Dialogs  \n");
            using var t = new TestRuntime(root);
            Assert.Equal(new[] { "Default", "BackLayer", "Cards", "Dialogs" }, t.Runtime.DrawList.SortingLayers.Names);
        }
        finally { Directory.Delete(root, true); }
    }
}
