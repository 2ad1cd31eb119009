namespace Shatterfield.Engine.Rendering;

/// <summary>
/// <paramref name="Count"/> particles at once, <paramref name="Time"/> seconds into each cycle of the effect,
/// repeated <paramref name="Cycles"/> times <paramref name="Interval"/> apart (0 cycles: for the whole duration).
/// </summary>
public readonly record struct ParticleBurst(float Time, int Count, int Cycles = 1, float Interval = 0f);
