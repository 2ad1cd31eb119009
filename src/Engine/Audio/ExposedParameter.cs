/*
 * Forwards reads and writes to the group's volume or low-pass cut-off, chosen by kind.
 */
namespace Shatterfield.Engine.Audio;

/// <summary>What an exposed mixer parameter name drives.</summary>
internal readonly record struct ExposedParameter(MixerGroup Group, ExposedParameterKind Kind)
{
    public float Get() => Kind == ExposedParameterKind.VolumeDb ? Group.VolumeDb : Group.LowPassHz;

    public void Set(float value)
    {
        // The group's setters turn NaN into negative infinity for volume, positive infinity for
        // cut-off.
        if (Kind == ExposedParameterKind.VolumeDb) Group.VolumeDb = value;
        else Group.LowPassHz = value;
    }
}
