using System.Text.Json;
using Meadowglass.Engine;

namespace Meadowglass.Tools.Run;

/// <summary>The engine's part of the state document: scene, time, tree.</summary>
public static class StateWriter
{
    public static void WriteEngineState(Runtime rt, Utf8JsonWriter json)
    {
        json.WriteString("scene", rt.Scenes.CurrentScene);
        if (rt.Scenes.PendingScene is { } pending) json.WriteString("pendingScene", pending);
        else json.WriteNull("pendingScene");
        json.WriteNumber("frame", rt.Clock.FrameCount);
        json.WriteNumber("time", Math.Round(rt.Clock.Time, 4));
        json.WriteStartArray("tree");
        foreach (var root in rt.Scenes.Roots) WriteObject(root, json);
        json.WriteEndArray();
        DrawListWriter.Write(rt, json);
        WriteProblems(rt, json);
    }

    /// <summary>The warnings and errors the run logged, so a level author sees what went wrong.</summary>
    public static void WriteProblems(Runtime rt, Utf8JsonWriter json)
    {
        json.WriteStartArray("problems");
        foreach (var (level, message) in rt.LogSink.Lines)
            if (level != LogLevel.Info) json.WriteStringValue($"{level}: {message}");
        json.WriteEndArray();
    }

    private static void WriteObject(SceneObject o, Utf8JsonWriter json)
    {
        json.WriteStartObject();
        json.WriteString("name", o.Name);
        if (o.Tag.Length > 0) json.WriteString("tag", o.Tag);
        json.WriteBoolean("active", o.ActiveSelf);
        var p = o.LocalPosition;
        json.WriteStartArray("position");
        json.WriteNumberValue(Math.Round(p.X, 3));
        json.WriteNumberValue(Math.Round(p.Y, 3));
        json.WriteNumberValue(Math.Round(p.Z, 3));
        json.WriteEndArray();
        if (o.Components.Count > 0)
        {
            json.WriteStartArray("components");
            foreach (var c in o.Components) json.WriteStringValue(c.GetType().Name);
            json.WriteEndArray();
        }
        if (o.ChildCount > 0)
        {
            json.WriteStartArray("children");
            foreach (var c in o.Children) WriteObject(c, json);
            json.WriteEndArray();
        }
        json.WriteEndObject();
    }
}
