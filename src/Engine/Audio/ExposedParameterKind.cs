namespace Shatterfield.Engine.Audio;

/// <summary>The group setting an exposed parameter is bound to.</summary>
internal enum ExposedParameterKind
{
    VolumeDb,
    LowPassHz,
}
