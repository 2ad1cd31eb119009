namespace Shatterfield.Engine.Rendering;

/// <summary>Whether live particles stay behind in the world or move with the effect's object.</summary>
public enum ParticleSpace
{
    World,
    Local,
}
