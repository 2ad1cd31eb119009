namespace Shatterfield.Engine.Rendering;

/// <summary>What <see cref="ParticleEffect.Stop"/> does with the particles already alive.</summary>
public enum ParticleStopBehaviour
{
    /// <summary>No new particles; the live ones run out their lifetime.</summary>
    StopEmitting,

    /// <summary>No new particles and the live ones vanish now.</summary>
    StopEmittingAndClear,
}
