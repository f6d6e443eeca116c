using System.Numerics;
using Meadowglass.Engine;

namespace Meadowglass.Game;

/// <summary>One object the tutorial lifts above its dark backdrop: the object, its copy when copies are lifted, and where it came from.</summary>
public sealed class HighlitedObjectsInfo
{
    public HighlitedObjectsInfo(SceneObject? gameObject) => m_gameObject = gameObject;

    public SceneObject? m_gameObject;
    public SceneObject? m_clonedObject;
    /// <summary>The scale blinking pulses around.</summary>
    public Vector3 m_clonedObjectInitialScale = Vector3.One;
    public int m_wasSyblingIndex = 1;
    /// <summary>The object's canvas sorting layer before it was lifted; empty when it was not changed.</summary>
    public string m_wasCanvasSortingLayerName = "";
    public int m_wasCanvasSortingOrder;
    public SceneObject? m_wasParent;
}
