using System.Numerics;
using Meadowglass.Engine;

namespace Meadowglass.Game.Tests.Dialogs;

/// <summary>A floating notice whose template is missing is skipped; one whose template lacks a text is still shown, and the log names the text.</summary>
public sealed class BrokenNoticeTemplateTests : IDisposable
{
    private readonly string _resources = TestPaths.NewTempFolder("mg-notice-templates");

    public void Dispose() => TestPaths.DeleteFolder(_resources);

    // the notice, its template (none: no file), the text child the log names as missing (none: no notice at all)
    [Theory]
    [InlineData("not_enought_text", null, null)]
    [InlineData("free_spin_text", null, null)]
    [InlineData("not_enought_text", "object not_enought_text\n  component CanvasGroup\n", "'not_enought_text' has no text child 'text'")]
    [InlineData("free_spin_text", "object free_spin_text\n  component CanvasGroup\n  object text\n    component Text\n", "'free_spin_text' has no text child 'text2'")]
    public void A_notice_without_its_template_is_skipped_and_one_without_a_text_is_told(string notice, string? template, string? missing)
    {
        if (template != null)
        {
            Directory.CreateDirectory(Path.Combine(_resources, "prefabs"));
            File.WriteAllText(Path.Combine(_resources, "prefabs", notice + ".tree"), template);
        }
        using var rt = new GameTestRuntime(resourceRoot: _resources);
        if (notice == "free_spin_text") rt.App.SpawnNextFreeSpinText(Vector3.Zero);
        else rt.App.SpawnNotEnoughtText(GameApp.NotEnoughCoinsTextId, 0f, 0f, null, 1f, 1f);
        rt.Step(1);

        Assert.Equal(template != null, SceneObject.FindByName(notice) != null);
        Assert.Equal(missing != null, rt.LogContains("has no text child"));
        if (missing != null) Assert.True(rt.LogContains("Assertion failed") && rt.LogContains(missing));
    }
}
