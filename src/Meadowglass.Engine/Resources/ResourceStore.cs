using System.Reflection;

namespace Meadowglass.Engine.Resources;

/// <summary>Resources loaded by path without extension, case-insensitively, and cached by path.</summary>
public sealed class ResourceStore
{
    private readonly Runtime _rt;

    internal ResourceStore(Runtime rt, string root, IReadOnlyList<Assembly> componentAssemblies)
    {
        _rt = rt;
        Root = root;
    }

    public string Root { get; }

    /// <summary>The tree of "Scenes/&lt;name&gt;", detached: its top object groups the scene's roots.</summary>
    public SceneObject? LoadSceneTree(string name) => null;
}
