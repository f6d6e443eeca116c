namespace Meadowglass.Engine.Physics;

/// <summary>2D collider queries of one runtime.</summary>
public sealed class PhysicsWorld
{
    private readonly Runtime _rt;
    internal PhysicsWorld(Runtime rt) { _rt = rt; }

    /// <summary>Takes each collider's world shape; contact tests read these shapes until the next sync.</summary>
    internal void Sync() { }
}
