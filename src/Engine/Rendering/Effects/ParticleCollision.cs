using System.Numerics;
using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Rendering;

/// <summary>Where a particle struck something: the object hit, the world point and the surface normal there, and the particle's velocity before the hit.</summary>
public readonly record struct ParticleCollision(SceneObject Other, Vector2 Point, Vector2 Normal, Vector2 Velocity);
