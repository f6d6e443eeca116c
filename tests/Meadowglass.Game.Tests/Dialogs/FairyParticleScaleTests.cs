using Meadowglass.Engine;
using Meadowglass.Engine.Animation;

namespace Meadowglass.Game.Tests.Dialogs;

/// <summary>A dialog's fairy has its sparkles fitted to the dialog layer once, however the dialog fits its own.</summary>
public sealed class FairyParticleScaleTests
{
    public static TheoryData<string> Dialogs => new() { "skip_tutor", "rate", "share", "gift", "exit", "win" };

    private static Dialog? Open(GameApp app, string name) => name switch
    {
        "skip_tutor" => app.CreateSkipTutorialAndFirstLevelsDialog(),
        "rate" => app.CreateRateDialog(0f),
        "share" => app.CreateShareGameDialog(0f),
        "gift" => app.CreateGiftDialog(),
        "exit" => app.CreateDialog("exit_dialog", 0f, "")?.GetComponent<ExitDialog>() is { } exit ? Init(exit) : null,
        _ => app.CreateDialog("win_dialog", 0f, "")?.GetComponent<WinDialog>() is { } win ? Init(win) : null,
    };

    private static Dialog Init(ExitDialog d) { d.Init(); return d; }

    private static Dialog Init(WinDialog d) { d.Init(2, false, 0); return d; }

    // A spark under each fairy template, as the art may give them.
    private static void GiveSparks(SceneObject? template)
    {
        Assert.NotNull(template);
        var spark = new SceneObject("probe_sparks");
        spark.SetParent(template!, false);
        var ps = spark.AddComponent<ParticleSystem>();
        ps.GravityModifier = 1f;
    }

    [Theory, MemberData(nameof(Dialogs))]
    public void A_dialogs_fairy_sparkles_take_the_dialog_layer_scale_once(string name)
    {
        using var s = new DialogScene(onMap: true);
        Globals.gTutorialsOff = false;
        Globals.gNeedDlgLayerScale = 0.5f;
        GiveSparks(s.App.m_fairyStartObj ?? GameResources.LoadTemplate(BuyCardsDialog.FairyStartTemplate));
        GiveSparks(s.App.m_fairyLoseObj ?? GameResources.LoadTemplate(BuyCardsDialog.FairyLoseTemplate));
        GiveSparks(GameResources.LoadTemplate(RateDialog.FairyWinTemplate));

        var dialog = Open(s.App, name);

        Assert.NotNull(dialog);
        var sparks = dialog!.Owner.SelfAndDescendants().Single(o => o.Name == "probe_sparks");
        Assert.Equal(0.5f, sparks.GetComponent<ParticleSystem>()!.GravityModifier);
    }
}
