using Meadowglass.Engine;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Dialogs;

/// <summary>
/// A dialog whose content is not built yet opens as a stand-in that says so in one line and goes
/// on its close button or the back key, on the map and in a level. The rows are the templates that
/// are stand-ins today, so a dialog that gets its own content leaves the table by itself.
/// </summary>
public sealed class StandInDialogTests
{
    public static TheoryData<string, bool> StandIns()
    {
        var rows = new TheoryData<string, bool>();
        var folder = Path.Combine(GameTestRuntime.RepoResources, "prefabs", "dialogs");
        foreach (var file in Directory.GetFiles(folder, "*.tree").Order(StringComparer.Ordinal))
        {
            if (!File.ReadAllText(file).Contains("component PlainDialog", StringComparison.Ordinal)) continue;
            var name = Path.GetFileNameWithoutExtension(file);
            rows.Add(name, true);
            rows.Add(name, false);
        }
        return rows;
    }

    [Fact]
    public void Stand_ins_are_found()
    {
        // The rows below come from the templates; an empty table would pass without testing anything.
        Assert.NotEmpty(StandIns());
    }

    [Theory, MemberData(nameof(StandIns))]
    public void A_stand_in_says_it_is_not_built_and_goes_on_its_button_or_the_back_key(string template, bool onMap)
    {
        using var s = new DialogScene(onMap);
        var notBuilt = s.App.GetGameText(PlainDialog.NotBuiltTextId);
        Assert.False(string.IsNullOrWhiteSpace(notBuilt));

        var first = Assert.IsType<PlainDialog>(s.Open(template));
        s.Seconds(1.1f);
        Assert.Equal(notBuilt, first.Owner.FindChild("text_label")!.GetComponent<Text>()!.Content);
        Assert.False(s.Hud.BlocksRaycasts);
        s.Tap(first.m_closeButton!);
        s.Seconds(0.2f);
        Assert.True(first.IsOnClose);
        s.Seconds(2f);
        Assert.False(first.IsAlive);
        Assert.True(s.Hud.BlocksRaycasts);

        var second = Assert.IsType<PlainDialog>(s.Open(template));
        s.Seconds(1.1f);
        s.Host.Host.BackKey();
        s.Frames(1);
        Assert.True(second.IsOnClose);
        // Nothing else answered the key: no quit question, no options dialog.
        Assert.Single(s.App.m_dialogs);
        s.Seconds(2f);
        Assert.Empty(s.App.m_dialogs);
        Assert.True(s.Hud.BlocksRaycasts);
    }
}
