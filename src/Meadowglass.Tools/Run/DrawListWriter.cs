using System.Text.Json;
using Meadowglass.Engine;

namespace Meadowglass.Tools.Run;

/// <summary>The frame's draw list in the state document.</summary>
public static class DrawListWriter
{
    public static void Write(Runtime rt, Utf8JsonWriter json)
    {
        json.WriteStartArray("drawList");
        json.WriteEndArray();
    }
}
