using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Physics;

/// <summary>Base of every 2D collider: a shape on a scene object, solid or a trigger.</summary>
public abstract class Collider2D : SceneBehaviour
{
    /// <summary>A trigger reports overlaps but never pushes.</summary>
    public bool IsTrigger;
}
