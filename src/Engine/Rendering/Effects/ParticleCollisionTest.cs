using System.Numerics;

namespace Shatterfield.Engine.Rendering;

/// <summary>
/// Asks the world whether a particle moving from <paramref name="from"/> to <paramref name="to"/> (world
/// points) hits anything on <paramref name="layerMask"/>; the physics layer supplies one to effects that collide.
/// </summary>
public delegate bool ParticleCollisionTest(Vector2 from, Vector2 to, int layerMask, out ParticleCollision hit);
