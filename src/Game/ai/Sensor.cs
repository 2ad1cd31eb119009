using Shatterfield.Engine.Core;

namespace Quarrin.AI;

/// <summary>
/// Marks the object that carries a ship's sensor (the ship itself or a child). Obstacle searches use it to
/// recognise ship parts and to leave out the ship's own sensor object.
/// </summary>
public sealed class Sensor : SceneBehaviour
{
}
