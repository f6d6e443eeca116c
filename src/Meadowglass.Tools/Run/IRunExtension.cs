using System.Text.Json;
using Meadowglass.Engine.Hosting;

namespace Meadowglass.Tools.Run;

/// <summary>Adds script steps and state sections to the run command (the game's subsystems register theirs).</summary>
public interface IRunExtension
{
    /// <summary>Runs a step this extension knows; false when the verb is not its own.</summary>
    bool TryRunStep(HeadlessHost host, string verb, IReadOnlyList<string> args);

    /// <summary>Writes this extension's properties into the state object.</summary>
    void WriteState(HeadlessHost host, Utf8JsonWriter json);
}
