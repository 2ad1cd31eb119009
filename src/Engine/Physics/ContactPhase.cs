namespace Shatterfield.Engine.Physics;

/// <summary>Which change of a contact an event reports.</summary>
internal enum ContactPhase : byte
{
    Begin,
    Stay,
    End,
}
