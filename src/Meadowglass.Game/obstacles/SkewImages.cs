using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

/// <summary>Shears the image on its object along x: each vertex rises by its x times <see cref="skew"/>.</summary>
public class SkewImages : Component, IMeshModifier
{
    public float skew = 1f;
    public List<Vector2> verts = new();

    public bool IsMeshModifierActive => Enabled && Owner.ActiveInHierarchy;

    public void ModifyMesh(List<Vector2> vertexBuffer)
    {
        verts.Clear();
        verts.AddRange(vertexBuffer);
        for (var i = 0; i < verts.Count; i++) verts[i] = new Vector2(verts[i].X, verts[i].Y + verts[i].X * skew);
        vertexBuffer.Clear();
        vertexBuffer.AddRange(verts);
    }
}
