namespace Shatterfield.Engine.Core;

/// <summary>
/// A static that no reset touches, with the reason: a lookup table never written, per-thread scratch, a
/// cache of what a type's code says, or the process's own log. Put on a class, it covers all its statics.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Event | AttributeTargets.Class | AttributeTargets.Struct, Inherited = false)]
public sealed class NotGameStateAttribute : Attribute
{
    public NotGameStateAttribute(string why) => Why = why;

    public string Why { get; }
}
