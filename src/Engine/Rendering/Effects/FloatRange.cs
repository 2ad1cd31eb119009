using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Rendering;

/// <summary>A value picked uniformly between two bounds (equal bounds: a constant); a float converts to a constant range.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    public bool IsConstant => Min == Max;

    /// <summary>A value in [Min, Max] from the shared random generator; a constant draws nothing from it.</summary>
    public float Pick() => Min == Max ? Min : GameRandom.Range(Min, Max);

    public float Lerp(float t) => Min + (Max - Min) * t;
}
