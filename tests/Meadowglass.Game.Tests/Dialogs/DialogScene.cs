using Meadowglass.Engine;
using Meadowglass.Engine.UI;
using Meadowglass.Game.Tests.Core;

namespace Meadowglass.Game.Tests.Dialogs;

/// <summary>
/// The real application played headless up to a board with its dialogs layer: the game board for a
/// fresh profile, the map once level 1 of location 1 is won. Opens dialogs, taps their buttons.
/// </summary>
public sealed class DialogScene : IDisposable
{
    private readonly string _data = TestPaths.NewTempFolder("mg-dialog-tests");

    public DialogScene(bool onMap = false)
    {
        if (onMap) AppHost.SaveProfile(_data, u => u.SetFlag("lr_1_1", "3"));
        Host = new AppHost(_data).Start();
        var scene = onMap ? "map" : "game";
        Host.Until(() => Host.Runtime.Scenes.CurrentScene == scene && Host.Board != null && !Host.App.IsTransfertTo(), 3f, scene);
        Host.Until(() => !Host.App.m_inFadeAction, 2f, "faded in");
        // The level's own start (and the skip-tutorial offer of level 1) stays out of these dialog tests.
        if (Host.Board is GameBoard game)
        {
            game.Enabled = false;
            Meadowglass.Engine.Tweening.Tween.Kill(game);
        }
        // A board's input layer, as the real boards list theirs.
        Hud = Host.Host.Find("HudLayer")!.GetComponent<CanvasGroup>()!;
        Board.m_layersToBlockRaycast.Add(Hud.Owner);
    }

    public AppHost Host { get; }
    public GameApp App => Host.App;
    public BaseBoard Board => Host.Board!;
    public CanvasGroup Hud { get; }
    public Image Backdrop => App.m_dialogsLayerDarkImage!;

    public Dialog Open(string name, float delay = 0f, string marker = "") =>
        App.CreateDialog(name, delay, marker)!.GetComponent<Dialog>()!;

    public void Seconds(float s) => Host.Seconds(s);
    public void Frames(int n) => Host.Frames(n);
    public void UntilAtRest() => Host.UntilAtRest();

    public static float X(Dialog d) => d.Owner.LocalPosition.X;
    public static float Y(Dialog d) => d.Owner.LocalPosition.Y;

    /// <summary>Taps the middle of an object where it is drawn (press in one frame, release in the next).</summary>
    public void Tap(SceneObject obj) => Host.Host.Tap(obj);

    public bool LogContains(string fragment) => Host.LogContains(fragment);

    public void Dispose()
    {
        Host.Dispose();
        TestPaths.DeleteFolder(_data);
    }
}
