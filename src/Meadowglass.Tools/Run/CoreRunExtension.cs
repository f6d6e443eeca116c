using System.Text.Json;
using Meadowglass.Engine.Hosting;
using Meadowglass.Game;

namespace Meadowglass.Tools.Run;

/// <summary>
/// The application core in `run`: an "app" section of the state with the current board's kind, the
/// scene being changed to, the open dialogs, the global fade's opacity, the store build and the
/// language suffix. It adds no steps.
/// </summary>
public sealed class CoreRunExtension : IRunExtension
{
    public bool TryRunStep(HeadlessHost host, string verb, IReadOnlyList<string> args) => false;

    public void WriteState(HeadlessHost host, Utf8JsonWriter json)
    {
        json.WriteStartObject("app");
        var app = Globals.gGameApp;
        if (app is not { IsAlive: true })
        {
            json.WriteBoolean("running", false);
            json.WriteEndObject();
            return;
        }
        json.WriteBoolean("running", true);
        if (app.m_board is { IsAlive: true } board) json.WriteString("board", board.m_type.ToString());
        else json.WriteNull("board");
        if (app.LoadingScene.Length > 0) json.WriteString("loadingScene", app.LoadingScene);
        else json.WriteNull("loadingScene");
        json.WriteStartArray("dialogs");
        foreach (var d in app.m_dialogs)
        {
            json.WriteStartObject();
            json.WriteString("type", d.Type.ToString());
            json.WriteBoolean("closing", d.IsOnClose);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteNumber("fadeAlpha", Math.Round(app.FadeAlpha, 4));
        json.WriteNumber("startDelayLeft", Math.Round(Math.Max(0f, app.m_afterTransfertEndDelay), 4));
        json.WriteString("storeBuild", GameApp.StoreBuildName);
        json.WriteString("langPostfix", Globals.gLangPostfix);
        json.WriteEndObject();
    }
}
