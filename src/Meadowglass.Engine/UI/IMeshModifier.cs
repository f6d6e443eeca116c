using System.Numerics;

namespace Meadowglass.Engine.UI;

/// <summary>
/// A component that reshapes the image on its object: it is handed the image's vertex positions
/// (local units) and changes them in place. The draw list applies the change as an affine map, so
/// shears, scales and shifts come out exactly. A modifier whose effect changes calls
/// <see cref="Runtime.MarkVisualChanged"/>, so that the frame is drawn again.
/// </summary>
public interface IMeshModifier
{
    bool IsMeshModifierActive { get; }

    void ModifyMesh(List<Vector2> verts);
}
